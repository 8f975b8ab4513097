using Kalmora.Platform;

namespace Kalmora.SoundSystem;

/// <summary>One tracked sound of the sound manager: the pooled emitter playing it and what to restore when it ends.</summary>
internal sealed class Playback
{
    public readonly int Id;
    public readonly AudioEmitter sourceInstance;
    public readonly float expireTime;
    public readonly float defaultPitch;
    public readonly float defaultVolume;
    public readonly float defaultSpatialBlend;
    public Node? targetTransform;

    public Playback(int id, AudioEmitter sourceInstance, float expireTime)
    {
        Id = id;
        this.sourceInstance = sourceInstance;
        this.expireTime = expireTime;
        defaultPitch = sourceInstance.Pitch;
        defaultVolume = sourceInstance.Volume;
        defaultSpatialBlend = sourceInstance.SpatialBlend;
    }
}
