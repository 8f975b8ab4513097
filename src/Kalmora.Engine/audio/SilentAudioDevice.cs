namespace Kalmora.Platform;

/// <summary>
/// An audio device that plays nothing but keeps every voice's play time on the clock's real
/// (unscaled) time, so a voice ends when its clip would have: for headless runs, machines without
/// sound hardware, and tests.
/// </summary>
public sealed class SilentAudioDevice : IAudioDevice
{
    private readonly FrameClock clock;
    private readonly Dictionary<int, Voice> voices = new();
    private int lastHandle;

    public SilentAudioDevice(FrameClock clock, AudioMixer? mixer = null)
    {
        ArgumentNullException.ThrowIfNull(clock);
        this.clock = clock;
        Mixer = mixer ?? new AudioMixer();
    }

    public AudioMixer Mixer { get; }
    public bool IsSilent => true;

    /// <summary>Voices started and not yet found ended or stopped.</summary>
    public int VoiceCount => voices.Count;

    public int StartVoice(AudioClip clip, AudioMixerGroup group, float volume, float pitch, bool loop)
    {
        ArgumentNullException.ThrowIfNull(clip);
        int handle = ++lastHandle;
        voices.Add(handle, new Voice(clip, group, volume, pitch, loop, 0.0, clock.UnscaledTime));
        return handle;
    }

    public void StopVoice(int voice) => voices.Remove(voice);

    public void SetVoiceVolume(int voice, float volume)
    {
        if (voices.TryGetValue(voice, out var state)) voices[voice] = state with { Volume = volume };
    }

    public void SetVoicePitch(int voice, float pitch)
    {
        if (!voices.TryGetValue(voice, out var state)) return;
        // Time played so far is kept at the old pitch; from now on it runs at the new one.
        float now = clock.UnscaledTime;
        voices[voice] = state with { Pitch = pitch, Played = Played(state, now), Since = now };
    }

    public bool IsVoicePlaying(int voice) => Find(voice, out _);

    public float GetVoiceTime(int voice)
    {
        if (!Find(voice, out var state)) return 0f;
        double played = Played(state, clock.UnscaledTime);
        double length = state.Clip.Length;
        if (length <= 0.0) return 0f;
        return (float)(state.Loop ? played % length : Math.Min(played, length));
    }

    /// <summary>The gain the voice would be heard at (its volume through the mixer), or 0 if it is not playing.</summary>
    public float GetVoiceGain(int voice) => Find(voice, out var state) ? Mixer.VoiceGain(state.Group, state.Volume) : 0f;

    public void Update()
    {
    }

    public void Dispose() => voices.Clear();

    private bool Find(int voice, out Voice state)
    {
        if (!voices.TryGetValue(voice, out state)) return false;
        if (state.Loop || Played(state, clock.UnscaledTime) < state.Clip.Length) return true;
        voices.Remove(voice);
        return false;
    }

    private static double Played(in Voice state, float now) => state.Played + (now - state.Since) * (double)state.Pitch;

    private readonly record struct Voice(
        AudioClip Clip, AudioMixerGroup Group, float Volume, float Pitch, bool Loop, double Played, float Since);
}
