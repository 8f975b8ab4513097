using Kalmora.CellSystem;
using Kalmora.Platform;
using Kalmora.SoundSystem;
using Kalmora.UI;
using Kalmora.VibrationSystem;

namespace Kalmora.PanelSystem;

/// <summary>
/// The settings card, over the menu, the level map or the pause card: music and sound volume as
/// sliders, switches for vibration, full screen, colour-blind mode and reduced motion, and the text
/// size. Every change is kept with the progress and applied at once; the gear's switches in play are
/// told, so they show the same choices. The card reads every value afresh when it opens (the gear or
/// the full-screen key may have changed them). Back hides the card and leaves the screen beneath as
/// it was. The keyboard moves through the rows with the up and down arrows; left and right move a
/// slider's knob or pick a text size.
/// </summary>
public sealed class SettingsPanel : CardPanel, IOwnFocus
{
    public const string OnLabel = "On";
    public const string OffLabel = "Off";

    /// <summary>The developer setting: 1 offers the level editor on the menu; off (0) at first.</summary>
    public const string DeveloperKey = "Developer_Enabled";

    [Authored, Required] private Slider musicSlider = null!;
    [Authored, Required] private Slider soundSlider = null!;
    [Authored, Required] private SwitchButton vibrationSwitch = null!;
    [Authored, Required] private SwitchButton fullscreenSwitch = null!;
    [Authored, Required] private SwitchButton colourBlindSwitch = null!;
    [Authored, Required] private SwitchButton reducedMotionSwitch = null!;
    [Authored] private SwitchButton[] textSizeButtons = [];
    [Authored, Required] private Button backButton = null!;
    [Authored, Required] private SoundManager soundManager = null!;
    [Authored, Required] private VibrationManager vibrationManager = null!;
    [Authored, Required] private DisplaySettings display = null!;
    [Authored, Required] private ColourBlindMode colourBlind = null!;
    [Authored, Required] private SettingsWidget gear = null!;
    [Authored] private SwitchButton? developerSwitch;
    [Authored] private ISettingsStore? settingsStore;
    [Authored] private MenuPanel? menu;

    private readonly Action<int> musicHandler;
    private readonly Action<int> soundHandler;
    private readonly Action<int> musicReleased;
    private readonly Action<int> soundReleased;
    private readonly Action vibrationHandler;
    private readonly Action fullscreenHandler;
    private readonly Action colourBlindHandler;
    private readonly Action reducedMotionHandler;
    private readonly Action backHandler;
    private readonly Action developerHandler;
    private Action[] textSizeHandlers = [];
    private int focusRow;
    private int focusColumn;

    public SettingsPanel()
    {
        musicHandler = SetMusic;
        soundHandler = SetSound;
        musicReleased = KeepMusic;
        soundReleased = KeepSound;
        vibrationHandler = ToggleVibration;
        fullscreenHandler = ToggleFullscreen;
        colourBlindHandler = ToggleColourBlind;
        reducedMotionHandler = ToggleReducedMotion;
        backHandler = Close;
        developerHandler = ToggleDeveloper;
    }

    public Slider MusicSlider { get => musicSlider; set => musicSlider = value; }
    public Slider SoundSlider { get => soundSlider; set => soundSlider = value; }
    public SwitchButton VibrationSwitch { get => vibrationSwitch; set => vibrationSwitch = value; }
    public SwitchButton FullscreenSwitch { get => fullscreenSwitch; set => fullscreenSwitch = value; }
    public SwitchButton ColourBlindSwitch { get => colourBlindSwitch; set => colourBlindSwitch = value; }
    public SwitchButton ReducedMotionSwitch { get => reducedMotionSwitch; set => reducedMotionSwitch = value; }

    /// <summary>One button a text size, in the order of <see cref="DisplaySettings.UiScales"/>; the chosen one is lit.</summary>
    public SwitchButton[] TextSizeButtons { get => textSizeButtons; set => textSizeButtons = value ?? []; }

    public Button BackButton { get => backButton; set => backButton = value; }

    /// <summary>The developer setting's switch, which offers the level editor on the menu.</summary>
    public SwitchButton? DeveloperSwitch { get => developerSwitch; set => developerSwitch = value; }
    public ISettingsStore? SettingsStore { get => settingsStore; set => settingsStore = value; }

    /// <summary>The menu, whose editor button the developer setting shows.</summary>
    public MenuPanel? Menu { get => menu; set => menu = value; }
    public SoundManager SoundManager { get => soundManager; set => soundManager = value; }
    public VibrationManager VibrationManager { get => vibrationManager; set => vibrationManager = value; }
    public DisplaySettings Display { get => display; set => display = value; }

    /// <summary>The colour-blind switch, which keeps the choice and changes the cells' faces.</summary>
    public ColourBlindMode ColourBlind { get => colourBlind; set => colourBlind = value; }

    /// <summary>The gear's switches in play, told of every change made here.</summary>
    public SettingsWidget Gear { get => gear; set => gear = value; }

    /// <summary>The window the full-screen switch asks; without one (no window) the switch cannot be pressed.</summary>
    public IWindowHost? Window { get; set; }

    /// <summary>Back: the card goes, the screen beneath stays.</summary>
    public void Close() => Hide(false);

    protected internal override void OnCreated()
    {
        musicSlider.OnValueChanged += musicHandler;
        soundSlider.OnValueChanged += soundHandler;
        musicSlider.OnReleased += musicReleased;
        soundSlider.OnReleased += soundReleased;
        vibrationSwitch.Button?.OnClick.AddListener(vibrationHandler);
        fullscreenSwitch.Button?.OnClick.AddListener(fullscreenHandler);
        colourBlindSwitch.Button?.OnClick.AddListener(colourBlindHandler);
        reducedMotionSwitch.Button?.OnClick.AddListener(reducedMotionHandler);
        backButton.OnClick.AddListener(backHandler);
        developerSwitch?.Button?.OnClick.AddListener(developerHandler);
        textSizeHandlers = new Action[textSizeButtons.Length];
        for (int i = 0; i < textSizeButtons.Length && i < DisplaySettings.UiScales.Count; i++)
        {
            int scale = DisplaySettings.UiScales[i];
            textSizeHandlers[i] = () => SetTextSize(scale);
            textSizeButtons[i].Button?.OnClick.AddListener(textSizeHandlers[i]);
        }
    }

    protected internal override void OnDestroyed()
    {
        musicSlider.OnValueChanged -= musicHandler;
        soundSlider.OnValueChanged -= soundHandler;
        musicSlider.OnReleased -= musicReleased;
        soundSlider.OnReleased -= soundReleased;
        vibrationSwitch.Button?.OnClick.RemoveListener(vibrationHandler);
        fullscreenSwitch.Button?.OnClick.RemoveListener(fullscreenHandler);
        colourBlindSwitch.Button?.OnClick.RemoveListener(colourBlindHandler);
        reducedMotionSwitch.Button?.OnClick.RemoveListener(reducedMotionHandler);
        backButton.OnClick.RemoveListener(backHandler);
        developerSwitch?.Button?.OnClick.RemoveListener(developerHandler);
        for (int i = 0; i < textSizeHandlers.Length; i++) textSizeButtons[i].Button?.OnClick.RemoveListener(textSizeHandlers[i]);
    }

    protected override void BeginShowProcess()
    {
        base.BeginShowProcess();
        ShowValues();
        if (State is PanelState.Hidden or PanelState.None) focusRow = 0;
    }

    // The rows in reading order: the two sliders, the four switches, the text sizes, the developer setting, back.
    private const int Rows = 9;
    private const int TextSizeRow = 6;
    private const int DeveloperRow = 7;

    /// <summary>The button of the row the keyboard is on (a slider's knob for a slider row).</summary>
    public Button? FocusedButton => focusRow switch
    {
        0 => musicSlider.KnobButton,
        1 => soundSlider.KnobButton,
        2 => vibrationSwitch.Button,
        3 => fullscreenSwitch.Button,
        4 => colourBlindSwitch.Button,
        5 => reducedMotionSwitch.Button,
        TextSizeRow => focusColumn < textSizeButtons.Length ? textSizeButtons[focusColumn].Button : null,
        DeveloperRow => developerSwitch?.Button,
        _ => backButton,
    };

    /// <summary>Up and down move from row to row; left and right move a slider or the text size's focus.</summary>
    public bool MoveFocus(GameKeys keys)
    {
        int vertical = (keys & GameKeys.Down) != 0 ? 1 : (keys & GameKeys.Up) != 0 ? -1 : 0;
        int horizontal = (keys & GameKeys.Right) != 0 ? 1 : (keys & GameKeys.Left) != 0 ? -1 : 0;
        if (vertical != 0)
        {
            // Every row takes the focus, one that cannot be pressed too (full screen without a
            // window), so the same keys land on the same rows in a replay, which has no window.
            focusRow = Math.Clamp(focusRow + vertical, 0, Rows - 1);
            if (focusRow == TextSizeRow) focusColumn = ChosenTextSize();
            return true;
        }
        if (horizontal == 0) return false;
        switch (focusRow)
        {
            case 0: musicSlider.StepBy(horizontal); break;
            case 1: soundSlider.StepBy(horizontal); break;
            case TextSizeRow: focusColumn = Math.Clamp(focusColumn + horizontal, 0, Math.Max(0, textSizeButtons.Length - 1)); break;
        }
        return true;
    }

    private int ChosenTextSize()
    {
        for (int i = 0; i < textSizeButtons.Length; i++)
            if (textSizeButtons[i].State) return i;
        return 0;
    }

    /// <summary>Every control shows the value kept now.</summary>
    public void ShowValues()
    {
        musicSlider.Value = VolumeCurve.Percent(soundManager.MusicVolume);
        soundSlider.Value = VolumeCurve.Percent(soundManager.SoundVolume);
        Show(vibrationSwitch, vibrationManager.Enabled);
        Show(fullscreenSwitch, Window?.Fullscreen ?? false);
        if (fullscreenSwitch.Button is { } fullscreen) fullscreen.Interactable = Window != null;
        Show(colourBlindSwitch, colourBlind.Enabled);
        Show(reducedMotionSwitch, display.ReducedMotion);
        if (developerSwitch != null) Show(developerSwitch, DeveloperOn);
        for (int i = 0; i < textSizeButtons.Length && i < DisplaySettings.UiScales.Count; i++)
            Light(textSizeButtons[i], DisplaySettings.UiScales[i] == display.UiScale);
    }

    // Heard at once; kept on disk at once too, unless the knob is held: then when it is let go.
    private void SetMusic(int percent)
    {
        if (musicSlider.IsHeld) soundManager.PreviewMusicVolume(VolumeCurve.Level(percent));
        else soundManager.MusicVolume = VolumeCurve.Level(percent);
        gear.Refresh();
    }

    private void SetSound(int percent)
    {
        if (soundSlider.IsHeld) soundManager.PreviewSoundVolume(VolumeCurve.Level(percent));
        else soundManager.SoundVolume = VolumeCurve.Level(percent);
        gear.Refresh();
    }

    private void KeepMusic(int percent) => soundManager.MusicVolume = VolumeCurve.Level(percent);

    private void KeepSound(int percent) => soundManager.SoundVolume = VolumeCurve.Level(percent);

    private void ToggleVibration()
    {
        vibrationManager.Enabled = !vibrationManager.Enabled;
        Show(vibrationSwitch, vibrationManager.Enabled);
        gear.Refresh();
    }

    private void ToggleFullscreen()
    {
        if (Window == null) return;
        bool on = !fullscreenSwitch.State;
        Window.SetFullscreen(on);
        Show(fullscreenSwitch, on);
    }

    private void ToggleColourBlind()
    {
        colourBlind.Enabled = !colourBlind.Enabled;
        Show(colourBlindSwitch, colourBlind.Enabled);
    }

    private void ToggleReducedMotion()
    {
        display.ReducedMotion = !display.ReducedMotion;
        Show(reducedMotionSwitch, display.ReducedMotion);
    }

    private bool DeveloperOn => settingsStore != null && settingsStore.GetInt(DeveloperKey, 0) == 1;

    private void ToggleDeveloper()
    {
        if (settingsStore == null || developerSwitch == null) return;
        settingsStore.SetInt(DeveloperKey, DeveloperOn ? 0 : 1);
        settingsStore.Save();
        Show(developerSwitch, DeveloperOn);
        menu?.ShowEditorEntry();
    }

    private void SetTextSize(int scale)
    {
        display.UiScale = scale;
        for (int i = 0; i < textSizeButtons.Length && i < DisplaySettings.UiScales.Count; i++)
            Light(textSizeButtons[i], DisplaySettings.UiScales[i] == scale);
    }

    /// <summary>A switch shows its state: a lit face when on, and its label says it, "On" or "Off".</summary>
    private static void Show(SwitchButton button, bool on)
    {
        Light(button, on);
        var label = button.Node.GetComponentInChildren<Text>();
        if (label != null) label.Value = on ? OnLabel : OffLabel;
    }

    private static void Light(SwitchButton button, bool on)
    {
        button.State = on;
        Paint(button, on);
    }

    /// <summary>The faces of the switches and text sizes: gold when on, slate when off.</summary>
    public static void Paint(SwitchButton button, bool on)
    {
        ArgumentNullException.ThrowIfNull(button);
        if (button.Button?.TargetGraphic is { } face) face.Color = on ? ScreenColors.Gold : ScreenColors.Slate;
        var label = button.Node.GetComponentInChildren<Text>();
        if (label != null) label.Color = on ? ScreenColors.GoldText : ScreenColors.Cream;
    }
}
