using Kalmora.CellSystem;
using Kalmora.RuleSystem;

namespace Kalmora.Autoplay;

/// <summary>
/// Keeps the record of every game played, whoever plays it: from the game's start to its victory,
/// its defeat, or the menu (the pause card's menu button), with the moves, merges and score the
/// score keeper counted, the game time, and what became of the second chance.
/// </summary>
public sealed class GameRecorder
{
    private readonly GameScene game;
    private readonly Platform.Scene scene;
    private readonly List<AutoplayRecord> records = new();

    private bool playing;
    private int level;
    private float startTime;
    private SecondChanceUse secondChance;

    public GameRecorder(GameScene game, Platform.Scene scene)
    {
        this.game = game ?? throw new ArgumentNullException(nameof(game));
        this.scene = scene ?? throw new ArgumentNullException(nameof(scene));
        game.GameManager.OnChangedState += StateHandler;
        game.PreFailPanel.OnBeginShow += _ => secondChance = SecondChanceUse.Offered;
        var ads = game.Services.AdService;
        ads.RewardedAdDisplayed += _ => Answer(SecondChanceUse.Closed);
        ads.RewardedAdReceivedReward += (_, _) => { if (secondChance == SecondChanceUse.Closed) secondChance = SecondChanceUse.Watched; };
        // The pause card's menu button leads to the menu without a defeat.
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
                level = game.LevelManager.PlayedLevel;
                secondChance = SecondChanceUse.None;
                startTime = scene.Clock.Time;
                OnGameStarted?.Invoke();
                break;
            case GameState.Victory:
                End(true);
                break;
            case GameState.Defeat:
                // Lost from the second-chance card: its exit button, or its countdown run out.
                if (game.PreFailPanel.Counter > 0f) Answer(SecondChanceUse.Declined);
                End(false);
                break;
        }
    }

    private void End(bool won)
    {
        if (!playing) return;
        playing = false;
        var counts = game.ScoreKeeper;
        var record = new AutoplayRecord(level, won, counts.Moves, counts.Merges, counts.LevelScore, scene.Clock.Time - startTime, secondChance);
        records.Add(record);
        OnGameEnded?.Invoke(record);
    }
}
