using Kalmora.LevelSystem;
using Kalmora.Platform;

namespace Kalmora.PanelSystem;

/// <summary>
/// The victory card over the game; its title names the level just won (the level played, which the
/// stored level has already passed when it was the level reached). Continue empties the board and
/// goes to the menu, where the next level is built.
/// </summary>
public sealed class VictoryPanel : AlphaChangingPanel
{
    [Authored] private Text? levelLabel;
    [Authored] private Button? continueButton;
    [Authored] private IGameFlow? gameManager;
    [Authored] private LevelManager? levelManager;

    private readonly Action continueHandler;

    public VictoryPanel() => continueHandler = Continue;

    public Text? LevelLabel { get => levelLabel; set => levelLabel = value; }
    public Button? ContinueButton { get => continueButton; set => continueButton = value; }
    public IGameFlow? GameManager { get => gameManager; set => gameManager = value; }
    public LevelManager? LevelManager { get => levelManager; set => levelManager = value; }

    public void Continue()
    {
        gameManager?.NextGame();
        SetNext(PanelType.Menu, PanelTransitionType.Consistent);
    }

    protected internal override void OnCreated() => continueButton?.OnClick.AddListener(continueHandler);

    protected internal override void OnDestroyed() => continueButton?.OnClick.RemoveListener(continueHandler);

    protected override void BeginShowProcess()
    {
        base.BeginShowProcess();
        if (levelManager != null) PanelSystem.LevelLabel.Show(levelLabel, levelManager.PlayedLevel + 1);
    }
}
