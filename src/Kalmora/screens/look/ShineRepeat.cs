using Kalmora.Platform;
using Kalmora.Shaders;

namespace Kalmora.PanelSystem;

/// <summary>
/// Starts a shine sweep again every few seconds of real time while its screen is shown, so a
/// button keeps glinting to invite a press, also while the game stands still behind the screen.
/// </summary>
public sealed class ShineRepeat : Component
{
    public const float DefaultInterval = 3.2f;

    [Authored, Required] private ShineAnimation animation = null!;
    [Authored] private float interval = DefaultInterval;
    private float elapsed;

    public ShineAnimation Animation { get => animation; set => animation = value; }

    /// <summary>Seconds of real time from the start of one sweep to the start of the next.</summary>
    public float Interval { get => interval; set => interval = value; }

    protected internal override void OnEnabled() => elapsed = 0f;

    protected internal override void OnFrame()
    {
        if (interval <= 0f) return;
        elapsed += Clock.UnscaledDeltaTime;
        if (elapsed < interval) return;
        elapsed -= interval;
        // The sweep starts from the beginning of its curve on every enable.
        animation.Enabled = false;
        animation.Enabled = true;
    }
}
