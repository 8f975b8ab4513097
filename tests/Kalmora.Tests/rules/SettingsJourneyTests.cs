using Kalmora.LevelSystem;
using Kalmora.PanelSystem;
using Kalmora.Platform;
using Kalmora.RuleSystem;
using Kalmora.SoundSystem;
using Kalmora.VibrationSystem;

namespace Kalmora.Tests.Rules;

/// <summary>The settings switches toggled by the pointer while a level from the menu is played, and what the next game and the next launch make of them.</summary>
public sealed class SettingsJourneyTests
{
    private static LevelDatabase Level() => FlowFixture.Levels(new MultiLevelSetting([FlowFixture.Standing("only", new ScoreVictoryCondition(48))]));

    [Fact]
    public void Switches_toggled_in_play_leave_the_game_running_take_effect_at_once_and_are_kept_for_the_next_game_and_launch()
    {
        var store = new MemorySettingsStore();
        var f = new FlowFixture(Level(), store);
        f.PlayFromMenu();
        var widget = f.Game.Widgets.Settings;
        Assert.True(widget.MusicSwitch!.State);
        Assert.True(widget.SoundSwitch!.State);
        Assert.True(widget.VibrationSwitch!.State);

        f.Click(widget.OpenAreaSwitch!);
        Assert.True(widget.AreaValue);
        f.StepSeconds(0.5f);
        int moves = f.Game.DragCounter.AllDrags;
        f.Click(widget.MusicSwitch.Button!);
        f.Click(widget.SoundSwitch.Button!);
        f.Click(widget.VibrationSwitch.Button!);

        // The presses went to the switches, not to the board or the screens.
        Assert.Equal(GameState.GameProcess, f.State);
        Assert.Equal(1f, f.TimeScale);
        Assert.Equal([PanelType.Game], f.Open);
        Assert.Equal(moves, f.Game.DragCounter.AllDrags);
        Assert.False(widget.MusicSwitch.State);
        Assert.False(widget.SoundSwitch.State);
        Assert.False(widget.VibrationSwitch.State);
        Assert.Equal(0f, store.GetFloat(SoundManager.MusicVolumeKey, -1f));
        Assert.Equal(0f, store.GetFloat(SoundManager.SoundVolumeKey, -1f));
        Assert.Equal(0, store.GetInt(VibrationManager.VibrationKey, -1));

        // A merge now shakes nothing, and play goes on.
        int vibrations = f.Vibrator.Calls.Count;
        f.Merge8s();
        f.Step(10);
        Assert.Equal(vibrations, f.Vibrator.Calls.Count);
        Assert.Equal(16, f.Game.Score);

        // The next game from the menu shows the switches as they were left, with the area folded.
        f.Click(f.Game.GamePanel.PauseButton!);
        f.WaitForTop(PanelType.Pause);
        f.Click(f.Game.PausePanel.MenuButton!);
        f.WaitForOnly(PanelType.Menu);
        f.PlayFromMenu();
        Assert.False(widget.AreaValue);
        Assert.False(widget.MusicSwitch.State);
        Assert.False(widget.VibrationSwitch.State);

        // Turned on again in this game, the vibration comes back with the next merge.
        f.Click(widget.OpenAreaSwitch!);
        f.StepSeconds(0.5f);
        f.Click(widget.VibrationSwitch.Button!);
        Assert.True(f.Game.VibrationManager.Enabled);
        vibrations = f.Vibrator.Calls.Count;
        f.Merge8s();
        f.Step(10);
        Assert.True(f.Vibrator.Calls.Count > vibrations, "the merge gave no vibration");

        // A new launch on the same settings reads the choices.
        var next = new FlowFixture(Level(), store);
        var again = next.Game.Widgets.Settings;
        Assert.False(again.MusicSwitch!.State);
        Assert.False(again.SoundSwitch!.State);
        Assert.True(again.VibrationSwitch!.State);
        Assert.Equal(0f, next.Game.SoundManager.MusicVolume);
    }
}
