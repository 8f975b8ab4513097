using System.Globalization;

// Retention: whole 24-hour days counted from the first launch.
public sealed partial class AttributionStatisticManager
{
    public const int LastDailyRetentionDay = 7;
    public const int FortnightRetentionDay = 14;

    /// <summary>
    /// Counts the whole days since the stored anchor, moves the anchor on by them and sends
    /// "af_retention_d{day}" for days 1 to 7 and 14. The first launch only stores the anchor.
    /// </summary>
    public void TrackRetention()
    {
        var store = Store;
        var now = CurrentUtc();
        if (!store.HasKey(RetentionTrackerKey))
        {
            store.SetString(RetentionTrackerKey, FormatMoment(now));
            store.SetInt(TrackedDayKey, 0);
            store.Save();
            return;
        }
        if (!TryParseMoment(store.GetString(RetentionTrackerKey), out var anchor))
        {
            store.SetString(RetentionTrackerKey, FormatMoment(now));
            store.Save();
            return;
        }

        long hours = (long)Math.Floor((now - anchor).TotalHours);
        if (hours < 24) return;
        int days = (int)Math.Min(hours / 24, int.MaxValue);
        int trackedDay = store.GetInt(TrackedDayKey) + days;
        store.SetInt(TrackedDayKey, trackedDay);
        store.SetString(RetentionTrackerKey, FormatMoment(anchor.AddHours(days * 24.0)));
        store.Save();
        if (trackedDay is >= 1 and <= LastDailyRetentionDay || trackedDay == FortnightRetentionDay) Send(RetentionMessage, trackedDay);
    }

    private DateTime CurrentUtc()
    {
        var now = UtcNow?.Invoke() ?? DateTime.UtcNow;
        return now.Kind == DateTimeKind.Local ? now.ToUniversalTime() : DateTime.SpecifyKind(now, DateTimeKind.Utc);
    }

    // Written in the invariant round-trip form, so a change of the machine's language or date
    // format between two launches cannot misread the anchor (a day and a month swapped).
    internal static string FormatMoment(DateTime utc) => utc.ToString("O", CultureInfo.InvariantCulture);

    // The round-trip form first; a text in the machine's own date format, as older anchors may be
    // stored, is read as UTC.
    internal static bool TryParseMoment(string text, out DateTime utc)
    {
        if (DateTime.TryParseExact(text, "O", CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out utc))
        {
            utc = utc.Kind == DateTimeKind.Local ? utc.ToUniversalTime() : DateTime.SpecifyKind(utc, DateTimeKind.Utc);
            return true;
        }
        if (DateTime.TryParse(text, CultureInfo.CurrentCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out utc))
        {
            utc = DateTime.SpecifyKind(utc, DateTimeKind.Utc);
            return true;
        }
        return false;
    }
}
