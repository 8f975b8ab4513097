using Kalmora.CellSystem;
using Kalmora.ModifySystem.Blocked;

namespace Kalmora.Tests.Modifiers.Blocking;

public sealed class ModifierCellAllocationTests
{
    /// <summary>
    /// The per-frame work of the blocked and wild cells, and the questions the board asks them on
    /// every drag and spawn, measured on their own between the board's frames, while blocked
    /// cells stand in the line, a frozen cell's ring runs down and a wild cell waits to be used.
    /// </summary>
    [Fact]
    public void The_special_cells_per_frame_work_and_their_answers_to_the_board_allocate_nothing()
    {
        var b = new ModifierBoard(
            new BlockedUntilEventModifier { Probability = 0f },
            new TemporarilyBlockedModifier { StartDelay = 1000f, NormalDelay = 1000f, RandomInterval = 0f, DeactivateTime = 1000f });
        b.PlaceBlocked(3);
        b.PlaceBlocked(9);
        b.F.SetRank(6, 0);
        Assert.True(b.Universal.Create());
        var wild = b.Cells[6];
        Assert.True(b.Temporary.SetBlockCell(b.Info));
        var frozen = b.Temporary.Containers[0].DeactivatedCell;
        var ring = frozen.TimerRing!;
        var manager = b.F.Game.ModifierManager;
        var ordinary = b.Cells[1];
        b.F.Step(30);
        float fill = ring.FillAmount;
        Warm(b, manager, frozen, wild, ordinary);

        long worst = 0;
        for (int frame = 0; frame < 240; frame++)
        {
            b.F.Step();
            long before = GC.GetAllocatedBytesForCurrentThread();
            Warm(b, manager, frozen, wild, ordinary);
            worst = Math.Max(worst, GC.GetAllocatedBytesForCurrentThread() - before);
        }

        Assert.True(ring.FillAmount < fill, "the ring runs down on the measured frames");
        Assert.Equal(0, worst);
    }

    private static void Warm(ModifierBoard b, Kalmora.ModifySystem.ModifierManager manager, BlockedCell frozen, Cell wild, Cell ordinary)
    {
        b.Blocked.UpdateProcessing(b.Info);
        b.Temporary.UpdateProcessing(b.Info);
        b.Universal.UpdateProcessing(b.Info);
        frozen.OnFrame();
        for (int i = 0; i < b.Cells.Count; i++) manager.IsModifiedBlock(b.Cells[i]);
        b.Blocked.TrySpawn(b.Info, out _);
        b.Universal.TrySpawn(b.Info, out _);
        b.Universal.ValidateDragMerge(wild, ordinary);
        b.Universal.ValidateDragMerge(ordinary, wild);
        b.Blocked.TryChangeMergeProcess(b.Info, ordinary, ordinary, out _, out _);
        b.Universal.TryChangeMergeProcess(b.Info, ordinary, ordinary, out _, out _);
    }
}
