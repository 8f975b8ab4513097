using Kalmora.Platform;

namespace Kalmora.EffectSystem;

/// <summary>A timed effect that starts its particle systems, in order, when it starts.</summary>
public class ParticleEffect : TimerEffect
{
    [Authored] private SpriteParticles[] particleSystems = [];

    public IReadOnlyList<SpriteParticles> ParticleSystems
    {
        get => particleSystems;
        set => particleSystems = value.ToArray();
    }

    public override void Init()
    {
        base.Init();
        for (int i = 0; i < particleSystems.Length; i++) particleSystems[i].Play();
    }
}
