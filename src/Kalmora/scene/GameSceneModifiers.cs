using Kalmora.CellSystem;
using Kalmora.EffectSystem;
using Kalmora.LevelSystem;
using Kalmora.ModifySystem;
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
    SoundManager SoundManager);

/// <summary>
/// Builds the special-cell controllers of the game scene on the systems node, in priority order
/// (the first controller that accepts a level part's modifier takes it).
/// </summary>
internal static class GameSceneModifiers
{
    public static LevelModifierController[] Create(Node systems, GameSceneBoard board)
    {
        ArgumentNullException.ThrowIfNull(systems);
        ArgumentNullException.ThrowIfNull(board);
        return [];
    }
}
