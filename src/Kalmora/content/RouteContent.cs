using System.Globalization;
using System.Numerics;
using Kalmora.CellSystem;
using Kalmora.Platform;

namespace Kalmora.Content;

/// <summary>
/// Reads route files (content/routes/NAME.json) and builds route prototypes from them: a detached
/// node tree with the route, its fitter, the path picture, the cells container and a raised layer
/// per bridge. Every fault names the file, the field and what is wrong. The format is described in
/// content/routes/README.md.
/// </summary>
public static partial class RouteContent
{
    public const string Folder = "routes";

    /// <summary>Width of the board, in canvas units, that cellSize and trackWidth are measured against.</summary>
    public const float ReferenceWidth = 1080f;

    public const float DefaultStartRange = 0.4f;
    public const float DefaultTrackWidthFactor = 1.1f;
    public const int MaxSmoothing = 16;

    /// <summary>Points a path may have after smoothing: the shipped routes have at most a few hundred.</summary>
    public const int MaxPathPoints = 4096;

    /// <summary>How far down and right a bridge's shadow falls, in canvas units.</summary>
    public static readonly Vector2 ShadowOffset = new(10f, -20f);

    private static readonly string[] RouteFields =
        ["points", "cellSize", "speedDependence", "aspect", "startRange", "smoothing", "trackWidth", "bridges"];
    private static readonly string[] AspectFields = ["mode", "ratio"];
    private static readonly string[] BridgeFields = ["begin", "end", "anchorMin", "anchorMax"];

    /// <summary>A route as read from its file, with smoothing applied and bridge numbers in final points.</summary>
    public sealed record Definition(
        string Name,
        Vector2[] Points,
        float CellSize,
        float StartRange,
        Keyframe[] SpeedKeys,
        AspectMode AspectMode,
        float AspectRatio,
        float TrackWidth,
        BridgeDefinition[] Bridges);

    /// <summary>A bridge over points Begin..End; its layer spans AnchorMin..AnchorMax of the route's box.</summary>
    public sealed record BridgeDefinition(int Begin, int End, Vector2 AnchorMin, Vector2 AnchorMax);

    /// <summary>Loads contentRoot/relativePath; messages name the file by its relative path.</summary>
    public static Route Load(string contentRoot, string relativePath) => Build(Read(ContentFile.Load(contentRoot, relativePath)));

    /// <summary>Loads routes/NAME.json; the name may hold only letters, digits, '-' and '_'.</summary>
    public static Route LoadNamed(string contentRoot, string name)
    {
        string relative = $"{Folder}/{name}.json";
        if (name.Length == 0 || !name.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_'))
            throw new ContentException(relative, "", "is not a route name (letters, digits, '-' and '_' only)");
        return Load(contentRoot, relative);
    }

    /// <summary>Loads a route file by its path as given (absolute, or relative to the current folder).</summary>
    public static Route LoadFile(string path) => Build(Read(ContentFile.Load("", path)));

    /// <summary>Builds a route from file text; file names the text in messages.</summary>
    public static Route Parse(string file, string text) => Build(Read(ContentFile.Parse(file, text)));

    // ---- reading ----------------------------------------------------------------------------

    public static Definition Read(ContentNode root) => Resolve(Path.GetFileNameWithoutExtension(root.File), ReadSource(root));

    /// <summary>Reads and checks a route file as it is written: the points as placed, before smoothing.</summary>
    public static Source ReadSource(ContentNode root)
    {
        root.RejectUnknown(RouteFields);

        var pointsNode = root.Required("points");
        int count = pointsNode.Count;
        if (count < 2) throw pointsNode.Fault($"needs at least two points, not {count}");
        int smoothing = root.TryGet("smoothing", out var smooth) ? smooth.AsIntInRange(1, MaxSmoothing) : 1;
        long pathPoints = (count - 1L) * smoothing + 1;
        if (pathPoints > MaxPathPoints)
            throw pointsNode.Fault(smoothing == 1
                ? $"has {count} points; a route has at most {MaxPathPoints}"
                : $"has {count} points, {pathPoints} after smoothing {smoothing}; a route has at most {MaxPathPoints} after smoothing");
        // Items, not an index: finding the i-th item of a list of lists walks the list up to it.
        var authored = new Vector2[count];
        int read = 0;
        foreach (var point in pointsNode.Items()) authored[read++] = ReadPoint(point);

        float cellSize = Positive(root.Required("cellSize"));
        float length = BoxLength(authored);
        if (length < cellSize)
            throw pointsNode.Fault(length == 0f
                ? "are all the same point; the path has no length"
                : $"make a path {Format(MathF.Round(length, 1))} long, shorter than one cell ({Format(cellSize)}); the line could never reach the finish");

        float startRange = root.TryGet("startRange", out var range) ? range.AsFloatInRange(0f, 1f) : DefaultStartRange;
        var keys = ReadCurve(root.Required("speedDependence"));

        var aspect = root.Required("aspect");
        aspect.RejectUnknown(AspectFields);
        var mode = aspect.Required("mode").AsEnum<AspectMode>();
        float ratio = Positive(aspect.Required("ratio"));

        float? trackWidth = root.TryGet("trackWidth", out var track) ? Positive(track) : null;

        var bridges = Array.Empty<SourceBridge>();
        if (root.TryGet("bridges", out var bridgesNode))
        {
            bridges = new SourceBridge[bridgesNode.Count];
            int i = 0;
            foreach (var bridge in bridgesNode.Items()) bridges[i++] = ReadBridge(bridge, count);
        }

        return new Source([.. authored], cellSize, startRange, [.. keys], mode, ratio, smoothing, trackWidth, [.. bridges]);
    }

    /// <summary>The route as the game plays it: smoothed, the bridges renumbered in final points and boxed.</summary>
    public static Definition Resolve(string name, Source source)
    {
        var authored = source.Points.ToArray();
        var points = source.Smoothing == 1 ? authored : Smooth(authored, source.Smoothing);
        float trackWidth = source.TrackWidth ?? source.CellSize * DefaultTrackWidthFactor;
        float halfWidth = trackWidth * 0.5f / ReferenceWidth;
        var bridges = new BridgeDefinition[source.Bridges.Length];
        for (int i = 0; i < bridges.Length; i++)
        {
            var bridge = source.Bridges[i];
            int begin = bridge.Begin * source.Smoothing;
            int end = bridge.End * source.Smoothing;
            var (min, max) = bridge.AnchorMin is { } anchorMin && bridge.AnchorMax is { } anchorMax
                ? (anchorMin, anchorMax)
                : DefaultAnchors(points.AsSpan(begin, end - begin + 1), halfWidth);
            bridges[i] = new BridgeDefinition(begin, end, min, max);
        }
        return new Definition(name, points, source.CellSize, source.StartRange, source.SpeedKeys.ToArray(), source.AspectMode, source.AspectRatio, trackWidth, bridges);
    }

    /// <summary>
    /// Length of the authored polyline in canvas units, the unit of cellSize: the box is the board's
    /// reference width wide and 1 / 0.75 widths high.
    /// </summary>
    private static float BoxLength(Vector2[] points)
    {
        var scale = new Vector2(ReferenceWidth, ReferenceWidth / Route.DefaultRatio);
        double length = 0.0;
        for (int i = 1; i < points.Length; i++) length += Vector2.Distance(points[i - 1] * scale, points[i] * scale);
        return (float)length;
    }

    private static Vector2 ReadPoint(ContentNode node)
    {
        var point = node.AsVector2();
        if (point.X is < 0f or > 1f || point.Y is < 0f or > 1f)
            throw node.Fault($"must lie inside the box (0 to 1 on both axes), not [{Format(point.X)}, {Format(point.Y)}]");
        return point;
    }

    private static float Positive(ContentNode node)
    {
        float value = node.AsFloat();
        if (value <= 0f) throw node.Fault($"must be above 0, not {Format(value)}");
        return value;
    }

    /// <summary>Keys written as [time, value] (flat) or [time, value, inTangent, outTangent].</summary>
    private static Keyframe[] ReadCurve(ContentNode node)
    {
        int count = node.Count;
        if (count == 0) throw node.Fault("needs at least one key [time, value]");
        var keys = new Keyframe[count];
        int i = 0;
        foreach (var key in node.Items())
        {
            int length = key.Kind == System.Text.Json.JsonValueKind.Array ? key.Count : -1;
            if (length is not (2 or 4)) throw key.Fault("must be a key [time, value] or [time, value, inTangent, outTangent]");
            keys[i++] = length == 2
                ? new Keyframe(key[0].AsFloat(), key[1].AsFloat())
                : new Keyframe(key[0].AsFloat(), key[1].AsFloat(), key[2].AsFloat(), key[3].AsFloat());
        }
        return keys;
    }

    private static SourceBridge ReadBridge(ContentNode node, int authoredCount)
    {
        node.RejectUnknown(BridgeFields);
        int begin = node.Required("begin").AsIntInRange(0, authoredCount - 1);
        int end = node.Required("end").AsIntInRange(0, authoredCount - 1);
        if (begin >= end) throw node.Fault($"begin ({begin}) must come before end ({end})");

        bool hasMin = node.TryGet("anchorMin", out var minNode);
        bool hasMax = node.TryGet("anchorMax", out var maxNode);
        if (hasMin != hasMax) throw node.Fault("needs both anchorMin and anchorMax, or neither");
        if (!hasMin) return new SourceBridge(begin, end);
        var anchorMin = minNode.AsVector2();
        var anchorMax = maxNode.AsVector2();
        if (anchorMax.X <= anchorMin.X || anchorMax.Y <= anchorMin.Y)
            throw maxNode.Fault("must be above anchorMin on both axes");
        return new SourceBridge(begin, end, anchorMin, anchorMax);
    }

    /// <summary>The stretch's bounding box, widened by the deck's half width and its shadow.</summary>
    private static (Vector2 Min, Vector2 Max) DefaultAnchors(ReadOnlySpan<Vector2> stretch, float halfWidth)
    {
        var min = stretch[0];
        var max = stretch[0];
        for (int i = 1; i < stretch.Length; i++)
        {
            min = Vector2.Min(min, stretch[i]);
            max = Vector2.Max(max, stretch[i]);
        }
        // In box widths; the box is 1 / 0.75 widths high.
        float margin = halfWidth * 1.1f * 1.7f + ShadowOffset.Length() / ReferenceWidth;
        var pad = new Vector2(margin, margin * Route.DefaultRatio);
        return (min - pad, max + pad);
    }


    /// <summary>
    /// A centripetal Catmull-Rom curve through the authored points, each segment cut into the given
    /// number of straight pieces; authored point i becomes point i × pieces. Worked in true box
    /// proportions (y in box widths) so bends are round, and kept inside the box.
    /// </summary>
    internal static Vector2[] Smooth(Vector2[] authored, int pieces)
    {
        int n = authored.Length;
        var box = new Vector2[n + 2];
        for (int i = 0; i < n; i++) box[i + 1] = new Vector2(authored[i].X, authored[i].Y / Route.DefaultRatio);
        box[0] = 2f * box[1] - box[2];
        box[n + 1] = 2f * box[n] - box[n - 1];

        var result = new Vector2[(n - 1) * pieces + 1];
        for (int segment = 0; segment < n - 1; segment++)
        {
            var p0 = box[segment];
            var p1 = box[segment + 1];
            var p2 = box[segment + 2];
            var p3 = box[segment + 3];
            float t1 = Knot(p0, p1);
            float t2 = t1 + Knot(p1, p2);
            float t3 = t2 + Knot(p2, p3);
            for (int piece = 0; piece < pieces; piece++)
            {
                float t = t1 + (t2 - t1) * piece / pieces;
                var a1 = Mix(p0, p1, 0f, t1, t);
                var a2 = Mix(p1, p2, t1, t2, t);
                var a3 = Mix(p2, p3, t2, t3, t);
                var b1 = Mix(a1, a2, 0f, t2, t);
                var b2 = Mix(a2, a3, t1, t3, t);
                result[segment * pieces + piece] = ToNormalised(Mix(b1, b2, t1, t2, t));
            }
        }
        result[^1] = authored[n - 1];
        for (int i = 0; i < n; i++) result[i * pieces] = authored[i];
        return result;
    }

    private static float Knot(Vector2 a, Vector2 b) => MathF.Max(MathF.Sqrt(Vector2.Distance(a, b)), 1e-4f);

    private static Vector2 Mix(Vector2 a, Vector2 b, float ta, float tb, float t) => a + (b - a) * ((t - ta) / (tb - ta));

    private static Vector2 ToNormalised(Vector2 box) =>
        Vector2.Clamp(new Vector2(box.X, box.Y * Route.DefaultRatio), Vector2.Zero, Vector2.One);

    // ---- building ---------------------------------------------------------------------------

    /// <summary>The route prototype: a detached node tree, ready for the level generator to clone.</summary>
    public static Route Build(Definition definition)
    {
        var root = new Node(definition.Name)
        {
            AnchorMin = Vector2.Zero,
            AnchorMax = Vector2.One,
            SizeDelta = Vector2.Zero,
        };
        var route = root.AddComponent<Route>();
        var fitter = root.AddComponent<AspectRatioFitter>();
        fitter.AspectRatio = definition.AspectRatio;
        fitter.Mode = definition.AspectMode;
        // Setup sizes the route once by a blend of this ratio and its container's shape. An enabled
        // fitter would already fit the clone to the authored ratio as it enters the scene, so Setup
        // would never see the container's shape, and would undo the blend on every frame after.
        fitter.Enabled = false;

        float halfWidth = definition.TrackWidth * 0.5f / ReferenceWidth;
        var path = CreateBox(root, "Path");
        AddImage(path, RouteLook.Track(definition.Name + " track", definition.Points, halfWidth));
        AddEndMarkers(path, definition, halfWidth);

        var cells = root.CreateChild("Cells");
        cells.Stretch();

        var bridges = new Route.BridgeData[definition.Bridges.Length];
        if (bridges.Length > 0)
        {
            var layers = CreateBox(root, "Bridges");
            for (int i = 0; i < bridges.Length; i++)
                bridges[i] = CreateBridge(layers, i, definition, halfWidth);
        }

        var curve = new AnimationCurve(definition.SpeedKeys);
        route.Author(definition.Points, definition.CellSize, definition.StartRange, curve, path, cells, bridges);
        return route;
    }

    /// <summary>A child with the route's 3:4 box as its rectangle: full width, height = width / 0.75, centred.</summary>
    private static Node CreateBox(Node root, string name)
    {
        var box = root.CreateChild(name);
        box.AnchorMin = new Vector2(0f, 0.5f);
        box.AnchorMax = new Vector2(1f, 0.5f);
        box.SizeDelta = Vector2.Zero;
        var fitter = box.AddComponent<AspectRatioFitter>();
        fitter.AspectRatio = Route.DefaultRatio;
        fitter.Mode = AspectMode.WidthControlsHeight;
        return box;
    }

    private static void AddEndMarkers(Node path, Definition definition, float halfWidth)
    {
        var start = path.CreateChild("Start");
        AddImage(start, RouteLook.StartMouth(definition.Name + " start", 128));
        var finish = path.CreateChild("Finish");
        AddImage(finish, RouteLook.FinishMarker(definition.Name + " finish", 128));
        float half = halfWidth * 1.45f;
        var halfSize = new Vector2(half, half * Route.DefaultRatio);
        path.AddComponent<RouteEndMarkers>().Author(start, finish, definition.Points[0], definition.Points[^1], halfSize);
    }

    private static Route.BridgeData CreateBridge(Node layers, int index, Definition definition, float halfWidth)
    {
        var bridge = definition.Bridges[index];
        string label = definition.Name + " bridge " + index.ToString(CultureInfo.InvariantCulture);
        var layer = layers.CreateChild("Bridge" + index.ToString(CultureInfo.InvariantCulture));
        layer.AnchorMin = bridge.AnchorMin;
        layer.AnchorMax = bridge.AnchorMax;
        layer.SizeDelta = Vector2.Zero;

        var stretch = definition.Points.AsSpan(bridge.Begin, bridge.End - bridge.Begin + 1);
        var shadow = layer.CreateChild("Shadow");
        shadow.Stretch();
        shadow.AnchoredPosition = ShadowOffset;
        shadow.AddComponent<MirrorWithRoute>();
        AddImage(shadow, RouteLook.DeckShadow(label + " shadow", stretch, halfWidth, bridge.AnchorMin, bridge.AnchorMax));

        var deck = layer.CreateChild("Deck");
        deck.Stretch();
        deck.AddComponent<MirrorWithRoute>();
        AddImage(deck, RouteLook.Deck(label, stretch, halfWidth, bridge.AnchorMin, bridge.AnchorMax));

        return new Route.BridgeData(layer, bridge.Begin, bridge.End);
    }

    private static void AddImage(Node node, Sprite sprite)
    {
        var image = node.AddComponent<Image>();
        image.Sprite = sprite;
        image.RaycastTarget = false;
    }

    private static string Format(float value) => value.ToString(CultureInfo.InvariantCulture);
}
