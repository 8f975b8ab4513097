/*
 * Covers effects whose life depends on time or on nothing at all: timers, particle effects with a
 * timer, effects that grow along a curve, and decorations that stay until removed. Each test sets
 * up a prototype, gives it to a fixture under an effect type, creates an effect through the
 * manager and then steps the clock. A timed effect is due at its creation time plus its timer and
 * is retired at the first check later than that, so a check at that very time still finds it live.
 */
using System.Numerics;
using Kalmora.EffectSystem;
using Kalmora.Platform;

namespace Kalmora.Tests.Effects;

public sealed class TimedEffectTests
{
    [Fact]
    public void A_timer_effect_of_one_second_made_at_ten_ends_at_the_first_check_past_eleven()
    {
        var prototype = EffectFixture.Prototype<TimerEffect>();
        // The timer is set on the prototype before the fixture is built, and the clone carries it.
        prototype.Timer = 1f;
        var fx = new EffectFixture(EffectFixture.Entry(EffectType.Spark, prototype));
        fx.StepTo(10f);
        int id = fx.Manager.Create(EffectType.Spark, Vector3.Zero);
        Assert.Equal(11f, fx.EffectOf<TimerEffect>(id).CompletedTime);

        // The clock stands exactly at the completed time, which is not yet past it; one more frame
        // is needed.
        fx.StepTo(11f);
        Assert.True(fx.Manager.IsEffectLive(id));
        fx.Step();

        Assert.Equal([id], fx.Deactivated);
        Assert.Equal(11f + EffectFixture.Frame, fx.Time);
    }

    [Fact]
    public void A_timer_effect_never_ends_while_the_game_is_paused()
    {
        var prototype = EffectFixture.Prototype<TimerEffect>();
        prototype.Timer = 0.5f;
        var fx = new EffectFixture(EffectFixture.Entry(EffectType.Spark, prototype));
        int id = fx.Manager.Create(EffectType.Spark, Vector3.Zero);

        fx.Scene.Clock.TimeScale = 0f;
        // The paused frames would cover the timer of 0.5 many times over if they counted.
        fx.Step(300);
        Assert.True(fx.Manager.IsEffectLive(id));

        fx.Scene.Clock.TimeScale = 1f;
        // Thirty-two frames bring game time to exactly 0.5 and the 33rd goes past it.
        fx.Step(33);
        Assert.False(fx.Manager.IsEffectLive(id));
    }

    [Fact]
    public void A_particle_effect_starts_every_particle_system_and_ends_on_its_timer()
    {
        var prototype = EffectFixture.Prototype<ParticleEffect>();
        prototype.Timer = 0.25f;
        var systems = new SpriteParticles[2];
        for (int i = 0; i < systems.Length; i++)
        {
            var child = prototype.Node.CreateChild("Particles" + i);
            systems[i] = child.AddComponent<SpriteParticles>();
            // The bursts differ, 3 and 4, so the check of the counts shows that both systems were
            // started, each with its own settings.
            systems[i].BurstCount = 3 + i;
            // The particles outlive the timer by far, so the end of the effect must come from the
            // timer and not from particles dying out.
            systems[i].Lifetime = FloatRange.Constant(5f);
        }
        prototype.ParticleSystems = systems;
        var fx = new EffectFixture(EffectFixture.Entry(EffectType.Explosion, prototype));

        int id = fx.Manager.CreateUI(EffectType.Explosion, Vector3.Zero);
        var clone = fx.EffectOf<ParticleEffect>(id);

        Assert.Equal([3, 4], clone.ParticleSystems.Select(s => s.ParticleCount));
        // The clone must refer to the systems under its own node and not to those of the
        // prototype.
        Assert.All(clone.ParticleSystems, s => Assert.True(s.Node.IsChildOf(clone.Node)));
        // Sixteen frames are exactly the timer of 0.25, so the effect is still live until the next
        // frame.
        fx.Step(16);
        Assert.True(fx.Manager.IsEffectLive(id));
        fx.Step();
        Assert.Equal([id], fx.Deactivated);
        // Parked with the clone, the systems hold no particles for its next use.
        Assert.All(clone.ParticleSystems, s => Assert.False(s.IsAlive()));
    }

    [Fact]
    public void A_scaled_effect_grows_along_its_curve_then_holds_and_never_ends()
    {
        var prototype = EffectFixture.Prototype<ScaledEffect>();
        prototype.BeginScale = new Vector3(0.5f, 0.5f, 1f);
        prototype.EndScale = new Vector3(1.5f, 2.5f, 1f);
        prototype.EffectTime = 1f;
        prototype.EffectCurve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
        var fx = new EffectFixture(EffectFixture.Entry(EffectType.FinishGlow, prototype));

        int id = fx.Manager.CreateUI(EffectType.FinishGlow, Vector3.Zero);
        var node = fx.EffectOf<ScaledEffect>(id).Node;
        // The begin scale is in place right after creation, before any frame has run.
        Assert.Equal(new Vector3(0.5f, 0.5f, 1f), node.LocalScale);

        fx.Step(32);
        // Thirty-two frames are half of the effect time, so X is 0.5 + 0.5 × 1 = 1 and Y is 0.5 +
        // 0.5 × 2 = 1.5; Z is equal at both ends.
        EffectFixture.Close(new Vector3(1f, 1.5f, 1f), node.LocalScale);
        fx.Step(64);
        Assert.Equal(new Vector3(1.5f, 2.5f, 1f), node.LocalScale);
        fx.Step(200);
        Assert.True(fx.Manager.IsEffectLive(id));

        // A new use starts small again.
        fx.Manager.Remove(id);
        int again = fx.Manager.CreateUI(EffectType.FinishGlow, Vector3.Zero);
        fx.Step(16);
        // A quarter of the time gives 0.75 and 1. Had the time of the first use been kept, the
        // scale would already be at its end.
        EffectFixture.Close(new Vector3(0.75f, 1f, 1f), fx.EffectOf<ScaledEffect>(again).Node.LocalScale);
    }

    [Fact]
    public void A_scaled_effect_with_no_time_jumps_to_its_end_scale_at_its_first_frame()
    {
        // EffectTime is left at its default, and a single frame is then enough to reach the end
        // scale.
        var prototype = EffectFixture.Prototype<ScaledEffect>();
        prototype.BeginScale = Vector3.Zero;
        prototype.EndScale = new Vector3(2f, 2f, 1f);
        var fx = new EffectFixture(EffectFixture.Entry(EffectType.FinishGlow, prototype));

        int id = fx.Manager.CreateUI(EffectType.FinishGlow, Vector3.Zero);
        fx.Step();

        Assert.Equal(new Vector3(2f, 2f, 1f), fx.EffectOf<ScaledEffect>(id).Node.LocalScale);
        fx.Step(100);
        Assert.True(fx.Manager.IsEffectLive(id));
    }

    [Fact]
    public void Permanent_decorations_stay_until_they_are_removed()
    {
        var fx = new EffectFixture(
            EffectFixture.Entry(EffectType.FinishGlow, EffectFixture.Prototype<PermanentEffect>()),
            EffectFixture.Entry(EffectType.Stars, EffectFixture.Prototype<PseudoParticlesUiEffect>()));
        int glow = fx.Manager.CreateUI(EffectType.FinishGlow, Vector3.Zero);
        int stars = fx.Manager.CreateUI(EffectType.Stars, Vector3.Zero);

        fx.Step(640);

        Assert.True(fx.Manager.IsEffectLive(glow) && fx.Manager.IsEffectLive(stars));
        // Remove answers true for a live effect, so this also shows that both could still be ended
        // by hand.
        Assert.True(fx.Manager.Remove(glow) && fx.Manager.Remove(stars));
    }
}
