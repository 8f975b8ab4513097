using System.Numerics;
using Kalmora.Platform;

namespace Kalmora.PanelSystem;

/// <summary>
/// The keyboard's focus on the screen on top: the button the arrow keys have moved to, drawn with a
/// ring once the keyboard was used and hidden again by the next press of the pointer. A screen
/// that comes on top starts the focus at its main button.
/// </summary>
public sealed class KeyboardFocus : Component
{
    /// <summary>How far the ring stands off the button's edge, in canvas units.</summary>
    public const float RingMargin = 14f;

    [Authored] private PanelManager? panelManager;
    [Authored] private Image? pillRing;
    [Authored] private Image? roundRing;

    private Panel? panel;
    private int index;

    public PanelManager? PanelManager { get => panelManager; set => panelManager = value; }

    /// <summary>The ring drawn round a wide button.</summary>
    public Image? PillRing { get => pillRing; set => pillRing = value; }

    /// <summary>The ring drawn round a round button.</summary>
    public Image? RoundRing { get => roundRing; set => roundRing = value; }

    /// <summary>The keyboard moved the focus since the pointer was last pressed: the ring is drawn.</summary>
    public bool Visible { get; private set; }

    /// <summary>The button the focus is on in the screen on top, or null.</summary>
    public Button? Focused
    {
        get
        {
            var top = Top();
            if (top is IOwnFocus own) return own.FocusedButton;
            if (top == null) return null;
            Follow(top);
            var order = top.Keys.Focusable;
            return index < order.Count ? order[index] : null;
        }
    }

    /// <summary>The arrow keys: moves the focus on the screen on top (the first press only shows where it is). True when a screen took them.</summary>
    public bool Move(GameKeys keys)
    {
        var top = Top();
        if (top == null || top.State != PanelState.Shown) return false;
        bool wasVisible = Visible;
        Visible = true;
        if (top is IOwnFocus own) return own.MoveFocus(keys);
        Follow(top);
        var order = top.Keys.Focusable;
        if (order.Count == 0) return false;
        int step = (keys & (GameKeys.Down | GameKeys.Right)) != 0 ? 1 : (keys & (GameKeys.Up | GameKeys.Left)) != 0 ? -1 : 0;
        if (!wasVisible || step == 0) return true;
        // The next button that takes presses that way; at the end of the order the focus stays.
        for (int next = index + step; next >= 0 && next < order.Count; next += step)
            if (order[next].CanInteract)
            {
                index = next;
                break;
            }
        return true;
    }

    /// <summary>Enter: the button to press on the screen on top, the focused one once the ring shows, else the main button; null when there is none to press.</summary>
    public Button? Target()
    {
        var top = Top();
        if (top == null || top.State != PanelState.Shown) return null;
        var button = top is IOwnFocus own ? own.FocusedButton : Visible ? Focused : top.Keys.Main;
        button ??= top.Keys.Main;
        return button != null && button.CanInteract ? button : null;
    }

    protected internal override void OnStarted()
    {
        if (panelManager == null) return;
        foreach (var each in panelManager.AllPanels) each.OnBeginHide += TakeDown;
    }

    protected internal override void OnDestroyed()
    {
        if (panelManager == null) return;
        foreach (var each in panelManager.AllPanels) each.OnBeginHide -= TakeDown;
    }

    /// <summary>A screen that starts to leave takes the ring with it at once, even when it leaves later in the frame than the ring is placed.</summary>
    private void TakeDown(Panel leaving)
    {
        if (leaving == panel || leaving == Top()) Place(null, false);
    }

    protected internal override void OnFrame()
    {
        if (Scene != null && Scene.Pointer.LastState.PressedThisFrame) Visible = false;
        var focused = Visible && Top() is { State: PanelState.Shown } ? Focused : null;
        bool show = focused != null && focused.IsActiveAndEnabled;
        Place(focused, show);
    }

    private Panel? Top()
    {
        if (panelManager == null) return null;
        var open = panelManager.OpenedPanels;
        return open.Count == 0 ? null : open[^1];
    }

    private void Follow(Panel top)
    {
        if (top == panel && index < top.Keys.Focusable.Count) return;
        panel = top;
        index = top.Keys.StartIndex;
    }

    private void Place(Button? button, bool show)
    {
        if (!show || button == null)
        {
            Show(pillRing, false);
            Show(roundRing, false);
            return;
        }
        Span<Vector3> corners = stackalloc Vector3[4];
        button.Node.GetWorldCorners(corners);
        var min = Vector3.Min(Vector3.Min(corners[0], corners[1]), Vector3.Min(corners[2], corners[3]));
        var max = Vector3.Max(Vector3.Max(corners[0], corners[1]), Vector3.Max(corners[2], corners[3]));
        var size = new Vector2(max.X - min.X, max.Y - min.Y);
        bool round = MathF.Abs(size.X - size.Y) < size.Y * 0.1f;
        var ring = round ? roundRing : pillRing;
        Show(round ? pillRing : roundRing, false);
        if (ring == null) return;
        Show(ring, true);
        ring.Node.Position = (min + max) * 0.5f;
        ring.Node.SizeDelta = size + new Vector2(RingMargin * 2f, RingMargin * 2f);
    }

    private static void Show(Image? ring, bool value)
    {
        if (ring != null && ring.Node.ActiveSelf != value) ring.Node.SetActive(value);
    }
}
