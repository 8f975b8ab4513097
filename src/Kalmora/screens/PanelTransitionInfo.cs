namespace Kalmora.PanelSystem;

/// <summary>
/// A request for the next screen. A fresh value, (None, Instantly), means "no request" just as
/// <see cref="Empty"/> does.
/// </summary>
public readonly record struct PanelTransitionInfo(PanelType NextPanel, PanelTransitionType TransitionType)
{
    public static readonly PanelTransitionInfo Empty = new(PanelType.None, PanelTransitionType.Consistent);
}
