/*
 * Checks how far the line moves per frame in each state and where that speed comes from. Expected
 * travel is PerFrame of the state's speed, compared with the change in X, which equals path
 * distance because the route is straight and level. Forward speed also depends on the counted
 * moves and on the route's curve at the head's progress before the frame.
 */
using Kalmora.CellSystem;
using Kalmora.Platform;
using static Kalmora.Tests.Board.MoveFixture;

namespace Kalmora.Tests.Board;

public sealed class MoveSpeedTests
{
    [Theory]
    [InlineData(MoveType.Forward, 128f)]
    [InlineData(MoveType.Start, 1000f)]
    [InlineData(MoveType.Next, 1500f)]
    [InlineData(MoveType.NoForward, 0f)]
    [InlineData(MoveType.Finish, 0f)]
    public void TheLineAdvancesEachFrameByTheSpeedOfItsStateTimesTheContainerScale(MoveType state, float speed)
    {
        // The head starts about 180 units in. Seven frames at 1500 add about 246, well short of
        // the end at 1440, and seven at 1000 stay below the 576 where Start would switch to
        // Forward.
        var f = new MoveFixture(Straight(9));
        f.Speed.StartSpeed = 1000f;
        f.Speed.EndSpeed = 1500f;
        var cells = f.BuildLine(3);
        f.Controller.MoveState = state;
        f.Step();

        for (int frame = 0; frame < 6; frame++)
        {
            float[] before = [f.Place(0).X, f.Place(1).X, f.Place(2).X];
            f.Step();
            for (int i = 0; i < 3; i++) Assert.Equal(PerFrame(speed), f.Place(i).X - before[i], 1e-3f);
            Assert.Equal(state, f.Controller.MoveState);
            Assert.False(f.Controller.HasCounterMovement);
        }
        Assert.Equal(cells[0], f.Controller.Containers[0].Cell);
    }

    [Fact]
    public void TheForwardSpeedFollowsThePlainMovesAndTheRouteCurveAtTheHeadsProgress()
    {
        // The curve gives 0.5 plus the progress, so the head runs at half speed at the entry and
        // at full speed halfway.
        var curve = AnimationCurve.Linear(0f, 0.5f, 1f, 1.5f);
        var f = new MoveFixture(Straight(9), speedCurve: curve);
        f.Counter.SimpleDrags = 4;
        f.Counter.AllDrags = 7;
        f.BuildLine(1);
        Assert.Equal(192f * curve.Evaluate(f.Covered(0) / 1440f), f.Controller.GetSpeed(MoveType.Forward), 1e-3f);

        for (int frame = 0; frame < 200; frame++)
        {
            float x = f.Place(0).X;
            // The route starts at X = -720 and is 1440 long. Progress is taken before the step
            // because the frame's speed is set from the place the head had then.
            float progress = (x + 720f) / 1440f;
            f.Step();
            // Half of the ramp from 128 to 256 after 4 of its 8 moves; AllDrags plays no part.
            Assert.Equal(PerFrame(192f) * curve.Evaluate(progress), f.Place(0).X - x, 1e-3f);
        }
    }

    [Fact]
    public void TheOpeningRushRunsAtStartSpeedUntilTheHeadHasCoveredTheStartRange()
    {
        // The start range of 0.4 is 576 units, about 25 frames at 23.4375 each, so 60 frames show
        // both speeds.
        var f = new MoveFixture(Straight(9));
        f.Speed.StartSpeed = 1000f;
        f.Controller.MoveState = MoveType.Start;
        f.BuildLine(1);
        var changes = new List<MoveType>();
        f.Controller.OnChangeState += controller => changes.Add(controller.MoveState);

        bool switched = false;
        for (int frame = 0; frame < 60; frame++)
        {
            float x = f.Place(0).X;
            float progress = (x + 720f) / 1440f;
            f.Step();
            // The frame that finds the range covered switches first and already moves at the
            // forward speed.
            var expected = progress >= StartRange ? MoveType.Forward : MoveType.Start;
            if (switched) expected = MoveType.Forward;
            Assert.Equal(expected, f.Controller.MoveState);
            Assert.Equal(PerFrame(expected == MoveType.Start ? 1000f : 128f), f.Place(0).X - x, 1e-3f);
            switched = expected == MoveType.Forward;
        }
        Assert.True(switched);
        Assert.Equal([MoveType.Forward], changes);
    }

    [Fact]
    public void SpeedsAndProgressOfAnEmptyController()
    {
        var f = new MoveFixture(Straight(9), speedCurve: AnimationCurve.Linear(0f, 0.5f, 1f, 1.5f));
        f.Speed.RollbackSpeed = 900f;

        Assert.Equal(1.4849242f, MoveController.SpawnFactor);
        Assert.Equal(MoveType.Forward, f.Controller.MoveState);
        Assert.Equal(0f, f.Controller.DistanceCoveredPercentage());
        // Without a head the curve is not consulted: its value at 0 would be 0.5 and the forward
        // speed 64.
        Assert.Equal(1f, f.Controller.GetSpeedFactor());
        Assert.Equal(128f, f.Controller.GetSpeed(MoveType.Forward));
        // Rollback speed is set as a positive number and returned negative, which moves the line
        // backwards.
        Assert.Equal(-900f, f.Controller.GetSpeed(MoveType.Rollback));
        Assert.Equal(0f, f.Controller.GetSpeed(MoveType.None));
        Assert.Equal(-1, f.Controller.GetLastCellRank());
    }
}
