using Kalmora.Platform;

namespace Kalmora.UI;

/// <summary>
/// A button with two states: on shows its icon plainly, off draws the block image over it.
/// Changing the state refreshes the picture; what the state means is up to whoever owns the switch.
/// </summary>
public sealed class SwitchButton : Component
{
    [Authored] private Image? blockImage;
    [Authored] private Button? button;
    [Authored] private bool _state;

    public Image? BlockImage { get => blockImage; set => blockImage = value; }

    /// <summary>The button pressed to flip the switch; by default the one on the switch's own node.</summary>
    public Button? Button
    {
        get => button ??= Node?.GetComponent<Button>();
        set => button = value;
    }

    /// <summary>On or off; setting a new value refreshes the picture, setting the same value does nothing.</summary>
    public bool State
    {
        get => _state;
        set
        {
            if (value == _state) return;
            _state = value;
            SetState(value);
        }
    }

    public void Toggle()
    {
        _state = !_state;
        SetState(_state);
    }

    /// <summary>Refreshes the picture only: the block image shows exactly when the value is off.</summary>
    public void SetState(bool value)
    {
        if (blockImage != null) blockImage.Enabled = !value;
    }

    protected internal override void OnStarted() => SetState(_state);
}
