using System.Globalization;
using System.Numerics;
using System.Text.Json;

namespace Kalmora.Content;

/// <summary>
/// A value in a content file, with the path that leads to it, so that every read can fail with a
/// message naming the file, the field and what is wrong.
/// </summary>
public readonly struct ContentNode
{
    private readonly JsonElement element;

    internal ContentNode(string file, string path, JsonElement element)
    {
        File = file;
        Path = path;
        this.element = element;
    }

    public string File { get; }
    public string Path { get; }
    public JsonValueKind Kind => element.ValueKind;

    public ContentException Fault(string fault) => new(File, Path, fault);

    // ---- objects ----------------------------------------------------------------------------

    public bool Has(string name) => element.ValueKind == JsonValueKind.Object && element.TryGetProperty(name, out _);

    public ContentNode Required(string name)
    {
        ExpectKind(JsonValueKind.Object, "an object");
        if (!element.TryGetProperty(name, out var child)) throw new ContentException(File, Join(name), "missing field");
        return new ContentNode(File, Join(name), child);
    }

    public bool TryGet(string name, out ContentNode child)
    {
        ExpectKind(JsonValueKind.Object, "an object");
        if (element.TryGetProperty(name, out var value) && value.ValueKind != JsonValueKind.Null)
        {
            child = new ContentNode(File, Join(name), value);
            return true;
        }
        child = default;
        return false;
    }

    public int Int(string name) => Required(name).AsInt();
    public float Float(string name) => Required(name).AsFloat();
    public bool Bool(string name) => Required(name).AsBool();
    public string String(string name) => Required(name).AsString();
    public Vector2 Vector2(string name) => Required(name).AsVector2();

    public int Int(string name, int fallback) => TryGet(name, out var child) ? child.AsInt() : fallback;
    public float Float(string name, float fallback) => TryGet(name, out var child) ? child.AsFloat() : fallback;
    public bool Bool(string name, bool fallback) => TryGet(name, out var child) ? child.AsBool() : fallback;
    public string String(string name, string fallback) => TryGet(name, out var child) ? child.AsString() : fallback;

    /// <summary>The names of the members of an object, in file order.</summary>
    public IEnumerable<string> Names()
    {
        ExpectKind(JsonValueKind.Object, "an object");
        foreach (var property in element.EnumerateObject()) yield return property.Name;
    }

    // ---- arrays -----------------------------------------------------------------------------

    public int Count
    {
        get
        {
            ExpectKind(JsonValueKind.Array, "a list");
            return element.GetArrayLength();
        }
    }

    public ContentNode this[int index] => new(File, $"{Path}[{index}]", Array()[index]);

    public IEnumerable<ContentNode> Items()
    {
        var array = Array();
        int index = 0;
        foreach (var item in array.EnumerateArray())
        {
            yield return new ContentNode(File, $"{Path}[{index}]", item);
            index++;
        }
    }

    /// <summary>The items of a list that must not be empty.</summary>
    public IEnumerable<ContentNode> NonEmptyItems()
    {
        if (Count == 0) throw Fault("must not be empty");
        return Items();
    }

    private JsonElement Array()
    {
        ExpectKind(JsonValueKind.Array, "a list");
        return element;
    }

    // ---- values -----------------------------------------------------------------------------

    public int AsInt()
    {
        if (element.ValueKind != JsonValueKind.Number || !element.TryGetInt32(out int value))
            throw Fault($"must be a whole number, not {Describe()}");
        return value;
    }

    public float AsFloat()
    {
        if (element.ValueKind != JsonValueKind.Number || !element.TryGetDouble(out double value) || double.IsInfinity((float)value))
            throw Fault($"must be a number, not {Describe()}");
        return (float)value;
    }

    public bool AsBool()
    {
        if (element.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
            throw Fault($"must be true or false, not {Describe()}");
        return element.GetBoolean();
    }

    public string AsString()
    {
        if (element.ValueKind != JsonValueKind.String) throw Fault($"must be text, not {Describe()}");
        return element.GetString()!;
    }

    /// <summary>A point written as [x, y].</summary>
    public Vector2 AsVector2()
    {
        if (element.ValueKind != JsonValueKind.Array || element.GetArrayLength() != 2)
            throw Fault($"must be a point [x, y], not {Describe()}");
        return new Vector2(this[0].AsFloat(), this[1].AsFloat());
    }

    /// <summary>
    /// An enumerator by its name exactly as written, e.g. "Score"; the fault lists the names allowed.
    /// A number, a name with spaces round it or a list of names is no name.
    /// </summary>
    public T AsEnum<T>() where T : struct, Enum
    {
        string text = AsString();
        if (System.Array.IndexOf(Enum.GetNames<T>(), text) < 0)
            throw Fault($"unknown value \"{text}\" (expected one of: {string.Join(", ", Enum.GetNames<T>())})");
        return Enum.Parse<T>(text);
    }

    private static readonly System.Buffers.SearchValues<char> HexDigits = System.Buffers.SearchValues.Create("0123456789ABCDEFabcdef");

    /// <summary>A colour written as "#RRGGBB" or "#RRGGBBAA".</summary>
    public Kalmora.Platform.Color AsColor()
    {
        string text = AsString();
        // Hex digits only: the number parser alone would let spaces round them through ("# 12345").
        bool ok = text.Length is 7 or 9 && text[0] == '#' && !text.AsSpan(1).ContainsAnyExcept(HexDigits);
        if (!ok) throw Fault($"must be a colour \"#RRGGBB\" or \"#RRGGBBAA\", not {Describe()}");
        uint rgb = uint.Parse(text.AsSpan(1, 6), NumberStyles.HexNumber, CultureInfo.InvariantCulture);
        float alpha = text.Length == 9 ? uint.Parse(text.AsSpan(7, 2), NumberStyles.HexNumber, CultureInfo.InvariantCulture) / 255f : 1f;
        return Kalmora.Platform.Color.FromRgb(rgb, alpha);
    }

    /// <summary>A number of at least 0.</summary>
    public float AsNonNegativeFloat()
    {
        float value = AsFloat();
        if (value < 0f) throw Fault($"must not be negative, not {Format(value)}");
        return value;
    }

    /// <summary>A number above 0.</summary>
    public float AsPositiveFloat()
    {
        float value = AsFloat();
        if (value <= 0f) throw Fault($"must be above 0, not {Format(value)}");
        return value;
    }

    /// <summary>A whole number of at least min.</summary>
    public int AsIntAtLeast(int min)
    {
        int value = AsInt();
        if (value < min) throw Fault(min == 0 ? $"must not be negative, not {value}" : $"must be at least {min}, not {value}");
        return value;
    }

    /// <summary>
    /// The one field a file may hold beyond those its reader knows, at its top only: the reference
    /// to the schema an editor checks the file with (text, which the game does not follow).
    /// </summary>
    public const string SchemaField = "$schema";

    /// <summary>
    /// Fails unless this is an object whose fields are all among the known ones, so that a misspelt
    /// name is a fault rather than a silent default. Every reader of an object calls it. The top of
    /// a file may also hold "$schema" as text.
    /// </summary>
    public void RejectUnknown(string[] known)
    {
        foreach (var name in Names())
        {
            if (name == SchemaField && Path.Length == 0)
            {
                Required(SchemaField).AsString();
                continue;
            }
            if (System.Array.IndexOf(known, name) < 0)
                throw new ContentException(File, Join(name), $"unknown field (expected one of: {string.Join(", ", known)})");
        }
    }

    public float AsFloatInRange(float min, float max)
    {
        float value = AsFloat();
        if (value < min || value > max) throw Fault($"must be between {Format(min)} and {Format(max)}, not {Format(value)}");
        return value;
    }

    public int AsIntInRange(int min, int max)
    {
        int value = AsInt();
        if (value < min || value > max) throw Fault($"must be between {min} and {max}, not {value}");
        return value;
    }

    private void ExpectKind(JsonValueKind kind, string what)
    {
        if (element.ValueKind != kind) throw Fault($"must be {what}, not {Describe()}");
    }

    private string Join(string name) => Path.Length == 0 ? name : Path + "." + name;

    private string Describe() => element.ValueKind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "a list",
        JsonValueKind.String => $"the text \"{Shorten(element.GetString()!)}\"",
        JsonValueKind.Number => $"the number {element.GetRawText()}",
        JsonValueKind.True or JsonValueKind.False => element.GetRawText(),
        JsonValueKind.Null => "null",
        _ => "nothing",
    };

    private static string Shorten(string text) => text.Length <= 40 ? text : text[..40] + "…";

    private static string Format(float value) => value.ToString(CultureInfo.InvariantCulture);
}
