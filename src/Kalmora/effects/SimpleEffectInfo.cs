/*
 * Hands out the same prototype on each request: GetEffect ignores the random source, and since the
 * constructor refuses null, its result is never null.
 */
using Kalmora.Platform;

namespace Kalmora.EffectSystem;

/// <summary>An effect type played by one prototype.</summary>
public sealed class SimpleEffectInfo : EffectInfo
{
    private readonly Effect effect;

    public SimpleEffectInfo(EffectType type, Effect effect) : base(type) =>
        this.effect = effect ?? throw new ArgumentNullException(nameof(effect));

    public Effect Effect => effect;

    public override Effect? GetEffect(IRandomSource random) => effect;
}
