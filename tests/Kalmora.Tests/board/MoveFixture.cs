using System.Numerics;
using Kalmora.CellSystem;
using Kalmora.Platform;
using Kalmora.Tests.Platform;

namespace Kalmora.Tests.Board;

internal sealed class FakeDragCounter : IDragCounter
{
    public int AllDrags { get; set; }
    public int SimpleDrags { get; set; }
    public bool DragsAreOver { get; set; }
}

internal sealed class FakeDragState : IDragState
{
    public Cell? Dragged { get; set; }

    public bool IsDrag(Cell cell) => Dragged != null && ReferenceEquals(Dragged, cell);
}

/// <summary>
/// The camera test of the board: a point is on screen when its viewport coordinates lie in 0..1, a
/// cell while its corners, brought in to 90 % of its extent about its pivot, are.
/// </summary>
internal sealed class ViewportBorders(CanvasCamera camera) : ICameraBorders
{
    public bool InCameraBorders(Vector3 position)
    {
        var viewport = camera.WorldToViewportPoint(position);
        return viewport.X >= 0f && viewport.X <= 1f && viewport.Y >= 0f && viewport.Y <= 1f;
    }

    public bool InCameraBorders(Node target)
    {
        var rect = target.Rect;
        return InCameraBorders(target.TransformPoint(new Vector3(rect.XMin * 0.9f, rect.YMin * 0.9f, 0f)))
            && InCameraBorders(target.TransformPoint(new Vector3(rect.XMax * 0.9f, rect.YMax * 0.9f, 0f)));
    }
}

/// <summary>
/// A loaded scene with the reference canvas (the screen shows x from -540 to 540), a 3:4 route area
/// centred on it, one started route, a speed controller and a move controller on that route.
/// Normalised route point (u, v) lands on (-w/2 + w·u, -h/2 + h·v) for an area w wide and h high.
/// The line runs at 3 units per frame by default (128 route units per second × ContainerScale 1.5
/// at 64 frames a second).
/// </summary>
internal sealed class MoveFixture
{
    public const float Frame = 1f / 64f;
    public const float ContainerScale = 1.5f;
    public const float CellSize = 40f;
    public const float StartRange = 0.4f;

    private int cellCount;

    public MoveFixture(Vector2[] points, float areaWidth = 1440f, float forwardSpeed = 128f,
        AnimationCurve? speedCurve = null, float cellScale = 1f, params (int Begin, int End)[] bridges)
        : this(Prototype(points, speedCurve ?? AnimationCurve.Constant(1f), bridges), areaWidth, forwardSpeed, cellScale)
    {
    }

    /// <summary>A fixture on a clone of a route prototype (a loaded route file, say).</summary>
    public MoveFixture(Route prototype, float areaWidth, float forwardSpeed, float cellScale = 1f)
    {
        Scene = TestScene.Create(out var log);
        Log = log;
        Canvas = Canvas.Create(Scene);
        Area = Canvas.Node.CreateChild("Routes");
        Area.SizeDelta = new Vector2(areaWidth, areaWidth / 0.75f);
        CellParent = Canvas.Node.CreateChild("Waiting");
        Speed = Scene.CreateNode("Speed").AddComponent<CellSpeedController>();
        Scene.Load();

        Route = Scene.Instantiate(prototype, Area);
        Route.Setup(false, false, false);
        Route.SetPoint(Area.Position, 0);
        Scene.Step(Frame);

        Speed.SetLevelParameters(FakeLevelSetting.Ramp(forwardSpeed, forwardSpeed * 2f, 8), Route);
        Borders = new ViewportBorders(Scene.Camera);
        Controller = new MoveController(ContainerScale, cellScale, Speed, Route, Counter, Drag, Borders);
    }

    public Scene Scene { get; }
    public TestLog Log { get; }
    public Canvas Canvas { get; }
    public Node Area { get; }
    public Node CellParent { get; }
    public Route Route { get; }
    public CellSpeedController Speed { get; }
    public FakeDragCounter Counter { get; } = new();
    public FakeDragState Drag { get; } = new();
    public ViewportBorders Borders { get; }
    public MoveController Controller { get; }

    /// <summary>Centre-to-centre spacing of neighbouring cells, in world units.</summary>
    public static float Spacing => CellSize * MoveController.SpawnFactor * ContainerScale;

    public static float FinishDistance => ContainerScale * CellSize * 1.4f;

    /// <summary>Travel of one frame at a speed in route units per second.</summary>
    public static float PerFrame(float speed) => speed * ContainerScale * Frame;

    /// <summary>A straight route across the middle of the area with evenly spaced points.</summary>
    public static Vector2[] Straight(int pointCount)
    {
        var points = new Vector2[pointCount];
        for (int i = 0; i < pointCount; i++) points[i] = new Vector2(i / (float)(pointCount - 1), 0.5f);
        return points;
    }

    /// <summary>An inactive cell waiting off the board.</summary>
    public Cell NewCell(int rank = 0)
    {
        var cell = CellParent.CreateChild("cell" + cellCount++).AddComponent<Cell>();
        cell.Setup(CellSize, rank);
        cell.Node.SetActive(false);
        return cell;
    }

    /// <summary>Runs frames the way the cell manager does: the scene's frame, then the controller's pass.</summary>
    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            Scene.Step(Frame);
            Controller.UpdateProcessing();
        }
    }

    /// <summary>Queues count new cells (ranks 0, 1, 2, ...) and runs frames until all of them are on the route.</summary>
    public List<Cell> BuildLine(int count)
    {
        var cells = new List<Cell>();
        for (int i = 0; i < count; i++)
        {
            var cell = NewCell(i);
            cells.Add(cell);
            Controller.AddCell(cell);
        }
        for (int guard = 0; !Controller.WaitingCellsIsOver; guard++)
        {
            Assert.True(guard < 10000, "the line never took all its cells in");
            Step();
        }
        return cells;
    }

    public void StepUntil(Func<bool> condition, int limit = 10000)
    {
        for (int i = 0; !condition(); i++)
        {
            Assert.True(i < limit, "the condition never came true");
            Step();
        }
    }

    public MoveController.CellContainer Container(int index) => (MoveController.CellContainer)Controller.Containers[index];

    public Vector2 Place(int index) => Container(index).MovePosition;

    public static void AssertNear(Vector2 expected, Vector2 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector2.Distance(expected, actual) <= tolerance, $"expected {expected}, was {actual}");

    public static Vector2 Drawn(Cell cell) => new(cell.Node.Position.X, cell.Node.Position.Y);

    /// <summary>Path distance from the route's first point to a container's place.</summary>
    public float Covered(int index) => Route.Distance(Route.GetPoint(0), Place(index), 0, Container(index).CurrentRouteIndex);

    private static Route Prototype(Vector2[] points, AnimationCurve speedCurve, (int Begin, int End)[] bridges)
    {
        var root = new Node("route") { AnchorMin = Vector2.Zero, AnchorMax = Vector2.One, SizeDelta = Vector2.Zero };
        var route = root.AddComponent<Route>();
        var path = root.CreateChild("Path");
        path.Stretch();
        var cells = root.CreateChild("Cells");
        cells.Stretch();
        var data = new Route.BridgeData[bridges.Length];
        for (int i = 0; i < bridges.Length; i++)
        {
            var layer = root.CreateChild("Bridge" + i);
            layer.Stretch();
            data[i] = new Route.BridgeData(layer, bridges[i].Begin, bridges[i].End);
        }
        route.Author(points, CellSize, StartRange, speedCurve, path, cells, data);
        return route;
    }
}
