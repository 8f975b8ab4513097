using Kalmora.Platform;

namespace Kalmora.SoundSystem;

/// <summary>Sits on a button and reports, on each click, which sound the button makes.</summary>
public sealed class ButtonClickSound : Component
{
    [Authored] private Button? button;
    [Authored] private SoundType type = SoundType.ClickButton;

    /// <summary>Raised on each click of the button with its sound type.</summary>
    public event Action<SoundType>? OnActivated;

    /// <summary>The button listened to; the button on the same node when not set.</summary>
    public Button? Button
    {
        get => button;
        set => button = value;
    }

    public SoundType Type
    {
        get => type;
        set => type = value;
    }

    protected internal override void OnCreated()
    {
        button ??= GetComponent<Button>();
        button?.OnClick.AddListener(ClickHandler);
    }

    protected internal override void OnDestroyed() => button?.OnClick.RemoveListener(ClickHandler);

    private void ClickHandler() => OnActivated?.Invoke(type);
}
