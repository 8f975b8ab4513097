namespace Kalmora.Platform;

public enum AdUnitState
{
    /// <summary>No ad loaded and none on the way.</summary>
    Empty = 0,
    Loading = 1,
    Ready = 2,
}

/// <summary>One ad unit of the desktop ad service: the ad it holds or is loading.</summary>
public sealed class DesktopAdUnit
{
    internal DesktopAdUnit(AdKind kind, string id)
    {
        Kind = kind;
        Id = id;
    }

    public AdKind Kind { get; }
    public string Id { get; }
    public AdUnitState State { get; internal set; }

    /// <summary>Real seconds until the load under way completes.</summary>
    public float Remaining { get; internal set; }

    /// <summary>Loads asked for, and loads that failed, since the start.</summary>
    public int Loads { get; internal set; }
    public int Failures { get; internal set; }

    // Banners only.
    public BannerPosition Position { get; internal set; }
    public Color Background { get; internal set; }
    public bool Visible { get; internal set; }
}
