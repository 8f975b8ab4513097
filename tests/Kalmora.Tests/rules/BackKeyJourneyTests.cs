using Kalmora.LevelSystem;
using Kalmora.PanelSystem;
using Kalmora.RuleSystem;

namespace Kalmora.Tests.Rules;

/// <summary>
/// Esc at the moments of a game the screens' own back-key table leaves out: on the goal card, and
/// while a lost or won game shows its board for the result delay.
/// </summary>
public sealed class BackKeyJourneyTests
{
    /// <summary>One move allowed; one merge of two 8s wins, a merge of two 2s spends the move.</summary>
    private static LevelDatabase OneMove() => FlowFixture.Levels(
        new MultiLevelSetting([FlowFixture.Standing("limited", new ScoreVictoryCondition(16), moveLimits: 1)]),
        new MultiLevelSetting([FlowFixture.Standing("next", new ScoreVictoryCondition(16))]));

    [Fact]
    public void Esc_on_the_goal_card_closes_it_and_play_begins_at_once()
    {
        var f = new FlowFixture(OneMove());
        f.WaitForOnly(PanelType.Menu);
        f.Click(f.Game.MenuPanel.StartButton!);
        f.WaitForTop(PanelType.Level);
        f.Click(f.Game.LevelPanel.PlayButton!);
        f.WaitForTop(PanelType.Target, 4000);
        Assert.Equal(0f, f.TimeScale);

        Assert.True(f.Game.Back());

        Assert.Equal(1f, f.TimeScale);
        Assert.Equal([PanelType.Game], f.Open);
        Assert.Equal(GameState.GameProcess, f.State);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Esc_while_a_finished_game_shows_its_board_neither_pauses_it_nor_changes_its_result(bool won)
    {
        var f = new FlowFixture(OneMove());
        f.PlayFromMenu();
        if (won)
        {
            f.Merge8s();
            f.StepUntil(() => f.State == GameState.Victory, 200);
        }
        else
        {
            f.Drag(f.SetRank(4, 0), f.SetRank(2, 0));
            f.WaitForTop(PanelType.PreFail, 600);
            f.Click(f.Game.PreFailPanel.ExitButton!);
            Assert.Equal(GameState.Defeat, f.State);
            f.WaitForTop(PanelType.Game);
        }

        Assert.False(f.Game.Back());
        f.Click(f.Game.GamePanel.PauseButton!);
        Assert.DoesNotContain(PanelType.Pause, f.Open);
        Assert.Equal(won ? GameState.Victory : GameState.Defeat, f.State);

        if (won) f.WaitForTop(PanelType.Win, 600);
        else f.WaitForTop(PanelType.Fail, 600);
        Assert.Equal([(won ? 1 : 0, won ? "Victory" : "Defeat")], f.Metrics.Finishes);
    }
}
