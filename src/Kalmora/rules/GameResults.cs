using Kalmora.CellSystem;
using Kalmora.LevelSystem;
using Kalmora.Platform;

namespace Kalmora.RuleSystem;

/// <summary>
/// Follows each game from its start to its end for the result cards and the records: the seconds of
/// play (game time, so pauses and cards do not count), the stars of every part won, the highest cell
/// built; at the end it writes the records (a win's figures, the totals) and keeps the result. The
/// score, moves and merges come from the score keeper. The game manager tells it when a game begins,
/// a part is won and a game ends.
/// </summary>
public sealed class GameResults : Component
{
    private readonly CellManager.MergeAction mergeHandler;

    [Authored, Required] private LevelRecords records = null!;
    [Authored, Required] private ScoreKeeper scoreKeeper = null!;
    [Authored, Required] private CellManager cellManager = null!;
    [Authored, Required] private LevelGenerator levelGenerator = null!;
    [Authored] private StarRules stars = StarRules.WinOnly;

    private CellManager? subscribed;
    private bool playing;

    // The game is a try of the editor's level: it is followed for its cards, but nothing is kept.
    private bool trial;
    private int level;
    private int day;
    private int packLevel = -1;
    private float seconds;
    private int fewestStars;
    private int partStartMoves;
    private int highestCell;

    public GameResults() => mergeHandler = MergeHandler;

    public LevelRecords Records { get => records; set => records = value; }
    public ScoreKeeper ScoreKeeper { get => scoreKeeper; set => scoreKeeper = value; }
    public CellManager CellManager { get => cellManager; set => cellManager = value; }
    public LevelGenerator LevelGenerator { get => levelGenerator; set => levelGenerator = value; }

    /// <summary>The rule of the stars a win earns.</summary>
    public StarRules Stars { get => stars; set => stars = value ?? StarRules.WinOnly; }

    /// <summary>A game is under way.</summary>
    public bool Playing => playing;

    /// <summary>Seconds of play of the game under way, or of the last one.</summary>
    public float Seconds => seconds;

    /// <summary>The result of the game that ended last.</summary>
    public GameResult LastResult { get; private set; }

    /// <summary>
    /// A game of a level index, of the day's level (its day as 20261225, else 0) or of a level of
    /// the player's own pack (its place in the pack's list, else -1) begins: it counts as played at once.
    /// </summary>
    public void BeginGame(int levelIndex, int dailyDay = 0, int packLevelIndex = -1)
    {
        Begin(levelIndex, dailyDay, packLevelIndex, isTrial: false);
        records.AddGame();
    }

    /// <summary>A try of the editor's level begins: it counts as no game, and its end writes no record.</summary>
    public void BeginTrial() => Begin(0, 0, -1, isTrial: true);

    private void Begin(int levelIndex, int dailyDay, int packLevelIndex, bool isTrial)
    {
        playing = true;
        trial = isTrial;
        level = levelIndex;
        day = dailyDay;
        packLevel = packLevelIndex;
        seconds = 0f;
        fewestStars = LevelRecords.MaxStars;
        partStartMoves = 0;
        highestCell = 0;
    }

    /// <summary>The part being played is won: its stars count towards the level's (before the next part is made current).</summary>
    public void PartWon()
    {
        if (!playing) return;
        int moves = Moves;
        var part = levelGenerator.CurrentLevelSetting;
        int earned = stars.StarsFor(part?.VictoryCondition, scoreKeeper.PartScore, moves - partStartMoves);
        fewestStars = Math.Min(fewestStars, earned);
        partStartMoves = moves;
    }

    /// <summary>The last part is won: the win goes into the level's record and the totals, saved at once.</summary>
    public void Won()
    {
        if (!playing) return;
        playing = false;
        if (trial)
        {
            LastResult = Result(true, LossReason.None, fewestStars, NewBests.None, default);
            return;
        }
        AddTotals();
        var better = packLevel >= 0
            ? records.AddPackWin(packLevel, scoreKeeper.LevelScore, Moves, seconds, fewestStars)
            : day > 0
                ? records.AddDailyWin(day, scoreKeeper.LevelScore, Moves, seconds, fewestStars)
                : records.AddWin(level, scoreKeeper.LevelScore, Moves, seconds, fewestStars);
        LastResult = Result(true, LossReason.None, fewestStars, better, Record);
    }

    /// <summary>The game is lost: the loss and the game's figures go into the totals, saved at once.</summary>
    public void Lost(LossReason reason)
    {
        if (!playing) return;
        playing = false;
        if (trial)
        {
            LastResult = Result(false, reason, 0, NewBests.None, default);
            return;
        }
        AddTotals();
        records.AddLoss();
        records.Save();
        LastResult = Result(false, reason, 0, NewBests.None, Record);
    }

    /// <summary>The game is left for the menu before its end: only its figures go into the totals.</summary>
    public void Left()
    {
        if (!playing) return;
        playing = false;
        if (trial) return;
        AddTotals();
        records.Save();
    }

    /// <summary>A second chance taken: the video was watched to its end.</summary>
    public void SecondChanceTaken()
    {
        if (playing && !trial) records.AddSecondChance();
    }

    protected internal override void OnCreated()
    {
        subscribed = cellManager;
        subscribed.OnPostDragMerge += mergeHandler;
    }

    protected internal override void OnDestroyed()
    {
        if (subscribed != null) subscribed.OnPostDragMerge -= mergeHandler;
        subscribed = null;
    }

    protected internal override void OnFrame()
    {
        if (playing) seconds += Clock.DeltaTime;
    }

    private int Moves => scoreKeeper.Moves;

    private LevelRecord Record => packLevel >= 0 ? records.GetPack(packLevel) : day > 0 ? records.GetDaily(day) : records.Get(level);

    private void MergeHandler(Cell result)
    {
        if (playing && result.Rank >= 0) highestCell = Math.Max(highestCell, RankConverter.RankToValue(result.Rank));
    }

    private void AddTotals()
    {
        records.AddMerges(scoreKeeper.Merges, highestCell);
        records.AddPlayTime(seconds);
    }

    private GameResult Result(bool won, LossReason reason, int earned, NewBests better, LevelRecord record)
    {
        var container = levelGenerator.CurrentLevelSettingContainer;
        return new GameResult(
            level, won, reason,
            scoreKeeper.LevelScore, Moves, seconds, earned, better, record,
            levelGenerator.CurrentLevelSettingIndex, container?.LevelSettings.Count ?? 0,
            scoreKeeper.PartScore, levelGenerator.CurrentLevelSetting);
    }
}
