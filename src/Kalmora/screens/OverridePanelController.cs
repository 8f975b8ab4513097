namespace Kalmora.PanelSystem;

/// <summary>Opens the new panel on top; the open panels stay open under it and lose their own requests.</summary>
public sealed class OverridePanelController : PanelOpener
{
    public override void UpdateProcessing()
    {
        var current = CurrentPanels;
        for (int i = 0; i < current.Count; i++) current[i].ResetNext();
        NewPanel!.Show(false);
        IsFinished = true;
    }
}
