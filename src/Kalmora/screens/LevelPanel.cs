using Kalmora.LevelSystem;
using Kalmora.Platform;

namespace Kalmora.PanelSystem;

/// <summary>The level card over the menu or the level map: the level's number, play (starts the game) and close (back to the screen it was opened from).</summary>
public sealed class LevelPanel : CardPanel
{
    [Authored] private Text? levelLabel;
    [Authored] private Button? playButton;
    [Authored] private Button? closeButton;
    [Authored] private LevelManager? levelManager;
    [Authored] private IGameFlow? gameManager;

    private readonly Action playHandler;
    private readonly Action closeHandler;

    public LevelPanel()
    {
        playHandler = Play;
        closeHandler = Close;
    }

    public Text? LevelLabel { get => levelLabel; set => levelLabel = value; }
    public Button? PlayButton { get => playButton; set => playButton = value; }
    public Button? CloseButton { get => closeButton; set => closeButton = value; }
    public LevelManager? LevelManager { get => levelManager; set => levelManager = value; }
    public IGameFlow? GameManager { get => gameManager; set => gameManager = value; }

    public void Play() => gameManager?.StartGame();

    /// <summary>The screen the close button goes back to: the menu, or the level map when the card was opened from it.</summary>
    public PanelType BackPanel { get; set; } = PanelType.Menu;

    public void Close() => SetNext(BackPanel, PanelTransitionType.Parallel);

    protected internal override void OnCreated()
    {
        playButton?.OnClick.AddListener(playHandler);
        closeButton?.OnClick.AddListener(closeHandler);
    }

    protected internal override void OnDestroyed()
    {
        playButton?.OnClick.RemoveListener(playHandler);
        closeButton?.OnClick.RemoveListener(closeHandler);
    }

    protected override void BeginShowProcess()
    {
        base.BeginShowProcess();
        if (levelManager != null) PanelSystem.LevelLabel.Show(levelLabel, levelManager.PlayedLevel + 1);
    }

    protected override void InstantlyHide()
    {
        base.InstantlyHide();
        // Opened next from the menu, the card goes back to the menu.
        BackPanel = PanelType.Menu;
    }
}
