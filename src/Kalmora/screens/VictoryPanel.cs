using System.Globalization;
using Kalmora.LevelSystem;
using Kalmora.Platform;

namespace Kalmora.PanelSystem;

/// <summary>
/// The victory card over the game: the stars earned, the level just won (the level played, which
/// the stored level has already passed when it was the level reached), the score, the moves and the
/// time, the player's best for the level or "New best!", Next level (built and started at once) and
/// Menu (continue: empties the board and goes to the menu, where the next level is built).
/// </summary>
public sealed class VictoryPanel : AlphaChangingPanel
{
    public const string ScoreTemplate = "Score {0}";
    public const string MovesTimeTemplate = "Moves {0} · Time {1}";
    public const string BestTemplate = "Best {0}";
    public const string NewBest = "New best!";

    /// <summary>Under the score of a level played from the editor, whose win is kept nowhere.</summary>
    public const string TrialNote = "A test play keeps no record";

    /// <summary>The next-level button's label after a level played from the editor, to which it goes back.</summary>
    public const string BackToEditorLabel = "Editor";

    /// <summary>The next-level button's own label.</summary>
    public const string NextLabel = "Next level";

    [Authored, Required] private Text levelLabel = null!;
    [Authored, Required] private Button continueButton = null!;
    [Authored, Required] private Button nextButton = null!;
    [Authored, Required] private Text scoreLabel = null!;
    [Authored, Required] private Text movesLabel = null!;
    [Authored, Required] private Text bestLabel = null!;
    [Authored] private Image[] stars = [];
    [Authored, Required] private IGameFlow gameManager = null!;
    [Authored, Required] private LevelManager levelManager = null!;

    private readonly Action continueHandler;
    private readonly Action nextHandler;

    public VictoryPanel()
    {
        continueHandler = Continue;
        nextHandler = Next;
    }

    public Text LevelLabel { get => levelLabel; set => levelLabel = value; }

    /// <summary>The menu button.</summary>
    public Button ContinueButton { get => continueButton; set => continueButton = value; }
    public Button NextButton { get => nextButton; set => nextButton = value; }
    public Text ScoreLabel { get => scoreLabel; set => scoreLabel = value; }
    public Text MovesLabel { get => movesLabel; set => movesLabel = value; }
    public Text BestLabel { get => bestLabel; set => bestLabel = value; }

    /// <summary>One image a star, lit for the stars earned.</summary>
    public Image[] Stars { get => stars; set => stars = value ?? []; }
    public IGameFlow GameManager { get => gameManager; set => gameManager = value; }
    public LevelManager LevelManager { get => levelManager; set => levelManager = value; }

    /// <summary>Continue was chosen: the card gives way to the menu.</summary>
    public event Action? OnContinue;

    public void Continue()
    {
        OnContinue?.Invoke();
        gameManager.NextGame();
        SetNext(PanelType.Menu, PanelTransitionType.Consistent);
    }

    /// <summary>Next level; after a level played from the editor, back to the editor as the menu button goes.</summary>
    public void Next()
    {
        if (levelManager.PlaysEdited) Continue();
        else gameManager.PlayNextGame();
    }

    /// <summary>Seconds as the cards show a time: "0:42", "1:05", "12:00".</summary>
    public static string TimeText(float seconds)
    {
        int whole = float.IsFinite(seconds) ? (int)MathF.Min(MathF.Round(MathF.Max(seconds, 0f)), 359999f) : 0;
        return string.Format(CultureInfo.InvariantCulture, "{0}:{1:00}", whole / 60, whole % 60);
    }

    protected internal override void OnCreated()
    {
        continueButton.OnClick.AddListener(continueHandler);
        nextButton.OnClick.AddListener(nextHandler);
    }

    protected internal override void OnDestroyed()
    {
        continueButton.OnClick.RemoveListener(continueHandler);
        nextButton.OnClick.RemoveListener(nextHandler);
    }

    protected override void BeginShowProcess()
    {
        base.BeginShowProcess();
        PanelSystem.LevelLabel.ShowPlayed(levelLabel, levelManager);
        Show(gameManager.LastResult);
        if (nextButton.Node.GetComponentInChildren<Text>() is { } next)
            next.Value = levelManager.PlaysEdited ? BackToEditorLabel : NextLabel;
        if (levelManager.PlaysEdited)
        {
            bestLabel.Value = TrialNote;
            bestLabel.Color = ScreenColors.Muted;
        }
    }

    private void Show(GameResult result)
    {
        scoreLabel.Value = string.Format(CultureInfo.InvariantCulture, ScoreTemplate, result.Score);
        movesLabel.Value = string.Format(CultureInfo.InvariantCulture, MovesTimeTemplate, result.Moves, TimeText(result.Seconds));
        bool newBest = (result.NewBests & NewBests.Score) != 0;
        bestLabel.Value = newBest ? NewBest : string.Format(CultureInfo.InvariantCulture, BestTemplate, result.Record.BestScore);
        bestLabel.Color = newBest ? ScreenColors.Gold : ScreenColors.Muted;
        StarRow.Light(stars, result.Stars);
    }
}
