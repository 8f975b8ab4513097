using Kalmora.CellSystem;

namespace Kalmora.LevelSystem;

/// <summary>What the board's components read from the level generator: the current part and its announcements.</summary>
public interface ILevelGenerator
{
    /// <summary>The part being played; it keeps its value after the level's routes are removed.</summary>
    ILevelSetting? CurrentLevelSetting { get; }

    /// <summary>The route clone of the current part; empty before the first part and after removal.</summary>
    Route? CurrentRoute { get; }

    /// <summary>A part has become current.</summary>
    event Action<ILevelSetting, Route>? OnLevelGenerated;

    /// <summary>A part's route is about to be destroyed.</summary>
    event Action<ILevelSetting, Route>? OnLevelRemoved;
}
