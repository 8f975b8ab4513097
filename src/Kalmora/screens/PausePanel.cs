using Kalmora.Platform;

namespace Kalmora.PanelSystem;

/// <summary>The pause card over the game: play resumes the game, menu leaves it for the menu.</summary>
public sealed class PausePanel : CardPanel
{
    [Authored, Required] private Button playButton = null!;
    [Authored, Required] private Button menuButton = null!;
    [Authored, Required] private IGameFlow gameManager = null!;

    private readonly Action playHandler;
    private readonly Action menuHandler;

    public PausePanel()
    {
        playHandler = Resume;
        menuHandler = Leave;
    }

    public Button PlayButton { get => playButton; set => playButton = value; }
    public Button MenuButton { get => menuButton; set => menuButton = value; }
    public IGameFlow GameManager { get => gameManager; set => gameManager = value; }

    public void Resume() => gameManager.ContinueGame();

    public void Leave() => gameManager.SetMenu();

    protected internal override void OnCreated()
    {
        playButton.OnClick.AddListener(playHandler);
        menuButton.OnClick.AddListener(menuHandler);
    }

    protected internal override void OnDestroyed()
    {
        playButton.OnClick.RemoveListener(playHandler);
        menuButton.OnClick.RemoveListener(menuHandler);
    }
}
