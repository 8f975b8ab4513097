using System.Globalization;
using Kalmora.LevelSystem;

namespace Kalmora.PanelSystem;

/// <summary>The lines of the statistics card: what each says, and its figure written from the totals.</summary>
public static class StatsLines
{
    public const int GamesPlayed = 0;
    public const int GamesWon = 1;
    public const int GamesLost = 2;
    public const int Merges = 3;
    public const int HighestCell = 4;
    public const int SecondChances = 5;
    public const int PlayTime = 6;

    /// <summary>Shown for the highest cell before any merge has built one.</summary>
    public const string None = "\u2013";

    public static readonly string[] Labels =
    [
        "Games played",
        "Won",
        "Lost",
        "Merges",
        "Highest cell",
        "Second chances used",
        "Play time",
    ];

    /// <summary>The figure of one line.</summary>
    public static string Value(PlayTotals totals, int line) => line switch
    {
        GamesPlayed => Count(totals.GamesPlayed),
        GamesWon => Count(totals.GamesWon),
        GamesLost => Count(totals.GamesLost),
        Merges => Count(totals.Merges),
        HighestCell => totals.HighestCell > 0 ? Count(totals.HighestCell) : None,
        SecondChances => Count(totals.SecondChancesUsed),
        PlayTime => Duration(totals.PlayTime),
        _ => throw new ArgumentOutOfRangeException(nameof(line), line, "There is no such line on the statistics card."),
    };

    /// <summary>Whole seconds shown at most: 999,999 hours, so the figure always fits its line.</summary>
    public const long MostSeconds = 1_000_000L * 3600L - 1L;

    /// <summary>
    /// Seconds of play as a player reads them: "45 s" under a minute, "12 min 05 s" under an hour,
    /// "3 h 07 min" from there on (whole seconds, rounded down; at most <see cref="MostSeconds"/>).
    /// </summary>
    public static string Duration(float seconds)
    {
        long whole = float.IsFinite(seconds) && seconds > 0f ? (long)Math.Min((double)seconds, MostSeconds) : 0L;
        var culture = CultureInfo.InvariantCulture;
        if (whole < 60) return string.Format(culture, "{0} s", whole);
        if (whole < 3600) return string.Format(culture, "{0} min {1:00} s", whole / 60, whole % 60);
        return string.Format(culture, "{0} h {1:00} min", whole / 3600, whole % 3600 / 60);
    }

    private static string Count(int value) => value.ToString("N0", CultureInfo.InvariantCulture);
}
