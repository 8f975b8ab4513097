using Kalmora.Platform;

namespace Kalmora.SoundSystem;

/// <summary>
/// One tracked sound of the sound manager: the pooled emitter playing it and what to restore when it
/// ends. The manager keeps ended records and starts them again for later plays, so a play makes no
/// garbage; a record is only reached through its id while it is active.
/// </summary>
internal sealed class Playback
{
    public int Id;
    public AudioEmitter sourceInstance = null!;
    public float expireTime;
    public float defaultPitch;
    public float defaultVolume;
    public float defaultSpatialBlend;
    public Node? targetTransform;

    /// <summary>Takes the record into use for a new play on the emitter, noting the emitter's own settings.</summary>
    public void Start(int id, AudioEmitter emitter, float expiresAt)
    {
        Id = id;
        sourceInstance = emitter;
        expireTime = expiresAt;
        defaultPitch = emitter.Pitch;
        defaultVolume = emitter.Volume;
        defaultSpatialBlend = emitter.SpatialBlend;
        targetTransform = null;
    }

    /// <summary>Lets go of the emitter and the followed node, so a parked record holds nothing alive.</summary>
    public void Release()
    {
        sourceInstance = null!;
        targetTransform = null;
    }
}
