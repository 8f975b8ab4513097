using Kalmora.Platform;

namespace Kalmora.PanelSystem;

/// <summary>
/// A panel that fades its canvas group in and out on unscaled time, so it animates while the game
/// is paused. A fade always continues from the group's current alpha, so a panel shown again while
/// half faded out comes back from where it was.
/// </summary>
public class AlphaChangingPanel : Panel
{
    [Authored] private float showEffectTime = 0.3f;
    [Authored] private float hideEffectTime = 0.3f;
    [Authored] private CanvasGroup? canvasGroup;
    private float alphaTimer;

    /// <summary>Seconds a fade-in from alpha 0 takes.</summary>
    public float ShowEffectTime
    {
        get => showEffectTime;
        set => showEffectTime = value;
    }

    /// <summary>Seconds a fade-out from alpha 1 takes.</summary>
    public float HideEffectTime
    {
        get => hideEffectTime;
        set => hideEffectTime = value;
    }

    /// <summary>The group whose alpha and interactable flag the fades drive; the group on the panel's own node when none is set.</summary>
    public CanvasGroup? CanvasGroup
    {
        get => canvasGroup;
        set => canvasGroup = value;
    }

    private CanvasGroup Group =>
        canvasGroup ??= Node.GetComponent<CanvasGroup>()
            ?? throw new InvalidOperationException($"The fading panel '{Node.Name}' has no canvas group to fade.");

    protected override void BeginShowProcess()
    {
        var group = Group;
        alphaTimer = group.Alpha * showEffectTime;
        group.Interactable = alphaTimer >= showEffectTime;
    }

    protected override void ShowProcess(out bool panelIsShownToEnd)
    {
        var group = Group;
        alphaTimer += Clock.UnscaledDeltaTime;
        group.Alpha = showEffectTime > 0f ? alphaTimer / showEffectTime : 1f;
        panelIsShownToEnd = group.Alpha >= 1f;
        group.Interactable = panelIsShownToEnd;
    }

    protected override void BeginHideProcess()
    {
        var group = Group;
        alphaTimer = group.Alpha * hideEffectTime;
        group.Interactable = false;
    }

    protected override void HideProcess(out bool panelIsHiddenToEnd)
    {
        var group = Group;
        alphaTimer -= Clock.UnscaledDeltaTime;
        group.Alpha = hideEffectTime > 0f ? alphaTimer / hideEffectTime : 0f;
        panelIsHiddenToEnd = group.Alpha <= 0f;
        group.Interactable = false;
    }

    protected override void InstantlyShow()
    {
        var group = Group;
        group.Alpha = 1f;
        group.Interactable = true;
    }

    protected override void InstantlyHide()
    {
        var group = Group;
        group.Alpha = 0f;
        group.Interactable = false;
    }
}
