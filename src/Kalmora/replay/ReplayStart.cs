using Kalmora.Platform;

namespace Kalmora.Replays;

/// <summary>A stored setting as the game found it when it started: its key and its value (an int, a float or a text).</summary>
public readonly record struct StoredSetting(string Key, object Value);

/// <summary>
/// What a game starts from besides its frames: the build that played it, the seed of the random
/// source, the level asked for on the command line, the ad service's numbers (they decide when a
/// video is ready) and the stored settings (the level reached, the lessons done).
/// </summary>
public sealed record ReplayStart(string Version, int Seed, int? Level, AdsConfiguration Ads, IReadOnlyList<StoredSetting> Settings)
{
    /// <summary>Most settings a replay keeps, and the longest key and text: far above what the game stores.</summary>
    public const int MaxSettings = 1024, MaxKeyLength = 256, MaxTextLength = 4096;

    /// <summary>The day the game was played on, whose daily level the level map offered.</summary>
    public DateOnly Day { get; init; } = LevelSystem.DailyLevel.DefaultDay;

    /// <summary>The game opened with the level editor over the menu (--editor).</summary>
    public bool Editor { get; init; }

    /// <summary>The settings of a store as they are now; empty for a store that cannot list them. Keys in ordinal order.</summary>
    public static IReadOnlyList<StoredSetting> SettingsOf(ISettingsStore store)
    {
        IReadOnlyDictionary<string, object>? entries = store switch
        {
            JsonSettingsStore json => json.Entries,
            MemorySettingsStore memory => memory.Entries,
            _ => null,
        };
        if (entries == null) return [];
        var list = new List<StoredSetting>(entries.Count);
        foreach (var (key, value) in entries) list.Add(new StoredSetting(key, value));
        list.Sort((a, b) => string.CompareOrdinal(a.Key, b.Key));
        return list;
    }

    /// <summary>A store in memory holding these settings, for a game played again: it keeps nothing.</summary>
    public MemorySettingsStore CreateSettings()
    {
        var store = new MemorySettingsStore();
        foreach (var (key, value) in Settings)
        {
            switch (value)
            {
                case int i: store.SetInt(key, i); break;
                case float f: store.SetFloat(key, f); break;
                case string s: store.SetString(key, s); break;
            }
        }
        return store;
    }
}
