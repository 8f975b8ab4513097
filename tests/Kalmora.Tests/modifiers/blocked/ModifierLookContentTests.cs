/*
 * Parses the cell catalogue's text and checks its blocked and wild sections, first with the
 * shipped values and then with sections or fields damaged. The damage is done by editing the
 * shipped text in memory, so the file itself stays untouched. The edits match literal text, so
 * reformatting the shipped file can break these tests even when its values stay the same.
 */
using Kalmora.Content;
using Kalmora.ModifySystem.Blocked;
using Kalmora.ModifySystem.Universal;
using Kalmora.Platform;
using Kalmora.Tests.Board;

namespace Kalmora.Tests.Modifiers.Blocking;

public sealed class ModifierLookContentTests
{
    /// <summary>
    /// Read on first use and then shared by the tests; the string cannot change, so an edit in one
    /// test does not reach another.
    /// </summary>
    private static readonly Lazy<string> shipped = new(() =>
        File.ReadAllText(Path.Combine(CellFixture.ShippedContentDirectory, CellContent.FileName)));

    private static CellContent Parse(string text) => CellContent.Read(ContentFile.Parse(CellContent.FileName, text));

    [Fact]
    public void The_shipped_catalogue_gives_the_blocked_and_wild_looks()
    {
        var content = Parse(shipped.Value);

        Assert.Equal(Color.FromRgb(0x5E6B7A), content.Looks.Get<BlockedLook>().Face);
        Assert.Equal(Color.FromRgb(0xF2C230), content.Looks.Get<BlockedLook>().Lock);
        Assert.Equal(7, content.Looks.Get<BlockedLook>().BurstFrameCount);
        Assert.Equal(0.045f, content.Looks.Get<BlockedLook>().BurstFrameDuration);
        Assert.Equal(2f, content.Looks.Get<BlockedLook>().EffectFactor);
        Assert.Equal(6, content.Looks.Get<UniversalLook>().Rainbow.Count);
        Assert.Equal(Color.FromRgb(0xFF5F6D), content.Looks.Get<UniversalLook>().Rainbow[0]);
        Assert.Equal(Color.White, content.Looks.Get<UniversalLook>().Star);
    }

    [Fact]
    public void A_catalogue_without_the_sections_is_refused()
    {
        string text = shipped.Value;
        // The cut runs from the blocked key to the end of the universal section. The search for
        // the closing brace and comma starts at the universal key, because the burst object nested
        // in the blocked section would match first; the 2 takes those two characters along. This
        // needs universal to follow blocked and to be followed by another section.
        int from = text.IndexOf("\"blocked\":", StringComparison.Ordinal);
        int to = text.IndexOf("},", text.IndexOf("\"universal\":", StringComparison.Ordinal), StringComparison.Ordinal) + 2;
        var error = Assert.Throws<ContentException>(() => Parse(text[..from] + text[to..]));

        // Both sections are gone, yet the error names blocked, the first of the two to be missed.
        Assert.Equal("blocked", error.Field);
        Assert.Contains("missing field", error.Message, StringComparison.Ordinal);
    }

    /// <summary>The text replaced in the shipped file, its replacement, the field named and a piece of the fault.</summary>
    public static TheoryData<string, string, string, string> Broken => new()
    {
        { "\"lock\": \"#F2C230\"", "\"lok\": \"#F2C230\"", "blocked.lok", "unknown field" },
        { "\"frost\": \"#CFEFFF\"", "\"frost\": \"#CFEFFF80\"", "blocked.frost", "must be opaque" },
        { "\"flake\": \"#1F5A7A\"", "\"flake\": \"#A0C8DA\"", "blocked.flake", "hardly shows on the ice: its contrast with the ice is" },
        { "\"ice\": \"#B8E8F8\"", "\"ice\": \"#2A6A8A\"", "blocked.flake", "hardly shows on the ice" },
        { "\"ice\": \"#B8E8F8\"", "\"ice\": \"#B8E8F880\"", "blocked.ice", "must be opaque" },
        { "\"ice\": \"#B8E8F8\", ", "", "blocked.ice", "missing field" },
        { ", \"flake\": \"#1F5A7A\"", "", "blocked.flake", "missing field" },
        { "\"ring\": \"#FFFFFF\"", "\"ring\": \"white\"", "blocked.ring", "must be a colour" },
        { "\"count\": 7", "\"count\": 1", "blocked.burst.count", "between 2 and 60" },
        { "\"duration\": 0.045", "\"duration\": 0", "blocked.burst.duration", "between" },
        { "\"effectFactor\": 2", "\"effectFactor\": \"big\"", "blocked.effectFactor", "must be a number" },
        { "\"burst\": { \"count\": 7, \"duration\": 0.045 },", "", "blocked.burst", "missing field" },
        { "\"#FFB347\", \"#FFE66D\", \"#6EE7A0\", \"#59C3FF\", \"#A78BFA\"", "\"#FFB347\"", "universal.rainbow", "at least 3 colours, not 2" },
        { "\"star\": \"#FFFFFF\"", "\"star\": 1", "universal.star", "must be text" },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void A_broken_look_stops_the_load_naming_its_field(string find, string replace, string field, string fault)
    {
        // The blocked and wild sections come first among the special cells' looks: only the first match is changed.
        int at = shipped.Value.IndexOf(find, StringComparison.Ordinal);
        // A text that is not found gives -1, and the slice below would then throw a range error
        // that says nothing about which row is out of date.
        Assert.True(at >= 0, $"the shipped catalogue has no {find}");
        string text = shipped.Value[..at] + replace + shipped.Value[(at + find.Length)..];

        var error = Assert.Throws<ContentException>(() => Parse(text));

        Assert.Equal(CellContent.FileName, error.File);
        // The field named is not always the one edited: darkening the ice is reported on
        // blocked.flake, whose contrast suffers, and renaming lock to lok is reported as the
        // unknown lok, not as the missing lock.
        Assert.Equal(field, error.Field);
        Assert.Contains(fault, error.Fault);
    }
}
