using System.Numerics;

namespace Kalmora.Platform;

/// <summary>
/// A small particle system drawn with one sprite. Each pass of <see cref="Duration"/> seconds emits
/// a burst at its start and then <see cref="Rate"/> particles a second; a looping system starts a
/// new pass when one ends. Particles fly from a disc around the node's pivot in a direction picked
/// from <see cref="Direction"/>, feel gravity and damping, and change size and colour over their
/// life. Simulation runs on game time, in the node's own space (the particles move with the node)
/// or in the world (they stay where they were born, so a moving node leaves a trail).
/// </summary>
/// <remarks>
/// Particles live in one array of <see cref="MaxParticles"/> made on the first play; a frame
/// allocates nothing. Deactivating the node clears the particles and stops the emission, so a
/// pooled effect starts clean on its next use.
/// </remarks>
public sealed class SpriteParticles : Graphic
{
    [Authored] public Sprite? Sprite;
    [Authored] public int MaxParticles = 64;

    /// <summary>Start playing whenever the node becomes active.</summary>
    [Authored] public bool PlayOnEnable;

    [Authored] public bool Looping;

    /// <summary>Seconds of one emission pass.</summary>
    [Authored] public float Duration = 1f;

    /// <summary>Particles emitted at once when a pass starts.</summary>
    [Authored] public int BurstCount;

    /// <summary>Particles emitted per second during a pass.</summary>
    [Authored] public float Rate;

    [Authored] public FloatRange Lifetime = FloatRange.Constant(1f);
    [Authored] public FloatRange StartSpeed = FloatRange.Constant(100f);
    [Authored] public FloatRange StartSize = FloatRange.Constant(24f);

    /// <summary>Start colours: each particle takes a random blend of the two.</summary>
    [Authored] public Color StartColorA = Color.White;
    [Authored] public Color StartColorB = Color.White;

    /// <summary>Emission directions, in degrees counter-clockwise from +x (90 is up).</summary>
    [Authored] public FloatRange Direction = new(0f, 360f);

    /// <summary>Particles are born anywhere inside a disc of this radius around the pivot.</summary>
    [Authored] public float SpawnRadius;

    [Authored] public FloatRange StartAngle;
    [Authored] public FloatRange AngularSpeed;

    /// <summary>Acceleration in units per second squared, in the simulation space.</summary>
    [Authored] public Vector2 Gravity;

    /// <summary>Share of the velocity lost per second, as a rate: 0 keeps it, 3 leaves 5 % after a second.</summary>
    [Authored] public float Damping;

    /// <summary>Multiplies the start size over the particle's life (0..1).</summary>
    [Authored] public AnimationCurve? SizeOverLifetime;

    /// <summary>Multiplies the start colour over the particle's life (0..1).</summary>
    [Authored] public Gradient? ColorOverLifetime;

    [Authored] public bool SimulateInWorld;

    /// <summary>Drawn adding light instead of covering what is below: for sparks and glows.</summary>
    [Authored] public bool Additive;

    /// <summary>Above 0 a particle is drawn as a streak along its velocity, its length growing by this many seconds of travel.</summary>
    [Authored] public float SpeedStretch;

    private Particle[] particles = [];
    private int count;
    private bool emitting;
    private float passTime;
    private float pendingEmission;
    private Vector3 lastOrigin;
    private int emitted;

    public SpriteParticles() => RaycastTarget = false;

    /// <summary>The live particles; valid until the next frame.</summary>
    public ReadOnlySpan<Particle> Particles => particles.AsSpan(0, count);

    public int ParticleCount => count;

    public bool IsEmitting => emitting;

    /// <summary>True while emitting or while any particle is alive.</summary>
    public bool IsAlive() => emitting || count > 0;

    /// <summary>Starts a new emission pass with its burst (particles already alive live on).</summary>
    public void Play()
    {
        if (Scene == null) return;
        int capacity = Math.Max(0, MaxParticles);
        if (particles.Length != capacity)
        {
            var grown = new Particle[capacity];
            count = Math.Min(count, capacity);
            Array.Copy(particles, grown, count);
            particles = grown;
        }
        emitting = true;
        passTime = 0f;
        pendingEmission = 0f;
        lastOrigin = Node.Position;
        Emit(BurstCount, spread: false);
    }

    /// <summary>Stops emitting; the particles alive finish their lives.</summary>
    public void Stop() => emitting = false;

    /// <summary>Takes every particle away at once.</summary>
    public void Clear() => count = 0;

    /// <summary>Size of a particle now: its start size through the size curve.</summary>
    public float SizeOf(in Particle particle) =>
        SizeOverLifetime == null ? particle.StartSize : particle.StartSize * SizeOverLifetime.Evaluate(particle.Progress);

    /// <summary>
    /// Colour of a particle now: its start colour through the colour gradient. With reduced motion
    /// asked for, only one particle in <see cref="CalmShare"/> shows; the others are clear, but they
    /// live, move and draw from the random source as before, so nothing else changes.
    /// </summary>
    public Color ColorOf(in Particle particle)
    {
        if (!particle.ShownWhenCalm && Scene is { ReducedMotion: true }) return Color.Clear;
        return ColorOverLifetime == null ? particle.StartColor : particle.StartColor * ColorOverLifetime.Evaluate(particle.Progress);
    }

    /// <summary>With reduced motion, one particle in this many is drawn.</summary>
    public const int CalmShare = 4;

    /// <summary>Moves the simulation on by a time step: what every frame does with the game-time delta.</summary>
    public void Simulate(float delta)
    {
        if (delta <= 0f) return;
        Age(delta);
        if (!emitting) return;

        float before = passTime;
        passTime += delta;
        float emitUntil = Math.Min(passTime, Duration);
        if (emitUntil > before) pendingEmission += Rate * (emitUntil - before);
        int whole = (int)pendingEmission;
        if (whole > 0)
        {
            pendingEmission -= whole;
            Emit(whole, spread: true);
        }
        lastOrigin = Node.Position;

        if (passTime < Duration) return;
        if (Looping && Duration > 0f)
        {
            passTime -= Duration;
            pendingEmission = Rate * passTime;
            Emit(BurstCount, spread: false);
        }
        else
        {
            emitting = false;
        }
    }

    protected internal override void OnEnabled()
    {
        if (PlayOnEnable) Play();
    }

    protected internal override void OnDisabled()
    {
        emitting = false;
        count = 0;
    }

    protected internal override void OnFrame() => Simulate(Clock.DeltaTime);

    private void Age(float delta)
    {
        float damping = Damping > 0f ? MathF.Exp(-Damping * delta) : 1f;
        var gravity = Gravity * delta;
        for (int i = 0; i < count; i++)
        {
            ref var p = ref particles[i];
            p.Age += delta;
            if (p.Age >= p.Lifetime)
            {
                // Swap the last live particle in; order does not matter for drawing sprites of one look.
                particles[i--] = particles[--count];
                continue;
            }
            p.Velocity = (p.Velocity + gravity) * damping;
            p.Position += p.Velocity * delta;
            p.Angle += p.AngularSpeed * delta;
        }
    }

    /// <summary>
    /// Emits particles; with spread, a world simulation places them along the way the node moved
    /// since the last emission, so a fast node leaves an even trail instead of clumps.
    /// </summary>
    private void Emit(int howMany, bool spread)
    {
        var random = Scene?.Random;
        if (random == null) return;
        var origin = Node.Position;
        for (int n = 0; n < howMany && count < particles.Length; n++)
        {
            float direction = Direction.Pick(random) * (MathF.PI / 180f);
            var heading = new Vector2(MathF.Cos(direction), MathF.Sin(direction));
            var position = Vector2.Zero;
            if (SpawnRadius > 0f)
            {
                // Square root keeps the density even over the disc.
                float around = random.Range(0f, MathF.Tau);
                float distance = SpawnRadius * MathF.Sqrt(random.Range(0f, 1f));
                position = new Vector2(MathF.Cos(around), MathF.Sin(around)) * distance;
            }
            var velocity = heading * StartSpeed.Pick(random);
            float size = StartSize.Pick(random);

            if (SimulateInWorld)
            {
                var world = Node.TransformPoint(new Vector3(position, 0f));
                if (spread) world += (lastOrigin - origin) * (1f - (n + 1f) / howMany);
                var worldVelocity = Node.TransformVector(new Vector3(velocity, 0f));
                position = new Vector2(world.X, world.Y);
                velocity = new Vector2(worldVelocity.X, worldVelocity.Y);
                size *= Math.Abs(Node.LossyScale.X);
            }

            particles[count++] = new Particle
            {
                Position = position,
                Velocity = velocity,
                Age = 0f,
                Lifetime = Math.Max(1e-4f, Lifetime.Pick(random)),
                StartSize = size,
                StartColor = Color.Lerp(StartColorA, StartColorB, random.Range(0f, 1f)),
                Angle = StartAngle.Pick(random),
                AngularSpeed = AngularSpeed.Pick(random),
                ShownWhenCalm = emitted++ % CalmShare == 0,
            };
        }
    }
}
