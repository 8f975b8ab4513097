/*
 * Checks the ad counters of AttributionStatisticManager, which send an event when a stored count
 * reaches a milestone. A test opens a Launch over a settings store, calls one of the manager's ad
 * methods a number of times, and compares the events sent with the counters left in the store.
 * Rewarded and interstitial results also send a base event with each call; watched ads do not.
 */
using Kalmora.Platform;

namespace Kalmora.Tests.Analytics;

public sealed class AdMilestoneTests
{
    private static readonly DateTime Day0 = new(2026, 3, 4, 9, 30, 0, DateTimeKind.Utc);

    [Fact]
    public void Watched_ads_send_every_milestone_up_to_forty_and_then_the_count_stops()
    {
        var store = new MemorySettingsStore();
        var launch = new Launch(store, Day0);

        for (int i = 0; i < 45; i++) launch.Manager.AdsAllWatched();

        int[] milestones = [1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 15, 17, 20, 25, 30, 35, 40];
        Assert.Equal(milestones.Select(n => $"af_ads_watched_{n}_times"), launch.Sdk.Events);
        Assert.Contains("af_ads_watched_20_times", launch.Sdk.Events);
        Assert.Equal(40, store.GetInt("AfAdsWatchedAllTimes"));
        // This second counter holds the number of milestones sent, 19 as in the list above, while
        // the first stops at the last milestone although 45 ads were watched.
        Assert.Equal(19, store.GetInt("AfAdsWatched1Times"));
    }

    [Fact]
    public void Rewarded_results_send_the_base_event_every_time_and_the_milestones_two_to_ten()
    {
        var store = new MemorySettingsStore();
        var launch = new Launch(store, Day0);

        for (int i = 0; i < 12; i++) launch.Manager.AdsSuccessReward();

        Assert.Equal(12, launch.Sdk.Events.Count(e => e == "ads_success_rv"));
        Assert.Equal(Enumerable.Range(2, 9).Select(n => $"ads_success_rv_{n}"), launch.Sdk.Events.Where(e => e != "ads_success_rv"));
        // The first call sends the base event alone; the second sends the base event and then its
        // milestone.
        Assert.Equal(["ads_success_rv", "ads_success_rv", "ads_success_rv_2"], launch.Sdk.Events.Take(3));
        Assert.Equal(10, store.GetInt("AfAdsSuccessRvCount"));
        Assert.Equal(9, store.GetInt("AfAdsSuccessRv"));
    }

    [Fact]
    public void Interstitial_results_send_the_base_event_and_the_even_milestones_from_four()
    {
        var store = new MemorySettingsStore();
        var launch = new Launch(store, Day0);

        for (int i = 0; i < 18; i++) launch.Manager.AdsSuccessInt();

        Assert.Equal(18, launch.Sdk.Events.Count(e => e == "af_ads_success_int"));
        // Counts 1 to 3 and the odd ones send just the base event. Calls 17 and 18 lie past the
        // last milestone, so the stored count stays at 16.
        Assert.Equal(new[] { 4, 6, 8, 10, 12, 14, 16 }.Select(n => $"af_ads_success_int_{n}"), launch.Sdk.Events.Where(e => e != "af_ads_success_int"));
        Assert.Equal(16, store.GetInt("AfAdsSuccessIntCount"));
    }

    [Fact]
    public void The_counters_carry_over_launches()
    {
        var store = new MemorySettingsStore();
        new Launch(store, Day0).Manager.AdsAllWatched();
        // The new launch has its own recording service with an empty list, so the store is what
        // carries the count from 1 to 2.
        var second = new Launch(store, Day0);

        second.Manager.AdsAllWatched();

        Assert.Equal(["af_ads_watched_2_times"], second.Sdk.Events);
        Assert.Equal(2, store.GetInt("AfAdsWatchedAllTimes"));
    }
}
