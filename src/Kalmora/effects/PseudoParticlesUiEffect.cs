namespace Kalmora.EffectSystem;

/// <summary>A permanent decoration of UI images standing in for particles; removed by its creator.</summary>
public class PseudoParticlesUiEffect : PermanentEffect
{
    /// <summary>"PseudoParticlesUi": read as a permanent effect.</summary>
    public static new readonly EffectKind Kind = new("PseudoParticlesUi", Read<PseudoParticlesUiEffect>);
}
