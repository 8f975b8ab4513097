using System.Globalization;

namespace Kalmora.Platform;

/// <summary>
/// The texts of numbers written through one template ("+{0}"), each made once and kept, so that a
/// text showing the same numbers again and again (the points of a merge) stops making strings. At
/// most <see cref="Capacity"/> numbers are kept; past that a number's text is made each time it is
/// asked for. One instance may be shared by scenes on different threads.
/// </summary>
public sealed class NumberTexts
{
    public const int DefaultCapacity = 1024;

    private readonly Dictionary<int, string> texts = new();
    private readonly Lock gate = new();

    public NumberTexts(string template, int capacity = DefaultCapacity)
    {
        ArgumentNullException.ThrowIfNull(template);
        ArgumentOutOfRangeException.ThrowIfNegative(capacity);
        Template = template;
        Capacity = capacity;
    }

    public string Template { get; }
    public int Capacity { get; }

    /// <summary>The number written through the template, in the invariant culture.</summary>
    public string Get(int number)
    {
        lock (gate)
        {
            if (texts.TryGetValue(number, out var known)) return known;
            var made = string.Format(CultureInfo.InvariantCulture, Template, number);
            if (texts.Count < Capacity) texts.Add(number, made);
            return made;
        }
    }
}
