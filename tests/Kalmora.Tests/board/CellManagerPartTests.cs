/*
 * Follows the board's line of cells through a level part: the order in which cells enter, the
 * handover to the next part's route, the way out through the end line, the vote on the finish, and
 * a full clear. Each test builds its own CellManagerFixture, steps the scene by frames and then
 * compares the board's cells with the move controller's containers and waiting cells, or with the
 * pool's active lists. Where order matters, cells are queued before the line settles, with ranks
 * that leave no equal neighbours, so that no merge changes the line while it is being compared.
 */
using Kalmora.CellSystem;
using Kalmora.LevelSystem;

namespace Kalmora.Tests.Board;

public sealed class CellManagerPartTests
{
    [Fact]
    public void Queued_cells_enter_first_in_queue_order()
    {
        var f = new CellManagerFixture(CellManagerFixture.Levels(CellManagerFixture.StandingPart(CellManagerFixture.Zigzag())));
        var queued = new List<Cell>();
        // All five ranks differ, so no two of the queued cells are equal and the order can be
        // compared cell by cell.
        foreach (int rank in new[] { 5, 3, 8, 1, 6 }) queued.Add(f.Queue(rank));

        f.Settle();

        Assert.Equal(queued, f.Cells.Take(queued.Count));
        // Queue switched each cell's node off, so an active node shows that entering the line
        // turned it on again.
        Assert.All(queued, cell => Assert.True(cell.Node.ActiveSelf));
    }

    [Fact]
    public void A_new_part_sends_the_old_line_off_its_route_and_its_cells_enter_the_next_route_in_order_before_any_new_cell()
    {
        var first = CellManagerFixture.StandingPart(CellManagerFixture.Zigzag("first"));
        var second = CellManagerFixture.StandingPart(CellManagerFixture.Zigzag("second"));
        // The strip moves from route to route at once, so the next route is on screen when its line comes in.
        var f = new CellManagerFixture(CellManagerFixture.Levels(new MultiLevelSetting([first, second])),
            game => game.LevelGenerator.TransitionRouteSpeed = 1e6f);
        f.QueueBlockers(12);
        f.StepUntil(() => f.Game.LevelGenerator.IsComplete, 2000);
        f.Settle();
        Assert.True(f.Manager.TryCurrentMoveControllers(out var oldLine));
        var oldCells = f.Cells.ToList();
        // The expected order is the cells on the route, head first, followed by those still
        // waiting to enter it.
        var expected = oldCells.Concat(oldLine.WaitingCells).ToList();
        var cells = f.Game.Pool.GetCollection(f.Game.Pool.GetIdentifier(f.Generator.CellDatabase.SimpleCell.Node));
        // Counted before the change of part, so that a cell taken from the pool or given back
        // during the handover shows as a different number.
        int handedOut = cells.ActiveList.Count;

        Assert.True(f.Game.LevelGenerator.NextLevelPart());

        Assert.True(f.Manager.TryCurrentMoveControllers(out var newLine));
        Assert.NotSame(oldLine, newLine);
        Assert.Same(f.Game.LevelGenerator.CurrentRoute, f.Manager.Info.CurrentRoute);
        Assert.Same(second, f.Manager.Info.LevelSetting);
        Assert.Empty(f.Cells);
        Assert.Equal(MoveType.Next, oldLine.MoveState);
        Assert.False(f.Manager.DragController.CanDragProcess);

        int frames = 0;
        while (oldLine.Containers.Count > 0 || oldLine.FinishedCells.Count > 0)
        {
            f.Step();
            Assert.True(++frames < 2000, "the old line never emptied");
            // Only the old line's cells come over, in their order, and no cell is made meanwhile.
            Assert.Equal(expected.Take(f.Cells.Count), f.Cells);
            Assert.Equal(handedOut, cells.ActiveList.Count);
            // A cell may count as a board cell of the new part only after it has left its
            // container on the old line, never in both at once.
            Assert.DoesNotContain(f.Cells, cell => oldCells.Contains(cell) && oldLine.Containers.Any(c => c.Cell == cell));
        }
        // Nothing is lost or doubled: the cells on the new route and those waiting for it add up
        // to the old line's list.
        Assert.Equal(expected, f.Cells.Concat(newLine.WaitingCells));
        Assert.NotEmpty(f.Cells);

        f.Settle();
        Assert.All(f.Cells, cell => Assert.Same(f.Manager.Info.CurrentRoute!.CellContainer, cell.Node.Parent));
        // A line longer than the list handed over would fail here too, because Take then returns
        // fewer cells than the board holds.
        Assert.Equal(expected.Take(f.Cells.Count), f.Cells);
    }

    [Fact]
    public void A_cell_that_leaves_through_the_end_line_leaves_the_board_cells()
    {
        var f = new CellManagerFixture(CellManagerFixture.Levels(CellManagerFixture.StandingPart(CellManagerFixture.Zigzag())));
        f.QueueBlockers(12);
        f.Settle();
        Assert.True(f.Manager.TryCurrentMoveControllers(out var line));
        Assert.NotEmpty(line.Containers);
        var left = new List<Cell>();
        line.OnDeactivatedCell += (_, cell) => left.Add(cell);

        // The part has no forward speed, so a settled line would never reach the end line; the
        // Next state is what drives it off the route.
        line.MoveState = MoveType.Next;
        for (int frame = 0; left.Count < 2; frame++)
        {
            Assert.True(frame < 2000, "no cell left through the end line");
            f.Step();
        }

        // The board's cells are the cells on the route, head first, and not those that left.
        Assert.Equal(line.Containers.Select(c => c.Cell), f.Cells);
        Assert.DoesNotContain(f.Cells, left.Contains);
    }

    [Fact]
    public void The_finish_waits_for_every_completion_condition_and_is_reported_once()
    {
        var fast = new SingleLevelSetting
        {
            Route = CellManagerFixture.Zigzag(),
            BaseSpeed = 600f,
            MaxSpeed = 600f,
            MaxSpeedMoves = 10,
        };
        var f = new CellManagerFixture(CellManagerFixture.Levels(fast));
        f.DetachRules();
        bool allowed = false;
        int asked = 0;
        bool Condition()
        {
            asked++;
            return allowed;
        }
        f.Manager.CompletionConditions += Condition;
        // The same condition is added twice, yet a frame in which it refuses has to raise the
        // count by one only, as checked below.
        f.Manager.CompletionConditions += Condition;

        f.StepUntil(() => asked > 0, 4000);
        f.StepSeconds(1f);
        Assert.Equal(0, f.Finishes);
        int before = asked;
        f.Step();
        Assert.Equal(before + 1, asked);
        Assert.True(f.Manager.HasMovement);

        allowed = true;
        f.StepUntil(() => f.Finishes > 0, 200);
        Assert.False(f.Manager.HasMovement);
        // A further 64 frames with the condition still granting would show a second report of the
        // finish.
        f.StepSeconds(1f);
        Assert.Equal(1, f.Finishes);

        f.Manager.CompletionConditions -= Condition;
    }

    [Fact]
    public void Clearing_the_board_gives_every_cell_back_to_the_pool_and_the_part_starts_afresh()
    {
        var f = new CellManagerFixture(CellManagerFixture.Levels(CellManagerFixture.StandingPart(CellManagerFixture.Zigzag(), moveLimits: 5)));
        f.QueueBlockers(30);
        f.Settle();
        // The blockers start at rank 10, so these two cells of rank 2 match each other and the
        // drag merges them, which leaves a score text on show for the clear to remove.
        f.Drag(f.SetRank(6, 2), f.SetRank(2, 2));
        // The cell is pressed and moved but not released, so the clear comes while a drag is under
        // way.
        f.Press(f.Cells[4].Node.Position);
        f.MoveTo(new System.Numerics.Vector3(0f, -350f, 0f));
        Assert.True(f.Manager.Info.TryDragableCell(out _));
        var pool = f.Game.Pool;
        var simple = pool.GetCollection(pool.GetIdentifier(f.Generator.CellDatabase.SimpleCell.Node));
        var placeholders = pool.GetCollection(pool.GetIdentifier(f.Generator.CellDatabase.EmptyCell.Node));
        Assert.NotEmpty(f.Game.ScoreIndicator.ActivatedIds);

        f.Manager.ClearAll();
        f.Step();

        Assert.Empty(simple.ActiveList);
        Assert.Empty(placeholders.ActiveList);
        Assert.Empty(f.Game.ScoreIndicator.ActivatedIds);
        Assert.False(f.Manager.Info.TryDragableCell(out _));
        Assert.Equal(0, f.Game.DragCounter.AllDrags);
        Assert.Equal(0, f.Game.DragCounter.MaxDrags);
        Assert.Equal(f.Generator.Info.DefaultMaxAvailableRank, f.Generator.MaxAvailableRank);

        // The pointer is still down after the clear; it is let go before the part starts again, so
        // that the new line does not begin under a held pointer.
        f.Release(new System.Numerics.Vector3(0f, -350f, 0f));
        f.Game.LevelGenerator.ResetParts();
        f.Settle();
        Assert.NotEmpty(f.Cells);
        Assert.Equal(f.Cells.Count, simple.ActiveList.Count - 1);
        Assert.Equal(5, f.Game.DragCounter.MaxDrags);
        Assert.All(f.Cells, cell => Assert.True(cell.Node.ActiveSelf && cell.CanDrag));
    }
}
