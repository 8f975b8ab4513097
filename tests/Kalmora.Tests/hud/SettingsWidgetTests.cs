/*
 * Checks the settings widget: its music, sound and vibration switches, and the area that folds
 * them out. Most tests put values in a MemorySettingsStore before the HudFixture is made, because
 * the widgets read them on creation, then toggle a switch and compare the switch, its picture, the
 * store and the managers. The folding tests use pointer taps or ToggleArea and follow the
 * animator's state. Toggle, Snapshot and Colours let one test body serve several switches by name.
 */
using Kalmora.Platform;
using Kalmora.UI;
using Kalmora.VibrationSystem;

namespace Kalmora.Tests.Hud;

public sealed class SettingsWidgetTests
{
    /// <summary>
    /// The switch is on only strictly above one half: 0.5 shows off and toggles to 1, while 0.51
    /// shows on and toggles to 0. The old level itself is not kept.
    /// </summary>
    [Theory]
    [InlineData("music", "MusicVolume", 0.5f, false)]
    [InlineData("music", "MusicVolume", 0.51f, true)]
    [InlineData("music", "MusicVolume", 0f, false)]
    [InlineData("sound", "SoundVolume", 0.5f, false)]
    [InlineData("sound", "SoundVolume", 0.51f, true)]
    [InlineData("sound", "SoundVolume", 1f, true)]
    public void A_stored_level_above_one_half_shows_its_switch_on_and_a_toggle_stores_exactly_zero_or_one(
        string name, string key, float stored, bool on)
    {
        var store = new MemorySettingsStore();
        store.SetFloat(key, stored);
        var f = new HudFixture(store);
        f.Step();

        Assert.Equal(on, f.Switch(name).State);
        Assert.Equal(!on, f.ShowsOff(name));
        // Showing the stored level leaves it as it was.
        Assert.Equal(stored, store.GetFloat(key, -1f));

        Toggle(f, name);

        float expected = on ? 0f : 1f;
        Assert.Equal(expected, store.GetFloat(key, -1f));
        Assert.Equal(expected, name == "music" ? f.Sound.MusicVolume : f.Sound.SoundVolume);
        Assert.Equal(!on, f.Switch(name).State);
        Assert.Equal(on, f.ShowsOff(name));
    }

    /// <summary>
    /// With nothing stored the vibration is on. Otherwise only 1 counts as on, so a stored 2 shows
    /// off and the toggle writes 1.
    /// </summary>
    [Theory]
    [InlineData(null, true)]
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(2, false)]
    public void The_vibration_switch_shows_the_stored_choice_and_writes_the_new_one(int? stored, bool on)
    {
        var store = new MemorySettingsStore();
        if (stored is int value) store.SetInt(VibrationManager.VibrationKey, value);
        var f = new HudFixture(store);
        f.Step();
        Assert.Equal(on, f.Switch("vibration").State);
        Assert.Equal(!on, f.ShowsOff("vibration"));

        f.Settings.ToggleVibration();

        Assert.Equal(on ? 0 : 1, store.GetInt(VibrationManager.VibrationKey, -1));
        Assert.Equal(!on, f.Vibration.Enabled);
        Assert.Equal(on, f.ShowsOff("vibration"));
    }

    [Theory]
    [InlineData("music")]
    [InlineData("sound")]
    [InlineData("vibration")]
    public void Toggling_a_switch_twice_restores_its_picture_and_the_stored_value(string name)
    {
        var store = new MemorySettingsStore();
        // Stored up front because two toggles end by writing 1. A missing key would read as -1 in
        // the first snapshot and make the two differ.
        store.SetInt(VibrationManager.VibrationKey, 1);
        var f = new HudFixture(store);
        f.Step();
        var before = Snapshot(f, name);

        Toggle(f, name);
        // Shows that the first toggle changed something. Without it, a toggle that did nothing
        // would pass the final comparison.
        Assert.NotEqual(before, Snapshot(f, name));
        Toggle(f, name);

        Assert.Equal(before, Snapshot(f, name));
    }

    [Theory]
    [InlineData("music")]
    [InlineData("sound")]
    [InlineData("vibration")]
    public void An_off_switch_reads_as_off_by_its_whole_face_not_only_by_its_slash(string name)
    {
        var store = new MemorySettingsStore();
        store.SetInt(VibrationManager.VibrationKey, 1);
        var f = new HudFixture(store);
        f.Step();
        var (onFace, onIcon) = Colours(f, name);

        Toggle(f, name);
        Assert.True(f.ShowsOff(name));
        var (offFace, offIcon) = Colours(f, name);

        // The lit face loses its colour and goes darker; the icon dims.
        Assert.True(Saturation(onFace) - Saturation(offFace) > 0.3f, $"face {onFace} on, {offFace} off");
        Assert.True(Luma(offFace) < Luma(onFace), $"face {onFace} on, {offFace} off");
        Assert.True(Luma(onIcon) - Luma(offIcon) > 0.3f, $"icon {onIcon} on, {offIcon} off");

        Toggle(f, name);
        Assert.Equal((onFace, onIcon), Colours(f, name));
    }

    /// <summary>
    /// The face is the graphic the button tints, and the icon is that graphic's first child, so
    /// this depends on the order in which the switch's nodes are built.
    /// </summary>
    private static (Color Face, Color Icon) Colours(HudFixture f, string name)
    {
        var face = f.Switch(name).Button!.TargetGraphic!;
        var icon = face.Node.GetChild(0).GetComponent<Image>()!;
        return (face.Color, icon.Color);
    }

    /// <summary>
    /// Weighted brightness in which green counts most. The weights add up to 1, so white gives 1
    /// and black 0.
    /// </summary>
    private static float Luma(Color c) => 0.2126f * c.R + 0.7152f * c.G + 0.0722f * c.B;

    private static float Saturation(Color c)
    {
        float max = MathF.Max(c.R, MathF.Max(c.G, c.B)), min = MathF.Min(c.R, MathF.Min(c.G, c.B));
        // The spread of the channels over the largest one: (1, 0.8, 0.2) gives 0.8 and any grey
        // gives 0. Black is answered separately to avoid dividing zero by zero.
        return max <= 0f ? 0f : (max - min) / max;
    }

    [Fact]
    public void The_settings_button_folds_the_switches_out_and_only_an_open_area_takes_presses()
    {
        var f = new HudFixture();
        f.Step();
        var music = f.Switch("music");
        Assert.True(music.State);

        // Closed: the switches lie folded under the settings button and a tap where they open hits nothing.
        f.TapAt(f.SlotPoint(0));
        Assert.True(music.State);
        Assert.Equal(1f, f.Store.GetFloat("MusicVolume", -1f));

        f.Tap(f.Settings.OpenAreaSwitch!);
        Assert.True(f.Settings.AreaValue);
        // A tenth of a second more than the fold takes, so the animator has arrived in its end
        // state.
        f.StepSeconds(GameSceneWidgets.FoldTime + 0.1f);
        var animator = f.Settings.Animator!;
        Assert.True(animator.IsInState("Open"));
        Assert.Equal(1f, f.Widgets.SettingsArea.GetComponent<CanvasGroup>()!.Alpha);

        f.TapAt(f.SlotPoint(0));
        Assert.False(music.State);
        Assert.Equal(0f, f.Store.GetFloat("MusicVolume", -1f));
        // Slots count down from the settings button: 0 is music, 1 is sound and 2 is vibration.
        f.TapAt(f.SlotPoint(2));
        Assert.False(f.Vibration.Enabled);

        f.Tap(f.Settings.OpenAreaSwitch!);
        Assert.False(f.Settings.AreaValue);
        // While it folds shut, a switch on its way back cannot be hit.
        Assert.True(animator.IsInState("Closing"));
        // Aims at the switch where it is at this moment, not at its open slot, so the tap would
        // land if the closing area still took presses.
        f.Tap(f.Switch("sound").Button!);
        Assert.True(f.Switch("sound").State);
        f.StepSeconds(GameSceneWidgets.FoldTime + 0.1f);
        Assert.True(animator.IsInState("Closed"));
        f.TapAt(f.SlotPoint(1));
        Assert.True(f.Switch("sound").State);
    }

    [Fact]
    public void The_area_folds_open_while_the_game_is_paused()
    {
        var f = new HudFixture();
        f.Step();
        // The game clock stands still from here, so the fold can finish only if it runs on
        // unscaled time.
        f.Scene.Clock.TimeScale = 0f;
        f.Settings.ToggleArea();
        f.StepSeconds(GameSceneWidgets.FoldTime + 0.1f);
        Assert.True(f.Settings.Animator!.IsInState("Open"));
    }

    [Fact]
    public void A_widget_shown_again_comes_back_closed_and_the_next_press_opens_it()
    {
        var f = new HudFixture();
        f.Step();
        f.Settings.ToggleArea();
        f.StepSeconds(GameSceneWidgets.FoldTime + 0.1f);
        var widgets = f.Widgets.SettingsArea.Parent!;

        // Switching off the area's parent hides the widget while it is open, which tests that the
        // open state does not survive.
        widgets.SetActive(false);
        f.Step();
        widgets.SetActive(true);
        f.Step(3);

        Assert.False(f.Settings.AreaValue);
        Assert.True(f.Settings.Animator!.IsInState("Closed"));
        f.Settings.ToggleArea();
        f.Step();
        // Only one frame has passed, so the fold is still under way. The tag is asked for instead
        // of the state name "Open", which comes at the end of the fold.
        Assert.True(f.Settings.Animator.CurrentStateHasTag(GameSceneWidgets.OpenTag));
    }

    /// <summary>
    /// Calls the widget's methods directly, so the area need not be open. A name other than "music"
    /// or "sound" toggles the vibration.
    /// </summary>
    private static void Toggle(HudFixture f, string name)
    {
        switch (name)
        {
            case "music": f.Settings.ToggleMusic(); break;
            case "sound": f.Settings.ToggleSound(); break;
            default: f.Settings.ToggleVibration(); break;
        }
    }

    /// <summary>
    /// Gathers what a toggle can change into a tuple, which compares by value. The default of -1 is
    /// never written by a toggle, so it marks a missing key.
    /// </summary>
    private static (bool State, bool ShowsOff, float Music, float Sound, int Vibration) Snapshot(HudFixture f, string name) =>
        (f.Switch(name).State, f.ShowsOff(name), f.Store.GetFloat("MusicVolume", -1f), f.Store.GetFloat("SoundVolume", -1f),
            f.Store.GetInt(VibrationManager.VibrationKey, -1));
}
