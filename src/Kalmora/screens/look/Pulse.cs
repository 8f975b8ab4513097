using System.Numerics;
using Kalmora.Platform;

namespace Kalmora.PanelSystem;

/// <summary>Breathes its node's scale gently on unscaled time, so the main button of a paused screen invites a press.</summary>
public sealed class Pulse : Component
{
    [Authored] public float Amplitude = 0.035f;
    [Authored] public float Period = 1.8f;

    /// <summary>The scale it breathes about (the text size's, for a button that grows with it).</summary>
    public float Base = 1f;

    protected internal override void OnFrame()
    {
        float phase = Period > 0f ? Clock.UnscaledTime / Period * MathF.Tau : 0f;
        float scale = Base + Base * Amplitude * MathF.Sin(phase);
        Node.LocalScale = new Vector3(scale, scale, 1f);
    }
}
