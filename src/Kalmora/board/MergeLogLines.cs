using System.Globalization;

namespace Kalmora.CellSystem;

/// <summary>
/// The info lines logged for every merge, made once per distinct set of numbers and kept, so that
/// a game's merges (which repeat the same few values) log without building a string each time.
/// </summary>
internal sealed class MergeLogLines
{
    public const string ManualTemplate = "Manual merge cells with value of {0} and {1}. Added score equals {2}";
    public const string AutoTemplate = "Auto merge {0} cells with value of {1}. Added score equals {2}";

    /// <summary>Distinct lines kept per kind; further ones are made each time (special cells can score anything).</summary>
    public const int MaxKept = 512;

    private readonly Dictionary<(int, int, int), string> manualLines = new();
    private readonly Dictionary<(int, int, int), string> autoLines = new();

    /// <summary>The line of a merge by drag: the values of the target and of the dragged cell, and the score.</summary>
    public string Manual(int mergedValue, int dragValue, int score) => Line(manualLines, ManualTemplate, mergedValue, dragValue, score);

    /// <summary>The line of a combo: how many cells merged, the value of each, and the score.</summary>
    public string Auto(int count, int value, int score) => Line(autoLines, AutoTemplate, count, value, score);

    private static string Line(Dictionary<(int, int, int), string> lines, string template, int a, int b, int c)
    {
        var key = (a, b, c);
        if (lines.TryGetValue(key, out var line)) return line;
        line = string.Format(CultureInfo.InvariantCulture, template, a, b, c);
        if (lines.Count < MaxKept) lines.Add(key, line);
        return line;
    }
}
