using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Kalmora.Content;

/// <summary>
/// Writes content files as people write them: one field a line, short lists on one line, numbers
/// as short as they can be while reading back as the very same value.
/// </summary>
public sealed class ContentText
{
    private readonly StringBuilder text = new();
    private readonly List<bool> firstInScope = new();
    private readonly List<bool> inlineScope = new();
    private int depth;

    /// <summary>The file's text so far, ending in a line break once the top object is closed.</summary>
    public override string ToString() => text.ToString();

    /// <summary>Opens an object; an inline one (a goal, a bridge) keeps its fields on one line.</summary>
    public ContentText BeginObject(string? name = null, bool inline = false)
    {
        Open(name);
        text.Append('{');
        Enter(inline);
        return this;
    }

    public ContentText EndObject()
    {
        Leave();
        text.Append('}');
        if (depth == 0) text.Append('\n');
        return this;
    }

    public ContentText BeginList(string? name = null)
    {
        Open(name);
        text.Append('[');
        Enter(false);
        return this;
    }

    public ContentText EndList()
    {
        Leave();
        text.Append(']');
        return this;
    }

    public ContentText Field(string name, float value) => Raw(name, Number(value));

    public ContentText Field(string name, int value) => Raw(name, value.ToString(CultureInfo.InvariantCulture));

    public ContentText Field(string name, bool value) => Raw(name, value ? "true" : "false");

    public ContentText Field(string name, string value) => Raw(name, Quote(value));

    /// <summary>A list of numbers on one line, such as a point [x, y] or a curve key.</summary>
    public ContentText Numbers(string? name, params ReadOnlySpan<float> values)
    {
        var line = new StringBuilder("[");
        for (int i = 0; i < values.Length; i++)
        {
            if (i > 0) line.Append(", ");
            line.Append(Number(values[i]));
        }
        return Raw(name, line.Append(']').ToString());
    }

    /// <summary>
    /// The shortest text that reads back as this float. The readers parse a double and narrow it, so
    /// the short form is kept only when that gives the value back; else the double's exact form.
    /// </summary>
    public static string Number(float value)
    {
        if (!float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "a content number must be finite");
        string shortest = value.ToString("R", CultureInfo.InvariantCulture);
        if ((float)double.Parse(shortest, CultureInfo.InvariantCulture) == value) return shortest;
        return ((double)value).ToString("R", CultureInfo.InvariantCulture);
    }

    public static string Quote(string value) => "\"" + JsonEncodedText.Encode(value).ToString() + "\"";

    private ContentText Raw(string? name, string value)
    {
        Open(name);
        text.Append(value);
        return this;
    }

    private void Open(string? name)
    {
        if (depth > 0)
        {
            bool first = firstInScope[depth - 1];
            firstInScope[depth - 1] = false;
            if (inlineScope[depth - 1]) text.Append(first ? " " : ", ");
            else text.Append(first ? "\n" : ",\n").Append(' ', depth * 2);
        }
        if (name != null) text.Append(Quote(name)).Append(": ");
    }

    private void Enter(bool inline)
    {
        // Inside an inline object everything stays on its line.
        inline |= depth > 0 && inlineScope[depth - 1];
        if (firstInScope.Count == depth)
        {
            firstInScope.Add(true);
            inlineScope.Add(inline);
        }
        else
        {
            firstInScope[depth] = true;
            inlineScope[depth] = inline;
        }
        depth++;
    }

    private void Leave()
    {
        if (depth == 0) throw new InvalidOperationException("nothing is open to close");
        depth--;
        if (firstInScope[depth]) return;
        if (inlineScope[depth]) text.Append(' ');
        else text.Append('\n').Append(' ', depth * 2);
    }
}
