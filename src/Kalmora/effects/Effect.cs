using Kalmora.Platform;

namespace Kalmora.EffectSystem;

/// <summary>
/// Base of every effect kind, on the root node of an effect prototype. The effect manager calls
/// <see cref="Init"/> once per use, after the pool has reset and placed the clone, and takes the
/// effect away in the first frame in which <see cref="IsCompleted"/> answers true.
/// </summary>
public abstract class Effect : Component
{
    /// <summary>Prepares the clone for a new use.</summary>
    public abstract void Init();

    /// <summary>Whether the effect has finished and may be taken away.</summary>
    public abstract bool IsCompleted();
}
