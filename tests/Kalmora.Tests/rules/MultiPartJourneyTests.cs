using Kalmora.LevelSystem;
using Kalmora.PanelSystem;
using Kalmora.RuleSystem;

namespace Kalmora.Tests.Rules;

/// <summary>A level of three parts played from the menu: won part by part, or lost in a later part and started again.</summary>
public sealed class MultiPartJourneyTests
{
    /// <summary>
    /// A score goal met by one merge of two 8s, a rank goal above every blocker's rank met by one merge
    /// of two 13s, and a score goal again with a move limit. A second level follows.
    /// </summary>
    private static LevelDatabase ThreeParts() => FlowFixture.Levels(
        new MultiLevelSetting([
            FlowFixture.Standing("first", new ScoreVictoryCondition(16)),
            FlowFixture.Standing("second", new RankVictoryCondition(GoalRank)),
            FlowFixture.Standing("third", new ScoreVictoryCondition(16), moveLimits: 3),
        ]),
        new MultiLevelSetting([FlowFixture.Standing("next", new ScoreVictoryCondition(16))]));

    private const int GoalRank = 14;

    private static void BuildTheGoalCell(FlowFixture f) => f.Drag(f.SetRank(4, GoalRank - 1), f.SetRank(2, GoalRank - 1));

    private static FlowFixture Start() => new(ThreeParts(), configure: game => game.LevelGenerator.TransitionRouteSpeed = 1e6f);

    /// <summary>Waits for the next part's line to stand ready with fresh cells queued.</summary>
    private static void WaitForPart(FlowFixture f, int part)
    {
        f.StepUntil(() => f.Game.LevelGenerator.CurrentLevelSettingIndex == part, 60 * 64, "part " + part);
        f.QueueBlockers();
        f.StepUntil(() => f.Cells.Count > 5, 20 * 64, "the cells of part " + part);
        f.Settle();
    }

    [Fact]
    public void A_level_of_three_parts_is_won_part_by_part_and_only_the_last_part_brings_the_victory_card()
    {
        var f = Start();
        var states = new List<GameState>();
        f.Rules.OnChangedState += states.Add;
        f.PlayFromMenu();
        states.Clear();

        f.Merge8s();
        WaitForPart(f, 1);
        Assert.Equal(0, f.Game.Score);
        Assert.Same(f.Game.RankVictory, f.Game.VictoryManager.CurrentController);

        BuildTheGoalCell(f);
        WaitForPart(f, 2);
        Assert.Equal(0, f.Game.Score);
        Assert.Equal("16 ✓ [32768] ✓ 0 / 16", f.Game.GoalRow.Describe());
        // The move limit of the last part counts from its own start.
        Assert.Equal(3, f.Game.DragCounter.RemainingDrags);
        Assert.Equal("3", f.Game.Widgets.MovesText.Value);
        Assert.Empty(states);
        Assert.Equal(0, f.Game.LevelManager.CurrentLevel);

        f.Merge8s();
        f.WaitForTop(PanelType.Win, 600);
        Assert.Equal([GameState.Victory, GameState.Pause], states);
        Assert.Equal([(1, "Victory")], f.Metrics.Finishes);
        f.Click(f.Game.VictoryPanel.ContinueButton!);
        f.WaitForOnly(PanelType.Menu);
        Assert.Equal("next", f.Game.LevelGenerator.CurrentRoute!.Node.Name);
        f.PlayFromMenu();
        Assert.Equal(GameState.GameProcess, f.State);
        Assert.Equal("Score: 0 / 16", f.Game.GoalRow.Describe());
    }

    public static TheoryData<string> WaysOut => new() { "No thanks", "countdown ran out", "pause and menu" };

    [Theory]
    [MemberData(nameof(WaysOut))]
    public void A_game_lost_in_the_last_part_starts_again_from_the_first_part_with_its_goal_and_no_move_limit(string way)
    {
        var f = Start();
        f.PlayFromMenu();
        f.Merge8s();
        WaitForPart(f, 1);
        BuildTheGoalCell(f);
        WaitForPart(f, 2);

        if (way == "pause and menu")
        {
            f.Click(f.Game.GamePanel.PauseButton!);
            f.WaitForTop(PanelType.Pause);
            f.Click(f.Game.PausePanel.MenuButton!);
        }
        else
        {
            // Three moves that score nothing towards the goal: a drop on an unequal cell is no move, so spend them on 2s.
            for (int i = 0; i < 3; i++) f.Drag(f.SetRank(4 + i, 0), f.SetRank(2, 0));
            f.WaitForTop(PanelType.PreFail, 600);
            if (way == "No thanks") f.Click(f.Game.PreFailPanel.ExitButton!);
            else f.StepSeconds(f.Game.PreFailPanel.CounterValue);
        }
        if (way == "pause and menu") f.WaitForOnly(PanelType.Menu, 600);
        else f.LeaveLoss();

        f.PlayFromMenu();
        Assert.Equal(0, f.Game.LevelGenerator.CurrentLevelSettingIndex);
        Assert.Equal("first", f.Game.LevelGenerator.CurrentRoute!.Node.Name);
        Assert.Equal("0 / 16 then [32768] 16", f.Game.GoalRow.Describe());
        Assert.False(f.Game.DragCounter.IsValidated);
        Assert.Equal("", f.Game.Widgets.MovesText.Value);
        Assert.True(f.Rules.SecondChance);
        f.Merge8s();
        WaitForPart(f, 1);
        Assert.Same(f.Game.RankVictory, f.Game.VictoryManager.CurrentController);
    }
}
