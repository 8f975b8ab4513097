using Kalmora.CellSystem;
using Kalmora.EffectSystem;
using Kalmora.LevelSystem;
using Kalmora.Platform;
using Kalmora.PoolSystem;
using Kalmora.SoundSystem;

namespace Kalmora.SpecialCells;

/// <summary>The parts of the game scene that the special-cell controllers are wired to.</summary>
public sealed record SpecialCellWiring(
    Canvas Canvas,
    PoolManager Pool,
    CellGenerator CellGenerator,
    CellManager CellManager,
    LevelGenerator LevelGenerator,
    EffectManager EffectManager,
    SoundManager SoundManager,
    CellPalette Palette,
    SpecialLooks Looks);
