namespace Kalmora.PanelSystem;

/// <summary>Hides the open panels one after another, bottom first and each to the end, then shows the new one.</summary>
public sealed class ConsistentPanelOpener : PanelOpener
{
    public override void UpdateProcessing()
    {
        var current = CurrentPanels;
        for (int i = 0; i < current.Count; i++)
        {
            var panel = current[i];
            switch (panel.State)
            {
                case PanelState.Hidden:
                    continue;
                case PanelState.None:
                    panel.State = PanelState.HidingProcess;
                    return;
                case PanelState.Shown:
                case PanelState.ShowProcess:
                    panel.BeginHide();
                    panel.State = PanelState.HidingProcess;
                    return;
                default: // still hiding: wait for it
                    return;
            }
        }
        NewPanel!.Show(false);
        IsFinished = true;
    }
}
