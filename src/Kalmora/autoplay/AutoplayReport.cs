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

    public static void Write(string path, IReadOnlyList<AutoplayRecord> records)
    {
        ArgumentNullException.ThrowIfNull(path);
        string full = Path.GetFullPath(path);
        string temporary = full + ".tmp";
        File.WriteAllText(temporary, Format(records));
        File.Move(temporary, full, overwrite: true);
    }
}
