using System.Numerics;
using Kalmora.Platform;

namespace Kalmora.PanelSystem;

/// <summary>
/// A bar that empties from the right as the target card's time runs out. It is a pill that gets
/// shorter, not a filled strip, so its moving end stays round like the track it runs in; once it is
/// shorter than it is high it is a dot, and at the end it is gone.
/// </summary>
public sealed class TimerBar : Component
{
    [Authored, Required] public TargetPanel Panel = null!;
    [Authored, Required] public Image Bar = null!;

    private Vector2 fullSize;
    private float left;
    private bool measured;

    /// <summary>The share of the time left, 0 to 1, that the bar shows.</summary>
    public float Shown { get; private set; }

    protected internal override void OnFrame()
    {
        var node = Bar.Node;
        if (!measured)
        {
            fullSize = node.SizeDelta;
            left = node.AnchoredPosition.X - fullSize.X * 0.5f;
            measured = true;
        }
        Shown = Panel.ShowTime > 0f ? Math.Clamp(Panel.Timer / Panel.ShowTime, 0f, 1f) : 0f;
        float width = MathF.Max(fullSize.Y, fullSize.X * Shown);
        node.SizeDelta = new Vector2(width, fullSize.Y);
        node.AnchoredPosition = new Vector2(left + width * 0.5f, node.AnchoredPosition.Y);
        Bar.Enabled = Shown > 0f;
    }
}
