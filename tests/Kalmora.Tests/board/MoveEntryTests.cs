/*
 * Checks when waiting cells are let onto the route and where they are put. AddCell places a cell
 * at once if the route is empty; otherwise the cell waits, hidden, until processing finds the tail
 * a full spacing from the entry. New cells are placed relative to the tail and not on the entry
 * point, which keeps the line evenly spaced whatever the frame length.
 */
using System.Numerics;
using Kalmora.CellSystem;
using static Kalmora.Tests.Board.MoveFixture;

namespace Kalmora.Tests.Board;

public sealed class MoveEntryTests
{
    [Fact]
    public void TheFirstCellEntersAnEmptyRouteAtOnceAndTheNextWaitsUntilThereIsASpacingOfRoom()
    {
        var f = new MoveFixture(Straight(9));
        var activated = new List<Cell>();
        f.Controller.OnActivatedCell += (controller, cell) =>
        {
            Assert.Same(f.Controller, controller);
            activated.Add(cell);
        };
        var first = f.NewCell();
        // An arbitrary position with a depth of 5, so the checks below show that entering
        // overwrites all of it, depth included.
        first.Node.LocalPosition = new Vector3(300f, 200f, 5f);
        var second = f.NewCell();
        var entry = f.Route.GetPoint(0);

        f.Controller.AddCell(first);

        Assert.Equal([first], activated);
        Assert.Same(first, f.Controller.Containers[0].Cell);
        Assert.Equal(0, f.Controller.Containers[0].CurrentRouteIndex);
        Assert.Equal(entry, f.Place(0));
        AssertNear(entry, Drawn(first));
        Assert.Equal(0f, first.Node.LocalPosition.Z);
        Assert.True(first.Node.ActiveSelf);

        f.Controller.AddCell(second);
        Assert.Equal([second], f.Controller.WaitingCells);
        Assert.False(second.Node.ActiveSelf);

        int frames = 0;
        while (f.Controller.Containers.Count < 2)
        {
            Assert.True(frames < 1000, "the second cell never entered");
            // Checked before each step: while the second cell is still out, the tail must not have
            // gone further than one spacing.
            Assert.True(Vector2.Distance(f.Place(0), entry) <= Spacing, "a tail more than a spacing away should have let the next cell in");
            f.Step();
            frames++;
        }

        // The cell enters in the first frame in which the head has covered a whole spacing, hence
        // the rounding up.
        Assert.Equal((int)MathF.Ceiling(Spacing / PerFrame(128f)), frames);
        Assert.Equal([first, second], activated);
        Assert.True(second.Node.ActiveSelf);
        Assert.True(f.Controller.WaitingCellsIsOver);
        Assert.Equal(Spacing, Vector2.Distance(f.Place(0), f.Place(1)), 1e-3f);
        Assert.Equal(Spacing, Vector2.Distance(Drawn(first), Drawn(second)), 1e-3f);
        // The head overshoots the spacing a little, so the second cell starts just past the entry
        // and already has index 1, where the first began with 0.
        Assert.Equal(1, f.Controller.Containers[1].CurrentRouteIndex);
    }

    [Fact]
    public void ATailFarAheadLetsSeveralWaitingCellsInDuringOneFrameEachOneSpacingBehindTheLast()
    {
        var f = new MoveFixture(Straight(9));
        var head = f.BuildLine(1)[0];
        // The half spacing keeps the expected count clear of rounding: with the head at 3.5, the
        // cells go to 2.5, 1.5 and 0.5, and a fourth would lie before the entry.
        f.StepUntil(() => f.Covered(0) >= 3.5f * Spacing);

        // Entry is shut while the line stands in None, so the cells pile up in the waiting list.
        f.Controller.MoveState = MoveType.None;
        var waiting = new[] { f.NewCell(1), f.NewCell(2), f.NewCell(3), f.NewCell(4) };
        foreach (var cell in waiting) f.Controller.AddCell(cell);
        Assert.Single(f.Controller.Containers);
        Assert.Equal(4, f.Controller.WaitingCells.Count);

        var activated = new List<Cell>();
        f.Controller.OnActivatedCell += (_, cell) => activated.Add(cell);
        f.Controller.MoveState = MoveType.Forward;
        // A single step must let in all that fit, not one cell a frame.
        f.Step();

        // 3.5 spacings of room (and one frame's travel): three cells fit, the fourth waits.
        Assert.Equal(waiting[..3], activated);
        Assert.Equal([waiting[3]], f.Controller.WaitingCells);
        Assert.Equal(4, f.Controller.Containers.Count);
        Assert.Same(head, f.Controller.Containers[0].Cell);
        for (int i = 0; i < 3; i++)
        {
            Assert.Same(waiting[i], f.Controller.Containers[i + 1].Cell);
            Assert.Equal(Spacing, Vector2.Distance(f.Place(i), f.Place(i + 1)), 1e-3f);
        }
    }
}
