using System.Globalization;
using Kalmora.CellSystem;
using Kalmora.Platform;

namespace Kalmora.LevelSystem.VictoryConditionSystem;

/// <summary>
/// The goal of scoring DesiredScore points in a part: counts the points the board reports after
/// every merge while the goal is processed, and shows the running count against the goal as text.
/// The text is made again only when the score changes.
/// </summary>
public sealed class ScoreVictoryConditionController : VictoryConditionController<ScoreVictoryCondition>
{
    public const string ScoreTemplate = Kalmora.PanelSystem.KeyContainer.ScoreTemplate;

    [Authored] private CellManager? cellManager;

    private bool hasVictory;
    private int _score;
    private bool subscribed;
    private string scoreText = "";

    /// <summary>The board whose reported points are counted.</summary>
    public CellManager? CellManager { get => cellManager; set => cellManager = value; }

    /// <summary>Points gained in the current part; setting it refreshes the texts and the answer.</summary>
    public int Score
    {
        get => _score;
        set
        {
            _score = value;
            int desired = LastCondition?.DesiredScore ?? 0;
            scoreText = HasCondition ? string.Format(CultureInfo.InvariantCulture, ScoreTemplate, value, desired) : "";
            var shown = Indicators;
            for (int i = 0; i < shown.Count; i++) shown[i].SetText(scoreText);
            hasVictory = HasCondition && value >= desired;
        }
    }

    public void AdditionalScoreHandler(int value) => Score = _score + value;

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
        Score = 0;
        Unsubscribe();
        if (cellManager != null)
        {
            cellManager.OnAdditionalScore += AdditionalScoreHandler;
            subscribed = true;
        }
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
        if (!subscribed) return;
        cellManager!.OnAdditionalScore -= AdditionalScoreHandler;
        subscribed = false;
    }
}
