using System.Numerics;

namespace Kalmora.Platform;

/// <summary>One live particle, in the simulation space of its system (the node's local space, or the world).</summary>
public struct Particle
{
    public Vector2 Position;
    public Vector2 Velocity;
    public float Age;
    public float Lifetime;
    public float StartSize;
    public Color StartColor;

    /// <summary>Rotation in degrees, counter-clockwise.</summary>
    public float Angle;

    public float AngularSpeed;

    /// <summary>One of the few drawn when the scene asks for reduced motion.</summary>
    public bool ShownWhenCalm;

    /// <summary>0 when born, 1 when it dies.</summary>
    public readonly float Progress => Lifetime > 0f ? Math.Clamp(Age / Lifetime, 0f, 1f) : 1f;
}
