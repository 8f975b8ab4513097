/*
 * Checks how scenario JSON becomes a ScenarioDatabase, and which field and fault a
 * ContentException names when it cannot. The earlier tests build JSON in memory and pass it
 * through Read, with One wrapping the steps under test in a single scenario. The last two tests
 * load the shipped content directory and go through its steps by type: one rebuilds the queue of
 * scripted cells to prove that the hint can be carried out, the other compares lesson levels with
 * the levels that switch each special cell on. Same and Kind are the helpers of those two.
 */
using Kalmora.Content;
using Kalmora.ModifySystem.Blocked;
using Kalmora.ModifySystem.Bomb;
using Kalmora.ModifySystem.Chain;
using Kalmora.ScenarioSystem;
using Kalmora.Tests.Board;
using Kalmora.TutorialSystem;

namespace Kalmora.Tests.Tutorial;

/// <summary>The scenario file: the shipped tutorial, and the faults a bad file is reported with.</summary>
public sealed class ScenarioContentTests
{
    /// <summary>
    /// Takes the JSON as a string, so a test need not write a file; the name given here is the one
    /// ContentException.File is expected to hold.
    /// </summary>
    private static ScenarioDatabase Read(string json) => ScenarioContent.Read(ContentFile.Parse("scenarios.json", json));

    /// <summary>
    /// Two dollar signs make double braces the holes, so single braces stay literal JSON. The extra
    /// text lands between two fields and must bring its own trailing comma. With no steps given the
    /// list is empty, which one row of the fault table relies on.
    /// </summary>
    private static string One(string steps, string extra = "") =>
        $$"""{ "scenarios": [ { "tutorialKey": "A", {{extra}} "steps": [ {{steps}} ] } ] }""";

    /// <summary>
    /// The first scenario writes the optional hint fields out, the second leaves them out so that
    /// the defaults show. The second also requires the first, which tests that keys are resolved.
    /// </summary>
    [Fact]
    public void Every_step_kind_is_read_with_its_fields()
    {
        var database = Read("""
            { "scenarios": [
              { "tutorialKey": "Basics", "steps": [
                { "kind": "setCells", "level": 3, "ranks": [0, -1, 2] },
                { "kind": "setBomb", "level": 3, "rank": 1, "extraLives": 2, "bombRadius": 1, "bombTime": 5.5 },
                { "kind": "setChain", "level": 3, "chainRank": 0, "nextRank": 2 },
                { "kind": "setBlocked", "level": 3 },
                { "kind": "dragHint", "visualDelay": 2, "dragIndex": 4, "targetIndex": 1, "moveTime": 0.5,
                  "extraHighlighting": [2, 3], "hintText": "Go" },
                { "kind": "levelCompleted", "level": 3 } ] },
              { "tutorialKey": "Later", "requiredScenarios": ["Basics"], "steps": [ { "kind": "dragHint", "dragIndex": 0, "targetIndex": 1 } ] }
            ] }
            """);

        var basics = database.Scenarios[0];
        var steps = basics.Steps;
        // IsType wants the exact class, so a kind read into the wrong step class fails here before
        // its fields are compared.
        var cells = Assert.IsType<SetGeneratedCellsScenarioStep>(steps[0]);
        Assert.Equal(3, cells.Level);
        Assert.Equal([0, -1, 2], cells.Ranks);
        var bomb = Assert.IsType<SetGeneratedBombScenarioStep>(steps[1]);
        // CreateParam carries the bomb's rank, the 1 after the level; the tuple then holds extra
        // lives, radius and time.
        Assert.Equal((3, 1, 2, 1, 5.5f), (bomb.Level, bomb.CreateParam, bomb.ExtraLives, bomb.BombRadius, bomb.BombTime));
        var chain = Assert.IsType<SetGeneratedChainScenarioStep>(steps[2]);
        Assert.Equal((0, 2), (chain.CreateParam.ChainRank, chain.CreateParam.NextRank));
        Assert.Equal(3, Assert.IsType<SetGeneratedBlockedScenarioStep>(steps[3]).Level);
        var hint = Assert.IsType<VisualDragScenarioStep>(steps[4]);
        Assert.Equal((2f, 4, 1, 0.5f, "Go"), (hint.VisualDelay, hint.DragIndex, hint.TargetIndex, hint.MoveTime, hint.HintText));
        Assert.Equal([2, 3], hint.ExtraHighlighting);
        Assert.Equal(3, Assert.IsType<LevelCompletedScenarioStep>(steps[5]).Level);

        var later = database.Scenarios[1];
        // The key "Basics" must lead to the very Scenario object in the database, not to an equal
        // copy.
        Assert.Same(basics, Assert.Single(later.RequiredScenarios));
        var plain = Assert.IsType<VisualDragScenarioStep>(later.Steps[0]);
        // Defaults of a hint that gives only its two indexes: no delay, a move time of 1 and
        // nothing extra highlighted.
        Assert.Equal((0f, 1f, "", 0), (plain.VisualDelay, plain.MoveTime, plain.HintText, plain.ExtraHighlighting.Count));
    }

    /// <summary>
    /// 60 and 61 are the two sides of the limit, so a check that is off by one fails one of the
    /// rows.
    /// </summary>
    [Theory]
    [InlineData(60, true)]
    [InlineData(61, false)]
    public void A_hint_may_be_sixty_characters_long_and_no_longer(int length, bool read)
    {
        string text = new('x', length);
        string json = One($$"""{ "kind": "dragHint", "dragIndex": 0, "targetIndex": 1, "hintText": "{{text}}" }""");

        if (read)
        {
            Assert.Equal(text, Assert.IsType<VisualDragScenarioStep>(Read(json).Scenarios[0].Steps[0]).HintText);
            return;
        }
        var error = Assert.Throws<ContentException>(() => Read(json));
        // The whole message is compared because it has to name the real length too; the tables
        // below look for a fragment.
        Assert.Equal("must be at most 60 characters, not 61", error.Fault);
    }

    /// <summary>
    /// The columns are the steps, the extra scenario field, the path of the faulty field and a part
    /// of the message. Rank 30 is just past the top of -1 to 29. The row with bombTme also lacks
    /// bombTime, yet the unknown field is what must be reported, so a typing error is named
    /// directly instead of as a missing field. The long hint text has 66 characters.
    /// </summary>
    [Theory]
    [InlineData("""{ "kind": "jump", "level": 0 }""", "", "scenarios[0].steps[0].kind", "unknown step kind \"jump\"")]
    [InlineData("""{ "kind": "setCells", "level": 0 }""", "", "scenarios[0].steps[0].ranks", "missing field")]
    [InlineData("""{ "kind": "setCells", "level": 0, "ranks": [] }""", "", "scenarios[0].steps[0].ranks", "must not be empty")]
    [InlineData("""{ "kind": "setCells", "level": -1, "ranks": [0] }""", "", "scenarios[0].steps[0].level", "must not be negative")]
    [InlineData("""{ "kind": "setCells", "level": 0, "ranks": [30] }""", "", "scenarios[0].steps[0].ranks[0]", "between -1 and 29")]
    [InlineData("""{ "kind": "setCells", "level": 0, "ranks": [0], "rank": 1 }""", "", "scenarios[0].steps[0].rank", "unknown field")]
    [InlineData("""{ "kind": "setBomb", "level": 0, "rank": 0, "bombRadius": 1, "bombTime": 0 }""", "", "scenarios[0].steps[0].bombTime", "must be above 0")]
    [InlineData("""{ "kind": "setBomb", "level": 0, "rank": 0, "bombRadius": 1, "bombTme": 3 }""", "", "scenarios[0].steps[0].bombTme", "unknown field")]
    [InlineData("""{ "kind": "setChain", "level": 0, "chainRank": 1, "nextRank": 2, "rank": 1 }""", "", "scenarios[0].steps[0].rank", "unknown field")]
    [InlineData("""{ "kind": "setBlocked", "level": 0, "rank": 1 }""", "", "scenarios[0].steps[0].rank", "unknown field")]
    [InlineData("""{ "kind": "levelCompleted", "levl": 0 }""", "", "scenarios[0].steps[0].levl", "unknown field")]
    [InlineData("""{ "kind": "dragHint", "dragIndex": 0, "targetIndex": 1, "hint": "Drag" }""", "", "scenarios[0].steps[0].hint", "unknown field")]
    [InlineData("""{ "kind": "dragHint", "dragIndex": 2, "targetIndex": 2 }""", "", "scenarios[0].steps[0].targetIndex", "must differ from dragIndex")]
    [InlineData("""{ "kind": "dragHint", "dragIndex": -1, "targetIndex": 2 }""", "", "scenarios[0].steps[0].dragIndex", "must not be negative")]
    [InlineData("""{ "kind": "dragHint", "dragIndex": 0, "targetIndex": 1, "visualDelay": -2 }""", "", "scenarios[0].steps[0].visualDelay", "must not be negative")]
    [InlineData("""{ "kind": "dragHint", "dragIndex": 0, "targetIndex": 1, "hintText": "This line is far too long to fit across the board in one single go" }""", "",
        "scenarios[0].steps[0].hintText", "at most 60 characters")]
    [InlineData("", "", "scenarios[0].steps", "must not be empty")]
    [InlineData("""{ "kind": "setBlocked", "level": 0 }""", "\"requiredScenarios\": [\"Nobody\"],", "scenarios[0].requiredScenarios[0]", "no scenario has the key \"Nobody\"")]
    [InlineData("""{ "kind": "setBlocked", "level": 0 }""", "\"requiredScenarios\": [\"A\"],", "scenarios[0].requiredScenarios[0]", "cannot require itself")]
    [InlineData("""{ "kind": "setBlocked", "level": 0 }""", "\"order\": 1,", "scenarios[0].order", "unknown field")]
    public void A_bad_step_or_scenario_is_reported_with_its_field(string steps, string extra, string field, string fault)
    {
        var error = Assert.Throws<ContentException>(() => Read(One(steps, extra)));

        Assert.Equal("scenarios.json", error.File);
        // The path has zero-based indexes and is compared whole, so a fault pinned to the wrong
        // step or list entry fails.
        Assert.Equal(field, error.Field);
        Assert.Contains(fault, error.Fault);
    }

    /// <summary>
    /// Faults that need the whole file, not one step. A repeated key is reported on the later
    /// scenario and names the earlier one. A key of one space counts as empty. When A requires B
    /// and B requires A, the circle is reported on the first of them, scenarios[0]. The misspelt
    /// top-level field is reported itself, although scenarios is missing as well.
    /// </summary>
    [Theory]
    [InlineData("""{ "scenarios": [ { "tutorialKey": "A", "steps": [ { "kind": "setBlocked", "level": 0 } ] }, { "tutorialKey": "A", "steps": [ { "kind": "setBlocked", "level": 0 } ] } ] }""",
        "scenarios[1].tutorialKey", "already the key of scenarios[0]")]
    [InlineData("""{ "scenarios": [ { "tutorialKey": " ", "steps": [ { "kind": "setBlocked", "level": 0 } ] } ] }""", "scenarios[0].tutorialKey", "must not be empty")]
    [InlineData("""{ "scenarios": [ { "tutorialKey": "A", "requiredScenarios": ["B"], "steps": [ { "kind": "setBlocked", "level": 0 } ] }, { "tutorialKey": "B", "requiredScenarios": ["A"], "steps": [ { "kind": "setBlocked", "level": 0 } ] } ] }""",
        "scenarios[0].requiredScenarios", "lead back to it")]
    [InlineData("""{ "scenario": [] }""", "scenario", "unknown field")]
    [InlineData("""{ "scenarios": {} }""", "scenarios", "must be a list")]
    public void A_bad_file_is_reported_with_its_field(string json, string field, string fault)
    {
        var error = Assert.Throws<ContentException>(() => Read(json));

        Assert.Equal(field, error.Field);
        Assert.Contains(fault, error.Fault);
    }

    /// <summary>
    /// The shipped tutorial as the board will see it: the scripted cells of each scenario in queue
    /// order (a special cell by its rank), and each hint pointing at two of them that can merge.
    /// </summary>
    [Fact]
    public void Every_shipped_hint_points_at_two_equal_scripted_cells_the_first_of_which_can_be_dragged()
    {
        var database = ScenarioContent.Load(CellFixture.ShippedContentDirectory);
        Assert.NotEmpty(database.Scenarios);
        // Add returns false for a key already seen, which makes the assertion in the loop a check
        // for duplicates.
        var keys = new HashSet<string>();

        foreach (var scenario in database.Scenarios)
        {
            Assert.True(keys.Add(scenario.TutorialKey));
            // One entry for each scripted cell, in the order the steps hand them out, so a hint's
            // indexes can be used on it directly. Ordinary is false for bomb, chain and blocked
            // cells.
            var queue = new List<(int Rank, bool Ordinary)>();
            // -1 means that no step has named a level yet; Same lets the first one through.
            int level = -1;
            int hints = 0;
            foreach (var step in scenario.Steps)
            {
                switch (step)
                {
                    case SetGeneratedCellsScenarioStep cells:
                        // A single step adds as many entries as it has ranks: [0, 1, 0] fills
                        // three places.
                        foreach (int rank in cells.Ranks) queue.Add((rank, true));
                        level = Same(level, cells.Level, scenario);
                        break;
                    case SetGeneratedBombScenarioStep bomb:
                        queue.Add((bomb.CreateParam, false));
                        level = Same(level, bomb.Level, scenario);
                        break;
                    case SetGeneratedChainScenarioStep chain:
                        queue.Add((chain.ChainRank, false));
                        level = Same(level, chain.Level, scenario);
                        break;
                    case SetGeneratedBlockedScenarioStep blocked:
                        // A blocked step gives no rank, so -1 fills the place and keeps the
                        // indexes of later cells right.
                        queue.Add((-1, false));
                        level = Same(level, blocked.Level, scenario);
                        break;
                    case VisualDragScenarioStep hint:
                        hints++;
                        Assert.True(hint.VisualDelay > 0f, $"{scenario}: the hint must wait for its cells to enter");
                        // Only cells queued before the hint count, so a hint placed ahead of its
                        // cells fails here, before a bad index reaches the list.
                        Assert.InRange(hint.DragIndex, 0, queue.Count - 1);
                        Assert.InRange(hint.TargetIndex, 0, queue.Count - 1);
                        // The rule holds for the dragged cell alone; the target may be special as
                        // long as its rank matches.
                        Assert.True(queue[hint.DragIndex].Ordinary, $"{scenario}: the cell to drag is a special cell");
                        // For ranks 0, 1, 0 with drag index 2 and target index 0, both sides are
                        // rank 0.
                        Assert.Equal(queue[hint.DragIndex].Rank, queue[hint.TargetIndex].Rank);
                        Assert.NotEmpty(hint.HintText);
                        break;
                }
            }
            // Counted over the whole scenario, so a lesson without a hint fails as well as one
            // with two.
            Assert.Equal(1, hints);
            // Two equal ordinary neighbours would merge by themselves before the hint shows.
            for (int i = 0; i + 1 < queue.Count; i++)
                Assert.False(queue[i].Ordinary && queue[i + 1].Ordinary && queue[i].Rank == queue[i + 1].Rank,
                    $"{scenario}: scripted cells {i} and {i + 1} are equal neighbours");
        }
        // Pins the order as well as the names: adding, renaming or moving a shipped scenario means
        // changing this list, and the tests that ask for a lesson by its key.
        Assert.Equal(["FirstMerge", "Combo", "MoveLimit", "BlockedCell", "ChainCell", "Bomb"], database.Scenarios.Select(s => s.TutorialKey));
    }

    /// <summary>
    /// Levels are compared as positions in the list from LevelContent.Check, the numbering that a
    /// step's Level uses. Reordering the levels without moving the lessons makes this fail.
    /// </summary>
    [Fact]
    public void Each_shipped_lesson_on_a_special_cell_is_on_the_first_level_that_switches_that_cell_on()
    {
        var levels = LevelContent.Check(CellFixture.ShippedContentDirectory).Levels;
        var database = ScenarioContent.Load(CellFixture.ShippedContentDirectory);

        // Searches the modifiers of all parts of a level and stops at the first level that has the
        // kind; FindIndex gives -1 when none has.
        int FirstWith(string kind) => levels.ToList().FindIndex(level => level.Parts.Any(part => part.Modifiers.Any(m => Kind(m) == kind)));
        // Picks the steps of one class out of all scenarios. Single throws unless there is exactly
        // one, so a second lesson on the same special cell would need a new rule here. The -1 arm
        // is not reached for the three types asked for below.
        int LevelOf<T>() where T : class => database.Scenarios.SelectMany(s => s.Steps).OfType<T>().Select(step => step switch
        {
            SetGeneratedBombScenarioStep bomb => bomb.Level,
            SetGeneratedChainScenarioStep chain => chain.Level,
            SetGeneratedBlockedScenarioStep blocked => blocked.Level,
            _ => -1,
        }).Single();

        Assert.Equal(FirstWith(BombKind.Name), LevelOf<SetGeneratedBombScenarioStep>());
        Assert.Equal(FirstWith(ChainKind.Name), LevelOf<SetGeneratedChainScenarioStep>());
        Assert.Equal(FirstWith(BlockedKind.Name), LevelOf<SetGeneratedBlockedScenarioStep>());
        // A move limit is a number on the part, not a modifier, so FirstWith cannot find it and it
        // needs its own search.
        int firstLimit = levels.ToList().FindIndex(level => level.Parts.Any(part => part.MoveLimits > 0));
        var moveLimit = database.Scenarios.Single(s => s.TutorialKey == "MoveLimit");
        // The cast holds the lesson to starting with a setCells step; another kind in first place
        // throws.
        Assert.Equal(firstLimit, ((SetGeneratedCellsScenarioStep)moveLimit.Steps[0]).Level);
    }

    /// <summary>
    /// Turns a modifier's class into the name FirstWith compares. A class without an arm becomes
    /// "other", so a new special cell needs an arm here before its lesson can be checked.
    /// </summary>
    private static string Kind(Kalmora.ModifySystem.LevelModifier modifier) => modifier switch
    {
        Kalmora.ModifySystem.Bomb.BombLevelModifier => BombKind.Name,
        Kalmora.ModifySystem.Chain.ChainLevelModifier => ChainKind.Name,
        BlockedUntilEventModifier => BlockedKind.Name,
        _ => "other",
    };

    /// <summary>
    /// Carries the level from step to step: the caller keeps the result and passes it in with the
    /// next step. From -1, a step on level 3 passes and gives 3; a later step on level 4 then
    /// fails, with the scenario named in the message.
    /// </summary>
    private static int Same(int level, int stepLevel, Scenario scenario)
    {
        Assert.True(level < 0 || level == stepLevel, $"{scenario}: its steps act on different levels");
        return stepLevel;
    }
}
