using System.Globalization;
using System.Text;

namespace Kalmora.Autoplay;

/// <summary>
/// The autoplayer's results as a table: one line per game played, tab-separated with a header
/// (level as the screens show it, result, moves, merges, score, game time in seconds, second
/// chance: no, watched, closed early, declined, or expired when its countdown ran out), written
/// whole to a temporary file and moved over the target so a reader never sees half a table.
/// </summary>
public static class AutoplayReport
{
    public const string Header = "level\tresult\tmoves\tmerges\tscore\tseconds\tsecondChance";

    public static string Format(IReadOnlyList<AutoplayRecord> records)
    {
        ArgumentNullException.ThrowIfNull(records);
        var text = new StringBuilder(Header).Append('\n');
        foreach (var r in records)
            text.Append(CultureInfo.InvariantCulture, $"{r.Level + 1}\t{(r.Won ? "won" : "lost")}\t{r.Moves}\t{r.Merges}\t{r.Score}\t{r.GameTime:F1}\t{Words(r.SecondChance)}\n");
        return text.ToString();
    }

    /// <summary>The second chance as the table writes it.</summary>
    public static string Words(SecondChanceUse use) => use switch
    {
        SecondChanceUse.Offered => "expired",
        SecondChanceUse.Watched => "watched",
        SecondChanceUse.Closed => "closed",
        SecondChanceUse.Declined => "declined",
        _ => "no",
    };

    /// <summary>
    /// The records of a table written by Format; a line that is not one of its lines fails with
    /// its line number and what was wrong.
    /// </summary>
    public static IReadOnlyList<AutoplayRecord> Parse(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var lines = text.Split('\n');
        if (lines[0] != Header) throw new FormatException("line 1: not an autoplay table (its header differs)");
        var records = new List<AutoplayRecord>();
        for (int i = 1; i < lines.Length; i++)
        {
            if (lines[i].Length == 0) continue;
            records.Add(ParseLine(lines[i]) ?? throw new FormatException($"line {i + 1}: expected {Header.Replace('\t', ' ')}, got '{lines[i]}'"));
        }
        return records;
    }

    private static AutoplayRecord? ParseLine(string line)
    {
        var f = line.Split('\t');
        if (f.Length != 7) return null;
        var culture = CultureInfo.InvariantCulture;
        if (!int.TryParse(f[0], NumberStyles.None, culture, out int level) || level < 1) return null;
        if (f[1] is not ("won" or "lost")) return null;
        if (!int.TryParse(f[2], NumberStyles.None, culture, out int moves)) return null;
        if (!int.TryParse(f[3], NumberStyles.None, culture, out int merges)) return null;
        if (!int.TryParse(f[4], NumberStyles.AllowLeadingSign, culture, out int score)) return null;
        if (!float.TryParse(f[5], NumberStyles.AllowDecimalPoint, culture, out float seconds)) return null;
        SecondChanceUse? use = f[6] switch
        {
            "no" => SecondChanceUse.None,
            "expired" => SecondChanceUse.Offered,
            "watched" => SecondChanceUse.Watched,
            "closed" => SecondChanceUse.Closed,
            "declined" => SecondChanceUse.Declined,
            _ => null,
        };
        return use == null ? null : new AutoplayRecord(level - 1, f[1] == "won", moves, merges, score, seconds, use.Value);
    }

    public static void Write(string path, IReadOnlyList<AutoplayRecord> records)
    {
        ArgumentNullException.ThrowIfNull(path);
        string full = Path.GetFullPath(path);
        string temporary = full + ".tmp";
        File.WriteAllText(temporary, Format(records));
        File.Move(temporary, full, overwrite: true);
    }
}
