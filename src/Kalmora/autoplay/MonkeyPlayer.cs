using System.Numerics;
using Kalmora.CellSystem;
using Kalmora.PanelSystem;
using Kalmora.Platform;
using Kalmora.RuleSystem;

namespace Kalmora.Autoplay;

/// <summary>
/// Plays the game as a careless player does, from a seed: merges now and then, but also drags that
/// miss or go onto unequal cells, presses at random on and off the board, any button that shows
/// (pause and resume, the menu mid-level, the settings switches, slow motion and the wild cell at
/// odd times, the video's close), Esc at any moment, the game's other keys (pause, mute, Enter, the
/// arrow and page keys), long idle spells that let the line reach the finish, and resizes of the
/// window (with F11 where there is a window). Everything goes through
/// the pointer and the keys of a frame; the same seed gives the same game.
/// </summary>
public sealed class MonkeyPlayer : IPlayer
{
    private enum Act { Wait, Merge, Gesture }

    /// <summary>Mixed into the seed, so the monkey's draws do not follow the game's.</summary>
    private const int Salt = 0x3D41;

    private readonly GameScene game;
    private readonly Scene scene;
    private readonly bool window;
    private readonly SeededRandom random;
    private readonly BoardDriver board;
    private readonly GameRecorder recorder;
    private readonly List<Button> buttons = new();
    private readonly List<Button> visible = new();

    private Act act;
    private int framesLeft;
    private Vector2 from;
    private Vector2 to;
    private int gestureFrames;
    private int gestureStep;
    private Vector2 lastPointer;
    private Node? waitFront;
    private bool givingUp;

    public MonkeyPlayer(GameScene game, Scene scene, int seed, bool window)
    {
        this.game = game ?? throw new ArgumentNullException(nameof(game));
        this.scene = scene ?? throw new ArgumentNullException(nameof(scene));
        this.window = window;
        random = new SeededRandom(seed ^ Salt);
        board = new BoardDriver(game.CellManager, scene.Camera);
        recorder = new GameRecorder(game, scene);
        recorder.OnGameStarted += GameStarted;
    }

    public IReadOnlyList<AutoplayRecord> Records => recorder.Records;

    public event Action<AutoplayRecord>? OnGameEnded
    {
        add => recorder.OnGameEnded += value;
        remove => recorder.OnGameEnded -= value;
    }

    /// <summary>Acts begun so far.</summary>
    public int Acts { get; private set; }

    /// <summary>Presses of the back key so far.</summary>
    public int Backs { get; private set; }

    public PlayerInput NextInput()
    {
        if (buttons.Count == 0) scene.Root.GetComponentsInChildren(buttons, includeInactive: true);

        switch (act)
        {
            case Act.Gesture:
                return new PlayerInput(GestureStep());
            case Act.Merge:
                bool playing = InPlay();
                if (--framesLeft > 0 && playing) return new PlayerInput(board.Next(true));
                if (board.Busy) return new PlayerInput(board.Next(false));
                act = Act.Wait;
                framesLeft = 0;
                return new PlayerInput(PointerState.Up(lastPointer));
            default:
                // A new screen in front catches the eye, most often; now and then it is left to its countdown.
                var front = FrontNode();
                if (front != waitFront)
                {
                    waitFront = front;
                    if (random.Range(0, 100) < 80) framesLeft = Math.Min(framesLeft, random.Range(10, 90));
                }
                if (--framesLeft > 0) return new PlayerInput(PointerState.Up(lastPointer));
                return Pick();
        }
    }

    /// <summary>Chooses the next act; keys and resizes take effect in the frame they are chosen.</summary>
    private PlayerInput Pick()
    {
        Acts++;
        var up = new PlayerInput(PointerState.Up(lastPointer));
        bool playing = InPlay();
        int roll = random.Range(0, 100);
        if (playing)
        {
            if (roll < 45) return givingUp ? Wait(random.Range(60, 400), up) : Merge(random.Range(60, 400));
            if (roll < 53) return MissDrag();
            if (roll < 61) return UnequalDrag();
            if (roll < 69) return Tap(RandomScreenPoint());
            if (roll < 81) return PressButton();
            if (roll < 84) return Key(back: true);
            if (roll < 86) return Resize();
            if (roll < 87 && window) return Key(back: false);
            if (roll < 89) return GameKey();
            // Now and then a long spell of doing nothing: the line reaches the finish.
            if (roll < 93) return Wait(random.Range(20 * 60, 90 * 60), up);
            return Wait(random.Range(6, 120), up);
        }

        if (roll < 40) return PressButton();
        if (roll < 50) return Tap(RandomScreenPoint());
        if (roll < 58) return Key(back: true);
        if (roll < 60) return Resize();
        if (roll < 61 && window) return Key(back: false);
        if (roll < 71) return GameKey();
        return Wait(random.Range(6, 180), up);
    }

    /// <summary>A share of the games the monkey plays without merging, so the line reaches the finish.</summary>
    public const int GiveUpPercent = 30;

    private void GameStarted()
    {
        board.Reset();
        givingUp = random.Range(0, 100) < GiveUpPercent;
    }

    private PlayerInput Wait(int frames, PlayerInput input)
    {
        act = Act.Wait;
        framesLeft = frames;
        return input;
    }

    private PlayerInput Merge(int frames)
    {
        act = Act.Merge;
        framesLeft = frames;
        return new PlayerInput(board.Next(true));
    }

    private PlayerInput Key(bool back)
    {
        if (back) Backs++;
        act = Act.Wait;
        framesLeft = random.Range(2, 30);
        return new PlayerInput(PointerState.Up(lastPointer), Back: back, ToggleFullscreen: !back);
    }

    /// <summary>The keys a careless player presses besides Esc and F11, each as likely.</summary>
    private static readonly GameKeys[] pressable =
        [GameKeys.Up, GameKeys.Down, GameKeys.Left, GameKeys.Right, GameKeys.PageUp, GameKeys.PageDown, GameKeys.Confirm, GameKeys.Pause, GameKeys.Mute];

    /// <summary>Presses of the game's other keys so far.</summary>
    public int KeyPresses { get; private set; }

    private PlayerInput GameKey()
    {
        KeyPresses++;
        act = Act.Wait;
        framesLeft = random.Range(2, 40);
        return new PlayerInput(PointerState.Up(lastPointer), Keys: pressable[random.Range(0, pressable.Length)]);
    }

    private PlayerInput Resize()
    {
        act = Act.Wait;
        framesLeft = random.Range(2, 60);
        return new PlayerInput(PointerState.Up(lastPointer), ResizeWidth: random.Range(MinSide, MaxWidth), ResizeHeight: random.Range(MinSide, MaxHeight));
    }

    /// <summary>Window sizes a resize picks from, in pixels: they fit a 1280 x 1024 screen.</summary>
    public const int MinSide = 240, MaxWidth = 1280, MaxHeight = 1000;

    private PlayerInput Tap(Vector2 point) => StartGesture(point, point, random.Range(1, 4));

    /// <summary>Presses a button that shows: most often one of the screen in front (or the video's), else any.</summary>
    private PlayerInput PressButton()
    {
        var front = FrontNode();
        bool inFront = front != null && random.Range(0, 100) < 70;
        visible.Clear();
        for (int i = 0; i < buttons.Count; i++)
        {
            var candidate = buttons[i].Node;
            if (candidate.ActiveInHierarchy && !candidate.IsDestroyed && (!inFront || candidate.IsChildOf(front!))) visible.Add(buttons[i]);
        }
        if (visible.Count == 0) return Tap(RandomScreenPoint());
        var node = visible[random.Range(0, visible.Count)].Node;
        return Tap(ScreenOf(node.TransformPoint(new Vector3(node.Rect.Center, 0f))));
    }

    private Node? FrontNode()
    {
        if (game.Services.AdService.IsShowing) return game.Services.AdPanel.Node;
        var opened = game.PanelManager.OpenedPanels;
        return opened.Count == 0 ? null : opened[^1].Node;
    }

    /// <summary>Picks up a cell and lets it go somewhere on the screen.</summary>
    private PlayerInput MissDrag()
    {
        var cells = game.CellManager.Info.Cells;
        if (cells.Count == 0) return Tap(RandomScreenPoint());
        var cell = cells[random.Range(0, cells.Count)];
        return StartGesture(ScreenOf(cell.Node.Position), RandomScreenPoint(), random.Range(2, 20));
    }

    /// <summary>Drags a cell onto a neighbour that is not its equal (or onto itself when it has none).</summary>
    private PlayerInput UnequalDrag()
    {
        var cells = game.CellManager.Info.Cells;
        if (cells.Count == 0) return Tap(RandomScreenPoint());
        int i = random.Range(0, cells.Count);
        int j = Math.Clamp(i + (random.Range(0, 2) == 0 ? -1 : 1), 0, cells.Count - 1);
        for (int k = Math.Max(0, i - 3); k <= Math.Min(cells.Count - 1, i + 3); k++)
            if (cells[k].Rank != cells[i].Rank) j = k;
        return StartGesture(ScreenOf(cells[i].Node.Position), ScreenOf(cells[j].Node.Position), random.Range(2, 12));
    }

    private PlayerInput StartGesture(Vector2 start, Vector2 end, int frames)
    {
        act = Act.Gesture;
        from = start;
        to = end;
        gestureFrames = frames;
        gestureStep = 0;
        lastPointer = start;
        return new PlayerInput(new PointerState(start, true, true, false));
    }

    private PointerState GestureStep()
    {
        gestureStep++;
        lastPointer = Vector2.Lerp(from, to, Math.Min(1f, (float)gestureStep / gestureFrames));
        if (gestureStep < gestureFrames) return new PointerState(lastPointer, true, false, false);
        act = Act.Wait;
        framesLeft = random.Range(1, 20);
        return new PointerState(lastPointer, false, false, true);
    }

    /// <summary>Anywhere in the window, letterbox bars included.</summary>
    private Vector2 RandomScreenPoint()
    {
        var size = scene.Camera.ScreenSize;
        return new Vector2(random.Range(0f, size.X), random.Range(0f, size.Y));
    }

    private Vector2 ScreenOf(Vector3 world)
    {
        var screen = scene.Camera.WorldToScreenPoint(world);
        return new Vector2(screen.X, screen.Y);
    }

    private bool InPlay()
    {
        var opened = game.PanelManager.OpenedPanels;
        return game.GameManager.CurrentState == GameState.GameProcess && opened.Count > 0 && opened[^1].PanelType == PanelType.Game
            && scene.Clock.TimeScale > 0f && !game.Services.AdService.IsShowing;
    }
}
