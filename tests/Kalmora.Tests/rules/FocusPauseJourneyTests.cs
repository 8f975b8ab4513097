/*
 * Plays whole games through FlowFixture and calls the scene's NotifyApplicationPaused to act out
 * the player leaving the window and coming back. Each test builds its own fixture on the same
 * one-level database, brings the game to a screen, sends the notice, and then reads the open
 * panels, the game state and the music level. The level is read in decibels from the mixer, not
 * from the volume setting, so a passing duck can be told apart from a change to what the player
 * chose.
 */
using System.Numerics;
using Kalmora.LevelSystem;
using Kalmora.PanelSystem;
using Kalmora.Platform;
using Kalmora.RuleSystem;
using Kalmora.SoundSystem;

namespace Kalmora.Tests.Rules;

/// <summary>
/// Leaving the window: during play the game pauses by itself and the music goes down while the
/// player is away; on the menu only the music changes; coming back leaves the pause card for the
/// player to resume.
/// </summary>
public sealed class FocusPauseJourneyTests
{
    /// <summary>
    /// Base and top speed are equal, so the line runs at one steady pace, and the tests can take a
    /// change in the head's position as proof that play is running.
    /// </summary>
    private static LevelDatabase Moving() => FlowFixture.Levels(new SingleLevelSetting
    {
        Route = Kalmora.Tests.Board.CellManagerFixture.Zigzag("moving"),
        BaseSpeed = 20f,
        MaxSpeed = 20f,
        MaxSpeedMoves = 10,
        VictoryCondition = new ScoreVictoryCondition(400),
    });

    private static float Music(FlowFixture f)
    {
        // The result of GetFloat is asserted as well, so a parameter the mixer does not report
        // fails here instead of passing on a default number.
        Assert.True(f.Scene.Audio.Mixer.GetFloat(AudioMixer.MusicVolumeParameter, out float decibels));
        return decibels;
    }

    [Fact]
    public void Leaving_the_window_during_play_pauses_the_game_and_coming_back_leaves_the_pause_card_to_the_player()
    {
        var f = new FlowFixture(Moving());
        f.PlayFromMenu();
        // Half volume differs from the full volume a game starts with, so the later checks would
        // notice a return that restored full volume or a duck written into the stored setting.
        f.Game.SoundManager.MusicVolume = 0.5f;
        float music = Music(f);

        f.Scene.NotifyApplicationPaused(true);
        f.WaitForTop(PanelType.Pause);
        Assert.Equal(GameState.Pause, f.State);
        Assert.Equal(music + SoundManager.DuckDecibels, Music(f), 3);
        var head = f.Cells[0].Node.Position;
        // The three seconds give a line that was still running time to show it.
        f.StepSeconds(3f);
        Assert.Equal(head, f.Cells[0].Node.Position);

        f.Scene.NotifyApplicationPaused(false);
        f.StepSeconds(1f);
        Assert.Equal(PanelType.Pause, f.Top);
        Assert.Equal(music, Music(f), 3);
        Assert.Equal(0.5f, f.Settings.GetFloat(SoundManager.MusicVolumeKey));

        f.Click(f.Game.PausePanel.PlayButton!);
        Assert.Equal(GameState.GameProcess, f.State);
        f.WaitForOnly(PanelType.Game);
        f.StepSeconds(1f);
        Assert.NotEqual(head, f.Cells[0].Node.Position);
    }

    [Fact]
    public void A_player_who_leaves_on_the_level_card_finds_the_game_paused_once_play_begins()
    {
        var f = new FlowFixture(Moving());
        f.WaitForTop(PanelType.Menu);
        f.Click(f.Game.MenuPanel.StartButton!);
        f.WaitForTop(PanelType.Level);

        f.Scene.NotifyApplicationPaused(true);
        f.StepSeconds(1f);
        Assert.Equal(PanelType.Level, f.Top);
        f.Click(f.Game.LevelPanel.PlayButton!);
        // The notice came while the level card was up and is not sent again, so the game has to
        // remember it until play begins.
        f.StepUntil(() => f.Top == PanelType.Pause, 2000, "the pause card once play began");
        Assert.Equal(GameState.Pause, f.State);
    }

    [Fact]
    public void On_the_menu_and_on_the_pause_card_leaving_the_window_opens_nothing_and_only_the_music_goes_down()
    {
        var f = new FlowFixture(Moving());
        f.WaitForTop(PanelType.Menu);
        float music = Music(f);

        f.Scene.NotifyApplicationPaused(true);
        f.StepSeconds(1f);
        Assert.Equal([PanelType.Menu], f.Open);
        Assert.Equal(music + SoundManager.DuckDecibels, Music(f), 3);
        f.Scene.NotifyApplicationPaused(false);
        // No frame is stepped after the notice, so the music has to be back within the call
        // itself.
        Assert.Equal(music, Music(f), 3);

        f.PlayFromMenu();
        f.Click(f.Game.GamePanel.PauseButton!);
        f.WaitForTop(PanelType.Pause);
        var open = f.Open;
        f.Scene.NotifyApplicationPaused(true);
        f.StepSeconds(1f);
        Assert.Equal(open, f.Open);
        Assert.Equal(GameState.Pause, f.State);
    }
}
