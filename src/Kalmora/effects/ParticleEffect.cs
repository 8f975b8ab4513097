using Kalmora.Platform;

namespace Kalmora.EffectSystem;

/// <summary>A timed effect that starts its particle systems, in order, when it starts.</summary>
public class ParticleEffect : TimerEffect
{
    /// <summary>"Particle": plays the particle systems of its prototype for its timer's seconds.</summary>
    public static new readonly EffectKind Kind = new("Particle", reading =>
    {
        reading.Item.RejectUnknown(["kind", "timer"]);
        var effect = reading.Timed(reading.Root.AddComponent<ParticleEffect>());
        // Systems that play on their own whenever they are shown are left to do so.
        var systems = new List<SpriteParticles>();
        reading.Root.GetComponentsInChildren(systems, includeInactive: true);
        systems.RemoveAll(s => s.PlayOnEnable);
        if (systems.Count == 0) throw reading.Fault("a Particle effect needs a particle system in its prototype");
        effect.ParticleSystems = systems;
        return effect;
    });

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
