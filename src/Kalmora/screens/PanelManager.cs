using System.Diagnostics.CodeAnalysis;
using Kalmora.Platform;

namespace Kalmora.PanelSystem;

/// <summary>
/// Switches the game's screens. On creation it shows the start panel and hides every other one;
/// every frame it runs the current screen change, steps the open panels and picks up the top
/// panel's own request for the next screen. Everything runs on unscaled time, so screens animate
/// while the game is paused.
/// </summary>
public sealed class PanelManager : Component
{
    [Authored] private PanelType startPanelType = PanelType.Menu;
    [Authored] private Panel[] allPanels = [];

    private readonly Dictionary<PanelType, Panel> _panelsDictionary = new();
    private readonly OpenedPanelController openedPanelController = new();
    private readonly PanelOpenerManager openerManager = new();
    private bool _panelsDictionaryWasInited;

    public PanelType StartPanelType
    {
        get => startPanelType;
        set => startPanelType = value;
    }

    /// <summary>Every panel of the game; set before the scene loads.</summary>
    public Panel[] AllPanels
    {
        get => allPanels;
        set => allPanels = value ?? [];
    }

    /// <summary>The panels by type, built from <see cref="AllPanels"/> on first use. Two panels of one type are a data error.</summary>
    public IReadOnlyDictionary<PanelType, Panel> PanelsDictionary
    {
        get
        {
            if (!_panelsDictionaryWasInited) BuildPanelsDictionary();
            return _panelsDictionary;
        }
    }

    /// <summary>The open panels, bottom to top.</summary>
    public IReadOnlyList<Panel> OpenedPanels => openedPanelController.OpenedPanels;

    /// <summary>The type of the top open panel, unless it is hidden; None when no panel is open.</summary>
    public PanelType ActivateType =>
        openedPanelController.TryGetLastPanel(out var panel) && panel.State != PanelState.Hidden ? panel.PanelType : PanelType.None;

    public bool TryGetValue(PanelType type, [NotNullWhen(true)] out Panel? panel)
    {
        if (type == PanelType.None)
        {
            panel = null;
            return false;
        }
        return PanelsDictionary.TryGetValue(type, out panel);
    }

    /// <summary>Starts a change to the panel of that type; false (and nothing changes) when no panel has it.</summary>
    public bool TryShow(PanelType nextType, PanelTransitionType transitionType)
    {
        if (!TryGetValue(nextType, out var panel)) return false;
        openerManager.SetTransition(transitionType, panel, openedPanelController.OpenedPanels);
        return true;
    }

    /// <summary>Clears the list and fills it with the types of the open panels, bottom to top.</summary>
    public void GetOpenedPanelTypeNonAlloc(List<PanelType> list)
    {
        list.Clear();
        var opened = openedPanelController.OpenedPanels;
        for (int i = 0; i < opened.Count; i++) list.Add(opened[i].PanelType);
    }

    public void HideCurrentPanel(bool instantly)
    {
        if (openedPanelController.TryGetLastPanel(out var panel)) panel.Hide(instantly);
    }

    protected internal override void OnCreated()
    {
        openedPanelController.Setup(allPanels);
        if (!TryGetValue(startPanelType, out var start)) return;
        start.Show(true);
        for (int i = 0; i < allPanels.Length; i++)
            if (allPanels[i] != start) allPanels[i].Hide(true);
    }

    protected internal override void OnFrame()
    {
        openerManager.UpdateProcessing();
        openedPanelController.UpdateProcessing();
        // The request stays in force and is re-issued every frame until the panel has hidden (its end
        // of hiding clears it) or an overlay opened over it clears it.
        if (openedPanelController.TryGetLastPanel(out var top) && top.State != PanelState.Hidden
            && top.NextPanelInfo.NextPanel != PanelType.None)
        {
            TryShow(top.NextPanelInfo.NextPanel, top.NextPanelInfo.TransitionType);
        }
    }

    protected internal override void OnDestroyed() => openedPanelController.Uninstall();

    private void BuildPanelsDictionary()
    {
        _panelsDictionary.Clear();
        for (int i = 0; i < allPanels.Length; i++)
        {
            var panel = allPanels[i];
            if (panel.PanelType == PanelType.None) continue;
            if (!_panelsDictionary.TryAdd(panel.PanelType, panel))
                throw new InvalidOperationException($"Two panels have the type {panel.PanelType}: '{_panelsDictionary[panel.PanelType].Node.Name}' and '{panel.Node.Name}'.");
        }
        _panelsDictionaryWasInited = true;
    }
}
