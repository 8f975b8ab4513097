using Kalmora.Platform;

namespace Kalmora.UI;

/// <summary>
/// Shows a cooldown on its button: a dark pie over the icon that shrinks as the rest runs out, the
/// whole seconds left, and a dimmed, non-interactable button until the action is ready again.
/// </summary>
public sealed class CooldownButtonView : Component
{
    [Authored] private Button? button;
    [Authored] private Image? fill;
    [Authored] private Graphic? icon;
    [Authored] private Graphic? face;
    [Authored] private Text? countdown;
    [Authored] private Color readyFaceColor = Color.White;
    [Authored] private Color restingFaceColor = Color.White;
    [Authored] private float restingIconAlpha = 0.45f;

    private ICooldownSource? source;
    private float readyIconAlpha = 1f;
    private bool? shownResting;

    public Button? Button { get => button; set => button = value; }

    /// <summary>A radially filled image over the icon; its fill is the share of the rest still to run.</summary>
    public Image? Fill { get => fill; set => fill = value; }

    public Graphic? Icon { get => icon; set => icon = value; }

    /// <summary>The button's face, coloured by whether the action is ready.</summary>
    public Graphic? Face { get => face; set => face = value; }

    /// <summary>Shows the whole seconds of rest left (rounded up) while resting; rewritten only when the number changes.</summary>
    public Text? Countdown { get => countdown; set => countdown = value; }

    public Color ReadyFaceColor { get => readyFaceColor; set => readyFaceColor = value; }
    public Color RestingFaceColor { get => restingFaceColor; set => restingFaceColor = value; }
    public float RestingIconAlpha { get => restingIconAlpha; set => restingIconAlpha = value; }

    /// <summary>The cooldown shown; set when the scene is composed.</summary>
    public ICooldownSource? Source { get => source; set => source = value; }

    /// <summary>The action is resting now, as shown.</summary>
    public bool IsResting => shownResting == true;

    protected internal override void OnCreated()
    {
        if (icon != null) readyIconAlpha = icon.Color.A;
    }

    protected internal override void OnFrame()
    {
        if (source == null) return;
        float remaining = source.RemainingTime;
        float delay = source.Delay;
        bool resting = remaining > 0f;
        if (fill != null) fill.FillAmount = delay > 0f ? remaining / delay : 0f;
        if (resting && countdown != null) countdown.SetNumber((int)MathF.Ceiling(remaining));
        if (shownResting == resting) return;
        shownResting = resting;
        if (button != null) button.Interactable = !resting;
        if (fill != null) fill.Enabled = resting;
        if (countdown != null) countdown.Enabled = resting;
        if (icon != null) icon.Color = icon.Color with { A = resting ? restingIconAlpha : readyIconAlpha };
        if (face != null) face.Color = resting ? restingFaceColor : readyFaceColor;
    }
}
