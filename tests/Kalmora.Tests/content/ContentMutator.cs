/*
 * Turns one content file into a list of damaged copies, each a ContentMutation with its bytes and
 * a description. The constructor parses the file, or takes the twin, into root; Collect then lists
 * the values in it, and these are grouped by shape for Pick. Mutations puts the fixed cases first
 * and lets Make go round the kinds of damage with one seeded Random, while Refusals draws nothing
 * at random. Field damage works on a deep clone of root or splices raw text into its written form,
 * so root, values and shapes stay as built from one call to the next.
 */
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Kalmora.Tests.Content;

/// <summary>
/// Makes damaged versions of one content file from a seed: fields deleted or renamed, values of the
/// wrong type, numbers out of range, odd text, keys given twice, the file cut short, bytes flipped,
/// the file empty or gone. The same file and seed always give the same cases. Damage to the bytes
/// is done to the file as shipped; damage to fields may be done to a lighter twin of it (the same
/// fields, some values made cheap to load), given as a tree.
/// </summary>
internal sealed class ContentMutator
{
    /// <summary>
    /// Marks the place in the written tree where raw text is to go, because a JsonObject cannot
    /// hold a key twice. It must have no character that JSON escapes, or the search for it would
    /// miss, and it must not occur in a content file, since Replace changes all matches.
    /// </summary>
    private const string Mark = "@@kalmora-fuzz-mark@@";

    private static readonly JsonSerializerOptions writeOptions = new()
    {
        WriteIndented = true,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    private static readonly JsonDocumentOptions readOptions = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
    };

    /// <summary>
    /// Complete JSON literals, since Replace parses one to learn its kind. They cover text, number,
    /// true, null, object and list, so a value of whatever kind has one of another kind to draw.
    /// </summary>
    private static readonly string[] wrongTypes = ["\"text\"", "\"12\"", "12", "true", "null", "{}", "[]", "[1, 2]", "{ \"a\": 1 }"];

    /// <summary>
    /// Put into the file as text, so that 1e400 or -0 arrives as written. Several lie just past a
    /// limit: 2147483648 is one above the largest int, -2147483649 one below the smallest, 1e39 is
    /// too large for a float, 1e400 for a double, and 1e-400 underflows to 0. The last four are
    /// quoted, so they are text and not numbers.
    /// </summary>
    private static readonly string[] numbers =
    [
        "-1", "0", "-0", "-0.5", "0.5", "1.5", "2147483647", "2147483648", "-2147483649", "99999", "1000000000",
        "1e39", "-1e39", "1e308", "1e400", "-1e400", "1e-400", "3.4028236e38", "4.9e-324", "0.0000001",
        "\"NaN\"", "\"Infinity\"", "\"-Infinity\"", "\"12\"",
    ];

    private static readonly string[] texts =
    [
        "\"\"", "\" \"", "\"\\ud800\"", "\"\\u0000\"", "\"../../../etc/passwd\"", "\"NONE\"", "\"#\"", "\"#GGGGGG\"",
        "\"#12345\"", "\" 1\"", "\"-1\"", "\"0\"", "\"Score \"", "\"\\ud83d\\ude00\"",
    ];

    private static readonly byte[] syntax = Encoding.ASCII.GetBytes("{}[],:\"\\ 0123456789.-eEtnfalsru/*");

    private readonly string file;
    private readonly byte[] original;
    private readonly bool twinned;
    private readonly JsonNode? root;
    private readonly List<Value> values = [];
    private readonly List<List<Value>> shapes = [];

    public ContentMutator(string file, byte[] original, JsonNode? twin = null)
    {
        this.file = file;
        this.original = original;
        twinned = twin != null;
        try
        {
            root = twin ?? JsonNode.Parse(original, documentOptions: readOptions);
        }
        catch (JsonException)
        {
            root = null; // a shipped file that is not JSON gets raw damage only; the clean load reports it
        }
        if (root != null) Collect(root, "", "", [], null);

        // Grouped by the shape of their path (levels[*].goal.score), so that a field met once in the
        // file is damaged as often as the thousands of route points are.
        var byShape = new Dictionary<string, List<Value>>(StringComparer.Ordinal);
        foreach (var value in values)
        {
            if (!byShape.TryGetValue(value.Shape, out var list)) byShape.Add(value.Shape, list = []);
            list.Add(value);
        }
        // Sorted so that a position drawn by Pick means the same shape on each run; equal seeds
        // giving equal cases rests on this.
        foreach (var shape in byShape.Keys.Order(StringComparer.Ordinal)) shapes.Add(byShape[shape]);
    }

    /// <summary>Count cases: the file as shipped (and its twin), removed, empty, then a seeded mix of the other kinds.</summary>
    public List<ContentMutation> Mutations(int count, int seed)
    {
        // One generator serves the cases in turn, so a draw added or dropped in one case changes
        // those after it.
        var random = new Random(seed);
        var result = new List<ContentMutation>(count) { new(file, 0, MutationKind.Unchanged, null, "the shipped file", original) };
        if (twinned) result.Add(new(file, 1, MutationKind.Unchanged, null, "the lighter twin whose fields are damaged", Utf8(root!.ToJsonString(writeOptions))));
        result.Add(new(file, result.Count, MutationKind.MissingFile, null, "the file is removed", null));
        result.Add(new(file, result.Count, MutationKind.EmptyFile, null, "the file is empty", []));
        int first = result.Count;
        MutationKind[] mixed =
        [
            MutationKind.DeletedField, MutationKind.WrongType, MutationKind.OutOfRangeNumber, MutationKind.OddText,
            MutationKind.DuplicatedKey, MutationKind.Truncated, MutationKind.FlippedBytes,
        ];
        // The index is also the position in the list. Without a twin, case 3 is a DeletedField,
        // case 9 a FlippedBytes, and case 10 starts the round again.
        for (int index = result.Count; index < count; index++)
        {
            var kind = mixed[(index - first) % mixed.Length];
            result.Add(Make(kind, index, random));
        }
        return result;
    }

    /// <summary>
    /// Damage the loader must refuse, numbered from first: a misspelt field planted in one object
    /// of every shape (and every kind, where the objects of a list differ by kind or type), and
    /// every list or object of the top level removed.
    /// </summary>
    public List<ContentMutation> Refusals(int first)
    {
        var result = new List<ContentMutation>();
        if (root == null) return result;
        var planted = new HashSet<string>(StringComparer.Ordinal);
        foreach (var value in values)
        {
            // Add is reached only for objects and is false for a pair seen before, so the first in
            // document order stands for its group: list items of kinds a, b and a give two cases.
            if (value.Node is not JsonObject obj || !planted.Add(value.Shape + "#" + KindName(obj))) continue;
            string name = Misspelt(obj);
            // A fresh clone keeps one fault per file and leaves root whole for the next case. For
            // the root object Steps is empty and Find returns the clone itself.
            var copy = root.DeepClone();
            ((JsonObject)Find(copy, value.Steps)!)[name] = 1;
            string path = value.Path.Length == 0 ? name : value.Path + "." + name;
            result.Add(new(file, first + result.Count, MutationKind.PlantedField, path, $"the unknown field \"{name}\" is added", Utf8(copy.ToJsonString(writeOptions))));
        }
        if (root is JsonObject top)
        {
            foreach (var (name, section) in top)
            {
                if (section is not (JsonObject or JsonArray)) continue;
                var copy = (JsonObject)root.DeepClone();
                copy.Remove(name);
                result.Add(new(file, first + result.Count, MutationKind.MissingSection, name, "the section is removed", Utf8(copy.ToJsonString(writeOptions))));
            }
        }
        return result;
    }

    /// <summary>
    /// The type is asked only when kind is absent or null. A value that is not text gives "", which
    /// groups the object by its shape alone.
    /// </summary>
    private static string KindName(JsonObject obj) =>
        (obj["kind"] ?? obj["type"]) is JsonValue kind && kind.GetValueKind() == JsonValueKind.String ? kind.GetValue<string>() : "";

    /// <summary>A field's name with its last letter doubled, the way a typo makes one ("volumme"), that the object does not have.</summary>
    private static string Misspelt(JsonObject obj)
    {
        // The first name whose typo is free wins: "volume" gives "volumee", but in an object with
        // a and aa the typo of a is taken, so aa gives aaa.
        foreach (var (name, _) in obj)
        {
            string typo = name.Length == 0 ? "x" : name + name[^1];
            if (!obj.ContainsKey(typo)) return typo;
        }
        return "unknownField";
    }

    private ContentMutation Make(MutationKind kind, int index, Random random)
    {
        // Without a tree there are no values to pick, so field damage turns into flipped bytes and
        // the case reports that kind.
        if (root == null && kind is not (MutationKind.Truncated or MutationKind.FlippedBytes)) kind = MutationKind.FlippedBytes;
        switch (kind)
        {
            case MutationKind.Truncated:
                {
                    // Next leaves out its upper bound, so at least one byte is cut and 0 bytes may
                    // remain. For an empty file it gives 0.
                    int length = random.Next(original.Length);
                    return new(file, index, kind, null, $"cut to its first {length} of {original.Length} bytes", original[..length]);
                }
            case MutationKind.FlippedBytes:
                return FlipBytes(index, random);
            case MutationKind.DeletedField:
                return Delete(index, random);
            case MutationKind.OutOfRangeNumber:
                {
                    var target = Pick(random, v => v.Node is JsonValue number && number.GetValueKind() == JsonValueKind.Number);
                    if (target == null) return Replace(MutationKind.WrongType, index, random, wrongTypes);
                    string literal = random.Next(3) == 0 ? Near(target.Value, random) : numbers[random.Next(numbers.Length)];
                    return Replaced(MutationKind.OutOfRangeNumber, index, target.Value, literal);
                }
            case MutationKind.OddText:
                {
                    var target = Pick(random, v => v.Node is JsonValue text && text.GetValueKind() == JsonValueKind.String);
                    if (target == null) return Replace(MutationKind.WrongType, index, random, wrongTypes);
                    string literal = random.Next(4) == 0 ? Twisted(target.Value, random) : texts[random.Next(texts.Length)];
                    return Replaced(MutationKind.OddText, index, target.Value, literal);
                }
            case MutationKind.DuplicatedKey:
                return Duplicate(index, random);
            default:
                return Replace(MutationKind.WrongType, index, random, wrongTypes);
        }
    }

    private ContentMutation FlipBytes(int index, Random random)
    {
        if (original.Length == 0) return new(file, index, MutationKind.FlippedBytes, null, "nothing to flip in an empty file", []);
        // Cloned because original is also the array handed out as case 0 and the source of later
        // cases.
        var bytes = (byte[])original.Clone();
        int flips = 1 + random.Next(4);
        var where = new List<string>();
        for (int i = 0; i < flips; i++)
        {
            int at = random.Next(bytes.Length);
            byte before = bytes[at];
            // Next(255) gives 0 to 254, so the xor value runs from 1 to 255 and that branch
            // changes the byte for certain.
            bytes[at] = random.Next(2) == 0 ? (byte)(before ^ (1 + random.Next(255))) : syntax[random.Next(syntax.Length)];
            where.Add($"byte {at} 0x{before:X2} -> 0x{bytes[at]:X2}");
        }
        return new(file, index, MutationKind.FlippedBytes, null, string.Join(", ", where), bytes);
    }

    private ContentMutation Delete(int index, Random random)
    {
        // Only the root has no parent. Nothing is found when the root is a plain value or an empty
        // object or list.
        var target = Pick(random, v => v.Parent != null);
        if (target == null) return new(file, index, MutationKind.DeletedField, "", "the root is replaced by {}", Utf8("{}"));
        var value = target.Value;
        var copy = root!.DeepClone();
        // Looked up in the clone, because value.Parent belongs to root, which must stay unchanged.
        var parent = Find(copy, value.Steps[..^1]);
        var step = value.Steps[^1];
        string description;
        if (step.Name == null)
        {
            ((JsonArray)parent!).RemoveAt(step.Index);
            description = $"item {step.Index} of the list is removed";
        }
        else if (random.Next(4) == 0)
        {
            var parentObject = (JsonObject)parent!;
            string renamed = random.Next(2) == 0 ? step.Name + "s" : Flip(step.Name);
            var moved = parentObject[step.Name];
            // A JsonNode can have only one parent, so the value is detached before it is set under
            // the new name. If that name is taken, the field there stays and the moved value is
            // dropped.
            parentObject.Remove(step.Name);
            if (!parentObject.ContainsKey(renamed)) parentObject[renamed] = moved;
            description = $"renamed to \"{renamed}\"";
        }
        else
        {
            ((JsonObject)parent!).Remove(step.Name);
            description = "the field is removed";
        }
        return new(file, index, MutationKind.DeletedField, value.Path, description, Utf8(copy.ToJsonString(writeOptions)));
    }

    private ContentMutation Duplicate(int index, Random random)
    {
        var target = Pick(random, v => v.Steps.Length > 0 && v.Steps[^1].Name != null);
        if (target == null) return Replace(MutationKind.WrongType, index, random, wrongTypes);
        var value = target.Value;
        string first = Literal(value.Node);
        string second = random.Next(2) == 0 ? first : random.Next(2) == 0 ? wrongTypes[random.Next(wrongTypes.Length)] : numbers[random.Next(numbers.Length)];
        string name = JsonSerializer.Serialize(value.Steps[^1].Name, writeOptions);
        // The mark stands after the key, so "score": mark turns into "score": 1, "score": 2.
        string text = WithMark(value).Replace($"\"{Mark}\"", $"{first}, {name}: {second}");
        return new(file, index, MutationKind.DuplicatedKey, value.Path, $"given twice: {Shorten(first)} then {Shorten(second)}", Utf8(text));
    }

    private ContentMutation Replace(MutationKind kind, int index, Random random, string[] literals)
    {
        var target = Pick(random, _ => true);
        if (target == null) return new(file, index, kind, "", "the root is replaced by []", Utf8("[]"));
        var value = target.Value;
        var kindBefore = value.Node?.GetValueKind() ?? JsonValueKind.Null;
        string literal;
        // Draws again while the literal has the kind of the old value, so a number is not swapped
        // for a number. The loop ends only if literals holds another kind, as wrongTypes does.
        do literal = literals[random.Next(literals.Length)];
        while (KindOf(literal) == kindBefore);
        return Replaced(kind, index, value, literal);
    }

    private ContentMutation Replaced(MutationKind kind, int index, Value value, string literal) =>
        new(file, index, kind, value.Path, $"{Shorten(Literal(value.Node))} replaced by {Shorten(literal)}", Utf8(WithMark(value).Replace($"\"{Mark}\"", literal)));

    /// <summary>The whole file with the value at this place replaced by a string mark, to put raw text in.</summary>
    private string WithMark(Value value)
    {
        if (value.Steps.Length == 0) return $"\"{Mark}\"";
        var copy = root!.DeepClone();
        var parent = Find(copy, value.Steps[..^1]);
        var step = value.Steps[^1];
        if (step.Name == null) ((JsonArray)parent!)[step.Index] = Mark;
        else ((JsonObject)parent!)[step.Name] = Mark;
        return copy.ToJsonString(writeOptions);
    }

    /// <summary>
    /// Draws a shape first and then a value within it, both with equal chances: a single cellSize
    /// is as likely as a whole list of 5000 points. Shapes without a fitting value do not take
    /// part, and when none is left null comes back before anything is drawn.
    /// </summary>
    private Value? Pick(Random random, Func<Value, bool> fits)
    {
        var candidates = new List<List<Value>>();
        foreach (var shape in shapes)
        {
            var fitting = shape.Where(fits).ToList();
            if (fitting.Count > 0) candidates.Add(fitting);
        }
        if (candidates.Count == 0) return null;
        var group = candidates[random.Next(candidates.Count)];
        return group[random.Next(group.Count)];
    }

    /// <summary>
    /// Adds the node before its children. For levels[3].goal.score the shape is
    /// levels[*].goal.score and the steps are levels, item 3, goal, score. Each child gets a new
    /// steps array, so entries do not share one.
    /// </summary>
    private void Collect(JsonNode? node, string path, string shape, Step[] steps, JsonNode? parent)
    {
        values.Add(new Value(path, shape, steps, node, parent));
        switch (node)
        {
            case JsonObject obj:
                foreach (var (name, child) in obj)
                    Collect(child, path.Length == 0 ? name : path + "." + name, shape.Length == 0 ? name : shape + "." + name, [.. steps, new Step(name, -1)], obj);
                break;
            case JsonArray array:
                for (int i = 0; i < array.Count; i++)
                    Collect(array[i], $"{path}[{i}]", shape + "[*]", [.. steps, new Step(null, i)], array);
                break;
        }
    }

    /// <summary>
    /// Follows steps and not the path text, which a name with a dot or bracket in it would make
    /// ambiguous. The steps must exist in the tree given; with none, node itself is returned.
    /// </summary>
    private static JsonNode? Find(JsonNode node, Step[] steps)
    {
        JsonNode? current = node;
        foreach (var step in steps) current = step.Name == null ? current![step.Index] : current![step.Name];
        return current;
    }

    /// <summary>A number close to the one in the file that may still break it: negated, scaled, made fractional.</summary>
    private static string Near(Value value, Random random)
    {
        double number = double.Parse(value.Node!.ToJsonString(), System.Globalization.CultureInfo.InvariantCulture);
        // For 5 the four ways give -6, 5000, 5.5 and 0.000005. For 0 the last one uses 1e-9, since
        // dividing would leave it 0.
        double changed = random.Next(4) switch
        {
            0 => -number - 1,
            1 => number * 1000,
            2 => number + 0.5,
            _ => number == 0 ? 1e-9 : number / 1e6,
        };
        return changed.ToString("R", System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>The text in the file with its case changed or a character added.</summary>
    private static string Twisted(Value value, Random random)
    {
        string text = value.Node!.GetValue<string>();
        string twisted = random.Next(3) switch
        {
            0 => text.ToUpperInvariant() == text ? text.ToLowerInvariant() : text.ToUpperInvariant(),
            1 => text + "x",
            _ => " " + text,
        };
        return JsonSerializer.Serialize(twisted, writeOptions);
    }

    private static string Flip(string name) => name.Length == 0 ? "x" : char.IsUpper(name[0]) ? char.ToLowerInvariant(name[0]) + name[1..] : char.ToUpperInvariant(name[0]) + name[1..];

    private static JsonValueKind KindOf(string literal)
    {
        using var document = JsonDocument.Parse(literal);
        return document.RootElement.ValueKind;
    }

    private static string Literal(JsonNode? node) => node == null ? "null" : node.ToJsonString(writeOptions);

    /// <summary>
    /// Objects and lists are written indented, so line breaks become spaces to keep a description
    /// on one line. Up to 60 characters stay whole.
    /// </summary>
    private static string Shorten(string text)
    {
        text = text.ReplaceLineEndings(" ");
        return text.Length <= 60 ? text : text[..60] + "…";
    }

    private static byte[] Utf8(string text) => Encoding.UTF8.GetBytes(text);

    /// <summary>
    /// One move down the tree: a Name for a member of an object with Index -1, or a null Name and
    /// the Index of a list item.
    /// </summary>
    private readonly record struct Step(string? Name, int Index);

    /// <summary>
    /// Node and Parent point into root itself, so they are for reading only; changes go to a clone
    /// reached through Steps. Node is null for a JSON null, Parent only for the root.
    /// </summary>
    private readonly record struct Value(string Path, string Shape, Step[] Steps, JsonNode? Node, JsonNode? Parent);
}
