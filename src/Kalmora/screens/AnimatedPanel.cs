using Kalmora.Platform;

namespace Kalmora.PanelSystem;

/// <summary>
/// A panel whose show and hide are played by an animator: its bool parameter "Show" asks for the
/// panel to appear or go, and the panel counts as shown or hidden once the animator has reached
/// its state "Shown" or "Hidden". The states in between and their clips are scene data; an
/// animator on unscaled time keeps the screen moving while the game is paused.
/// </summary>
public class AnimatedPanel : Panel
{
    public const string ShownStateKey = "Shown";
    public const string HiddenStateKey = "Hidden";
    public const string ShowParameterKey = "Show";

    private static readonly int ShownStateHash = StateAnimator.HashOf(ShownStateKey);
    private static readonly int HiddenStateHash = StateAnimator.HashOf(HiddenStateKey);

    [Authored] private StateAnimator? animator;
    [Authored] private StateAnimator? calmAnimator;
    private bool calm;

    /// <summary>The animator driven; the one on the panel's own node when none is set.</summary>
    public StateAnimator? Animator
    {
        get => animator;
        set => animator = value;
    }

    /// <summary>
    /// The animator driven instead while the scene asks for reduced motion (same states, gentler
    /// clips); none keeps the one animator. The choice is made each time the panel begins to show,
    /// and only the chosen animator runs.
    /// </summary>
    public StateAnimator? CalmAnimator
    {
        get => calmAnimator;
        set => calmAnimator = value;
    }

    private StateAnimator Full =>
        animator ??= Node.GetComponent<StateAnimator>()
            ?? throw new InvalidOperationException($"The animated panel '{Node.Name}' has no animator.");

    private StateAnimator Driven => calm && calmAnimator != null ? calmAnimator : Full;

    /// <summary>Takes the animator that suits the scene's motion setting; both stand hidden whenever this is called.</summary>
    private void ChooseAnimator()
    {
        if (calmAnimator == null) return;
        calm = Scene is { ReducedMotion: true };
        var full = Full;
        full.Enabled = !calm;
        calmAnimator.Enabled = calm;
    }

    protected override void BeginShowProcess()
    {
        if (State is PanelState.Hidden or PanelState.None) ChooseAnimator();
        Driven.SetParameter(ShowParameterKey, true);
    }

    protected override void BeginHideProcess() => Driven.SetParameter(ShowParameterKey, false);

    protected override void ShowProcess(out bool panelIsShownToEnd) => panelIsShownToEnd = Driven.IsInState(ShownStateHash);

    protected override void HideProcess(out bool panelIsHiddenToEnd) => panelIsHiddenToEnd = Driven.IsInState(HiddenStateHash);

    protected override void InstantlyShow()
    {
        if (State is PanelState.Hidden or PanelState.None) ChooseAnimator();
        var driven = Driven;
        driven.SetParameter(ShowParameterKey, true);
        // The end of the state, so a state that plays its own fade shows its final pose.
        driven.Play(ShownStateHash, 0, 1f);
    }

    protected override void InstantlyHide()
    {
        var driven = Driven;
        driven.SetParameter(ShowParameterKey, false);
        driven.Play(HiddenStateHash, 0, 1f);
    }
}
