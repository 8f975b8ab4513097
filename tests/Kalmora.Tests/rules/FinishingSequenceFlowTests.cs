using Kalmora.LevelSystem;
using Kalmora.LevelSystem.VictoryConditionSystem;
using Kalmora.PanelSystem;
using Kalmora.RuleSystem;

namespace Kalmora.Tests.Rules;

/// <summary>
/// A rank goal's finishing sequence met as a player meets it, from the menu: built on the last move
/// of a move-limited level, and cut short by leaving for the menu.
/// </summary>
public sealed class FinishingSequenceFlowTests
{
    // The blockers that enter first are of ranks 10 to 12, so the goal is a cell of rank 13.
    private const int GoalRank = 13;

    private static FlowFixture Play(int moveLimits = 0, Action<GameScene>? configure = null)
    {
        var level = new MultiLevelSetting([FlowFixture.Standing("rank", new RankVictoryCondition(GoalRank), moveLimits)]);
        var f = new FlowFixture(FlowFixture.Levels(level, new MultiLevelSetting([FlowFixture.Standing("next", new ScoreVictoryCondition(16))])),
            configure: configure);
        f.PlayFromMenu();
        return f;
    }

    private static void BuildTheGoalCell(FlowFixture f)
    {
        f.Drag(f.SetRank(4, GoalRank - 1), f.SetRank(2, GoalRank - 1));
        f.Step();
        Assert.Equal(RankVictoryState.SelectFinishCell, f.Game.RankVictory.State);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(100f)]
    public void A_goal_cell_built_with_the_last_move_wins_the_level_although_the_board_settles_with_no_moves_left(float adLoadFailurePercent)
    {
        var level = new MultiLevelSetting([FlowFixture.Standing("rank", new RankVictoryCondition(GoalRank), moveLimits: 1)]);
        var f = new FlowFixture(FlowFixture.Levels(level), adLoadFailurePercent: adLoadFailurePercent);
        int movesOver = 0, offers = 0;
        f.Board.MovesAreOver += () => movesOver++;
        f.Game.PreFailPanel.OnBeginShow += _ => offers++;
        f.PlayFromMenu();

        BuildTheGoalCell(f);
        Assert.True(f.Game.DragCounter.DragsAreOver);
        f.WaitForTop(PanelType.Win, 30 * 64);

        // The spent moves were reported while the sequence played, and decided nothing.
        Assert.Equal(1, movesOver);
        Assert.Equal(0, offers);
        Assert.True(f.Rules.SecondChance);
        Assert.Equal([PanelType.Game, PanelType.Win], f.Open);
        Assert.Equal(1, f.Settings.GetInt(LevelManager.SaveKey, 0));
        Assert.Equal([(1, "Victory")], f.Metrics.Finishes);
    }

    [Theory]
    [InlineData(RankVictoryState.SelectFinishCell)]
    [InlineData(RankVictoryState.VictoryTimeBetweenProcess)]
    [InlineData(RankVictoryState.VictoryProcessMove)]
    public void Leaving_for_the_menu_during_the_sequence_gives_the_winning_cell_back_and_the_next_game_starts_clean(RankVictoryState leaveIn)
    {
        var f = Play();
        var rank = f.Game.RankVictory;
        BuildTheGoalCell(f);
        var winner = rank.DesiredCell!;
        f.StepUntil(() => rank.State == leaveIn, 200);

        f.Click(f.Game.GamePanel.PauseButton!);
        f.WaitForTop(PanelType.Pause);
        f.Click(f.Game.PausePanel.MenuButton!);
        f.WaitForOnly(PanelType.Menu);

        Assert.Equal(RankVictoryState.Processing, rank.State);
        Assert.Null(rank.DesiredCell);
        Assert.False(winner.Node.ActiveSelf);
        Assert.Equal([(0, "Defeat")], f.Metrics.Finishes);

        f.PlayFromMenu();
        // The pool may hand the same object out again, but only as a cell of the new line.
        Assert.True(!winner.Node.ActiveInHierarchy || f.Cells.Contains(winner));
        Assert.All(f.Cells, cell => Assert.True(cell.Rank < GoalRank));
        Assert.True(rank.TryGetFinishCell((RankVictoryCondition)f.Game.LevelGenerator.CurrentLevelSetting!.VictoryCondition!, out _));

        // The level can still be won, and the win comes as usual.
        BuildTheGoalCell(f);
        f.WaitForTop(PanelType.Win, 30 * 64);
        Assert.Equal([(0, "Defeat"), (1, "Victory")], f.Metrics.Finishes);
    }

    [Fact]
    public void A_game_given_up_at_the_finish_while_the_sequence_plays_stays_lost_when_the_sequence_ends()
    {
        var f = Play();
        var rank = f.Game.RankVictory;
        BuildTheGoalCell(f);

        // The head reaches the finish on the frame the goal cell is built: the offer opens, the player declines.
        Assert.False(f.Rules.CheckCompletionConditions());
        f.WaitForTop(PanelType.PreFail, 200);
        f.Click(f.Game.PreFailPanel.ExitButton!);
        Assert.Equal(GameState.Defeat, f.State);

        f.LeaveLoss(30 * 64);
        Assert.Equal(RankVictoryState.Processing, rank.State);
        Assert.Equal(0, f.Settings.GetInt(LevelManager.SaveKey, 0));
        Assert.Equal([(0, "Defeat")], f.Metrics.Finishes);
        Assert.DoesNotContain(PanelType.Win, f.Open);
    }
}
