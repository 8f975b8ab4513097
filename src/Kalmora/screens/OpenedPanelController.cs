using System.Diagnostics.CodeAnalysis;

namespace Kalmora.PanelSystem;

/// <summary>
/// Keeps the ordered list of open panels (the last one is the top): a panel is open from its
/// begin-show step to its end-hide step. Runs the open panels' frame steps.
/// </summary>
public sealed class OpenedPanelController
{
    private readonly List<Panel> allPanels = new();
    private readonly List<Panel> openedPanels = new();
    private readonly List<Panel> processingScratch = new();
    private readonly Action<Panel> beginShowHandler;
    private readonly Action<Panel> endHideHandler;

    public OpenedPanelController()
    {
        beginShowHandler = BeginShowHandler;
        endHideHandler = EndHideHandler;
    }

    /// <summary>The open panels, bottom to top.</summary>
    public IReadOnlyList<Panel> OpenedPanels => openedPanels;

    /// <summary>Takes the panels in; those whose node is active now count as open, in the given order.</summary>
    public void Setup(IReadOnlyList<Panel> panels)
    {
        for (int i = 0; i < panels.Count; i++)
        {
            var panel = panels[i];
            allPanels.Add(panel);
            if (panel.Node.ActiveInHierarchy && !openedPanels.Contains(panel)) openedPanels.Add(panel);
            panel.OnBeginShow += beginShowHandler;
            panel.OnEndHide += endHideHandler;
        }
    }

    public void Uninstall()
    {
        for (int i = 0; i < allPanels.Count; i++)
        {
            allPanels[i].OnBeginShow -= beginShowHandler;
            allPanels[i].OnEndHide -= endHideHandler;
        }
        allPanels.Clear();
    }

    public bool TryGetLastPanel([NotNullWhen(true)] out Panel? panel)
    {
        if (openedPanels.Count == 0)
        {
            panel = null;
            return false;
        }
        panel = openedPanels[^1];
        return true;
    }

    /// <summary>Runs every open panel's frame step from the top down.</summary>
    public void UpdateProcessing()
    {
        // A panel that ends hiding leaves the list (and its handlers may show or hide others), so the
        // panels are walked on a copy and each is stepped only while it is still open.
        processingScratch.Clear();
        processingScratch.AddRange(openedPanels);
        for (int i = processingScratch.Count - 1; i >= 0; i--)
        {
            var panel = processingScratch[i];
            if (openedPanels.Contains(panel)) panel.Processing();
        }
        processingScratch.Clear();
    }

    private void BeginShowHandler(Panel panel)
    {
        if (!openedPanels.Contains(panel)) openedPanels.Add(panel);
    }

    private void EndHideHandler(Panel panel) => openedPanels.Remove(panel);
}
