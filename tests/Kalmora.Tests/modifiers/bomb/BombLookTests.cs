/*
 * Checks how the bomb section of the cell catalogue is read, both as shipped and with faults put
 * in. The shipped file is loaded once as text; the fault tests cut or replace a piece of that text
 * and pass the result through Parse, which must throw a ContentException naming the field. The
 * replacements match the file letter for letter, so a change to the shipped values or their
 * spacing means changing the rows of Broken too.
 */
using Kalmora.Content;
using Kalmora.ModifySystem.Bomb;
using Kalmora.Platform;
using Kalmora.Tests.Board;

namespace Kalmora.Tests.Modifiers.Bombs;

public sealed class BombLookTests
{
    /// <summary>
    /// Kept as raw text, not as parsed content, because the tests below edit it before parsing.
    /// Strings do not change, so sharing it is harmless to the other tests.
    /// </summary>
    private static readonly Lazy<string> shipped = new(() => File.ReadAllText(Path.Combine(CellFixture.ShippedContentDirectory, CellContent.FileName)));

    private static CellContent Parse(string json) => CellContent.Read(ContentFile.Parse(CellContent.FileName, json));

    [Fact]
    public void The_shipped_catalogue_authors_the_bomb_look_with_readable_values()
    {
        var look = CellFixture.Shipped.Looks.Get<BombLook>();

        Assert.Equal(3, look.Bodies.Count);
        // The value is drawn over a body that changes with the state, so its colour, like the
        // outline's, has to stand out from all the bodies and not just the first.
        foreach (var body in look.Bodies) Assert.True(Color.Contrast(body, look.Value) >= BombLook.MinTextContrast);
        foreach (var body in look.Bodies) Assert.True(Color.Contrast(body, look.Outline) >= BombLook.MinOutlineContrast);
        Assert.True(Color.Contrast(look.Badge, look.BadgeText) >= BombLook.MinTextContrast);
        // Pins the shipped numbers. The twinkle test of the bomb cell counts phase changes on the
        // strength of the 0.3 s period.
        Assert.Equal((0.3f, 0.5f, 45f, 2.5f), (look.TwinklePeriod, look.TwinkleFactor, look.TwinkleAngle, look.EffectFactor));
        Assert.Equal(10, look.CreateBlowFrames().Length);
    }

    [Fact]
    public void A_catalogue_without_a_bomb_section_is_refused()
    {
        int start = shipped.Value.IndexOf("\"bomb\": {", StringComparison.Ordinal);
        // The cut ends at the first "}," after blowFrames, which closes the bomb section as long
        // as blowFrames is its last field. A field added behind it would end the cut too early and
        // leave broken JSON. Taking the comma along keeps the rest well formed.
        int end = shipped.Value.IndexOf("},", shipped.Value.IndexOf("\"blowFrames\"", start, StringComparison.Ordinal) + 20, StringComparison.Ordinal);
        var without = shipped.Value.Remove(start, end + 2 - start);

        var error = Assert.Throws<ContentException>(() => Parse(without));
        // With the whole section gone the fault is laid on the section itself, not on the first
        // field inside it.
        Assert.Equal("bomb", error.Field);
        Assert.Contains("missing field", error.Message, StringComparison.Ordinal);
    }

    /// <summary>The text replaced in the shipped file, its replacement, the field named and a piece of the fault.</summary>
    public static TheoryData<string, string, string, string> Broken => new()
    {
        { "\"warningFrom\": 0.6", "\"warningFrom\": 0.6, \"fuse\": 2", "bomb.fuse", "unknown field" },
        { "\"bodies\": [\"#2C3140\", \"#3D2C52\"", "\"bodies\": [\"#2C3140\", \"#D0D0D0\"", "bomb.bodies[1]", "hard to read" },
        { "\"bodies\": [\"#2C3140\"", "\"bodies\": [\"#2C314080\"", "bomb.bodies[0]", "must be opaque" },
        { "\"bodies\": [\"#2C3140\", \"#3D2C52\", \"#552C30\"]", "\"bodies\": []", "bomb.bodies", "" },
        { "\"badgeText\": \"#1B1F2B\"", "\"badgeText\": \"#FFD080\"", "bomb.badgeText", "seconds hard to read" },
        { "\"outline\": \"#FFD166\"", "\"outline\": \"#5A3A40\"", "bomb.outline", "hardly shows round body 0: its contrast with it is" },
        { "\"outline\": \"#FFD166\"", "\"outline\": \"#FFD16680\"", "bomb.outline", "must be opaque" },
        { "\"outline\": \"#FFD166\"", "\"outline\": \"gold\"", "bomb.outline", "must be a colour" },
        { ", \"outline\": \"#FFD166\"", "", "bomb.outline", "missing field" },
        { "\"ring\": \"#FF8A2A\"", "\"ring\": \"orange\"", "bomb.ring", "must be a colour" },
        { "\"twinkleFactor\": 0.5", "\"twinkleFactor\": 0", "bomb.twinkleFactor", "must be between" },
        { "\"twinklePeriod\": 0.3", "\"twinklePeriod\": -1", "bomb.twinklePeriod", "must be between" },
        { "\"warningFrom\": 0.6", "\"warningFrom\": 1", "bomb.warningFrom", "must be between" },
        { "{ \"count\": 10, \"duration\": 0.05, \"pixels\": 192 }", "{ \"count\": 1, \"duration\": 0.05, \"pixels\": 192 }", "bomb.blowFrames.count", "must be between" },
        { "{ \"count\": 10, \"duration\": 0.05, \"pixels\": 192 }", "{ \"duration\": 0.05, \"pixels\": 192 }", "bomb.blowFrames.count", "missing field" },
        { "\"effectFactor\": 2.5", "\"effectFactor\": \"big\"", "bomb.effectFactor", "must be a number" },
    };

    /// <summary>
    /// Each row puts in one fault. Fields are named by their path with indices from zero, so a bad
    /// second body is bomb.bodies[1], and an added "fuse" is refused as bomb.fuse instead of being
    /// passed over.
    /// </summary>
    [Theory]
    [MemberData(nameof(Broken))]
    public void A_fault_in_the_bomb_section_names_the_file_the_field_and_the_fault(string find, string replace, string field, string fault)
    {
        // Makes an outdated row fail here with a clear cause. Otherwise the replacement would
        // change nothing and the test would complain that no exception came.
        Assert.Contains(find, shipped.Value);
        var broken = shipped.Value.Replace(find, replace, StringComparison.Ordinal);

        var error = Assert.Throws<ContentException>(() => Parse(broken));

        Assert.Equal(CellContent.FileName, error.File);
        Assert.Equal(field, error.Field);
        Assert.Contains(fault, error.Fault);
    }
}
