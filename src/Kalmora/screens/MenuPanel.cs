using Kalmora.LevelSystem;
using Kalmora.Platform;

namespace Kalmora.PanelSystem;

/// <summary>The start screen: the game's title, the level reached and the start button, which opens the level card over it. The game stays paused while it is shown.</summary>
public sealed class MenuPanel : AlphaChangingPanel
{
    [Authored] private Text? levelLabel;
    [Authored] private Button? startButton;
    [Authored] private LevelManager? levelManager;

    private readonly Action startHandler;

    public MenuPanel() => startHandler = ShowLevelPanel;

    public Text? LevelLabel { get => levelLabel; set => levelLabel = value; }
    public Button? StartButton { get => startButton; set => startButton = value; }
    public LevelManager? LevelManager { get => levelManager; set => levelManager = value; }

    /// <summary>The start button's action.</summary>
    public void ShowLevelPanel() => SetNext(PanelType.Level, PanelTransitionType.Override);

    protected internal override void OnCreated() => startButton?.OnClick.AddListener(startHandler);

    protected internal override void OnDestroyed() => startButton?.OnClick.RemoveListener(startHandler);

    protected override void BeginShowProcess()
    {
        base.BeginShowProcess();
        if (levelManager != null) PanelSystem.LevelLabel.Show(levelLabel, levelManager.CurrentLevel + 1);
    }

    protected override void UpdateProcessing() => Clock.TimeScale = 0f;
}
