namespace Kalmora.PanelSystem;

/// <summary>Hides every open panel at once and shows the new one at once.</summary>
public sealed class InstantlyPanelOpener : PanelOpener
{
    public override void UpdateProcessing()
    {
        var current = CurrentPanels;
        for (int i = 0; i < current.Count; i++) current[i].Hide(true);
        NewPanel!.Show(true);
        IsFinished = true;
    }
}
