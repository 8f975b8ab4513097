/*
 * Checks how AttributionStatisticManager counts days since a stored moment, the anchor, and which
 * day counts send a retention event. Most tests prepare the RetentionTracker and TrackedDay keys,
 * build a Launch at a chosen time and call TrackRetention directly, so no opening event mixes with
 * the result. Another runs whole launches over one store, and the culture tests cover the text
 * form in which the anchor is kept.
 */
using System.Globalization;
using Kalmora.Platform;

namespace Kalmora.Tests.Analytics;

public sealed class RetentionTests
{
    private static readonly DateTime Anchor = new(2026, 3, 4, 9, 30, 0, DateTimeKind.Utc);

    private static MemorySettingsStore StoreAt(int trackedDay)
    {
        var store = new MemorySettingsStore();
        store.SetString("RetentionTracker", AttributionStatisticManager.FormatMoment(Anchor));
        store.SetInt("TrackedDay", trackedDay);
        return store;
    }

    /// <summary>
    /// The anchor moves by whole days and keeps the remainder: 50 hours add 2 days and move it 48
    /// hours, leaving 2 hours towards the next day. An event goes out for the day reached, not for
    /// days jumped over, so 0 to 2 sends d2 without d1. A clock set back before the anchor changes
    /// nothing.
    /// </summary>
    [Theory]
    [InlineData(0, 23.99, 0, 0, null)]
    [InlineData(0, 24, 1, 24, "af_retention_d1")]
    [InlineData(0, 50, 2, 48, "af_retention_d2")]
    [InlineData(2, 30, 3, 24, "af_retention_d3")]
    [InlineData(6, 47, 7, 24, "af_retention_d7")]
    [InlineData(7, 25, 8, 24, null)]
    [InlineData(13, 24, 14, 24, "af_retention_d14")]
    [InlineData(10, 96, 14, 96, "af_retention_d14")]
    [InlineData(14, 24, 15, 24, null)]
    [InlineData(0, -30, 0, 0, null)]
    public void Whole_days_since_the_anchor_add_up_move_the_anchor_and_send_the_retention_days(
        int trackedBefore, double hoursLater, int trackedAfter, int anchorMovedHours, string? expected)
    {
        var store = StoreAt(trackedBefore);
        var launch = new Launch(store, Anchor.AddHours(hoursLater));

        launch.Manager.TrackRetention();

        Assert.Equal(trackedAfter, store.GetInt("TrackedDay"));
        Assert.True(AttributionStatisticManager.TryParseMoment(store.GetString("RetentionTracker"), out var anchor));
        Assert.Equal(Anchor.AddHours(anchorMovedHours), anchor);
        Assert.Equal(expected == null ? [] : [expected], launch.Sdk.Events);
    }

    [Fact]
    public void Launches_on_days_one_and_three_send_day_one_and_day_three_only()
    {
        var store = new MemorySettingsStore();
        var sent = new List<string>();
        // At 25 h one day is counted and the anchor moves to 24 h. At 75 h, 51 hours have passed
        // since then, so two more days bring the count to 3 and the anchor to 72 h. The launches
        // at 2, 26 and 80 h add no whole day.
        foreach (double hours in new[] { 0, 2, 25, 26, 75, 80 })
        {
            var launch = Launch.Opened(store, Anchor.AddHours(hours));
            sent.AddRange(launch.Sdk.Events.Where(e => e.StartsWith("af_retention", StringComparison.Ordinal)));
        }

        Assert.Equal(["af_retention_d1", "af_retention_d3"], sent);
        Assert.Equal(3, store.GetInt("TrackedDay"));
    }

    [Fact]
    public void An_anchor_that_cannot_be_read_is_replaced_by_now_and_the_day_count_stays()
    {
        var store = new MemorySettingsStore();
        store.SetString("RetentionTracker", "not a date");
        store.SetInt("TrackedDay", 4);
        var now = Anchor.AddDays(9);
        var launch = new Launch(store, now);

        launch.Manager.TrackRetention();

        Assert.Equal(4, store.GetInt("TrackedDay"));
        Assert.True(AttributionStatisticManager.TryParseMoment(store.GetString("RetentionTracker"), out var anchor));
        Assert.Equal(now, anchor);
        Assert.Empty(launch.Sdk.Events);
    }

    [Fact]
    public void The_anchor_is_stored_in_a_form_that_reads_back_the_same_whatever_the_machines_date_format()
    {
        var before = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = new CultureInfo("en-US");
            string written = AttributionStatisticManager.FormatMoment(new DateTime(2026, 3, 4, 9, 30, 0, DateTimeKind.Utc));
            CultureInfo.CurrentCulture = new CultureInfo("de-DE");

            Assert.True(AttributionStatisticManager.TryParseMoment(written, out var read));
            Assert.Equal(new DateTime(2026, 3, 4, 9, 30, 0, DateTimeKind.Utc), read);
            // DateTime equality compares ticks and ignores Kind, so Kind needs its own check.
            Assert.Equal(DateTimeKind.Utc, read.Kind);
        }
        finally
        {
            // The culture is ambient state, so it is put back even when an assertion throws.
            CultureInfo.CurrentCulture = before;
        }
    }

    [Fact]
    public void An_anchor_in_the_machines_own_date_format_is_still_read_as_utc()
    {
        var store = new MemorySettingsStore();
        // This general format carries no time zone, so the reader has to supply UTC itself.
        store.SetString("RetentionTracker", Anchor.ToString(CultureInfo.CurrentCulture));
        var launch = new Launch(store, Anchor.AddHours(30));

        launch.Manager.TrackRetention();

        Assert.Equal(1, store.GetInt("TrackedDay"));
        Assert.Equal(["af_retention_d1"], launch.Sdk.Events);
    }
}
