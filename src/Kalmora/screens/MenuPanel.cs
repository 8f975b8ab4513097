using Kalmora.LevelSystem;
using Kalmora.Platform;

namespace Kalmora.PanelSystem;

/// <summary>The start screen: the game's title, the level reached, the start button, which opens the level card over it, and the buttons of the level map, the statistics card and the settings card. The game stays paused while it is shown.</summary>
public sealed class MenuPanel : AlphaChangingPanel
{
    [Authored, Required] private Text levelLabel = null!;
    [Authored, Required] private Button startButton = null!;
    [Authored, Required] private Button mapButton = null!;
    [Authored, Required] private Button statsButton = null!;
    [Authored, Required] private Button settingsButton = null!;
    [Authored, Required] private LevelManager levelManager = null!;
    [Authored] private Button? editorButton;
    [Authored] private Node? editorEntry;
    [Authored] private ISettingsStore? settingsStore;

    private readonly Action startHandler;
    private readonly Action mapHandler;
    private readonly Action statsHandler;
    private readonly Action settingsHandler;
    private readonly Action editorHandler;

    public MenuPanel()
    {
        startHandler = ShowLevelPanel;
        mapHandler = ShowMap;
        statsHandler = ShowStats;
        settingsHandler = ShowSettings;
        editorHandler = ShowEditor;
    }

    public Text LevelLabel { get => levelLabel; set => levelLabel = value; }
    public Button StartButton { get => startButton; set => startButton = value; }
    public Button MapButton { get => mapButton; set => mapButton = value; }
    public Button StatsButton { get => statsButton; set => statsButton = value; }
    public Button SettingsButton { get => settingsButton; set => settingsButton = value; }
    public LevelManager LevelManager { get => levelManager; set => levelManager = value; }

    /// <summary>The editor's button, shown (with the entry that holds it) while the developer setting is on.</summary>
    public Button? EditorButton { get => editorButton; set => editorButton = value; }
    public Node? EditorEntry { get => editorEntry; set => editorEntry = value; }

    /// <summary>Where the developer setting is kept.</summary>
    public ISettingsStore? SettingsStore { get => settingsStore; set => settingsStore = value; }

    /// <summary>The developer setting: the menu offers the level editor.</summary>
    public bool OffersEditor => settingsStore != null && settingsStore.GetInt(SettingsPanel.DeveloperKey, 0) == 1;

    /// <summary>The editor button's action: the level editor over the menu.</summary>
    public void ShowEditor() => SetNext(PanelType.Editor, PanelTransitionType.Override);

    /// <summary>The start button's action.</summary>
    public void ShowLevelPanel() => SetNext(PanelType.Level, PanelTransitionType.Override);

    /// <summary>The map button's action: the level map over the menu.</summary>
    public void ShowMap() => SetNext(PanelType.Map, PanelTransitionType.Override);

    /// <summary>The statistics button's action: the statistics card over the menu.</summary>
    public void ShowStats() => SetNext(PanelType.Stats, PanelTransitionType.Override);

    /// <summary>The gear's action: the settings card over the menu.</summary>
    public void ShowSettings() => SetNext(PanelType.Settings, PanelTransitionType.Override);

    protected internal override void OnCreated()
    {
        settingsButton.OnClick.AddListener(settingsHandler);
        startButton.OnClick.AddListener(startHandler);
        mapButton.OnClick.AddListener(mapHandler);
        statsButton.OnClick.AddListener(statsHandler);
        editorButton?.OnClick.AddListener(editorHandler);
    }

    protected internal override void OnDestroyed()
    {
        settingsButton.OnClick.RemoveListener(settingsHandler);
        startButton.OnClick.RemoveListener(startHandler);
        mapButton.OnClick.RemoveListener(mapHandler);
        statsButton.OnClick.RemoveListener(statsHandler);
        editorButton?.OnClick.RemoveListener(editorHandler);
    }

    protected override void BeginShowProcess()
    {
        base.BeginShowProcess();
        PanelSystem.LevelLabel.Show(levelLabel, levelManager.CurrentLevel + 1);
        ShowEditorEntry();
    }

    /// <summary>The editor's button follows the developer setting (the settings card calls it when the switch turns).</summary>
    public void ShowEditorEntry() => editorEntry?.SetActive(OffersEditor);

    protected override void UpdateProcessing() => Clock.TimeScale = 0f;
}
