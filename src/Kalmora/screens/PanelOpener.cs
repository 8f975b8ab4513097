namespace Kalmora.PanelSystem;

/// <summary>
/// One kind of screen change, run one frame at a time until it reports itself finished. It works on
/// its own copy of the open-panel list taken when the change was requested.
/// </summary>
public abstract class PanelOpener
{
    private readonly List<Panel> _currentPanels = new();

    /// <summary>The panels that were open when the change was requested, bottom to top.</summary>
    public IReadOnlyList<Panel> CurrentPanels => _currentPanels;

    public bool IsFinished { get; protected set; }

    public Panel? NewPanel { get; private set; }

    public void SetOpenProcess(Panel newPanel, IReadOnlyList<Panel> currentPanels)
    {
        NewPanel = newPanel;
        _currentPanels.Clear();
        for (int i = 0; i < currentPanels.Count; i++) _currentPanels.Add(currentPanels[i]);
        IsFinished = false;
    }

    public void TryUpdateProcessing()
    {
        if (!IsFinished) UpdateProcessing();
    }

    /// <summary>One frame of the change.</summary>
    public virtual void UpdateProcessing() { }

    /// <summary>Starts hiding a panel that is not hidden or hiding yet; a panel never shown skips its begin-hide step.</summary>
    protected static void StartHiding(Panel panel)
    {
        if (panel.State is PanelState.Hidden or PanelState.HidingProcess) return;
        if (panel.State != PanelState.None) panel.BeginHide();
        panel.State = PanelState.HidingProcess;
    }

    protected void StartHidingAll()
    {
        for (int i = 0; i < _currentPanels.Count; i++) StartHiding(_currentPanels[i]);
    }
}
