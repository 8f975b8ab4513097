using Kalmora.Platform;

namespace Kalmora.EffectSystem;

/// <summary>One frame of a sprite animation: how long it shows, and what.</summary>
public sealed class EffectFrame
{
    public EffectFrame(float duration, Sprite sprite)
    {
        Duration = duration;
        Sprite = sprite;
    }

    public float Duration { get; }
    public Sprite Sprite { get; }
}
