using System.Globalization;
using Kalmora.Platform;

namespace Kalmora.LevelSystem;

/// <summary>
/// The player's records, kept in the settings store beside the level reached: for every level won
/// its best score, fewest moves, best time and most stars (under "Level.{index}.BestScore" and the
/// like), the best of each day's level ("Daily.{day}.BestScore" and the like, the day written as
/// 20261225), the best of each of the player's own levels ("UserLevel.{index}.BestScore" and the
/// like, apart from the shipped levels'), and the totals of every game ("Stats.GamesPlayed" and the like). A store from before the
/// records simply has none. A value of the wrong type is the store's damage like any key's; a
/// number no game could have written (a negative count, more stars than a level gives) is told in
/// one warning and read as no record, and stays in the file until a game writes that figure again.
/// Figures are written to the store as they change; <see cref="Save"/> (called at the end of every
/// game, and by a win) makes them last.
/// </summary>
public sealed class LevelRecords : Component
{
    public const int MaxStars = 3;

    public const string GamesPlayedKey = "Stats.GamesPlayed";
    public const string GamesWonKey = "Stats.GamesWon";
    public const string GamesLostKey = "Stats.GamesLost";
    public const string MergesKey = "Stats.Merges";
    public const string HighestCellKey = "Stats.HighestCell";
    public const string SecondChancesKey = "Stats.SecondChances";
    public const string PlayTimeKey = "Stats.PlayTime";

    [Authored] private ISettingsStore? settingsStore;

    private readonly Dictionary<int, LevelRecord> levels = new();
    private readonly Dictionary<int, LevelRecord> days = new();
    private readonly Dictionary<int, LevelRecord> packLevels = new();
    private PlayTotals totals;
    private bool totalsRead;

    /// <summary>Where the records are kept; set when the scene is composed.</summary>
    public ISettingsStore? SettingsStore { get => settingsStore; set => settingsStore = value; }

    /// <summary>The key of one figure of a level's record: "Level.{index}.{figure}".</summary>
    public static string LevelKey(int level, string figure) =>
        string.Concat("Level.", level.ToString(CultureInfo.InvariantCulture), ".", figure);

    /// <summary>The key of one figure of a day's level's record: "Daily.{day}.{figure}".</summary>
    public static string DailyKey(int day, string figure) =>
        string.Concat("Daily.", day.ToString(CultureInfo.InvariantCulture), ".", figure);

    /// <summary>The key of one figure of the record of the player's own level: "UserLevel.{index}.{figure}".</summary>
    public static string PackKey(int level, string figure) =>
        string.Concat("UserLevel.", level.ToString(CultureInfo.InvariantCulture), ".", figure);

    /// <summary>The record of a level of the player's own pack (0 is its first); one never won has an empty one.</summary>
    public LevelRecord GetPack(int level)
    {
        if (level < 0) return default;
        if (packLevels.TryGetValue(level, out var record)) return record;
        record = Read(level, PackKey);
        packLevels.Add(level, record);
        return record;
    }

    /// <summary>The record of a level index (0 is the first level); a level never won has an empty one.</summary>
    public LevelRecord Get(int level)
    {
        if (level < 0) return default;
        if (levels.TryGetValue(level, out var record)) return record;
        record = Read(level, LevelKey);
        levels.Add(level, record);
        return record;
    }

    /// <summary>The record of a day's level (the day as 20261225); a day whose level was never won has an empty one.</summary>
    public LevelRecord GetDaily(int day)
    {
        if (day <= 0) return default;
        if (days.TryGetValue(day, out var record)) return record;
        record = Read(day, DailyKey);
        days.Add(day, record);
        return record;
    }

    public PlayTotals Totals
    {
        get
        {
            if (totalsRead) return totals;
            totalsRead = true;
            totals = new PlayTotals(
                ReadCount(GamesPlayedKey, int.MaxValue),
                ReadCount(GamesWonKey, int.MaxValue),
                ReadCount(GamesLostKey, int.MaxValue),
                ReadCount(MergesKey, int.MaxValue),
                ReadCount(HighestCellKey, int.MaxValue),
                ReadCount(SecondChancesKey, int.MaxValue),
                ReadSeconds(PlayTimeKey));
            return totals;
        }
    }

    /// <summary>
    /// A win of a level: its figures go into the level's record where they are better, the win and
    /// its seconds into the totals, and the store is saved. Answers what was bettered.
    /// </summary>
    public NewBests AddWin(int level, int score, int moves, float seconds, int stars)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(level);
        return AddWin(level, LevelKey, Get(level), levels, score, moves, seconds, stars);
    }

    /// <summary>A win of a day's level: as <see cref="AddWin(int, int, int, float, int)"/>, into the day's record.</summary>
    public NewBests AddDailyWin(int day, int score, int moves, float seconds, int stars)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(day);
        return AddWin(day, DailyKey, GetDaily(day), days, score, moves, seconds, stars);
    }

    /// <summary>A win of a level of the player's own pack: as <see cref="AddWin(int, int, int, float, int)"/>, into that level's record.</summary>
    public NewBests AddPackWin(int level, int score, int moves, float seconds, int stars)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(level);
        return AddWin(level, PackKey, GetPack(level), packLevels, score, moves, seconds, stars);
    }

    private NewBests AddWin(int id, Func<int, string, string> key, LevelRecord old, Dictionary<int, LevelRecord> cache,
        int score, int moves, float seconds, int stars)
    {
        score = Math.Max(score, 0);
        moves = Math.Max(moves, 0);
        seconds = float.IsFinite(seconds) ? Math.Max(seconds, 0f) : 0f;
        stars = Math.Clamp(stars, 1, MaxStars);

        var better = NewBests.None;
        if (!old.Won || score > old.BestScore) better |= NewBests.Score;
        if (!old.Won || moves < old.FewestMoves) better |= NewBests.Moves;
        if (!old.Won || seconds < old.BestTime) better |= NewBests.Time;
        if (stars > old.Stars) better |= NewBests.Stars;

        var record = new LevelRecord(
            (better & NewBests.Score) != 0 ? score : old.BestScore,
            (better & NewBests.Moves) != 0 ? moves : old.FewestMoves,
            (better & NewBests.Time) != 0 ? seconds : old.BestTime,
            Math.Max(stars, old.Stars));
        cache[id] = record;
        if ((better & NewBests.Score) != 0) Store.SetInt(key(id, "BestScore"), record.BestScore);
        if ((better & NewBests.Moves) != 0) Store.SetInt(key(id, "FewestMoves"), record.FewestMoves);
        if ((better & NewBests.Time) != 0) Store.SetFloat(key(id, "BestTime"), record.BestTime);
        if ((better & NewBests.Stars) != 0) Store.SetInt(key(id, "Stars"), record.Stars);

        var now = Totals;
        SetTotals(now with { GamesWon = Add(now.GamesWon, 1) });
        Save();
        return better;
    }

    /// <summary>A game begun (the level's play, a retry or the next level).</summary>
    public void AddGame() => SetTotals(Totals with { GamesPlayed = Add(Totals.GamesPlayed, 1) });

    /// <summary>A game lost (the line at the finish, or no moves left).</summary>
    public void AddLoss() => SetTotals(Totals with { GamesLost = Add(Totals.GamesLost, 1) });

    /// <summary>The merges of a game that has ended (by hand and in combos) and the highest cell value it built.</summary>
    public void AddMerges(int count, int highestCell)
    {
        var now = Totals;
        SetTotals(now with { Merges = Add(now.Merges, Math.Max(count, 0)), HighestCell = Math.Max(now.HighestCell, highestCell) });
    }

    /// <summary>A second chance taken: a video watched to its end.</summary>
    public void AddSecondChance() => SetTotals(Totals with { SecondChancesUsed = Add(Totals.SecondChancesUsed, 1) });

    /// <summary>Seconds of play of a game that has ended.</summary>
    public void AddPlayTime(float seconds)
    {
        if (!float.IsFinite(seconds) || seconds <= 0f) return;
        SetTotals(Totals with { PlayTime = Totals.PlayTime + seconds });
    }

    /// <summary>Makes the figures written so far last.</summary>
    public void Save() => Store.Save();

    private void SetTotals(PlayTotals value)
    {
        var old = Totals;
        totals = value;
        if (value.GamesPlayed != old.GamesPlayed) Store.SetInt(GamesPlayedKey, value.GamesPlayed);
        if (value.GamesWon != old.GamesWon) Store.SetInt(GamesWonKey, value.GamesWon);
        if (value.GamesLost != old.GamesLost) Store.SetInt(GamesLostKey, value.GamesLost);
        if (value.Merges != old.Merges) Store.SetInt(MergesKey, value.Merges);
        if (value.HighestCell != old.HighestCell) Store.SetInt(HighestCellKey, value.HighestCell);
        if (value.SecondChancesUsed != old.SecondChancesUsed) Store.SetInt(SecondChancesKey, value.SecondChancesUsed);
        if (value.PlayTime != old.PlayTime) Store.SetFloat(PlayTimeKey, value.PlayTime);
    }

    // Counts saturate rather than wrap round to a negative figure, read back as damage.
    private static int Add(int count, int more) => count > int.MaxValue - more ? int.MaxValue : count + more;

    private LevelRecord Read(int id, Func<int, string, string> key) => new(
        ReadCount(key(id, "BestScore"), int.MaxValue),
        ReadCount(key(id, "FewestMoves"), int.MaxValue),
        ReadSeconds(key(id, "BestTime")),
        ReadCount(key(id, "Stars"), MaxStars));

    private int ReadCount(string key, int max)
    {
        if (!Store.HasKey(key)) return 0;
        int value = Store.GetInt(key, 0);
        if (value >= 0 && value <= max) return value;
        Warn(key, value.ToString(CultureInfo.InvariantCulture));
        return 0;
    }

    private float ReadSeconds(string key)
    {
        if (!Store.HasKey(key)) return 0f;
        float value = Store.GetFloat(key, 0f);
        if (float.IsFinite(value) && value >= 0f) return value;
        Warn(key, value.ToString("R", CultureInfo.InvariantCulture));
        return 0f;
    }

    private void Warn(string key, string value) =>
        Scene?.Log.Warning($"records: \"{key}\" holds {value}, which no game writes; it is read as no record, and is replaced when a game next sets it");

    private ISettingsStore Store =>
        settingsStore ?? throw new InvalidOperationException("The records have no settings store to be kept in.");
}
