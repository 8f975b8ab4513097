using Kalmora.Platform;

namespace Kalmora.PanelSystem;

/// <summary>
/// An animated card whose buttons take presses only while the card is on its way in or shown,
/// through the canvas group on its node (when it has one): a card that is leaving cannot be
/// pressed a second time.
/// </summary>
public abstract class CardPanel : AnimatedPanel
{
    protected override void BeginShowProcess()
    {
        base.BeginShowProcess();
        AllowInput(true);
    }

    protected override void BeginHideProcess()
    {
        base.BeginHideProcess();
        AllowInput(false);
    }

    protected override void InstantlyShow()
    {
        base.InstantlyShow();
        AllowInput(true);
    }

    protected override void InstantlyHide()
    {
        base.InstantlyHide();
        AllowInput(false);
    }

    private void AllowInput(bool value)
    {
        var group = Node.GetComponent<CanvasGroup>();
        if (group != null) group.Interactable = value;
    }
}
