using Kalmora.Platform;

namespace Kalmora.PanelSystem;

/// <summary>A plain "level failed" screen whose exit button leads back to the menu. Nothing in the game's flow opens it.</summary>
public sealed class FailPanel : AlphaChangingPanel
{
    [Authored] private Button? exitButton;
    [Authored] private IGameFlow? gameManager;

    private readonly Action exitHandler;

    public FailPanel() => exitHandler = ExitFunction;

    public Button? ExitButton { get => exitButton; set => exitButton = value; }
    public IGameFlow? GameManager { get => gameManager; set => gameManager = value; }

    public void ExitFunction() => SetNext(PanelType.Menu, PanelTransitionType.Consistent);

    protected internal override void OnCreated() => exitButton?.OnClick.AddListener(exitHandler);

    protected internal override void OnDestroyed() => exitButton?.OnClick.RemoveListener(exitHandler);
}
