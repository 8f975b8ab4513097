namespace Kalmora.Platform;

/// <summary>
/// Plays clips through the scene's audio device: one main voice (<see cref="Play"/>) and any number
/// of overlapping one-shots. Volume and pitch changes reach the voices at once; a change of
/// <see cref="Loop"/> or <see cref="OutputGroup"/> applies from the next Play. An emitter that is
/// disabled, deactivated or destroyed falls silent.
/// </summary>
public sealed class AudioEmitter : Component
{
    public const float MinPitch = 0.01f;
    public const float MaxPitch = 3f;

    [Authored] private AudioClip? clip;
    [Authored] private float volume = 1f;
    [Authored] private float pitch = 1f;
    [Authored] private float spatialBlend;
    [Authored] private bool loop;
    [Authored] private AudioMixerGroup outputGroup = AudioMixerGroup.Sounds;

    private readonly List<OneShot> oneShots = new();
    private IAudioDevice? device;
    private int voice;

    /// <summary>The clip Play starts. Changing it stops the main voice.</summary>
    public AudioClip? Clip
    {
        get => clip;
        set
        {
            if (ReferenceEquals(clip, value)) return;
            StopMain();
            clip = value;
        }
    }

    /// <summary>0..1; values outside are held at the ends.</summary>
    public float Volume
    {
        get => volume;
        set
        {
            if (float.IsNaN(value)) return;
            volume = Math.Clamp(value, 0f, 1f);
            if (device == null) return;
            if (voice != 0) device.SetVoiceVolume(voice, volume);
            for (int i = 0; i < oneShots.Count; i++) device.SetVoiceVolume(oneShots[i].Voice, volume * oneShots[i].Scale);
        }
    }

    /// <summary>Playback rate: 1 is normal, 2 an octave up; held between <see cref="MinPitch"/> and <see cref="MaxPitch"/>.</summary>
    public float Pitch
    {
        get => pitch;
        set
        {
            if (float.IsNaN(value)) return;
            pitch = Math.Clamp(value, MinPitch, MaxPitch);
            if (device == null) return;
            if (voice != 0) device.SetVoicePitch(voice, pitch);
            for (int i = 0; i < oneShots.Count; i++) device.SetVoicePitch(oneShots[i].Voice, pitch);
        }
    }

    /// <summary>0 for a flat sound, 1 for one placed fully in the world; 0..1.</summary>
    public float SpatialBlend
    {
        get => spatialBlend;
        set
        {
            if (!float.IsNaN(value)) spatialBlend = Math.Clamp(value, 0f, 1f);
        }
    }

    public bool Loop
    {
        get => loop;
        set => loop = value;
    }

    public AudioMixerGroup OutputGroup
    {
        get => outputGroup;
        set => outputGroup = value;
    }

    /// <summary>True while the main voice or a one-shot is sounding.</summary>
    public bool IsPlaying
    {
        get
        {
            if (device == null) return false;
            if (voice != 0 && !device.IsVoicePlaying(voice)) voice = 0;
            PruneOneShots();
            return voice != 0 || oneShots.Count > 0;
        }
    }

    /// <summary>Seconds into the main voice's clip; 0 when it is not playing (a stopped emitter is rewound).</summary>
    public float Time => device != null && voice != 0 ? device.GetVoiceTime(voice) : 0f;

    /// <summary>The device voice of the main sound, 0 for none.</summary>
    internal int MainVoice => voice;

    /// <summary>Starts the clip from its beginning, restarting it if it was playing. Does nothing without a clip or outside a scene.</summary>
    public void Play()
    {
        StopMain();
        if (clip == null || !TryGetDevice(out var output)) return;
        voice = output.StartVoice(clip, outputGroup, volume, pitch, loop);
    }

    /// <summary>Plays a clip once over whatever is playing, at this emitter's volume times the scale; it never loops.</summary>
    public void PlayOneShot(AudioClip oneShotClip, float volumeScale = 1f)
    {
        ArgumentNullException.ThrowIfNull(oneShotClip);
        if (!TryGetDevice(out var output)) return;
        PruneOneShots();
        float scale = float.IsNaN(volumeScale) ? 0f : Math.Max(0f, volumeScale);
        int started = output.StartVoice(oneShotClip, outputGroup, volume * scale, pitch, loop: false);
        if (started != 0) oneShots.Add(new OneShot(started, scale));
    }

    /// <summary>Stops the main voice and every one-shot.</summary>
    public void Stop()
    {
        StopMain();
        if (device == null) return;
        for (int i = 0; i < oneShots.Count; i++) device.StopVoice(oneShots[i].Voice);
        oneShots.Clear();
    }

    protected internal override void OnDisabled() => Stop();

    protected internal override void OnDestroyed() => Stop();

    private void StopMain()
    {
        if (voice == 0) return;
        device?.StopVoice(voice);
        voice = 0;
    }

    private bool TryGetDevice(out IAudioDevice output)
    {
        if (device == null && IsActiveAndEnabled && Scene is { } scene) device = scene.Audio;
        output = device!;
        return device != null && IsActiveAndEnabled;
    }

    private void PruneOneShots()
    {
        if (device == null) return;
        for (int i = oneShots.Count - 1; i >= 0; i--)
            if (!device.IsVoicePlaying(oneShots[i].Voice)) oneShots.RemoveAt(i);
    }

    private readonly record struct OneShot(int Voice, float Scale);
}
