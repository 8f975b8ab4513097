namespace Kalmora.Platform;

/// <summary>
/// The game's mixer: a Master group feeding the Music and Sounds groups, each with an exposed
/// volume parameter in decibels. A group's linear gain is its own level times Master's; a level
/// at or below <see cref="SilenceDecibels"/> is full silence rather than a very quiet sound.
/// </summary>
public sealed class AudioMixer
{
    public const string MasterVolumeParameter = "MasterVolume";
    public const string MusicVolumeParameter = "MusicVolume";
    public const string SoundVolumeParameter = "SoundVolume";

    public const float SilenceDecibels = -80f;

    /// <summary>Loudest level a parameter may take; higher values are held here.</summary>
    public const float MaxDecibels = 20f;

    private float masterDecibels;
    private float musicDecibels;
    private float soundDecibels;
    private float masterGain = 1f;
    private float musicGain = 1f;
    private float soundGain = 1f;

    /// <summary>Raised after an exposed parameter has changed.</summary>
    public event Action? OnChanged;

    /// <summary>Sets an exposed parameter; false (and nothing changes) for a name that is not exposed or a value that is not a number.</summary>
    public bool SetFloat(string name, float decibels)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (float.IsNaN(decibels)) return false;
        decibels = Math.Clamp(decibels, float.MinValue, MaxDecibels);
        switch (name)
        {
            case MasterVolumeParameter:
                masterDecibels = decibels;
                masterGain = DecibelsToGain(decibels);
                break;
            case MusicVolumeParameter:
                musicDecibels = decibels;
                musicGain = DecibelsToGain(decibels);
                break;
            case SoundVolumeParameter:
                soundDecibels = decibels;
                soundGain = DecibelsToGain(decibels);
                break;
            default:
                return false;
        }
        OnChanged?.Invoke();
        return true;
    }

    /// <summary>Reads an exposed parameter; false (and 0) for a name that is not exposed.</summary>
    public bool GetFloat(string name, out float decibels)
    {
        ArgumentNullException.ThrowIfNull(name);
        switch (name)
        {
            case MasterVolumeParameter: decibels = masterDecibels; return true;
            case MusicVolumeParameter: decibels = musicDecibels; return true;
            case SoundVolumeParameter: decibels = soundDecibels; return true;
            default: decibels = 0f; return false;
        }
    }

    /// <summary>The linear gain a sound routed to the group ends up with.</summary>
    public float GetGroupGain(AudioMixerGroup group) => group switch
    {
        AudioMixerGroup.Music => masterGain * musicGain,
        AudioMixerGroup.Sounds => masterGain * soundGain,
        _ => masterGain,
    };

    /// <summary>The volume a device plays a voice at: its own volume through the group, never above full scale.</summary>
    public float VoiceGain(AudioMixerGroup group, float volume) => Math.Clamp(volume * GetGroupGain(group), 0f, 1f);

    public static float DecibelsToGain(float decibels) =>
        decibels <= SilenceDecibels || float.IsNaN(decibels) ? 0f : MathF.Pow(10f, decibels / 20f);
}
