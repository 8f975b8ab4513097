/*
 * Checks the wild cell from its creation to its merge. Create swaps an ordinary cell on the board
 * for a UniversalCell and lists it in the controller; a merge with an ordinary cell yields that
 * cell's rank plus one and takes the wild cell off both lists. ValidateDragMerge decides which
 * drops are allowed, and the board tests confirm that a refused drop leaves scores and cells
 * alone. The tests fix ranks at chosen indexes first, because Create picks its place by rank and
 * position.
 */
using Kalmora.CellSystem;
using Kalmora.ModifySystem.Blocked;
using Kalmora.ModifySystem.Universal;
using Kalmora.Tests.Board;
using Kalmora.Tests.Modifiers.Blocking;

namespace Kalmora.Tests.Modifiers.Universal;

public sealed class UniversalCellTests
{
    /// <summary>
    /// The delays are far longer than the time the tests step through, so a cell is frozen only
    /// when a test calls SetBlockCell itself, and 30 for the deactivation keeps it frozen while the
    /// test runs.
    /// </summary>
    private static readonly TemporarilyBlockedModifier OnRequest =
        new() { StartDelay = 1000f, NormalDelay = 1000f, RandomInterval = 0f, DeactivateTime = 30f };

    [Fact]
    public void Create_puts_a_wild_cell_in_the_place_of_the_first_free_cell_of_lowest_rank_ready_to_drag()
    {
        var b = new ModifierBoard();
        b.F.SetRank(3, 1);
        // Indexes 5 and 7 tie at rank 0 and the lower index wins; index 3 comes earlier but has
        // the higher rank 1.
        var lowest = b.F.SetRank(5, 0);
        b.F.SetRank(7, 0);
        int count = b.Cells.Count;

        Assert.True(b.Universal.Create());

        var wild = Assert.IsType<UniversalCell>(b.Cells[5]);
        Assert.Same(wild, Assert.Single(b.Universal.Cells));
        Assert.Equal(Cell.EmptyRank, wild.Rank);
        Assert.True(wild.CanDrag);
        Assert.True(wild.Node.ActiveSelf);
        // The wild cell replaces the old one instead of being added, so the count stays and the
        // old node is switched off.
        Assert.Equal(count, b.Cells.Count);
        Assert.False(lowest.Node.ActiveSelf);
        Assert.Equal(CellManagerFixture.CellSize * b.F.Generator.CellScale, wild.Node.Size.X, 0.01f);
    }

    [Fact]
    public void Create_passes_over_the_dragged_cell_and_special_cells()
    {
        var b = new ModifierBoard(OnRequest);
        var held = b.F.SetRank(4, 0);
        b.F.SetRank(8, 1);
        b.PlaceBlocked(2);

        // The rank 0 cell would be the natural choice, but it is held by the pointer, so the
        // choice must fall on rank 1 at index 8.
        b.F.Press(held.Node.Position);
        b.F.MoveTo(held.Node.Position + new System.Numerics.Vector3(0f, -200f, 0f));
        Assert.True(b.Universal.Create());

        Assert.IsType<UniversalCell>(b.Cells[8]);
        // The drag in progress has to survive Create, with the same cell still held.
        Assert.True(b.Info.TryDragableCell(out var dragged));
        Assert.Same(held, dragged);
    }

    [Fact]
    public void Create_without_a_free_ordinary_cell_leaves_the_board_as_it_was_and_keeps_nothing()
    {
        var b = new ModifierBoard();
        for (int i = 0; i < b.Cells.Count; i++) b.PlaceBlocked(i);
        // A copy is needed, since comparing the live collection with itself would prove nothing.
        var before = b.Cells.ToArray();

        Assert.False(b.Universal.Create());

        Assert.Equal(before, b.Cells);
        Assert.Empty(b.Universal.Cells);
    }

    /// <summary>
    /// The board is built but has not been stepped or settled, so Create must return false instead
    /// of failing.
    /// </summary>
    [Fact]
    public void Create_before_the_board_has_run_does_nothing()
    {
        var levels = CellManagerFixture.Levels(CellManagerFixture.StandingPart(CellManagerFixture.Zigzag()));
        var f = new CellManagerFixture(levels);

        Assert.False(f.Game.UniversalController.Create());
        Assert.Empty(f.Game.UniversalController.Cells);
    }

    /// <summary>
    /// The score is 2 to the power of the made rank plus one: making rank 5 gives 2 to the power 6,
    /// or 64, and making rank 10 gives 2048.
    /// </summary>
    [Theory]
    [InlineData(4, 5, 64)]
    [InlineData(0, 1, 4)]
    [InlineData(9, 10, 2048)]
    public void Dragged_onto_an_ordinary_cell_it_makes_that_cells_rank_plus_one_and_it_is_no_simple_move(int rank, int made, int score)
    {
        var b = new ModifierBoard();
        var target = b.F.SetRank(2, rank);
        b.F.SetRank(7, 0);
        Assert.True(b.Universal.Create());
        var wild = b.Cells[7];

        b.F.Drag(wild, target);

        Assert.Equal([score], b.F.Scores);
        Assert.Equal(made, b.Cells[2].Rank);
        Assert.IsNotType<UniversalCell>(b.Cells[2]);
        Assert.DoesNotContain(wild, b.Cells);
        Assert.Empty(b.Universal.Cells);
        // The merge counts as a drag but not as a simple one, so the two counters differ after it.
        Assert.Equal(1, b.F.Game.DragCounter.AllDrags);
        Assert.Equal(0, b.F.Game.DragCounter.SimpleDrags);
    }

    [Fact]
    public void An_ordinary_cell_dropped_on_it_makes_the_dropped_cells_rank_plus_one_in_its_place()
    {
        var b = new ModifierBoard();
        b.F.SetRank(3, 0);
        Assert.True(b.Universal.Create());
        var wild = b.Cells[3];
        var dragged = b.F.SetRank(8, 6);

        b.F.Drag(dragged, wild);

        // Rank 6 becomes rank 7, worth 2 to the power 8, and the result stands at index 3, where
        // the wild cell was, not where the drag began.
        Assert.Equal([256], b.F.Scores);
        Assert.Equal(7, b.Cells[3].Rank);
        Assert.IsNotType<UniversalCell>(b.Cells[3]);
        Assert.DoesNotContain(dragged, b.Cells);
        Assert.Empty(b.Universal.Cells);
        Assert.Equal(0, b.F.Game.DragCounter.SimpleDrags);
    }

    [Fact]
    public void Dragged_onto_a_special_cell_the_drop_is_refused()
    {
        var b = new ModifierBoard(OnRequest);
        var blocked = b.PlaceBlocked(2);
        b.F.SetRank(4, 0);
        b.F.SetRank(9, 0);
        // The first call takes index 4. That cell is then wild and no longer a candidate, so the
        // second call takes index 9.
        Assert.True(b.Universal.Create());
        Assert.True(b.Universal.Create());
        var first = b.Cells[4];
        var second = b.Cells[9];
        Assert.True(b.Temporary.SetBlockCell(b.Info));

        foreach (var target in new Cell[] { blocked, second, b.Temporary.Containers[0].DeactivatedCell })
        {
            b.F.Drag(first, target);
            // Time passes before the check so that a merge finishing late would be noticed too.
            b.F.StepSeconds(0.5f);
            Assert.Contains(target, b.Cells);
        }

        Assert.Equal(0, b.F.DragMerges);
        Assert.Empty(b.F.Scores);
        Assert.Contains(first, b.Cells);
    }

    [Fact]
    public void The_check_lets_a_wild_cell_onto_ordinary_cells_only_and_leaves_other_drags_alone()
    {
        var b = new ModifierBoard(OnRequest);
        var blocked = b.PlaceBlocked(2);
        b.F.SetRank(4, 0);
        b.F.SetRank(6, 0);
        Assert.True(b.Universal.Create());
        Assert.True(b.Universal.Create());
        var wild = b.Cells[4];
        var otherWild = b.Cells[6];
        Assert.True(b.Temporary.SetBlockCell(b.Info));
        var frozen = b.Temporary.Containers[0].DeactivatedCell;
        // Taking the first and the last unmodified cell gives two different ordinary cells without
        // relying on the ranks the board was dealt.
        var ordinary = b.Cells.First(cell => !b.F.Game.ModifierManager.IsModifiedBlock(cell));
        var otherOrdinary = b.Cells.Last(cell => !b.F.Game.ModifierManager.IsModifiedBlock(cell));
        var placeholder = b.F.Generator.GetEmptyCell(CellManagerFixture.CellSize);

        // The rule depends on direction: a wild cell may be dropped only on an ordinary cell,
        // while a drag that starts from an ordinary cell is let through, even onto a wild one.
        var checks = new (Cell Dragged, Cell Target, bool Allowed)[]
        {
            (wild, ordinary, true),
            (wild, blocked, false),
            (wild, frozen, false),
            (wild, otherWild, false),
            (wild, placeholder, false),
            (ordinary, wild, true),
            (ordinary, otherOrdinary, true),
        };
        foreach (var (dragged, target, allowed) in checks)
        {
            Assert.Equal(allowed, b.Universal.ValidateDragMerge(dragged, target));
            // The manager must give the same answer as the controller, so no other modifier may
            // overturn it for these pairs.
            Assert.Equal(allowed, b.F.Game.ModifierManager.ValidateDragMerge(dragged, target));
        }
    }

    /// <summary>
    /// Both cells carry Cell.EmptyRank, so neighbours with equal ranks must not be enough for an
    /// automatic merge here.
    /// </summary>
    [Fact]
    public void Two_wild_cells_side_by_side_never_combine()
    {
        var b = new ModifierBoard();
        b.F.SetRank(4, 0);
        b.F.SetRank(5, 0);
        Assert.True(b.Universal.Create());
        Assert.True(b.Universal.Create());

        b.F.StepSeconds(2f);

        Assert.Empty(b.F.Scores);
        Assert.IsType<UniversalCell>(b.Cells[4]);
        Assert.IsType<UniversalCell>(b.Cells[5]);
        Assert.Equal(2, b.Universal.Cells.Count);
    }
}
