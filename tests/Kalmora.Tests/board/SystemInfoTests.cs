/*
 * Checks SystemInfo's neighbour lookups over its cell list, and its record of the dragged cell.
 * Line fills info.Cells with cells named from 1, so position p sits at index p - 1, and Names
 * turns a result into text with "-" for null. xUnit creates a new instance for each test case, so
 * info and found start out empty.
 */
using Kalmora.CellSystem;
using Kalmora.Platform;

namespace Kalmora.Tests.Board;

public sealed class SystemInfoTests
{
    private readonly SystemInfo info = new();
    private readonly List<Cell> found = [];

    /// <summary>Fills the line with cells named 1..count, head first.</summary>
    private Cell[] Line(int count)
    {
        var cells = new Cell[count];
        for (int i = 0; i < count; i++)
        {
            cells[i] = NewCell((i + 1).ToString());
            info.Cells.Add(cells[i]);
        }
        return cells;
    }

    private static Cell NewCell(string name) => new Node(name).AddComponent<Cell>();

    private static string Names(IEnumerable<Cell?> cells) => string.Join(",", cells.Select(c => c?.Node.Name ?? "-"));

    /// <summary>
    /// With five cells, position 2 and radius 4, distance 4 finds nothing, distance 3 gives 5,
    /// distance 2 gives 4, and distance 1 gives 1 then 3. Places beyond either end are skipped, not
    /// wrapped, and a radius of zero or less adds nothing.
    /// </summary>
    [Theory]
    [InlineData(5, 3, 2, "1,5,2,4")]
    [InlineData(5, 1, 2, "3,2")]
    [InlineData(5, 5, 2, "3,4")]
    [InlineData(5, 2, 4, "5,4,1,3")]
    [InlineData(5, 3, 1, "2,4")]
    [InlineData(3, 2, 10, "1,3")]
    [InlineData(5, 3, 0, "")]
    [InlineData(5, 3, -2, "")]
    [InlineData(1, 1, 3, "")]
    public void Neighbours_within_a_radius_come_outermost_pair_first(int count, int position, int radius, string expected)
    {
        var cells = Line(count);

        info.GetAdjacentCellsNonAlloc(cells[position - 1], radius, found);

        Assert.Equal(expected, Names(found));
    }

    [Fact]
    public void Neighbours_are_appended_to_what_the_list_already_holds()
    {
        var cells = Line(4);
        // Cell 3 is also a neighbour of cell 2, so the result shows that the lookup neither clears
        // the list nor drops duplicates.
        found.Add(cells[2]);

        info.GetAdjacentCellsNonAlloc(cells[1], 1, found);
        info.GetAdjacentCellsNonAlloc(cells[1], 1, found);

        Assert.Equal("3,1,3,1,3", Names(found));
    }

    [Fact]
    public void A_cell_outside_the_line_has_no_neighbours()
    {
        var outsider = NewCell("x");
        found.Add(outsider);

        // Asked once with an empty line and once with three cells. The outsider already in found
        // must stay its only entry both times.
        info.GetAdjacentCellsNonAlloc(outsider, 2, found);
        Line(3);
        info.GetAdjacentCellsNonAlloc(outsider, 2, found);
        info.GetAdjacentCells(outsider, out var first, out var second);

        Assert.Equal("x", Names(found));
        Assert.Null(first);
        Assert.Null(second);
    }

    /// <summary>
    /// At either end of the line the missing side comes back as null.
    /// </summary>
    [Theory]
    [InlineData(4, 1, "-,2")]
    [InlineData(4, 2, "1,3")]
    [InlineData(4, 4, "3,-")]
    [InlineData(1, 1, "-,-")]
    public void The_adjacent_cells_are_the_ones_right_before_and_after(int count, int position, string expected)
    {
        var cells = Line(count);

        info.GetAdjacentCells(cells[position - 1], out var first, out var second);

        Assert.Equal(expected, Names([first, second]));
    }

    [Fact]
    public void A_cell_listed_twice_is_seen_at_its_first_place()
    {
        var cells = Line(4);
        // Cell 1 now sits at indexes 0 and 4. Searching from the last place would give 4 as the
        // cell before it, and "3,4" within radius 2.
        info.Cells.Add(cells[0]);

        info.GetAdjacentCells(cells[0], out var first, out var second);
        info.GetAdjacentCellsNonAlloc(cells[0], 2, found);

        Assert.Equal("-,2", Names([first, second]));
        Assert.Equal("3,2", Names(found));
    }

    [Fact]
    public void The_dragged_cell_is_reported_only_while_there_is_one()
    {
        Assert.False(info.TryDragableCell(out var none));
        Assert.Null(none);

        var dragged = Line(2)[1];
        info.DragableCell = dragged;
        Assert.True(info.TryDragableCell(out var cell));
        Assert.Same(dragged, cell);

        info.DragableCell = null;
        Assert.False(info.TryDragableCell(out _));
    }

    [Fact]
    public void The_view_shows_the_live_cell_list()
    {
        ISystemInfo view = info;
        // Both properties must return the same list object, so cells added later show through a
        // view taken earlier.
        Assert.Same(info.Cells, view.Cells);

        var cells = Line(2);
        Assert.Equal(2, view.Cells.Count);
        Assert.Same(cells[0], view.Cells[0]);
    }
}
