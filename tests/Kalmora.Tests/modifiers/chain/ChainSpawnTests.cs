/*
 * Checks how chain cells come into being: whether one appears, which rank it gets, which rank it
 * turns into later, and how it looks. Most tests go through ChainDraws, which hands the controller
 * queued random answers and records the ranges it asks for, so both the outcome and the question
 * can be compared. A spawn takes its draws in a set order: a float for the chance, a float for the
 * chain rank, then an integer for the added ranks if there is a choice. The equal-chance test
 * instead runs a settled board and counts outcomes.
 */
using Kalmora.CellSystem;
using Kalmora.LevelSystem;
using Kalmora.ModifySystem.Chain;
using Kalmora.Tests.Board;

namespace Kalmora.Tests.Modifiers.Chains;

public sealed class ChainSpawnTests
{
    /// <summary>Goal rank (0 for a score goal), chain rank, the integer range the draw of the added ranks asks for (none: no draw), the answer, the next rank.</summary>
    public static TheoryData<int, int, int, int, int> AddedRanks => new()
    {
        { 6, 4, 2, 1, 5 },
        { 6, 2, 3, 1, 3 },
        { 6, 2, 3, 2, 4 },
        { 6, 3, 3, 2, 5 },
        { 7, 1, 3, 2, 3 },
        { 5, 4, 0, 0, 5 },
        { 4, 4, 0, 0, 5 },
        { 3, 4, 0, 0, 5 },
        { 0, 2, 3, 1, 3 },
        { 0, 4, 3, 2, 6 },
    };

    /// <summary>
    /// The range's upper end is exclusive. Goal 6 with chain 4 leaves only rank 5 below the goal,
    /// so the draw is from 1 to 2 and can only give 1. Goal 6 with chain 2 leaves 3 and 4, so it is
    /// from 1 to 3. With chain 4 and goal 5, 4 or 3 nothing fits below, so there is no draw and the
    /// next rank is simply 5.
    /// </summary>
    [Theory]
    [MemberData(nameof(AddedRanks))]
    public void The_next_rank_is_one_or_two_above_and_under_a_rank_goal_kept_below_the_goal_where_there_is_room(
        int goalRank, int chainRank, int asked, int answer, int nextRank)
    {
        VictoryCondition goal = goalRank > 0 ? new RankVictoryCondition(goalRank) : new ScoreVictoryCondition(500);
        var d = new ChainDraws(goal);

        var chain = asked > 0 ? d.Spawn(chainRank, answer) : d.Spawn(chainRank);

        Assert.Equal(chainRank, chain.Rank);
        Assert.True(d.Controller.TryGetNextRank(chain, out int next));
        Assert.Equal(nextRank, next);
        if (asked > 0) Assert.Equal([(1, asked)], d.Random.IntsAsked);
        else Assert.Empty(d.Random.IntsAsked);
    }

    [Fact]
    public void Under_a_score_goal_the_next_rank_is_one_or_two_above_with_equal_chance()
    {
        var part = CellManagerFixture.StandingPart(CellManagerFixture.Zigzag());
        var f = new CellManagerFixture(CellManagerFixture.Levels(part));
        var controller = f.Game.ModifierManager.Controllers.OfType<ChainLevelModifierController>().Single();
        f.QueueBlockers();
        f.Settle();
        controller.TryProcessing(new ChainLevelModifier { Probability = 100f });

        int one = 0, two = 0;
        for (int i = 0; i < 400; i++)
        {
            Assert.True(controller.TrySpawn(f.Manager.Info, out var cell));
            Assert.True(controller.TryGetNextRank(cell, out int next));
            if (next == cell.Rank + 1) one++;
            else if (next == cell.Rank + 2) two++;
            else Assert.Fail($"a chain of rank {cell.Rank} turns into rank {next}");
            Assert.InRange(cell.Rank, 0, ChainLevelModifierController.MaxRank - 1);
        }
        // With equal chances 400 spawns give 200 on average with a standard deviation of 10, so
        // these bounds lie five deviations away and a chance failure is very unlikely.
        Assert.InRange(one, 150, 250);
        Assert.Equal(400, one + two);
    }

    [Fact]
    public void The_chance_roll_must_come_out_strictly_below_the_probability()
    {
        var d = new ChainDraws(null, probability: 30f);
        d.Random.Floats.Enqueue(30f);
        Assert.False(d.Controller.TrySpawn(d.Info, out var none));
        Assert.Null(none);
        // A failed chance roll ends the attempt: only one float was asked for, so no rank was
        // drawn.
        Assert.Equal([(0f, 100f)], d.Random.FloatsAsked);

        // The queue order matters: chance first, then the rank.
        d.Random.Floats.Enqueue(29.99f);
        d.Random.Floats.Enqueue(ChainDraws.RankDraw[1]);
        d.Random.Ints.Enqueue(1);
        Assert.True(d.Controller.TrySpawn(d.Info, out _));

        d.Controller.Clear();
        Assert.False(d.Controller.TrySpawn(d.Info, out _));
    }

    [Fact]
    public void The_chain_rank_avoids_the_rank_the_next_cell_must_avoid_and_its_entry_makes_the_next_cell_avoid_its_next_rank()
    {
        var d = new ChainDraws(null);
        d.Cells.Generator.IgnoredRankForAutogeneration = 2;

        // Rank 0 plus the added 2 makes the next rank 2, which is the rank expected in the
        // generator below.
        var chain = d.Spawn(0, 2);

        // The weights of ranks 0 to 4 less rank 2's: 32 + 28 + 16 + 12.
        Assert.Equal((0f, 88f), d.Random.FloatsAsked[1]);
        d.Controller.BeginProcessing(chain);
        Assert.Equal(2, d.Cells.Generator.IgnoredRankForAutogeneration);

        // An ordinary cell entering play leaves the rank to avoid as it is.
        d.Controller.BeginProcessing(d.Cells.Generator.Generate(90f, 1));
        Assert.Equal(2, d.Cells.Generator.IgnoredRankForAutogeneration);
    }

    [Fact]
    public void A_chained_cell_shows_its_ranks_value_on_a_plate_over_the_face_of_its_next_rank()
    {
        var d = new ChainDraws(null);
        var look = CellFixture.Shipped.Looks.Get<ChainLook>();

        // The parameter holds the cell's own rank, 2, and its next rank, 4. The text comes from
        // the first (2 to the power 3 is 8) and the sprite from the second.
        Assert.True(d.Controller.TryCreate(d.Info, new ChainCellParameter(2, 4), out var chain));

        Assert.Equal(2, chain.Rank);
        Assert.Equal("8", chain.RankField!.Value);
        Assert.Same(d.Cells.Database.GetDataWithRank(4).Sprite, chain.Image!.Sprite);
        Assert.Equal(look.Value, chain.RankField.Color);
        Assert.Null(chain.Palette);
        Assert.True(chain.ChainElement!.ActiveSelf);
        Assert.False(chain.IsDragable);
        Assert.False(chain.IsAutoMergable);
        Assert.False(chain.UniversalRank);
        Assert.True(d.Controller.Contains(chain));

        d.Controller.EndProcessing(chain);
        Assert.False(d.Controller.Contains(chain));
    }
}
