/*
 * Sends GameKeys to the game as the window would and follows what they do to the panels, the focus
 * and the sound. Most tests use the fixture's Press, while those that need to know whether a key
 * was taken call Game.Press and read its answer. The focus exists before any key is used, but its
 * ring is drawn only once the keyboard is in use, so focus and ring are checked separately. The
 * ring is placed as part of a frame, so a step has to follow a key before the ring's node is read.
 */
using Kalmora.LevelSystem;
using Kalmora.PanelSystem;
using Kalmora.Platform;
using Kalmora.RuleSystem;
using Kalmora.SoundSystem;

namespace Kalmora.Tests.Rules;

/// <summary>
/// A game played from the keyboard through the frame's input, as the window hands the keys over:
/// Enter presses a screen's main button, Space or P pause and resume, the arrows move the focus
/// (drawn as a ring once the keyboard is used), M mutes.
/// </summary>
public sealed class KeyboardJourneyTests
{
    /// <summary>One move allowed; one merge of two 8s wins, a merge of two 2s spends the move.</summary>
    private static LevelDatabase OneMove() => FlowFixture.Levels(
        new MultiLevelSetting([FlowFixture.Standing("limited", new ScoreVictoryCondition(16), moveLimits: 1)]),
        new MultiLevelSetting([FlowFixture.Standing("next", new ScoreVictoryCondition(16))]));

    [Fact]
    public void Enter_alone_goes_from_the_menu_into_play_and_through_the_result_cards()
    {
        var f = new FlowFixture(OneMove());
        f.WaitForOnly(PanelType.Menu);

        f.Press(GameKeys.Confirm);
        f.WaitForTop(PanelType.Level);
        f.Press(GameKeys.Confirm);
        f.QueueBlockers();
        f.WaitForTop(PanelType.Target, 4000);
        Assert.Equal(0f, f.TimeScale);
        // The goal card's close is its main button: play begins at once.
        f.Press(GameKeys.Confirm);
        // No frame is stepped between the key and these checks, so play has to begin within the
        // key press itself and not when the card has finished leaving.
        Assert.Equal(GameState.GameProcess, f.State);
        Assert.Equal(1f, f.TimeScale);
        // The game screen has no main button: Enter does nothing there.
        f.Press(GameKeys.Confirm);
        Assert.Equal([PanelType.Game], f.Open);

        f.Settle();
        // Both cells are set to rank 0 so that they can merge. The merge spends the only move and
        // stays far below 16, so the level ends on the second-chance card and not in a win.
        f.Drag(f.SetRank(4, 0), f.SetRank(2, 0));
        f.WaitForTop(PanelType.PreFail, 600);
        // The second-chance card's main button is the video; with none ready it takes no press, and Esc gives up.
        Assert.True(f.Game.Back());
        f.WaitForTop(PanelType.Fail, 600);
        f.Press(GameKeys.Confirm);
        // Enter on the fail card starts the same level again, as the goal card returns and the
        // current level is still 0.
        f.WaitForTop(PanelType.Target, 4000);
        Assert.Equal(0, f.Game.LevelManager.CurrentLevel);
    }

    [Fact]
    public void The_pause_key_pauses_play_and_resumes_it_from_the_pause_card()
    {
        var f = new FlowFixture(OneMove());
        f.PlayFromMenu();
        Assert.Equal(1f, f.TimeScale);

        f.Press(GameKeys.Pause);
        f.WaitForTop(PanelType.Pause);
        Assert.Equal(0f, f.TimeScale);
        Assert.Equal(GameState.Pause, f.State);
        // The positions are copied into an array now, because reading them from the cells later
        // would compare the line with itself.
        var line = f.Cells.Select(c => c.Node.Position).ToArray();
        f.Step(120);
        Assert.Equal(line, f.Cells.Select(c => c.Node.Position).ToArray());

        f.Press(GameKeys.Pause);
        f.WaitForOnly(PanelType.Game);
        Assert.Equal(1f, f.TimeScale);
        Assert.Equal(GameState.GameProcess, f.State);
    }

    [Fact]
    public void The_pause_key_does_nothing_on_the_menu_and_the_cards_but_the_pause_card()
    {
        var f = new FlowFixture(OneMove());
        f.WaitForOnly(PanelType.Menu);
        // Game.Press answers whether the key was taken, which shows that it was refused and not
        // merely slow to open something.
        Assert.False(f.Game.Press(GameKeys.Pause));
        f.Press(GameKeys.Confirm);
        f.WaitForTop(PanelType.Level);
        Assert.False(f.Game.Press(GameKeys.Pause));
        Assert.Equal([PanelType.Menu, PanelType.Level], f.Open);
    }

    [Fact]
    public void The_arrows_move_the_focus_and_Enter_presses_the_focused_button()
    {
        var f = new FlowFixture(OneMove());
        f.PlayFromMenu();
        f.Press(GameKeys.Pause);
        f.WaitForTop(PanelType.Pause);
        var focus = f.Game.Screens.Focus;
        Assert.False(focus.Visible);
        // The focus already rests on the card's main button while the ring is hidden, which is why
        // Enter works before any arrow has been pressed.
        Assert.Same(f.Game.PausePanel.PlayButton, focus.Focused);

        // The first arrow shows where the focus is; the next one moves it, and it stops at the end.
        f.Press(GameKeys.Down);
        Assert.True(focus.Visible);
        Assert.Same(f.Game.PausePanel.PlayButton, focus.Focused);
        f.Press(GameKeys.Down);
        Assert.Same(f.Game.PausePanel.MenuButton, focus.Focused);
        f.Press(GameKeys.Right);
        Assert.Same(f.Game.PausePanel.MenuButton, focus.Focused);
        // The ring follows the focus only when a frame runs, so its position is read after a step.
        f.Step();
        var ring = f.Game.Screens.Focus.PillRing!.Node;
        Assert.True(ring.ActiveInHierarchy);
        Assert.Equal(f.Game.PausePanel.MenuButton!.Node.Position.X, ring.Position.X, 1);
        Assert.Equal(f.Game.PausePanel.MenuButton!.Node.Position.Y, ring.Position.Y, 1);

        f.Press(GameKeys.Confirm);
        f.WaitForOnly(PanelType.Menu);
        // The menu holds the game in the Pause state too, so this state alone does not tell the
        // menu from the pause card.
        Assert.Equal(GameState.Pause, f.State);
        // The menu's focus starts at its main button again.
        Assert.Same(f.Game.MenuPanel.StartButton, focus.Focused);
    }

    [Fact]
    public void The_focus_ring_shows_only_once_the_keyboard_is_used_and_a_press_of_the_pointer_hides_it()
    {
        var f = new FlowFixture(OneMove());
        f.WaitForOnly(PanelType.Menu);
        // The order matters below: index 0 is the pill ring and index 1 the round one.
        var rings = new[] { f.Game.Screens.Focus.PillRing!.Node, f.Game.Screens.Focus.RoundRing!.Node };
        f.Step(10);
        Assert.All(rings, r => Assert.False(r.ActiveInHierarchy));

        f.Press(GameKeys.Up);
        f.Step();
        // The menu's main button takes the pill ring; only one of the two rings fits a given
        // button.
        Assert.True(rings[0].ActiveInHierarchy);

        f.Click(f.Game.MenuPanel.StatsButton!);
        f.WaitForTop(PanelType.Stats);
        Assert.All(rings, r => Assert.False(r.ActiveInHierarchy));
        // A round button is ringed round: the statistics card's close.
        f.Press(GameKeys.Down);
        f.Step();
        Assert.True(rings[1].ActiveInHierarchy);
        Assert.False(rings[0].ActiveInHierarchy);
        f.Press(GameKeys.Confirm);
        f.WaitForOnly(PanelType.Menu);
    }

    [Fact]
    public void A_ringed_card_that_closes_by_itself_takes_the_ring_with_it_in_the_same_frame()
    {
        var f = new FlowFixture(OneMove());
        f.WaitForOnly(PanelType.Menu);
        var rings = new[] { f.Game.Screens.Focus.PillRing!.Node, f.Game.Screens.Focus.RoundRing!.Node };
        f.Press(GameKeys.Confirm);
        f.WaitForTop(PanelType.Level);
        f.Press(GameKeys.Confirm);
        f.QueueBlockers();
        f.WaitForTop(PanelType.Target, 4000);
        f.Press(GameKeys.Up);
        f.Step();
        // Either ring will do here, since the test is about the ring leaving and not about its
        // shape.
        Assert.Contains(rings, r => r.ActiveInHierarchy);

        // The goal card leaves on its own timer, later in the frame than the ring is placed.
        var goal = f.Game.PanelManager.OpenedPanels[^1];
        // Stepping stops on the first frame in which the card is leaving, and the rings are
        // checked with no step after it. A ring hidden one frame late would fail.
        f.StepUntil(() => goal.State == PanelState.HidingProcess, 4000, "the goal card leaving by itself");
        Assert.All(rings, r => Assert.False(r.ActiveInHierarchy));
    }

    [Fact]
    public void On_the_level_map_the_arrows_go_from_level_to_level_and_Enter_opens_the_level_focused()
    {
        var settings = new MemorySettingsStore();
        // The level must be in the store before the fixture is built on it. Index 6 is then the
        // level reached, and the map's focus starts there.
        settings.SetInt(LevelManager.SaveKey, 6);
        var f = new FlowFixture(OneMove(), settings);
        f.WaitForOnly(PanelType.Menu);
        // The first Down only shows the ring on the start button; the second moves it to the map
        // button, which Enter then presses.
        f.Press(GameKeys.Down);
        f.Press(GameKeys.Down);
        f.Press(GameKeys.Confirm);
        f.WaitForTop(PanelType.Map);
        var path = f.Game.MapPanel.Path!;
        Assert.Equal(6, path.Focused);

        // The ring is already showing from the menu, so each arrow moves at once: 6 to 5, to 4,
        // and back up to 5.
        f.Press(GameKeys.Down);
        f.Press(GameKeys.Down);
        f.Press(GameKeys.Up);
        Assert.Equal(5, path.Focused);
        // A page is five levels, held within the path: 5 goes down to 0, 0 goes up to 5, and the
        // next page up stops at 6, the level reached, instead of 10.
        f.Press(GameKeys.PageDown);
        Assert.Equal(0, path.Focused);
        f.Press(GameKeys.PageUp);
        Assert.Equal(5, path.Focused);
        f.Press(GameKeys.PageUp);
        Assert.Equal(6, path.Focused);
        f.Press(GameKeys.Down);
        f.Press(GameKeys.Down);
        f.Step(60);
        Assert.Equal(4, path.Focused);
        // The path knows its focus as a level and the screens know it as a button. Looking up the
        // one stop that owns the focused button shows that the two agree.
        Assert.Equal(4, path.Stops.Single(s => s.Button == f.Game.Screens.Focus.Focused).Level);

        f.Press(GameKeys.Confirm);
        f.WaitForTop(PanelType.Level);
        Assert.Equal("Level 5", f.Game.LevelPanel.LevelLabel!.Value);
        // Opening an earlier level's card leaves the level reached as it was: the card says "Level
        // 5" for index 4 while the current level stays 6.
        Assert.Equal(6, f.Game.LevelManager.CurrentLevel);
    }

    [Fact]
    public void On_the_level_map_left_and_right_go_along_the_top_bar_and_Enter_presses_its_button()
    {
        var settings = new MemorySettingsStore();
        settings.SetInt(LevelManager.SaveKey, 6);
        var f = new FlowFixture(OneMove(), settings);
        f.WaitForOnly(PanelType.Menu);
        f.Click(f.Game.MenuPanel.MapButton!);
        f.WaitForTop(PanelType.Map);
        var map = f.Game.MapPanel;
        // Although the map was opened with the pointer, the first Left already leaves the path for
        // the top bar. The second finds nothing further left and stays where it is.
        f.Press(GameKeys.Left);
        Assert.Same(map.DailyButton, f.Game.Screens.Focus.Focused);
        f.Press(GameKeys.Left);
        Assert.Same(map.DailyButton, f.Game.Screens.Focus.Focused);
        f.Press(GameKeys.Right);
        Assert.Same(map.SettingsButton, f.Game.Screens.Focus.Focused);
        f.Press(GameKeys.Right);
        f.Press(GameKeys.Right);
        Assert.Same(map.CloseButton, f.Game.Screens.Focus.Focused);
        // Down leaves the bar for the level the focus was on, which has not moved.
        f.Press(GameKeys.Down);
        Assert.Equal(6, map.Path!.Focused);
        Assert.Same(map.Path.FocusedButton, f.Game.Screens.Focus.Focused);

        f.Press(GameKeys.Left);
        f.Press(GameKeys.Confirm);
        f.Step(30);
        // The daily game runs beside the normal levels: PlaysDaily is set and the level reached
        // remains 6.
        Assert.True(f.Game.LevelManager.PlaysDaily);
        Assert.Equal(6, f.Game.LevelManager.CurrentLevel);
    }

    [Fact]
    public void A_focus_the_path_was_dragged_away_from_comes_back_to_the_level_in_sight()
    {
        var settings = new MemorySettingsStore();
        // A level this far along gives the path enough length to be scrolled well away from its
        // focus.
        settings.SetInt(LevelManager.SaveKey, 30);
        var f = new FlowFixture(OneMove(), settings);
        f.WaitForOnly(PanelType.Menu);
        f.Click(f.Game.MenuPanel.MapButton!);
        f.WaitForTop(PanelType.Map);
        var path = f.Game.MapPanel.Path!;
        f.Game.Scroll(-20f);
        f.Step(120);
        // With its level out of sight the focus has no button at all, so there is nothing for
        // Enter to press.
        Assert.Null(f.Game.Screens.Focus.Focused);
        // Enter with the focus out of sight opens nothing.
        f.Press(GameKeys.Confirm);
        f.Step(30);
        Assert.Equal(PanelType.Map, f.Top);

        f.Press(GameKeys.Down);
        // A range is enough here, as the level picked depends on where the scroll came to rest; it
        // must only be far from 30, where the focus was.
        Assert.InRange(path.Focused, 5, 15);
        Assert.NotNull(f.Game.Screens.Focus.Focused);
    }

    [Fact]
    public void The_mute_key_turns_off_the_music_and_the_sounds_with_the_switches_and_says_so_then_turns_both_on_again()
    {
        var f = new FlowFixture(OneMove());
        f.PlayFromMenu();
        var sound = f.Game.SoundManager;
        var widget = f.Game.Widgets.Settings;
        Assert.Equal(1f, sound.MusicVolume);

        f.Press(GameKeys.Mute);
        Assert.Equal((0f, 0f), (sound.MusicVolume, sound.SoundVolume));
        Assert.False(widget.MusicSwitch.State || widget.SoundSwitch.State);
        // The fallback of -1 tells a stored 0 from a key that was never written.
        Assert.Equal(0f, f.Settings.GetFloat(SoundManager.MusicVolumeKey, -1f));
        Assert.Equal(GameScreens.MutedNotice, f.Game.Screens.Notice.Shown);
        // The notice is gone after its hold and fade times; the extra tenth of a second keeps the
        // check clear of the last fading frame.
        f.StepSeconds(Notice.HoldSeconds + Notice.FadeSeconds + 0.1f);
        Assert.Null(f.Game.Screens.Notice.Shown);

        f.Press(GameKeys.Mute);
        Assert.Equal((1f, 1f), (sound.MusicVolume, sound.SoundVolume));
        Assert.True(widget.MusicSwitch.State && widget.SoundSwitch.State);
        Assert.Equal(GameScreens.UnmutedNotice, f.Game.Screens.Notice.Shown);

        // With only the sounds on, the key turns them off; the next turns both on.
        widget.ToggleMusic();
        // The key mutes if either volume is up and turns both on only when both are at 0. From
        // music 0 and sounds 1 it goes to 0 and 0, then to 1 and 1, so the earlier mix is not
        // restored.
        f.Press(GameKeys.Mute);
        Assert.Equal((0f, 0f), (sound.MusicVolume, sound.SoundVolume));
        f.Press(GameKeys.Mute);
        Assert.Equal((1f, 1f), (sound.MusicVolume, sound.SoundVolume));
        Assert.Equal(GameState.GameProcess, f.State);
    }

    [Fact]
    public void Enter_on_the_second_chance_card_plays_the_video_which_takes_no_key_but_Esc_and_the_mute_key()
    {
        // The second chance is reached here without a move: at this speed the line runs to the
        // finish by itself while the test only waits.
        var running = new SingleLevelSetting
        {
            Route = Kalmora.Tests.Board.CellManagerFixture.Zigzag("running"),
            BaseSpeed = 700f,
            MaxSpeed = 700f,
            MaxSpeedMoves = 10,
            VictoryCondition = new ScoreVictoryCondition(16),
        };
        var f = new FlowFixture(FlowFixture.Levels(new MultiLevelSetting([running])));
        f.PlayFromMenu();
        f.WaitForTop(PanelType.PreFail, 4000);
        // The retry button takes no press until a video is ready, so Enter before that would do
        // nothing.
        f.StepUntil(() => f.Game.PreFailPanel.RetryButton!.Interactable, 200, "a video to be ready");
        var ads = f.Game.Services.AdService;

        f.Press(GameKeys.Confirm);
        Assert.True(ads.IsShowing);
        // Each key must be refused, and a frame follows each one so that any effect that came late
        // would show in the checks after the loop.
        foreach (var key in new[] { GameKeys.Confirm, GameKeys.Pause, GameKeys.Down, GameKeys.Up })
        {
            Assert.False(f.Game.Press(key));
            f.Step();
        }
        Assert.True(ads.IsShowing);
        Assert.DoesNotContain(PanelType.Pause, f.Open);
        // The mute key is the exception: it is taken while the video is showing, and the sounds go
        // to 0 at once.
        Assert.True(f.Game.Press(GameKeys.Mute));
        Assert.Equal(0f, f.Game.SoundManager.SoundVolume);

        f.StepUntil(() => !ads.IsShowing, 20 * 64, "the video to play out");
        // A video played to its end grants the second chance, so the game screen returns in play
        // and not the fail card.
        f.WaitForTop(PanelType.Game);
        Assert.Equal(GameState.GameProcess, f.State);
    }
}
