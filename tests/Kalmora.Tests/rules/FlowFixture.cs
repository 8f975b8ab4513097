using System.Numerics;
using Kalmora.CellSystem;
using Kalmora.Content;
using Kalmora.EffectSystem;
using Kalmora.LevelSystem;
using Kalmora.PanelSystem;
using Kalmora.Platform;
using Kalmora.RuleSystem;
using Kalmora.SoundSystem;
using Kalmora.Tests.Board;
using Kalmora.Tests.Platform;
using Kalmora.Tests.Vibration;

namespace Kalmora.Tests.Rules;

/// <summary>
/// The real game scene from the menu on, played as a player plays it: buttons are clicked through
/// the pointer, time is stepped in frames of 1/64 s. The analytics go to recorders, the vibrator is
/// a recording one, and the rewarded video comes either from the desktop ad service (whose loads
/// never fail here, unless asked) or from a scripted provider whose reports the test makes.
/// </summary>
internal sealed class FlowFixture
{
    public const float Frame = TestScene.Frame;
    public const float CellSize = CellManagerFixture.CellSize;

    private static readonly Lazy<CellContent> cells = new(() => CellContent.Load(CellFixture.ShippedContentDirectory));
    private static readonly Lazy<EffectContent> effects = new(() => EffectContent.Load(CellFixture.ShippedContentDirectory));
    private static readonly Lazy<SoundDatabase> sounds = new(() => SoundContent.Load(CellFixture.ShippedContentDirectory));
    private static readonly Lazy<GameSceneContent> shipped = new(() => GameSceneContent.Load(CellFixture.ShippedContentDirectory));

    public FlowFixture(LevelDatabase levels, ISettingsStore? settings = null, bool scriptedAds = false, float adLoadFailurePercent = 0f,
        Action<GameScene>? configure = null, int seed = 1)
        : this(new GameSceneContent(cells.Value, levels, effects.Value, sounds.Value), null, settings, scriptedAds, adLoadFailurePercent, configure, seed)
    {
    }

    /// <summary>The game as it ships, the tutorial included, with the level index given stored as the level reached.</summary>
    public static FlowFixture Shipped(int level, ISettingsStore? settings = null, bool scriptedAds = false, Action<GameScene>? configure = null, int seed = 1) =>
        new(shipped.Value, level, settings, scriptedAds, 0f, configure, seed);

    /// <summary>The game on the content of a folder (a copy a test may change and read again), with the level index given stored as the level reached.</summary>
    public static FlowFixture FromFolder(string contentDirectory, int level) => new(GameSceneContent.Load(contentDirectory), level, null, false, 0f, null, 1);

    /// <summary>The game as it ships on a data folder of the test's (whose user content it reads) and a settings store that outlives it: a restart is a second fixture on both.</summary>
    public static FlowFixture OnDataFolder(string dataDirectory, ISettingsStore settings) => new(shipped.Value, null, settings, false, 0f, null, 1, dataDirectory);

    private FlowFixture(GameSceneContent content, int? level, ISettingsStore? settings, bool scriptedAds, float adLoadFailurePercent,
        Action<GameScene>? configure, int seed, string? dataDirectory = null)
    {
        Settings = settings ?? new MemorySettingsStore();
        Scene = new Scene(Log, new SeededRandom(seed));
        Game = GameScene.Build(Scene, content, Settings, level, dataDirectory ?? DataDir);
        Game.Services.MetricsManager.Sdk = Metrics;
        Game.Services.AttributionStatisticManager.Sdk = Attribution;
        Game.VibrationManager.Platform = Vibrator;
        Game.Services.AdService.LoadFailurePercent = adLoadFailurePercent;
        Game.Services.AdService.MinLoadSeconds = 0.1f;
        Game.Services.AdService.MaxLoadSeconds = 0.1f;
        if (scriptedAds)
        {
            Ads = Game.Services.AdsController.Node.AddComponent<ScriptedAdsProvider>();
            Game.Services.AdsController.Providers = [Ads];
        }
        configure?.Invoke(Game);
        Scene.Load();
        Step();
    }

    /// <summary>A folder of its own for the analytics files, under one folder of the test run.</summary>
    public static string DataDir => Path.Combine(Path.GetTempPath(), "kalmora-flow-tests-" + Environment.ProcessId, Guid.NewGuid().ToString("N"));

    public TestLog Log { get; } = new();
    public Scene Scene { get; }
    public GameScene Game { get; }
    public ISettingsStore Settings { get; }
    public RecordingAppAnalytics Metrics { get; } = new();
    public RecordingAttribution Attribution { get; } = new();
    public RecordingVibrationPlatform Vibrator { get; } = new();
    public ScriptedAdsProvider? Ads { get; }

    public GameManager Rules => Game.GameManager;
    public GameState State => Game.GameManager.CurrentState;
    public float TimeScale => Scene.Clock.TimeScale;
    public CellManager Board => Game.CellManager;
    public IReadOnlyList<Cell> Cells => Board.Info.Cells;

    /// <summary>The types of the open screens, bottom to top.</summary>
    public List<PanelType> Open
    {
        get
        {
            var list = new List<PanelType>();
            Game.PanelManager.GetOpenedPanelTypeNonAlloc(list);
            return list;
        }
    }

    /// <summary>The screen on top once every open screen is fully shown; None while any is still changing.</summary>
    public PanelType Top
    {
        get
        {
            var open = Game.PanelManager.OpenedPanels;
            for (int i = 0; i < open.Count; i++)
                if (open[i].State != PanelState.Shown) return PanelType.None;
            return open.Count > 0 ? open[^1].PanelType : PanelType.None;
        }
    }

    // ---- levels -----------------------------------------------------------------------------------

    /// <summary>A part whose line stands once its opening rush is over, with the goal and move limit given.</summary>
    public static SingleLevelSetting Standing(string name, VictoryCondition? goal = null, int moveLimits = 0) => new()
    {
        Route = CellManagerFixture.Zigzag(name),
        BaseSpeed = 0f,
        MaxSpeed = 0f,
        MaxSpeedMoves = 10,
        MoveLimits = moveLimits,
        VictoryCondition = goal,
    };

    /// <summary>A part whose line runs to the finish in a few seconds.</summary>
    public static SingleLevelSetting Running(string name) => new()
    {
        Route = CellManagerFixture.Zigzag(name),
        BaseSpeed = 700f,
        MaxSpeed = 700f,
        MaxSpeedMoves = 10,
        VictoryCondition = new ScoreVictoryCondition(1_000_000),
    };

    public static LevelDatabase Levels(params BaseLevelSetting[] levels) => new(levels, 0);

    // ---- time -------------------------------------------------------------------------------------

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Scene.Step(Frame);
    }

    public void StepSeconds(float seconds) => Step((int)MathF.Ceiling(seconds / Frame));

    /// <summary>Steps until the condition holds (checked before each frame); fails after maxFrames.</summary>
    public int StepUntil(Func<bool> condition, int maxFrames = 2000, string? what = null)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return i;
            Step();
        }
        Assert.Fail($"{what ?? "the condition"} did not hold within {maxFrames} frames; open screens: {string.Join(", ", Open)}, state {State}");
        return maxFrames;
    }

    public void WaitForTop(PanelType type, int maxFrames = 2000) => StepUntil(() => Top == type, maxFrames, "screen " + type + " on top");

    /// <summary>Steps until the screen is the only one open and fully shown.</summary>
    public void WaitForOnly(PanelType type, int maxFrames = 2000) =>
        StepUntil(() => Top == type && Game.PanelManager.OpenedPanels.Count == 1, maxFrames, "screen " + type + " alone");

    // ---- the player -------------------------------------------------------------------------------

    /// <summary>A lost game's end: the loss card opens after the result delay, and its menu button leads to the menu.</summary>
    public void LeaveLoss(int maxFrames = 600)
    {
        WaitForTop(PanelType.Fail, maxFrames);
        StepUntil(() => Game.FailPanel.State == PanelState.Shown, 200, "the loss card shown");
        Click(Game.FailPanel.ExitButton!);
        WaitForOnly(PanelType.Menu);
    }

    /// <summary>Presses a button where it is drawn and lets go on the next frame: a click through the pointer.</summary>
    public void Click(Button button)
    {
        var world = button.Node.Position;
        var screen = Scene.Camera.WorldToScreenPoint(world);
        var at = new Vector2(screen.X, screen.Y);
        Scene.Step(Frame, new PointerState(at, true, true, false));
        Scene.Step(Frame, new PointerState(at, false, false, true));
    }

    /// <summary>One frame with keys pressed, handed to the scene through the frame's input as the window hands them over.</summary>
    public void Press(GameKeys keys)
    {
        bool focusLost = false;
        var pointer = Scene.Pointer.LastState with { PressedThisFrame = false, ReleasedThisFrame = false };
        new Kalmora.Replays.FrameInput(Frame, pointer, Scene.Camera.ScreenSize, Back: false, FocusLost: false, Keys: keys).Apply(Scene, Game, ref focusLost);
    }

    /// <summary>From the menu into play: start, play, the goal card shown and gone by itself; the line has settled.</summary>
    public void PlayFromMenu(bool queueBlockers = true)
    {
        WaitForOnly(PanelType.Menu);
        Click(Game.MenuPanel.StartButton!);
        WaitForTop(PanelType.Level);
        Click(Game.LevelPanel.PlayButton!);
        if (queueBlockers) QueueBlockers();
        WaitForTop(PanelType.Target, 4000);
        StepUntil(() => TimeScale == 1f && Top == PanelType.Game, 2000, "play to begin");
        Settle();
    }

    /// <summary>Queues cells of ranks 10, 11, 12, 10, ... to enter first, so no two neighbours are equal.</summary>
    public void QueueBlockers(int count = 30)
    {
        for (int i = 0; i < count; i++)
        {
            var cell = Game.CellGenerator.Generate(CellSize, CellManagerFixture.BlockerRank(i));
            cell.Node.SetActive(false);
            Board.AddSpawnCell(cell);
        }
    }

    /// <summary>Runs frames until a standing line has settled: running forward, no gap closing.</summary>
    public void Settle(int maxFrames = 2000)
    {
        StepUntil(() => Board.TryCurrentMoveControllers(out var c) && c.MoveState == MoveType.Forward && !c.HasCounterMovement, maxFrames, "the line to settle");
        Step(4);
    }

    public Cell SetRank(int index, int rank)
    {
        var cell = Game.CellGenerator.Generate(CellSize, rank);
        Board.SwapCell(Cells[index], cell);
        return cell;
    }

    /// <summary>A player's drag from one cell onto another, following the target while the line moves.</summary>
    public void Drag(Cell from, Cell onto, int steps = 8)
    {
        var start = from.Node.Position;
        Scene.Step(Frame, new PointerState(ScreenOf(start), true, true, false));
        for (int i = 1; i <= steps; i++) Scene.Step(Frame, new PointerState(ScreenOf(Vector3.Lerp(start, onto.Node.Position, (float)i / steps)), true, false, false));
        Scene.Step(Frame, new PointerState(ScreenOf(onto.Node.Position), true, false, false));
        Scene.Step(Frame, new PointerState(ScreenOf(onto.Node.Position), false, false, true));
    }

    /// <summary>Drops an 8 on an 8 (16 points, one move); the dragged cell is taken one place further back each time.</summary>
    public void Merge8s(int merge = 0)
    {
        Drag(SetRank(4 + merge, 2), SetRank(2, 2));
    }

    private Vector2 ScreenOf(Vector3 world)
    {
        var screen = Scene.Camera.WorldToScreenPoint(world);
        return new Vector2(screen.X, screen.Y);
    }
}
