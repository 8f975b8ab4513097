using System.Numerics;
using Kalmora.Platform;

namespace Kalmora;

/// <summary>Breathes its node's scale gently on game (scaled) time, so a still screen still shows frames passing.</summary>
public sealed class DemoPulse : Component
{
    [Authored] public float Amplitude = 0.04f;
    [Authored] public float Period = 1.6f;

    protected internal override void OnFrame()
    {
        float phase = Period > 0f ? Clock.Time / Period * MathF.Tau : 0f;
        float scale = 1f + Amplitude * MathF.Sin(phase);
        Node.LocalScale = new Vector3(scale, scale, 1f);
    }
}
