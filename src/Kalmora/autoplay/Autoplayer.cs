using System.Numerics;
using Kalmora.CellSystem;
using Kalmora.PanelSystem;
using Kalmora.Platform;
using Kalmora.RuleSystem;

namespace Kalmora.Autoplay;

/// <summary>
/// Plays the whole game by itself through the real pointer: clicks through the screens (start,
/// play, continue, resume), plays the board with the board driver while the game runs, watches
/// the advertisement of the second chance to its end when one is ready, and keeps a record of
/// every game it played. Reads the scene only through public state and acts only by pointer
/// states, one per frame, so the game cannot tell it from a player.
/// </summary>
public sealed class Autoplayer
{
    /// <summary>Frames to wait after a click before the next one, so that the screen it asked for can begin to open.</summary>
    public const int ClickPause = 20;

    private readonly GameScene game;
    private readonly Scene scene;
    private readonly BoardDriver board;
    private readonly List<AutoplayRecord> records = new();
    private Vector2 clickPoint;
    private bool clickDown;
    private int wait;

    // The game under way.
    private bool playing;
    private int level;
    private int moves;
    private int merges;
    private int score;
    private float startTime;
    private bool secondChance;

    public Autoplayer(GameScene game, Scene scene)
    {
        this.game = game ?? throw new ArgumentNullException(nameof(game));
        this.scene = scene ?? throw new ArgumentNullException(nameof(scene));
        board = new BoardDriver(game.CellManager, scene.Camera);
        game.GameManager.OnChangedState += StateHandler;
        game.CellManager.OnDragMerge += (_, _) => moves++;
        game.CellManager.OnAdditionalScore += points =>
        {
            merges++;
            score += points;
        };
        game.PreFailPanel.OnBeginShow += _ => secondChance = true;
        // The second chance's countdown running out leads to the menu without a defeat.
        game.MenuPanel.OnBeginShow += _ => End(false);
    }

    /// <summary>Every game finished so far, in the order played.</summary>
    public IReadOnlyList<AutoplayRecord> Records => records;

    /// <summary>Raised when a game has ended, with its record.</summary>
    public event Action<AutoplayRecord>? OnGameEnded;

    /// <summary>The pointer for this frame.</summary>
    public PointerState Next()
    {
        if (clickDown)
        {
            clickDown = false;
            wait = ClickPause;
            return new PointerState(clickPoint, false, false, true);
        }

        bool onBoard = game.GameManager.CurrentState == GameState.GameProcess && TopPanel() == PanelType.Game && scene.Clock.TimeScale > 0f;
        if (onBoard || board.Busy) return board.Next(onBoard);
        if (wait > 0)
        {
            wait--;
            return PointerState.Up(clickPoint);
        }
        // The advertisement plays to its end; it closes itself or offers its close button then.
        if (game.Services.AdService.IsShowing) return PointerState.Up(clickPoint);

        var button = ButtonToPress();
        if (button == null || !button.CanInteract) return PointerState.Up(clickPoint);
        var node = button.Node;
        var screen = scene.Camera.WorldToScreenPoint(node.TransformPoint(new Vector3(node.Rect.Center, 0f)));
        clickPoint = new Vector2(screen.X, screen.Y);
        clickDown = true;
        return new PointerState(clickPoint, true, true, false);
    }

    /// <summary>The button a player would press on the screen in front, once it has finished opening.</summary>
    private Button? ButtonToPress()
    {
        var opened = game.PanelManager.OpenedPanels;
        if (opened.Count == 0) return null;
        var top = opened[^1];
        if (top.State != PanelState.Shown) return null;
        return top.PanelType switch
        {
            PanelType.Menu => game.MenuPanel.StartButton,
            PanelType.Level => game.LevelPanel.PlayButton,
            PanelType.Pause => game.PausePanel.PlayButton,
            // The second chance is taken when an advertisement is ready; otherwise the countdown runs out.
            PanelType.PreFail => game.PreFailPanel.RetryButton,
            PanelType.Win => game.VictoryPanel.ContinueButton,
            _ => null,
        };
    }

    private PanelType TopPanel()
    {
        var opened = game.PanelManager.OpenedPanels;
        return opened.Count == 0 ? PanelType.None : opened[^1].PanelType;
    }

    private void StateHandler(GameState state)
    {
        switch (state)
        {
            case GameState.Start:
                playing = true;
                level = game.LevelManager.CurrentLevel;
                moves = merges = score = 0;
                secondChance = false;
                startTime = scene.Clock.Time;
                board.Reset();
                break;
            case GameState.Victory:
                End(true);
                break;
            case GameState.Defeat:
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
