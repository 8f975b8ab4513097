using System.Globalization;
using System.Text;

namespace Kalmora.Autoplay;

/// <summary>
/// The difficulty table: for every level and playing style, the share of games won, the median
/// moves and median seconds of play, and the share of games in which the second chance was
/// offered. Made from the autoplay tables of many seeded games; written as Markdown.
/// </summary>
public static class BalanceTable
{
    /// <summary>One style's results on one level.</summary>
    public readonly record struct Row(int Games, float WinRate, float MedianMoves, float MedianSeconds, float SecondChanceRate);

    /// <summary>The row of one style's games on one level; empty games give a row of zeros.</summary>
    public static Row Summarise(IReadOnlyList<AutoplayRecord> games)
    {
        ArgumentNullException.ThrowIfNull(games);
        if (games.Count == 0) return default;
        int won = 0, offered = 0;
        var moves = new float[games.Count];
        var seconds = new float[games.Count];
        for (int i = 0; i < games.Count; i++)
        {
            if (games[i].Won) won++;
            if (games[i].SecondChance != SecondChanceUse.None) offered++;
            moves[i] = games[i].Moves;
            seconds[i] = games[i].GameTime;
        }
        return new Row(games.Count, (float)won / games.Count, Median(moves), Median(seconds), (float)offered / games.Count);
    }

    /// <summary>The middle value, or the mean of the two middle values; sorts the array.</summary>
    public static float Median(float[] values)
    {
        ArgumentNullException.ThrowIfNull(values);
        if (values.Length == 0) throw new ArgumentException("no values", nameof(values));
        Array.Sort(values);
        int middle = values.Length / 2;
        return values.Length % 2 == 1 ? values[middle] : (values[middle - 1] + values[middle]) / 2f;
    }

    /// <summary>
    /// The table: one line per level (as the screens number them), one group of columns per style
    /// in the order given; levels no style played are left out. Games are keyed by style name.
    /// </summary>
    public static string Format(IReadOnlyList<string> styles, IReadOnlyDictionary<string, IReadOnlyList<AutoplayRecord>> games)
    {
        ArgumentNullException.ThrowIfNull(styles);
        ArgumentNullException.ThrowIfNull(games);
        int levels = 0;
        foreach (var style in styles)
            foreach (var game in games[style])
                levels = Math.Max(levels, game.Level + 1);

        var text = new StringBuilder("| level |");
        foreach (var style in styles) text.Append(CultureInfo.InvariantCulture, $" {style} won | moves | seconds | second chance |");
        text.Append("\n|---:|");
        foreach (var _ in styles) text.Append("---:|---:|---:|---:|");
        text.Append('\n');
        var byLevel = new List<AutoplayRecord>();
        for (int level = 0; level < levels; level++)
        {
            if (!AnyGame(styles, games, level)) continue;
            text.Append(CultureInfo.InvariantCulture, $"| {level + 1} |");
            foreach (var style in styles)
            {
                byLevel.Clear();
                foreach (var game in games[style]) if (game.Level == level) byLevel.Add(game);
                var row = Summarise(byLevel);
                if (row.Games == 0) text.Append(" – | – | – | – |");
                else text.Append(CultureInfo.InvariantCulture, $" {row.WinRate * 100f:F0} % | {row.MedianMoves:0.#} | {row.MedianSeconds:F1} | {row.SecondChanceRate * 100f:F0} % |");
            }
            text.Append('\n');
        }
        return text.ToString();
    }

    private static bool AnyGame(IReadOnlyList<string> styles, IReadOnlyDictionary<string, IReadOnlyList<AutoplayRecord>> games, int level)
    {
        foreach (var style in styles)
            foreach (var game in games[style])
                if (game.Level == level) return true;
        return false;
    }
}
