/*
 * Holds the JSON schemas of the content folder against the loader's own reading of the same files.
 * Check gives the schema's verdict as null or a fault text; LoaderLine, or the outcome of the fuzz
 * run, gives the loader's. Judge compares the two for a damaged case and looks up a disagreement
 * in LoaderOnly or SchemaOnly, and one that no entry matches fails the test. The Differences
 * examples tie those lists to real behaviour, with one small file per entry on which the two sides
 * must part. The schemas are loaded once and shared by the tests and the parallel judging.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Json.Schema;
using Kalmora.Content;
using Kalmora.Tests.Board;
using Kalmora.Tests.Platform.Settings;
using Xunit.Abstractions;

namespace Kalmora.Tests.Content;

/// <summary>
/// The schemas of the content files (content/schema/), checked with a JSON Schema library of its
/// own: every shipped file names its schema and meets it, every schema is a draft 2020-12 schema
/// that describes its fields, and schema and loader agree on the damaged files of the content fuzz
/// cases. Where they cannot agree (what a schema cannot see, such as another file or two fields
/// compared), the difference is listed below with why.
/// </summary>
public sealed class ContentSchemaTests(ITestOutputHelper output)
{
    private static string Shipped => CellFixture.ShippedContentDirectory;
    private static string SchemaFolder => Path.Combine(Shipped, "schema");

    /// <summary>
    /// Lets comments and trailing commas through in content files, so that neither counts as a
    /// fault. The draft check parses the schema files without these options, so those must be
    /// strict JSON.
    /// </summary>
    private static readonly JsonDocumentOptions readOptions = new() { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip };

    /// <summary>
    /// Built at first use and then shared. Lazy runs the factory once even when the parallel
    /// judging asks from several threads, and it remembers an exception, so a schema that cannot be
    /// read fails each test that asks for one.
    /// </summary>
    private static readonly Lazy<Dictionary<string, JsonSchema>> schemas = new(() =>
    {
        var options = new BuildOptions { SchemaRegistry = new SchemaRegistry() };
        // The schemas are built with the same options and so into one registry made here, apart
        // from the library's global one. The keys are bare file names such as route.schema.json.
        return Directory.EnumerateFiles(SchemaFolder, "*.schema.json")
            .ToDictionary(path => Path.GetFileName(path), path => JsonSchema.FromFile(path, options), StringComparer.Ordinal);
    });

    /// <summary>The schema of a content file by its name as messages give it (routes/loop.json uses route.schema.json).</summary>
    private static JsonSchema SchemaOf(string file) =>
        schemas.Value[ContentFuzzTests.IsRoute(file) ? "route.schema.json" : Path.GetFileNameWithoutExtension(file) + ".schema.json"];

    /// <summary>Every JSON file of the content folder outside schema/, by its name as messages give it.</summary>
    private static List<string> ContentFiles() =>
        Directory.EnumerateFiles(Shipped, "*.json", SearchOption.AllDirectories)
            .Select(path => Path.GetRelativePath(Shipped, path).Replace('\\', '/'))
            .Where(file => !file.StartsWith("schema/", StringComparison.Ordinal))
            .Order(StringComparer.Ordinal).ToList();

    /// <summary>What the schema says of a file's bytes: null when they meet the schema, else its first errors. Bytes that are not JSON meet nothing.</summary>
    private static string? Check(JsonSchema schema, byte[] bytes)
    {
        // Read as text the way the game and an editor read it: UTF-8, a bad byte read as the replacement character.
        using var reader = new StreamReader(new MemoryStream(bytes), System.Text.Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        // Decoding first turns a stray byte into U+FFFD within the text, where parsing the raw
        // bytes could reject the file for its encoding alone. The reader also takes off a byte
        // order mark.
        string text = reader.ReadToEnd();
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(text, readOptions);
        }
        catch (JsonException e)
        {
            // Returned as a fault like others and not thrown, so that a file which both sides find
            // unreadable counts as agreement in Judge.
            return "not JSON: " + e.Message;
        }
        using (document)
        {
            EvaluationResults result;
            try
            {
                // The List format puts the results of the subschemas into Details as one flat
                // list, which the filter below relies on.
                result = schema.Evaluate(document.RootElement, new EvaluationOptions { OutputFormat = OutputFormat.List });
            }
            catch (InvalidOperationException e)
            {
                // A \u escape of half a character: a text no reader can take, the library's neither.
                return "holds what is not text: " + e.Message;
            }
            if (result.IsValid) return null;
            // An error under an "if" only says that a condition did not hold, which is no fault of
            // the file, so such results are dropped. Without Details the top result is looked at
            // alone.
            var errors = (result.Details ?? [result]).Where(d => d.Errors is { Count: > 0 } && !d.EvaluationPath.ToString().Contains("/if", StringComparison.Ordinal))
                .SelectMany(d => d.Errors!.Select(e => $"{d.InstanceLocation}: {e.Value}")).Take(3);
            // Should the filter leave nothing, this is an empty text and still not null, so the
            // file counts as refused.
            return string.Join("; ", errors);
        }
    }

    /// <summary>
    /// The folder is searched on each run, so a content file added later is checked with no change
    /// here. Its schema must exist under the name SchemaOf derives, or the lookup throws.
    /// </summary>
    [Fact]
    public void Every_shipped_content_file_names_its_schema_beside_it_and_meets_it()
    {
        var files = ContentFiles();
        // Without these two checks an empty folder would let the loop pass with nothing looked at.
        Assert.Contains(LevelContent.FileName, files);
        Assert.Contains(files, ContentFuzzTests.IsRoute);
        foreach (var file in files)
        {
            var root = JsonNode.Parse(File.ReadAllText(Path.Combine(Shipped, file)), documentOptions: readOptions)!.AsObject();
            // A file without the field gives null, which fails IsType; a value that is not text
            // makes GetValue throw.
            string reference = Assert.IsType<string>(root[ContentNode.SchemaField]?.GetValue<string>());
            // A relative reference, as an editor resolves it: from the file's own folder.
            var target = Path.GetFullPath(Path.Combine(Path.GetDirectoryName(Path.Combine(Shipped, file))!, reference));
            // Rebuilding the path from the bare file name proves that the reference ends directly
            // in the schema folder. From routes/loop.json, for example,
            // ../schema/route.schema.json leads there.
            Assert.Equal(Path.Combine(SchemaFolder, Path.GetFileName(target)), target);
            // The dictionary holds one object per schema file, so being the same object means the
            // file names the very schema that SchemaOf picks for it.
            Assert.Same(SchemaOf(file), schemas.Value[Path.GetFileName(target)]);
            Assert.Null(Check(SchemaOf(file), File.ReadAllBytes(Path.Combine(Shipped, file))));
        }
    }

    /// <summary>
    /// Each file goes through its reader and writer, and the written text is judged, not the
    /// shipped one. The reference has to come out exactly as shipped, because a relative reference
    /// holds only from the folder it was written for.
    /// </summary>
    [Fact]
    public void The_writers_write_every_shipped_route_and_the_level_list_naming_their_schemas_as_shipped_and_meeting_them()
    {
        var routes = LevelContent.AvailableRoutes(Shipped);
        Assert.NotEmpty(routes);
        foreach (var name in routes)
        {
            string file = $"{RouteContent.Folder}/{name}.json";
            string text = RouteContent.Write(RouteContent.ReadSource(ContentFile.Load(Shipped, file)));
            Assert.Equal(ShippedReference(file), JsonNode.Parse(text)![ContentNode.SchemaField]!.GetValue<string>());
            Assert.Null(Check(SchemaOf(file), System.Text.Encoding.UTF8.GetBytes(text)));
        }
        // The names found above are handed in because the level list may only name routes that
        // exist.
        var levels = LevelContent.Read(ContentFile.Load(Shipped, LevelContent.FileName), routes);
        string written = LevelContent.Write(levels);
        Assert.Equal(ShippedReference(LevelContent.FileName), JsonNode.Parse(written)![ContentNode.SchemaField]!.GetValue<string>());
        Assert.Null(Check(SchemaOf(LevelContent.FileName), System.Text.Encoding.UTF8.GetBytes(written)));
    }

    /// <summary>
    /// Throws when the shipped file has no reference, so a test cannot end up comparing with
    /// nothing.
    /// </summary>
    private static string ShippedReference(string file) =>
        JsonNode.Parse(File.ReadAllText(Path.Combine(Shipped, file)), documentOptions: readOptions)![ContentNode.SchemaField]!.GetValue<string>();

    /// <summary>
    /// Saves one route and one level list into a temporary folder, then checks what lies on disk by
    /// following each file's reference from its own place.
    /// </summary>
    [Fact]
    public void Files_saved_in_the_user_folder_name_copies_of_the_schemas_beside_them_and_meet_them()
    {
        using var data = new TempFolder();
        var store = Kalmora.Content.User.UserContent.For(data.Path, Shipped);
        var route = RouteContent.ReadSource(ContentFile.Load(Shipped, "routes/curve.json"));
        store.SaveRoute("my-curve", route);
        // The first part of the first shipped level serves as a complete part; only its route is
        // changed, to the one just saved.
        var part = LevelContent.Read(ContentFile.Load(Shipped, LevelContent.FileName), LevelContent.AvailableRoutes(Shipped)).Levels[0].Parts[0] with { Route = "my-curve" };
        store.SaveLevels([new LevelContent.LevelDefinition(false, [part])]);

        foreach (var file in new[] { "routes/my-curve.json", LevelContent.FileName })
        {
            string path = Path.Combine(store.Folder, file);
            var bytes = File.ReadAllBytes(path);
            // No read options are given here, so a saved file must be strict JSON without comments
            // or trailing commas.
            string reference = JsonNode.Parse(bytes)![ContentNode.SchemaField]!.GetValue<string>();
            // Relative, as in the shipped files: it holds wherever the data folder is.
            Assert.False(Path.IsPathRooted(reference));
            var schema = Path.GetFullPath(Path.Combine(Path.GetDirectoryName(path)!, reference));
            Assert.Equal(Path.Combine(store.Folder, "schema", Path.GetFileName(schema)), schema);
            // Compared byte for byte, so a copy that differs from the shipped schema in anything,
            // even spacing, fails.
            Assert.Equal(File.ReadAllBytes(Path.Combine(SchemaFolder, Path.GetFileName(schema))), File.ReadAllBytes(schema));
            Assert.Null(Check(SchemaOf(file), bytes));
        }
        // Only the schemas of the two kinds of file saved may be there, none for cells, sounds or
        // the rest.
        Assert.Equal(["levels.schema.json", "route.schema.json"], Directory.GetFiles(Path.Combine(store.Folder, "schema")).Select(Path.GetFileName).Order(StringComparer.Ordinal));
    }

    [Fact]
    public void Every_schema_is_a_draft_2020_12_schema_and_describes_every_field_it_knows()
    {
        // The list is complete, so a schema added or removed has to be entered here too. It also
        // keeps the loop below from passing on an empty folder.
        Assert.Equal(["cells.schema.json", "effects.schema.json", "levels.schema.json", "route.schema.json", "scenarios.schema.json", "sounds.schema.json", "stars.schema.json"],
            schemas.Value.Keys.Order(StringComparer.Ordinal));
        foreach (var path in Directory.EnumerateFiles(SchemaFolder, "*.schema.json"))
        {
            using var document = JsonDocument.Parse(File.ReadAllBytes(path));
            // The meta-schema judges the form of a schema only. A missing description is valid
            // under the draft, which is why the fields are walked separately below.
            var result = MetaSchemas.Draft202012.Evaluate(document.RootElement);
            Assert.True(result.IsValid, $"{Path.GetFileName(path)} is not a draft 2020-12 schema");
            Assert.Equal("https://json-schema.org/draft/2020-12/schema", document.RootElement.GetProperty("$schema").GetString());
            var undescribed = new List<string>();
            // The default is an element of kind Undefined. It matters only when a $ref is
            // followed, where GetProperty on it throws.
            var definitions = document.RootElement.TryGetProperty("$defs", out var defs) ? defs : default;
            FindUndescribed(document.RootElement, definitions, "", undescribed);
            Assert.True(undescribed.Count == 0, $"{Path.GetFileName(path)}: fields without a description: {string.Join(", ", undescribed)}");
        }
    }

    /// <summary>A difference between loader and schema that cannot be mended, and why; Matches sees the case and the refusal's line.</summary>
    private sealed record Difference(string Why, Func<ContentMutation, string, bool> Matches);

    /// <summary>The loader's line, for a file of this name ("routes/*" for any route), holds one of the parts.</summary>
    private static Func<ContentMutation, string, bool> Says(string file, params string[] parts) =>
        (mutation, line) => (file == "*" || mutation.File == file || (file == "routes/*" && ContentFuzzTests.IsRoute(mutation.File))) &&
            parts.Any(part => line.Contains(part, StringComparison.Ordinal));

    /// <summary>What the loader refuses and the schema lets through.</summary>
    private static readonly Difference[] LoaderOnly =
    [
        new("a field given twice: a schema sees one of the two values (an editor's own JSON check marks the key)", Says("*", "is given twice; keep one of the two")),
        new("a \\u escape of half a character: valid JSON, but no text; the schema library reads it only where it compares it", Says("*", "broken \\u escape")),
        new("a number above 0 too small for single precision (1e-400, 4.9e-324): a schema compares the written number, the game reads 0", Says("*", "must be above 0, not 0")),
        new("a route the level list names must have its file: another file", Says(LevelContent.FileName, "unknown route")),
        new("maxSpeed at least baseSpeed: two fields compared", Says(LevelContent.FileName, "must not be below baseSpeed")),
        new("numberOfRepeated at most the number of levels: a field against a list's length", Says(LevelContent.FileName, "(the number of levels)")),
        new("threeStars at least twoStars: two fields compared", Says(StarsContent.FileName, "must be at least twoStars")),
        new("the path longer than one cell, and its points after smoothing: computed from several fields", Says("routes/*", "points: has ", "points: make a path", "points: are all the same point")),
        new("a bridge's points inside the route and in order, its anchors in order: fields against each other", Says("routes/*", "must come before end", "must be above anchorMin", "].begin: must be between 0 and", "].end: must be between 0 and")),
        new("contrasts between colours: computed", Says(CellContent.FileName, "contrast")),
        new("one mark per rank: a list's length against another's", Says(CellContent.FileName, "must give one mark per rank")),
        new("the starting bound of ranks within the weights, and not all their weights 0: a field against a list", Says(CellContent.FileName, "generator.defaultMaxAvailableRank: must be between 1 and", "so no starting rank could be drawn")),
        new("each sound type once: items of a list compared", Says(SoundContent.FileName, "is already listed at")),
        new("a [from, to] range in order: two numbers compared", Says("*", "the first number must not be above the second")),
        new("a [min, max] range in order: two numbers compared", Says("*", "with min not above max")),
        new("each effect type once and every type listed: items of a list compared", Says(EffectContent.FileName, "has an entry already", "has no entry for effect type")),
        new("what an effect kind needs in its prototype (an image on its root, a text on a child, particles, an animator with \"Idle\"): another part of the tree", Says(EffectContent.FileName, " effect needs ", " effect's text must be on a child", " effect's animator needs ")),
        new("an animator's state names differ and are named rightly: names compared across the tree", Says(EffectContent.FileName, "no state named", "has a state named")),
        new("a curve's key times increase: numbers compared", Says("*", "key times must increase")),
        new("fullCells below fromCells: two fields compared", Says(EffectContent.FileName, "must be below fromCells")),
        new("tutorial keys differ, requirements name scenarios and lead nowhere back: names compared across the list", Says(ScenarioContent.FileName, "is already the key of", "no scenario has the key", "cannot require itself", "lead back to it")),
        new("a drag hint's target is not the cell dragged: two fields compared", Says(ScenarioContent.FileName, "must differ from dragIndex")),
    ];

    /// <summary>What the schema refuses and the loader takes.</summary>
    private static readonly Difference[] SchemaOnly =
    [
        new("null for a field that may be left out: the game reads it as left out; the schemas offer no null, so an editor never suggests one", (mutation, _) => MeetsWithoutNulls(mutation)),
    ];

    /// <summary>The file meets its schema once every field whose value is null is taken out.</summary>
    private static bool MeetsWithoutNulls(ContentMutation mutation)
    {
        JsonNode? root;
        try
        {
            root = JsonNode.Parse(mutation.Bytes, documentOptions: readOptions);
        }
        catch (JsonException)
        {
            return false;
        }
        // Without a null member the file was refused for some other reason, so this entry must not
        // claim the case. A file that is nothing but null has no fields to take out.
        if (root == null || !RemoveNulls(root)) return false;
        // Taking the nulls out has to mend the file completely: a second fault beside the null
        // leaves the case unexplained.
        return Check(SchemaOf(mutation.File), System.Text.Encoding.UTF8.GetBytes(root.ToJsonString())) == null;
    }

    /// <summary>Takes out every object member whose value is null; true when there was one.</summary>
    private static bool RemoveNulls(JsonNode node)
    {
        // Gathered with |=, which unlike || still evaluates its right side when this is already
        // true, so the walk goes on past the first null.
        bool removed = false;
        if (node is JsonObject obj)
        {
            // Works on a copy of the members, since removing from the object while enumerating it
            // would throw.
            foreach (var (name, value) in obj.ToList())
            {
                if (value == null)
                {
                    obj.Remove(name);
                    removed = true;
                }
                else removed |= RemoveNulls(value);
            }
        }
        else if (node is JsonArray array)
        {
            // A null item stays in its list: it is not a field that may be left out, and removing
            // it would shift the items after it.
            foreach (var item in array)
                if (item != null) removed |= RemoveNulls(item);
        }
        return removed;
    }

    /// <summary>
    /// The outcomes come from a fuzz run that ContentFuzzTests shares, so the loader's answers are
    /// only looked up here and the schema check is the new work.
    /// </summary>
    [Fact]
    public void Schema_and_loader_agree_on_every_damaged_file_of_the_content_fuzz_cases()
    {
        var run = ContentFuzzTests.Shared.Value;
        // AsOrdered keeps the order of the cases despite the parallel work, so the list of
        // problems reads the same on each run.
        var judged = run.Outcomes.AsParallel().AsOrdered().Select(Judge).ToList();
        var unexplained = judged.Where(j => j.Problem != null).Select(j => j.Problem!).ToList();
        foreach (var group in judged.GroupBy(j => j.Verdict).OrderBy(g => g.Key, StringComparer.Ordinal))
            output.WriteLine($"{group.Count(),5}  {group.Key}");
        // At most 400 cases are printed, but the count in front is the full one.
        Assert.True(unexplained.Count == 0, $"{unexplained.Count} cases where schema and loader differ:\n" + string.Join("\n", unexplained.Take(400)));
        // Guards against a hollow pass: if the cases were hardly damaged or mostly skipped, no
        // difference would show up either.
        Assert.True(judged.Count(j => j.Verdict == "both refuse") >= 500, "too few cases refused by both");
        Assert.Contains(judged, j => j.Verdict == "both take");
    }

    /// <summary>
    /// One small file for each listed difference: the loader and the schema part as the list says,
    /// and the entry that explains it is the one meant. Every entry of the lists has its file here,
    /// so none stands for a difference that is not there.
    /// </summary>
    public static TheoryData<string, string, string> Differences => new()
    {
        { StarsContent.FileName, "given twice", """{ "score": { "twoStars": 1, "threeStars": 2 }, "score": { "twoStars": 1, "threeStars": 2 }, "rank": { "twoStars": 1, "threeStars": 2 } }""" },
        { StarsContent.FileName, "half a character", """{ "$schema": "\ud800", "score": { "twoStars": 1, "threeStars": 2 }, "rank": { "twoStars": 1, "threeStars": 2 } }""" },
        { StarsContent.FileName, "too small for single precision", """{ "score": { "twoStars": 1e-400, "threeStars": 2 }, "rank": { "twoStars": 1, "threeStars": 2 } }""" },
        { StarsContent.FileName, "threeStars at least twoStars", """{ "score": { "twoStars": 3, "threeStars": 2 }, "rank": { "twoStars": 1, "threeStars": 2 } }""" },
        { LevelContent.FileName, "must have its file", Edited(LevelContent.FileName, root => root["levels"]![0]!["route"] = "nosuchroute") },
        { LevelContent.FileName, "maxSpeed at least baseSpeed", Edited(LevelContent.FileName, root => root["levels"]![0]!["maxSpeed"] = 1) },
        { LevelContent.FileName, "at most the number of levels", Edited(LevelContent.FileName, root => root["numberOfRepeated"] = 1000) },
        { LevelContent.FileName, "null for a field that may be left out", Edited(LevelContent.FileName, root => root["levels"]![0]!["moveLimits"] = null) },
        { "routes/curve.json", "longer than one cell", Edited("routes/curve.json", root => root["cellSize"] = 100000) },
        { "routes/loop.json", "a bridge's points", Edited("routes/loop.json", root => root["bridges"]![0]!["end"] = root["bridges"]![0]!["begin"]!.GetValue<int>()) },
        { CellContent.FileName, "contrasts", Edited(CellContent.FileName, root => root["ranks"]![0] = "#777777") },
        { CellContent.FileName, "one mark per rank", Edited(CellContent.FileName, root => root["marks"]!.AsArray().RemoveAt(0)) },
        { CellContent.FileName, "starting bound", Edited(CellContent.FileName, root => root["generator"]!["defaultMaxAvailableRank"] = 100) },
        { SoundContent.FileName, "each sound type once", Edited(SoundContent.FileName, root => root["sounds"]!.AsArray().Add(root["sounds"]![1]!.DeepClone())) },
        { SoundContent.FileName, "[from, to] range in order", Edited(SoundContent.FileName, root => root["danger"]!["volume"] = new JsonArray(0.9, 0.1)) },
        { EffectContent.FileName, "[min, max] range in order", Edited(EffectContent.FileName, root => root["effects"]![1]!["prototype"]!["children"]![0]!["particles"]!["size"] = new JsonArray(80, 44)) },
        { EffectContent.FileName, "each effect type once", Edited(EffectContent.FileName, root => root["effects"]!.AsArray().Add(root["effects"]![0]!.DeepClone())) },
        { EffectContent.FileName, "what an effect kind needs", Edited(EffectContent.FileName, root => root["effects"]![0]!["prototype"]!.AsObject().Remove("children")) },
        { EffectContent.FileName, "state names", Edited(EffectContent.FileName, root => root["effects"]![7]!["prototype"]!["animator"]!["default"] = "Nowhere") },
        { EffectContent.FileName, "key times increase", Edited(EffectContent.FileName, root => root["effects"]![4]!["prototype"]!["effect"]!["curve"] = new JsonArray(new JsonArray(0, 0), new JsonArray(0, 1))) },
        { EffectContent.FileName, "fullCells below fromCells", Edited(EffectContent.FileName, root => root["danger"]!["fullCells"] = 100) },
        { ScenarioContent.FileName, "tutorial keys differ", Edited(ScenarioContent.FileName, root => root["scenarios"]![1]!["tutorialKey"] = root["scenarios"]![0]!["tutorialKey"]!.GetValue<string>()) },
        { ScenarioContent.FileName, "not the cell dragged", Edited(ScenarioContent.FileName, root => root["scenarios"]![0]!["steps"]![1]!["targetIndex"] = root["scenarios"]![0]!["steps"]![1]!["dragIndex"]!.GetValue<int>()) },
    };

    /// <summary>
    /// Parses the shipped file anew on each call, so one example's edit does not reach another. The
    /// edits go by position, such as the animator in effects[7], and need adjusting when entries of
    /// the shipped files move.
    /// </summary>
    private static string Edited(string file, Action<JsonNode> edit)
    {
        var root = JsonNode.Parse(File.ReadAllText(Path.Combine(Shipped, file)), documentOptions: readOptions)!;
        edit(root);
        return root.ToJsonString();
    }

    /// <summary>The loader's line for one file read alone (a level list amid the shipped routes), or null when it takes it.</summary>
    private static string? LoaderLine(string file, string text)
    {
        // Parsing stands inside the try because it can refuse the text itself, before a reader
        // sees the tree.
        try
        {
            var root = ContentFile.Parse(file, text);
            // The reader gets its file alone, so a check between files shows only for the level
            // list, which is given the names of the shipped routes.
            switch (file)
            {
                case LevelContent.FileName: LevelContent.Read(root, LevelContent.AvailableRoutes(Shipped)); break;
                case StarsContent.FileName: StarsContent.Read(root); break;
                case CellContent.FileName: CellContent.Read(root); break;
                case SoundContent.FileName: SoundContent.Read(root); break;
                case EffectContent.FileName: EffectContent.Read(root); break;
                case ScenarioContent.FileName: ScenarioContent.Read(root); break;
                // A name not listed above is read as a route, so a new kind of content file needs
                // its own case before this line.
                default: RouteContent.Read(root); break;
            }
            return null;
        }
        catch (ContentException e)
        {
            return e.Message;
        }
    }

    /// <summary>
    /// Runs both sides on one example. Exactly one of them must refuse it, and the first entry that
    /// matches must be the one whose Why holds the words given in the row.
    /// </summary>
    [Theory]
    [MemberData(nameof(Differences))]
    public void Each_listed_difference_is_one_loader_and_schema_really_have(string file, string why, string text)
    {
        // The entries of both lists look only at a case's file name and bytes and at the text of
        // the refusal, so its kind, index and path have no effect here.
        var mutation = new ContentMutation(file, 0, MutationKind.WrongType, null, why, System.Text.Encoding.UTF8.GetBytes(text));
        string? line = LoaderLine(file, text);
        string? fault = Check(SchemaOf(file), mutation.Bytes!);
        if (line != null)
        {
            // The loader has refused, so a schema that refuses too would mean there is no
            // difference to list.
            Assert.Null(fault);
            // First goes in list order, as Judge does, and throws when nothing matches. If an
            // earlier entry's phrases also fit the line, that entry wins and its Why lacks the
            // expected words.
            Assert.Contains(why, LoaderOnly.First(d => d.Matches(mutation, line)).Why, StringComparison.Ordinal);
        }
        else
        {
            // Here the loader has taken the file, so the schema must be the one to refuse.
            Assert.NotNull(fault);
            Assert.Contains(why, SchemaOnly.First(d => d.Matches(mutation, fault)).Why, StringComparison.Ordinal);
        }
    }

    /// <summary>
    /// Together with the theory above this ties lists and examples both ways: an entry without an
    /// example fails here, and an example whose entry is gone fails there.
    /// </summary>
    [Fact]
    public void Every_listed_difference_has_its_file_among_the_examples()
    {
        var examples = Differences.Select(row => (string)row[1]).ToList();
        // A row's words must fit one entry only. If two rows both said "range in order", the
        // [from, to] and the [min, max] entry would each count two examples and fail.
        foreach (var difference in LoaderOnly.Concat(SchemaOnly))
            Assert.True(examples.Count(why => difference.Why.Contains(why, StringComparison.Ordinal)) == 1, $"no single example for \"{difference.Why}\"");
    }

    /// <summary>
    /// Problem is set only for a difference that no entry explains; Verdict is the heading a case
    /// is counted under. The early returns leave out cases where comparing with this file's schema
    /// would tell nothing.
    /// </summary>
    private static (string Verdict, string? Problem) Judge(ContentFuzzTests.Outcome outcome)
    {
        var mutation = outcome.Case;
        if (mutation.Bytes == null) return ("the file removed: nothing to check", null);
        // A ContentException is an ordinary refusal. Another exception is a failure of the loader
        // and says nothing about whether the file should be taken.
        if (outcome.Error is not (null or ContentException)) return ("the loader failed (the fuzz test reports it)", null);
        var refusal = outcome.Error as ContentException;
        // The loader can answer damage in one file by refusing another, which the schema of the
        // damaged file cannot see.
        if (refusal != null && refusal.File != mutation.File) return ("another file refused", null);
        string? fault = Check(SchemaOf(mutation.File), mutation.Bytes);
        // Refusing is enough to agree; the two may name different faults, and the texts are not
        // compared.
        if (refusal != null && fault != null) return ("both refuse", null);
        if (refusal == null && fault == null) return ("both take", null);
        if (refusal != null)
        {
            // The entries search this message for fixed phrases, so rewording a loader message can
            // turn a known difference into an unexplained one.
            var known = LoaderOnly.FirstOrDefault(d => d.Matches(mutation, refusal.Message));
            return known != null ? ("loader only: " + known.Why, null) : ("unexplained", $"{mutation}\n    the loader refuses \"{refusal.Message}\", the schema takes it");
        }
        // With no line from the loader, the entries are given the schema's fault instead.
        var listed = SchemaOnly.FirstOrDefault(d => d.Matches(mutation, fault!));
        return listed != null ? ("schema only: " + listed.Why, null) : ("unexplained", $"{mutation}\n    the schema refuses ({fault}), the loader takes it");
    }

    /// <summary>Every field a "properties" names (outside conditions) has a description, on itself or on the definition it refers to.</summary>
    private static void FindUndescribed(JsonElement element, JsonElement definitions, string path, List<string> undescribed)
    {
        if (element.ValueKind == JsonValueKind.Array)
        {
            int i = 0;
            // The index goes into the path, as in /allOf[0]/properties, so that a message leads to
            // the place in the schema.
            foreach (var item in element.EnumerateArray()) FindUndescribed(item, definitions, $"{path}[{i++}]", undescribed);
            return;
        }
        // Texts, numbers and booleans hold nothing further, and this ends the recursion.
        if (element.ValueKind != JsonValueKind.Object) return;
        foreach (var property in element.EnumerateObject())
        {
            // A condition's fields are no fields of the file, only what it looks at.
            if (property.Name == "if") continue;
            if (property.Name == "properties")
            {
                foreach (var field in property.Value.EnumerateObject())
                {
                    var described = field.Value;
                    // A description beside the $ref is enough. Otherwise the definition is looked
                    // up by what follows "#/$defs/", so #/$defs/colour gives colour. References
                    // must have that form, and a definition that is itself only a $ref is not
                    // followed further.
                    if (described.TryGetProperty("$ref", out var reference) && !described.TryGetProperty("description", out _))
                        described = definitions.GetProperty(reference.GetString()!["#/$defs/".Length..]);
                    // For a field score inside goal the entry reads /properties/goal/score.
                    if (!described.TryGetProperty("description", out _)) undescribed.Add(path + "/" + field.Name);
                }
            }
            // Goes into "properties" and "$defs" as well, so fields nested in other fields or
            // written in definitions are checked where they stand.
            FindUndescribed(property.Value, definitions, path + "/" + property.Name, undescribed);
        }
    }
}
