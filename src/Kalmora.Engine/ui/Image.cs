namespace Kalmora.Platform;

public enum ImageType
{
    Simple = 0,
    Sliced = 1,
    Filled = 2,
}

public enum FillMethod
{
    Horizontal = 0,
    Vertical = 1,
    Radial360 = 4,
}

/// <summary>A sprite (or a plain rectangle when it has none) drawn over the node's rectangle.</summary>
public sealed class Image : Graphic
{
    [Authored] public Sprite? Sprite;
    [Authored] public ImageType Type;
    [Authored] public FillMethod FillMethod;
    [Authored] public bool PreserveAspect;
    [Authored] private float fillAmount = 1f;

    /// <summary>How much of a filled image shows, 0..1.</summary>
    public float FillAmount
    {
        get => fillAmount;
        set => fillAmount = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>The material the backend draws with; none draws plainly.</summary>
    [Authored] public Material? Material;
}
