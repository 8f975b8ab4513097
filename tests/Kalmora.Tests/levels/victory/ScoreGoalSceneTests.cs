using Kalmora.CellSystem;
using Kalmora.LevelSystem;
using Kalmora.Tests.Board;

namespace Kalmora.Tests.Levels.Victory;

/// <summary>Score goals played through the real game scene: the board's merges count, the goal text at the top follows, and a met goal moves the level on.</summary>
public sealed class ScoreGoalSceneTests
{
    private static SingleLevelSetting Part(string name, VictoryCondition goal) => new()
    {
        Route = CellManagerFixture.Zigzag(name),
        BaseSpeed = 0f,
        MaxSpeed = 0f,
        MaxSpeedMoves = 10,
        VictoryCondition = goal,
    };

    /// <summary>A level of the given parts, its strip settled on the first part and the first line standing.</summary>
    private static CellManagerFixture Play(params SingleLevelSetting[] parts)
    {
        var f = new CellManagerFixture(CellManagerFixture.Levels(new MultiLevelSetting(parts)),
            game => game.LevelGenerator.TransitionRouteSpeed = 1e6f);
        f.QueueBlockers(30);
        f.StepUntil(() => f.Game.LevelGenerator.IsComplete, 2000);
        f.Settle();
        return f;
    }

    /// <summary>
    /// Drops an 8 on an 8 (16 points) and lets the line settle again. The dragged cell is taken one
    /// place further back each time, so that every other blocker goes and no two of equal rank close up and combo.
    /// </summary>
    private static void Merge8s(CellManagerFixture f, int merge)
    {
        f.Drag(f.SetRank(4 + merge, 2), f.SetRank(2, 2));
        f.Settle(6000);
    }

    private static string GoalText(CellManagerFixture f) => f.Game.GoalRow.Describe();

    [Fact]
    public void The_board_points_fill_the_goal_text_and_meeting_the_goal_moves_on_to_the_next_part_with_a_fresh_count()
    {
        var f = Play(Part("first", new ScoreVictoryCondition(20)), Part("second", new ScoreVictoryCondition(40)));
        int won = 0;
        f.Game.VictoryManager.OnVictory += () => won++;
        Assert.Equal("0 / 20 then 40", GoalText(f));

        Merge8s(f, 0);
        Assert.Equal("16 / 20 then 40", GoalText(f));
        Assert.Equal(0, won);
        Assert.Equal(0, f.Game.LevelGenerator.CurrentLevelSettingIndex);

        Merge8s(f, 1);
        Assert.Equal([16, 16], f.Scores);
        Assert.Equal(1, won);
        Assert.Equal(1, f.Game.LevelGenerator.CurrentLevelSettingIndex);
        Assert.Equal("20 ✓ 0 / 40", GoalText(f));
        Assert.False(f.Game.VictoryManager.Victory);

        Merge8s(f, 2);
        Assert.Equal("20 ✓ 16 / 40", GoalText(f));
        Assert.Equal(16, f.Game.ScoreVictory.Score);
        Assert.Equal(1, won);
    }

    [Fact]
    public void Points_scored_in_a_part_with_another_goal_are_not_counted_toward_the_next_score_goal()
    {
        // The blockers are of ranks 10 to 12, so the goal is a 16384 (rank 13).
        var f = Play(Part("rank", new RankVictoryCondition(13)), Part("score", new ScoreVictoryCondition(100)));
        Assert.Equal("[16384] then 100", GoalText(f));

        // The 16384 made here meets the rank goal; its points belong to that part.
        f.Drag(f.SetRank(4, 12), f.SetRank(2, 12));
        f.StepUntil(() => f.Game.LevelGenerator.CurrentLevelSettingIndex == 1, 6000);
        Assert.Equal([16384], f.Scores);

        Assert.Equal(0, f.Game.ScoreVictory.Score);
        Assert.Equal("[16384] ✓ 0 / 100", GoalText(f));
    }

    [Fact]
    public void Once_processing_has_ended_the_board_points_neither_change_the_count_nor_win_the_part()
    {
        var f = Play(Part("first", new ScoreVictoryCondition(20)), Part("second", new ScoreVictoryCondition(40)));
        Merge8s(f, 0);
        int won = 0;
        f.Game.VictoryManager.OnVictory += () => won++;

        f.Game.VictoryManager.EndProcessing();
        Merge8s(f, 1);
        Merge8s(f, 2);

        Assert.Equal([16, 16, 16], f.Scores);
        Assert.Equal(16, f.Game.ScoreVictory.Score);
        Assert.Equal(0, won);
        Assert.Equal(0, f.Game.LevelGenerator.CurrentLevelSettingIndex);
    }
}
