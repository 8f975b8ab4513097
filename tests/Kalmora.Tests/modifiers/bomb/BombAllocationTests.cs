using System.Numerics;
using Kalmora.ModifySystem.Bomb;

namespace Kalmora.Tests.Modifiers.Bombs;

public sealed class BombAllocationTests
{
    [Fact]
    public void Play_with_a_bomb_counting_down_allocates_nothing_per_frame()
    {
        var b = new BombBoard(new BombLevelModifier { Probability = 0f, BombTime = 40f, BombRadius = 2 });
        var bomb = b.Place(6, 2);
        // Warm up: the same drag as measured, held and dropped on nothing, and the bomb's first frames.
        HoldAndDrop(b, 2, 90, measure: null);
        b.F.StepSeconds(1f);

        int measured = 0;
        string firstSeconds = bomb.SecondsField!.Value;
        // Each window is one drag of 90 frames; the fewest bytes of the three windows count.
        long fewest = AllocationProbe.Fewest(() =>
        {
            long round = 0;
            HoldAndDrop(b, 2, 90, bytes =>
            {
                measured++;
                round += bytes;
            });
            return round;
        });

        Assert.Equal(AllocationProbe.Windows * 90, measured);
        Assert.Equal(0, fewest);
        // The seconds changed while measured, and the bomb kept counting.
        Assert.NotEqual(firstSeconds, bomb.SecondsField.Value);
        Assert.Single(b.Controller.BombContainers);
    }

    /// <summary>Presses a cell, carries it away from the line, drops it on nothing and lets a few frames pass, measuring each frame.</summary>
    private static void HoldAndDrop(BombBoard b, int index, int frames, Action<long>? measure)
    {
        var cell = b.Cells[index];
        var start = cell.Node.Position;
        var spot = new Vector3(0f, -350f, 0f);
        for (int frame = 0; frame < frames; frame++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            if (frame == 0) b.F.Press(start);
            else if (frame < 40) b.F.MoveTo(Vector3.Lerp(start, spot, frame / 40f));
            else if (frame == 40) b.F.Release(spot);
            else b.F.Step();
            measure?.Invoke(GC.GetAllocatedBytesForCurrentThread() - before);
        }
    }
}
