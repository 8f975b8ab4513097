using Kalmora.Platform;

namespace Kalmora.EffectSystem;

/// <summary>An entry of the effect database: which prototype plays an effect type.</summary>
public abstract class EffectInfo
{
    private readonly EffectType type;

    protected EffectInfo(EffectType type) => this.type = type;

    public EffectType Type => type;

    /// <summary>The prototype to clone for one use, or null when the entry has none.</summary>
    /// <param name="random">The scene's random source, for entries that pick among prototypes.</param>
    public abstract Effect? GetEffect(IRandomSource random);
}
