/*
 * Exercises a particle system on a canvas node: bursts, steady rate, looping, room limit,
 * movement, curves over a life, and starting and stopping. The constructor prepares a scene with
 * one system, each test changes its settings and plays it, and Step moves the scene on by whole
 * frames. Because time moves in fixed steps, particle counts and positions can be worked out
 * beforehand and compared. The last test demands that a running system allocates no memory.
 */
using System.Numerics;
using Kalmora.Platform;
using Kalmora.Tests.Platform;

namespace Kalmora.Tests.Effects;

public sealed class SpriteParticlesTests
{
    /// <summary>
    /// A power of two is exact in floating point, so 32 frames add up to exactly 0.5 seconds and
    /// the counts at the borders hold.
    /// </summary>
    private const float Frame = 1f / 64f;

    private readonly Scene scene;
    private readonly Node node;
    private readonly SpriteParticles particles;

    public SpriteParticlesTests()
    {
        scene = TestScene.CreateWithCanvas(out _, out var canvas);
        node = canvas.CreateChild("Sparks");
        particles = node.AddComponent<SpriteParticles>();
        // These are defaults for the tests; those that count over a longer time set a longer
        // lifetime, so that no particle dies meanwhile.
        particles.Lifetime = FloatRange.Constant(0.5f);
        particles.StartSpeed = new FloatRange(100f, 200f);
        scene.Step(Frame);
    }

    private void Step(int frames)
    {
        for (int i = 0; i < frames; i++) scene.Step(Frame);
    }

    [Fact]
    public void Play_bursts_at_once_and_the_particles_die_when_their_lifetime_runs_out()
    {
        particles.BurstCount = 12;
        particles.Duration = 0.25f;

        particles.Play();

        // The burst is there as soon as Play returns, before any frame has run.
        Assert.Equal(12, particles.ParticleCount);
        Assert.True(particles.IsAlive());
        // Sixteen frames are the whole duration of 0.25 seconds, so emission is over while the
        // particles live on.
        Step(16);
        Assert.False(particles.IsEmitting);
        Assert.Equal(12, particles.ParticleCount);
        // This makes 31 frames, one short of the lifetime of 0.5 seconds; the next frame reaches
        // it and all twelve die together.
        Step(15);
        Assert.Equal(12, particles.ParticleCount);
        Step(1);
        Assert.Equal(0, particles.ParticleCount);
        Assert.False(particles.IsAlive());
    }

    [Fact]
    public void A_rate_emits_that_many_a_second_over_the_pass_and_a_loop_bursts_again_each_pass()
    {
        particles.Lifetime = FloatRange.Constant(10f);
        particles.MaxParticles = 500;
        particles.Rate = 32f;
        particles.Duration = 1f;
        particles.BurstCount = 5;

        particles.Play();
        Step(32);
        // The burst of 5 plus half a second at 32 a second, which is 16.
        Assert.Equal(5 + 16, particles.ParticleCount);
        Step(32);
        Assert.Equal(5 + 32, particles.ParticleCount);
        Step(32);
        // The pass of one second is over and the system does not loop, so the count stands still.
        Assert.Equal(5 + 32, particles.ParticleCount);

        particles.Clear();
        particles.Looping = true;
        particles.Play();
        Step(64);
        // After 64 frames the first pass has given 5 + 32, and the second pass has just opened
        // with its own burst of 5.
        Assert.Equal(5 + 32 + 5, particles.ParticleCount);
        Assert.True(particles.IsEmitting);
    }

    [Fact]
    public void No_more_particles_live_than_there_is_room_for()
    {
        particles.MaxParticles = 8;
        particles.BurstCount = 20;
        particles.Rate = 100f;

        particles.Play();
        Step(10);

        // The burst alone asks for 20, so the limit of 8 must hold against both the burst and the
        // rate that follows.
        Assert.Equal(8, particles.ParticleCount);
    }

    [Fact]
    public void Particles_move_with_gravity_on_game_time_and_stand_still_while_it_is_paused()
    {
        particles.BurstCount = 1;
        particles.StartSpeed = FloatRange.Constant(0f);
        particles.Gravity = new Vector2(0f, -64f);
        particles.Lifetime = FloatRange.Constant(5f);
        particles.Play();

        Step(64);
        var fallen = particles.Particles[0];
        // Falling from rest for one second gives half of 64, so 32 down; the range leaves room for
        // the error of stepping in frames. The speed is a plain sum and comes out at 64.
        Assert.InRange(fallen.Position.Y, -33f, -31f);
        Assert.Equal(-64f, fallen.Velocity.Y, 3);

        scene.Clock.TimeScale = 0f;
        Step(64);
        Assert.Equal(fallen.Position, particles.Particles[0].Position);
        Assert.Equal(fallen.Age, particles.Particles[0].Age);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Local_particles_move_with_their_node_and_world_ones_stay_where_they_were_born(bool world)
    {
        particles.SimulateInWorld = world;
        particles.BurstCount = 1;
        particles.StartSpeed = FloatRange.Constant(0f);
        particles.Lifetime = FloatRange.Constant(5f);
        node.AnchoredPosition = new Vector2(100f, 50f);
        particles.Play();

        // The node moves after the birth, so the two modes must now give different places.
        node.AnchoredPosition = new Vector2(-300f, 400f);
        Step(2);

        var p = particles.Particles[0].Position;
        // A world particle's position is already in world space, while a local one must be taken
        // through its node.
        var worldPosition = world ? new Vector3(p, 0f) : node.TransformPoint(new Vector3(p, 0f));
        EffectFixture.Close(world ? new Vector3(100f, 50f, 0f) : new Vector3(-300f, 400f, 0f), worldPosition);
    }

    [Fact]
    public void Size_and_colour_follow_their_curves_over_a_particle_life()
    {
        particles.BurstCount = 1;
        particles.StartSize = FloatRange.Constant(40f);
        particles.StartColorA = particles.StartColorB = new Color(1f, 0.5f, 0.5f, 1f);
        particles.Lifetime = FloatRange.Constant(1f);
        particles.SizeOverLifetime = AnimationCurve.Linear(0f, 1f, 1f, 0f);
        particles.ColorOverLifetime = Gradient.Between(Color.White, new Color(1f, 1f, 1f, 0f));
        particles.Play();

        // Sixteen frames are a quarter of the one-second life, so both curves stand at 0.75: the
        // size is 40 × 0.75 = 30 and the alpha 0.75. Green stays at 0.5, as the start colour is
        // multiplied by white.
        Step(16);

        var p = particles.Particles[0];
        Assert.Equal(30f, particles.SizeOf(p), 3);
        Assert.Equal(0.75f, particles.ColorOf(p).A, 3);
        Assert.Equal(0.5f, particles.ColorOf(p).G, 3);
    }

    [Fact]
    public void Stop_ends_the_emission_and_hiding_the_node_clears_the_particles()
    {
        particles.Looping = true;
        particles.Rate = 60f;
        particles.BurstCount = 4;
        particles.Lifetime = FloatRange.Constant(3f);
        particles.Play();
        Step(10);

        particles.Stop();
        // The lifetime of 3 seconds outlasts the 20 frames run here, so an unchanged count means
        // that nothing new was emitted and nothing had to die.
        int left = particles.ParticleCount;
        Step(10);
        Assert.Equal(left, particles.ParticleCount);
        Assert.True(particles.IsAlive());

        // Hiding the node ends the particles at once, with no frame run in between.
        node.SetActive(false);
        Assert.False(particles.IsAlive());
    }

    [Fact]
    public void A_system_that_plays_on_enable_starts_whenever_its_node_is_shown()
    {
        particles.PlayOnEnable = true;
        particles.BurstCount = 6;
        node.SetActive(false);

        // The setting was made while the node could already be shown, so it is hidden and shown
        // again to raise the enable.
        node.SetActive(true);

        Assert.Equal(6, particles.ParticleCount);
    }

    [Fact]
    public void A_running_system_allocates_nothing_per_frame()
    {
        particles.Looping = true;
        particles.MaxParticles = 256;
        particles.Rate = 300f;
        particles.BurstCount = 30;
        particles.SimulateInWorld = true;
        particles.SizeOverLifetime = AnimationCurve.EaseInOut(0f, 1f, 1f, 0f);
        particles.ColorOverLifetime = Gradient.Between(Color.White, Color.Clear);
        particles.Play();
        // One second of running first lets the system fill up before the measurement starts.
        Step(64);

        long allocated = AllocationProbe.Fewest(() =>
        {
            for (int i = 0; i < 120; i++)
            {
                // The node moves each frame because world simulation has to place new particles by
                // it.
                node.AnchoredPosition = new Vector2(i, -i);
                scene.Step(Frame);
                foreach (ref readonly var p in particles.Particles)
                {
                    _ = particles.SizeOf(p);
                    _ = particles.ColorOf(p);
                }
            }
        });

        Assert.Equal(0, allocated);
        // Guards against an empty measurement: 300 a second living for 0.5 seconds keeps about 150
        // alive, plus what is left of a burst.
        Assert.InRange(particles.ParticleCount, 100, 256);
    }
}
