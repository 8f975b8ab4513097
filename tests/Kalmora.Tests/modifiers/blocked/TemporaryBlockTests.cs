/*
 * Exercises temporary blocks in the real game scene, both on their own schedule and on demand. Two
 * tests let the asset's delays bring the blocks; the others take an asset from OnRequest, whose
 * 1000 second delays keep the schedule out of the way, and call SetBlockCell themselves. They
 * follow the controller's Containers, where an entry ties a frozen cell to the rank it gives back
 * and the time it is due. An entry goes when the cell is given back, when the block is removed
 * from the board or when new level parameters are set.
 */
using System.Numerics;
using Kalmora.CellSystem;
using Kalmora.ModifySystem.Blocked;
using Kalmora.Tests.Board;

namespace Kalmora.Tests.Modifiers.Blocking;

public sealed class TemporaryBlockTests
{
    private const float Frame = CellManagerFixture.Frame;

    /// <summary>An asset whose blocks only come when a test asks for them.</summary>
    private static TemporarilyBlockedModifier OnRequest(float deactivateTime) =>
        new() { StartDelay = 1000f, NormalDelay = 1000f, RandomInterval = 0f, DeactivateTime = deactivateTime };

    /// <summary>Steps frame by frame for the given seconds and notes the game time of every frame on which a block began.</summary>
    private static List<float> BlockTimes(ModifierBoard b, float seconds)
    {
        // A block is noticed by the container count rising from one frame to the next. Callers
        // need a DeactivateTime longer than the watch: a block ending on the frame another begins
        // would leave the count unchanged and hide the new one.
        var times = new List<float>();
        int frames = (int)MathF.Ceiling(seconds / Frame);
        int blocks = b.Temporary.Containers.Count;
        for (int i = 0; i < frames; i++)
        {
            b.F.Step();
            int now = b.Temporary.Containers.Count;
            if (now > blocks) times.Add(b.Now);
            blocks = now;
        }
        return times;
    }

    [Fact]
    public void Without_a_random_part_the_blocks_come_first_after_the_start_delay_then_a_normal_delay_apart_to_the_frame()
    {
        var b = new ModifierBoard(new TemporarilyBlockedModifier { StartDelay = 6f, NormalDelay = 2f, RandomInterval = 0f, DeactivateTime = 60f });
        // Without a random part the first block is due exactly the start delay after the part's asset was taken.
        float accepted = b.Temporary.NextTime - 6f;
        Assert.InRange(accepted, 0f, b.Now);
        Assert.True(b.Now < accepted + 6f, "the line settles before the first block is due");

        // Blocks are due 6, 8, 10 and 12 seconds after acceptance and the next at 14, so stopping
        // at 13 gives four, with a second to spare on either side for frame rounding.
        var times = BlockTimes(b, accepted + 13f - b.Now);

        Assert.Equal(4, times.Count);
        // A block can begin only on a frame, so it may come up to one frame after it is due, but
        // not before.
        Assert.InRange(times[0], accepted + 6f, accepted + 6f + Frame);
        for (int i = 1; i < times.Count; i++) Assert.InRange(times[i] - times[i - 1], 2f, 2f + Frame);
    }

    [Fact]
    public void The_random_part_adds_up_to_its_interval_to_both_delays()
    {
        var b = new ModifierBoard(5, new TemporarilyBlockedModifier { StartDelay = 6f, NormalDelay = 1f, RandomInterval = 3f, DeactivateTime = 60f });
        float first = b.Temporary.NextTime;
        // The asset was taken somewhere between time 0 and now, so the first block is due no
        // earlier than 6 and no later than now plus 6 + 3 seconds.
        Assert.InRange(first, 6f, b.Now + 9f);

        var times = BlockTimes(b, 40f);

        // At the slowest the first block comes 9 seconds into the watch and the others 4 apart: 9
        // + 7 x 4 = 37 seconds for eight blocks, which leaves room for frame rounding within the
        // 40.
        Assert.True(times.Count >= 8, $"only {times.Count} blocks");
        Assert.InRange(times[0], first, first + Frame);
        var gaps = new List<float>();
        for (int i = 1; i < times.Count; i++) gaps.Add(times[i] - times[i - 1]);
        Assert.All(gaps, gap => Assert.InRange(gap, 1f, 4f + Frame));
        // The range check alone would also pass if one random wait were drawn and then repeated;
        // the spread shows that the waits vary.
        Assert.True(gaps.Max() - gaps.Min() > 0.5f, "the waits should differ");
    }

    [Fact]
    public void A_block_freezes_a_cell_for_its_time_as_ice_without_a_value_then_gives_back_a_new_cell_of_that_rank()
    {
        var b = new ModifierBoard(OnRequest(3f));
        float start = b.Now;
        Assert.True(b.Temporary.SetBlockCell(b.Info));

        var container = Assert.Single(b.Temporary.Containers);
        var block = container.DeactivatedCell;
        // The line stands still, so this index still names the same place after the block has been
        // replaced by a new cell.
        int index = b.IndexOf(block);
        int rank = container.ActivatedRank;
        Assert.True(index >= 0);
        Assert.Equal(Cell.EmptyRank, block.Rank);
        Assert.Equal(rank, block.HeldRank);
        // Ice, with no value and in no rank's face: nothing on it looks mergeable.
        Assert.Null(block.RankField);
        for (int r = 0; r < b.F.Generator.CellDatabase.RankCount; r++)
            Assert.NotSame(b.F.Generator.CellDatabase.GetDataWithRank(r).Sprite, block.Image!.Sprite);
        Assert.Equal(start + 3f, container.ValidateTime);
        Assert.True(b.F.Game.ModifierManager.IsModifiedBlock(block));

        b.F.StepSeconds(1.5f);
        // Half of the 3 seconds has passed, so half the ring is left. The tolerance is a fraction
        // of the ring: Frame x 3 seconds, or three frames of time.
        Assert.InRange(block.TimerRing!.FillAmount, 0.5f - Frame, 0.5f + Frame);
        Assert.Same(block, b.Cells[index]);

        int frames = b.F.StepUntil(() => b.Temporary.Containers.Count == 0, 200);
        Assert.InRange(b.Now, start + 3f, start + 3f + Frame);
        Assert.True(frames > 0);
        var restored = b.Cells[index];
        Assert.IsNotType<BlockedCell>(restored);
        Assert.Equal(rank, restored.Rank);
        Assert.False(block.Node.ActiveSelf);
        Assert.False(b.F.Game.ModifierManager.IsModifiedBlock(restored));
    }

    [Fact]
    public void A_merge_next_to_a_temporary_block_does_not_free_it()
    {
        var b = new ModifierBoard(OnRequest(30f));
        Assert.True(b.Temporary.SetBlockCell(b.Info));
        var block = b.Temporary.Containers[0].DeactivatedCell;
        int index = b.IndexOf(block);
        // The target is a direct neighbour of the block and the dragged cell comes from the far
        // end, so the two are different cells. In a line of 12, a block at 7 gives target 6 and
        // dragged 0, and a block at 1 gives target 2 and dragged 10.
        int targetIndex = index >= 2 ? index - 1 : index + 1;
        int draggedIndex = index >= b.Cells.Count / 2 ? 0 : b.Cells.Count - 2;
        var target = b.F.SetRank(targetIndex, 4);
        var dragged = b.F.SetRank(draggedIndex, 4);

        b.F.Drag(dragged, target);

        // Shows that the merge really happened; without it the checks below would pass on a drag
        // that did nothing.
        Assert.Equal(1, b.F.DragMerges);
        Assert.Contains(block, b.Cells);
        Assert.True(block.Node.ActiveSelf);
        Assert.Single(b.Temporary.Containers);
    }

    [Fact]
    public void No_block_falls_on_the_dragged_cell_or_on_a_special_cell()
    {
        var b = new ModifierBoard(OnRequest(30f));
        // Fills the line so that cell 4 stays the one ordinary cell; place 6 is kept free for the
        // wild cell made below.
        for (int i = 0; i < b.Cells.Count; i++)
            if (i is not (4 or 6)) b.PlaceBlocked(i);
        b.F.SetRank(6, 0);
        Assert.True(b.Universal.Create());
        Assert.IsType<Kalmora.ModifySystem.Universal.UniversalCell>(b.Cells[6]);
        var free = b.Cells[4];

        var start = free.Node.Position;
        b.F.Press(start);
        b.F.MoveTo(start + new Vector3(0f, -200f, 0f));
        Assert.True(b.Info.TryDragableCell(out _));
        // Cell 4 is the only one neither blocked nor wild, and it is being held, so each try must
        // find no place.
        for (int i = 0; i < 20; i++) Assert.False(b.Temporary.SetBlockCell(b.Info));
        b.F.Release(start + new Vector3(0f, -200f, 0f));
        b.F.Step(2);

        // With the cell released the same request succeeds, so the refusals above came from the
        // drag.
        Assert.True(b.Temporary.SetBlockCell(b.Info));
        Assert.Same(b.Temporary.Containers[0].DeactivatedCell, b.Cells[4]);
    }

    [Fact]
    public void A_block_removed_before_its_time_is_forgotten_and_its_reused_object_is_left_alone()
    {
        var b = new ModifierBoard(OnRequest(2f));
        Assert.True(b.Temporary.SetBlockCell(b.Info));
        var first = b.Temporary.Containers[0];
        int count = b.Cells.Count;
        b.F.StepSeconds(1f);

        // Taken off the board as a bomb's blast takes it.
        b.F.Manager.RemoveCell(first.DeactivatedCell);
        // The entry goes with the removal itself, before another frame is stepped.
        Assert.Empty(b.Temporary.Containers);
        b.F.Step();

        Assert.True(b.Temporary.SetBlockCell(b.Info));
        var second = b.Temporary.Containers[0];
        // The second block reuses the first one's object, so an entry left over from the first
        // would point at a live block and end it early.
        Assert.Same(first.DeactivatedCell, second.DeactivatedCell);
        // The first block was due 2 seconds after it began and the second starts about 1 second
        // in, so this stops near 2.25, past the first due time and before the second at about 3.
        b.F.StepSeconds(first.ValidateTime - b.Now + 0.25f);

        Assert.True(b.Now < second.ValidateTime);
        Assert.Contains(second.DeactivatedCell, b.Cells);
        Assert.Equal(second.ActivatedRank, second.DeactivatedCell.HeldRank);
        Assert.Equal(count - 1, b.Cells.Count);
        // Comparing the scene with the line catches a cell that is still active but no longer
        // stands in the line.
        Assert.Equal(b.Cells.Count, ActiveCells(b));

        b.F.StepUntil(() => b.Temporary.Containers.Count == 0, 200);
        Assert.Equal(count - 1, b.Cells.Count);
        Assert.Equal(b.Cells.Count, ActiveCells(b));
    }

    [Fact]
    public void A_block_off_the_line_at_its_time_is_given_back_only_once_it_stands_in_the_line()
    {
        var b = new ModifierBoard(OnRequest(1f));
        Assert.True(b.Temporary.SetBlockCell(b.Info));
        var block = b.Temporary.Containers[0].DeactivatedCell;
        int index = b.IndexOf(block);
        // A copy of the line on the same route that lacks just the block, to stand for the moment
        // when the block is off the line.
        var without = new SystemInfo { CurrentRoute = b.Info.CurrentRoute };
        foreach (var cell in b.Cells)
            if (!ReferenceEquals(cell, block)) without.Cells.Add(cell);
        // The block's time runs out on the clock alone, without a board frame that would give it back.
        for (int i = 0; i < 8; i++) b.F.Scene.Clock.Advance(0.25f);
        // Eight steps of 0.25 make 2 seconds, past the block's 1 second.
        Assert.True(b.Now >= b.Temporary.Containers[0].ValidateTime);

        b.Temporary.CheckActivateContainers(without);
        Assert.Single(b.Temporary.Containers);
        Assert.Same(block, b.Cells[index]);

        // The same overdue entry is now checked against the real line, where the block has a place
        // to be swapped out.
        b.Temporary.CheckActivateContainers(b.Info);
        Assert.Empty(b.Temporary.Containers);
        Assert.IsNotType<BlockedCell>(b.Cells[index]);
    }

    [Fact]
    public void A_new_level_part_ends_the_running_blocks()
    {
        var b = new ModifierBoard(OnRequest(30f));
        Assert.True(b.Temporary.SetBlockCell(b.Info));

        b.F.Game.ModifierManager.SetLevelParameters(null, null);

        Assert.Empty(b.Temporary.Containers);
        Assert.False(b.Temporary.HasModifier);
    }

    private static int ActiveCells(ModifierBoard b)
    {
        var cells = new List<Cell>();
        b.F.Scene.Root.GetComponentsInChildren(cells);
        // Placeholders are left out, so that the count can be compared with the real cells of the
        // line.
        return cells.Count(cell => cell is not EmptyCell);
    }
}
