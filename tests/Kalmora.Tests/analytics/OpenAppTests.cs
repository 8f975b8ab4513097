/*
 * Checks what an app launch sends and stores when it opens. A MemorySettingsStore stands for the
 * device: handing the same store to several Launch objects plays several launches of one
 * installation. The tests read the recorded SDK events and the stored keys afterwards.
 */
using Kalmora.Platform;

namespace Kalmora.Tests.Analytics;

public sealed class OpenAppTests
{
    private static readonly DateTime Day0 = new(2026, 3, 4, 9, 30, 0, DateTimeKind.Utc);

    [Fact]
    public void The_first_launch_opens_the_app_after_half_a_second_of_game_time_and_stores_the_anchor()
    {
        var store = new MemorySettingsStore();
        var launch = new Launch(store, Day0);
        launch.Scene.Clock.TimeScale = 0f;
        // Ten seconds pass with game time stopped, which shows that the delay does not run on
        // frame count or real time.
        launch.Seconds(10f);
        Assert.Empty(launch.Sdk.Events);

        launch.Scene.Clock.TimeScale = 1f;
        // At 1/64 s a frame, 31 frames are 0.484 s and the 32nd reaches 0.5 s.
        launch.Step(31);
        Assert.Empty(launch.Sdk.Events);
        launch.Step(1);

        Assert.Equal(["af_app_opened"], launch.Sdk.Events);
        Assert.Equal(1, store.GetInt("PlaysessionCount"));
        Assert.Equal(0, store.GetInt("AfPlaysession"));
        // The default of -1 tells a stored 0 from a missing key.
        Assert.Equal(0, store.GetInt("TrackedDay", -1));
        Assert.True(store.HasKey("RetentionTracker"));
        Assert.Equal("[attribution] af_app_opened", launch.Log.Lines[0]);
    }

    [Fact]
    public void Launch_milestones_fire_on_launches_two_to_fifteen_and_twenty_and_the_count_goes_on()
    {
        var store = new MemorySettingsStore();
        var sent = new List<string>();

        for (int n = 1; n <= 25; n++)
        {
            var launch = Launch.Opened(store, Day0);
            sent.AddRange(launch.Sdk.Events.Where(e => e.StartsWith("af_playsession_", StringComparison.Ordinal)));
        }

        var expected = new[] { 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 14, 15, 20 }.Select(n => $"af_playsession_{n}");
        Assert.Equal(expected, sent);
        Assert.Equal(25, store.GetInt("PlaysessionCount"));
        // The stored value is a position in the milestone list, not a launch number: launches 2 to
        // 15 and 20 make 15 milestones.
        Assert.Equal(15, store.GetInt("AfPlaysession"));
    }

    [Fact]
    public void Milestone_positions_are_saved_when_they_change()
    {
        var store = new MemorySettingsStore();
        Launch.Opened(store, Day0);

        Assert.True(store.SaveCount >= 2);
    }
}
