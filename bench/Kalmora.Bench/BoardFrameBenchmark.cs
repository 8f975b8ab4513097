using System.Numerics;
using BenchmarkDotNet.Attributes;
using Kalmora.CellSystem;
using Kalmora.Content;
using Kalmora.LevelSystem;
using Kalmora.Platform;

namespace Kalmora.Bench;

/// <summary>
/// One frame of the game scene with a long line (Cells cells on the shipped spiral, its cell size
/// shrunk so that they fit) while a scripted player keeps merging by drag, so that gaps close and
/// combos follow; against the same number of points advanced along the same polyline by a plain
/// loop. The player drags whenever the head has gone past 70 % of the path, which holds the line
/// at about its length; when no two equal cells are near each other it makes a pair first.
/// </summary>
[MemoryDiagnoser]
public class BoardFrameBenchmark
{
    private const float Delta = 1f / 60f;
    private const float HeldProgress = 0.7f;
    private const float Speed = 60f;

    private sealed class SilentLog : ILog
    {
        public void Info(string message) { }
        public void Warning(string message) { }
        public void Error(string message) { }
    }

    private Scene scene = null!;
    private GameScene game = null!;
    private Player player = null!;
    private Vector2[] polyline = null!;
    private Vector2[] points = null!;
    private int[] targets = null!;
    private float step;

    [Params(100, 200)]
    public int Cells;

    [GlobalSetup]
    public void Setup()
    {
        string content = ContentDirectory.Find(CellContent.FileName, AppContext.BaseDirectory, Environment.CurrentDirectory)
            ?? throw new InvalidOperationException("no content folder found above " + Environment.CurrentDirectory);
        var definition = RouteContent.Read(ContentFile.Load(content, "routes/spiral.json"));
        // Cell size for Cells cells one spacing apart over HeldProgress of the path (ContainerScale 0.875 on 1080 x 1920).
        float length = 0f;
        for (int i = 1; i < definition.Points.Length; i++)
        {
            var d = (definition.Points[i] - definition.Points[i - 1]) * new Vector2(1080f, 1440f);
            length += d.Length();
        }
        float cellSize = HeldProgress * length / (Cells * MoveController.SpawnFactor * 0.875f);
        var route = RouteContent.Build(definition with { CellSize = cellSize, StartRange = HeldProgress });
        var part = new SingleLevelSetting { Route = route, BaseSpeed = Speed, MaxSpeed = Speed, MaxSpeedMoves = 10 };
        var loaded = GameSceneContent.Load(content);
        var levels = new LevelDatabase([part], 0);

        scene = new Scene(new SilentLog(), new SeededRandom(5));
        game = GameScene.Build(scene, new GameSceneContent(loaded.Cells, levels, loaded.Effects, loaded.Sounds), new MemorySettingsStore(), 0);
        // The line never finishes: the scripted player keeps it in play for as long as the benchmark runs.
        game.CellManager.CompletionConditions += static () => false;
        scene.Load();
        player = new Player(scene, game, cellSize);
        // The opening rush fills the line; then a while of play, so that pools and lists have grown.
        for (int i = 0; i < 4000; i++) GameFrame();

        var worked = game.CellManager.Info.CurrentRoute!;
        polyline = new Vector2[worked.PointsCount];
        for (int i = 0; i < polyline.Length; i++) polyline[i] = worked.GetPoint(i);
        points = new Vector2[Cells];
        targets = new int[Cells];
        for (int i = 0; i < Cells; i++)
        {
            points[i] = polyline[0];
            targets[i] = 1;
            Advance(ref points[i], ref targets[i], i * cellSize * MoveController.SpawnFactor * 0.875f);
        }
        step = Speed * game.CellGenerator.ContainerScale * Delta;
    }

    [Benchmark(Baseline = true)]
    public float PlainLoop()
    {
        for (int i = 0; i < points.Length; i++) Advance(ref points[i], ref targets[i], step);
        return points[0].X;
    }

    [Benchmark]
    public int GameFrame()
    {
        scene.Step(Delta, player.Next());
        return game.CellManager.Info.Cells.Count;
    }

    /// <summary>Cells on the board, merges by drag and points scored so far (printed once, for the report).</summary>
    [GlobalCleanup]
    public void Report() =>
        Console.WriteLine($"// {Cells} cells wanted: {game.CellManager.Info.Cells.Count} on the board, {game.DragCounter.AllDrags} moves, score {game.Score}");

    /// <summary>Moves a point along the polyline, starting over at the first point past the last.</summary>
    private void Advance(ref Vector2 point, ref int target, float distance)
    {
        while (distance > 0f)
        {
            var to = polyline[target];
            float left = Vector2.Distance(point, to);
            if (left > distance)
            {
                point += (to - point) * (distance / left);
                return;
            }
            point = to;
            distance -= left;
            if (++target == polyline.Length)
            {
                point = polyline[0];
                target = 1;
            }
        }
    }

    /// <summary>
    /// A player who drags a cell onto an equal cell two to four places ahead whenever the head has
    /// gone too far, over eight frames, and waits a few frames between drags.
    /// </summary>
    private sealed class Player
    {
        private readonly Scene scene;
        private readonly GameScene game;
        private readonly float cellSize;
        private Cell? from;
        private Cell? onto;
        private Vector3 start;
        private int frame = -1;
        private int rest;

        public Player(Scene scene, GameScene game, float cellSize)
        {
            this.scene = scene;
            this.game = game;
            this.cellSize = cellSize;
        }

        public PointerState Next()
        {
            var last = scene.Pointer.LastState.Position;
            if (frame < 0)
            {
                if (rest > 0 || !TooFar() || !TryPair())
                {
                    rest = Math.Max(0, rest - 1);
                    return PointerState.Up(last);
                }
                frame = 0;
                start = from!.Node.Position;
                return new PointerState(Screen(start), true, true, false);
            }
            frame++;
            var target = onto!.Node.IsDestroyed ? start : onto.Node.Position;
            if (frame < 8) return new PointerState(Screen(Vector3.Lerp(start, target, frame / 7f)), true, false, false);
            frame = -1;
            rest = 4;
            return new PointerState(Screen(target), false, false, true);
        }

        private bool TooFar() =>
            game.CellManager.TryCurrentMoveControllers(out var line) && line.MoveState == MoveType.Forward
            && line.DistanceCoveredPercentage() > HeldProgress;

        private bool TryPair()
        {
            var cells = game.CellManager.Info.Cells;
            for (int i = cells.Count - 1; i >= 4; i--)
            {
                var a = cells[i];
                if (!a.CanDrag || a is EmptyCell) continue;
                for (int gap = 2; gap <= 4; gap++)
                {
                    if (cells[i - gap].Rank != a.Rank) continue;
                    from = a;
                    onto = cells[i - gap];
                    return true;
                }
            }
            // No pair near each other: the player is shown one (the tutorial places cells the same way).
            int n = cells.Count;
            if (n < 8 || cells[n - 2] is EmptyCell || cells[n - 5] is EmptyCell) return false;
            var made = game.CellGenerator.Generate(cellSize, cells[n - 2].Rank);
            game.CellManager.SwapCell(cells[n - 5], made);
            from = cells[n - 2];
            onto = made;
            return true;
        }

        private Vector2 Screen(Vector3 world)
        {
            var screen = scene.Camera.WorldToScreenPoint(world);
            return new Vector2(screen.X, screen.Y);
        }
    }
}
