using System.Numerics;
using Kalmora.CellSystem;
using Kalmora.Content;
using Kalmora.EffectSystem;
using Kalmora.LevelSystem;
using Kalmora.PanelSystem;
using Kalmora.Platform;
using Kalmora.SoundSystem;
using Kalmora.Tests.Platform;

namespace Kalmora.Tests.Board;

/// <summary>
/// The real game scene, composed from the shipped cells, effects and sounds and a level list of the
/// test's own, loaded and stepped by whole frames of 1/64 s. The game is started as the level
/// card's play button starts it, and the goal card is closed the moment it opens, so the board runs
/// as soon as its strip has settled. It writes down what the board reports (scores, merges by drag,
/// finishes, moves running out) and drives the pointer like a player.
/// </summary>
internal sealed class CellManagerFixture
{
    public const float Frame = TestScene.Frame;

    /// <summary>Cell size of the test routes, in route units.</summary>
    public const float CellSize = 90f;

    private static readonly Lazy<CellContent> cells = new(() => CellContent.Load(CellFixture.ShippedContentDirectory));
    private static readonly Lazy<EffectContent> effects = new(() => EffectContent.Load(CellFixture.ShippedContentDirectory));
    private static readonly Lazy<SoundDatabase> sounds = new(() => SoundContent.Load(CellFixture.ShippedContentDirectory));

    public CellManagerFixture(LevelDatabase levels, Action<GameScene>? configure = null, int seed = 1)
    {
        Scene = new Scene(Log, new SeededRandom(seed));
        Game = GameScene.Build(Scene, new GameSceneContent(cells.Value, levels, effects.Value, sounds.Value), new MemorySettingsStore(), 0);
        configure?.Invoke(Game);
        Manager.OnAdditionalScore += score =>
        {
            Scores.Add(score);
            ScoreTimes.Add(Scene.Clock.Time);
        };
        Manager.OnDragMerge += (merged, dragged) => DragMerges++;
        Manager.OnPostDragMerge += result => Results.Add(result);
        Manager.OnFinished += () => Finishes++;
        Manager.MovesAreOver += () => MovesOver++;
        Scene.Load();
        // The first frame starts every component: the game manager builds the stored level behind the menu.
        StepFrame(PointerState.Up(Vector2.Zero));
        Game.GameManager.StartGame();
    }

    public TestLog Log { get; } = new();
    public Scene Scene { get; }
    public GameScene Game { get; }
    public CellManager Manager => Game.CellManager;
    public CellGenerator Generator => Game.CellGenerator;
    public IReadOnlyList<Cell> Cells => Manager.Info.Cells;

    public List<int> Scores { get; } = [];
    public List<float> ScoreTimes { get; } = [];
    public List<Cell> Results { get; } = [];
    public int DragMerges { get; private set; }
    public int Finishes { get; private set; }
    public int MovesOver { get; private set; }

    /// <summary>World distance between neighbours in a settled line.</summary>
    public float Spacing => CellSize * MoveController.SpawnFactor * Generator.ContainerScale;

    /// <summary>Largest centre distance at which the combo search counts two cells as touching.</summary>
    public float TouchLimit => CellSize * CellManager.MergeFactor * Generator.ContainerScale;

    // ---- levels ---------------------------------------------------------------------------------

    /// <summary>
    /// A route prototype of its own: three long rows joined at the sides (in at the upper left, out
    /// at the lower right), plenty of straight track for a line of cells, no picture. The first
    /// segment is a short lead-in: a cell moved back on the first segment leaves through the entry.
    /// </summary>
    public static Route Zigzag(string name = "zigzag", float startRange = 0.3f)
    {
        var node = new Node(name) { AnchorMin = Vector2.Zero, AnchorMax = Vector2.One, SizeDelta = Vector2.Zero };
        var route = node.AddComponent<Route>();
        var path = node.CreateChild("Path");
        path.Stretch();
        var layer = node.CreateChild("Cells");
        layer.Stretch();
        Vector2[] points =
        [
            new(0f, 0.8f), new(0.04f, 0.8f), new(0.9f, 0.8f), new(0.9f, 0.5f), new(0.1f, 0.5f), new(0.1f, 0.2f), new(1f, 0.2f),
        ];
        route.Author(points, CellSize, startRange, AnimationCurve.Constant(1f), path, layer, null);
        return route;
    }

    /// <summary>A part on a route whose line stands once its opening rush is over (no forward speed).</summary>
    public static SingleLevelSetting StandingPart(Route route, int moveLimits = 0) =>
        new() { Route = route, BaseSpeed = 0f, MaxSpeed = 0f, MaxSpeedMoves = 10, MoveLimits = moveLimits };

    public static LevelDatabase Levels(params BaseLevelSetting[] levels) => new(levels, 0);

    /// <summary>
    /// Queues cells of ranks 10, 11, 12, 10, ... to enter first: enough to fill the opening rush of a
    /// standing line, no two neighbours equal, and none either after one cell between them is gone.
    /// </summary>
    public void QueueBlockers(int count = 40)
    {
        for (int i = 0; i < count; i++) Queue(BlockerRank(i));
    }

    public static int BlockerRank(int index) => 10 + index % 3;

    public Cell Queue(int rank)
    {
        var cell = Generator.Generate(CellSize, rank);
        // A queued cell waits off the board, as the tutorial's cells do.
        cell.Node.SetActive(false);
        Manager.AddSpawnCell(cell);
        return cell;
    }

    /// <summary>Runs frames until the standing line has settled after its rush: dragging allowed, no cell moving.</summary>
    public void Settle(int maxFrames = 2000)
    {
        StepUntil(() => Manager.TryCurrentMoveControllers(out var c) && c.MoveState == MoveType.Forward && !c.HasCounterMovement, maxFrames);
        Step(4);
    }

    /// <summary>Puts a fresh cell of the rank in the place of the line's cell at index.</summary>
    public Cell SetRank(int index, int rank)
    {
        var cell = Generator.Generate(CellSize, rank);
        Manager.SwapCell(Cells[index], cell);
        return cell;
    }

    // ---- time -----------------------------------------------------------------------------------

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) StepFrame(null);
    }

    /// <summary>
    /// Takes the game manager's rules off the board: no second-chance screen, no defeat, the line
    /// finishes as the board alone decides. For tests of the board's own reports.
    /// </summary>
    public void DetachRules()
    {
        var rules = Game.GameManager;
        Manager.CompletionConditions -= rules.CheckCompletionConditions;
        Manager.OnFinished -= rules.LineFinishedHandler;
        Manager.MovesAreOver -= rules.MovesAreOverHandler;
    }

    /// <summary>One frame (with the pointer where it was, or in the given state); a goal card that has opened is closed.</summary>
    private void StepFrame(PointerState? pointer)
    {
        if (pointer is { } state) Scene.Step(Frame, state);
        else Scene.Step(Frame);
        var target = Game.TargetPanel;
        if (target.State is PanelState.ShowProcess or PanelState.Shown) target.Close();
    }

    public void StepSeconds(float seconds) => Step((int)MathF.Ceiling(seconds / Frame));

    /// <summary>Steps until the condition holds (checked before each frame); fails after maxFrames.</summary>
    public int StepUntil(Func<bool> condition, int maxFrames = 2000)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return i;
            Step();
        }
        Assert.Fail($"the condition did not hold within {maxFrames} frames");
        return maxFrames;
    }

    // ---- the pointer ----------------------------------------------------------------------------

    public Vector2 ScreenOf(Vector3 world)
    {
        var screen = Scene.Camera.WorldToScreenPoint(world);
        return new Vector2(screen.X, screen.Y);
    }

    public void Press(Vector3 world) => StepFrame(new PointerState(ScreenOf(world), true, true, false));

    public void MoveTo(Vector3 world) => StepFrame(new PointerState(ScreenOf(world), true, false, false));

    public void Release(Vector3 world) => StepFrame(new PointerState(ScreenOf(world), false, false, true));

    /// <summary>
    /// Presses a cell, moves the pointer in steps onto wherever the target is on each frame, holds it
    /// there a frame and lets go: a player's drag, on the frames the line goes on moving.
    /// </summary>
    public void Drag(Cell from, Func<Vector3> target, int steps = 8)
    {
        var start = from.Node.Position;
        Press(start);
        for (int i = 1; i <= steps; i++) MoveTo(Vector3.Lerp(start, target(), (float)i / steps));
        MoveTo(target());
        Release(target());
    }

    public void Drag(Cell from, Cell onto, int steps = 8) => Drag(from, () => onto.Node.Position, steps);

    public static float Distance(Cell a, Cell b)
    {
        var pa = a.Node.Position;
        var pb = b.Node.Position;
        return Vector2.Distance(new Vector2(pa.X, pa.Y), new Vector2(pb.X, pb.Y));
    }
}
