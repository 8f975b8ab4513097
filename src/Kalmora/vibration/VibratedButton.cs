using Kalmora.Platform;

namespace Kalmora.VibrationSystem;

/// <summary>Marks a button whose clicks give a short vibration.</summary>
public sealed class VibratedButton : Component
{
    [Authored] private Button? button;

    /// <summary>The button; the one on the same node when none is set.</summary>
    public Button? Button
    {
        get => button ??= Node?.GetComponent<Button>();
        set => button = value;
    }
}
