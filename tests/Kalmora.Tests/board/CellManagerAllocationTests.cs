using System.Numerics;
using Kalmora.CellSystem;
using Kalmora.Content;
using Kalmora.LevelSystem;

namespace Kalmora.Tests.Board;

public sealed class CellManagerAllocationTests
{
    private static readonly Lazy<Route> sbend = new(() => RouteContent.LoadNamed(CellFixture.ShippedContentDirectory, "sbend"));

    [Fact]
    public void Steady_play_allocates_nothing_per_frame()
    {
        var part = new SingleLevelSetting { Route = sbend.Value, BaseSpeed = 60f, MaxSpeed = 60f, MaxSpeedMoves = 10 };
        var f = new CellManagerFixture(CellManagerFixture.Levels(part), seed: 3);
        f.StepUntil(() => f.Manager.DragController.CanDragProcess, 600);

        // Warm up: merges by drag and their combos fill the pools with parked cells, effects and sounds.
        for (int i = 0; i < 16 && f.DragMerges < 4; i++)
        {
            var cells = f.Cells;
            for (int a = cells.Count - 1; a >= 2; a--)
            {
                if (cells[a].Rank != cells[a - 2].Rank || !cells[a].CanDrag) continue;
                f.Drag(cells[a], cells[a - 2]);
                break;
            }
            f.StepSeconds(0.6f);
            DropOnNothing(f, f.Cells[^2], 10);
        }
        f.StepSeconds(1f);
        Assert.True(f.DragMerges >= 3);

        // Measured: the line moving and cells entering, a gap closing, a drag held across frames and
        // dropped on nothing. Merge frames are left out: a merge is an event, not a frame.
        f.Manager.RemoveCell(f.Cells[3]);
        int measured = 0;
        // Each of the three rounds is a window: its worst frame counts, and the best round is kept.
        long worst = AllocationProbe.Fewest(() =>
        {
            long worstOfRound = 0;
            var cell = f.Cells[^2];
            var start = cell.Node.Position;
            var spot = new Vector3(0f, -300f, 0f);
            for (int frame = 0; frame < 90; frame++)
            {
                int scores = f.Scores.Count;
                long before = GC.GetAllocatedBytesForCurrentThread();
                if (frame == 0) f.Press(start);
                else if (frame < 60) f.MoveTo(Vector3.Lerp(start, spot, frame / 60f));
                else if (frame == 60) f.Release(spot);
                else f.Step();
                long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
                if (f.Scores.Count != scores) continue;
                measured++;
                worstOfRound = Math.Max(worstOfRound, bytes);
            }
            return worstOfRound;
        });

        Assert.True(measured > 200);
        Assert.Equal(0, worst);
    }

    private static void DropOnNothing(CellManagerFixture f, Cell cell, int frames)
    {
        var start = cell.Node.Position;
        f.Press(start);
        for (int i = 1; i <= frames; i++) f.MoveTo(start + new Vector3(0f, -30f * i, 0f));
        f.Release(start + new Vector3(0f, -30f * frames, 0f));
    }
}
