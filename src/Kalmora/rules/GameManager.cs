using Kalmora.CellSystem;
using Kalmora.EffectSystem;
using Kalmora.LevelSystem;
using Kalmora.LevelSystem.VictoryConditionSystem;
using Kalmora.PanelSystem;
using Kalmora.Platform;

namespace Kalmora.RuleSystem;

/// <summary>
/// Runs one game from the menu to its result. It owns the game state, drives the level generator,
/// the goals and the screens, turns the board's reports (moves spent, line at the finish) into the
/// second-chance screen once per game, pays for the second chance with a rewarded video, advances
/// and saves the level on the last part's win and sends the level analytics. It also sets the time
/// scale: 0 while a menu-like screen holds the game, 1 while the player plays.
/// </summary>
public sealed class GameManager : Component, IGameFlow
{
    // Reused every frame to receive the types of the open screens.
    private readonly List<PanelType> panelTypes = new();
    private readonly Func<bool> completionConditionsHandler;
    private readonly Action finishedHandler;
    private readonly Action movesAreOverHandler;
    private readonly Action victoryHandler;
    private readonly Action<Panel> menuShowHandler;
    private readonly Action<bool> adHandler;

    [Authored] private int extraMoves = 5;
    [Authored] private float resultDelay = 2f;
    [Authored, Required] private MetricsManager metricsManager = null!;
    [Authored, Required] private AttributionStatisticManager attributionStatisticManager = null!;
    [Authored, Required] private AdsController adsController = null!;
    [Authored, Required] private CellManager cellManager = null!;
    [Authored, Required] private CellGenerator cellGenerator = null!;
    [Authored, Required] private DragCounter dragCounter = null!;
    [Authored, Required] private ScoreKeeper scoreKeeper = null!;
    [Authored, Required] private EffectManager effectManager = null!;
    [Authored, Required] private LevelGenerator levelGenerator = null!;
    [Authored, Required] private LevelManager levelManager = null!;
    [Authored, Required] private PanelManager panelManager = null!;
    [Authored, Required] private VictoryConditionManager victoryConditionManager = null!;
    [Authored, Required] private MenuPanel menuPanel = null!;
    [Authored, Required] private GameResults results = null!;

    private bool secondChance = true;
    private float delayTimer;
    private bool needUpdateLevel;
    private GameState _currentState = GameState.Pause;

    // Why the game is being lost: the last of the board's reports that offered the second chance or ended the game.
    private LossReason lossReason;

    private bool subscribed;

    // The pause was taken while the level got ready: resuming goes back to getting ready, so the
    // goal card still comes before play.
    private bool resumeToStart;
    private DateOnly day = LevelSystem.DailyLevel.DefaultDay;
    private BaseLevelSetting? dailyLevel;

    public GameManager()
    {
        completionConditionsHandler = CheckCompletionConditions;
        finishedHandler = LineFinishedHandler;
        movesAreOverHandler = MovesAreOverHandler;
        victoryHandler = VictoryHandler;
        menuShowHandler = MenuShowHandler;
        adHandler = CheckAd;
    }

    /// <summary>Raised when the state changes to a different value.</summary>
    public event Action<GameState>? OnChangedState;

    public GameState CurrentState
    {
        get => _currentState;
        private set
        {
            if (_currentState == value) return;
            _currentState = value;
            Scene?.Log.Info(StateLine(value));
            OnChangedState?.Invoke(value);
        }
    }

    public bool IsOver => _currentState is GameState.Victory or GameState.Defeat;

    /// <summary>Moves a watched video adds.</summary>
    public int ExtraMoves { get => extraMoves; set => extraMoves = value; }

    /// <summary>Seconds of game time between the end of a game and its result.</summary>
    public float ResultDelay { get => resultDelay; set => resultDelay = value; }

    /// <summary>The second chance of this game has not been used yet.</summary>
    public bool SecondChance => secondChance;

    /// <summary>The part being played limits its moves, so the second chance's extra moves mean something; it rolls the line back on every part.</summary>
    public bool SecondChanceAddsMoves => dragCounter.IsValidated;

    /// <summary>The level is rebuilt the next time the menu has shown.</summary>
    public bool NeedUpdateLevel => needUpdateLevel;

    public MetricsManager MetricsManager { get => metricsManager; set => metricsManager = value; }
    public AttributionStatisticManager AttributionStatisticManager { get => attributionStatisticManager; set => attributionStatisticManager = value; }
    public AdsController AdsController { get => adsController; set => adsController = value; }
    public CellManager CellManager { get => cellManager; set => cellManager = value; }
    public CellGenerator CellGenerator { get => cellGenerator; set => cellGenerator = value; }
    public DragCounter DragCounter { get => dragCounter; set => dragCounter = value; }

    /// <summary>Starts its counts afresh with every game.</summary>
    public ScoreKeeper ScoreKeeper { get => scoreKeeper; set => scoreKeeper = value; }
    public EffectManager EffectManager { get => effectManager; set => effectManager = value; }
    public LevelGenerator LevelGenerator { get => levelGenerator; set => levelGenerator = value; }
    public LevelManager LevelManager { get => levelManager; set => levelManager = value; }
    public PanelManager PanelManager { get => panelManager; set => panelManager = value; }
    public VictoryConditionManager VictoryConditionManager { get => victoryConditionManager; set => victoryConditionManager = value; }
    public MenuPanel MenuPanel { get => menuPanel; set => menuPanel = value; }

    /// <summary>Follows each game for the result cards and writes the records.</summary>
    public GameResults Results { get => results; set => results = value; }

    public GameResult LastResult => results.LastResult;

    /// <summary>Why the game under way is being lost, or was lost; None while nothing has gone wrong.</summary>
    public LossReason LossReason => lossReason;

    // ---- the screens' calls -------------------------------------------------------------------

    /// <summary>
    /// Content read again while the game runs (F5): takes it into the level list and the stars when
    /// it waits, true when it did. Asked for only where no level is in play: when a level starts and
    /// when the menu shows (and by the reload itself on the menu and the map).
    /// </summary>
    public Func<bool>? TakeReloadedContent { get; set; }

    /// <summary>Puts content read again in place, between games: the level shown is built anew from it. True when there was some.</summary>
    public bool ApplyReloadedContent()
    {
        if (TakeReloadedContent?.Invoke() != true) return false;
        dailyLevel = null;
        // A level of the pack that the new pack no longer has gives way to the level reached.
        int pack = levelManager.PlayedPackLevel < Pack.Count ? levelManager.PlayedPackLevel : -1;
        int level = pack < 0 && levelManager.PlaysPack ? levelManager.CurrentLevel : levelManager.PlayedLevel;
        Build(level, rebuild: true, daily: levelManager.PlaysDaily, packLevel: pack);
        return true;
    }

    /// <summary>The level screen's play: a fresh board on the first part; play begins once the target screen has gone.</summary>
    public void StartGame()
    {
        ApplyReloadedContent();
        secondChance = true;
        resumeToStart = false;
        lossReason = LossReason.None;
        scoreKeeper.BeginGame();
        effectManager.ClearAll();
        cellManager.ResetCells();
        var generator = levelGenerator;
        generator.ResetParts();
        // The goal follows the part played: after a game lost in a later part the menu was still
        // processing that part's goal.
        victoryConditionManager.BeginProcessing(generator.CurrentLevelSetting?.VictoryCondition);
        CurrentState = GameState.Start;
        panelManager.TryShow(PanelType.Game, PanelTransitionType.Parallel);
        int level = levelManager.PlayedLevel;
        if (levelManager.PlaysEdited)
        {
            // A try of the editor's level is no game of the player's: no record, no totals, no analytics.
            results.BeginTrial();
            return;
        }
        results.BeginGame(level, levelManager.PlaysDaily ? DailyDay : 0, levelManager.PlayedPackPlace);
        metricsManager.SendMessageStartLevel(level);
        attributionStatisticManager.LevelProgress(level);
    }

    public void PauseGame()
    {
        if (_currentState != GameState.Pause) resumeToStart = _currentState == GameState.Start;
        Clock.TimeScale = 0f;
        panelManager.TryShow(PanelType.Pause, PanelTransitionType.Override);
        CurrentState = GameState.Pause;
    }

    /// <summary>Back to play; after a pause taken while the level got ready, back to getting ready (the goal card, then play).</summary>
    public void ContinueGame()
    {
        if (resumeToStart)
        {
            resumeToStart = false;
            panelManager.TryShow(PanelType.Game, PanelTransitionType.Parallel);
            CurrentState = GameState.Start;
            return;
        }
        Clock.TimeScale = 1f;
        panelManager.TryShow(PanelType.Game, PanelTransitionType.Parallel);
        CurrentState = GameState.GameProcess;
    }

    /// <summary>Back to the menu without a win: the pause screen's menu button, or the end of the defeat delay.</summary>
    public void SetMenu()
    {
        resumeToStart = false;
        results.Left();
        Clock.TimeScale = 0f;
        panelManager.TryShow(PanelType.Menu, PanelTransitionType.Reverse);
        ClearCompletion();
        if (!levelManager.PlaysEdited) metricsManager.SendMessageEndLevel(levelManager.PlayedLevel, MetricsManager.DefeatResult, Progress);
        CurrentState = GameState.Pause;
    }

    /// <summary>
    /// The game closes (the window is closed): a game under way counts as left for the menu, so its
    /// merges, highest cell and time go into the totals and are saved. Nothing else changes.
    /// </summary>
    public void Closing() => results.Left();

    /// <summary>The loss card's retry: the same level again from its first part, with its goal card.</summary>
    public void RetryGame()
    {
        ClearCompletion();
        Build(levelManager.PlayedLevel, rebuild: false);
        StartGame();
    }

    /// <summary>
    /// The victory card's next level: the board is emptied, and the level after the one just won
    /// (the level reached, or the next passed one after a replay) is built and started at once.
    /// </summary>
    public void PlayNextGame()
    {
        NextGame();
        // After a level of the player's own pack, its next one; after the pack's last or the day's level, the level reached.
        int pack = levelManager.PlayedPackLevel;
        if (pack >= 0 && pack + 1 < Pack.Count)
        {
            Build(levelManager.CurrentLevel, rebuild: true, packLevel: pack + 1);
            StartGame();
            return;
        }
        int next = levelManager.PlaysOutsideList ? levelManager.CurrentLevel : Math.Min(levelManager.PlayedLevel + 1, levelManager.CurrentLevel);
        Build(next, rebuild: true);
        StartGame();
    }

    /// <summary>The loss card's menu: the level's goals are unmarked for the next game; the card leads to the menu.</summary>
    public void LeaveResult() => ClearCompletion();

    /// <summary>The second-chance screen's exit: the game is lost, the board stays in sight for the result delay.</summary>
    public void DefeatGame()
    {
        Clock.TimeScale = 1f;
        SetDefeat();
        panelManager.TryShow(PanelType.Game, PanelTransitionType.Parallel);
    }

    /// <summary>A rewarded video can be shown now.</summary>
    public bool CanReplay() => adsController.IsAdReady(AdsProvider.AdType.unskipablevideo);

    public void TryReplay() => adsController.ShowAd(AdsProvider.AdType.unskipablevideo, adHandler, null);

    /// <summary>The victory screen's continue: the board is emptied and the next level is built when the menu has shown.</summary>
    public void NextGame()
    {
        cellManager.ClearAll();
        needUpdateLevel = true;
    }

    // ---- hooks --------------------------------------------------------------------------------

    protected internal override void OnStarted()
    {
        Clock.TimeScale = 0f;
        CurrentState = GameState.Pause;
        Subscribe();
        var generator = levelGenerator;
        levelManager.PlayedLevel = levelManager.CurrentLevel;
        generator.Create(levelManager.PlayedLevel);
        if (generator.CurrentLevelSettingContainer is { } level)
        {
            victoryConditionManager.ShowTotalVisual(level.LevelSettings);
            victoryConditionManager.BeginProcessing(generator.CurrentLevelSetting?.VictoryCondition);
        }
    }

    protected internal override void OnFrame()
    {
        switch (_currentState)
        {
            case GameState.Start:
                panelManager.GetOpenedPanelTypeNonAlloc(panelTypes);
                if (panelTypes.Count == 1 && panelTypes[0] == PanelType.Game && levelGenerator.IsComplete)
                {
                    panelManager.TryShow(PanelType.Target, PanelTransitionType.Override);
                    CurrentState = GameState.GameProcess;
                }
                break;
            case GameState.Victory:
                delayTimer -= Clock.DeltaTime;
                if (delayTimer <= 0f)
                {
                    Clock.TimeScale = 0f;
                    panelManager.TryShow(PanelType.Win, PanelTransitionType.Override);
                    if (!levelManager.PlaysEdited)
                    {
                        // The number of the level won (its index plus one), as when the won level was the level reached.
                        metricsManager.SendMessageEndLevel(levelManager.PlayedLevel + 1, MetricsManager.VictoryResult, Progress);
                        attributionStatisticManager.LevelComplete();
                    }
                    CurrentState = GameState.Pause;
                }
                break;
            case GameState.Defeat:
                delayTimer -= Clock.DeltaTime;
                if (delayTimer <= 0f) ShowDefeat();
                break;
        }
    }

    protected internal override void OnDestroyed() => Unsubscribe();

    // ---- the board's reports ------------------------------------------------------------------

    /// <summary>
    /// The move limit is spent and the board has settled. A win on the last move stays a win: a
    /// goal cell built with it has started its finishing sequence, in which spent moves decide nothing.
    /// </summary>
    public void MovesAreOverHandler()
    {
        if (IsDecided || IsFinishing) return;
        lossReason = LossReason.NoMovesLeft;
        if (secondChance) SetPreDefeat();
        else SetDefeat();
    }

    /// <summary>
    /// Whether the line may finish: with the second chance left the second-chance screen opens
    /// instead and the line is held. Once the game is decided the line may stop at the finish; a
    /// won game is not lost by it.
    /// </summary>
    public bool CheckCompletionConditions()
    {
        if (IsDecided) return true;
        lossReason = LossReason.LineAtEnd;
        if (!secondChance) return true;
        SetPreDefeat();
        return false;
    }

    /// <summary>The game is lost: the line stops and the menu follows after the result delay.</summary>
    public void SetDefeat()
    {
        // Once decided, further reports of the board (the line standing at the finish is reported
        // again and again) neither restart the delay nor overturn a win.
        if (IsDecided) return;
        if (lossReason == LossReason.None) lossReason = LossReason.LineAtEnd;
        CurrentState = GameState.Defeat;
        results.Lost(lossReason);
        delayTimer = resultDelay;
        cellManager.StopForwardMoving();
    }

    /// <summary>
    /// A part's goal is met: the next part slides in, or the level is won and, when it was the level
    /// reached, the next one is stored at once (a level played again from the map moves nothing).
    /// </summary>
    public void VictoryHandler()
    {
        var generator = levelGenerator;
        if (generator.CurrentLevelSetting is { } part) victoryConditionManager.CompleteTotalVisual(part, true);
        results.PartWon();
        if (generator.NextLevelPart())
        {
            victoryConditionManager.BeginProcessing(generator.CurrentLevelSetting?.VictoryCondition);
            return;
        }
        CurrentState = GameState.Victory;
        results.Won();
        if (!levelManager.PlaysOutsideList && levelManager.PlayedLevel >= levelManager.CurrentLevel) levelManager.Next();
        delayTimer = resultDelay;
    }

    /// <summary>
    /// The menu has finished showing: the goals are drawn again, and after a win, or after a level
    /// picked on the map, the level reached is built, which the menu's play plays.
    /// </summary>
    public void MenuShowHandler(Panel panel)
    {
        ApplyReloadedContent();
        var levels = levelManager;
        Build(levels.CurrentLevel, rebuild: needUpdateLevel || levels.PlaysOutsideList || levels.PlayedLevel != levels.CurrentLevel);
    }

    /// <summary>
    /// The level map's pick: builds a level passed before (or the level reached) for the level
    /// screen's play. Only between games, and only a level up to the level reached; false otherwise.
    /// </summary>
    public bool PickLevel(int level)
    {
        if (_currentState != GameState.Pause || level < 0 || level > levelManager.CurrentLevel) return false;
        Scene?.Log.Info($"level map: level {level + 1L} picked");
        Build(level, rebuild: needUpdateLevel || levelManager.PlaysOutsideList || level != levelManager.PlayedLevel);
        return true;
    }

    /// <summary>The player's own levels, read from the data folder at start and on a reload; empty without any.</summary>
    public LevelPack Pack { get; set; } = LevelPack.Empty;

    /// <summary>
    /// The level map's pick of one of the player's own levels (0 is the pack's first): builds it for
    /// the level screen's play. Only between games and for a level the pack has; false otherwise.
    /// Won or lost, it moves the level reached not at all.
    /// </summary>
    public bool PickPackLevel(int level)
    {
        if (_currentState != GameState.Pause || level < 0 || level >= Pack.Count) return false;
        Scene?.Log.Info($"level map: your level {Pack.PlaceOf(level) + 1L} picked");
        Build(levelManager.CurrentLevel, rebuild: true, packLevel: level);
        return true;
    }

    /// <summary>The day the daily level is made for, handed in by the host: the game never reads a clock for it.</summary>
    public DateOnly Day
    {
        get => day;
        set
        {
            day = value;
            dailyLevel = null;
        }
    }

    public int DailyDay => LevelSystem.DailyLevel.DayNumber(day);

    /// <summary>The day's level, made on first need from the level list.</summary>
    public BaseLevelSetting DailyLevel => dailyLevel ??= LevelSystem.DailyLevel.Make(day, levelGenerator.LevelDatabase);

    /// <summary>
    /// The level map's daily entry: builds the day's level for play. Only between games; false
    /// otherwise. The level reached does not move, whatever the game's end.
    /// </summary>
    public bool PickDaily()
    {
        if (_currentState != GameState.Pause) return false;
        Scene?.Log.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"level map: the daily level of {day:yyyy-MM-dd} picked"));
        Build(levelManager.PlayedLevel, rebuild: true, daily: true);
        return true;
    }

    /// <summary>
    /// The editor's play: builds a level that is in no list and starts it at once, from its goal card.
    /// Only between games; false otherwise. Won or lost, it moves nothing and keeps no record.
    /// </summary>
    public bool PlayEdited(BaseLevelSetting level)
    {
        ArgumentNullException.ThrowIfNull(level);
        if (_currentState != GameState.Pause) return false;
        Scene?.Log.Info("editor: the level being edited is played");
        Build(levelManager.PlayedLevel, rebuild: true, edited: level);
        StartGame();
        return true;
    }

    // ---- the second chance --------------------------------------------------------------------

    private void SetPreDefeat()
    {
        resumeToStart = false;
        secondChance = false;
        Clock.TimeScale = 0f;
        panelManager.TryShow(PanelType.PreFail, PanelTransitionType.Override);
        CurrentState = GameState.Pause;
    }

    /// <summary>A report of the rewarded video: true when the reward was earned, false when it closed without one.</summary>
    private void CheckAd(bool completed)
    {
        CheckRewardComplete(completed);
        if (completed) InvokeReplay();
        else ContinueGame();
    }

    private void CheckRewardComplete(bool completed)
    {
        attributionStatisticManager.AdsAllWatched();
        attributionStatisticManager.AdsSuccessReward();
        if (completed) attributionStatisticManager.AdsSuccessComplete();
    }

    private void InvokeReplay()
    {
        results.SecondChanceTaken();
        dragCounter.AddExtraMoves(extraMoves);
        cellManager.PushBack();
        panelManager.TryShow(PanelType.Game, PanelTransitionType.Parallel);
        Clock.TimeScale = 1f;
    }

    // ---- helpers ------------------------------------------------------------------------------

    /// <summary>The goals of the level built are drawn again; with rebuild, the board is emptied and this level built first.</summary>
    private void Build(int level, bool rebuild, bool daily = false, BaseLevelSetting? edited = null, int packLevel = -1)
    {
        var generator = levelGenerator;
        if (generator.CurrentLevelSettingContainer is { } shown)
            victoryConditionManager.HideTotalVisual(shown.LevelSettings);
        if (rebuild)
        {
            // After a win the board was emptied already; after a lost game it still holds its line.
            if (!needUpdateLevel) cellManager.ClearAll();
            generator.Remove();
            levelManager.PlayedLevel = level;
            levelManager.PlaysDaily = daily;
            levelManager.PlaysEdited = edited != null;
            levelManager.PlayedPackLevel = edited != null ? -1 : packLevel;
            levelManager.PlayedPackPlace = levelManager.PlaysPack ? Pack.PlaceOf(packLevel) : -1;
            if (edited != null) generator.Create(edited);
            else if (packLevel >= 0) generator.Create(Pack.Levels!.Levels[packLevel]);
            else if (daily) generator.Create(DailyLevel);
            else generator.Create(level);
            needUpdateLevel = false;
        }
        if (generator.CurrentLevelSettingContainer is { } built)
        {
            victoryConditionManager.ShowTotalVisual(built.LevelSettings);
            victoryConditionManager.BeginProcessing(generator.CurrentLevelSetting?.VictoryCondition);
        }
    }

    /// <summary>The end of the defeat delay: the loss card over the board, which stays in sight beneath it.</summary>
    private void ShowDefeat()
    {
        resumeToStart = false;
        Clock.TimeScale = 0f;
        panelManager.TryShow(PanelType.Fail, PanelTransitionType.Override);
        if (!levelManager.PlaysEdited) metricsManager.SendMessageEndLevel(levelManager.PlayedLevel, MetricsManager.DefeatResult, Progress);
        CurrentState = GameState.Pause;
    }

    /// <summary>Clears the completion marks of every part of the level (the rank goal also takes its finish cells off).</summary>
    private void ClearCompletion()
    {
        if (levelGenerator.CurrentLevelSettingContainer is not { } level) return;
        var parts = level.LevelSettings;
        for (int i = 0; i < parts.Count; i++) victoryConditionManager.CompleteTotalVisual(parts[i], false);
    }

    /// <summary>The board's report that the line reached the finish (the second chance spent): the game is lost there.</summary>
    public void LineFinishedHandler()
    {
        if (!IsDecided) lossReason = LossReason.LineAtEnd;
        SetDefeat();
    }

    private bool IsDecided => _currentState is GameState.Victory or GameState.Defeat;

    // A goal cell has been built and its sequence runs: the part is won once it ends.
    private bool IsFinishing => victoryConditionManager.IsFinishing;

    private int Progress => cellGenerator.MaxAvailableRank;

    private void Subscribe()
    {
        if (subscribed) return;
        subscribed = true;
        victoryConditionManager.OnVictory += victoryHandler;
        cellManager.CompletionConditions += completionConditionsHandler;
        cellManager.OnFinished += finishedHandler;
        cellManager.MovesAreOver += movesAreOverHandler;
        menuPanel.OnEndShow += menuShowHandler;
    }

    private void Unsubscribe()
    {
        if (!subscribed) return;
        subscribed = false;
        victoryConditionManager.OnVictory -= victoryHandler;
        cellManager.CompletionConditions -= completionConditionsHandler;
        cellManager.OnFinished -= finishedHandler;
        cellManager.MovesAreOver -= movesAreOverHandler;
        menuPanel.OnEndShow -= menuShowHandler;
    }

    private static string StateLine(GameState state) => state switch
    {
        GameState.Pause => "game state: Pause",
        GameState.Start => "game state: Start",
        GameState.GameProcess => "game state: GameProcess",
        GameState.Victory => "game state: Victory",
        GameState.Defeat => "game state: Defeat",
        _ => "game state: unknown",
    };
}
