/*
 * Round-trip tests for the writers of route and level content and for the JSON text beneath them.
 * A case takes a model from shipped files, inline JSON or a constructor, writes it to text, parses
 * that text in memory and compares what the readers return with the starting model. Routes are
 * compared both as sources, where an absent field stays null, and as resolved definitions, while
 * levels go through AssertSameLevels. The remaining cases cover levels the writer must refuse,
 * floats that must survive as decimal text, and string escaping.
 */
using System.Numerics;
using Kalmora.Content;
using Kalmora.LevelSystem;
using Kalmora.ModifySystem;
using Kalmora.Platform;
using Kalmora.Tests.Board;

namespace Kalmora.Tests.Content;

/// <summary>The writers the editor saves with: what they write, the unchanged readers read back as the same models.</summary>
public sealed class ContentWritersTests
{
    private static string Shipped => CellFixture.ShippedContentDirectory;

    /// <summary>
    /// Yields one theory case per route name found in the shipped directory, so a newly shipped
    /// route is covered without editing the test.
    /// </summary>
    public static TheoryData<string> ShippedRoutes => new(LevelContent.AvailableRoutes(CellFixture.ShippedContentDirectory));

    [Theory]
    [MemberData(nameof(ShippedRoutes))]
    public void A_shipped_route_written_out_reads_back_as_the_same_route(string name)
    {
        string relative = $"{RouteContent.Folder}/{name}.json";
        var file = ContentFile.Load(Shipped, relative);
        var source = RouteContent.ReadSource(file);

        string text = RouteContent.Write(source);
        var written = ContentFile.Parse(relative, text);

        // The two sources come from separate parses, so this passes only if source equality
        // compares points, keys and bridges by value, not by list reference.
        Assert.Equal(source, RouteContent.ReadSource(written));
        AssertSameRoute(RouteContent.Read(file), RouteContent.Read(written));
    }

    [Fact]
    public void A_route_with_every_optional_field_keeps_each_of_them()
    {
        // The second speed key has two numbers and the first bridge has no anchors, so short and
        // full forms of the same entry pass through the writer together.
        const string text =
            """
            { "cellSize": 72.5, "startRange": 0.25, "trackWidth": 101,
              "speedDependence": [[0, 1.2, 0.5, -0.25], [1, 0.8]],
              "aspect": { "mode": "FitInParent", "ratio": 0.7 },
              "points": [[0.1, 0.1], [0.9, 0.2], [0.5, 0.9], [0.1, 0.5]],
              "bridges": [{ "begin": 0, "end": 1 }, { "begin": 1, "end": 3, "anchorMin": [0.05, 0.1], "anchorMax": [0.95, 0.9] }] }
            """;
        var source = RouteContent.ReadSource(ContentFile.Parse("routes/every.json", text));

        var back = RouteContent.ReadSource(ContentFile.Parse("routes/every.json", RouteContent.Write(source)));

        Assert.Equal(source, back);
        Assert.Equal(101f, back.TrackWidth);
        Assert.Equal(new Keyframe(0f, 1.2f, 0.5f, -0.25f), back.SpeedKeys[0]);
        // An omitted anchor has to come back as null; a default written in its place would turn an
        // absent field into an explicit one.
        Assert.Null(back.Bridges[0].AnchorMin);
        Assert.Equal(new Vector2(0.95f, 0.9f), back.Bridges[1].AnchorMax);
        Assert.Equal(AspectMode.FitInParent, back.AspectMode);
    }

    [Fact]
    public void A_route_without_a_track_width_still_follows_its_cell_size_after_writing()
    {
        var source = RouteContent.ReadSource(ContentFile.Load(Shipped, "routes/sbend.json"));
        // Precondition: the case only means something while the shipped sbend route leaves its
        // track width out.
        Assert.Null(source.TrackWidth);

        // The cell size changes after reading, so a writer that stored a resolved width would
        // leave one that no longer matches 60.
        var back = RouteContent.ReadSource(ContentFile.Parse("routes/sbend.json", RouteContent.Write(source with { CellSize = 60f })));

        Assert.Null(back.TrackWidth);
        // Resolve fills the missing width from the cell size, here 60 times the default factor.
        Assert.Equal(60f * RouteContent.DefaultTrackWidthFactor, RouteContent.Resolve("sbend", back).TrackWidth);
    }

    [Fact]
    public void The_shipped_level_list_written_out_reads_back_as_the_same_list()
    {
        var routes = LevelContent.AvailableRoutes(Shipped);
        var definition = LevelContent.Read(ContentFile.Load(Shipped, LevelContent.FileName), routes);

        string text = LevelContent.Write(definition);
        var back = LevelContent.Read(ContentFile.Parse(LevelContent.FileName, text), routes);

        AssertSameLevels(definition, back);
    }

    [Fact]
    public void A_level_list_with_every_field_and_kind_keeps_each_of_them()
    {
        // The first level uses a parts list and the second puts its part's fields directly on the
        // level. Between them they use both a rank and a score goal.
        const string text =
            """
            { "numberOfRepeated": 1, "levels": [
              { "parts": [{ "route": "loop", "baseSpeed": 40.25, "maxSpeed": 80.5, "maxSpeedMoves": 20, "moveLimits": 30,
                  "inverseMoving": true, "flipHorizontally": true, "flipVertically": true, "goal": { "rank": 6 },
                  "modifiers": [
                    { "kind": "bomb", "probability": 6, "bombTime": 14.5, "bombRadius": 3 },
                    { "kind": "chain", "probability": 5 },
                    { "kind": "blocked", "probability": 4 },
                    { "kind": "temporarilyBlocked", "startDelay": 8, "normalDelay": 12, "randomInterval": 4, "deactivateTime": 5 }
                  ] }] },
              { "route": "sbend", "baseSpeed": 0, "maxSpeed": 0, "maxSpeedMoves": 0, "goal": { "score": 1 } }
            ] }
            """;
        // These names take the place of the shipped route list that Read is given, so the case
        // needs no files on disk.
        string[] routes = ["loop", "sbend"];
        var definition = LevelContent.Read(ContentFile.Parse(LevelContent.FileName, text), routes);

        var back = LevelContent.Read(ContentFile.Parse(LevelContent.FileName, LevelContent.Write(definition)), routes);

        AssertSameLevels(definition, back);
        Assert.True(back.Levels[0].HasParts);
        Assert.False(back.Levels[1].HasParts);
        Assert.Equal(4, back.Levels[0].Parts[0].Modifiers.Count);
    }

    [Fact]
    public void A_single_part_level_written_as_parts_stays_a_level_of_parts()
    {
        // With a single part, the count cannot tell the two layouts apart; only the HasParts flag
        // can, so the writer has to follow it.
        var part = new LevelContent.PartDefinition("loop", 10f, 20f, 5, 0, false, false, false, new ScoreVictoryCondition(50), []);
        var definition = new LevelContent.Definition(0, [new LevelContent.LevelDefinition(true, [part])]);

        var back = LevelContent.Read(ContentFile.Parse(LevelContent.FileName, LevelContent.Write(definition)), ["loop"]);

        Assert.True(Assert.Single(back.Levels).HasParts);
    }

    [Fact]
    public void A_level_that_cannot_be_written_is_refused_in_words()
    {
        var part = new LevelContent.PartDefinition("loop", 10f, 20f, 5, 0, false, false, false, new ScoreVictoryCondition(50), []);
        // A level without a parts list holds its part's fields itself, which leaves room for one
        // part only.
        var twoWithoutParts = new LevelContent.Definition(0, [new LevelContent.LevelDefinition(false, [part, part])]);
        // Exactly one part here, so the level gets past the part count and is refused because of
        // its modifier.
        var unknownModifier = new LevelContent.Definition(0, [new LevelContent.LevelDefinition(false, [part with { Modifiers = [new StrangeModifier()] }])]);

        // Both messages are matched by fragment, so rewording them in the writer can break this
        // test.
        Assert.Contains("exactly one part", Assert.Throws<ArgumentException>(() => LevelContent.Write(twoWithoutParts)).Message);
        Assert.Contains("StrangeModifier", Assert.Throws<ArgumentException>(() => LevelContent.Write(unknownModifier)).Message);
    }

    /// <summary>
    /// Private to this test class, so the writer cannot have a kind for it.
    /// </summary>
    private sealed class StrangeModifier : LevelModifier;

    /// <summary>
    /// The values sit at awkward spots: 1/3 has no finite decimal form, and 16777217 is one past
    /// the last run of consecutive whole floats, so the literal itself becomes 16777216.
    /// </summary>
    [Theory]
    [InlineData(0.1f)]
    [InlineData(1f / 3f)]
    [InlineData(float.MaxValue)]
    [InlineData(float.Epsilon)]
    [InlineData(-1234.5677f)]
    [InlineData(16777217f)]
    public void A_number_reads_back_as_the_very_same_float(float value) =>
        Assert.Equal(value, ContentFile.Parse("n.json", "[" + ContentText.Number(value) + "]")[0].AsFloat());

    [Fact]
    public void Numbers_of_every_size_read_back_as_written()
    {
        // The fixed seed repeats the same sequence, so a failure can be reproduced.
        var random = new Random(25);
        var bits = new byte[4];
        for (int i = 0; i < 20000; i++)
        {
            random.NextBytes(bits);
            // Random bits rather than random values spread the samples over all exponents, from
            // tiny to huge and of both signs.
            float value = BitConverter.ToSingle(bits);
            // NaN and the infinities have no JSON number form. They take up 1 in 256 bit patterns,
            // so roughly 78 of the 20000 draws are skipped.
            if (!float.IsFinite(value)) continue;
            string text = ContentText.Number(value);
            // Parsing as double and then narrowing must still land on the same float; the
            // invariant culture keeps the decimal point independent of the machine.
            Assert.Equal(value, (float)double.Parse(text, System.Globalization.CultureInfo.InvariantCulture));
        }
    }

    [Fact]
    public void Text_that_needs_escaping_is_written_as_valid_json()
    {
        // The value holds a quote, a backslash and a real line break, none of which may stand raw
        // inside a JSON string.
        string text = new ContentText().BeginObject().Field("name", "a \"quoted\" \\ line\nbreak").EndObject().ToString();

        Assert.Equal("a \"quoted\" \\ line\nbreak", ContentFile.Parse("t.json", text).String("name"));
    }

    // ---- comparing ------------------------------------------------------------------------------

    private static void AssertSameRoute(RouteContent.Definition expected, RouteContent.Definition actual)
    {
        // Compared property by property, so a failure points at the one that differs; a property
        // added to the definition is checked only once it is listed here.
        Assert.Equal(expected.Name, actual.Name);
        Assert.Equal(expected.Points, actual.Points);
        Assert.Equal(expected.CellSize, actual.CellSize);
        Assert.Equal(expected.StartRange, actual.StartRange);
        Assert.Equal(expected.SpeedKeys, actual.SpeedKeys);
        Assert.Equal(expected.AspectMode, actual.AspectMode);
        Assert.Equal(expected.AspectRatio, actual.AspectRatio);
        Assert.Equal(expected.TrackWidth, actual.TrackWidth);
        Assert.Equal(expected.Bridges, actual.Bridges);
    }

    internal static void AssertSameLevels(LevelContent.Definition expected, LevelContent.Definition actual)
    {
        Assert.Equal(expected.NumberOfRepeated, actual.NumberOfRepeated);
        // Counts are compared before the loops index into both lists, so a missing level fails as
        // a count mismatch instead of an index error.
        Assert.Equal(expected.Levels.Count, actual.Levels.Count);
        for (int i = 0; i < expected.Levels.Count; i++)
        {
            Assert.Equal(expected.Levels[i].HasParts, actual.Levels[i].HasParts);
            Assert.Equal(expected.Levels[i].Parts.Count, actual.Levels[i].Parts.Count);
            for (int p = 0; p < expected.Levels[i].Parts.Count; p++)
                Assert.Equal(Describe(expected.Levels[i].Parts[p]), Describe(actual.Levels[i].Parts[p]));
        }
    }

    /// <summary>Every value of a part, its goal and its modifiers (by their public properties) in one line.</summary>
    private static string Describe(LevelContent.PartDefinition part)
    {
        // The goal and modifiers are blanked in a copy of the part and appended through
        // Properties, so their values are compared and not just whatever the part's own text shows
        // for them.
        var line = new System.Text.StringBuilder(part with { Goal = null!, Modifiers = [] } + " goal " + Properties(part.Goal));
        foreach (var modifier in part.Modifiers) line.Append(" | ").Append(Properties(modifier));
        return line.ToString();
    }

    /// <summary>
    /// Reflection promises no property order, hence the sort by name. The leading type name keeps
    /// two kinds with equal property values from matching.
    /// </summary>
    private static string Properties(object value) =>
        value.GetType().Name + "(" + string.Join(", ", value.GetType().GetProperties().OrderBy(p => p.Name).Select(p => $"{p.Name}={p.GetValue(value)}")) + ")";
}
