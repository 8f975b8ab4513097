namespace Kalmora.Platform;

/// <summary>
/// The sound output emitters talk to. A voice is one clip being played, named by a handle above 0
/// that is never given out twice; 0 means no voice. Operations on a handle whose voice has ended or
/// was stopped do nothing (or answer false / 0).
/// </summary>
public interface IAudioDevice : IDisposable
{
    /// <summary>The mixer whose group gains scale every voice.</summary>
    AudioMixer Mixer { get; }

    /// <summary>True when nothing is heard (no sound hardware); play time still runs.</summary>
    bool IsSilent { get; }

    /// <summary>Starts a voice; the answer is its handle, or 0 when it could not start.</summary>
    int StartVoice(AudioClip clip, AudioMixerGroup group, float volume, float pitch, bool loop);

    void StopVoice(int voice);

    /// <summary>The voice's own volume, 0..1, before the mixer's group gain.</summary>
    void SetVoiceVolume(int voice, float volume);

    void SetVoicePitch(int voice, float pitch);

    bool IsVoicePlaying(int voice);

    /// <summary>Seconds into the clip (within the clip for a looping voice); 0 when not playing.</summary>
    float GetVoiceTime(int voice);

    /// <summary>Called once a frame by the host, after the scene's step.</summary>
    void Update();
}
