/*
 * Resizes its node so that width divided by height equals aspectRatio. Apply does the work, called
 * by both setters, OnEnabled and OnFrame, so later changes to the node's or parent's size are
 * followed. It sets one axis from the other itself and leaves the two parent modes to FitParent.
 */
namespace Kalmora.Platform;

public enum AspectMode
{
    None = 0,
    WidthControlsHeight = 1,
    HeightControlsWidth = 2,
    FitInParent = 3,
    EnvelopeParent = 4,
}

/// <summary>Keeps its rectangle at a width / height ratio.</summary>
public sealed class AspectRatioFitter : Component
{
    [Authored] private AspectMode mode;
    [Authored] private float aspectRatio = 1f;

    public AspectMode Mode
    {
        get => mode;
        set { mode = value; Apply(); }
    }

    public float AspectRatio
    {
        get => aspectRatio;
        set { aspectRatio = value; Apply(); }
    }

    protected internal override void OnEnabled() => Apply();

    protected internal override void OnFrame() => Apply();

    public void Apply()
    {
        // The ratio is a divisor below, so zero, negative or NaN leaves the rectangle as it was.
        if (Node == null || aspectRatio <= 0f || float.IsNaN(aspectRatio)) return;
        var size = Node.Size;
        switch (mode)
        {
            case AspectMode.WidthControlsHeight:
                Node.SetSize(1, size.X / aspectRatio);
                break;
            case AspectMode.HeightControlsWidth:
                Node.SetSize(0, size.Y * aspectRatio);
                break;
            case AspectMode.FitInParent:
            case AspectMode.EnvelopeParent:
                FitParent(mode == AspectMode.EnvelopeParent);
                break;
        }
    }

    private void FitParent(bool envelope)
    {
        if (Node.Parent == null) return;
        var parent = Node.Parent.Size;
        if (parent.Y <= 0f) return;
        bool wider = parent.X / parent.Y > aspectRatio;
        // For a 1080 x 1920 parent and ratio 1, wider is false: fitting takes the parent's width
        // (1080 x 1080), enveloping its height (1920 x 1920).
        bool byHeight = envelope ? !wider : wider;
        float width = byHeight ? parent.Y * aspectRatio : parent.X;
        float height = byHeight ? parent.Y : parent.X / aspectRatio;
        Node.AnchorMin = System.Numerics.Vector2.Zero;
        Node.AnchorMax = System.Numerics.Vector2.One;
        Node.AnchoredPosition = System.Numerics.Vector2.Zero;
        // The anchors span the parent, so this is the difference from its size: (0, -840) for that
        // fitted square.
        Node.SizeDelta = new System.Numerics.Vector2(width - parent.X, height - parent.Y);
    }
}
