namespace Kalmora.PanelSystem;

/// <summary>What happens to the open panels while a new one is being shown.</summary>
public enum PanelTransitionType
{
    /// <summary>Everything open is hidden at once and the new panel appears at once.</summary>
    Instantly = 0,

    /// <summary>The open panels hide one after another, each to the end, then the new panel shows.</summary>
    Consistent = 5,

    /// <summary>The open panels hide while the new panel shows (a cross-fade).</summary>
    Parallel = 10,

    /// <summary>The new panel shows first, then the open panels hide.</summary>
    Reverse = 15,

    /// <summary>The new panel opens on top; the open panels stay under it.</summary>
    Override = 20,
}
