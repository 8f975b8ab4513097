namespace Kalmora.Platform;

/// <summary>The kinds of ad unit the desktop ad service serves.</summary>
public enum AdKind
{
    Interstitial = 0,
    Rewarded = 1,
    Banner = 2,
}
