using Kalmora.CellSystem;
using static Kalmora.Tests.Board.MoveFixture;

namespace Kalmora.Tests.Board;

public sealed class MoveRollbackTests
{
    [Fact]
    public void APushBackReturnsCellsThroughTheEntryInLineOrderUntilTheHeadIsBelowHalfThePath()
    {
        var f = new MoveFixture(Straight(9));
        f.Speed.RollbackSpeed = 1200f;
        var line = f.BuildLine(8);
        f.StepUntil(() => f.Covered(0) >= 0.75f * 1440f);
        var late = f.NewCell(20);

        var left = new List<Cell>();
        var entered = new List<Cell>();
        // A cell that leaves is hidden by the time the line says so.
        f.Controller.OnDeactivatedCell += (_, cell) =>
        {
            Assert.False(cell.Node.ActiveSelf);
            left.Add(cell);
        };
        f.Controller.OnActivatedCell += (_, cell) => entered.Add(cell);
        f.Controller.MoveState = MoveType.Rollback;
        f.Controller.AddCell(late);
        Assert.Equal([late], f.Controller.WaitingCells);

        float back = PerFrame(1200f);
        int rollbackFrames = 0;
        int leftInPushBack = 0;
        while (f.Controller.MoveState == MoveType.Rollback)
        {
            Assert.True(rollbackFrames < 200, "the push back never ended");
            float progress = f.Controller.DistanceCoveredPercentage();
            float headBefore = f.Covered(0);
            f.Step();
            rollbackFrames++;
            if (f.Controller.MoveState == MoveType.Rollback)
            {
                leftInPushBack = left.Count;
                Assert.True(progress >= MoveController.RollbackPercent);
                Assert.Equal(-back, f.Covered(0) - headBefore, 1e-2f);
            }
            else
            {
                // The switch happens at the start of the frame, so this frame already ran forward.
                Assert.True(progress < MoveController.RollbackPercent);
                Assert.Equal(PerFrame(128f), f.Covered(0) - headBefore, 1e-2f);
            }
        }
        Assert.Equal(MoveType.Forward, f.Controller.MoveState);

        // The tail left first; each cell that left went to the front of the waiting list, so the
        // list holds them in the order they had on the route, ahead of the cell queued meanwhile.
        Assert.NotEmpty(left);
        // Each of them left in the frame it was pushed back onto the entry, not once the line went forward again.
        Assert.Equal(left.Count, leftInPushBack);
        int stayed = line.Count - left.Count;
        Assert.Equal(Enumerable.Range(stayed, left.Count).Reverse().Select(i => line[i]), left);
        var waitingBeforeEntry = left.AsEnumerable().Reverse().Append(late).ToList();
        var reentered = entered.ToList();
        Assert.Equal(waitingBeforeEntry.Skip(reentered.Count), f.Controller.WaitingCells);
        Assert.Equal(waitingBeforeEntry.Take(reentered.Count), reentered);
        Assert.All(left.Except(reentered), cell => Assert.False(cell.Node.ActiveSelf));
        for (int i = 0; i < stayed; i++) Assert.Same(line[i], f.Controller.Containers[i].Cell);

        // Entry resumes: the cells come back in their old order.
        f.StepUntil(() => f.Controller.WaitingCellsIsOver);
        Assert.Equal(line.Append(late), f.Controller.Containers.Select(c => c.Cell));
        for (int i = 0; i + 1 < f.Controller.Containers.Count; i++)
            Assert.Equal(Spacing, System.Numerics.Vector2.Distance(f.Place(i), f.Place(i + 1)), 1e-2f);
    }
}
