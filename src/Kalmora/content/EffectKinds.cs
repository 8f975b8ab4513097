using Kalmora.EffectSystem;
using Kalmora.UI;

namespace Kalmora.Content;

/// <summary>The effect kinds effects.json may name, one line each, in the order its messages list them.</summary>
public static class EffectKinds
{
    public static readonly IReadOnlyList<EffectKind> All =
    [
        TimerEffect.Kind,
        ParticleEffect.Kind,
        AnimatedEffect.Kind,
        ScaledEffect.Kind,
        PermanentEffect.Kind,
        PseudoParticlesUiEffect.Kind,
        FramedEffect.Kind,
        CellBlowEffect.Kind,
        ScoreEffect.Kind,
        ComboCalloutEffect.Kind,
    ];

    /// <summary>What is wrong with a list of kinds, one line, or null when nothing is: each with a name of its own and a reader.</summary>
    public static string? Problem(IReadOnlyList<EffectKind> kinds)
    {
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var kind in kinds)
        {
            if (kind is null) return "the list of effect kinds holds an empty line";
            if (string.IsNullOrEmpty(kind.Name)) return "an effect kind has no name";
            if (kind.Read is null) return $"effect kind {kind.Name} has no reader";
            if (!names.Add(kind.Name)) return $"effect kind {kind.Name} is listed twice";
        }
        return null;
    }
}
