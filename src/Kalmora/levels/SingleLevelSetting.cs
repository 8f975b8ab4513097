using System.Collections.ObjectModel;
using Kalmora.CellSystem;
using Kalmora.ModifySystem;

namespace Kalmora.LevelSystem;

/// <summary>
/// One playable part: a level of its own when it stands in the level list, or one part of a level
/// of several parts. Authored once and never changed while the game runs.
/// </summary>
public sealed class SingleLevelSetting : BaseLevelSetting, ILevelSetting
{
    private IReadOnlyList<LevelModifier> _modifiers = ReadOnlyCollection<LevelModifier>.Empty;
    private IReadOnlyList<ILevelSetting>? _levelSettings;

    public float BaseSpeed { get; init; }
    public float MaxSpeed { get; init; }
    public int MaxSpeedMoves { get; init; }

    /// <summary>Moves allowed in this part; 0 or less means no limit.</summary>
    public int MoveLimits { get; init; }

    public VictoryCondition? VictoryCondition { get; init; }
    public required Route Route { get; init; }
    public bool InverseMoving { get; init; }
    public bool FlipHorizontally { get; init; }
    public bool FlipVertically { get; init; }

    /// <summary>The special-cell assets of this part, copied when set so that the part cannot change afterwards.</summary>
    public IReadOnlyList<LevelModifier> Modifiers
    {
        get => _modifiers;
        init => _modifiers = new ReadOnlyCollection<LevelModifier>([.. value]);
    }

    /// <summary>A one-element list holding this part; made on the first read and kept.</summary>
    public override IReadOnlyList<ILevelSetting> LevelSettings =>
        _levelSettings ??= new ReadOnlyCollection<ILevelSetting>([this]);
}
