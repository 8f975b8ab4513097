using System.Numerics;
using Kalmora.CellSystem;
using Kalmora.Platform;
using Kalmora.Tests.Platform;

namespace Kalmora.Tests.Board;

/// <summary>
/// A loaded scene with a 300 x 400 route container at the world origin. Routes are built as
/// prototypes (route, path container, cells container, one layer per bridge), cloned into the
/// container and set up, the way the level generator does it. On a 3:4 container the authored box
/// is the route's rectangle, so point (u, v) lands on (-150 + 300u, -200 + 400v).
/// </summary>
internal sealed class RouteFixture
{
    public const float Width = 300f;
    public const float Height = 400f;

    public RouteFixture()
    {
        Scene = TestScene.Create(out var log);
        Log = log;
        Container = Scene.CreateNode("Routes");
        Container.SizeDelta = new Vector2(Width, Height);
        Scene.Load();
    }

    public Scene Scene { get; }
    public TestLog Log { get; }
    public Node Container { get; }

    /// <summary>Where a normalised point of an unflipped route lands.</summary>
    public static Vector2 World(float u, float v) => new(-Width * 0.5f + Width * u, -Height * 0.5f + Height * v);

    public static Vector2[] Points(params float[] xy)
    {
        var points = new Vector2[xy.Length / 2];
        for (int i = 0; i < points.Length; i++) points[i] = new Vector2(xy[2 * i], xy[2 * i + 1]);
        return points;
    }

    /// <summary>A detached route prototype with a bridge layer per (begin, end) pair.</summary>
    public static Route Prototype(Vector2[] points, float cellSize = 50f, params (int Begin, int End)[] bridges)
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
            layer.AnchorMin = new Vector2(0.1f, 0.2f);
            layer.AnchorMax = new Vector2(0.4f, 0.5f);
            layer.SizeDelta = Vector2.Zero;
            data[i] = new Route.BridgeData(layer, bridges[i].Begin, bridges[i].End);
        }
        route.Author(points, cellSize, 0.4f, AnimationCurve.Constant(1f), path, cells, data);
        return route;
    }

    /// <summary>A clone of the prototype in the container, set up and centred on it; not started yet.</summary>
    public Route Place(Route prototype, bool inverseMoving = false, bool flipHorizontally = false, bool flipVertically = false)
    {
        var route = Scene.Instantiate(prototype, Container);
        route.Setup(inverseMoving, flipHorizontally, flipVertically);
        route.SetPoint(Container.Position, 0);
        return route;
    }

    /// <summary>A set-up clone after its first frame, so its world points are calculated.</summary>
    public Route Start(Vector2[] points, bool inverseMoving = false, bool flipHorizontally = false, bool flipVertically = false, float cellSize = 50f)
    {
        var route = Place(Prototype(points, cellSize), inverseMoving, flipHorizontally, flipVertically);
        Scene.Step(TestScene.Frame);
        return route;
    }
}
