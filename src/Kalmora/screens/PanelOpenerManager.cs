/*
 * A request only selects an opener and hands it the new panel and the open ones; the change itself
 * advances in later UpdateProcessing calls, one step each, until the opener reports itself
 * finished.
 */
namespace Kalmora.PanelSystem;

/// <summary>Holds one opener per transition kind and runs the current one; a new request replaces a running one.</summary>
public sealed class PanelOpenerManager
{
    private readonly Dictionary<PanelTransitionType, PanelOpener> openerDictionary = new()
    {
        [PanelTransitionType.Instantly] = new InstantlyPanelOpener(),
        [PanelTransitionType.Consistent] = new ConsistentPanelOpener(),
        [PanelTransitionType.Parallel] = new ParallelPanelOpener(),
        [PanelTransitionType.Reverse] = new ReversePanelOpener(),
        [PanelTransitionType.Override] = new OverridePanelController(),
    };

    /// <summary>
    /// Null while no change is running.
    /// </summary>
    private PanelOpener? currentOpener;

    public void SetTransition(PanelTransitionType transitionType, Panel newPanel, IReadOnlyList<Panel> currentPanels)
    {
        // A kind with no opener is ignored, and a change already running goes on.
        if (!openerDictionary.TryGetValue(transitionType, out var opener)) return;
        currentOpener = opener;
        // Openers are reused, so this must reset IsFinished from the last run, or
        // TryUpdateProcessing would skip the new change.
        opener.SetOpenProcess(newPanel, currentPanels);
    }

    public void UpdateProcessing()
    {
        if (currentOpener == null) return;
        currentOpener.TryUpdateProcessing();
        if (currentOpener.IsFinished) currentOpener = null;
    }
}
