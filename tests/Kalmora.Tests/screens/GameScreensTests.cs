/*
 * Plays the game's screens as a user would, through a FlowFixture that clicks buttons, steps
 * frames and waits for a panel to come to the top, and checks labels, panel states, time scale and
 * game state along the way. Each test builds its own fixture, with Levels() when the merge of 8s
 * should win and OneMove() when it should use up the only move. The common path is menu, level
 * card, goal card, play, merge, then the victory or second-chance screen. The waits between clicks
 * matter, because a panel has to be open before its buttons are used.
 */
using Kalmora.LevelSystem;
using Kalmora.PanelSystem;
using Kalmora.Platform;
using Kalmora.RuleSystem;
using Kalmora.SoundSystem;
using Kalmora.Tests.Rules;

namespace Kalmora.Tests.Screens;

/// <summary>The game's screens in the real scene: their labels, the goal card, the second-chance countdown, the back key and the buttons' feedback.</summary>
public sealed class GameScreensTests
{
    /// <summary>Two levels, each won by one merge of two 8s.</summary>
    private static LevelDatabase Levels() => FlowFixture.Levels(
        new MultiLevelSetting([FlowFixture.Standing("first", new ScoreVictoryCondition(16))]),
        new MultiLevelSetting([FlowFixture.Standing("second", new ScoreVictoryCondition(16))]));

    /// <summary>One move allowed, and a goal out of reach: the move opens the second-chance screen.</summary>
    private static LevelDatabase OneMove() =>
        FlowFixture.Levels(new MultiLevelSetting([FlowFixture.Standing("limited", new ScoreVictoryCondition(1_000_000), moveLimits: 1)]));

    [Fact]
    public void Level_index_0_reads_level_1_on_the_menu_level_and_goal_cards_and_the_victory_card_names_the_level_won()
    {
        var f = new FlowFixture(Levels());
        Assert.Equal("Level 1", f.Game.MenuPanel.LevelLabel!.Value);
        f.Click(f.Game.MenuPanel.StartButton!);
        f.WaitForTop(PanelType.Level);
        Assert.Equal([PanelType.Menu, PanelType.Level], f.Open);
        Assert.Equal("Level 1", f.Game.LevelPanel.LevelLabel!.Value);
        f.Click(f.Game.LevelPanel.PlayButton!);
        f.QueueBlockers();
        f.WaitForTop(PanelType.Target, 4000);
        Assert.Equal("Level 1", f.Game.TargetPanel.LevelLabel!.Value);
        Assert.Equal("Score 16", f.Game.Screens.TargetGoal.Lines[0].Describe());
        // Time runs again only once the goal card has gone, so the merge has to wait for this
        // point; before it the board is paused.
        f.StepUntil(() => f.TimeScale == 1f, 1000);
        f.Settle();

        f.Merge8s();
        f.WaitForTop(PanelType.Win, 600);
        // The win has already moved the game on, as the menu shows after Continue, yet this card
        // must name the level just won: index 0, so Level 1.
        Assert.Equal("Level 1", f.Game.VictoryPanel.LevelLabel!.Value);
        f.Click(f.Game.VictoryPanel.ContinueButton!);
        f.WaitForTop(PanelType.Menu);
        Assert.Equal("Level 2", f.Game.MenuPanel.LevelLabel!.Value);
    }

    [Fact]
    public void The_level_cards_close_button_goes_back_to_the_menu_alone()
    {
        var f = new FlowFixture(Levels());
        f.Click(f.Game.MenuPanel.StartButton!);
        f.WaitForTop(PanelType.Level);

        f.Click(f.Game.LevelPanel.CloseButton!);
        f.WaitForTop(PanelType.Menu);
        // The extra frames give a panel opened late by mistake the time to show up; checking at
        // once could pass too early.
        f.Step(30);

        Assert.Equal([PanelType.Menu], f.Open);
        Assert.Equal(GameState.Pause, f.State);
    }

    [Fact]
    public void The_goal_card_goes_by_itself_after_its_show_time_of_real_time_and_play_begins_when_it_has_gone()
    {
        var f = new FlowFixture(Levels());
        f.Click(f.Game.MenuPanel.StartButton!);
        f.WaitForTop(PanelType.Level);
        f.Click(f.Game.LevelPanel.PlayButton!);
        f.StepUntil(() => f.Game.TargetPanel.State == PanelState.ShowProcess, 2000);
        float shownAt = f.Scene.Clock.UnscaledTime;

        // The span runs from the start of the card's opening to the start of its hiding. It may
        // not fall short of TargetShowTime, and 0.6 seconds are allowed on top. It is read from
        // the unscaled clock because the time scale is 0 while the card is up.
        f.StepUntil(() => f.Game.TargetPanel.State == PanelState.HidingProcess, 1000);
        Assert.InRange(f.Scene.Clock.UnscaledTime - shownAt, GameScreens.TargetShowTime, GameScreens.TargetShowTime + 0.6f);
        Assert.Equal(0f, f.TimeScale);
        // Hiding is still part of the pause: the scale is 0 when hiding begins and 1 only when the
        // card is hidden.
        f.StepUntil(() => f.Game.TargetPanel.State == PanelState.Hidden, 200);
        Assert.Equal(1f, f.TimeScale);
        Assert.Equal([PanelType.Game], f.Open);
    }

    [Fact]
    public void Closing_the_goal_card_early_lets_the_game_run_at_once()
    {
        var f = new FlowFixture(Levels());
        f.Click(f.Game.MenuPanel.StartButton!);
        f.WaitForTop(PanelType.Level);
        f.Click(f.Game.LevelPanel.PlayButton!);
        f.WaitForTop(PanelType.Target, 2000);
        Assert.Equal(0f, f.TimeScale);
        // More than a second left on the timer shows that the click below closes the card, not the
        // timer running out.
        Assert.True(f.Game.TargetPanel.Timer > 1f);

        f.Click(f.Game.TargetPanel.CloseButton!);

        // No wait stands before these checks, so the card must be hidden and time running by the
        // time Click returns.
        Assert.Equal(1f, f.TimeScale);
        Assert.Equal(PanelState.Hidden, f.Game.TargetPanel.State);
        Assert.Equal([PanelType.Game], f.Open);
        Assert.Equal(GameState.GameProcess, f.State);
    }

    [Fact]
    public void The_countdown_shows_whole_seconds_rounded_up_and_empties_its_ring_on_real_time_while_the_game_is_paused()
    {
        var f = new FlowFixture(OneMove(), adLoadFailurePercent: 100f);
        f.PlayFromMenu();
        f.Merge8s();
        var panel = f.Game.PreFailPanel;
        f.StepUntil(() => panel.State != PanelState.Hidden, 600);
        Assert.Equal(5f, panel.CounterValue);
        Assert.Equal(0f, f.TimeScale);
        // The scaled clock is kept here and compared after the loop: it must not have moved, while
        // the countdown went from 5 to 0.
        float time = f.Scene.Clock.Time;

        var seen = new List<(float Left, string Text, float Fill)>();
        while (panel.State != PanelState.Hidden && panel.Counter > 0f)
        {
            f.Step();
            // Samples are taken only while the panel is fully shown, so frames of its opening or
            // closing do not count.
            if (panel.State == PanelState.Shown) seen.Add((panel.Counter, panel.CounterField!.Value, panel.TimerImage!.FillAmount));
        }

        Assert.Equal(time, f.Scene.Clock.Time);
        // With 4.2 seconds left the text is "5" and the ring is filled 4.2 / 5 = 0.84; with 0.3
        // left the text is "1". Samples at 0 are left out of the text check because the number is
        // switched off at the end, as the last line asserts.
        Assert.All(seen.Where(s => s.Left > 0f), s => Assert.Equal(((int)MathF.Ceiling(s.Left)).ToString(System.Globalization.CultureInfo.InvariantCulture), s.Text));
        Assert.All(seen, s => Assert.Equal(s.Left / 5f, s.Fill, 4));
        // These two also prove that samples were taken at both ends of the countdown; the checks
        // over all samples would pass on an empty list.
        Assert.Contains(seen, s => s.Text == "5" && s.Left > 4f);
        Assert.Contains(seen, s => s.Text == "1");
        Assert.Equal(0f, panel.TimerImage!.FillAmount);
        Assert.False(panel.CounterField!.Node.ActiveSelf);
    }

    [Fact]
    public void A_video_that_becomes_ready_during_the_countdown_enables_retry_which_then_stays_enabled()
    {
        var f = new FlowFixture(OneMove(), scriptedAds: true);
        // Set before play starts, so that the second-chance screen opens with no video ready and
        // retry disabled.
        f.Ads!.Ready = false;
        f.PlayFromMenu();
        f.Merge8s();
        f.WaitForTop(PanelType.PreFail, 600);
        var retry = f.Game.PreFailPanel.RetryButton!;
        Assert.False(retry.Interactable);
        f.Click(retry);
        Assert.Equal(0, f.Ads.Shown);

        f.Ads.Ready = true;
        f.Step();
        Assert.True(retry.Interactable);
        // Taking the video away again tests the latch: once enabled, the button does not follow
        // readiness back down.
        f.Ads.Ready = false;
        f.Step();
        Assert.True(retry.Interactable);

        // Pressing it while no video is ready does nothing: the countdown runs on.
        float left = f.Game.PreFailPanel.Counter;
        f.Click(retry);
        Assert.Equal(0, f.Ads.Shown);
        Assert.False(f.Game.PreFailPanel.StopTimer);
        // Only the click lies between the two readings, so Click itself lets frames pass.
        Assert.True(f.Game.PreFailPanel.Counter < left);
    }

    /// <summary>Screen on top, and what the back key leads to.</summary>
    public static TheoryData<string> BackCases => new() { "menu", "level", "game", "pause", "prefail", "victory" };

    [Theory]
    [MemberData(nameof(BackCases))]
    public void The_back_key_presses_the_back_button_of_the_screen_on_top(string screen)
    {
        // Only the second-chance case needs a level that runs out of moves; the others use levels
        // that one merge wins.
        var f = new FlowFixture(screen == "prefail" ? OneMove() : Levels());
        switch (screen)
        {
            case "menu":
                // False means the key was not used: the menu is the bottom screen and stays open.
                Assert.False(f.Game.Back());
                f.Step(30);
                Assert.Equal([PanelType.Menu], f.Open);
                break;
            case "level":
                f.Click(f.Game.MenuPanel.StartButton!);
                f.WaitForTop(PanelType.Level);
                Assert.True(f.Game.Back());
                f.WaitForTop(PanelType.Menu);
                f.Step(30);
                Assert.Equal([PanelType.Menu], f.Open);
                break;
            case "game":
                f.PlayFromMenu();
                Assert.True(f.Game.Back());
                Assert.Equal(GameState.Pause, f.State);
                f.WaitForTop(PanelType.Pause);
                break;
            case "pause":
                f.PlayFromMenu();
                f.Click(f.Game.GamePanel.PauseButton!);
                f.WaitForTop(PanelType.Pause);
                Assert.True(f.Game.Back());
                Assert.Equal(GameState.GameProcess, f.State);
                Assert.Equal(1f, f.TimeScale);
                break;
            case "prefail":
                f.PlayFromMenu();
                f.Merge8s();
                f.WaitForTop(PanelType.PreFail, 600);
                Assert.True(f.Game.Back());
                Assert.Equal(GameState.Defeat, f.State);
                f.WaitForTop(PanelType.Fail, 600);
                // The key is refused while a panel is still changing, so the loss card must be
                // fully shown before the second press.
                f.StepUntil(() => f.Game.FailPanel.State == PanelState.Shown, 100);
                Assert.True(f.Game.Back());
                f.WaitForOnly(PanelType.Menu, 600);
                break;
            // This is the "victory" case: the key acts like Continue, and the menu then offers the
            // next level.
            default:
                f.PlayFromMenu();
                f.Merge8s();
                f.WaitForTop(PanelType.Win, 600);
                Assert.True(f.Game.Back());
                f.WaitForTop(PanelType.Menu);
                Assert.Equal("Level 2", f.Game.MenuPanel.LevelLabel!.Value);
                break;
        }
    }

    [Fact]
    public void The_back_key_does_nothing_while_a_screen_is_still_changing()
    {
        var f = new FlowFixture(Levels());
        f.Click(f.Game.MenuPanel.StartButton!);
        // A single frame leaves the level card in the middle of opening. The refused key must not
        // stop it, so the card still reaches the top afterwards.
        f.Step();
        Assert.Equal(PanelState.ShowProcess, f.Game.LevelPanel.State);

        Assert.False(f.Game.Back());
        f.WaitForTop(PanelType.Level);
    }

    [Fact]
    public void The_loss_card_menu_leads_to_the_menu_with_the_level_unchanged()
    {
        var f = new FlowFixture(Levels());
        f.PlayFromMenu();
        // The loss is forced through the rules, since these levels are made to be won by a single
        // merge.
        f.Rules.DefeatGame();

        f.LeaveLoss();
        Assert.Equal([PanelType.Menu], f.Open);
        Assert.Equal("Level 1", f.Game.MenuPanel.LevelLabel!.Value);
    }

    [Fact]
    public void Every_button_of_the_screens_clicks_and_vibrates_and_the_menu_music_plays()
    {
        var f = new FlowFixture(Levels());
        Assert.All(f.Game.Screens.Buttons, b => Assert.NotNull(b.Node.GetComponent<ButtonClickSound>()));
        Assert.Contains(f.Game.Screens.ButtonSounds.Entities, s => s.Button == f.Game.MenuPanel.StartButton);
        // Comparing the counts catches a button that was left out of the sound or vibration
        // system, or entered twice, which the check on each node's component alone would not show.
        Assert.Equal(f.Game.Screens.Buttons.Count, f.Game.Screens.ButtonSounds.Entities.Length);
        Assert.Equal(f.Game.Screens.Buttons.Count, f.Game.Screens.ButtonVibration.Entities.Length);
        Assert.Equal(SoundType.MenuMusic, f.Game.Screens.Music.Music);

        var emitter = f.Game.SoundManager.UiSoundEmitter!;
        Assert.False(emitter.IsPlaying);
        // Only growth over this count is asserted, so calls made before the click do not matter.
        int calls = f.Vibrator.Calls.Count;
        f.Click(f.Game.MenuPanel.StartButton!);

        Assert.True(emitter.IsPlaying);
        Assert.True(f.Vibrator.Calls.Count > calls, "the click gave no vibration");
    }
}
