/*
 * Checks the component that keeps level records, daily records and running totals in a settings
 * store. Add calls change the figures, Get, GetDaily and Totals read them back, and reaching the
 * disk takes a Save, which a win performs itself. Tests about restarts or damage open a JSON file
 * in a temporary folder, then open it again through a new store; the others use a memory store and
 * count its saves. Damage may be reported in two places: the store logs entries of the wrong type,
 * the records log impossible values in the scene's log.
 */
using System.Text;
using Kalmora.LevelSystem;
using Kalmora.Platform;
using Kalmora.Tests.Platform;
using Kalmora.Tests.Platform.Settings;

namespace Kalmora.Tests.Levels;

/// <summary>
/// The player's records in the settings file: a level's best figures over its wins, the totals of
/// every game, kept across a restart, with damage told and never dropped in silence.
/// </summary>
public sealed class LevelRecordsTests : IDisposable
{
    private readonly TempFolder folder = new();
    /// <summary>
    /// Shared by the stores a test opens, so an empty list at the end covers the reopened file as
    /// well as the first one.
    /// </summary>
    private readonly RecordingLog storeLog = new();

    public void Dispose() => folder.Dispose();

    private string SettingsPath => folder.File("settings.json");

    /// <summary>
    /// The clock is fixed so that the time stamp in the name of a damaged file's copy can be
    /// predicted.
    /// </summary>
    private JsonSettingsStore OpenStore() => new(SettingsPath, storeLog, () => new DateTime(2026, 1, 2, 3, 4, 5));

    /// <summary>
    /// Assigns the store before Load, which checks the wiring, and hands out the scene's log, where
    /// the records' own warnings arrive.
    /// </summary>
    private static LevelRecords Create(ISettingsStore store, out TestLog log)
    {
        var scene = TestScene.Create(out log);
        var records = scene.CreateNode("records").AddComponent<LevelRecords>();
        records.SettingsStore = store;
        scene.Load();
        return records;
    }

    private static LevelRecords Create(ISettingsStore store) => Create(store, out _);

    [Fact]
    public void A_store_from_before_the_records_loads_with_none_and_keeps_its_keys()
    {
        File.WriteAllText(SettingsPath, """
            { "Level": { "type": "int", "value": 6 }, "MusicVolume": { "type": "float", "value": 0.5 } }
            """);
        var store = OpenStore();
        var records = Create(store);

        Assert.Equal(default, records.Get(0));
        // The player's saved position, 6, says nothing about wins: a level counts as won only
        // through its own record.
        Assert.False(records.Get(5).Won);
        Assert.Equal(default, records.Totals);

        records.AddGame();
        // This win also saves, so the reopened store below reads a file that was really rewritten
        // and can show that the older keys survived.
        records.AddWin(5, 300, 20, 41.5f, 2);
        var reopened = OpenStore();
        Assert.Equal(6, reopened.GetInt("Level"));
        Assert.Equal(0.5f, reopened.GetFloat("MusicVolume"));
        Assert.Empty(storeLog.Warnings);
        Assert.Empty(storeLog.Errors);
    }

    [Fact]
    public void Records_and_totals_survive_a_restart()
    {
        var records = Create(OpenStore());
        records.AddGame();
        // The count is added up and the cell value kept as a maximum: 2 + 1 gives 3 merges, and
        // the later 16 leaves the highest cell at 64.
        records.AddMerges(2, 64);
        records.AddMerges(1, 16);
        records.AddSecondChance();
        records.AddPlayTime(12.25f);
        records.AddWin(3, 420, 17, 61.5f, 3);
        records.AddGame();
        records.AddLoss();
        records.AddPlayTime(5f);
        // The win above saved only what came before it; this call carries the second game's
        // figures to the file.
        records.Save();

        var again = Create(OpenStore());

        Assert.Equal(new LevelRecord(420, 17, 61.5f, 3), again.Get(3));
        Assert.Equal(new PlayTotals(GamesPlayed: 2, GamesWon: 1, GamesLost: 1, Merges: 3, HighestCell: 64, SecondChancesUsed: 1, PlayTime: 17.25f), again.Totals);
        Assert.False(again.Get(2).Won);
    }

    // Each row: a first win, then a second win; the record after both and what the second bettered.
    public static TheoryData<int, int, float, int, LevelRecord, NewBests> SecondWins => new()
    {
        // Worse in every figure: the record stays, nothing new.
        { 100, 30, 90f, 1, new LevelRecord(200, 20, 60f, 2), NewBests.None },
        // Better in every figure.
        { 300, 10, 30f, 3, new LevelRecord(300, 10, 30f, 3), NewBests.Score | NewBests.Moves | NewBests.Time | NewBests.Stars },
        // Only the score is higher; each figure is kept from the game that set it.
        { 250, 25, 70f, 2, new LevelRecord(250, 20, 60f, 2), NewBests.Score },
        // Equal figures are no new best.
        { 200, 20, 60f, 2, new LevelRecord(200, 20, 60f, 2), NewBests.None },
        // Fewer moves and a shorter time with a lower score.
        { 150, 15, 45f, 1, new LevelRecord(200, 15, 45f, 2), NewBests.Moves | NewBests.Time },
    };

    /// <summary>
    /// Both wins go to level 7, the first with score 200, 20 moves, 60 s and 2 stars. Score and
    /// stars improve upwards, moves and time downwards, and only a strict improvement counts.
    /// </summary>
    [Theory]
    [MemberData(nameof(SecondWins))]
    public void A_win_keeps_the_best_of_each_figure_and_says_which_it_bettered(int score, int moves, float seconds, int stars, LevelRecord expected, NewBests bettered)
    {
        var records = Create(new MemorySettingsStore());
        // A first win betters all four figures. Moves and time need care here: an empty record
        // holds 0, which no win could undercut, so 0 has to count as "none yet" and not as the
        // best.
        Assert.Equal(NewBests.Score | NewBests.Moves | NewBests.Time | NewBests.Stars, records.AddWin(7, 200, 20, 60f, 2));

        Assert.Equal(bettered, records.AddWin(7, score, moves, seconds, stars));

        Assert.Equal(expected, records.Get(7));
        // A win adds to the total even when it betters nothing.
        Assert.Equal(2, records.Totals.GamesWon);
    }

    [Fact]
    public void A_win_is_saved_at_once_and_the_figures_of_a_game_wait_for_its_end()
    {
        var store = new MemorySettingsStore();
        var records = Create(store);

        records.AddGame();
        records.AddMerges(3, 4);
        Assert.Equal(0, store.SaveCount);
        // The figure is already in the store although nothing was saved, so a reader of the same
        // store sees it while a crash would lose it.
        Assert.Equal(1, store.GetInt(LevelRecords.GamesPlayedKey));

        records.AddWin(0, 120, 9, 20f, 1);
        Assert.Equal(1, store.SaveCount);
        // Fixes the key format, level index included. Changing these names would orphan the
        // records in players' existing files.
        Assert.Equal(120, store.GetInt("Level.0.BestScore"));
        Assert.Equal(9, store.GetInt("Level.0.FewestMoves"));
        Assert.Equal(20f, store.GetFloat("Level.0.BestTime"));
        Assert.Equal(1, store.GetInt("Level.0.Stars"));
    }

    [Fact]
    public void A_record_of_the_wrong_type_is_told_once_read_as_none_and_kept_in_a_copy_and_in_the_file()
    {
        // Kept as bytes, so that the copy can be compared with the file exactly, layout included.
        var original = Encoding.UTF8.GetBytes("""
            { "Level.2.BestScore": { "type": "string", "value": "lots" },
              "Level.2.Stars": { "type": "int", "value": 2 },
              "Level": { "type": "int", "value": 3 } }
            """);
        File.WriteAllBytes(SettingsPath, original);
        var store = OpenStore();
        var records = Create(store);

        var record = records.Get(2);
        // Read a second time only to show that the warning is not repeated.
        records.Get(2);

        // The figures are read one by one: the damaged score becomes 0 while the 2 stars beside it
        // survive.
        Assert.Equal(new LevelRecord(0, 0, 0f, 2), record);
        var warning = Assert.Single(storeLog.Warnings);
        Assert.Contains("\"Level.2.BestScore\"", warning);
        Assert.Equal(original, File.ReadAllBytes(SettingsPath + ".corrupt-20260102-030405"));

        // Saving other figures keeps the damaged value as it was: only a new best replaces it.
        records.AddGame();
        records.Save();
        Assert.Contains("\"lots\"", File.ReadAllText(SettingsPath));
        Assert.Equal(3, OpenStore().GetInt("Level"));
    }

    /// <summary>
    /// The types are right here but the values are out of range, not a number or infinite. Rows for
    /// level 4 damage its record, the last two the totals.
    /// </summary>
    public static TheoryData<string, string> ImpossibleValues => new()
    {
        { "Level.4.Stars", """{ "type": "int", "value": 7 }""" },
        { "Level.4.BestScore", """{ "type": "int", "value": -5 }""" },
        { "Level.4.BestTime", """{ "type": "float", "value": -1 }""" },
        { "Level.4.BestTime", """{ "type": "float", "value": "NaN" }""" },
        { LevelRecords.GamesWonKey, """{ "type": "int", "value": -1 }""" },
        { LevelRecords.PlayTimeKey, """{ "type": "float", "value": "Infinity" }""" },
    };

    [Theory]
    [MemberData(nameof(ImpossibleValues))]
    public void A_figure_no_game_could_write_is_told_in_one_warning_and_read_as_none(string key, string entry)
    {
        // With two dollar signs only double braces insert a value; the single ones are the JSON's
        // own.
        File.WriteAllText(SettingsPath, $$"""{ "{{key}}": {{entry}} }""");
        var records = Create(OpenStore(), out var log);

        // The record and the totals are both read, because a row may damage either. The file holds
        // one entry, so once that is rejected both must equal their defaults.
        var record = records.Get(4);
        var totals = records.Totals;
        records.Get(4);

        Assert.Equal(default, record);
        Assert.Equal(default, totals);
        // Exactly one line may match, although the record was read twice.
        var warning = Assert.Single(log.Lines, l => l.StartsWith("warning: ", StringComparison.Ordinal));
        Assert.Contains($"\"{key}\"", warning);
    }

    [Fact]
    public void Counts_stop_at_the_largest_number_instead_of_turning_negative()
    {
        var store = new MemorySettingsStore();
        store.SetInt(LevelRecords.MergesKey, int.MaxValue);
        var records = Create(store);

        // A plain int sum would wrap to -2147483641. The highest cell is still updated, so the
        // full counter does not block the rest of the call.
        records.AddMerges(8, 16);

        Assert.Equal(int.MaxValue, records.Totals.Merges);
        Assert.Equal(16, records.Totals.HighestCell);
    }

    [Fact]
    public void A_days_level_keeps_its_own_best_beside_the_levels_records_across_a_restart_and_a_file_of_before_keeps_everything()
    {
        File.WriteAllText(SettingsPath, """
            { "Level": { "type": "int", "value": 6 }, "Level.2.BestScore": { "type": "int", "value": 90 }, "Level.2.Stars": { "type": "int", "value": 1 } }
            """);
        var records = Create(OpenStore());

        Assert.False(records.GetDaily(20261225).Won);
        Assert.Equal(NewBests.Score | NewBests.Moves | NewBests.Time | NewBests.Stars, records.AddDailyWin(20261225, 300, 12, 40f, 2));
        // Against 300 points, 12 moves, 40 s and 2 stars, only the 10 moves are better. The record
        // read back below is therefore a mix of both wins.
        Assert.Equal(NewBests.Moves, records.AddDailyWin(20261225, 250, 10, 50f, 1));
        records.AddDailyWin(20261226, 80, 5, 20f, 3);

        var again = Create(OpenStore());
        Assert.Equal(new LevelRecord(300, 10, 40f, 2), again.GetDaily(20261225));
        Assert.Equal(new LevelRecord(80, 5, 20f, 3), again.GetDaily(20261226));
        // The older file held just a score and stars, so moves and time read as 0, and the daily
        // wins have not touched them.
        Assert.Equal(new LevelRecord(90, 0, 0f, 1), again.Get(2));
        // The same number used as a level index finds nothing, because daily records have their
        // own key prefix.
        Assert.Equal(default, again.Get(20261225));
        // The three daily wins count towards the shared total.
        Assert.Equal(3, again.Totals.GamesWon);
        var reopened = OpenStore();
        Assert.Equal(6, reopened.GetInt("Level"));
        Assert.Equal(300, reopened.GetInt("Daily.20261225.BestScore"));
        Assert.Empty(storeLog.Warnings);
    }
}
