using Kalmora.Platform;

namespace Kalmora.UI;

/// <summary>
/// A button with two states: on shows its icon plainly on a lit face, off draws the block image over
/// it and greys the face and the icon, so an off switch reads as off at a glance, not only by its
/// slash. Changing the state refreshes the picture; what the state means is up to whoever owns the switch.
/// </summary>
public sealed class SwitchButton : Component
{
    [Authored] private Image? blockImage;
    [Authored] private Button? button;
    [Authored] private bool _state;
    [Authored] private Image? face;
    [Authored] private Image? icon;
    [Authored] private Color faceOn = Color.White;
    [Authored] private Color faceOff = Color.White;
    [Authored] private Color iconOn = Color.White;
    [Authored] private Color iconOff = Color.White;

    public Image? BlockImage { get => blockImage; set => blockImage = value; }

    /// <summary>The switch's face and icon and their colours when on and off; without them only the block image tells the state.</summary>
    public void SetLook(Image face, Color faceOn, Color faceOff, Image icon, Color iconOn, Color iconOff)
    {
        this.face = face;
        this.icon = icon;
        this.faceOn = faceOn;
        this.faceOff = faceOff;
        this.iconOn = iconOn;
        this.iconOff = iconOff;
        SetState(_state);
    }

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

    /// <summary>Refreshes the picture only: the block image shows exactly when the value is off, and the face and icon take their colours.</summary>
    public void SetState(bool value)
    {
        if (blockImage != null) blockImage.Enabled = !value;
        if (face != null) face.Color = value ? faceOn : faceOff;
        if (icon != null) icon.Color = value ? iconOn : iconOff;
    }

    protected internal override void OnStarted() => SetState(_state);
}
