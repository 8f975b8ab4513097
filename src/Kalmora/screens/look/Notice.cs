using Kalmora.Platform;

namespace Kalmora.PanelSystem;

/// <summary>A short line over every screen that says what a key just did, then fades, on real time.</summary>
public sealed class Notice : Component
{
    /// <summary>Seconds the line stays fully in sight, and the fade after it.</summary>
    public const float HoldSeconds = 1.2f, FadeSeconds = 0.4f;

    [Authored] private Text? text;
    [Authored] private CanvasGroup? group;

    private float left;

    public Text? Text { get => text; set => text = value; }
    public CanvasGroup? Group { get => group; set => group = value; }

    /// <summary>The line shown, while it is in sight; null once it has faded.</summary>
    public string? Shown => left > 0f ? text?.Value : null;

    public void Show(string message)
    {
        if (text != null) text.Value = message;
        left = HoldSeconds + FadeSeconds;
        Apply();
    }

    protected internal override void OnFrame()
    {
        if (left <= 0f) return;
        left = MathF.Max(0f, left - Clock.UnscaledDeltaTime);
        Apply();
    }

    private void Apply()
    {
        if (group != null) group.Alpha = Math.Clamp(left / FadeSeconds, 0f, 1f);
    }
}
