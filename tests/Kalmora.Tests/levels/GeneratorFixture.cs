using System.Numerics;
using Kalmora.CellSystem;
using Kalmora.LevelSystem;
using Kalmora.Platform;
using Kalmora.Tests.Platform;

namespace Kalmora.Tests.Levels;

/// <summary>
/// A loaded scene with a level generator whose routes fill a route container 1000 units wide and
/// 800 high on a 3:4 canvas (so ContainerScale is 1), and whose events are written down in order.
/// </summary>
internal sealed class GeneratorFixture
{
    public const float Frame = TestScene.Frame;
    public const float ContainerWidth = 1000f;

    public GeneratorFixture(LevelDatabase database, Vector2? canvasSize = null, Vector2 containerPosition = default)
    {
        Scene = TestScene.Create(out var log);
        Log = log;
        Canvas = Canvas.Create(Scene);
        Canvas.Node.SizeDelta = canvasSize ?? new Vector2(900f, 1200f);
        Container = Canvas.Node.CreateChild("Routes");
        Container.SizeDelta = new Vector2(ContainerWidth, 800f);
        Container.AnchoredPosition = containerPosition;

        Generator = Scene.CreateNode("generator").AddComponent<LevelGenerator>();
        Generator.LevelDatabase = database;
        Generator.RouteContainer = Container;
        Generator.MainCanvas = Canvas;
        Generator.OnLevelComplete += () => Events.Add("complete");
        Generator.OnLevelGenerated += (setting, route) => Events.Add($"generated {PartName(setting)} on {route.Node.Name}");
        Generator.OnLevelRemoved += (setting, route) =>
            Events.Add($"removed {PartName(setting)} on {route.Node.Name} (in scene: {route.Node.Scene != null})");

        // Play is paused: every slide must run on unscaled time.
        Scene.Clock.TimeScale = 0f;
        Scene.Load();
        Scene.Step(Frame);
    }

    public Scene Scene { get; }
    public TestLog Log { get; }
    public Canvas Canvas { get; }
    public Node Container { get; }
    public LevelGenerator Generator { get; }
    public List<string> Events { get; } = [];

    public Vector3 ContainerPosition => Container.Position;

    /// <summary>A route prototype with two points and no picture, named after itself.</summary>
    public static Route RoutePrototype(string name, float? heightControlsWidthRatio = null)
    {
        var node = new Node(name) { AnchorMin = Vector2.Zero, AnchorMax = Vector2.One, SizeDelta = Vector2.Zero };
        var route = node.AddComponent<Route>();
        var path = node.CreateChild("Path");
        path.Stretch();
        route.Author([new Vector2(0f, 0.5f), new Vector2(1f, 0.5f)], 90f, 0.4f, AnimationCurve.Constant(1f), path, null, null);
        if (heightControlsWidthRatio is float ratio)
        {
            var fitter = node.AddComponent<AspectRatioFitter>();
            fitter.Mode = AspectMode.HeightControlsWidth;
            fitter.AspectRatio = ratio;
        }
        return route;
    }

    /// <summary>A part on a route; its number (kept as its base speed) names it in the event log.</summary>
    public static SingleLevelSetting Part(int number, Route route, bool inverse = false, bool flipH = false, bool flipV = false) =>
        new() { Route = route, BaseSpeed = number, InverseMoving = inverse, FlipHorizontally = flipH, FlipVertically = flipV };

    public static LevelDatabase Database(params BaseLevelSetting[] levels) => new(levels, 0);

    /// <summary>Parts are told apart in the event log by their base speed.</summary>
    public static string PartName(ILevelSetting setting) => "part " + setting.BaseSpeed.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Scene.Step(Frame);
    }

    /// <summary>Steps until the predicate holds, at most a limit of frames; returns the frames taken.</summary>
    public int StepUntil(Func<bool> done, int limit = 2000)
    {
        for (int frames = 0; frames < limit; frames++)
        {
            if (done()) return frames;
            Step();
        }
        throw new InvalidOperationException($"not done after {limit} frames");
    }

    public float X(int routeIndex) => Generator.LevelRoutes[routeIndex].Node.Position.X;
}
