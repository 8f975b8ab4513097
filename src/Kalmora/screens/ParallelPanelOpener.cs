namespace Kalmora.PanelSystem;

/// <summary>Starts hiding every open panel and showing the new one in the same frame: a cross-fade.</summary>
public sealed class ParallelPanelOpener : PanelOpener
{
    public override void UpdateProcessing()
    {
        StartHidingAll();
        NewPanel!.Show(false);
        IsFinished = true;
    }
}
