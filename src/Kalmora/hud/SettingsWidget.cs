using Kalmora.Platform;
using Kalmora.SoundSystem;
using Kalmora.VibrationSystem;

namespace Kalmora.UI;

/// <summary>
/// The settings button and the switch area it folds open: music, sounds and vibration. The
/// switches show the stored choices and write the player's changes through the sound and
/// vibration managers, which keep them in the settings store.
/// </summary>
public sealed class SettingsWidget : Component
{
    /// <summary>The animator's bool parameter: the switch area is open.</summary>
    public const string ShowParameter = "Show";

    /// <summary>A stored level above this shows its switch as on.</summary>
    public const float OnThreshold = 0.5f;

    [Authored, Required] private Button openAreaSwitch = null!;
    [Authored, Required] private SwitchButton musicSwitch = null!;
    [Authored, Required] private SwitchButton soundSwitch = null!;
    [Authored, Required] private SwitchButton vibrationSwitch = null!;
    [Authored, Required] private StateAnimator animator = null!;
    [Authored, Required] private SoundManager soundManager = null!;
    [Authored, Required] private VibrationManager vibrationManager = null!;

    private readonly Action toggleArea;
    private readonly Action toggleMusic;
    private readonly Action toggleSound;
    private readonly Action toggleVibration;
    private bool areaValue;

    public SettingsWidget()
    {
        toggleArea = ToggleArea;
        toggleMusic = ToggleMusic;
        toggleSound = ToggleSound;
        toggleVibration = ToggleVibration;
    }

    public Button OpenAreaSwitch { get => openAreaSwitch; set => openAreaSwitch = value; }
    public SwitchButton MusicSwitch { get => musicSwitch; set => musicSwitch = value; }
    public SwitchButton SoundSwitch { get => soundSwitch; set => soundSwitch = value; }
    public SwitchButton VibrationSwitch { get => vibrationSwitch; set => vibrationSwitch = value; }
    public StateAnimator Animator { get => animator; set => animator = value; }
    public SoundManager SoundManager { get => soundManager; set => soundManager = value; }
    public VibrationManager VibrationManager { get => vibrationManager; set => vibrationManager = value; }

    /// <summary>The switch area is open.</summary>
    public bool AreaValue => areaValue;

    protected internal override void OnCreated()
    {
        openAreaSwitch.OnClick.AddListener(toggleArea);
        // Reading a level first makes the sound manager load the stored levels.
        musicSwitch.Button?.OnClick.AddListener(toggleMusic);
        musicSwitch.State = soundManager.MusicVolume > OnThreshold;
        soundSwitch.Button?.OnClick.AddListener(toggleSound);
        soundSwitch.State = soundManager.SoundVolume > OnThreshold;
        vibrationSwitch.Button?.OnClick.AddListener(toggleVibration);
        vibrationSwitch.State = vibrationManager.Enabled;
        areaValue = false;
    }

    /// <summary>
    /// The area counts as closed whenever the widget comes back (a screen shown again). This
    /// engine's animator keeps its parameters while disabled, so the area is closed with it;
    /// otherwise it would come back open and the next press would seem to do nothing.
    /// </summary>
    protected internal override void OnEnabled()
    {
        areaValue = false;
        if (animator.GetParameter(ShowParameter)) animator.SetParameter(ShowParameter, false);
    }

    protected internal override void OnDestroyed()
    {
        openAreaSwitch.OnClick.RemoveListener(toggleArea);
        musicSwitch.Button?.OnClick.RemoveListener(toggleMusic);
        soundSwitch.Button?.OnClick.RemoveListener(toggleSound);
        vibrationSwitch.Button?.OnClick.RemoveListener(toggleVibration);
    }

    /// <summary>
    /// The switches show the stored choices again, by the same rule as when the widget was made (a
    /// level above <see cref="OnThreshold"/> is on): the settings screen calls it after a change.
    /// </summary>
    public void Refresh()
    {
        musicSwitch.State = soundManager.MusicVolume > OnThreshold;
        soundSwitch.State = soundManager.SoundVolume > OnThreshold;
        vibrationSwitch.State = vibrationManager.Enabled;
    }

    public void ToggleArea()
    {
        areaValue = !areaValue;
        animator.SetParameter(ShowParameter, areaValue);
    }

    public void ToggleMusic()
    {
        musicSwitch.Toggle();
        soundManager.MusicVolume = musicSwitch.State ? 1f : 0f;
    }

    public void ToggleSound()
    {
        soundSwitch.Toggle();
        soundManager.SoundVolume = soundSwitch.State ? 1f : 0f;
    }

    /// <summary>
    /// The mute key: turns the music and the sounds off when either is heard at all (a slider of
    /// the settings card may have left one below the switch's half level), or both on again when
    /// both are silent; the switches show it and the choice is kept. True when the game is now silent.
    /// </summary>
    public bool ToggleMute()
    {
        bool anyOn = soundManager.MusicVolume > 0f || soundManager.SoundVolume > 0f;
        float level = anyOn ? 0f : 1f;
        soundManager.MusicVolume = level;
        soundManager.SoundVolume = level;
        Refresh();
        return anyOn;
    }

    public void ToggleVibration()
    {
        vibrationSwitch.Toggle();
        vibrationManager.Enabled = vibrationSwitch.State;
    }
}
