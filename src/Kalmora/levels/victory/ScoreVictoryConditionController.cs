using System.Globalization;
using Kalmora.CellSystem;
using Kalmora.Platform;

namespace Kalmora.LevelSystem.VictoryConditionSystem;

/// <summary>
/// The goal of scoring DesiredScore points in a part: follows the part's score in the score keeper
/// while the goal is processed, and shows it against the goal as text. The text is made again only
/// when the score changes; once processing ends, the last score and answer stay until the next goal.
/// </summary>
public sealed class ScoreVictoryConditionController : VictoryConditionController<ScoreVictoryCondition>
{
    public const string ScoreTemplate = Kalmora.PanelSystem.KeyContainer.ScoreTemplate;

    private readonly Action scoreHandler;

    [Authored, Required] private ScoreKeeper scoreKeeper = null!;

    private bool hasVictory;
    private int _score;
    private ScoreKeeper? subscribed;
    private string scoreText = "";

    public ScoreVictoryConditionController() => scoreHandler = ScoreChangedHandler;

    /// <summary>The count whose part score the goal follows.</summary>
    public ScoreKeeper ScoreKeeper { get => scoreKeeper; set => scoreKeeper = value; }

    /// <summary>The part's score as last seen while the goal was processed.</summary>
    public int Score => _score;

    private void ScoreChangedHandler() => Show(subscribed!.PartScore);

    private void Show(int score)
    {
        _score = score;
        int desired = LastCondition?.DesiredScore ?? 0;
        scoreText = HasCondition ? string.Format(CultureInfo.InvariantCulture, ScoreTemplate, score, desired) : "";
        var shown = Indicators;
        for (int i = 0; i < shown.Count; i++) shown[i].SetText(scoreText);
        hasVictory = HasCondition && score >= desired;
    }

    public override void Processing(out bool victory) => victory = hasVictory;

    public override void EndProcessing()
    {
        var shown = Indicators;
        for (int i = 0; i < shown.Count; i++) shown[i].SetText("");
        base.EndProcessing();
        scoreText = "";
        Unsubscribe();
    }

    protected override void BeginProcessing(ScoreVictoryCondition condition)
    {
        hasVictory = false;
        Unsubscribe();
        scoreKeeper.OnPartScoreChanged += scoreHandler;
        subscribed = scoreKeeper;
        Show(scoreKeeper.PartScore);
    }

    protected override void AddTotalVisual(IReadOnlyList<VictoryAdapter<ScoreVictoryCondition>> victoryAdapters, ProgressIndicator progressIndicator) =>
        progressIndicator.SetText(scoreText);

    protected override void CompleteTotalVisual(IReadOnlyList<VictoryAdapter<ScoreVictoryCondition>> victoryAdapters, ProgressIndicator progressIndicator, bool value) =>
        progressIndicator.SetText("");

    protected override void RemoveTotalVisual(IReadOnlyList<VictoryAdapter<ScoreVictoryCondition>> victoryAdapters, ProgressIndicator progressIndicator) =>
        progressIndicator.SetText("");

    protected internal override void OnDestroyed() => Unsubscribe();

    private void Unsubscribe()
    {
        if (subscribed == null) return;
        subscribed.OnPartScoreChanged -= scoreHandler;
        subscribed = null;
    }
}
