using System.Globalization;
using System.Numerics;
using Kalmora.Platform;

namespace Kalmora.PanelSystem;

/// <summary>
/// A slider of whole percents on its node's rectangle (the track): a press on the track moves the
/// knob there, a drag carries it along, and <see cref="StepBy"/> moves it by keys. The fill, the
/// knob and the percent text follow the value. Every change the player makes is reported once, on
/// <see cref="OnValueChanged"/>, and letting go on <see cref="OnReleased"/>; setting
/// <see cref="Value"/> from code only shows it.
/// </summary>
public sealed class Slider : Component, IPointerDownHandler, IPointerUpHandler, IDragBeginHandler, IDragMoveHandler, IDragEndHandler
{
    public const int MaxValue = 100;

    /// <summary>Percents a key press moves the knob.</summary>
    public const int KeyStep = 5;

    private static readonly string[] PercentTexts = MakeTexts();

    [Authored] private Image? fill;
    [Authored] private Node? knob;
    [Authored] private Text? valueText;
    [Authored] private Button? knobButton;
    [Authored] public bool Interactable = true;

    private int value;

    /// <summary>Raised with the new value when the player moves the knob to another percent (while it is held, too).</summary>
    public event Action<int>? OnValueChanged;

    /// <summary>Raised when the pointer lets go of the knob, with the value it was left at.</summary>
    public event Action<int>? OnReleased;

    public Image? Fill { get => fill; set => fill = value; }
    public Node? Knob { get => knob; set => knob = value; }
    public Text? ValueText { get => valueText; set => valueText = value; }

    /// <summary>A button on the knob that takes no presses of its own: where the keyboard's focus ring is drawn.</summary>
    public Button? KnobButton { get => knobButton; set => knobButton = value; }

    /// <summary>Held down by the pointer right now.</summary>
    public bool IsHeld { get; private set; }

    public int Value
    {
        get => value;
        set
        {
            this.value = Math.Clamp(value, 0, MaxValue);
            Show();
        }
    }

    public bool CanInteract => Interactable && IsActiveAndEnabled && CanvasGroup.AllowsInteraction(Node);

    /// <summary>The text a percent shows: "50 %".</summary>
    public static string TextOf(int percent) => PercentTexts[Math.Clamp(percent, 0, MaxValue)];

    /// <summary>Moves the knob by steps of <see cref="KeyStep"/>, as the player does; true when it moved.</summary>
    public bool StepBy(int steps) => CanInteract && Change(value + steps * KeyStep);

    public void OnPointerDown(PointerEvent pointer)
    {
        if (!CanInteract) return;
        IsHeld = true;
        MoveTo(pointer.Position);
    }

    public void OnDragBegin(PointerEvent pointer)
    {
        if (IsHeld) MoveTo(pointer.Position);
    }

    public void OnDragMove(PointerEvent pointer)
    {
        if (IsHeld && CanInteract) MoveTo(pointer.Position);
    }

    public void OnDragEnd(PointerEvent pointer) => Release();

    public void OnPointerUp(PointerEvent pointer) => Release();

    private void Release()
    {
        if (!IsHeld) return;
        IsHeld = false;
        OnReleased?.Invoke(value);
    }

    protected internal override void OnStarted() => Show();

    // A card that goes while the knob is held (Esc in the middle of a drag) lets go of it: the value is kept.
    protected internal override void OnDisabled() => Release();

    /// <summary>The percent under a window point: the track's left end is 0, its right end 100, beyond them held at the ends.</summary>
    public int ValueAt(Vector2 screenPoint)
    {
        var world = Scene!.Camera.ScreenToWorldPoint(new Vector3(screenPoint, 0f));
        var local = Node.InverseTransformPoint(world);
        var rect = Node.Rect;
        if (rect.Width <= 0f) return value;
        float share = (local.X - rect.X) / rect.Width;
        return (int)MathF.Round(Math.Clamp(share, 0f, 1f) * MaxValue);
    }

    private void MoveTo(Vector2 screenPoint) => Change(ValueAt(screenPoint));

    private bool Change(int to)
    {
        to = Math.Clamp(to, 0, MaxValue);
        if (to == value) return false;
        value = to;
        Show();
        OnValueChanged?.Invoke(to);
        return true;
    }

    private void Show()
    {
        float share = value / (float)MaxValue;
        var rect = Node.Rect;
        if (fill != null)
        {
            // The fill runs from the track's left end to the knob, keeping its rounded ends.
            var node = fill.Node;
            float width = rect.Width * share;
            node.SizeDelta = new Vector2(width, node.SizeDelta.Y);
            node.AnchoredPosition = new Vector2(rect.X + width * 0.5f, node.AnchoredPosition.Y);
            fill.Enabled = value > 0;
        }
        if (knob != null) knob.AnchoredPosition = new Vector2(rect.X + rect.Width * share, knob.AnchoredPosition.Y);
        if (valueText != null) valueText.Value = TextOf(value);
    }

    private static string[] MakeTexts()
    {
        var texts = new string[MaxValue + 1];
        for (int i = 0; i < texts.Length; i++) texts[i] = i.ToString(CultureInfo.InvariantCulture) + " %";
        return texts;
    }
}
