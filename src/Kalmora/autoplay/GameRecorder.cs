using Kalmora.CellSystem;
using Kalmora.RuleSystem;

namespace Kalmora.Autoplay;

/// <summary>
/// Keeps the record of every game played, whoever plays it: from the game's start to its victory,
/// its defeat, or the menu (the second chance's countdown running out, or the pause card's menu
/// button), with the moves, merges, score and game time, and what became of the second chance.
/// </summary>
public sealed class GameRecorder
{
    private readonly GameScene game;
    private readonly Platform.Scene scene;
    private readonly List<AutoplayRecord> records = new();

    private bool playing;
    private int level;
    private int moves;
    private int merges;
    private int score;
    private float startTime;
    private SecondChanceUse secondChance;

    public GameRecorder(GameScene game, Platform.Scene scene)
    {
        this.game = game ?? throw new ArgumentNullException(nameof(game));
        this.scene = scene ?? throw new ArgumentNullException(nameof(scene));
        game.GameManager.OnChangedState += StateHandler;
        game.CellManager.OnDragMerge += (_, _) => moves++;
        game.CellManager.OnAdditionalScore += points =>
        {
            merges++;
            score += points;
        };
        game.PreFailPanel.OnBeginShow += _ => secondChance = SecondChanceUse.Offered;
        var ads = game.Services.AdService;
        ads.RewardedAdDisplayed += _ => Answer(SecondChanceUse.Closed);
        ads.RewardedAdReceivedReward += (_, _) => { if (secondChance == SecondChanceUse.Closed) secondChance = SecondChanceUse.Watched; };
        // The second chance's countdown running out (or the pause card's menu button) leads to the menu without a defeat.
        game.MenuPanel.OnBeginShow += _ => End(false);
    }

    /// <summary>Every game finished so far, in the order played.</summary>
    public IReadOnlyList<AutoplayRecord> Records => records;

    /// <summary>Raised when a game has started (the board is fresh).</summary>
    public event Action? OnGameStarted;

    /// <summary>Raised when a game has ended, with its record.</summary>
    public event Action<AutoplayRecord>? OnGameEnded;

    private void Answer(SecondChanceUse use)
    {
        if (playing && secondChance == SecondChanceUse.Offered) secondChance = use;
    }

    private void StateHandler(GameState state)
    {
        switch (state)
        {
            case GameState.Start:
                playing = true;
                level = game.LevelManager.CurrentLevel;
                moves = merges = score = 0;
                secondChance = SecondChanceUse.None;
                startTime = scene.Clock.Time;
                OnGameStarted?.Invoke();
                break;
            case GameState.Victory:
                End(true);
                break;
            case GameState.Defeat:
                // Lost from the second-chance card: its exit button.
                Answer(SecondChanceUse.Declined);
                End(false);
                break;
        }
    }

    private void End(bool won)
    {
        if (!playing) return;
        playing = false;
        var record = new AutoplayRecord(level, won, moves, merges, score, scene.Clock.Time - startTime, secondChance);
        records.Add(record);
        OnGameEnded?.Invoke(record);
    }
}
