namespace Kalmora.EffectSystem;

/// <summary>A permanent decoration of UI images standing in for particles; removed by its creator.</summary>
public class PseudoParticlesUiEffect : PermanentEffect;
