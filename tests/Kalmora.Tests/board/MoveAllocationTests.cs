using Kalmora.CellSystem;
using static Kalmora.Tests.Board.MoveFixture;

namespace Kalmora.Tests.Board;

public sealed class MoveAllocationTests
{
    /// <summary>
    /// Cells circulate: they enter, run the route (through a bridge, past a finish that a condition
    /// holds back), leave at the end line and are queued at the entry again; every 40 frames a cell
    /// is taken out of the middle of the line and queued again, which opens a hole to close.
    /// </summary>
    [Theory]
    [InlineData(MoveType.Forward)]
    [InlineData(MoveType.Next)]
    public void ARunningLineAllocatesNothingPerFrame(MoveType state)
    {
        var f = new MoveFixture(Straight(9), forwardSpeed: 640f, bridges: (2, 4));
        f.Controller.AutoLayout = true;
        f.Controller.CompletionConditions += HoldBack;
        int entered = 0, left = 0, counterFrames = 0, frame = 0;
        f.Controller.OnActivatedCell += (_, _) => entered++;
        f.Controller.OnDeactivatedCell += (_, _) => left++;
        var recycled = new List<Cell>(16);
        var removed = new List<Cell>(16);
        f.BuildLine(8);
        f.Controller.MoveState = state;

        void Frame()
        {
            f.Controller.UpdateProcessing();
            if (f.Controller.HasCounterMovement) counterFrames++;
            if (++frame % 40 == 0 && f.Controller.Containers.Count > 3)
            {
                f.Controller.RemoveCell(f.Controller.Containers[2].Cell, destroy: true);
                f.Controller.GetRemovedCellsNonAlloc(removed);
            }
            recycled.AddRange(f.Controller.FinishedCells);
            recycled.AddRange(removed);
            f.Controller.FinishedCells.Clear();
            removed.Clear();
            for (int i = 0; i < recycled.Count; i++) f.Controller.AddCell(recycled[i]);
            recycled.Clear();
        }

        for (int i = 0; i < 400; i++)
        {
            f.Scene.Step(MoveFixture.Frame);
            Frame();
        }

        // Each window is 400 frames of the same circulation; the counts are those of the window that did least.
        int fewestEntered = int.MaxValue, fewestLeft = int.MaxValue, fewestCounterFrames = int.MaxValue;
        long allocated = AllocationProbe.Fewest(() =>
        {
            entered = left = counterFrames = 0;
            long bytes = 0;
            for (int i = 0; i < 400; i++)
            {
                f.Scene.Step(MoveFixture.Frame);
                long before = GC.GetAllocatedBytesForCurrentThread();
                Frame();
                bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            }
            (fewestEntered, fewestLeft, fewestCounterFrames) =
                (Math.Min(fewestEntered, entered), Math.Min(fewestLeft, left), Math.Min(fewestCounterFrames, counterFrames));
            return bytes;
        });

        Assert.Equal(0, allocated);
        Assert.Equal(state, f.Controller.MoveState);
        Assert.True(fewestEntered > 20 && fewestLeft > 20, $"{fewestEntered} entered and {fewestLeft} left: the line did not circulate");
        // An ushered line runs faster than holes drift back: its tail closes them by catching up.
        if (state == MoveType.Forward) Assert.True(fewestCounterFrames > 0, "no hole was ever closed");
    }

    private static bool HoldBack(MoveController controller) => false;
}
