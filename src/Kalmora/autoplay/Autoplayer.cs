using System.Numerics;
using Kalmora.PanelSystem;
using Kalmora.Platform;
using Kalmora.RuleSystem;

namespace Kalmora.Autoplay;

/// <summary>
/// Plays the whole game by itself through the real pointer: clicks through the screens (start,
/// play, resume, and on the result cards next level or retry after reading them a moment), plays the board with the board driver while the game runs, watches
/// the advertisement of the second chance to its end when one is ready, and keeps a record of
/// every game it played. Reads the scene only through public state and acts only by pointer
/// states, one per frame, so the game cannot tell it from a player.
/// </summary>
/// <remarks>
/// With a lose rate above 0 it lets that share of its games go to the finish on purpose (it makes
/// no merge until the second chance is offered), then watches the video or declines it, half and
/// half, and plays on after a watched one. Those choices come from a random source of their own,
/// so the game's own draws are the same as without them.
/// </remarks>
public sealed class Autoplayer : IPlayer
{
    /// <summary>Frames to wait after a click before the next one, so that the screen it asked for can begin to open.</summary>
    public const int ClickPause = 20;

    /// <summary>Frames a result card stays in sight before its button is pressed, as a player reads it.</summary>
    public const int ResultPause = 90;

    private readonly GameScene game;
    private readonly Scene scene;
    private readonly IBoardHand board;
    private readonly GameRecorder recorder;
    private readonly float loseRate;
    private readonly IRandomSource? choices;
    private Vector2 clickPoint;
    private bool clickDown;
    private int wait;
    private int resultShownFor;

    // The game under way is to be lost at the finish; declining the second chance when it comes.
    private bool losing;
    private bool decline;

    /// <summary>An autoplayer; with a human profile it plays the board at that person's pace and with their faults.</summary>
    /// <summary>Plays the day's level again and again: the menu's map, the map's daily entry, and back to the menu after a win.</summary>
    public bool PlaysDaily { get; set; }

    /// <summary>Plays the player's own levels: the menu's map, the first of them not yet won, and back to the menu after a win; once all are won the map stays.</summary>
    public bool PlaysPack { get; set; }

    public Autoplayer(GameScene game, Scene scene, float loseRate = 0f, int seed = 0, HumanProfile? human = null)
    {
        this.game = game ?? throw new ArgumentNullException(nameof(game));
        this.scene = scene ?? throw new ArgumentNullException(nameof(scene));
        if (!(loseRate is >= 0f and <= 1f)) throw new ArgumentOutOfRangeException(nameof(loseRate), loseRate, "a share from 0 to 1");
        this.loseRate = loseRate;
        if (loseRate > 0f) choices = new SeededRandom(seed ^ ChoiceSalt);
        board = human == null
            ? new BoardDriver(game.CellManager, scene.Camera)
            : new HumanHand(game, scene, human, new SeededRandom(seed ^ HumanSalt));
        recorder = new GameRecorder(game, scene);
        recorder.OnGameStarted += GameStarted;
        game.PreFailPanel.OnBeginShow += _ => losing = false;
    }

    /// <summary>Below this share of its speed the line counts as stopped (a lesson waits for its merge).</summary>
    private const float StoppedLine = 0.05f;

    /// <summary>Mixed into the seed for the autoplayer's own choices, so they do not follow the game's draws.</summary>
    private const int ChoiceSalt = 0x5A17;

    /// <summary>Mixed into the seed for a human-paced player's draws.</summary>
    private const int HumanSalt = 0x4B1D;

    /// <summary>Every game finished so far, in the order played.</summary>
    public IReadOnlyList<AutoplayRecord> Records => recorder.Records;

    public event Action<AutoplayRecord>? OnGameEnded
    {
        add => recorder.OnGameEnded += value;
        remove => recorder.OnGameEnded -= value;
    }

    public PlayerInput NextInput() => new(Next());

    /// <summary>The pointer for this frame.</summary>
    public PointerState Next()
    {
        if (clickDown)
        {
            clickDown = false;
            wait = ClickPause;
            return new PointerState(clickPoint, false, false, true);
        }

        // A game to be lost leaves the board alone until the second chance is offered, except for
        // the merge a lesson stops the line for.
        bool idle = losing && game.SpeedController.MotionFactor > StoppedLine;
        bool onBoard = !idle && game.GameManager.CurrentState == GameState.GameProcess && TopPanel() == PanelType.Game && scene.Clock.TimeScale > 0f;
        if (onBoard || board.Busy) return board.Next(onBoard);
        if (wait > 0)
        {
            wait--;
            return PointerState.Up(clickPoint);
        }
        // The advertisement plays to its end; it closes itself or offers its close button then.
        if (game.Services.AdService.IsShowing) return PointerState.Up(clickPoint);

        if (ReadingResult()) return PointerState.Up(clickPoint);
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
            PanelType.Menu => PlaysDaily || PlaysPack ? game.MenuPanel.MapButton : game.MenuPanel.StartButton,
            PanelType.Level => game.LevelPanel.PlayButton,
            PanelType.Pause => game.PausePanel.PlayButton,
            // The second chance is taken when an advertisement is ready; otherwise the countdown runs out.
            PanelType.PreFail => decline ? game.PreFailPanel.ExitButton : game.PreFailPanel.RetryButton,
            // The next game starts from the result card: the next level after a win, the same level after a loss.
            PanelType.Win => PlaysDaily || PlaysPack ? game.VictoryPanel.ContinueButton : game.VictoryPanel.NextButton,
            PanelType.Fail => game.FailPanel.RetryButton,
            PanelType.Map => PlaysDaily ? game.MapPanel.DailyButton : PlaysPack ? FirstPackLevelNotWon() : game.MapPanel.CloseButton,
            PanelType.Stats => game.Screens.Stats.CloseButton,
            _ => null,
        };
    }

    /// <summary>The stop of the first of the player's own levels in sight on the map that has no star yet; null when there is none.</summary>
    private Button? FirstPackLevelNotWon()
    {
        Button? first = null;
        int lowest = int.MaxValue;
        foreach (var stop in game.MapPanel.Path!.Stops)
        {
            if (stop.PackLevel < 0 || stop.PackLevel >= lowest || !stop.Root.ActiveInHierarchy) continue;
            if (game.Records.GetPack(game.GameManager.Pack.PlaceOf(stop.PackLevel)).Won) continue;
            lowest = stop.PackLevel;
            first = stop.Button;
        }
        return first;
    }

    // True while a result card that has finished opening is still being read.
    private bool ReadingResult()
    {
        var opened = game.PanelManager.OpenedPanels;
        bool result = opened.Count > 0 && opened[^1].PanelType is PanelType.Win or PanelType.Fail && opened[^1].State == PanelState.Shown;
        if (!result)
        {
            resultShownFor = 0;
            return false;
        }
        return ++resultShownFor <= ResultPause;
    }

    private PanelType TopPanel()
    {
        var opened = game.PanelManager.OpenedPanels;
        return opened.Count == 0 ? PanelType.None : opened[^1].PanelType;
    }

    private void GameStarted()
    {
        board.Reset();
        losing = decline = false;
        if (choices == null) return;
        losing = choices.Range(0f, 1f) < loseRate;
        decline = losing && choices.Range(0, 2) == 0;
    }
}
