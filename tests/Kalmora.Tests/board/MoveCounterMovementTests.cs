/*
 * Checks counter movement, the backward drift that closes a hole left by a removed cell. The first
 * test removes the middle of five cells and follows the two groups frame by frame: those in front
 * move back at BackSpeed, those behind go on as the state dictates. The second makes sure that a
 * lone cell at the entry of a standing line is not moved at all.
 */
using System.Numerics;
using Kalmora.CellSystem;
using static Kalmora.Tests.Board.MoveFixture;

namespace Kalmora.Tests.Board;

public sealed class MoveCounterMovementTests
{
    [Theory]
    [InlineData(MoveType.Forward, 128f)]
    [InlineData(MoveType.NoForward, 0f)]
    public void TheCellsInFrontOfAHoleDriftBackAtBackSpeedWhileTheTailKeepsItsSpeed(MoveType state, float tailSpeed)
    {
        var f = new MoveFixture(Straight(9));
        f.Speed.BackSpeed = 300f;
        var cells = f.BuildLine(5);
        // Clear of the first segment: a cell drifting back into it would leave through the entry.
        f.StepUntil(() => f.Covered(4) >= 200f);
        f.Controller.MoveState = state;
        f.Step();
        Assert.False(f.Controller.HasCounterMovement);

        // The gap is now two spacings wide, between places 1 and 2; places 2 and 3 are the former
        // cells 3 and 4.
        Assert.True(f.Controller.RemoveCell(cells[2], destroy: true));
        Assert.Equal(4, f.Controller.Containers.Count);

        float back = PerFrame(300f);
        float forward = PerFrame(tailSpeed);
        int frames = 0;
        while (Vector2.Distance(f.Place(1), f.Place(2)) > Spacing + 1e-3f)
        {
            Assert.True(frames < 100, "the hole never closed");
            var before = new[] { f.Place(0).X, f.Place(1).X, f.Place(2).X, f.Place(3).X };
            f.Step();
            frames++;
            Assert.True(f.Controller.HasCounterMovement);
            Assert.Equal(forward, f.Place(3).X - before[3], 1e-3f);
            Assert.Equal(forward, f.Place(2).X - before[2], 1e-3f);
            // In the closing frame the front cells travel just the distance still missing, so any
            // step from 0 to a full one back is accepted.
            bool closed = Vector2.Distance(f.Place(1), f.Place(2)) <= Spacing + 1e-3f;
            for (int i = 0; i < 2; i++)
            {
                float moved = f.Place(i).X - before[i];
                if (closed) Assert.InRange(moved, -back - 1e-3f, 0f);
                else Assert.Equal(-back, moved, 1e-3f);
            }
        }

        // The hole was one spacing wide and closed from both sides.
        Assert.Equal((int)MathF.Ceiling(Spacing / (back + forward)), frames);
        for (int i = 0; i < 3; i++) Assert.Equal(Spacing, Vector2.Distance(f.Place(i), f.Place(i + 1)), 1e-3f);

        // The flag is still set in the frame that closes the hole and drops in the next.
        f.Step();
        Assert.False(f.Controller.HasCounterMovement);
        f.Step();
        Assert.False(f.Controller.HasCounterMovement);
        for (int i = 0; i < 3; i++) Assert.Equal(Spacing, Vector2.Distance(f.Place(i), f.Place(i + 1)), 1e-3f);
    }

    [Fact]
    public void ACellThatJustEnteredAnEmptyRouteRestsOnTheEntryWhileTheLineStands()
    {
        var f = new MoveFixture(Straight(9));
        f.Controller.MoveState = MoveType.NoForward;
        int events = 0;
        f.Controller.OnActivatedCell += (_, _) => events++;
        f.Controller.OnDeactivatedCell += (_, _) => events++;
        var cell = f.NewCell();
        f.Controller.AddCell(cell);
        // Entering raises an activation, so the count is reset to keep just what the steps cause.
        events = 0;

        f.Step(10);

        Assert.Equal(0, events);
        Assert.Same(cell, f.Controller.Containers[0].Cell);
        Assert.Equal(f.Route.GetPoint(0), f.Place(0));
        Assert.True(cell.Node.ActiveSelf);
        Assert.True(f.Controller.WaitingCellsIsOver);
    }
}
