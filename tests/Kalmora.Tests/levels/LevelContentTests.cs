/*
 * Checks how a JSON level list becomes a LevelDatabase and how its faults are reported. Parse
 * takes a text through ContentFile.Parse, LevelContent.Read with the known route names, and
 * LevelContent.Build with bare route prototypes, so these tests need no files. The valid text Good
 * is checked value by value, then broken one piece at a time by text replacement; faults of
 * overall shape use small texts of their own. The last test reads the shipped content folder
 * through Check and Load instead.
 */
using Kalmora.CellSystem;
using Kalmora.Content;
using Kalmora.LevelSystem;
using Kalmora.ModifySystem.Blocked;
using Kalmora.ModifySystem.Bomb;
using Kalmora.ModifySystem.Chain;
using Kalmora.Tests.Board;

namespace Kalmora.Tests.Levels;

public sealed class LevelContentTests
{
    /// <summary>
    /// The route names Read accepts here. The unknown-route message lists them in this order, so a
    /// change here also changes the text expected in Broken.
    /// </summary>
    private static readonly string[] Routes = ["loop", "sbend"];

    /// <summary>
    /// The first level writes its values directly and the second lists two parts, which covers both
    /// level shapes, both kinds of goal and the four modifier kinds. The tests below break it by
    /// exact text replacement, and string.Replace changes every occurrence, so an edit here must
    /// keep each replaced piece present and unique.
    /// </summary>
    private const string Good =
        """
        {
          "numberOfRepeated": 1,
          "levels": [
            { "route": "sbend", "baseSpeed": 35, "maxSpeed": 70, "maxSpeedMoves": 25, "goal": { "score": 300 } },
            {
              "parts": [
                { "route": "loop", "baseSpeed": 40, "maxSpeed": 80.5, "maxSpeedMoves": 20, "moveLimits": 30,
                  "inverseMoving": true, "flipHorizontally": true, "flipVertically": false, "goal": { "rank": 6 },
                  "modifiers": [
                    { "kind": "bomb", "probability": 6, "bombTime": 14, "bombRadius": 3 },
                    { "kind": "chain", "probability": 5 }
                  ] },
                { "route": "sbend", "baseSpeed": 50, "maxSpeed": 50, "maxSpeedMoves": 0, "goal": { "score": 900 },
                  "modifiers": [
                    { "kind": "blocked", "probability": 4 },
                    { "kind": "temporarilyBlocked", "startDelay": 8, "normalDelay": 12, "randomInterval": 4, "deactivateTime": 5 },
                    { "kind": "bomb", "probability": 2.5 }
                  ] }
              ]
            }
          ]
        }
        """;

    /// <summary>
    /// Read checks the text against Routes and gives a definition, which Build turns into settings.
    /// The lambda supplies a prototype named after the route, so tests can tell from
    /// Route.Node.Name which route a part received.
    /// </summary>
    private static LevelDatabase Parse(string json) =>
        LevelContent.Build(LevelContent.Read(ContentFile.Parse(LevelContent.FileName, json), Routes), name => GeneratorFixture.RoutePrototype(name));

    [Fact]
    public void AGoodFileGivesItsLevelsPartsGoalsAndSpecialCells()
    {
        var database = Parse(Good);

        Assert.Equal(1, database.NumberOfRepeated);
        Assert.Equal(2, database.Levels.Count);

        // Values written straight into the level give a SingleLevelSetting, while a "parts" list
        // gives a MultiLevelSetting.
        var single = Assert.IsType<SingleLevelSetting>(database.Levels[0]);
        Assert.Equal("sbend", single.Route.Node.Name);
        // The last value is moveLimits, which this level leaves out: an absent limit is read as 0.
        // The three flags below are absent too and read as false, and the absent modifiers give an
        // empty list.
        Assert.Equal((35f, 70f, 25, 0), (single.BaseSpeed, single.MaxSpeed, single.MaxSpeedMoves, single.MoveLimits));
        Assert.Equal((false, false, false), (single.InverseMoving, single.FlipHorizontally, single.FlipVertically));
        Assert.Equal(300, Assert.IsType<ScoreVictoryCondition>(single.VictoryCondition).DesiredScore);
        Assert.Empty(single.Modifiers);

        var parts = Assert.IsType<MultiLevelSetting>(database.Levels[1]).LevelSettings;
        Assert.Equal(2, parts.Count);
        var first = parts[0];
        Assert.Equal("loop", first.Route.Node.Name);
        // The speed 80.5 shows that speeds keep their fraction, while the two move counts are
        // whole numbers.
        Assert.Equal((40f, 80.5f, 20, 30), (first.BaseSpeed, first.MaxSpeed, first.MaxSpeedMoves, first.MoveLimits));
        Assert.Equal((true, true, false), (first.InverseMoving, first.FlipHorizontally, first.FlipVertically));
        Assert.Equal(6, Assert.IsType<RankVictoryCondition>(first.VictoryCondition).DesiredRank);
        // Modifiers keep the order of the file, so they can be checked by index.
        var bomb = Assert.IsType<BombLevelModifier>(first.Modifiers[0]);
        Assert.Equal((6f, 14f, 3), (bomb.Probability, bomb.BombTime, bomb.BombRadius));
        Assert.Equal(5f, Assert.IsType<ChainLevelModifier>(first.Modifiers[1]).Probability);

        var second = parts[1];
        Assert.Equal(3, second.Modifiers.Count);
        Assert.Equal(4f, Assert.IsType<BlockedUntilEventModifier>(second.Modifiers[0]).Probability);
        var frozen = Assert.IsType<TemporarilyBlockedModifier>(second.Modifiers[1]);
        Assert.Equal((8f, 12f, 4f, 5f), (frozen.StartDelay, frozen.NormalDelay, frozen.RandomInterval, frozen.DeactivateTime));
        // This bomb gives only its probability, so time and radius come from the defaults of
        // BombLevelModifier. The bomb in the first part sets both itself, with 14 and 3.
        var defaults = Assert.IsType<BombLevelModifier>(second.Modifiers[2]);
        Assert.Equal((2.5f, BombLevelModifier.DefaultBombTime, BombLevelModifier.DefaultBombRadius), (defaults.Probability, defaults.BombTime, defaults.BombRadius));
    }

    [Fact]
    public void AOnePartListedUnderPartsIsStillALevelOfParts()
    {
        // The second replacement wraps the first level's values in a "parts" list of one and
        // leaves the values as they were. The level count stays at 2, so a numberOfRepeated of 0
        // is within its range.
        var database = Parse(Good.Replace("\"numberOfRepeated\": 1", "\"numberOfRepeated\": 0")
            .Replace("{ \"route\": \"sbend\", \"baseSpeed\": 35, \"maxSpeed\": 70, \"maxSpeedMoves\": 25, \"goal\": { \"score\": 300 } }",
                "{ \"parts\": [{ \"route\": \"sbend\", \"baseSpeed\": 35, \"maxSpeed\": 70, \"maxSpeedMoves\": 25, \"goal\": { \"score\": 300 } }] }"));

        // The type follows from the "parts" key and not from the number of parts. Had the
        // replacement text not matched Good, the level would still be a SingleLevelSetting and
        // IsType would fail.
        Assert.Single(Assert.IsType<MultiLevelSetting>(database.Levels[0]).LevelSettings);
    }

    /// <summary>The text replaced in the good file, its replacement, the field named and a piece of the fault.</summary>
    public static TheoryData<string, string, string, string> Broken => new()
    {
        { "\"numberOfRepeated\": 1,", "", "numberOfRepeated", "missing field" },
        { "\"numberOfRepeated\": 1", "\"numberOfRepeated\": 3", "numberOfRepeated", "between 0 and 2 (the number of levels), not 3" },
        { "\"numberOfRepeated\": 1", "\"numberOfRepeated\": -1", "numberOfRepeated", "between 0 and 2 (the number of levels), not -1" },
        { "\"numberOfRepeated\": 1", "\"numberOfRepeated\": \"one\"", "numberOfRepeated", "must be a whole number" },
        { "\"numberOfRepeated\": 1", "\"numberOfRepeats\": 1", "numberOfRepeats", "unknown field" },
        { "\"levels\": [", "\"levels\": [7, ", "levels[0]", "must be an object" },
        { "{ \"route\": \"sbend\", \"baseSpeed\": 35", "{ \"route\": \"bend\", \"baseSpeed\": 35", "levels[0].route", "unknown route \"bend\" (routes: loop, sbend)" },
        { "{ \"route\": \"sbend\", \"baseSpeed\": 35", "{ \"route\": \"../sbend\", \"baseSpeed\": 35", "levels[0].route", "\"../sbend\" is not a route name" },
        { "{ \"route\": \"sbend\", \"baseSpeed\": 35", "{ \"route\": \"routes/sbend\", \"baseSpeed\": 35", "levels[0].route", "is not a route name" },
        { "{ \"route\": \"sbend\", \"baseSpeed\": 35", "{ \"route\": \"sbend.json\", \"baseSpeed\": 35", "levels[0].route", "without \".json\"" },
        { "{ \"route\": \"sbend\", \"baseSpeed\": 35", "{ \"route\": 3, \"baseSpeed\": 35", "levels[0].route", "must be text" },
        { "{ \"route\": \"sbend\", \"baseSpeed\": 35, ", "{ \"baseSpeed\": 35, ", "levels[0].route", "missing field" },
        { "\"baseSpeed\": 35", "\"baseSpeed\": -35", "levels[0].baseSpeed", "must not be negative, not -35" },
        { "\"baseSpeed\": 35", "\"baseSpeed\": \"fast\"", "levels[0].baseSpeed", "must be a number" },
        { "\"maxSpeed\": 70", "\"maxSpeed\": 30", "levels[0].maxSpeed", "must not be below baseSpeed (35), not 30" },
        { "\"maxSpeed\": 70, ", "", "levels[0].maxSpeed", "missing field" },
        { "\"maxSpeedMoves\": 25", "\"maxSpeedMoves\": 2.5", "levels[0].maxSpeedMoves", "must be a whole number" },
        { "\"maxSpeedMoves\": 25", "\"maxSpeedMoves\": -1", "levels[0].maxSpeedMoves", "must not be negative" },
        { "\"moveLimits\": 30", "\"moveLimits\": -5", "levels[1].parts[0].moveLimits", "must not be negative" },
        { "\"inverseMoving\": true", "\"inverseMoving\": \"yes\"", "levels[1].parts[0].inverseMoving", "must be true or false" },
        { "\"flipHorizontally\": true", "\"flipHorizontaly\": true", "levels[1].parts[0].flipHorizontaly", "unknown field (expected one of: route, " },
        { "\"goal\": { \"score\": 300 }", "\"goal\": 300", "levels[0].goal", "must be { \"score\": N } or { \"rank\": R }" },
        { "\"goal\": { \"score\": 300 }", "\"goal\": { }", "levels[0].goal", "must be { \"score\": N } or { \"rank\": R }" },
        { "\"goal\": { \"score\": 300 }", "\"goal\": { \"value\": 1024 }", "levels[0].goal.value", "unknown field (expected one of: score, rank)" },
        { "\"goal\": { \"score\": 300 }", "\"goal\": { \"score\": 300, \"rank\": 4 }", "levels[0].goal", "both score and rank" },
        { "\"goal\": { \"score\": 300 }", "\"goal\": { \"score\": 0 }", "levels[0].goal.score", "at least 1, not 0" },
        { "\"goal\": { \"rank\": 6 }", "\"goal\": { \"rank\": 30 }", "levels[1].parts[0].goal.rank", "between 1 and 29, not 30" },
        { ", \"goal\": { \"score\": 300 }", "", "levels[0].goal", "missing field" },
        { "\"parts\": [", "\"route\": \"loop\", \"parts\": [", "levels[1].route", "keeps its values inside each part" },
        { "\"parts\": [", "\"parts\": [{ \"parts\": [] }, ", "levels[1].parts[0].parts", "cannot hold parts of its own" },
        { "\"parts\": [", "\"parts\": [\"loop\", ", "levels[1].parts[0]", "must be an object" },
        { "{ \"kind\": \"chain\", \"probability\": 5 }", "{ \"kind\": \"chains\", \"probability\": 5 }", "levels[1].parts[0].modifiers[1].kind", "unknown special-cell kind \"chains\" (expected one of: bomb, chain, blocked, temporarilyBlocked)" },
        { "{ \"kind\": \"chain\", \"probability\": 5 }", "{ \"probability\": 5 }", "levels[1].parts[0].modifiers[1].kind", "missing field" },
        { "{ \"kind\": \"chain\", \"probability\": 5 }", "{ \"kind\": \"chain\" }", "levels[1].parts[0].modifiers[1].probability", "missing field" },
        { "{ \"kind\": \"chain\", \"probability\": 5 }", "{ \"kind\": \"chain\", \"probability\": 5, \"bombTime\": 3 }", "levels[1].parts[0].modifiers[1].bombTime", "unknown field (expected one of: kind, probability)" },
        { "\"probability\": 6", "\"probability\": 150", "levels[1].parts[0].modifiers[0].probability", "between 0 and 100, not 150" },
        { "\"bombTime\": 14", "\"bombTime\": 0", "levels[1].parts[0].modifiers[0].bombTime", "must be above 0" },
        { "\"bombTime\": 14", "\"bombTme\": 14", "levels[1].parts[0].modifiers[0].bombTme", "unknown field (expected one of: kind, probability, bombTime, bombRadius)" },
        { "\"deactivateTime\": 5", "\"deactivateTime\": 5, \"probability\": 5", "levels[1].parts[1].modifiers[1].probability", "unknown field" },
        { "{ \"kind\": \"blocked\", \"probability\": 4 }", "{ \"kind\": \"blocked\", \"probability\": 4, \"deactivateTime\": 5 }", "levels[1].parts[1].modifiers[0].deactivateTime", "unknown field (expected one of: kind, probability)" },
        { "\"bombRadius\": 3", "\"bombRadius\": 1.5", "levels[1].parts[0].modifiers[0].bombRadius", "must be a whole number" },
        { "\"deactivateTime\": 5", "\"deactivateTime\": -5", "levels[1].parts[1].modifiers[1].deactivateTime", "must be above 0" },
        { "\"startDelay\": 8, ", "", "levels[1].parts[1].modifiers[1].startDelay", "missing field" },
        { "\"randomInterval\": 4", "\"randomInterval\": -4", "levels[1].parts[1].modifiers[1].randomInterval", "must not be negative" },
    };

    /// <summary>
    /// Each row makes one change to Good and expects the path of the field at fault. Lowering
    /// "maxSpeed" from 70 to 30 puts it below the baseSpeed of 35 in the same level, so the error
    /// names levels[0].maxSpeed. Rows that insert an element shift the indexes: putting 7 at the
    /// front of "levels" makes the 7 itself levels[0]. The "numberOfRepeats" row leaves the right
    /// field missing as well, yet expects the unknown field to be reported, so a misspelling is
    /// named as such.
    /// </summary>
    [Theory]
    [MemberData(nameof(Broken))]
    public void ABrokenFileNamesTheFieldAndTheFault(string replaced, string replacement, string field, string fault)
    {
        // Guards the row itself: if Good no longer held this text, Replace would change nothing
        // and the failure would look like a fault in the reader.
        Assert.Contains(replaced, Good);
        // The accepted fields depend on the modifier's kind. A "probability" is required for
        // "chain" but unknown to "temporarilyBlocked", and "deactivateTime" is unknown to
        // "blocked". Optional fields need the unknown-field check most: without it, "bombTme"
        // would be ignored and the default bomb time used in silence.
        var error = Assert.Throws<ContentException>(() => Parse(Good.Replace(replaced, replacement)));

        Assert.Equal(LevelContent.FileName, error.File);
        Assert.Equal(field, error.Field);
        // Only a piece of the fault is compared, so a row can leave out the rest of a long
        // message, such as the full list of expected fields.
        Assert.Contains(fault, error.Fault);
        // The message joins file, field and fault with colons, as in "levels.json:
        // levels[0].route: " followed by the fault.
        Assert.StartsWith($"{LevelContent.FileName}: {field}: ", error.Message);
    }

    /// <summary>
    /// The inside of one valid part without its braces, so a row can add a broken "modifiers" value
    /// after it. Since these fields are valid, the modifiers are the only fault left to report.
    /// </summary>
    private const string Part = "\"route\": \"loop\", \"baseSpeed\": 1, \"maxSpeed\": 1, \"maxSpeedMoves\": 0, \"goal\": { \"rank\": 5 }";

    /// <summary>A whole small file, the field named and a piece of the fault.</summary>
    public static TheoryData<string, string, string> BrokenFiles => new()
    {
        { "[1, 2]", "", "must be an object" },
        { "{ \"numberOfRepeated\": 0, \"levels\": [] }", "levels", "must list at least one level" },
        { "{ \"numberOfRepeated\": 0, \"levels\": {} }", "levels", "must be a list" },
        { "{ \"numberOfRepeated\": 0, \"levels\": [{ \"parts\": [] }] }", "levels[0].parts", "must list at least one part" },
        { "{ \"numberOfRepeated\": 0, \"levels\": [{ \"parts\": 3 }] }", "levels[0].parts", "must be a list" },
        { "{ \"numberOfRepeated\": 0, \"levels\": [{ " + Part + ", \"modifiers\": { \"kind\": \"bomb\" } }] }", "levels[0].modifiers", "must be a list" },
        { "{ \"numberOfRepeated\": 0, \"levels\": [{ " + Part + ", \"modifiers\": [\"bomb\"] }] }", "levels[0].modifiers[0]", "must be an object" },
    };

    /// <summary>
    /// These texts replace the whole file, for faults of shape that are easier to write out than to
    /// cut from Good: a root that is no object, empty lists, and values of the wrong type where a
    /// list or an object is due. An empty "levels" and an empty "parts" are both errors, although a
    /// MultiLevelSetting built in code may have no parts.
    /// </summary>
    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void ABrokenShapeNamesTheFieldAndTheFault(string json, string field, string fault)
    {
        var error = Assert.Throws<ContentException>(() => Parse(json));

        Assert.Equal(field, error.Field);
        Assert.Contains(fault, error.Fault);
    }

    [Fact]
    public void WithNoRoutesAtAllTheMessageSaysSo()
    {
        // Read is called directly because Parse passes the two names in Routes. With an empty list
        // the first route met, "sbend" in levels[0], is already unknown, and the message says that
        // there are none instead of printing an empty list of names.
        var error = Assert.Throws<ContentException>(() => LevelContent.Read(ContentFile.Parse(LevelContent.FileName, Good), []));

        Assert.Contains("unknown route \"sbend\" (there are no routes in routes/)", error.Message);
    }

    [Fact]
    public void TheShippedLevelListAndEveryRouteItNamesLoad()
    {
        // The content that ships with the game, so an edit to a level or route file there can fail
        // this test.
        string content = CellFixture.ShippedContentDirectory;

        var definition = LevelContent.Check(content);
        var database = LevelContent.Load(content);

        // At least three levels are required; int.MaxValue leaves the upper end open.
        Assert.InRange(database.Levels.Count, 3, int.MaxValue);
        // The same range the reader enforces: with N levels, 0 to N may repeat.
        Assert.InRange(database.NumberOfRepeated, 0, database.Levels.Count);
        // At least one shipped level must have several parts.
        Assert.Contains(database.Levels, level => level.LevelSettings.Count > 1);
        var available = LevelContent.AvailableRoutes(content);
        int parts = 0;
        foreach (var level in database.Levels)
        {
            foreach (var part in level.LevelSettings)
            {
                parts++;
                Assert.Contains(part.Route.Node.Name, available);
                Assert.True(part.Route.AuthoredPoints.Length >= 2);
                Assert.True(part.Route.CellSize > 0f);
                // Equal speeds are allowed, as in the part of Good that has 50 for both.
                Assert.True(part.MaxSpeed >= part.BaseSpeed);
                Assert.NotNull(part.VictoryCondition);
            }
        }
        // The parts counted in the built database must match those of the definition, so Build has
        // neither dropped nor added one.
        Assert.Equal(parts, definition.Levels.Sum(level => level.Parts.Count));
        // Each route file is loaded once, however many parts use it.
        var byRoute = database.Levels.SelectMany(level => level.LevelSettings).GroupBy(part => part.Route.Node.Name).ToList();
        // Some route must serve several parts, or the next check would hold without proving
        // anything.
        Assert.Contains(byRoute, group => group.Count() > 1);
        // Distinct leaves one element only when the parts naming a route share the same Route
        // object.
        Assert.All(byRoute, group => Assert.Single(group.Select(part => part.Route).Distinct()));
    }
}
