/*
 * Fills the loss card from the game flow's last result each time the card begins to fade in, and
 * turns its two buttons into calls on that flow. The labels and the strip hold nothing of their
 * own between losses: they are rewritten from the result before the first step of the fade. The
 * inherited fade keeps the buttons from taking presses until the card is fully opaque. The
 * authored references must be set before OnCreated, which attaches the button handlers.
 */
using System.Globalization;
using Kalmora.LevelSystem;
using Kalmora.LevelSystem.VictoryConditionSystem;
using Kalmora.Platform;

namespace Kalmora.PanelSystem;

/// <summary>
/// The loss card over the board, at the end of the defeat delay: why the game was lost, the score
/// against the goal of the part it was lost in, Retry (the same level again, straight to its goal
/// card) and Menu.
/// </summary>
public sealed class FailPanel : AlphaChangingPanel
{
    public const string LineAtEndReason = "The line reached the end";
    public const string NoMovesReason = "No moves left";
    public const string PartTemplate = "Part {0} of {1}";
    public const string GoalCaption = "goal";
    public const string LevelScoreTemplate = "Score {0}";

    [Authored, Required] private Button exitButton = null!;
    [Authored, Required] private Button retryButton = null!;
    [Authored, Required] private Text reasonLabel = null!;
    [Authored, Required] private Text partLabel = null!;
    [Authored, Required] private GoalStrip scoreStrip = null!;
    [Authored, Required] private IGameFlow gameManager = null!;

    /// <summary>
    /// Held in fields so that OnDestroyed removes the very delegates OnCreated added.
    /// </summary>
    private readonly Action exitHandler;
    private readonly Action retryHandler;

    public FailPanel()
    {
        exitHandler = ExitFunction;
        retryHandler = Retry;
    }

    /// <summary>The menu button.</summary>
    public Button ExitButton { get => exitButton; set => exitButton = value; }
    public Button RetryButton { get => retryButton; set => retryButton = value; }
    public Text ReasonLabel { get => reasonLabel; set => reasonLabel = value; }
    public Text PartLabel { get => partLabel; set => partLabel = value; }
    public GoalStrip ScoreStrip { get => scoreStrip; set => scoreStrip = value; }
    public IGameFlow GameManager { get => gameManager; set => gameManager = value; }

    public void ExitFunction()
    {
        gameManager.LeaveResult();
        SetNext(PanelType.Menu, PanelTransitionType.Consistent);
    }

    /// <summary>
    /// Requests no panel itself, unlike ExitFunction; what follows is left to the game flow.
    /// </summary>
    public void Retry() => gameManager.RetryGame();

    /// <summary>The words for why a game was lost.</summary>
    public static string ReasonText(LossReason reason) => reason == LossReason.NoMovesLeft ? NoMovesReason : LineAtEndReason;

    protected internal override void OnCreated()
    {
        exitButton.OnClick.AddListener(exitHandler);
        retryButton.OnClick.AddListener(retryHandler);
    }

    protected internal override void OnDestroyed()
    {
        exitButton.OnClick.RemoveListener(exitHandler);
        retryButton.OnClick.RemoveListener(retryHandler);
    }

    protected override void BeginShowProcess()
    {
        base.BeginShowProcess();
        Show(gameManager.LastResult);
    }

    private void Show(GameResult result)
    {
        // Any reason other than NoMovesLeft reads as the line reaching the end.
        reasonLabel.Value = ReasonText(result.Reason);
        // Part counts from zero, so Part 1 with PartCount 3 reads "Part 2 of 3". A game of one
        // part gets an empty label, which also wipes the text of an earlier loss.
        partLabel.Value = result.PartCount > 1
            ? string.Format(CultureInfo.InvariantCulture, PartTemplate, result.Part + 1, result.PartCount)
            : "";
        // The strip is reused from loss to loss, so the old pieces go before new ones are added.
        scoreStrip.Clear();
        // A missing PartSetting gives null here, which matches no type pattern and falls to the
        // default: the score alone.
        switch (result.PartSetting?.VictoryCondition)
        {
            case ScoreVictoryCondition goal:
                // A score goal is measured against PartScore, the other cases show Score.
                scoreStrip.AddText(string.Format(CultureInfo.InvariantCulture, KeyContainer.ScoreTemplate, result.PartScore, goal.DesiredScore), ScreenColors.Cream);
                break;
            case RankVictoryCondition goal:
                scoreStrip.AddText(string.Format(CultureInfo.InvariantCulture, LevelScoreTemplate, result.Score), ScreenColors.Cream);
                scoreStrip.AddText(GoalList.Separator, ScreenColors.Muted);
                scoreStrip.AddText(GoalCaption, ScreenColors.Muted);
                scoreStrip.AddPicture(goal.DesiredRank, faint: false);
                break;
            default:
                scoreStrip.AddText(string.Format(CultureInfo.InvariantCulture, LevelScoreTemplate, result.Score), ScreenColors.Cream);
                break;
        }
        // Comes after the last piece is added, so that the layout takes them all in.
        scoreStrip.Layout();
    }
}
