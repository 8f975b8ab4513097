using System.Numerics;
using Kalmora.CellSystem;
using static Kalmora.Tests.Board.MoveFixture;

namespace Kalmora.Tests.Board;

public sealed class MoveFinishTests
{
    // On a 1440-wide area: (-288, 0), off the left of the screen to (-720, 0), back to (-288, 192),
    // across to (144, 192) and off the right of the screen to (720, 192). Five points: the middle
    // one is index 2, so a head heading for index 3 or 4 has passed it.
    private static readonly Vector2[] Detour = [new(0.3f, 0.5f), new(0f, 0.5f), new(0.3f, 0.6f), new(0.6f, 0.6f), new(1f, 0.6f)];

    private const float ScreenEdge = 540f;
    private const float Speed = 640f;

    /// <summary>
    /// Where the head's centre stands when it counts as off screen to the right: 90 % of its
    /// extent right of its centre has crossed the edge, about half a cell before the centre would.
    /// </summary>
    private static float OffScreenAt(Cell head)
    {
        var node = head.Node;
        float halfExtent = node.TransformPoint(new Vector3(node.Rect.XMax, 0f, 0f)).X - node.Position.X;
        Assert.True(halfExtent > 10f);
        return ScreenEdge - 0.9f * halfExtent;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheHeadFinishesOffScreenPastTheMiddleOrOnlyAtTheFinishPointWhenOneIsShown(bool hasFinishPoint)
    {
        var f = new MoveFixture(Detour, forwardSpeed: Speed);
        f.Controller.HasFinishPoint = hasFinishPoint;
        var head = f.BuildLine(1)[0];
        Assert.True(f.Route.TryCalculateFinishPoint(out var finishPoint, 1f));
        Assert.Equal(720f - CellSize * Route.FinishEdgeFactor * 0.5f, finishPoint.X, 1e-3f);

        int finished = 0;
        f.Controller.OnFinished += controller =>
        {
            Assert.Same(f.Controller, controller);
            Assert.Equal(MoveType.Finish, controller.MoveState);
            finished++;
        };
        bool wasOffScreenEarly = false;
        bool wasOffScreenLate = false;
        for (int frame = 0; finished == 0; frame++)
        {
            Assert.True(frame < 1000, "the line never finished");
            Assert.True(f.Controller.MoveState == MoveType.Forward, "the line stopped without finishing");
            float x = Drawn(head).X;
            if (x < -ScreenEdge) wasOffScreenEarly = true;
            if (x > ScreenEdge) wasOffScreenLate = true;
            f.Step();
        }

        Assert.Equal(1, finished);
        Assert.True(wasOffScreenEarly, "the head never left the screen before the middle of the route");
        float finishedAt = Drawn(head).X;
        if (hasFinishPoint)
        {
            Assert.True(wasOffScreenLate);
            Assert.True(Vector2.Distance(finishPoint, f.Place(0)) < FinishDistance);
            Assert.True(Vector2.Distance(finishPoint, f.Place(0)) >= FinishDistance - PerFrame(Speed));
        }
        else
        {
            Assert.False(wasOffScreenLate);
            Assert.InRange(finishedAt, OffScreenAt(head), OffScreenAt(head) + PerFrame(Speed));
            Assert.True(Vector2.Distance(finishPoint, f.Place(0)) >= FinishDistance);
        }

        // Finished lines stand and report once.
        float place = f.Place(0).X;
        f.Step(5);
        Assert.Equal(1, finished);
        Assert.Equal(place, f.Place(0).X);
    }

    [Fact]
    public void CompletionConditionsHoldTheFinishBackAndAreAskedInOrderUntilTheFirstRefusal()
    {
        var f = new MoveFixture(Straight(9), forwardSpeed: Speed);
        var head = f.BuildLine(1)[0];
        int firstCalls = 0, secondCalls = 0, finished = 0;
        bool allow = false;
        Func<MoveController, bool> first = controller =>
        {
            Assert.Same(f.Controller, controller);
            firstCalls++;
            return allow;
        };
        Func<MoveController, bool> second = _ =>
        {
            secondCalls++;
            return true;
        };
        f.Controller.CompletionConditions += first;
        f.Controller.CompletionConditions += second;
        f.Controller.CompletionConditions += first;
        f.Controller.OnFinished += _ => finished++;

        // Asked only once the head is at the finish: here, off screen past the middle of the route.
        f.StepUntil(() => firstCalls > 0);
        Assert.InRange(Drawn(head).X, OffScreenAt(head), OffScreenAt(head) + PerFrame(Speed));
        Assert.Equal(1, firstCalls);
        Assert.Equal(0, secondCalls);

        // Held back: asked once a frame, the line runs on, the second is never reached.
        f.Step(3);
        Assert.Equal(4, firstCalls);
        Assert.Equal(0, secondCalls);
        Assert.Equal(MoveType.Forward, f.Controller.MoveState);
        Assert.Equal(0, finished);

        allow = true;
        f.Step();
        Assert.Equal(5, firstCalls);
        Assert.Equal(1, secondCalls);
        Assert.Equal(MoveType.Finish, f.Controller.MoveState);
        Assert.Equal(1, finished);

        f.Step(3);
        Assert.Equal(5, firstCalls);
        Assert.Equal(1, finished);
    }

    [Fact]
    public void ARemovedConditionNoLongerHoldsTheFinishBack()
    {
        var f = new MoveFixture(Straight(9), forwardSpeed: Speed);
        f.BuildLine(1);
        int calls = 0;
        Func<MoveController, bool> refuse = _ =>
        {
            calls++;
            return false;
        };
        f.Controller.CompletionConditions += refuse;
        f.StepUntil(() => calls > 0);
        Assert.Equal(MoveType.Forward, f.Controller.MoveState);

        f.Controller.CompletionConditions -= refuse;
        f.Step();

        Assert.Equal(MoveType.Finish, f.Controller.MoveState);
        Assert.Equal(1, calls);
    }

    [Theory]
    [InlineData(MoveType.Next)]
    [InlineData(MoveType.Rollback)]
    public void LinesBeingUsheredOffOrPushedBackNeverFinish(MoveType state)
    {
        var f = new MoveFixture(Straight(9), forwardSpeed: Speed);
        f.Speed.RollbackSpeed = 10f;
        var head = f.BuildLine(1)[0];
        int finished = 0, asked = 0;
        bool allow = false;
        f.Controller.OnFinished += _ => finished++;
        f.Controller.CompletionConditions += _ =>
        {
            asked++;
            return allow;
        };
        // Held at the finish (off screen past the middle) until the state changes.
        f.StepUntil(() => asked > 0);
        f.Controller.MoveState = state;
        allow = true;
        asked = 0;

        f.Step(3);

        Assert.Equal(0, finished);
        Assert.Equal(0, asked);
        if (state == MoveType.Rollback) Assert.True(Drawn(head).X > OffScreenAt(head) - 1f, "the head should still be off screen");
        else Assert.Equal([head], f.Controller.FinishedCells);
    }
}
