using Kalmora.Platform;

namespace Kalmora.SoundSystem;

/// <summary>What one play of a sound uses: the clip picked for it and the emitter prototype to play it on.</summary>
public readonly struct RuntimeSoundInfo
{
    public RuntimeSoundInfo(AudioClip clip, AudioEmitter sourcePrototype)
    {
        Clip = clip;
        SourcePrototype = sourcePrototype;
    }

    public AudioClip Clip { get; }
    public AudioEmitter SourcePrototype { get; }
}
