/*
 * Feeds ContentFile.Parse short JSON texts that must be refused, and one that must pass. A refusal
 * is a ContentException whose File, Field and Fault are checked separately.
 */
using Kalmora.Content;

namespace Kalmora.Tests.Content;

/// <summary>What the JSON parser lets through but a content file must not hold.</summary>
public sealed class ContentFileTests
{
    /// <summary>
    /// Each row holds the JSON, the expected field path and a piece of the fault text. Paths use
    /// dots for objects and brackets for array indexes, as in a.b[0].c. A broken field name is
    /// reported at the object holding it, here a.
    /// </summary>
    public static TheoryData<string, string, string> Rejected => new()
    {
        { """{"a": 1, "a": 2}""", "a", "is given twice" },
        { """{"a": {"b": [{"c": 1, "d": 2, "c": 1}]}}""", "a.b[0].c", "is given twice" },
        { """{"a": "\ud800"}""", "a", "broken \\u escape" },
        { """{"a": ["ok", "x\udc00y"]}""", "a[1]", "broken \\u escape" },
        { """{"a": {"\ud800": 1}}""", "a", "field name with a broken \\u escape" },
    };

    [Theory]
    [MemberData(nameof(Rejected))]
    public void A_field_given_twice_or_half_a_character_is_bad_content_naming_the_field(string json, string field, string fault)
    {
        var error = Assert.Throws<ContentException>(() => ContentFile.Parse("cells.json", json));

        Assert.Equal("cells.json", error.File);
        Assert.Equal(field, error.Field);
        Assert.Contains(fault, error.Fault);
    }

    [Fact]
    public void Equal_names_in_different_objects_and_whole_characters_are_fine()
    {
        // The name x occurs once per object, and the two escapes form one surrogate pair, U+1F600.
        var root = ContentFile.Parse("cells.json", """{"a": {"x": 1}, "b": {"x": "\ud83d\ude00"}, "x": [{"x": 1}, {"x": 2}]}""");

        Assert.Equal(1, root.Required("a").Int("x"));
        Assert.Equal("\U0001F600", root.Required("b").String("x"));
        Assert.Equal(2, root.Required("x")[1].Int("x"));
    }
}
