namespace Kalmora.LevelSystem;

/// <summary>
/// A set of levels played beside the shipped list, as its own section of the level map with its own
/// numbering and records (the player's own levels), and the lines of what was left out of it.
/// </summary>
public sealed class LevelPack
{
    public static readonly LevelPack Empty = new(null, []);

    public LevelPack(LevelDatabase? levels, IReadOnlyList<string> faults)
    {
        ArgumentNullException.ThrowIfNull(faults);
        Levels = levels != null && levels.Levels.Count > 0 ? levels : null;
        Faults = faults;
    }

    /// <summary>The pack's levels (index 0 is its level 1), or null when it has none.</summary>
    public LevelDatabase? Levels { get; }

    public int Count => Levels?.Levels.Count ?? 0;

    /// <summary>One line for each file or level left out, in the order they were read.</summary>
    public IReadOnlyList<string> Faults { get; }

    /// <summary>The pack has something to show on the map: levels, or lines about what was left out.</summary>
    public bool HasSection => Count > 0 || Faults.Count > 0;
}
