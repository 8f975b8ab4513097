/*
 * Checks the components that sit around the sound manager: one that starts music by itself and one
 * that turns button clicks into interface sounds. Both tests build the fixture unloaded, wire the
 * components to its manager, and only then load the scene, so the references are in place when the
 * components start.
 */
using Kalmora.Platform;
using Kalmora.SoundSystem;

namespace Kalmora.Tests.Sound;

public sealed class CompanionTests
{
    [Fact]
    public void The_music_manager_starts_its_music_once_at_start_and_it_keeps_playing()
    {
        var fixture = new SoundFixture(load: false);
        var music = fixture.Scene.CreateNode("Music").AddComponent<MusicManager>();
        music.SoundManager = fixture.Manager;
        fixture.Scene.Load();

        fixture.Wait(5f);

        var ids = fixture.QueuedIds();
        // A single id after five seconds shows that the music was started once and not again on
        // later frames.
        Assert.Single(ids);
        var emitter = fixture.Manager.GetEmitter(ids[0])!;
        Assert.Equal("music", emitter.Clip!.Name);
        Assert.True(emitter.IsPlaying);
    }

    [Fact]
    public void A_click_on_a_listed_button_plays_its_sound_on_the_interface_emitter()
    {
        var fixture = new SoundFixture(load: false);
        var buttonNode = fixture.Scene.CreateNode("Button");
        var button = buttonNode.AddComponent<Button>();
        var clickSound = buttonNode.AddComponent<ButtonClickSound>(); // finds the button on its node
        clickSound.Type = SoundType.AutoMerge;
        var otherNode = fixture.Scene.CreateNode("Unlisted");
        var unlisted = otherNode.AddComponent<Button>();
        otherNode.AddComponent<ButtonClickSound>();
        var buttons = fixture.Scene.CreateNode("Buttons").AddComponent<ButtonSoundManager>();
        buttons.SoundManager = fixture.Manager;
        // The unlisted button carries a click sound component too, so being in this list is what
        // makes the difference.
        buttons.Entities = [clickSound];
        var reported = new List<SoundType>();
        clickSound.OnActivated += reported.Add;
        fixture.Scene.Load();
        // A frame has to run after loading before the clicks, so that the components have started.
        fixture.Step();

        unlisted.OnClick.Invoke();
        bool soundedForUnlisted = fixture.UiEmitter.IsPlaying;
        button.OnClick.Invoke();

        Assert.False(soundedForUnlisted);
        Assert.Same(button, clickSound.Button);
        Assert.Equal([SoundType.AutoMerge], reported);
        Assert.True(fixture.UiEmitter.IsPlaying);
        Assert.Equal(1, fixture.Device.VoiceCount);
        // The click sounds through the interface emitter directly and leaves no playback in the
        // manager's queue.
        Assert.Empty(fixture.QueuedIds());
    }
}
