using System.Collections.ObjectModel;

namespace Kalmora.LevelSystem;

/// <summary>
/// The ordered level list (index 0 is the first level) and how many of its last entries replay in
/// a cycle once the player has passed the end. Keep 0 &lt;= NumberOfRepeated &lt;= the number of
/// levels: more would point before the start of the list.
/// </summary>
public sealed class LevelDatabase
{
    private readonly int numberOfRepeated;
    private readonly BaseLevelSetting[] levels;

    /// <param name="levels">The level list; it is copied.</param>
    public LevelDatabase(IReadOnlyList<BaseLevelSetting> levels, int numberOfRepeated)
    {
        ArgumentNullException.ThrowIfNull(levels);
        this.levels = [.. levels];
        this.numberOfRepeated = numberOfRepeated;
        Levels = new ReadOnlyCollection<BaseLevelSetting>(this.levels);
    }

    public int NumberOfRepeated => numberOfRepeated;

    public IReadOnlyList<BaseLevelSetting> Levels { get; }

    /// <summary>
    /// The level to play for a level index: the entry itself while the list lasts; past its end the
    /// last NumberOfRepeated entries in a cycle, or the last entry for ever when nothing repeats.
    /// A negative index or an empty list fails with an index-out-of-range error.
    /// </summary>
    public ILevelSettingsContainer GetLevelSetting(int levelNumber)
    {
        int count = levels.Length;
        if (levelNumber < count) return levels[levelNumber];
        if (numberOfRepeated <= 0) return levels[count - 1];
        int offset = (int)Repeat(levelNumber - count, numberOfRepeated);
        return levels[count - numberOfRepeated + offset];
    }

    /// <summary>
    /// The non-negative remainder of value / length, both in single precision; exact (the integer
    /// remainder) for every level index below 2^24.
    /// </summary>
    internal static float Repeat(float value, float length) =>
        Math.Clamp(value - MathF.Floor(value / length) * length, 0f, length);
}
