using Kalmora.Platform;

namespace Kalmora.PanelSystem;

/// <summary>
/// The game screen: the layer of the interface over the board, with the pause button. The button
/// takes presses while a game is getting ready or in play, not once it is won or lost, when pausing
/// would hold the result back for good.
/// </summary>
public sealed class GamePanel : Panel
{
    [Authored, Required] private Button pauseButton = null!;
    [Authored, Required] private IGameFlow gameManager = null!;

    private readonly Action pauseHandler;

    public GamePanel() => pauseHandler = Pause;

    public Button PauseButton { get => pauseButton; set => pauseButton = value; }
    public IGameFlow GameManager { get => gameManager; set => gameManager = value; }

    /// <summary>A game is running that the pause screen may hold.</summary>
    public bool CanPause => !gameManager.IsOver;

    public void Pause()
    {
        if (CanPause) gameManager.PauseGame();
    }

    protected internal override void OnCreated() => pauseButton.OnClick.AddListener(pauseHandler);

    protected internal override void OnDestroyed() => pauseButton.OnClick.RemoveListener(pauseHandler);

    protected override void UpdateProcessing()
    {
        pauseButton.Interactable = CanPause;
    }
}
