/*
 * Feeds level lists, written as JSON text, to LevelContent.ReadEach and checks its three results:
 * the levels kept, the faults gathered and the places of the kept levels in the list. Read wraps
 * the levels in a root object and passes two empty lists for ReadEach to fill. A fault inside one
 * level goes into the list, while a fault of the root object is thrown.
 */
using Kalmora.Content;

namespace Kalmora.Tests.Content.User;

/// <summary>The player's level list read level by level: a bad level is told and left out, the others keep their places.</summary>
public sealed class LevelListByLevelTests
{
    private const string Good = """{ "route": "loop", "baseSpeed": 1, "maxSpeed": 2, "maxSpeedMoves": 3, "goal": { "score": 10 } }""";

    private static (LevelContent.Definition Levels, List<ContentException> Faults, List<int> Places) Read(string levels, int repeated = 0)
    {
        var faults = new List<ContentException>();
        var places = new List<int>();
        var root = ContentFile.Parse("user-content/levels.json", $$"""{ "numberOfRepeated": {{repeated}}, "levels": [{{levels}}] }""");
        return (LevelContent.ReadEach(root, ["loop"], faults, places), faults, places);
    }

    [Fact]
    public void Bad_levels_are_told_and_the_good_ones_keep_their_places()
    {
        // "10" occurs in Good only as the score, so the replacement leaves a valid level. Places
        // count from 0 in the list as written: entries 0 and 2 survive, 1 and 3 become faults.
        var (levels, faults, places) = Read($$"""{{Good}}, { "route": "gone" }, {{Good.Replace("10", "20")}}, { "parts": [] }""");

        Assert.Equal(2, levels.Levels.Count);
        Assert.Equal([0, 2], places);
        Assert.Equal(["levels[1].route", "levels[3].parts"], faults.Select(f => f.Field));
        Assert.All(faults, f => Assert.Equal("user-content/levels.json", f.File));
    }

    [Theory]
    [InlineData(2, 2, null)]
    [InlineData(3, 2, null)]
    [InlineData(4, 0, "must be between 0 and 3")]
    public void How_many_repeat_is_kept_within_the_good_levels(int repeated, int kept, string? fault)
    {
        // Three levels are written and two are good. The allowed range follows the three written,
        // so 3 raises no fault but is lowered to 2; 4 is outside it, is told, and becomes 0.
        var (levels, faults, _) = Read($$"""{{Good}}, { "route": "gone" }, {{Good}}""", repeated);

        Assert.Equal(kept, levels.NumberOfRepeated);
        var told = faults.FirstOrDefault(f => f.Field == "numberOfRepeated");
        if (fault == null) Assert.Null(told);
        else Assert.StartsWith(fault, told!.Fault);
    }

    [Fact]
    public void A_fault_of_the_whole_file_still_stops_the_reading()
    {
        var root = ContentFile.Parse("user-content/levels.json", """{ "numberOfRepeated": 0, "levels": [], "author": "me" }""");

        var error = Assert.Throws<ContentException>(() => LevelContent.ReadEach(root, ["loop"], new List<ContentException>(), new List<int>()));

        Assert.Equal("author", error.Field);
    }
}
