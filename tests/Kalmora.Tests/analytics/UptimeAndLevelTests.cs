/*
 * Checks the play-time and level milestones of the attribution manager, and its plain events.
 * Progress is kept in the settings store as a position in each milestone list (AfUptime,
 * AfLevelProgress), so tests set that key or reuse a store to begin part way through. Launch
 * advances the game in frames or seconds and records the events sent. Play time itself starts at
 * zero in a new run unless the stored value is loaded explicitly.
 */
using Kalmora.Platform;

namespace Kalmora.Tests.Analytics;

public sealed class UptimeAndLevelTests
{
    private static readonly DateTime Day0 = new(2026, 3, 4, 9, 30, 0, DateTimeKind.Utc);

    [Fact]
    public void Five_minutes_of_running_play_send_uptime_five_and_paused_time_does_not_count()
    {
        var store = new MemorySettingsStore();
        var launch = new Launch(store, Day0);
        launch.Scene.Clock.TimeScale = 0f;
        launch.Seconds(600f);
        Assert.Equal(0f, launch.Manager.InGameTime);

        launch.Scene.Clock.TimeScale = 1f;
        launch.Seconds(299f);
        Assert.DoesNotContain("af_uptime_5", launch.Sdk.Events);
        launch.Seconds(1f);

        Assert.Contains("af_uptime_5", launch.Sdk.Events);
        Assert.Equal(1, store.GetInt("AfUptime"));
        Assert.Equal(launch.Manager.InGameTime, store.GetFloat("AfUptimeTime"));
        // The range allows for float error from adding up many frame times.
        Assert.InRange(store.GetFloat("AfUptimeTime"), 299.9f, 300.1f);
    }

    public static TheoryData<string> Stores => new() { "memory", "json" };

    /// <summary>
    /// Both stores go through the same steps but prove the absence of a save differently: the
    /// memory store by its save counter, the JSON store by the unchanged bytes of its file.
    /// </summary>
    [Theory]
    [MemberData(nameof(Stores))]
    public void Play_time_is_written_to_the_store_every_frame_without_a_save_and_without_allocating(string kind)
    {
        using var folder = new Kalmora.Tests.Platform.Settings.TempFolder();
        ISettingsStore store = kind == "memory"
            ? new MemorySettingsStore()
            : new JsonSettingsStore(folder.File("settings.json"), new Kalmora.Tests.Platform.Settings.RecordingLog());
        var launch = new Launch(store, Day0);
        // Gets the opening of the app and its saves out of the way before anything is measured.
        // The JSON file has to exist by the time it is read below.
        launch.Seconds(2f);
        var written = new List<float>();
        for (int i = 0; i < 3; i++)
        {
            launch.Step();
            // If the key were missing, each read would give -1 and the count of distinct values
            // would be 1 instead of 3.
            written.Add(store.GetFloat("AfUptimeTime", -1f));
        }
        Assert.Equal(3, written.Distinct().Count());
        Assert.Equal(launch.Manager.InGameTime, written[^1]);
        int saves = (store as MemorySettingsStore)?.SaveCount ?? 0;
        byte[]? file = store is JsonSettingsStore json ? File.ReadAllBytes(json.FilePath) : null;

        Assert.Equal(0, AllocationProbe.Fewest(() => launch.Seconds(1f)));
        // Compared with the manager's own time, so the check does not depend on how often the
        // probe ran the action.
        Assert.Equal(launch.Manager.InGameTime, store.GetFloat("AfUptimeTime"));
        // Writing the key is not saving it.
        if (store is MemorySettingsStore memory) Assert.Equal(saves, memory.SaveCount);
        else Assert.Equal(file, File.ReadAllBytes(((JsonSettingsStore)store).FilePath));
    }

    [Fact]
    public void Each_run_counts_from_zero_and_a_milestone_passed_is_not_sent_again()
    {
        var store = new MemorySettingsStore();
        var first = new Launch(store, Day0);
        // 330 s passes the 300 s milestone but not the one at 360 s. The second run lasts as long
        // but already waits for 360 s, so it sends nothing; the third reaches 361 s and sends it.
        first.Seconds(5.5f * 60f);
        var second = new Launch(store, Day0);
        second.Seconds(5.5f * 60f);
        var third = new Launch(store, Day0);
        third.Seconds(6f * 60f + 1f);

        Assert.Contains("af_uptime_5", first.Sdk.Events);
        Assert.DoesNotContain(second.Sdk.Events, e => e.StartsWith("af_uptime", StringComparison.Ordinal));
        Assert.Contains("af_uptime_6", third.Sdk.Events);
        Assert.Equal(2, store.GetInt("AfUptime"));
    }

    [Fact]
    public void After_the_last_milestone_play_time_is_no_longer_counted()
    {
        var store = new MemorySettingsStore();
        // Position 15 lies past the end of the uptime list, so there is no milestone left to count
        // towards.
        store.SetInt("AfUptime", 15);
        var launch = new Launch(store, Day0);

        launch.Seconds(60f);

        Assert.Equal(0f, launch.Manager.InGameTime);
        Assert.False(store.HasKey("AfUptimeTime"));
    }

    [Fact]
    public void Loading_the_stored_play_time_carries_it_into_the_run()
    {
        var store = new MemorySettingsStore();
        // 299 s stored and 1.1 s played cross the 300 s mark, which the run could not reach alone.
        store.SetFloat("AfUptimeTime", 299f);
        var launch = new Launch(store, Day0);

        launch.Manager.LoadInGameTimeAndLvlChecker();
        launch.Seconds(1.1f);

        Assert.Contains("af_uptime_5", launch.Sdk.Events);
    }

    /// <summary>
    /// Level 10 at position 0 sends nothing and leaves the position alone, because level 5 is still
    /// awaited. Level 70 is the milestone at position 9, so at position 10 it is not sent again.
    /// </summary>
    [Theory]
    [InlineData(0, 5, "af_lvl_5", 1)]
    [InlineData(0, 6, null, 0)]
    [InlineData(0, 10, null, 0)]
    [InlineData(1, 10, "af_lvl_10", 2)]
    [InlineData(9, 70, "af_lvl_70", 10)]
    [InlineData(10, 70, null, 10)]
    public void A_level_start_sends_its_milestone_only_when_it_is_the_next_one_exactly(int index, int level, string? expected, int indexAfter)
    {
        var store = new MemorySettingsStore();
        store.SetInt("AfLevelProgress", index);
        var launch = new Launch(store, Day0);

        launch.Manager.LevelProgress(level);

        Assert.Equal(expected == null ? [] : [expected], launch.Sdk.Events);
        Assert.Equal(indexAfter, store.GetInt("AfLevelProgress"));
    }

    [Fact]
    public void Level_complete_and_ad_success_send_their_plain_events()
    {
        var launch = new Launch(new MemorySettingsStore(), Day0);

        launch.Manager.LevelComplete();
        launch.Manager.AdsSuccessComplete();

        Assert.Equal(["level_complete", "af_ads_success"], launch.Sdk.Events);
        // The SDK receives the bare event name; the prefix appears in the log alone.
        Assert.Equal(["[attribution] level_complete", "[attribution] af_ads_success"], launch.Log.Lines);
    }
}
