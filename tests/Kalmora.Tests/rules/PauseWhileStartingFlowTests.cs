/*
 * Drives a two-part level into the spell between pressing Play and the start of play, and checks
 * what a pause does there. StartSlowStrip leaves the game in the Start state with the strip still
 * sliding, PauseNow pauses it by one of two routes, and each test then leaves the pause card by
 * its play or its menu button. PauseNow has to follow StartSlowStrip directly, because it relies
 * on the strip being unfinished.
 */
using Kalmora.LevelSystem;
using Kalmora.PanelSystem;
using Kalmora.RuleSystem;

namespace Kalmora.Tests.Rules;

/// <summary>The pause taken while a level of parts gets ready: the menu fading, the strip sliding in.</summary>
public sealed class PauseWhileStartingFlowTests
{
    private static FlowFixture StartSlowStrip()
    {
        var levels = FlowFixture.Levels(new MultiLevelSetting([
            FlowFixture.Standing("first", new ScoreVictoryCondition(16)),
            FlowFixture.Standing("second", new ScoreVictoryCondition(40)),
        ]));
        // Slow enough that the strip is still on its way when either route in PauseNow takes the
        // pause.
        var f = new FlowFixture(levels, configure: game => game.LevelGenerator.StartRouteSpeed = 400f);
        f.StepUntil(() => f.Game.LevelGenerator.IsComplete, 4000, "the strip to settle behind the menu");
        f.WaitForTop(PanelType.Menu);
        f.Click(f.Game.MenuPanel.StartButton!);
        f.WaitForTop(PanelType.Level);
        f.Click(f.Game.LevelPanel.PlayButton!);
        Assert.Equal(GameState.Start, f.State);
        return f;
    }

    /// <summary>Pauses with the back key while the menu still fades, or with the button once the game screen is alone.</summary>
    private static void PauseNow(FlowFixture f, bool backKey)
    {
        if (backKey)
        {
            f.Step();
            Assert.Contains(PanelType.Menu, f.Open);
            Assert.True(f.Game.Back());
        }
        else
        {
            f.WaitForOnly(PanelType.Game);
            Assert.Equal(GameState.Start, f.State);
            Assert.True(f.Game.GamePanel.PauseButton!.Interactable);
            f.Click(f.Game.GamePanel.PauseButton);
        }
        // Guards the case under test: with the strip already settled, the pause would no longer
        // fall in the time the level gets ready.
        Assert.False(f.Game.LevelGenerator.IsComplete);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_pause_while_the_level_gets_ready_holds_it_and_resuming_still_shows_the_goal_card_before_play(bool backKey)
    {
        var f = StartSlowStrip();
        PauseNow(f, backKey);

        Assert.Equal(GameState.Pause, f.State);
        f.WaitForTop(PanelType.Pause);
        // The menu is gone from the open panels although time stands still, so a fade cut into by
        // the back key still ends.
        Assert.Equal([PanelType.Game, PanelType.Pause], f.Open);
        Assert.Equal(0f, f.TimeScale);

        f.Click(f.Game.PausePanel.PlayButton!);
        Assert.Equal(GameState.Start, f.State);
        // Resuming brings back the Start state but not the time scale, which stays 0 until the
        // goal card has had its turn.
        Assert.Equal(0f, f.TimeScale);
        f.WaitForTop(PanelType.Target);
        Assert.True(f.Game.LevelGenerator.IsComplete);
        Assert.Equal(GameState.GameProcess, f.State);
        f.StepUntil(() => f.TimeScale == 1f && f.Top == PanelType.Game, 1000, "play to begin");
        Assert.Equal([PanelType.Game], f.Open);
    }

    [Fact]
    public void The_pause_card_menu_button_while_the_level_gets_ready_leads_back_to_the_menu()
    {
        var f = StartSlowStrip();
        PauseNow(f, backKey: false);
        f.WaitForTop(PanelType.Pause);

        f.Click(f.Game.PausePanel.MenuButton!);
        f.WaitForOnly(PanelType.Menu);

        // Leaving is reported as a defeat although play never began, and the menu is reached with
        // the state still Pause and time at 0.
        Assert.Equal(GameState.Pause, f.State);
        Assert.Equal(0f, f.TimeScale);
        Assert.Equal([(0, "Defeat")], f.Metrics.Finishes);
        // The next game gets ready as usual.
        f.PlayFromMenu();
        Assert.Equal(GameState.GameProcess, f.State);
    }
}
