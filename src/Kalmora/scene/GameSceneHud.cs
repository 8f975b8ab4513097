using System.Globalization;
using System.Numerics;
using Kalmora.CellSystem;
using Kalmora.LevelSystem;
using Kalmora.LevelSystem.VictoryConditionSystem;
using Kalmora.Platform;

namespace Kalmora;

/// <summary>
/// Plays the stored level until the game's screens and goals take over: builds it when the scene
/// starts, lets the board run (time scale 1) once the route strip has settled, shows the part's
/// score and moves in two texts at the top, logs the line reaching the finish and the moves running
/// out, and moves on to the next part when the victory manager reports the current part's goal met
/// (the goal is shown above the two texts: the score against the goal, or a small cell of the goal rank).
/// Texts are rewritten only when their numbers change.
/// </summary>
internal sealed class GameSceneHud : Component
{
    public const string FinishedLine = "line reached the finish";
    public const string MovesAreOverLine = "moves are over";
    public const string PartWonLine = "level part won: {0} of {1}";
    public const string ScoreTemplate = "Score {0}";
    public const string MovesTemplate = "Moves {0}";
    public const string LimitedMovesTemplate = "Moves {0} / {1}";

    private const float TextWidth = 480f;
    private const float FontSize = 60f;
    private const float GoalFontSize = 46f;
    private const float GoalWidth = 900f;

    private CellManager cellManager = null!;
    private DragCounter dragCounter = null!;
    private LevelManager levelManager = null!;
    private LevelGenerator levelGenerator = null!;
    private VictoryConditionManager victoryManager = null!;
    private int shownMoves = -1;
    private int shownLimit = -1;
    private bool partWon;

    public Text ScoreText { get; private set; } = null!;
    public Text MovesText { get; private set; } = null!;

    /// <summary>Points scored in the current level part.</summary>
    public int Score { get; private set; }

    public void Setup(Node canvas, float band, Color color, CellManager cells, DragCounter counter, LevelManager levels, LevelGenerator generator, VictoryConditionManager victory)
    {
        cellManager = cells;
        dragCounter = counter;
        levelManager = levels;
        levelGenerator = generator;
        victoryManager = victory;
        float y = Canvas.ReferenceSize.Y * 0.5f - band * 0.5f;
        float x = Canvas.ReferenceSize.X * 0.25f;
        ScoreText = AddText(canvas, "ScoreText", new Vector2(-x, y), color);
        MovesText = AddText(canvas, "MovesText", new Vector2(x, y), color);
        // The goal sits centred under the score and moves row.
        var goal = AddText(canvas, "GoalText", new Vector2(0f, y - FontSize * 1.4f), color);
        goal.FontSize = GoalFontSize;
        goal.Node.SizeDelta = new Vector2(GoalWidth, GoalFontSize * 1.4f);
        var indicator = goal.Node.AddComponent<ProgressIndicator>();
        indicator.Field = goal;
        indicator.Container = goal.Node;
        indicator.SetText("");
        victory.ProgressIndicators = [indicator];
        ShowScore();
    }

    protected internal override void OnStarted()
    {
        cellManager.OnAdditionalScore += AdditionalScoreHandler;
        cellManager.OnFinished += FinishedHandler;
        cellManager.MovesAreOver += MovesAreOverHandler;
        levelGenerator.OnLevelGenerated += LevelGeneratedHandler;
        levelGenerator.OnLevelComplete += LevelCompleteHandler;
        victoryManager.OnVictory += VictoryHandler;

        // The board stands still while a level of several parts slides in, as it would behind the game's target screen.
        Clock.TimeScale = 0f;
        levelGenerator.Create(levelManager.CurrentLevel);
        if (levelGenerator.CurrentLevelSettingContainer is { } level) victoryManager.ShowTotalVisual(level.LevelSettings);
        if (levelGenerator.IsComplete) Clock.TimeScale = 1f;
    }

    protected internal override void OnDestroyed()
    {
        cellManager.OnAdditionalScore -= AdditionalScoreHandler;
        cellManager.OnFinished -= FinishedHandler;
        cellManager.MovesAreOver -= MovesAreOverHandler;
        levelGenerator.OnLevelGenerated -= LevelGeneratedHandler;
        levelGenerator.OnLevelComplete -= LevelCompleteHandler;
        victoryManager.OnVictory -= VictoryHandler;
    }

    protected internal override void OnFrame()
    {
        int limit = dragCounter.MaxDrags;
        int moves = dragCounter.AllDrags;
        if (moves == shownMoves && limit == shownLimit) return;
        shownMoves = moves;
        shownLimit = limit;
        MovesText.Value = limit > 0
            ? string.Format(CultureInfo.InvariantCulture, LimitedMovesTemplate, moves, limit)
            : string.Format(CultureInfo.InvariantCulture, MovesTemplate, moves);
    }

    private void AdditionalScoreHandler(int additionalScore)
    {
        Score += additionalScore;
        ShowScore();
    }

    private void VictoryHandler()
    {
        if (levelGenerator.CurrentLevelSetting is { } part) victoryManager.CompleteTotalVisual(part, true);
        PartWon();
    }

    private void LevelGeneratedHandler(ILevelSetting setting, Route route)
    {
        Score = 0;
        partWon = false;
        ShowScore();
        victoryManager.BeginProcessing(setting.VictoryCondition);
    }

    private void LevelCompleteHandler() => Clock.TimeScale = 1f;

    private void FinishedHandler() => Scene!.Log.Info(FinishedLine);

    private void MovesAreOverHandler() => Scene!.Log.Info(MovesAreOverLine);

    /// <summary>The current part's goal is met: the next part becomes current (its route slides in), or the line stops after the last.</summary>
    private void PartWon()
    {
        if (partWon) return;
        partWon = true;
        int parts = levelGenerator.CurrentLevelSettingContainer?.LevelSettings.Count ?? 1;
        Scene!.Log.Info(string.Format(CultureInfo.InvariantCulture, PartWonLine, levelGenerator.CurrentLevelSettingIndex + 1, parts));
        // The part changes after this merge has run its course, not inside the board's own events.
        Invoke(NextPart, 0f);
    }

    private void NextPart()
    {
        if (!levelGenerator.NextLevelPart()) cellManager.StopForwardMoving();
    }

    private void ShowScore() => ScoreText.Value = string.Format(CultureInfo.InvariantCulture, ScoreTemplate, Score);

    private static Text AddText(Node parent, string name, Vector2 position, Color color)
    {
        var node = parent.CreateChild(name);
        node.AnchoredPosition = position;
        node.SizeDelta = new Vector2(TextWidth, FontSize * 1.6f);
        var text = node.AddComponent<Text>();
        text.FontSize = FontSize;
        text.Color = color;
        text.ShrinkToFit = true;
        return text;
    }
}
