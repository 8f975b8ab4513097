/*
 * Checks that VisualCellsContainer makes a picture for each added rank, finds it again by id,
 * marks it complete and destroys it on removal. The constructor prepares a row on the canvas and
 * an inactive prototype, then passes both to Setup before any test calls Add. The tests work
 * through the returned ids and look at the resulting nodes, with Picture as the checked way from
 * an id to its picture.
 */
using System.Numerics;
using Kalmora.LevelSystem.VictoryConditionSystem;
using Kalmora.Platform;
using Kalmora.Tests.Board;

namespace Kalmora.Tests.Levels.Victory;

public sealed class VisualCellsContainerTests
{
    private const float Size = 64f;

    private readonly CellFixture cells = new();
    private readonly Node row;
    private readonly VictoryCellContainer prototype;
    private readonly VisualCellsContainer pictures = new();

    /// <summary>
    /// xUnit creates a new instance for each test, so the row starts empty and ids start at zero
    /// each time.
    /// </summary>
    public VisualCellsContainerTests()
    {
        row = cells.Canvas.Node.CreateChild("Goals");
        // The picture prototype stays off the canvas, kept inactive, with a tick as its finish mark.
        var node = new Node("Goal picture") { SizeDelta = new Vector2(80f, 80f) };
        node.SetActive(false);
        var tick = node.CreateChild("Tick");
        prototype = node.AddComponent<VictoryCellContainer>();
        prototype.FinishIndicator = tick;
        pictures.Setup(cells.Database, row, Size, prototype);
    }

    /// <summary>
    /// Fails the test when the id is unknown, which is what makes the null-forgiving return valid.
    /// </summary>
    private VictoryCellContainer Picture(int id)
    {
        Assert.True(pictures.TryGet(id, out var picture));
        return picture!;
    }

    [Fact]
    public void A_picture_shows_a_cell_of_the_rank_filling_it_behind_a_hidden_finish_mark()
    {
        int id = pictures.Add(4);

        var picture = Picture(id);
        var cell = picture.AddedCell!;
        Assert.Same(row, picture.Node.Parent);
        // The prototype is inactive, so its copy has to be switched on to be seen.
        Assert.True(picture.Node.ActiveInHierarchy);
        Assert.Equal(4, cell.Rank);
        Assert.Same(cells.Database.GetDataWithRank(4).Sprite, cell.Image!.Sprite);
        Assert.Same(picture.Node, cell.Node.Parent);
        // Index 0 puts the cell before the tick among the siblings, so the tick is drawn over it.
        Assert.Equal(0, cell.Node.SiblingIndex);
        // Anchors from zero to one with no size delta stretch the cell to its parent's size.
        Assert.Equal(Vector2.Zero, cell.Node.AnchorMin);
        Assert.Equal(Vector2.One, cell.Node.AnchorMax);
        Assert.Equal(Vector2.Zero, cell.Node.SizeDelta);
        Assert.Equal(picture.Node.Size, cell.Node.Size);
        Assert.False(picture.FinishIndicator!.ActiveSelf);
        // Each picture needs its own tick; with a shared one, completing one goal would mark them
        // all.
        Assert.NotSame(prototype.FinishIndicator, picture.FinishIndicator);
    }

    [Fact]
    public void The_finish_mark_follows_SetComplete_and_unknown_ids_are_ignored()
    {
        int first = pictures.Add(2);
        int second = pictures.Add(3);

        pictures.SetComplete(second, true);
        // Neither 7 nor -1 was handed out; both calls must pass without throwing or touching a
        // picture.
        pictures.SetComplete(7, true);
        pictures.SetComplete(-1, true);

        Assert.False(Picture(first).FinishIndicator!.ActiveSelf);
        Assert.True(Picture(second).FinishIndicator!.ActiveSelf);

        pictures.SetComplete(second, false);
        Assert.False(Picture(second).FinishIndicator!.ActiveSelf);
    }

    [Fact]
    public void Ids_count_up_from_zero_and_a_removed_id_is_never_handed_out_again()
    {
        Assert.Equal([0, 1, 2], new[] { pictures.Add(1), pictures.Add(2), pictures.Add(3) });
        // Taken before the removal, because the id no longer leads to the picture afterwards.
        var removed = Picture(1);
        var removedCell = removed.AddedCell!;

        pictures.Remove(1);

        Assert.True(removed.Node.IsDestroyed);
        Assert.True(removedCell.Node.IsDestroyed);
        Assert.Null(removed.AddedCell);
        Assert.False(pictures.TryGet(1, out _));
        // Id 1 is free again but the next one is still 3, leaving pictures 0, 2 and 3.
        Assert.Equal(3, pictures.Add(1));
        Assert.Equal(3, pictures.Count);
        Assert.Equal(3, row.ChildCount);
    }

    [Fact]
    public void Removing_an_unknown_or_already_removed_id_changes_nothing()
    {
        pictures.Add(1);
        pictures.Add(2);
        pictures.Remove(0);

        // Id 0 was just removed and 5 never existed; picture 1 must survive both calls.
        pictures.Remove(0);
        pictures.Remove(5);

        Assert.Equal(1, pictures.Count);
        Assert.False(Picture(1).Node.IsDestroyed);
        Assert.Equal(1, row.ChildCount);
    }
}
