using Kalmora.CellSystem;
using Kalmora.ModifySystem;

namespace Kalmora.LevelSystem;

/// <summary>Read-only view of one playable part of a level, as authored by the level designer.</summary>
public interface ILevelSetting
{
    /// <summary>Forward speed of the line at the start of the part, in route units per second.</summary>
    float BaseSpeed { get; }

    /// <summary>Forward speed the line reaches as moves are spent.</summary>
    float MaxSpeed { get; }

    /// <summary>Number of moves over which the speed rises from BaseSpeed to MaxSpeed.</summary>
    int MaxSpeedMoves { get; }

    /// <summary>Moves the player may make in this part; 0 or less means no limit.</summary>
    int MoveLimits { get; }

    /// <summary>Goal of this part; a part without one can never be won.</summary>
    VictoryCondition? VictoryCondition { get; }

    /// <summary>The route prototype cloned for this part.</summary>
    Route Route { get; }

    /// <summary>The line travels the route's points in reverse order.</summary>
    bool InverseMoving { get; }

    /// <summary>The route is mirrored left to right.</summary>
    bool FlipHorizontally { get; }

    /// <summary>The route is mirrored top to bottom.</summary>
    bool FlipVertically { get; }

    /// <summary>Special cells switched on in this part; empty for a part without special cells.</summary>
    IReadOnlyList<LevelModifier> Modifiers { get; }
}
