/*
 * Follows a sound level from the stored settings through the manager to the mixer and back. Levels
 * run from 0 to 1 and the mixer works in decibels, so tests check both sides. The master switch is
 * stored as an integer, the music and sound levels as floats. Stored values are loaded on the
 * first use or at start, whichever comes first, so a test that needs them fills the store before
 * building the fixture. Saves are compared with a count taken just before the action.
 */
using Kalmora.Platform;
using Kalmora.SoundSystem;

namespace Kalmora.Tests.Sound;

public sealed class LevelTests
{
    /// <summary>
    /// The conversion is 20 x log10(level): 0.5 gives -6.0206 and 0.1 gives -20. Zero has no
    /// logarithm and gets the -80 floor, yet that is not a lower limit for other levels, as 1e-30
    /// goes down to -600.
    /// </summary>
    [Theory]
    [InlineData(0f, -80f)]
    [InlineData(1f, 0f)]
    [InlineData(0.5f, -6.0206f)]
    [InlineData(0.1f, -20f)]
    [InlineData(1e-30f, -600f)] // only a level of (practically) zero is the floor
    [InlineData(1e-45f, -80f)]  // below 8 times the smallest float counts as zero
    public void Levels_convert_to_decibels(float level, float decibels)
    {
        Assert.Equal(decibels, SoundManager.VolumeNormalizeToDecibel(level), 3);
    }

    [Fact]
    public void Without_stored_levels_start_sets_every_parameter_to_zero_decibels_and_stores_the_keys_with_their_types()
    {
        var fixture = new SoundFixture();
        fixture.Mixer.SetFloat("MusicVolume", -30f); // something other than the answer
        fixture.Step();

        // Missing keys count as level 1, and 20 x log10(1) is 0 dB.
        Assert.Equal((0f, 0f, 0f), (fixture.Decibels("MasterVolume"), fixture.Decibels("MusicVolume"), fixture.Decibels("SoundVolume")));
        Assert.Equal(1, fixture.Store.GetInt("MasterVolume", -1));
        Assert.Equal(1f, fixture.Store.GetFloat("MusicVolume", -1f));
        Assert.Equal(1f, fixture.Store.GetFloat("SoundVolume", -1f));
        // The typed store answers the default when a key holds another type.
        Assert.Equal(-1f, fixture.Store.GetFloat("MasterVolume", -1f));
        Assert.Equal(-1, fixture.Store.GetInt("MusicVolume", -1));
        Assert.True(fixture.Manager.GetEnableSoundStatus());
    }

    [Fact]
    public void A_stored_master_value_other_than_one_means_off_and_is_rewritten_as_zero()
    {
        var store = new MemorySettingsStore();
        // Neither on nor off, to show that just 1 counts as on. The rewritten 0 leaves a clean
        // value for the next load.
        store.SetInt("MasterVolume", 2);
        store.SetFloat("MusicVolume", 0.25f);
        var fixture = new SoundFixture(store: store);
        fixture.Step();

        Assert.False(fixture.Manager.GetEnableSoundStatus());
        Assert.Equal(0, store.GetInt("MasterVolume", -1));
        Assert.Equal(-80f, fixture.Decibels("MasterVolume"));
        Assert.Equal(0.25f, fixture.Manager.MusicVolume);
        Assert.Equal(-12.041f, fixture.Decibels("MusicVolume"), 3);
        // The sound level itself is still full; the master at the floor is what brings the product
        // to zero.
        Assert.Equal(0f, fixture.Mixer.GetGroupGain(AudioMixerGroup.Sounds));
    }

    [Fact]
    public void Reading_a_level_before_start_loads_the_stored_levels_once()
    {
        var store = new MemorySettingsStore();
        store.SetFloat("SoundVolume", 0.5f);
        var fixture = new SoundFixture(store: store, load: false);

        // This read happens before the scene is loaded, so it must trigger the loading itself.
        float read = fixture.Manager.SoundVolume;
        // A second load would pick this value up, which is how the checks below would notice it.
        store.SetFloat("SoundVolume", 0.9f);
        fixture.Scene.Load();
        // The mixer receives its decibels from the level already in memory, 0.5.
        fixture.Step(); // start runs Init again: it must not reload

        Assert.Equal(0.5f, read);
        Assert.Equal(0.5f, fixture.Manager.SoundVolume);
        Assert.Equal(-6.0206f, fixture.Decibels("SoundVolume"), 3);
    }

    [Theory]
    [InlineData(0f, -80f, 0f)]
    [InlineData(0.5f, -6.0206f, 0.5f)]
    [InlineData(1f, 0f, 1f)]
    public void Writing_the_sound_level_sets_the_mixer_and_stores_and_saves_the_level(float level, float decibels, float gain)
    {
        var fixture = new SoundFixture();
        fixture.Step();
        // Start may save as well, so the count is taken after the first step and just the
        // difference is checked.
        int savesBefore = fixture.Store.SaveCount;

        fixture.Manager.SoundVolume = level;

        Assert.Equal(decibels, fixture.Decibels("SoundVolume"), 3);
        Assert.Equal(gain, fixture.Mixer.GetGroupGain(AudioMixerGroup.Sounds), 4);
        // The music group must not move when the sound level is written.
        Assert.Equal(1f, fixture.Mixer.GetGroupGain(AudioMixerGroup.Music));
        Assert.Equal(level, fixture.Store.GetFloat("SoundVolume", -1f));
        Assert.Equal(savesBefore + 1, fixture.Store.SaveCount);
    }

    /// <summary>
    /// Each row gives a label for failure messages, the action, the key it writes and the value
    /// expected there. The switch rows use 0 and 1 as floats so that all rows share one type.
    /// </summary>
    public static TheoryData<string, Action<SoundManager>, string, float> Choices => new()
    {
        { "switch off", m => m.SetEnableSoundsStatus(false), "MasterVolume", 0f },
        { "switch on", m => m.SetEnableSoundsStatus(true), "MasterVolume", 1f },
        { "music level", m => m.MusicVolume = 0.25f, "MusicVolume", 0.25f },
        { "sound level", m => m.SoundVolume = 0.75f, "SoundVolume", 0.75f },
    };

    [Theory]
    [MemberData(nameof(Choices))]
    public void Every_choice_of_the_player_is_stored_and_saved_at_once(string name, Action<SoundManager> choose, string key, float stored)
    {
        var fixture = new SoundFixture();
        fixture.Step();
        // Puts the switch in the opposite state first, so that the choice is a real change: for an
        // expected 0 it is turned on, for an expected 1 it is turned off. This saves too, so it
        // has to come before the count is read.
        if (key == "MasterVolume") fixture.Manager.SetEnableSoundsStatus(stored == 0f);
        int savesBefore = fixture.Store.SaveCount;

        choose(fixture.Manager);

        // The switch must be read as an integer, because the store answers the default for a key
        // that holds another type.
        float read = key == "MasterVolume" ? fixture.Store.GetInt(key, -1) : fixture.Store.GetFloat(key, -1f);
        Assert.True(stored == read, $"{name}: stored {read}");
        Assert.True(savesBefore + 1 == fixture.Store.SaveCount, $"{name}: {fixture.Store.SaveCount - savesBefore} saves");
    }

    [Fact]
    public void Music_off_silences_music_voices_and_the_switch_turns_everything_off_and_on()
    {
        var fixture = new SoundFixture();
        fixture.Step();
        int music = fixture.Manager.Play(SoundType.MenuMusic, 0f);
        int effect = fixture.Manager.Play(SoundType.Explosion, 0f);
        var musicEmitter = fixture.Manager.GetEmitter(music)!;
        var effectEmitter = fixture.Manager.GetEmitter(effect)!;
        // Collects what is heard after each stage, as gains at the device and so with the mixer
        // already applied.
        var gains = new List<(float Music, float Effect)>();
        (float, float) Heard() => (fixture.Device.GetVoiceGain(musicEmitter.MainVoice), fixture.Device.GetVoiceGain(effectEmitter.MainVoice));

        gains.Add(Heard());
        fixture.Manager.MusicVolume = 0f;
        gains.Add(Heard());
        fixture.Manager.SetEnableSoundsStatus(false);
        // Raising the music while the switch is off must stay silent, yet be remembered: the last
        // stage hears 0.6 again.
        fixture.Manager.MusicVolume = 1f;
        gains.Add(Heard());
        fixture.Manager.SetEnableSoundsStatus(true);
        gains.Add(Heard());

        // 0.6 and 0.8 are the emitters' own volumes with all levels full. Music at zero leaves the
        // effect alone, and the switch silences both.
        Assert.Equal([(0.6f, 0.8f), (0f, 0.8f), (0f, 0f), (0.6f, 0.8f)], gains);
        Assert.Equal(1, fixture.Store.GetInt("MasterVolume", -1));
    }

    /// <summary>
    /// Includes a value just above the limit and a NaN, which fails every ordinary comparison and
    /// so slips past a check that only looks for too low or too high.
    /// </summary>
    [Theory]
    [InlineData(5f)]
    [InlineData(-3f)]
    [InlineData(1.0001f)]
    [InlineData(float.NaN)]
    [InlineData(float.NegativeInfinity)]
    public void A_stored_level_outside_zero_to_one_reads_as_the_default_with_one_warning_and_the_other_level_is_kept(float stored)
    {
        var store = new MemorySettingsStore();
        store.SetFloat("MusicVolume", stored);
        store.SetFloat("SoundVolume", 0.25f);
        var fixture = new SoundFixture(store: store);
        fixture.Step();

        Assert.Equal(1f, fixture.Manager.MusicVolume);
        Assert.Equal(0f, fixture.Decibels("MusicVolume"));
        // The default is also written back, so the bad value is gone from the store.
        Assert.Equal(1f, store.GetFloat("MusicVolume", -1f));
        Assert.Equal(0.25f, fixture.Manager.SoundVolume);
        var log = (RecordingLog)fixture.Scene.Log;
        // Exactly one warning must name this key.
        Assert.Single(log.Lines, line => line.StartsWith("warning: settings: 'MusicVolume' holds", StringComparison.Ordinal));
    }

    /// <summary>
    /// Both ends belong to the valid range, so 0 and 1 must not be taken for bad values.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(0.5f)]
    [InlineData(1f)]
    public void A_stored_level_from_zero_to_one_is_read_as_it_is_without_a_warning(float stored)
    {
        var store = new MemorySettingsStore();
        store.SetFloat("MusicVolume", stored);
        var fixture = new SoundFixture(store: store);
        fixture.Step();

        Assert.Equal(stored, fixture.Manager.MusicVolume);
        Assert.DoesNotContain(((RecordingLog)fixture.Scene.Log).Lines, line => line.StartsWith("warning", StringComparison.Ordinal));
    }

    [Fact]
    public void Destroying_the_manager_saves_the_settings()
    {
        var fixture = new SoundFixture();
        fixture.Step();
        int before = fixture.Store.SaveCount;

        fixture.Scene.Destroy(fixture.Manager.Node);
        // The destruction is carried out during the step, so the save can be counted only after
        // it.
        fixture.Step();

        Assert.Equal(before + 1, fixture.Store.SaveCount);
    }
}
