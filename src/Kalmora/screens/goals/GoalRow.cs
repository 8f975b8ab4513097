using System.Globalization;
using Kalmora.CellSystem;
using Kalmora.LevelSystem;
using Kalmora.LevelSystem.VictoryConditionSystem;
using Kalmora.Platform;

namespace Kalmora.PanelSystem;

/// <summary>
/// The goal in the top bar, readable on every level: the caption names the level and, on a level of
/// several parts, the part being played ("Level 6 · Part 1 of 2"); the row beneath lays every part's
/// goal side by side, the current one bright and the others faint, a score goal as its score against
/// the goal ("Score: 40 / 200", held at the goal once it is met), a rank goal as the goal cell's
/// picture, each met goal with a tick. Rebuilt only on a frame where something shown has changed.
/// </summary>
public sealed class GoalRow : Component
{
    public const string PartTemplate = "Part {0} of {1}";
    public const string CaptionSeparator = " · ";
    public const string Then = "then";

    [Authored, Required] public Panel Panel = null!;
    [Authored, Required] public Text Caption = null!;
    [Authored, Required] public GoalStrip Strip = null!;
    [Authored, Required] public LevelManager LevelManager = null!;
    [Authored, Required] public LevelGenerator LevelGenerator = null!;
    [Authored, Required] public VictoryConditionManager VictoryManager = null!;
    [Authored, Required] public ScoreKeeper ScoreKeeper = null!;

    private readonly Action<Panel> showHandler;
    private readonly Action scoreHandler;
    private ScoreKeeper? subscribedScores;

    private int levelNumber;
    private string? outsideTitle;
    private bool pack;
    private ILevelSettingsContainer? shownLevel;
    private int shownPart = -1;
    private int shownScore = -1;
    private bool shownMet;
    private int shownNumber = -1;
    // The caption as last made and what it was made from: a merge redraws the row with the same caption,
    // which must not be formatted afresh every time.
    private string? caption;
    private (string? Outside, bool Pack, int Number, int Part, int Count) captionOf;

    public GoalRow()
    {
        showHandler = _ => Refresh();
        // A new score, or a new part announced, shows at once rather than on the next frame.
        scoreHandler = () =>
        {
            if (Node.ActiveInHierarchy) Step();
        };
    }

    /// <summary>The goal row in words ("Score: 40 / 200 ✓", "[64] ✓ then 300"), as last drawn.</summary>
    public string Describe() => Strip.Describe();

    /// <summary>Reads the level's goals and the score now, and redraws what has changed.</summary>
    public void Refresh()
    {
        pack = LevelManager.PlaysPack;
        levelNumber = pack ? LevelManager.PlayedPackPlace + 1 : LevelManager.PlayedLevel + 1;
        outsideTitle = LevelLabel.OutsideTitle(LevelManager);
        shownLevel = null;
        Step();
    }

    protected internal override void OnCreated()
    {
        Panel.OnBeginShow += showHandler;
        subscribedScores = ScoreKeeper;
        subscribedScores.OnPartScoreChanged += scoreHandler;
    }

    protected internal override void OnDestroyed()
    {
        Panel.OnBeginShow -= showHandler;
        if (subscribedScores != null) subscribedScores.OnPartScoreChanged -= scoreHandler;
        subscribedScores = null;
    }

    protected internal override void OnFrame() => Step();

    private void Step()
    {
        var level = LevelGenerator.CurrentLevelSettingContainer;
        int part = LevelGenerator.CurrentLevelSettingIndex;
        int score = ScoreKeeper.PartScore;
        bool met = CurrentGoalMet(level, part, score);
        if (ReferenceEquals(level, shownLevel) && part == shownPart && score == shownScore && met == shownMet && levelNumber == shownNumber) return;
        shownLevel = level;
        shownPart = part;
        shownScore = score;
        shownMet = met;
        shownNumber = levelNumber;
        Draw(level, part, score, met);
    }

    private string CaptionFor(int current, int count)
    {
        var of = (outsideTitle, pack, levelNumber, count > 1 ? current : 0, count > 1 ? count : 0);
        if (caption != null && of == captionOf) return caption;
        string title = outsideTitle ?? string.Format(CultureInfo.InvariantCulture, pack ? KeyContainer.PackLevelTemplate : KeyContainer.LevelTemplate, levelNumber);
        caption = count > 1
            ? title + CaptionSeparator + string.Format(CultureInfo.InvariantCulture, PartTemplate, current + 1, count)
            : title;
        captionOf = of;
        return caption;
    }

    // Asked of the part itself: as a new part is announced, the manager still holds the last part's win.
    private bool CurrentGoalMet(ILevelSettingsContainer? level, int part, int score)
    {
        var parts = level?.LevelSettings;
        if (parts == null || part < 0 || part >= parts.Count) return false;
        switch (parts[part].VictoryCondition)
        {
            case ScoreVictoryCondition goal:
                return score >= goal.DesiredScore;
            case RankVictoryCondition goal:
                return VictoryManager.CurrentController is RankVictoryConditionController rank
                    && ReferenceEquals(rank.LastCondition, goal)
                    && (VictoryManager.Victory || rank.IsFinishing);
            default:
                return false;
        }
    }

    /// <summary>Draws the row for a level with a part current, its score and whether its goal is met; the frame step calls it when something changed.</summary>
    internal void Draw(ILevelSettingsContainer? level, int current, int score, bool met)
    {
        var parts = level?.LevelSettings;
        int count = parts?.Count ?? 0;
        Caption.Value = CaptionFor(current, count);
        Strip.Clear();
        for (int i = 0; i < count; i++)
        {
            bool isCurrent = i == current;
            bool done = i < current || (isCurrent && met);
            var color = isCurrent ? ScreenColors.Cream : ScreenColors.Muted;
            if (i == current + 1) Strip.AddText(Then, ScreenColors.Muted);
            switch (parts![i].VictoryCondition)
            {
                case ScoreVictoryCondition goal when isCurrent:
                    int held = Math.Min(score, goal.DesiredScore);
                    Strip.AddText(count > 1
                        ? string.Format(CultureInfo.InvariantCulture, "{0} / {1}", held, goal.DesiredScore)
                        : string.Format(CultureInfo.InvariantCulture, KeyContainer.ScoreTemplate, held, goal.DesiredScore), color);
                    break;
                case ScoreVictoryCondition goal:
                    Strip.AddText(goal.DesiredScore.ToString(CultureInfo.InvariantCulture), color);
                    break;
                case RankVictoryCondition goal:
                    Strip.AddPicture(goal.DesiredRank, faint: !isCurrent);
                    break;
            }
            if (done) Strip.AddTick(ScreenColors.Leaf);
        }
        Strip.Layout();
    }
}
