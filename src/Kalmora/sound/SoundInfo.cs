using Kalmora.Platform;

namespace Kalmora.SoundSystem;

/// <summary>One entry of the sound database: a sound type, its emitter prototype and the clips one is picked from per play.</summary>
public sealed class SoundInfo
{
    private readonly SoundType soundType;
    private readonly AudioEmitter sourcePrototype;
    private readonly AudioClip[] clips;

    /// <summary>A sound needs at least one clip: an entry without any could never be played.</summary>
    public SoundInfo(SoundType soundType, AudioEmitter sourcePrototype, IReadOnlyList<AudioClip> clips)
    {
        ArgumentNullException.ThrowIfNull(sourcePrototype);
        ArgumentNullException.ThrowIfNull(clips);
        if (clips.Count == 0) throw new ArgumentException($"sound {soundType} has no clips", nameof(clips));
        this.soundType = soundType;
        this.sourcePrototype = sourcePrototype;
        this.clips = new AudioClip[clips.Count];
        for (int i = 0; i < clips.Count; i++) this.clips[i] = clips[i] ?? throw new ArgumentException($"sound {soundType} has a missing clip", nameof(clips));
    }

    public SoundType SoundType => soundType;
    public AudioEmitter SourcePrototype => sourcePrototype;
    public IReadOnlyList<AudioClip> Clips => clips;

    /// <summary>A clip picked uniformly at random.</summary>
    public AudioClip GetRandomElement(IRandomSource random) => clips[random.Range(0, clips.Length)];

    public RuntimeSoundInfo GetRuntimeSoundInfo(IRandomSource random) => new(GetRandomElement(random), sourcePrototype);
}
