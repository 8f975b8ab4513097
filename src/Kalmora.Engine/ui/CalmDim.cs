namespace Kalmora.Platform;

/// <summary>
/// With reduced motion the node's image is drawn at a share of its alpha (a flash or a ring that
/// glares less); between draws the alpha is the one its animator wrote, so nothing else sees it.
/// </summary>
public sealed class CalmDim : Component
{
    [Authored] private float share = 0.4f;
    private readonly Action beginDraw;
    private readonly Action endDraw;
    private Image? dimmed;
    private float written;
    private bool listening;

    public CalmDim()
    {
        beginDraw = BeginDraw;
        endDraw = EndDraw;
    }

    /// <summary>The share of its alpha the image is drawn at with reduced motion, 0 to 1.</summary>
    public float Share
    {
        get => share;
        set
        {
            if (!(value is >= 0f and <= 1f)) throw new ArgumentOutOfRangeException(nameof(value), value, "A calm share of alpha is 0 to 1.");
            share = value;
        }
    }

    // Listens from its first enabling to its end: a pooled effect is enabled at every use, and
    // joining the draw events each time would allocate.
    protected internal override void OnEnabled()
    {
        if (listening) return;
        Scene!.OnBeginDraw += beginDraw;
        Scene.OnEndDraw += endDraw;
        listening = true;
    }

    protected internal override void OnDisabled() => EndDraw();

    protected internal override void OnDestroyed()
    {
        if (!listening || Scene is not { } scene) return;
        scene.OnBeginDraw -= beginDraw;
        scene.OnEndDraw -= endDraw;
        listening = false;
    }

    private void BeginDraw()
    {
        if (!IsActiveAndEnabled || !Scene!.ReducedMotion || Node.GetComponent<Image>() is not { } image) return;
        written = image.Color.A;
        image.Color = image.Color with { A = written * share };
        dimmed = image;
    }

    private void EndDraw()
    {
        if (dimmed == null) return;
        dimmed.Color = dimmed.Color with { A = written };
        dimmed = null;
    }
}
