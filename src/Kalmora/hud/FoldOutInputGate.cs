using Kalmora.Platform;

namespace Kalmora.UI;

/// <summary>
/// Lets a folding area take presses only while its animator is in a state with the given tag,
/// so switches folded away under their button cannot be hit.
/// </summary>
public sealed class FoldOutInputGate : Component
{
    [Authored, Required] private StateAnimator animator = null!;
    [Authored, Required] private CanvasGroup group = null!;
    [Authored] private string openTag = "";

    private int openTagHash;
    private bool? shownOpen;

    public StateAnimator Animator { get => animator; set => animator = value; }
    public CanvasGroup Group { get => group; set => group = value; }

    /// <summary>The tag of the animator's states in which the area is open.</summary>
    public string OpenTag
    {
        get => openTag;
        set
        {
            openTag = value ?? "";
            openTagHash = StateAnimator.HashOf(openTag);
        }
    }

    protected internal override void OnCreated() => openTagHash = StateAnimator.HashOf(openTag);

    protected internal override void OnEnabled() => Refresh();

    protected internal override void OnFrame() => Refresh();

    private void Refresh()
    {
        bool open = animator.CurrentStateHasTag(openTagHash);
        if (shownOpen == open) return;
        shownOpen = open;
        group.Interactable = open;
        group.BlocksRaycasts = open;
    }
}
