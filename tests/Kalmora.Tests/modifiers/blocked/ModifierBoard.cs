using Kalmora.CellSystem;
using Kalmora.LevelSystem;
using Kalmora.ModifySystem;
using Kalmora.ModifySystem.Blocked;
using Kalmora.ModifySystem.Universal;
using Kalmora.Tests.Board;

namespace Kalmora.Tests.Modifiers.Blocking;

/// <summary>
/// The real game scene on a standing line of the test route (ranks 10, 11, 12, ... with no two
/// neighbours equal), with the level part's special-cell assets as given, settled and ready to play.
/// </summary>
internal sealed class ModifierBoard
{
    public ModifierBoard(params LevelModifier[] modifiers) : this(1, modifiers) { }

    public ModifierBoard(int seed, params LevelModifier[] modifiers)
    {
        var part = new SingleLevelSetting
        {
            Route = CellManagerFixture.Zigzag(),
            BaseSpeed = 0f,
            MaxSpeed = 0f,
            MaxSpeedMoves = 10,
            Modifiers = modifiers,
        };
        F = new CellManagerFixture(CellManagerFixture.Levels(part), seed: seed);
        F.QueueBlockers();
        F.Settle();
    }

    public CellManagerFixture F { get; }
    public IReadOnlyList<Cell> Cells => F.Cells;
    public ISystemInfo Info => F.Manager.Info;
    public float Now => F.Scene.Clock.Time;

    public BlockedUntilEventModifierController Blocked => Controller<BlockedUntilEventModifierController>();
    public TemporarilyBlockedModifierController Temporary => Controller<TemporarilyBlockedModifierController>();
    public UniversalModifierController Universal => F.Game.UniversalController;

    /// <summary>Puts a new blocked cell (blocked until a merge next to it) in the place of the line's cell at index.</summary>
    public BlockedCell PlaceBlocked(int index)
    {
        Assert.True(F.Game.ModifierManager.TryCreate<BlockedCell, BlockedCellParameter>(Info, default, out var cell));
        F.Manager.SwapCell(Cells[index], cell);
        return cell;
    }

    public int IndexOf(Cell cell)
    {
        for (int i = 0; i < Cells.Count; i++)
            if (ReferenceEquals(Cells[i], cell)) return i;
        return -1;
    }

    private T Controller<T>() where T : LevelModifierController
    {
        foreach (var controller in F.Game.ModifierManager.Controllers)
            if (controller is T found) return found;
        throw new InvalidOperationException($"the game scene has no {typeof(T).Name}");
    }
}
