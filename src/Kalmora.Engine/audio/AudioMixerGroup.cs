namespace Kalmora.Platform;

/// <summary>Where an emitter's sound goes in the mixer: Music and Sounds both pass through Master.</summary>
public enum AudioMixerGroup
{
    Master = 0,
    Music = 1,
    Sounds = 2,
}
