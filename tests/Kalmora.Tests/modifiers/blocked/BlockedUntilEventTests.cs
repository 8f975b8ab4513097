/*
 * Plays blocked cells on a running board and checks when they hold and when they burst. Most tests
 * put one at an index of the line, give chosen cells equal ranks with SetRank(index, rank), then
 * merge them by Drag or let them combine by stepping time. A freed cell must leave both the
 * board's Cells and the controller's own b.Blocked.Cells, so both are checked. Burst effects are
 * found by id: LastEffectId is noted before the move, and Bursts collects what came after it.
 */
using System.Numerics;
using Kalmora.CellSystem;
using Kalmora.EffectSystem;
using Kalmora.LevelSystem;
using Kalmora.ModifySystem.Blocked;
using Kalmora.Tests.Board;

namespace Kalmora.Tests.Modifiers.Blocking;

public sealed class BlockedUntilEventTests
{
    [Fact]
    public void A_blocked_cell_cannot_be_picked_up()
    {
        var b = new ModifierBoard();
        var blocked = b.PlaceBlocked(4);
        var start = blocked.Node.Position;

        b.F.Press(start);
        b.F.MoveTo(start + new Vector3(0f, -200f, 0f));
        // Read while the pointer is still down, since after the release no cell would be held in
        // any case.
        bool held = b.Info.TryDragableCell(out _);
        b.F.Release(start + new Vector3(0f, -200f, 0f));

        Assert.False(held);
        Assert.Same(blocked, b.Cells[4]);
        Assert.Equal(BlockedUntilEventModifierController.BlockedRank, blocked.Rank);
        Assert.True(b.F.Game.ModifierManager.IsModifiedBlock(blocked));
    }

    [Fact]
    public void A_manual_merge_right_next_to_a_blocked_cell_bursts_it_without_score()
    {
        var b = new ModifierBoard();
        var blocked = b.PlaceBlocked(3);
        // Noted before the merge, because the burst must appear where the cell stood and the cell
        // is gone by then.
        var position = blocked.Node.Position;
        var target = b.F.SetRank(2, 4);
        // The dragged cell comes from index 7, beyond the blocked one, so taking it out shifts
        // neither the target at 2 nor the blocked cell at 3.
        var dragged = b.F.SetRank(7, 4);
        int count = b.Cells.Count;
        int since = b.F.Game.EffectManager.LastEffectId;

        b.F.Drag(dragged, target);

        // Two cells of rank 4 make one of rank 5 for 64 points. A single entry shows that the
        // burst adds no score.
        Assert.Equal([64], b.F.Scores);
        Assert.Equal(5, b.Cells[2].Rank);
        Assert.DoesNotContain(blocked, b.Cells);
        Assert.Empty(b.Blocked.Cells);
        Assert.False(blocked.Node.ActiveSelf);
        // Two cells fewer: the dragged one went into the target, and the blocked one burst.
        Assert.Equal(count - 2, b.Cells.Count);

        var burst = Assert.Single(Bursts(b, since));
        Assert.Equal(position.X, burst.Node.Position.X, 0.01f);
        Assert.Equal(position.Y, burst.Node.Position.Y, 0.01f);
        Assert.Equal(b.Blocked.EffectFactor * CellManagerFixture.CellSize, burst.Node.Size.X, 0.01f);
        Assert.Equal(b.Blocked.EffectFrames, burst.CurrentFrames);
    }

    [Fact]
    public void A_merge_between_two_blocked_cells_frees_both_the_one_before_first()
    {
        var b = new ModifierBoard();
        var before = b.PlaceBlocked(2);
        var after = b.PlaceBlocked(4);
        var beforePosition = before.Node.Position;
        var afterPosition = after.Node.Position;
        // The merge happens at index 3, so its neighbours at 2 and 4 are both blocked.
        var target = b.F.SetRank(3, 2);
        var dragged = b.F.SetRank(8, 2);
        int since = b.F.Game.EffectManager.LastEffectId;

        b.F.Drag(dragged, target);

        Assert.DoesNotContain(before, b.Cells);
        Assert.DoesNotContain(after, b.Cells);
        Assert.Empty(b.Blocked.Cells);
        var bursts = Bursts(b, since);
        Assert.Equal(2, bursts.Count);
        // Bursts come in order of their ids, so the first in the list was made first and must lie
        // where the cell before the target stood.
        Assert.Equal(beforePosition.X, bursts[0].Node.Position.X, 0.01f);
        Assert.Equal(beforePosition.Y, bursts[0].Node.Position.Y, 0.01f);
        Assert.Equal(afterPosition.X, bursts[1].Node.Position.X, 0.01f);
        Assert.Equal(afterPosition.Y, bursts[1].Node.Position.Y, 0.01f);
    }

    [Fact]
    public void A_combo_whose_result_lands_next_to_a_blocked_cell_frees_it()
    {
        var b = new ModifierBoard();
        var blocked = b.PlaceBlocked(3);
        // The equal cells at 1 and 2 combine without a drag and the result stays at index 1. With
        // index 2 gone, the blocked cell from 3 becomes its neighbour.
        b.F.SetRank(1, 3);
        b.F.SetRank(2, 3);

        b.F.StepSeconds(1f);

        Assert.Equal([32], b.F.Scores);
        // No drag merge was counted, so the cell was freed by the combo alone.
        Assert.Equal(0, b.F.DragMerges);
        Assert.Equal(4, b.Cells[1].Rank);
        Assert.DoesNotContain(blocked, b.Cells);
        Assert.Empty(b.Blocked.Cells);
    }

    [Fact]
    public void A_merge_two_cells_away_frees_nothing()
    {
        var b = new ModifierBoard();
        // With the target at 2, the cell at index 3 lies between the merge and the blocked cell.
        var blocked = b.PlaceBlocked(4);
        var target = b.F.SetRank(2, 4);
        var dragged = b.F.SetRank(8, 4);

        b.F.Drag(dragged, target);
        b.F.StepSeconds(0.5f);

        // Proves that the merge did take place; a failed drag would free nothing either.
        Assert.Equal(1, b.F.DragMerges);
        Assert.Contains(blocked, b.Cells);
        Assert.Same(blocked, Assert.Single(b.Blocked.Cells));
        Assert.True(blocked.Node.ActiveSelf);
    }

    [Fact]
    public void Equal_cells_on_both_sides_of_a_blocked_cell_never_combine()
    {
        var b = new ModifierBoard();
        // Equal ranks at 2 and 4 with only the blocked cell between them: if it were skipped when
        // neighbours are compared, these two would combine within the two seconds.
        var left = b.F.SetRank(2, 5);
        var blocked = b.PlaceBlocked(3);
        var right = b.F.SetRank(4, 5);

        b.F.StepSeconds(2f);

        Assert.Empty(b.F.Scores);
        Assert.Equal([left, blocked, right], new[] { b.Cells[2], b.Cells[3], b.Cells[4] });
    }

    [Fact]
    public void A_blocked_cell_that_leaves_the_board_another_way_is_forgotten()
    {
        var b = new ModifierBoard();
        var blocked = b.PlaceBlocked(5);

        // The removal goes through the cell manager and not through a merge, so the controller has
        // to notice it and drop its own entry.
        b.F.Manager.RemoveCell(blocked);

        Assert.Empty(b.Blocked.Cells);
        Assert.False(b.Blocked.Contains(blocked));
        Assert.False(blocked.Node.ActiveSelf);
    }

    [Fact]
    public void A_requested_blocked_cell_is_registered_at_once_and_enters_the_line_from_the_queue()
    {
        var b = new ModifierBoard();
        Assert.True(b.F.Game.ModifierManager.TryCreate<BlockedCell, BlockedCellParameter>(b.Info, default, out var made));

        Assert.Equal(BlockedUntilEventModifierController.BlockedRank, made.Rank);
        Assert.True(b.Blocked.Contains(made));
        // Creating registers the cell with its controller but does not put it in the line. Until
        // it enters, it is known to b.Blocked and missing from Cells.
        Assert.DoesNotContain(made, b.Cells);
        Assert.Equal(CellManagerFixture.CellSize * b.F.Generator.CellScale, made.Node.Size.X, 0.01f);
    }

    /// <summary>
    /// Probability is in percent. Only the two ends are tested, as their outcome does not hang on
    /// chance.
    /// </summary>
    [Theory]
    [InlineData(100f, true)]
    [InlineData(0f, false)]
    public void With_the_asset_new_cells_come_in_blocked_as_often_as_its_chance_says(float probability, bool allBlocked)
    {
        var part = new SingleLevelSetting
        {
            Route = CellManagerFixture.Zigzag(),
            BaseSpeed = 70f,
            MaxSpeed = 70f,
            MaxSpeedMoves = 10,
            Modifiers = [new BlockedUntilEventModifier { Probability = probability }],
        };
        var f = new CellManagerFixture(CellManagerFixture.Levels(part));
        f.StepSeconds(3f);

        // Without enough cells on the board the loop below could pass having checked little or
        // nothing.
        Assert.True(f.Cells.Count >= 5);
        foreach (var cell in f.Cells)
        {
            Assert.Equal(allBlocked, cell is BlockedCell);
            Assert.Equal(allBlocked, f.Game.ModifierManager.IsModifiedBlock(cell));
            if (allBlocked) Assert.Equal(BlockedUntilEventModifierController.BlockedRank, cell.Rank);
        }
    }

    /// <summary>The bursts this board's effect manager made after the given effect id, oldest first.</summary>
    private static List<CellBlowEffect> Bursts(ModifierBoard b, int since)
    {
        var found = new List<CellBlowEffect>();
        // Starts one past the noted id, so earlier effects stay out, and rising ids give the
        // oldest first. Ids that yield no effect, or one of another type, are passed over.
        for (int id = since + 1; id <= b.F.Game.EffectManager.LastEffectId; id++)
            if (b.F.Game.EffectManager.TryGetEffect(id, out var effect) && effect is CellBlowEffect burst) found.Add(burst);
        return found;
    }
}
