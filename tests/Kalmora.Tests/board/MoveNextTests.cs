/*
 * Checks how a line empties while the controller is in the Next state. One test runs a full line
 * over the end of the route and watches the events and FinishedCells frame by frame; the other
 * starts with an empty route and cells still queued. Both end with the state back at None and no
 * containers left.
 */
using System.Numerics;
using Kalmora.CellSystem;
using static Kalmora.Tests.Board.MoveFixture;

namespace Kalmora.Tests.Board;

public sealed class MoveNextTests
{
    [Fact]
    public void AnUsheredLineLeavesThroughTheEndLineOneCellPerFrameAndThenStops()
    {
        // Handlers go on after the line is built and before the state is set, so the recorded
        // states begin with Next itself.
        var f = new MoveFixture(Straight(9));
        // Fast enough that the whole line piles up on the last point within a few frames.
        f.Speed.EndSpeed = 40000f;
        var line = f.BuildLine(5);
        int finished = 0;
        var left = new List<Cell>();
        var states = new List<MoveType>();
        f.Controller.OnFinished += _ => finished++;
        f.Controller.OnDeactivatedCell += (_, cell) => left.Add(cell);
        f.Controller.OnChangeState += controller => states.Add(controller.MoveState);
        f.Route.TryCalculateEndPoint(out var end);
        f.Controller.MoveState = MoveType.Next;

        int crowdedFrames = 0;
        for (int frame = 0; frame < 30 && f.Controller.MoveState == MoveType.Next; frame++)
        {
            int before = f.Controller.FinishedCells.Count;
            f.Step();
            // Places are read after the step, so a cell counted here is still on the route
            // although another left in this frame.
            Assert.InRange(f.Controller.FinishedCells.Count - before, 0, 1);
            int atEnd = f.Controller.Containers.Count(c => Vector2.Distance(((MoveController.CellContainer)c).MovePosition, end) < FinishDistance);
            if (atEnd > 0 && f.Controller.FinishedCells.Count > before) crowdedFrames++;
        }

        // Cells stood at the end line after one of them had left in the same frame: the limit held them back.
        Assert.True(crowdedFrames > 0);
        Assert.Equal(line, f.Controller.FinishedCells);
        Assert.Equal(line, left);
        Assert.All(line, cell => Assert.False(cell.Node.ActiveSelf));
        Assert.Empty(f.Controller.Containers);
        Assert.Equal(0, finished);
        Assert.Equal([MoveType.Next, MoveType.None], states);
    }

    [Fact]
    public void CellsStillWaitingWhenANextLineEmptiesGoStraightToTheFinishedCells()
    {
        // None keeps queued cells off the empty route, so both are still waiting after a frame.
        var f = new MoveFixture(Straight(9));
        f.Controller.MoveState = MoveType.None;
        var waiting = new[] { f.NewCell(1), f.NewCell(2) };
        foreach (var cell in waiting) f.Controller.AddCell(cell);
        f.Step();
        Assert.Equal(waiting, f.Controller.WaitingCells);

        f.Controller.MoveState = MoveType.Next;
        f.Step();

        Assert.Equal(MoveType.None, f.Controller.MoveState);
        Assert.Equal(waiting, f.Controller.FinishedCells);
        Assert.True(f.Controller.WaitingCellsIsOver);
        Assert.Empty(f.Controller.Containers);
    }
}
