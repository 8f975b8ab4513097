/*
 * Plays through the settings card with pointer and keys and follows each change to where it takes
 * effect: the mixer, vibration, window, motion, text scale, the gear in play and the settings
 * store. FlowFixture starts the game and steps it until the wanted panels are open. The helpers
 * At, Press and Drag turn a share of a slider's track into pointer states, Decibels reads the
 * mixer, and AssertFaces compares what the card shows. Stores are shared or counted where a test
 * is about keeping settings, and the first test starts a second game on the file the first one
 * wrote.
 */
using System.Numerics;
using Kalmora.CellSystem;
using Kalmora.LevelSystem;
using Kalmora.PanelSystem;
using Kalmora.Platform;
using Kalmora.RuleSystem;
using Kalmora.SoundSystem;
using Kalmora.Tests.Rules;
using Kalmora.UI;
using Kalmora.VibrationSystem;

namespace Kalmora.Tests.Screens;

/// <summary>
/// The settings card as a player meets it, through the real pointer: opened from the menu and from
/// the pause card, every slider and switch moved, left, and the game started again on the same
/// settings, which must come back kept and applied.
/// </summary>
public sealed class SettingsScreenJourneyTests
{
    private static LevelDatabase Level() => FlowFixture.Levels(new MultiLevelSetting([FlowFixture.Standing("only", new ScoreVictoryCondition(48))]));

    /// <summary>
    /// Stands in for the window: it obeys at once and remembers each request, so a test can tell
    /// one request from several.
    /// </summary>
    private sealed class FakeWindow : IWindowHost
    {
        public bool Fullscreen { get; private set; }

        public List<bool> Asked { get; } = [];

        public void SetFullscreen(bool on)
        {
            Asked.Add(on);
            Fullscreen = on;
        }
    }

    [Fact]
    public void Every_control_changed_from_the_menu_is_applied_at_once_and_comes_back_applied_at_the_next_start()
    {
        // A data folder of its own: the next start reads the settings file the first one wrote.
        var folder = Directory.CreateTempSubdirectory("kalmora-settings-card-").FullName;
        var file = Path.Combine(folder, "settings.json");
        var store = new JsonSettingsStore(file, new Kalmora.Tests.Platform.TestLog());
        var window = new FakeWindow();
        var f = new FlowFixture(Level(), store, configure: game => game.Window = window);
        var card = f.Game.SettingsPanel;
        f.WaitForOnly(PanelType.Menu);

        f.Click(f.Game.MenuPanel.SettingsButton!);
        f.WaitForTop(PanelType.Settings);
        Assert.Equal([PanelType.Menu, PanelType.Settings], f.Open);
        // With an empty settings file the music starts at full, which is also why the drag below
        // begins at the right end.
        Assert.Equal(100, card.MusicSlider!.Value);

        // The music knob dragged from its place at the right end to the middle; the sound track pressed at a quarter.
        Drag(f, card.MusicSlider, 1f, 0.5f);
        Press(f, card.SoundSlider!, 0.25f);
        f.Click(card.VibrationSwitch!.Button!);
        f.Click(card.FullscreenSwitch!.Button!);
        f.Click(card.ColourBlindSwitch!.Button!);
        f.Click(card.ReducedMotionSwitch!.Button!);
        f.Click(card.TextSizeButtons[2].Button!);

        // Applied at once: the mixer, the vibration, the window, the scene's motion, the cards' scale.
        Assert.Equal((50, 25), (card.MusicSlider.Value, card.SoundSlider!.Value));
        // The mixer works in decibels: 50 on the slider is expected at -10 and 25 at -20, so
        // halving the slider takes off 10.
        Assert.Equal(-10f, Decibels(f, SoundManager.MusicVolumeKey), 0.05f);
        Assert.Equal(-20f, Decibels(f, SoundManager.SoundVolumeKey), 0.05f);
        Assert.False(f.Game.VibrationManager.Enabled);
        // The whole list is compared, so asking the window twice for one click would fail too.
        Assert.Equal([true], window.Asked);
        Assert.True(f.Scene.ReducedMotion);
        Assert.True(f.Game.ColourBlind.Enabled);
        Assert.True(f.Game.ColourBlind.Look!.ShowsMarks, "the cells' faces should wear their marks at once");
        // The third text size is 130 percent, and it scales a card that is not even open.
        Assert.Equal(1.3f, f.Game.PausePanel.Node.LocalScale.X, 0.001f);
        AssertFaces(card, vibration: false, fullscreen: true, colourBlind: true, reducedMotion: true, textSize: 2);
        // The gear in play shows the same: music and sounds under half level read as off.
        var gear = f.Game.Widgets.Settings;
        // The switch turns off above the slider's middle: 50 reads as off here, while 75 reads as
        // on in the pause card's test.
        Assert.Equal((false, false, false), (gear.MusicSwitch.State, gear.SoundSwitch.State, gear.VibrationSwitch.State));

        // Esc leaves the card; the menu is as it was.
        Assert.True(f.Game.Back());
        f.WaitForOnly(PanelType.Menu);

        // The next start on the same settings.
        var next = new FlowFixture(Level(), new JsonSettingsStore(file, new Kalmora.Tests.Platform.TestLog()), configure: game => game.Window = new FakeWindow());
        // Store, window and game are all new here, so these values can only have come through the
        // file, and they must be applied before the settings card is opened.
        Assert.Equal(-10f, Decibels(next, SoundManager.MusicVolumeKey), 0.05f);
        Assert.Equal(-20f, Decibels(next, SoundManager.SoundVolumeKey), 0.05f);
        Assert.False(next.Game.VibrationManager.Enabled);
        Assert.True(next.Scene.ReducedMotion);
        Assert.Equal(1.3f, next.Game.PausePanel.Node.LocalScale.X, 0.001f);
        // The level card is held where it still fits the canvas's width, with 10 units to spare at either side.
        Assert.Equal(1060f / 820f, next.Game.LevelPanel.Node.LocalScale.X, 0.001f);
        // The fallback of -1 keeps a missing key from passing as a stored value.
        Assert.Equal(1, next.Settings.GetInt(ColourBlindMode.Key, -1));
        Assert.True(next.Game.ColourBlind.Look!.ShowsMarks);
        next.WaitForOnly(PanelType.Menu);
        next.Click(next.Game.MenuPanel.SettingsButton!);
        next.WaitForTop(PanelType.Settings);
        var again = next.Game.SettingsPanel;
        Assert.Equal((50, 25), (again.MusicSlider!.Value, again.SoundSlider!.Value));
        // The new window is not full screen: the card asks it, not the store.
        AssertFaces(again, vibration: false, fullscreen: false, colourBlind: true, reducedMotion: true, textSize: 2);
        Directory.Delete(folder, true);
    }

    [Fact]
    public void From_the_pause_card_the_settings_leave_the_game_paused_beneath_and_agree_with_the_gear_both_ways()
    {
        var f = new FlowFixture(Level(), new MemorySettingsStore());
        f.PlayFromMenu();
        var gear = f.Game.Widgets.Settings;

        // The gear in play turns the music off...
        f.Click(gear.OpenAreaSwitch);
        f.StepSeconds(0.5f);
        f.Click(gear.MusicSwitch.Button!);
        f.Click(f.Game.GamePanel.PauseButton!);
        f.WaitForTop(PanelType.Pause);
        f.Click(f.Game.PausePanel.SettingsButton!);
        f.WaitForTop(PanelType.Settings);
        // The list runs from the bottom panel to the top one: the settings are opened over the
        // pause card and do not replace it.
        Assert.Equal([PanelType.Game, PanelType.Pause, PanelType.Settings], f.Open);
        var card = f.Game.SettingsPanel;
        // ... and the card shows it at 0.
        Assert.Equal((0, 100), (card.MusicSlider!.Value, card.SoundSlider!.Value));
        Assert.False(card.FullscreenSwitch!.Button!.Interactable, "with no window the full-screen switch cannot be pressed");

        // The card turns it to three quarters, which the gear shows as on.
        Press(f, card.MusicSlider, 0.75f);
        Assert.True(gear.MusicSwitch.State);
        // The manager holds the volume after the curve, not the slider's 75 as a plain share.
        Assert.Equal(VolumeCurve.Level(75), f.Game.SoundManager.MusicVolume);
        // The game beneath has to stay stopped while the settings lie over the pause card.
        Assert.Equal(0f, f.TimeScale);

        f.Click(card.BackButton!);
        f.WaitForTop(PanelType.Pause);
        // Going back takes off only the settings; the pause card and the paused state remain, and
        // play resumes only from its own button.
        Assert.Equal([PanelType.Game, PanelType.Pause], f.Open);
        Assert.Equal(GameState.Pause, f.State);
        f.Click(f.Game.PausePanel.PlayButton!);
        f.StepUntil(() => f.State == GameState.GameProcess && f.TimeScale == 1f, 400, "play to resume");
    }

    [Fact]
    public void Esc_in_the_middle_of_a_drag_closes_the_card_and_keeps_the_level_the_knob_was_left_at()
    {
        var store = new MemorySettingsStore();
        var f = new FlowFixture(Level(), store);
        f.WaitForOnly(PanelType.Menu);
        f.Click(f.Game.MenuPanel.SettingsButton);
        f.WaitForTop(PanelType.Settings);
        var slider = f.Game.SettingsPanel.MusicSlider;
        var start = At(f, slider, 1f);
        var middle = At(f, slider, 0.5f);
        // Counted once the card is open, so that anything saved on the way here does not blur the
        // comparison.
        int saves = store.SaveCount;
        f.Scene.Step(FlowFixture.Frame, new PointerState(start, true, true, false));
        // Four held frames move the knob from 100 to 50 in quarters of the way. No release is
        // sent, so the slider is still held when the card is left.
        for (int i = 1; i <= 4; i++) f.Scene.Step(FlowFixture.Frame, new PointerState(Vector2.Lerp(start, middle, i / 4f), true, false, false));
        Assert.True(slider.IsHeld);
        Assert.Equal(50, slider.Value);
        // The value has changed, but nothing is saved while the knob is held.
        Assert.Equal(saves, store.SaveCount);

        // The pointer never reports a release, so closing the card itself has to let go of the
        // slider and save the level.
        Assert.True(f.Game.Back());
        f.WaitForOnly(PanelType.Menu);
        Assert.False(slider.IsHeld);
        Assert.True(store.SaveCount > saves, "letting go by leaving the card should keep the level");
        // What is stored is the volume after the curve, not the slider's number.
        Assert.Equal(VolumeCurve.Level(50), store.GetFloat(SoundManager.MusicVolumeKey, -1f));
    }

    [Fact]
    public void The_mute_key_silences_a_music_level_the_slider_left_below_the_switch_s_half_and_turns_both_on_again()
    {
        var f = new FlowFixture(Level(), new MemorySettingsStore());
        f.WaitForOnly(PanelType.Menu);
        f.Click(f.Game.MenuPanel.SettingsButton);
        f.WaitForTop(PanelType.Settings);
        // At 30 the switch reads off although music can still be heard. A mute key that went by
        // the switch alone would take the music for silent already.
        Press(f, f.Game.SettingsPanel.MusicSlider, 0.3f);
        Assert.False(f.Game.Widgets.Settings.MusicSwitch.State);
        Assert.True(f.Game.SoundManager.MusicVolume > 0f);

        f.Press(GameKeys.Mute);
        Assert.Equal((0f, 0f), (f.Game.SoundManager.MusicVolume, f.Game.SoundManager.SoundVolume));
        // A volume of 0 is set in the mixer as -80 decibels, its value for silence in these tests.
        Assert.Equal(-80f, Decibels(f, SoundManager.MusicVolumeKey));
        // The second press brings both to full volume, not back to the 30 the slider had.
        f.Press(GameKeys.Mute);
        Assert.Equal((1f, 1f), (f.Game.SoundManager.MusicVolume, f.Game.SoundManager.SoundVolume));
        Assert.True(f.Game.Widgets.Settings.MusicSwitch.State && f.Game.Widgets.Settings.SoundSwitch.State);
    }

    [Fact]
    public void From_the_level_map_the_card_opens_over_it_and_back_leaves_the_map_where_it_was()
    {
        var f = new FlowFixture(Level(), new MemorySettingsStore());
        f.WaitForOnly(PanelType.Menu);
        f.Click(f.Game.MenuPanel.MapButton);
        f.WaitForTop(PanelType.Map);
        f.Click(f.Game.MapPanel.SettingsButton);
        f.WaitForTop(PanelType.Settings);
        // The map stays open beneath the settings, as the pause card does in play, so going back
        // finds it there.
        Assert.Equal([PanelType.Menu, PanelType.Map, PanelType.Settings], f.Open);
        f.Click(f.Game.SettingsPanel.ReducedMotionSwitch.Button!);
        Assert.True(f.Scene.ReducedMotion);
        f.Click(f.Game.SettingsPanel.BackButton);
        f.WaitForTop(PanelType.Map);
        // The change made in the settings must not alter which panels are open below them.
        Assert.Equal([PanelType.Menu, PanelType.Map], f.Open);
    }

    [Fact]
    public void A_slider_follows_a_drag_beyond_its_ends_held_at_0_and_100_and_steps_by_keys()
    {
        var f = new FlowFixture(Level(), new MemorySettingsStore());
        f.WaitForOnly(PanelType.Menu);
        f.Click(f.Game.MenuPanel.SettingsButton!);
        f.WaitForTop(PanelType.Settings);
        var slider = f.Game.SettingsPanel.SoundSlider!;
        // Collects each value the slider reports, to be checked for number and for the last one.
        var reported = new List<int>();
        slider.OnValueChanged += reported.Add;

        // A drag is heard as it goes and kept on disk once, when it is let go.
        var store = (MemorySettingsStore)f.Settings;
        int saves = store.SaveCount;
        // Starts at the right end and goes half a track's length past the left one, where the
        // value has to stop at 0.
        Drag(f, slider, 1f, -0.5f);
        // One save for the whole drag, although it reported many values on its way.
        Assert.Equal(saves + 1, store.SaveCount);
        Assert.Equal(0f, store.GetFloat(SoundManager.SoundVolumeKey, -1f));
        // Eight moves of 0.1875 pass five points inside the track (0.8125 down to 0.0625) before
        // the value is held at 0, so fewer than five reports would mean that moves were lost.
        Assert.True(reported.Count >= 5, $"the drag reported {reported.Count} values");
        Assert.Equal(0, slider.Value);
        Assert.Equal(-80f, Decibels(f, SoundManager.SoundVolumeKey));
        Drag(f, slider, 0f, 1.7f);
        Assert.Equal(100, slider.Value);
        Assert.True(slider.StepBy(-1));
        // StepBy tells whether the value moved. The large step should move it to 0 and the small
        // one after it should not; the next assertion checks that 0 was really reached.
        Assert.False(slider.StepBy(-100) && slider.StepBy(-1), "below 0 the slider does not move");
        Assert.Equal(0, slider.Value);
        Assert.Equal(0, reported[^1]);
        Assert.Equal("0 %", slider.ValueText!.Value);
    }

    [Fact]
    public void The_keyboard_moves_through_the_rows_steps_a_slider_picks_a_text_size_and_goes_back()
    {
        var f = new FlowFixture(Level(), new MemorySettingsStore());
        f.WaitForOnly(PanelType.Menu);
        f.Click(f.Game.MenuPanel.SettingsButton!);
        f.WaitForTop(PanelType.Settings);
        var card = f.Game.SettingsPanel;

        // The focus starts on the top row, and the key presses below count on that.
        Assert.Same(card.MusicSlider!.KnobButton, f.Game.Screens.Focus.Target());
        f.Press(GameKeys.Left);
        f.Press(GameKeys.Left);
        f.Press(GameKeys.Down);
        f.Press(GameKeys.Left);
        // One press of Left takes off 5: two on the music give 90, one on the sound gives 95.
        Assert.Equal((90, 95), (card.MusicSlider.Value, card.SoundSlider!.Value));
        Assert.Equal(VolumeCurve.Level(90), f.Game.SoundManager.MusicVolume);

        // The full-screen switch takes the focus though there is no window; Enter on it does nothing.
        f.Press(GameKeys.Down);
        Assert.Same(card.VibrationSwitch!.Button, card.FocusedButton);
        f.Press(GameKeys.Down);
        Assert.Same(card.FullscreenSwitch!.Button, card.FocusedButton);
        f.Press(GameKeys.Confirm);
        Assert.False(card.FullscreenSwitch.State);
        // Confirm on the switch that cannot be pressed must not fall through to something else,
        // such as closing the card.
        Assert.Equal(PanelType.Settings, f.Top);
        f.Press(GameKeys.Down);
        Assert.Same(card.ColourBlindSwitch!.Button, card.FocusedButton);
        // Two presses, because one more row lies between the colour-blind switch and the text
        // sizes.
        f.Press(GameKeys.Down);
        f.Press(GameKeys.Down);
        Assert.Same(card.TextSizeButtons[0].Button, card.FocusedButton);
        f.Press(GameKeys.Right);
        // Right only moves the focus within the row; the size changes when it is confirmed. The
        // second button stands for 115 percent.
        f.Press(GameKeys.Confirm);
        Assert.Equal(115, f.Game.Screens.Display.UiScale);

        // Down leaves the row of sizes as a whole instead of going on to its third button.
        f.Press(GameKeys.Down);
        Assert.Same(card.DeveloperSwitch!.Button, card.FocusedButton);
        f.Press(GameKeys.Down);
        Assert.Same(card.BackButton, card.FocusedButton);
        f.Press(GameKeys.Confirm);
        f.WaitForOnly(PanelType.Menu);
    }

    /// <summary>
    /// Compares what the card shows with the expected settings. It looks at labels and colours as
    /// well as states, since a switch could hold the right state and still show the old face.
    /// </summary>
    private static void AssertFaces(SettingsPanel card, bool vibration, bool fullscreen, bool colourBlind, bool reducedMotion, int textSize)
    {
        Assert.Equal((vibration, fullscreen, colourBlind, reducedMotion),
            (card.VibrationSwitch!.State, card.FullscreenSwitch!.State, card.ColourBlindSwitch!.State, card.ReducedMotionSwitch!.State));
        Assert.Equal(colourBlind ? SettingsPanel.OnLabel : SettingsPanel.OffLabel, Label(card.ColourBlindSwitch));
        Assert.Equal(vibration ? SettingsPanel.OnLabel : SettingsPanel.OffLabel, Label(card.VibrationSwitch));
        for (int i = 0; i < card.TextSizeButtons.Length; i++)
        {
            // The text sizes work as a choice of one: the expected button must be on and gold, the
            // others off and slate.
            Assert.Equal(i == textSize, card.TextSizeButtons[i].State);
            Assert.Equal(i == textSize ? ScreenColors.Gold : ScreenColors.Slate, card.TextSizeButtons[i].Button!.TargetGraphic!.Color);
        }
    }

    /// <summary>
    /// The text found under the switch's node, which is the word the player reads.
    /// </summary>
    private static string Label(SwitchButton button) => button.Node.GetComponentInChildren<Text>()!.Value;

    /// <summary>
    /// Reads a parameter from the scene's mixer, which is what the sound goes through, not from the
    /// manager or the store. A name the mixer does not know fails here instead of giving a
    /// misleading 0.
    /// </summary>
    private static float Decibels(FlowFixture f, string parameter)
    {
        Assert.True(f.Scene.Audio.Mixer.GetFloat(parameter, out var decibels));
        return decibels;
    }

    /// <summary>The window point at a share of the slider's track, 0 its left end and 1 its right.</summary>
    private static Vector2 At(FlowFixture f, Slider slider, float share)
    {
        // A track from -100 to 100 gives 50 for a share of 0.75. Shares below 0 or above 1 are not
        // held back, so a drag can aim beyond the ends.
        var rect = slider.Node.Rect;
        // Goes through the node's transform and the camera, so the scale of the card and the size
        // of the window are taken into account as they are at the time of the call.
        var world = slider.Node.TransformPoint(new Vector3(rect.X + rect.Width * share, 0f, 0f));
        var screen = f.Scene.Camera.WorldToScreenPoint(world);
        return new Vector2(screen.X, screen.Y);
    }

    /// <summary>
    /// Press and release on one spot over two frames, with no move between them, so the value comes
    /// from the press on the track alone.
    /// </summary>
    private static void Press(FlowFixture f, Slider slider, float share)
    {
        var at = At(f, slider, share);
        f.Scene.Step(FlowFixture.Frame, new PointerState(at, true, true, false));
        f.Scene.Step(FlowFixture.Frame, new PointerState(at, false, false, true));
    }

    /// <summary>
    /// Presses at one share, moves in equal steps with the pointer held, and releases at the other.
    /// Both shares may lie outside 0 to 1.
    /// </summary>
    private static void Drag(FlowFixture f, Slider slider, float from, float to, int steps = 8)
    {
        var start = At(f, slider, from);
        var end = At(f, slider, to);
        f.Scene.Step(FlowFixture.Frame, new PointerState(start, true, true, false));
        // The cast matters: whole-number division would give 0 until the last step and turn the
        // drag into a single jump. The last step lands exactly on the end, so the release adds no
        // further movement.
        for (int i = 1; i <= steps; i++) f.Scene.Step(FlowFixture.Frame, new PointerState(Vector2.Lerp(start, end, i / (float)steps), true, false, false));
        f.Scene.Step(FlowFixture.Frame, new PointerState(end, false, false, true));
    }
}
