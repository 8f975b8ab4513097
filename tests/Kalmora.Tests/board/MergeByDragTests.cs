/*
 * Plays whole drags on a running board and checks what the board, the move counter, the scores and
 * the log report. Most tests start from Standing, which gives a settled line of cells, then give
 * chosen cells matching ranks and drag one onto another. A held cell leaves the board's list and a
 * placeholder takes its index until the drop. Merges, gaps and combos unfold over later frames, so
 * tests step the scene before they look at delayed effects.
 */
using System.Numerics;
using Kalmora.CellSystem;

namespace Kalmora.Tests.Board;

public sealed class MergeByDragTests
{
    /// <summary>
    /// Builds a board and runs it until it has settled, so that a test's own drag is the first
    /// thing to happen. The default of 0 sets no move limit.
    /// </summary>
    private static CellManagerFixture Standing(int moveLimits = 0)
    {
        var fixture = new CellManagerFixture(CellManagerFixture.Levels(CellManagerFixture.StandingPart(CellManagerFixture.Zigzag(), moveLimits)));
        // The board's own reports, without the second-chance screen that spent moves open in the game.
        fixture.DetachRules();
        fixture.QueueBlockers();
        fixture.Settle();
        // Setup may have written lines of its own, and a test compares the whole log with a single
        // expected line.
        fixture.Log.Clear();
        return fixture;
    }

    /// <summary>A point on the board well away from the line.</summary>
    private static Vector3 EmptySpot => new(0f, -350f, 0f);

    [Fact]
    public void A_merge_result_raises_the_bound_of_new_ranks_and_clearing_the_board_sets_it_back_and_counts_the_clear()
    {
        var f = Standing();
        // The shipped cells start new ranks below 4 (values 2 to 16).
        Assert.Equal(4, f.Generator.MaxAvailableRank);
        // The count is taken first so that the test checks the increase and does not depend on
        // clears made during setup.
        int clears = f.Manager.ClearCount;

        // Two cells of rank 5 merge into rank 6, which lifts the bound from 4 to 6.
        f.Drag(f.SetRank(6, 5), f.SetRank(2, 5));

        Assert.Equal(6, f.Results.Single().Rank);
        Assert.Equal(6, f.Generator.MaxAvailableRank);

        f.Manager.ClearAll();

        Assert.Equal(4, f.Generator.MaxAvailableRank);
        Assert.Equal(clears + 1, f.Manager.ClearCount);
    }

    [Fact]
    public void Dropping_an_8_on_an_8_makes_a_16_in_the_targets_place_scores_16_and_counts_one_move()
    {
        var f = Standing();
        var target = f.SetRank(2, 2);
        var dragged = f.SetRank(6, 2);
        int count = f.Cells.Count;

        f.Drag(dragged, target);

        Assert.Equal(1, f.DragMerges);
        Assert.Equal([16], f.Scores);
        // The dragged cell came from index 6, behind the target, so taking it out does not shift
        // index 2.
        Assert.Equal(3, f.Cells[2].Rank);
        Assert.Same(f.Results.Single(), f.Cells[2]);
        Assert.Equal(count - 1, f.Cells.Count);
        Assert.DoesNotContain(dragged, f.Cells);
        // Both merged cells leave play; the result is a third cell standing at the target's index.
        Assert.False(dragged.Node.ActiveSelf);
        Assert.False(target.Node.ActiveSelf);
        Assert.Equal(1, f.Game.DragCounter.AllDrags);
        Assert.Equal(1, f.Game.DragCounter.SimpleDrags);
        Assert.Equal(["Manual merge cells with value of 8 and 8. Added score equals 16"], f.Log.Lines);
        Assert.False(f.Manager.Info.TryDragableCell(out _));
    }

    [Fact]
    public void A_held_cell_follows_the_pointer_enlarged_above_the_board_while_a_small_placeholder_keeps_its_place()
    {
        var f = Standing();
        var dragged = f.Cells[4];
        float side = CellManagerFixture.CellSize * f.Generator.CellScale;

        f.Press(dragged.Node.Position);
        f.MoveTo(dragged.Node.Position + new Vector3(0f, -80f, 0f));
        f.MoveTo(EmptySpot);

        Assert.True(f.Manager.Info.TryDragableCell(out var held));
        Assert.Same(dragged, held);
        Assert.Equal(EmptySpot.X, dragged.Node.Position.X, 0.5f);
        Assert.Equal(EmptySpot.Y, dragged.Node.Position.Y, 0.5f);
        Assert.Same(f.Game.DragArea, dragged.Node.Parent);
        Assert.Equal(side * CellManager.DragCellFactor, dragged.Node.Size.X, 0.01f);
        var placeholder = Assert.IsType<EmptyCell>(f.Cells[4]);
        Assert.True(placeholder.Node.Size.X < side * 0.5f);
        // The list holds the placeholder and the cells still on the line, so no second drag can
        // start while one is held.
        Assert.All(f.Cells, cell => Assert.False(cell.CanDrag));
    }

    [Fact]
    public void A_drop_on_nothing_puts_the_cell_back_in_its_place_where_the_line_has_moved_and_eases_it_there()
    {
        var part = CellManagerFixture.StandingPart(CellManagerFixture.Zigzag());
        // Equal base and top speeds keep the line moving at one pace. Unlike Standing, this board
        // travels while the cell is held.
        var moving = new Kalmora.LevelSystem.SingleLevelSetting { Route = part.Route, BaseSpeed = 80f, MaxSpeed = 80f, MaxSpeedMoves = 10 };
        var f = new CellManagerFixture(CellManagerFixture.Levels(moving));
        f.QueueBlockers();
        f.Settle();
        var dragged = f.Cells[4];
        var ahead = f.Cells[3];
        float side = CellManagerFixture.CellSize * f.Generator.CellScale;

        f.Press(dragged.Node.Position);
        f.MoveTo(EmptySpot);
        // These frames carry the line onward, so the cell's place is no longer where it was picked
        // up.
        f.Step(40);
        f.Release(EmptySpot);

        Assert.Same(dragged, f.Cells[4]);
        Assert.DoesNotContain(f.Cells, cell => cell is EmptyCell);
        Assert.Equal(side, dragged.Node.Size.X, 0.01f);
        Assert.Equal(0, f.DragMerges);
        Assert.True(Vector3.Distance(dragged.Node.Position, EmptySpot) < 60f, "it starts from where it was dropped");

        // The gap to the cell ahead is measured rather than a fixed position, because the line
        // keeps moving during the return.
        float dropped = CellManagerFixture.Distance(dragged, ahead);
        Assert.True(dropped > f.Spacing * 3f);
        f.Step(2);
        // At least 80 % of the excess gap must remain after two frames. With a spacing of 10 and a
        // gap of 60 at the drop, that means more than 10 + 50 * 0.8 = 50.
        Assert.True(CellManagerFixture.Distance(dragged, ahead) > f.Spacing + (dropped - f.Spacing) * 0.8f, "it eases back rather than jumping");

        f.StepSeconds(0.5f);
        Assert.Equal(f.Spacing, CellManagerFixture.Distance(dragged, ahead), 2f);
        Assert.All(f.Cells, cell => Assert.True(cell.CanDrag));
    }

    [Fact]
    public void Taking_the_placeholder_off_the_board_ends_the_drag_and_removes_the_dragged_cell_itself()
    {
        var f = Standing();
        var dragged = f.Cells[4];
        f.Press(dragged.Node.Position);
        f.MoveTo(EmptySpot);
        var placeholder = f.Cells[4];
        int count = f.Cells.Count;

        f.Manager.RemoveCell(placeholder);
        Assert.False(f.Manager.Info.TryDragableCell(out _));
        Assert.DoesNotContain(dragged, f.Cells);
        Assert.DoesNotContain(placeholder, f.Cells);
        // The count falls by one only, because the held cell was already off the list and the
        // placeholder stood in for it.
        Assert.Equal(count - 1, f.Cells.Count);
        Assert.False(placeholder.Node.ActiveSelf);

        // The drag and the list are settled within RemoveCell, but the held cell's node is checked
        // only after a frame has run.
        f.Step();
        Assert.False(dragged.Node.ActiveSelf);
        // Lifting the finger afterwards must not put the removed cell back.
        f.Release(EmptySpot);
        f.StepSeconds(1f);
        Assert.Equal(0, f.DragMerges);
        Assert.DoesNotContain(dragged, f.Cells);
        Assert.All(f.Cells, cell => Assert.True(cell.CanDrag));
    }

    [Fact]
    public void A_paused_game_freezes_drags_and_combos()
    {
        var f = Standing();
        var target = f.SetRank(2, 2);
        var dragged = f.SetRank(6, 2);
        f.Scene.Clock.TimeScale = 0f;

        f.Drag(dragged, target);
        // Two neighbours of rank 1 form a combo that would score 4 + 4 = 8 if time were running.
        f.SetRank(8, 1);
        f.SetRank(9, 1);
        f.Step(60);

        Assert.Equal(0, f.DragMerges);
        Assert.Empty(f.Scores);
        Assert.False(f.Manager.Info.TryDragableCell(out _));

        f.Scene.Clock.TimeScale = 1f;
        f.Step();
        // One frame after time resumes the waiting combo scores. The drag tried during the pause
        // is not made up for, or its 16 would appear as well.
        Assert.Equal([8], f.Scores);
    }

    [Fact]
    public void The_moves_run_out_once_the_board_has_settled_after_the_last_move_and_no_drag_starts_after()
    {
        var f = Standing(moveLimits: 1);
        var target = f.SetRank(2, 2);
        var dragged = f.SetRank(6, 2);

        f.Drag(dragged, target);
        Assert.True(f.Game.DragCounter.DragsAreOver);
        Assert.True(f.Manager.HasCounterMovement, "the dragged cell's place is a gap that closes");

        int frames = 0;
        while (f.MovesOver == 0)
        {
            // Read before the step, because the event depends on whether the previous pass still
            // had a gap closing.
            bool closing = f.Manager.HasCounterMovement;
            f.Step();
            // Raised on the first frame that follows a pass in which no gap was closing, not before.
            Assert.Equal(!closing, f.MovesOver == 1);
            // Stops the loop with a failure if the event never comes.
            Assert.True(++frames < 300);
        }
        Assert.True(frames > 10, "the gap took a while to close");
        f.StepSeconds(2f);
        Assert.Equal(1, f.MovesOver);

        // A matching pair is set up, so the drag below would merge if it were allowed; the count
        // staying at 1 shows that it never started.
        var other = f.SetRank(5, 3);
        f.SetRank(1, 3);
        f.Drag(other, f.Cells[1]);
        Assert.Equal(1, f.DragMerges);
        Assert.False(f.Manager.Info.TryDragableCell(out _));
    }

    [Fact]
    public void The_moves_run_out_only_after_the_last_moves_cascade()
    {
        var f = Standing(moveLimits: 1);
        // Dropping the 4 on the middle 4 leaves 8 8 8 in a row: a combo follows the last move. The 4
        // comes from the tail, so no gap is left to close while the combo waits for its timeout.
        f.SetRank(1, 2);
        var target = f.SetRank(2, 1);
        f.SetRank(3, 2);
        var dragged = f.SetRank(f.Cells.Count - 1, 1);

        // The two 4s make an 8 between two 8s. That scores 8, and the three 8s then combine into
        // 32.
        f.Drag(dragged, target);
        Assert.False(f.Manager.HasCounterMovement);
        f.StepUntil(() => f.MovesOver == 1, 400);

        Assert.Equal([8, 32], f.Scores);
        // The end of the moves must come strictly later than the combo's score, not in the same
        // frame.
        Assert.True(f.Scene.Clock.Time > f.ScoreTimes[1]);
    }
}
