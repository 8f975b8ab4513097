namespace Kalmora.PanelSystem;

public enum PanelState
{
    /// <summary>Never shown or hidden yet.</summary>
    None = 0,

    /// <summary>Hidden and inactive.</summary>
    Hidden = 1,

    /// <summary>Hide animation running.</summary>
    HidingProcess = 2,

    /// <summary>Fully shown.</summary>
    Shown = 3,

    /// <summary>Show animation running.</summary>
    ShowProcess = 4,
}
