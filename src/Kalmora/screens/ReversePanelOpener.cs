namespace Kalmora.PanelSystem;

/// <summary>Shows the new panel first; once it is fully shown, starts hiding the panels that were open.</summary>
public sealed class ReversePanelOpener : PanelOpener
{
    public override void UpdateProcessing()
    {
        var panel = NewPanel!;
        panel.Show(false);
        if (panel.State != PanelState.Shown) return;
        StartHidingAll();
        IsFinished = true;
    }
}
