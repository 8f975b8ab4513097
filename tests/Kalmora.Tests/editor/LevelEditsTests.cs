/*
 * Checks the edits the editor makes to a level part: speeds, moves, goals and special cells. A
 * LevelEdits call takes a part and returns the edited one, so edits are chained by passing the
 * result on, and a result that is not kept leaves the input as it was. Limits are found by
 * stepping far past them. The last test looks at how a document's parts shape its level.
 */
using Kalmora.Content;
using Kalmora.Editor;
using Kalmora.LevelSystem;
using Kalmora.ModifySystem.Blocked;
using Kalmora.ModifySystem.Bomb;
using Kalmora.ModifySystem.Chain;

namespace Kalmora.Tests.Editor;

public sealed class LevelEditsTests
{
    /// <summary>
    /// A property rather than a field: each use builds a new default part, so no test starts from
    /// another's edits.
    /// </summary>
    private static LevelContent.PartDefinition Part => EditorDocument.NewPart("r");

    [Fact]
    public void Speeds_stay_within_what_the_level_list_allows()
    {
        var faster = LevelEdits.BaseSpeed(Part, 10);
        Assert.Equal(85f, faster.BaseSpeed);
        Assert.Equal(85f, faster.MaxSpeed);
        Assert.Equal(0f, LevelEdits.BaseSpeed(Part, -100).BaseSpeed);
        // The maximum may not drop below the base speed, so a hundred steps down stop there and
        // not at 0.
        Assert.Equal(Part.BaseSpeed, LevelEdits.MaxSpeed(Part, -100).MaxSpeed);
        Assert.Equal(0, LevelEdits.MaxSpeedMoves(Part, -100).MaxSpeedMoves);
        Assert.Equal(0, LevelEdits.MoveLimits(Part, -1).MoveLimits);
        Assert.Equal(10, LevelEdits.MoveLimits(Part, 2).MoveLimits);
    }

    [Fact]
    public void Goals_step_by_fifty_points_or_one_rank_within_their_bounds_and_switch_kinds()
    {
        Assert.Equal(350, Goal(LevelEdits.Goal(Part, 1)));
        // The default goal is 300, one step under 350. Six steps down would reach 0 but are held
        // at 1, and the next step up lands on 50, not 51, so stepping returns to multiples of
        // fifty.
        Assert.Equal(1, Goal(LevelEdits.Goal(Part, -6)));
        Assert.Equal(50, Goal(LevelEdits.Goal(LevelEdits.Goal(Part, -6), 1)));
        var rank = LevelEdits.SwitchGoal(Part);
        Assert.Equal(6, Assert.IsType<RankVictoryCondition>(rank.Goal).DesiredRank);
        // Ten steps down from rank 6 would give -4; the lowest rank is 1.
        Assert.Equal(1, ((RankVictoryCondition)LevelEdits.Goal(rank, -10).Goal).DesiredRank);
        Assert.Equal(LevelContent.MaxGoalRank, ((RankVictoryCondition)LevelEdits.Goal(rank, 100).Goal).DesiredRank);
        // A 128 goal becomes a score goal of four times its value.
        Assert.Equal(512, Goal(LevelEdits.SwitchGoal(rank)));
    }

    /// <summary>
    /// The type check makes a goal of the wrong kind fail here, before its score is compared.
    /// </summary>
    private static int Goal(LevelContent.PartDefinition part) => Assert.IsType<ScoreVictoryCondition>(part.Goal).DesiredScore;

    [Fact]
    public void Special_cells_switch_on_and_off_in_the_level_list_s_order_and_keep_their_values_in_range()
    {
        // The kinds are switched on in the reverse of the expected order, so the list's order
        // can't come from the order of the calls. The indices 0, 1 and 2 used below rest on it.
        var part = LevelEdits.ToggleSpecial(Part, "temporarilyBlocked");
        part = LevelEdits.ToggleSpecial(part, "chain");
        part = LevelEdits.ToggleSpecial(part, "bomb");
        Assert.Equal(["bomb", "chain", "temporarilyBlocked"], part.Modifiers.Select(LevelEdits.KindOf));

        part = LevelEdits.SpecialValue(part, "bomb", 200);
        part = LevelEdits.SpecialSecondValue(part, "bomb", -100);
        var bomb = Assert.IsType<BombLevelModifier>(part.Modifiers[0]);
        Assert.Equal(100f, bomb.Probability);
        Assert.Equal(1f, bomb.BombTime);
        Assert.Equal(0f, Assert.IsType<ChainLevelModifier>(LevelEdits.SpecialValue(part, "chain", -50).Modifiers[1]).Probability);
        var frozen = Assert.IsType<TemporarilyBlockedModifier>(LevelEdits.SpecialValue(part, "temporarilyBlocked", -10).Modifiers[2]);
        Assert.Equal(1f, frozen.DeactivateTime);

        part = LevelEdits.ToggleSpecial(part, "chain");
        Assert.Equal(["bomb", "temporarilyBlocked"], part.Modifiers.Select(LevelEdits.KindOf));
        // A kind that is off has no value to step.
        Assert.Same(part, LevelEdits.SpecialValue(part, "blocked", 1));
    }

    [Fact]
    public void A_level_of_two_parts_is_written_with_parts_and_one_part_directly()
    {
        var one = EditorDocument.New();
        Assert.False(one.Level.HasParts);
        // Only Parts is changed; Level has to follow from it, with the parts in the order they
        // were added.
        var two = one with { Parts = one.Parts.Add(EditorDocument.NewPart("sbend")) };
        Assert.True(two.Level.HasParts);
        Assert.Equal(["myroute", "sbend"], two.Level.Parts.Select(p => p.Route));
        Assert.IsType<BlockedUntilEventModifier>(LevelEdits.ToggleSpecial(Part, "blocked").Modifiers[0]);
    }
}
