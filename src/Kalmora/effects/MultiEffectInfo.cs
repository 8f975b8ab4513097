using Kalmora.Platform;

namespace Kalmora.EffectSystem;

/// <summary>An effect type played by one of several prototypes, picked uniformly at random for each use.</summary>
public sealed class MultiEffectInfo : EffectInfo
{
    private readonly Effect[] effects;

    public MultiEffectInfo(EffectType type, IEnumerable<Effect> effects) : base(type) => this.effects = effects.ToArray();

    public IReadOnlyList<Effect> Effects => effects;

    /// <summary>A prototype at an index uniform in [0, count); null when there are none.</summary>
    public override Effect? GetEffect(IRandomSource random) =>
        effects.Length == 0 ? null : effects[random.Range(0, effects.Length)];
}
