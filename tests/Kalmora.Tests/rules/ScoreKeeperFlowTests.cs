/*
 * Plays levels through the scene and compares the score keeper's four counts after each stage of
 * play. One merge of two 8s adds 16, so two merges give a level score of 32. The first test checks
 * what a change of part resets, the second what a watched video and a return to the menu leave
 * alone. Both begin with PlayFromMenu, after which the counts are at zero.
 */
using Kalmora.LevelSystem;
using Kalmora.PanelSystem;

namespace Kalmora.Tests.Rules;

/// <summary>The score keeper through the real scene: when its counts start, what they add up, and that the goal text shows its part score.</summary>
public sealed class ScoreKeeperFlowTests
{
    private static (int Level, int Part, int Moves, int Merges) Counts(FlowFixture f)
    {
        var keeper = f.Game.ScoreKeeper;
        return (keeper.LevelScore, keeper.PartScore, keeper.Moves, keeper.Merges);
    }

    [Fact]
    public void The_level_counts_over_its_parts_while_each_part_starts_from_zero_and_the_goal_text_shows_the_part()
    {
        var parts = new MultiLevelSetting([
            FlowFixture.Standing("first", new ScoreVictoryCondition(16)),
            FlowFixture.Standing("second", new ScoreVictoryCondition(40)),
        ]);
        var f = new FlowFixture(FlowFixture.Levels(parts), configure: game => game.LevelGenerator.TransitionRouteSpeed = 1e6f);
        f.PlayFromMenu();
        Assert.Equal((0, 0, 0, 0), Counts(f));

        f.Merge8s();
        f.StepUntil(() => f.Game.LevelGenerator.CurrentLevelSettingIndex == 1, 200);
        // The first merge meets the goal of 16 and the part index moves to 1. The level score
        // keeps its 16 and the part score drops to 0, while moves and merges stay at 1 because
        // they count over the level.
        Assert.Equal((16, 0, 1, 1), Counts(f));
        Assert.Equal("16 ✓ 0 / 40", f.Game.GoalRow.Describe());

        f.Settle(6000);
        f.Merge8s(1);
        f.Settle(6000);
        Assert.Equal((32, 16, 2, 2), Counts(f));
        Assert.Equal("16 ✓ 16 / 40", f.Game.GoalRow.Describe());
        Assert.Equal(16, f.Game.Score);
    }

    [Fact]
    public void Moves_given_back_by_a_second_chance_are_not_taken_off_the_moves_made_and_the_counts_stay_until_the_next_game()
    {
        var one = FlowFixture.Levels(new MultiLevelSetting([FlowFixture.Standing("limited", new ScoreVictoryCondition(1_000_000), moveLimits: 1)]));
        var f = new FlowFixture(one);
        f.PlayFromMenu();
        f.Merge8s();
        f.WaitForTop(PanelType.PreFail, 600);
        f.StepUntil(() => f.Rules.CanReplay(), 200);
        f.Click(f.Game.PreFailPanel.RetryButton!);
        f.StepUntil(() => !f.Game.Services.AdService.IsShowing, 60 * 64);
        f.WaitForTop(PanelType.Game);
        // The merge spent the only move, so the video took the remaining moves from 0 to 5. Moves
        // still reads 1 below; a count worked out as limit less remaining would give 1 - 5 = -4.
        Assert.Equal(5, f.Game.DragCounter.RemainingDrags);
        Assert.Equal((16, 16, 1, 1), Counts(f));

        f.Settle(6000);
        f.Merge8s(1);
        f.Settle(6000);
        Assert.Equal((32, 32, 2, 2), Counts(f));

        // Left through the pause card: the menu still has the game's counts, the next game starts them again.
        f.Click(f.Game.GamePanel.PauseButton!);
        f.WaitForTop(PanelType.Pause);
        f.Click(f.Game.PausePanel.MenuButton!);
        f.WaitForOnly(PanelType.Menu);
        Assert.Equal((32, 32, 2, 2), Counts(f));

        f.PlayFromMenu();
        Assert.Equal((0, 0, 0, 0), Counts(f));
        Assert.Equal("Score: 0 / 1000000", f.Game.GoalRow.Describe());
    }
}
