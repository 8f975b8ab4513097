using System.Globalization;
using Kalmora.Platform;

namespace Kalmora.PanelSystem;

/// <summary>
/// The second-chance screen: a countdown of unscaled seconds, shown as whole seconds and as a ring
/// that empties, with a retry button that plays a rewarded video (it takes presses only while a
/// video is ready) and an exit button that gives the game up. The retry button says what the video
/// gives: extra moves where moves are limited, else the line rolled back. When the countdown runs
/// out the game is given up as by the exit button.
/// </summary>
public sealed class PreFailPanel : AlphaChangingPanel
{
    [Authored] private float counterValue = 5f;
    [Authored, Required] private Text counterField = null!;
    [Authored, Required] private Image timerImage = null!;
    [Authored, Required] private Button retryButton = null!;
    [Authored, Required] private Text retryField = null!;
    [Authored, Required] private Button exitButton = null!;
    [Authored, Required] private IGameFlow gameManager = null!;

    private readonly Action retryHandler;
    private readonly Action exitHandler;
    private float counter;
    private bool stopTimer;
    private bool expired;

    public PreFailPanel()
    {
        retryHandler = RetryFunction;
        exitHandler = Exit;
    }

    /// <summary>Seconds the countdown starts from.</summary>
    public float CounterValue { get => counterValue; set => counterValue = value; }

    /// <summary>Seconds left.</summary>
    public float Counter => counter;

    /// <summary>The countdown is frozen while a video plays.</summary>
    public bool StopTimer => stopTimer;

    public Text CounterField { get => counterField; set => counterField = value; }
    public Image TimerImage { get => timerImage; set => timerImage = value; }
    public Button RetryButton { get => retryButton; set => retryButton = value; }

    /// <summary>The retry button's label, worded for the level part being played when the screen shows.</summary>
    public Text RetryField { get => retryField; set => retryField = value; }
    public Button ExitButton { get => exitButton; set => exitButton = value; }
    public IGameFlow GameManager { get => gameManager; set => gameManager = value; }

    /// <summary>The retry button's action: with a video ready the countdown freezes and the video plays.</summary>
    public void RetryFunction()
    {
        if (!gameManager.CanReplay()) return;
        stopTimer = true;
        gameManager.TryReplay();
    }

    public void Exit() => gameManager.DefeatGame();

    protected internal override void OnCreated()
    {
        retryButton.OnClick.AddListener(retryHandler);
        exitButton.OnClick.AddListener(exitHandler);
    }

    protected internal override void OnDestroyed()
    {
        retryButton.OnClick.RemoveListener(retryHandler);
        exitButton.OnClick.RemoveListener(exitHandler);
    }

    protected override void BeginShowProcess()
    {
        base.BeginShowProcess();
        stopTimer = false;
        expired = false;
        counter = counterValue;
        timerImage.FillAmount = 1f;
        counterField.SetNumber(SecondsLeft);
        counterField.Node.SetActive(true);
        retryButton.Interactable = CanReplay;
        retryField.Value = gameManager.SecondChanceAddsMoves
            ? string.Format(CultureInfo.InvariantCulture, KeyContainer.ExtraMovesOfferTemplate, gameManager.ExtraMoves)
            : KeyContainer.RollbackOffer;
    }

    protected override void UpdateProcessing()
    {
        if (!stopTimer)
        {
            counter -= Clock.UnscaledDeltaTime;
            timerImage.FillAmount = counterValue > 0f ? counter / counterValue : 0f;
        }
        if (counter > 0f)
        {
            counterField.SetNumber(SecondsLeft);
        }
        else if (!stopTimer && !expired)
        {
            // Running out is declining: the game is lost as by the exit button, and its result follows.
            expired = true;
            counterField.Node.SetActive(false);
            gameManager.DefeatGame();
        }
        // A video that becomes ready during the countdown enables the button; it is not disabled again.
        if (!retryButton.Interactable && CanReplay) retryButton.Interactable = true;
    }

    private bool CanReplay => gameManager.CanReplay();

    // Whole seconds, rounded up: the last second reads 1.
    private int SecondsLeft => (int)MathF.Ceiling(counter);
}
