/*
 * Runs the sound demo scene with the shipped sounds and checks what it asks the audio device to
 * play. Each test puts a RecordingDevice into the scene before building the demo, loads the scene
 * and then advances it in fixed steps, so no real time passes. The device notes the clip names and
 * hands the work to a silent device on the same clock. One test follows a full round, the other
 * presses the button.
 */
using Kalmora.Content;
using Kalmora.Platform;
using Kalmora.SoundSystem;

namespace Kalmora.Tests.Sound;

public sealed class SoundDemoSceneTests
{
    [Fact]
    public void One_round_plays_every_sound_type_under_its_caption_mutes_the_music_through_the_mixer_and_starts_over()
    {
        var scene = new Scene(new RecordingLog(), new SeededRandom(5));
        var device = new RecordingDevice(scene.Clock);
        scene.Audio = device;
        var root = ContentDirectory.Find(SoundContent.FileName, AppContext.BaseDirectory, Environment.CurrentDirectory)!;
        var demo = SoundDemoScene.Build(scene, SoundContent.Load(root));
        scene.Load();

        var captions = new List<string>();
        var musicDecibels = new List<float>();
        // Rounds up to whole frames and runs one second past the cycle, so that the first caption
        // of the next round is seen as well.
        int frames = (int)MathF.Ceiling((SoundDemoPlayer.CycleLength + 1f) / SoundFixture.Frame);
        for (int i = 0; i < frames; i++)
        {
            scene.Step(SoundFixture.Frame);
            // A caption is noted only when it differs from the last one, so each stage gives one
            // entry however many frames it lasts.
            if (captions.Count == 0 || captions[^1] != demo.Caption.Value)
            {
                captions.Add(demo.Caption.Value);
                // Read in the same frame as the caption change, which keeps both lists in step:
                // the -80 at index 7 belongs to "MenuMusic muted".
                device.Mixer.GetFloat("MusicVolume", out float decibels);
                musicDecibels.Add(decibels);
            }
        }

        Assert.Equal(["ClickButton", "ManualMerge", "AutoMerge", "ComboChain", "Explosion", "Danger", "MenuMusic", "MenuMusic muted", "MenuMusic back", "ClickButton"], captions);
        Assert.Equal([0f, 0f, 0f, 0f, 0f, 0f, 0f, -80f, 0f, 0f], musicDecibels);
        // The text before the first space of a clip name is its sound type, so "ClickButton 1"
        // counts as ClickButton. Sorting both sides makes the order of play irrelevant.
        var typesHeard = device.Started.Select(name => name.Split(' ')[0]).Distinct().Order();
        Assert.Equal(Enum.GetNames<SoundType>().Order(), typesHeard);
        Assert.Equal(5, device.Started.Count(name => name.StartsWith("ManualMerge", StringComparison.Ordinal)));
        Assert.Equal(0, device.LoopingVoices); // the music was stopped at the end of the round
    }

    [Fact]
    public void The_button_clicks_through_the_button_sound_wiring()
    {
        var scene = new Scene(new RecordingLog(), new SeededRandom(5));
        var device = new RecordingDevice(scene.Clock);
        scene.Audio = device;
        var root = ContentDirectory.Find(SoundContent.FileName, AppContext.BaseDirectory, Environment.CurrentDirectory)!;
        var demo = SoundDemoScene.Build(scene, SoundContent.Load(root));
        scene.Load();
        scene.Step(SoundFixture.Frame);

        demo.Button.OnClick.Invoke();

        // The whole list is compared, so the step before the click must not have started any sound
        // by itself.
        Assert.Equal(["ClickButton 1"], device.Started);
    }

    /// <summary>A silent device that remembers the name of every clip it was asked to start.</summary>
    private sealed class RecordingDevice(FrameClock clock) : IAudioDevice
    {
        private readonly SilentAudioDevice inner = new(clock);
        /// <summary>
        /// Voices started with loop set. Stopped ones stay in the set, so LoopingVoices asks the
        /// inner device which of them still play.
        /// </summary>
        private readonly HashSet<int> looping = new();

        public List<string> Started { get; } = new();
        public int LoopingVoices => looping.Count(inner.IsVoicePlaying);

        public AudioMixer Mixer => inner.Mixer;
        public bool IsSilent => true;

        public int StartVoice(AudioClip clip, AudioMixerGroup group, float volume, float pitch, bool loop)
        {
            // Noted before the inner device is called, so the list shows what was asked for, in
            // order, whatever voice comes back.
            Started.Add(clip.Name);
            int voice = inner.StartVoice(clip, group, volume, pitch, loop);
            if (loop) looping.Add(voice);
            return voice;
        }

        /// <summary>
        /// The remaining members only pass the call on, so voice numbers must be the ones the inner
        /// device returned.
        /// </summary>
        public void StopVoice(int voice) => inner.StopVoice(voice);
        public void SetVoiceVolume(int voice, float volume) => inner.SetVoiceVolume(voice, volume);
        public void SetVoicePitch(int voice, float pitch) => inner.SetVoicePitch(voice, pitch);
        public bool IsVoicePlaying(int voice) => inner.IsVoicePlaying(voice);
        public float GetVoiceTime(int voice) => inner.GetVoiceTime(voice);
        public void Update() => inner.Update();
        public void Dispose() => inner.Dispose();
    }
}
