/*
 * Pins down how ContentNode reads values and words its refusals, using small JSON texts written in
 * the tests. Parse turns such a text into the root node, and a test then calls the readers on it.
 * Bad input has to end in a ContentException whose message gives the file, the path of the field
 * and the fault, in that order, while good input has to give the exact value.
 */
using Kalmora.Content;

namespace Kalmora.Tests.Content;

public class ContentNodeTests
{
    /// <summary>
    /// No file is opened here: the name is only the label that the expected messages begin with.
    /// </summary>
    private static ContentNode Parse(string json) => ContentFile.Parse("levels.json", json);

    /// <summary>
    /// Each row is a JSON text, a read that must fail on it, and the start of the message. The
    /// reads are delegates because they must run inside Assert.Throws and not while the rows are
    /// built. ToList in the NonEmptyItems row walks the items, so the check runs even if they are
    /// yielded lazily.
    /// </summary>
    public static TheoryData<string, Action<ContentNode>, string> Faults => new()
    {
        { """{"a":1}""", n => n.Int("b"), "levels.json: b: missing field" },
        { """{"a":"x"}""", n => n.Int("a"), "levels.json: a: must be a whole number, not the text \"x\"" },
        { """{"a":1.5}""", n => n.Int("a"), "levels.json: a: must be a whole number, not the number 1.5" },
        { """{"a":{"b":[1,{"c":true}]}}""", n => n.Required("a").Required("b")[1].Float("c"), "levels.json: a.b[1].c: must be a number, not true" },
        { """{"a":[]}""", n => n.Required("a").NonEmptyItems().ToList(), "levels.json: a: must not be empty" },
        { """{"a":[1]}""", n => n.Required("a").AsVector2(), "levels.json: a: must be a point [x, y], not a list" },
        { """{"a":7}""", n => n.Required("a").AsIntInRange(0, 5), "levels.json: a: must be between 0 and 5, not 7" },
        { """{"a":"Sideways"}""", n => n.Required("a").AsEnum<DayOfWeek>(), "levels.json: a: unknown value \"Sideways\"" },
        { """{"a":"3"}""", n => n.Required("a").AsEnum<DayOfWeek>(), "levels.json: a: unknown value \"3\"" },
        // Only a name as it is written: no number behind a space, no space round a name, no list of names.
        { """{"a":" 3"}""", n => n.Required("a").AsEnum<DayOfWeek>(), "levels.json: a: unknown value \" 3\"" },
        { """{"a":" Friday"}""", n => n.Required("a").AsEnum<DayOfWeek>(), "levels.json: a: unknown value \" Friday\"" },
        { """{"a":"Monday, Tuesday"}""", n => n.Required("a").AsEnum<DayOfWeek>(), "levels.json: a: unknown value \"Monday, Tuesday\"" },
        { """{"a":"#12345"}""", n => n.Required("a").AsColor(), "levels.json: a: must be a colour" },
        { """{"a":"# 12345"}""", n => n.Required("a").AsColor(), "levels.json: a: must be a colour" },
        { """{"a":"#12345 "}""", n => n.Required("a").AsColor(), "levels.json: a: must be a colour" },
        { """[1]""", n => n.Int("a"), "levels.json: must be an object, not a list" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_bad_value_names_the_file_the_field_and_the_fault(string json, Action<ContentNode> read, string expected)
    {
        var error = Assert.Throws<ContentException>(() => read(Parse(json)));
        // Only the start is compared, so a message may go on after the fault.
        Assert.StartsWith(expected, error.Message);
    }

    /// <summary>
    /// A null in expected means the text must be accepted. The list handed to RejectUnknown does
    /// not hold $schema, yet it passes at the root when it is text; inside inner it is refused like
    /// another unknown field.
    /// </summary>
    [Theory]
    [InlineData("""{"$schema":"schema/stars.schema.json","a":1}""", null)]
    [InlineData("""{"$schema":"https://example.org/any.json"}""", null)]
    [InlineData("""{"$schema":12,"a":1}""", "levels.json: $schema: must be text, not the number 12")]
    [InlineData("""{"$schema":null}""", "levels.json: $schema: must be text, not null")]
    [InlineData("""{"$schemas":"x"}""", "levels.json: $schemas: unknown field (expected one of: a, inner)")]
    [InlineData("""{"b":1}""", "levels.json: b: unknown field (expected one of: a, inner)")]
    [InlineData("""{"inner":{"$schema":"x"}}""", "levels.json: inner.$schema: unknown field (expected one of: a)")]
    public void The_top_of_a_file_may_name_its_schema_as_text_and_nothing_else_is_let_through(string json, string? expected)
    {
        var root = Parse(json);
        // A local function, so that the same two checks can be called plainly or handed to
        // Assert.Throws.
        void Check()
        {
            root.RejectUnknown(["a", "inner"]);
            if (root.TryGet("inner", out var inner)) inner.RejectUnknown(["a"]);
        }
        if (expected == null)
        {
            Check();
            return;
        }
        var error = Assert.Throws<ContentException>(Check);
        Assert.Equal(expected, error.Message);
    }

    [Fact]
    public void Good_values_are_read_with_their_fallbacks()
    {
        var node = Parse("""{"n":3,"f":0.25,"b":true,"s":"hi","p":[0.5,1],"c":"#FF000080","d":"Friday"}""");
        Assert.Equal(3, node.Int("n"));
        Assert.Equal(0.25f, node.Float("f"));
        Assert.True(node.Bool("b"));
        Assert.Equal("hi", node.String("s"));
        Assert.Equal(new System.Numerics.Vector2(0.5f, 1f), node.Vector2("p"));
        Assert.Equal(DayOfWeek.Friday, node.Required("d").AsEnum<DayOfWeek>());
        // The last two digits are the alpha: 80 in hexadecimal is 128, and 128 / 255 is about
        // 0.502.
        var colour = node.Required("c").AsColor();
        Assert.Equal(1f, colour.R);
        Assert.Equal(128 / 255f, colour.A, 4);
        // A fallback counts only for an absent field: n is there, so the next line reads 3 and not
        // 1.
        Assert.Equal(9, node.Int("missing", 9));
        Assert.Equal(3, node.Float("n", 1f));
    }

    [Fact]
    public void Broken_json_and_missing_files_are_content_faults_not_crashes()
    {
        var broken = Assert.Throws<ContentException>(() => ContentFile.Parse("routes/spiral.json", "{\"points\": [1, 2,"));
        Assert.StartsWith("routes/spiral.json: is not valid JSON (line 1", broken.Message);

        // The message has to show the relative name alone, without the folder it was looked for
        // in.
        var missing = Assert.Throws<ContentException>(() => ContentFile.Load(Path.GetTempPath(), "no-such-folder-kalmora/levels.json"));
        Assert.Equal("no-such-folder-kalmora/levels.json: file not found", missing.Message);
    }
}
