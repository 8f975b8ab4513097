using Kalmora.Platform;

namespace Kalmora.PanelSystem;

/// <summary>The pause card over the game: play resumes the game, menu leaves it for the menu, the gear opens the settings card over it.</summary>
public sealed class PausePanel : CardPanel
{
    [Authored, Required] private Button playButton = null!;
    [Authored, Required] private Button menuButton = null!;
    [Authored, Required] private Button settingsButton = null!;
    [Authored, Required] private IGameFlow gameManager = null!;

    private readonly Action playHandler;
    private readonly Action menuHandler;
    private readonly Action settingsHandler;

    public PausePanel()
    {
        playHandler = Resume;
        menuHandler = Leave;
        settingsHandler = ShowSettings;
    }

    public Button PlayButton { get => playButton; set => playButton = value; }
    public Button MenuButton { get => menuButton; set => menuButton = value; }
    public Button SettingsButton { get => settingsButton; set => settingsButton = value; }
    public IGameFlow GameManager { get => gameManager; set => gameManager = value; }

    public void Resume() => gameManager.ContinueGame();

    public void Leave() => gameManager.SetMenu();

    /// <summary>The settings card over this one; the game stays paused beneath both.</summary>
    public void ShowSettings() => SetNext(PanelType.Settings, PanelTransitionType.Override);

    protected internal override void OnCreated()
    {
        playButton.OnClick.AddListener(playHandler);
        menuButton.OnClick.AddListener(menuHandler);
        settingsButton.OnClick.AddListener(settingsHandler);
    }

    protected internal override void OnDestroyed()
    {
        playButton.OnClick.RemoveListener(playHandler);
        menuButton.OnClick.RemoveListener(menuHandler);
        settingsButton.OnClick.RemoveListener(settingsHandler);
    }
}
