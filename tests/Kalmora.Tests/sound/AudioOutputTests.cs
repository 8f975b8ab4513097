/*
 * Exercises the audio layer from the bottom up: mixer decibels become gains, the silent device
 * keeps play time from a frame clock, an emitter turns plays into device voices, and the encoder
 * turns a clip into WAV bytes. Mixer and encoder tests need no scene, while the main emitter test
 * goes through SoundFixture so its device and clock advance together. Time moves only when a test
 * advances the clock or steps the fixture, which makes the play times exact and repeatable.
 */
using System.Buffers.Binary;
using System.Text;
using Kalmora.Platform;

namespace Kalmora.Tests.Sound;

/// <summary>The engine side: mixer gains, the silent device's play time, emitters and the WAV image.</summary>
public sealed class AudioOutputTests
{
    /// <summary>
    /// Gain is 10^(dB/20), so -6.0206 dB gives 0.5. With master and music both at that level, music
    /// is heard at 0.5 x 0.5 = 0.25, while sounds at 0 dB keep the master's 0.5. By the formula -80
    /// dB would be 0.0001, but the rows demand exact silence from there down.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 1f, 1f)]
    [InlineData(0f, -6.0206f, 0f, 0.5f, 1f)]
    [InlineData(-6.0206f, -6.0206f, 0f, 0.25f, 0.5f)]
    [InlineData(0f, -80f, 0f, 0f, 1f)]   // the floor is silence, not 1/10000
    [InlineData(-80f, 0f, 0f, 0f, 0f)]
    [InlineData(0f, -200f, 0f, 0f, 1f)]
    public void A_group_gain_is_its_level_times_the_master_level(float master, float music, float sound, float musicGain, float soundGain)
    {
        var mixer = new AudioMixer();
        mixer.SetFloat("MasterVolume", master);
        mixer.SetFloat("MusicVolume", music);
        mixer.SetFloat("SoundVolume", sound);

        Assert.Equal(musicGain, mixer.GetGroupGain(AudioMixerGroup.Music), 4);
        Assert.Equal(soundGain, mixer.GetGroupGain(AudioMixerGroup.Sounds), 4);
    }

    [Fact]
    public void Only_the_three_level_parameters_are_exposed_and_a_voice_never_goes_above_full_scale()
    {
        var mixer = new AudioMixer();
        int changes = 0;
        mixer.OnChanged += () => changes++;

        bool unknown = mixer.SetFloat("Reverb", 3f);
        bool notANumber = mixer.SetFloat("MusicVolume", float.NaN);
        bool found = mixer.GetFloat("Reverb", out float value);
        // The only accepted write, hence one change below. 12 dB is a gain of about 3.98, and 3.98
        // x 0.9 would be about 3.58, so the voice gain has to be capped at 1.
        mixer.SetFloat("SoundVolume", 12f);

        Assert.False(unknown);
        Assert.False(notANumber);
        Assert.False(found);
        Assert.Equal(0f, value);
        Assert.Equal(1, changes);
        Assert.Equal(1f, mixer.VoiceGain(AudioMixerGroup.Sounds, 0.9f));
        Assert.Equal(0.9f, mixer.VoiceGain(AudioMixerGroup.Music, 0.9f));
    }

    [Fact]
    public void The_silent_device_ends_a_voice_after_its_clip_on_real_time_at_its_pitch()
    {
        // With the time scale at zero, scaled time stands still, so progress of the voices proves
        // that the device counts real time.
        var clock = new FrameClock { TimeScale = 0f };
        var device = new SilentAudioDevice(clock);
        var clip = SoundFixture.Clip("one second", 1f);
        int normal = device.StartVoice(clip, AudioMixerGroup.Sounds, 1f, 1f, loop: false);
        int fast = device.StartVoice(clip, AudioMixerGroup.Sounds, 1f, 2f, loop: false);
        int looping = device.StartVoice(clip, AudioMixerGroup.Music, 1f, 1f, loop: true);

        // 48 steps of 1/64 s add up to exactly 0.75 in binary, which lets the tuple be compared
        // without a tolerance. The voice at pitch 2 needs only 0.5 s for its one-second clip and
        // has already ended.
        for (int i = 0; i < 48; i++) clock.Advance(1f / 64f); // 0.75 s
        var atThreeQuarters = (device.IsVoicePlaying(normal), device.IsVoicePlaying(fast), device.GetVoiceTime(normal));
        for (int i = 0; i < 48; i++) clock.Advance(1f / 64f); // 1.5 s

        Assert.Equal((true, false, 0.75f), atThreeQuarters);
        Assert.False(device.IsVoicePlaying(normal));
        Assert.True(device.IsVoicePlaying(looping));
        // The loop wraps its time: 1.5 s into a one-second clip reads as 0.5.
        Assert.Equal(0.5f, device.GetVoiceTime(looping), 4);
        device.StopVoice(looping);
        Assert.False(device.IsVoicePlaying(looping));
        Assert.Equal(0f, device.GetVoiceTime(looping));
    }

    [Fact]
    public void An_emitter_plays_one_main_voice_and_overlapping_one_shots_and_falls_silent_when_deactivated()
    {
        var fixture = new SoundFixture();
        var emitter = fixture.Scene.CreateNode("Emitter").AddComponent<AudioEmitter>();
        emitter.Clip = SoundFixture.Clip("long", 5f);
        emitter.Volume = 0.5f;

        emitter.Play();
        emitter.PlayOneShot(SoundFixture.Clip("short", 0.25f), 0.5f);
        emitter.PlayOneShot(SoundFixture.Clip("short", 0.25f));
        // One main voice and two one-shots, counted before any step because the 0.25 s clips are
        // over after the half second that follows.
        int voices = fixture.Device.VoiceCount;
        fixture.Step(32);
        float time = emitter.Time;
        emitter.Volume = 0.8f;
        // The volume was changed after Play, so this shows that a new volume reaches a voice that
        // is already sounding.
        float heard = fixture.Device.GetVoiceGain(emitter.MainVoice);
        emitter.Play(); // restarts
        float restarted = emitter.Time;

        Assert.Equal(3, voices);
        Assert.Equal(0.5f, time);
        Assert.Equal(0.8f, heard);
        Assert.Equal(0f, restarted);
        Assert.True(emitter.IsPlaying);

        // Deactivating the node must also release the voices at the device, not just change what
        // the emitter reports.
        emitter.Node.SetActive(false);
        Assert.False(emitter.IsPlaying);
        Assert.Equal(0, fixture.Device.VoiceCount);
    }

    [Theory]
    [InlineData(2f, 1f)]
    [InlineData(-1f, 0f)]
    [InlineData(float.NaN, 0.5f)]
    public void An_emitter_volume_stays_between_zero_and_one(float set, float expected)
    {
        var emitter = new Node("Emitter").AddComponent<AudioEmitter>();
        // Starting from 0.5 separates the cases: 2 and -1 are clamped to the nearest bound, while
        // NaN has no nearest bound and leaves the earlier volume in place.
        emitter.Volume = 0.5f;

        emitter.Volume = set;

        Assert.Equal(expected, emitter.Volume);
    }

    [Fact]
    public void The_wav_image_has_a_pcm_header_and_little_endian_samples()
    {
        // The samples are interleaved 16-bit values. 300 needs both bytes, so a swapped byte order
        // would show, and -32768 is the lowest value the type holds.
        var clip = new AudioClip("tone", 22050, 2, [1, -2, 300, -32768]);

        var bytes = WavEncoder.Encode(clip);
        var span = bytes.AsSpan();

        // A 44-byte header plus four samples of two bytes each.
        Assert.Equal(44 + 8, bytes.Length);
        Assert.Equal("RIFF", Encoding.ASCII.GetString(bytes, 0, 4));
        // The RIFF size leaves out the eight bytes of its own tag and size field: 52 - 8 = 44.
        Assert.Equal(bytes.Length - 8, BinaryPrimitives.ReadInt32LittleEndian(span[4..]));
        Assert.Equal("WAVEfmt ", Encoding.ASCII.GetString(bytes, 8, 8));
        // In order: format 1 for PCM, channels, sample rate, bytes per second, bytes per frame and
        // bits per sample. Two channels of two bytes make a frame of 4 bytes, so a second takes
        // 22050 x 4 = 88200 bytes.
        Assert.Equal([1, 2, 22050, 22050 * 4, 4, 16], new int[]
        {
            BinaryPrimitives.ReadInt16LittleEndian(span[20..]), BinaryPrimitives.ReadInt16LittleEndian(span[22..]),
            BinaryPrimitives.ReadInt32LittleEndian(span[24..]), BinaryPrimitives.ReadInt32LittleEndian(span[28..]),
            BinaryPrimitives.ReadInt16LittleEndian(span[32..]), BinaryPrimitives.ReadInt16LittleEndian(span[34..]),
        });
        Assert.Equal("data", Encoding.ASCII.GetString(bytes, 36, 4));
        Assert.Equal(8, BinaryPrimitives.ReadInt32LittleEndian(span[40..]));
        Assert.Equal([1, -2, 300, -32768], new int[]
        {
            BinaryPrimitives.ReadInt16LittleEndian(span[44..]), BinaryPrimitives.ReadInt16LittleEndian(span[46..]),
            BinaryPrimitives.ReadInt16LittleEndian(span[48..]), BinaryPrimitives.ReadInt16LittleEndian(span[50..]),
        });
        // A frame holds one sample per channel, so four samples in stereo are two frames, and the
        // length is counted in frames.
        Assert.Equal(2, clip.FrameCount);
        Assert.Equal(2f / 22050f, clip.Length);
    }
}
