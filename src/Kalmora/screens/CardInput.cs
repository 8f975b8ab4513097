using Kalmora.Platform;

namespace Kalmora.PanelSystem;

/// <summary>
/// Lets an animated screen's buttons take presses only while the screen is on its way in or shown,
/// through the canvas group on the screen's node (when it has one): a card that is leaving cannot
/// be pressed a second time.
/// </summary>
internal static class CardInput
{
    public static void Allow(Panel panel, bool value)
    {
        var group = panel.Node.GetComponent<CanvasGroup>();
        if (group != null) group.Interactable = value;
    }
}
