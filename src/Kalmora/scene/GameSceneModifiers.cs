using Kalmora.CellSystem;
using Kalmora.Content;
using Kalmora.EffectSystem;
using Kalmora.LevelSystem;
using Kalmora.ModifySystem;
using Kalmora.ModifySystem.Blocked;
using Kalmora.ModifySystem.Bomb;
using Kalmora.ModifySystem.Chain;
using Kalmora.ModifySystem.Universal;
using Kalmora.Platform;
using Kalmora.PoolSystem;
using Kalmora.SoundSystem;

namespace Kalmora;

/// <summary>The parts of the game scene that the special-cell controllers are wired to.</summary>
internal sealed record GameSceneBoard(
    Canvas Canvas,
    PoolManager Pool,
    CellGenerator CellGenerator,
    CellManager CellManager,
    LevelGenerator LevelGenerator,
    EffectManager EffectManager,
    SoundManager SoundManager,
    CellContent Cells);

/// <summary>
/// Builds the special-cell controllers of the game scene on the systems node, in priority order
/// (the first controller that accepts a level part's modifier takes it, and every cell about to
/// enter is shown to them in this order). The blocked-cell controller clears the rank the next
/// random cell avoids for any cell shown to it, so it comes before the chain controller, which sets
/// that rank for its chained cells.
/// </summary>
internal static class GameSceneModifiers
{
    public static LevelModifierController[] Create(Node systems, GameSceneBoard board)
    {
        ArgumentNullException.ThrowIfNull(systems);
        ArgumentNullException.ThrowIfNull(board);
        var bomb = BombModifierSetup.Add(systems, board.Cells.Bomb, board.CellGenerator, board.CellManager, board.EffectManager, board.SoundManager);
        var chain = ChainModifierSetup.Add(systems, board.Cells.Chain, board.Cells.Palette, board.CellGenerator, board.EffectManager, board.LevelGenerator);
        var blocked = BlockedModifierSetup.AddUntilEvent(systems, board.Cells.Blocked, board.CellGenerator, board.CellManager, board.EffectManager);
        var temporarilyBlocked = BlockedModifierSetup.AddTemporary(systems, board.Cells.Blocked, board.Cells.Palette, board.CellGenerator, board.CellManager);
        var universal = UniversalModifierSetup.Add(systems, board.Cells.Universal, board.CellGenerator, board.CellManager);
        return [bomb, blocked, chain, temporarilyBlocked, universal];
    }

    /// <summary>The first controller of the kind among those built, if any (the HUD reaches the wild cell's controller this way).</summary>
    public static T? Find<T>(LevelModifierController[] controllers) where T : LevelModifierController
    {
        for (int i = 0; i < controllers.Length; i++)
            if (controllers[i] is T found) return found;
        return null;
    }
}
