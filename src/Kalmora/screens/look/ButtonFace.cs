using Kalmora.Platform;

namespace Kalmora.PanelSystem;

/// <summary>Shows whether its button takes presses: the face and its contents fade back while the button is not interactable.</summary>
public sealed class ButtonFace : Component
{
    public const float DisabledAlpha = 0.38f;

    [Authored, Required] public Button Button = null!;
    [Authored, Required] public CanvasGroup Group = null!;

    private int shown = -1;

    protected internal override void OnFrame()
    {
        int now = Button.Interactable ? 1 : 0;
        if (now == shown) return;
        shown = now;
        Group.Alpha = now == 1 ? 1f : DisabledAlpha;
    }
}
