/*
 * Checks how RouteContent turns JSON text into a detached Route prototype, and what it reports
 * when the text or the route name is wrong. Parse is fed either the complete Good text or a small
 * route that With and Without alter by one field through Fields, and each refusal must be a
 * ContentException with an exact message. LoadNamed is run on bad names, on an absent file and on
 * every route file in the shipped content folder. The last tests clone a prototype under a canvas,
 * call Setup and step the scene before they read sizes or points, because those depend on a frame
 * having run.
 */
using System.Numerics;
using Kalmora.CellSystem;
using Kalmora.Content;
using Kalmora.Platform;
using Kalmora.Tests.Platform;

namespace Kalmora.Tests.Board;

public sealed class RouteContentTests
{
    /// <summary>
    /// Sets most optional fields but leaves out startRange, so its default can be checked too. The
    /// first bridge has no anchors and the second has both, which covers the two ways a layer gets
    /// its place. The comment at the top of the text must be accepted by the parser.
    /// </summary>
    private const string Good =
        """
        // A test route.
        {
          "cellSize": 90,
          "speedDependence": [[0, 1.5], [0.5, 1, -1, -1], [1, 0.8]],
          "aspect": { "mode": "WidthControlsHeight", "ratio": 0.75 },
          "smoothing": 3,
          "points": [[0, 0.2], [0.5, 0.2], [0.5, 0.8], [1, 0.8]],
          "bridges": [
            { "begin": 1, "end": 2 },
            { "begin": 0, "end": 3, "anchorMin": [0.1, 0.1], "anchorMax": [0.9, 0.5] }
          ]
        }
        """;

    [Fact]
    public void A_good_file_builds_a_detached_route_prototype()
    {
        var route = RouteContent.Parse("routes/test.json", Good);

        // A prototype belongs to no parent and no scene, so it can be cloned into whichever scene
        // needs it.
        Assert.Null(route.Node.Parent);
        Assert.Null(route.Scene);
        // The node is named after the file, without its folder and extension.
        Assert.Equal("test", route.Node.Name);
        Assert.Equal(90f, route.CellSize);
        // The text has no startRange, so this is the default.
        Assert.Equal(0.4f, route.StartRange);
        Assert.Equal(1.5f, route.SpeedDependence.Evaluate(0f));
        Assert.Equal(1f, route.SpeedDependence.Evaluate(0.5f));
        Assert.Equal(0.8f, route.SpeedDependence.Evaluate(1f));
        // The key [0.5, 1, -1, -1] is time, value, in tangent and out tangent. Keys of two numbers
        // give only time and value.
        Assert.Equal(-1f, route.SpeedDependence.Keys[1].InTangent);

        // Three pieces per authored segment; authored point i is point 3i.
        var points = route.AuthoredPoints;
        // Four authored points make three segments, and 3 × 3 pieces need 9 + 1 = 10 points.
        Assert.Equal(10, points.Length);
        Assert.Equal(new Vector2(0.5f, 0.2f), points[3]);
        Assert.Equal(new Vector2(0.5f, 0.8f), points[6]);
        Assert.Equal(new Vector2(1f, 0.8f), points[9]);
        // A smoothed curve can swing past the points it runs through, so the added points are held
        // to the same 0 to 1 box as the authored ones.
        foreach (var point in points) Assert.True(point.X is >= 0f and <= 1f && point.Y is >= 0f and <= 1f, $"{point}");

        var fitter = route.Node.GetComponent<AspectRatioFitter>()!;
        Assert.Equal((AspectMode.WidthControlsHeight, 0.75f), (fitter.Mode, fitter.AspectRatio));

        var path = route.PathContainer!;
        Assert.True(path.IsChildOf(route.Node));
        Assert.NotNull(path.GetComponent<Image>()!.Sprite);
        Assert.True(route.CellContainer.IsChildOf(route.Node));
        // The cells need a node of their own below the root, not the root itself.
        Assert.NotSame(route.Node, route.CellContainer);

        Assert.Equal(2, route.Bridges.Count);
        // Bridge ends are written as authored indices and must be scaled with the smoothing: 1 and
        // 2 become 3 and 6. Left unscaled, the bridge would cover the wrong stretch.
        Assert.Equal((3, 6), (route.Bridges[0].Begin, route.Bridges[0].End));
        Assert.Equal((0, 9), (route.Bridges[1].Begin, route.Bridges[1].End));
        Assert.Equal(new Vector2(0.1f, 0.1f), route.Bridges[1].Container.AnchorMin);
        Assert.Equal(new Vector2(0.9f, 0.5f), route.Bridges[1].Container.AnchorMax);
    }

    [Fact]
    public void A_bridge_layer_without_anchors_covers_its_stretch()
    {
        var route = RouteContent.Parse("t.json", Good);

        var layer = route.Bridges[0].Container;
        // Authored points 1 and 2 are points 3 and 6 after smoothing, so this walks the whole
        // stretch, both ends included. The strict comparisons demand some room around it, even
        // though both ends share x = 0.5.
        for (int i = 3; i <= 6; i++)
        {
            var point = route.AuthoredPoints[i];
            Assert.True(point.X > layer.AnchorMin.X && point.X < layer.AnchorMax.X, $"point {i}");
            Assert.True(point.Y > layer.AnchorMin.Y && point.Y < layer.AnchorMax.Y, $"point {i}");
        }
        // Keeps that room small: the layer may reach less than 0.15 to either side of x = 0.5, so
        // one that simply covered the whole route would fail.
        Assert.True(layer.AnchorMin.X > 0.35f && layer.AnchorMax.X < 0.65f);
    }

    [Fact]
    public void Without_smoothing_the_points_are_the_authored_ones_and_the_defaults_apply()
    {
        var route = RouteContent.Parse("t.json",
            """
            { "cellSize": 60, "startRange": 0.25, "speedDependence": [[0, 1]],
              "aspect": { "mode": "None", "ratio": 0.5 }, "points": [[0, 0], [0.3, 0.4], [1, 1]] }
            """);

        // With no smoothing field, three authored points stay exactly three, with nothing added
        // between them.
        Assert.Equal(new[] { new Vector2(0f, 0f), new Vector2(0.3f, 0.4f), new Vector2(1f, 1f) }, route.AuthoredPoints.ToArray());
        Assert.Equal(0.25f, route.StartRange);
        Assert.Empty(route.Bridges);
    }

    /// <summary>A broken file, then the whole one-line message.</summary>
    public static TheoryData<string, string> BrokenCases => new()
    {
        { "[]", "t.json: must be an object, not a list" },
        { "{ nope", "t.json: is not valid JSON (line 1, column 3)" },
        { Without("points"), "t.json: points: missing field" },
        { With("\"points\": [[0, 0]]"), "t.json: points: needs at least two points, not 1" },
        { With("\"points\": { \"x\": 1 }"), "t.json: points: must be a list, not an object" },
        { With("\"points\": [[0, 0], [1.2, 0.5]]"), "t.json: points[1]: must lie inside the box (0 to 1 on both axes), not [1.2, 0.5]" },
        { With("\"points\": [[0, 0], [0.5, -0.1]]"), "t.json: points[1]: must lie inside the box (0 to 1 on both axes), not [0.5, -0.1]" },
        { With("\"points\": [[0, 0], [0.5]]"), "t.json: points[1]: must be a point [x, y], not a list" },
        { With("\"points\": [[0, 0], [0.5, \"up\"]]"), "t.json: points[1][1]: must be a number, not the text \"up\"" },
        { Without("cellSize"), "t.json: cellSize: missing field" },
        { With("\"cellSize\": \"big\""), "t.json: cellSize: must be a number, not the text \"big\"" },
        { With("\"cellSize\": 0"), "t.json: cellSize: must be above 0, not 0" },
        { With("\"startRange\": 1.5"), "t.json: startRange: must be between 0 and 1, not 1.5" },
        { Without("speedDependence"), "t.json: speedDependence: missing field" },
        { With("\"speedDependence\": []"), "t.json: speedDependence: needs at least one key [time, value]" },
        { With("\"speedDependence\": [[0, 1, 2]]"), "t.json: speedDependence[0]: must be a key [time, value] or [time, value, inTangent, outTangent]" },
        { Without("aspect"), "t.json: aspect: missing field" },
        { With("\"aspect\": { \"mode\": \"Wide\", \"ratio\": 1 }"), "t.json: aspect.mode: unknown value \"Wide\" (expected one of: None, WidthControlsHeight, HeightControlsWidth, FitInParent, EnvelopeParent)" },
        { With("\"aspect\": { \"mode\": \"None\" }"), "t.json: aspect.ratio: missing field" },
        { With("\"aspect\": { \"mode\": \"None\", \"ratio\": 1, \"fit\": true }"), "t.json: aspect.fit: unknown field (expected one of: mode, ratio)" },
        { With("\"smoothing\": 0"), "t.json: smoothing: must be between 1 and 16, not 0" },
        { With("\"trackWidth\": -3"), "t.json: trackWidth: must be above 0, not -3" },
        { With("\"cellsize\": 90"), "t.json: cellsize: unknown field (expected one of: points, cellSize, speedDependence, aspect, startRange, smoothing, trackWidth, bridges)" },
        { With("\"bridges\": {}"), "t.json: bridges: must be a list, not an object" },
        { With("\"bridges\": [{ \"end\": 1 }]"), "t.json: bridges[0].begin: missing field" },
        { With("\"bridges\": [{ \"begin\": 0, \"end\": 3 }]"), "t.json: bridges[0].end: must be between 0 and 2, not 3" },
        { With("\"bridges\": [{ \"begin\": -1, \"end\": 1 }]"), "t.json: bridges[0].begin: must be between 0 and 2, not -1" },
        { With("\"bridges\": [{ \"begin\": 1, \"end\": 1 }]"), "t.json: bridges[0]: begin (1) must come before end (1)" },
        { With("\"bridges\": [{ \"begin\": 0, \"end\": 1 }, { \"begin\": 2, \"end\": 1 }]"), "t.json: bridges[1]: begin (2) must come before end (1)" },
        { With("\"bridges\": [{ \"begin\": 0, \"end\": 1, \"anchorMin\": [0, 0] }]"), "t.json: bridges[0]: needs both anchorMin and anchorMax, or neither" },
        { With("\"bridges\": [{ \"begin\": 0, \"end\": 1, \"anchorMin\": [0.5, 0], \"anchorMax\": [0.4, 1] }]"), "t.json: bridges[0].anchorMax: must be above anchorMin on both axes" },
        { With("\"bridges\": [{ \"begin\": 0, \"end\": 1, \"start\": 0 }]"), "t.json: bridges[0].start: unknown field (expected one of: begin, end, anchorMin, anchorMax)" },
        // A path a line cannot travel: it would play a level that never ends.
        { With("\"points\": [[0.3, 0.3], [0.3, 0.3], [0.3, 0.3]]"), "t.json: points: are all the same point; the path has no length" },
        { With("\"points\": [[0.5, 0.5], [0.55, 0.5], [0.55, 0.5]]"), "t.json: points: make a path 54 long, shorter than one cell (90); the line could never reach the finish" },
        // More points than any route needs, counted before they are read.
        { With(Points(4097)), "t.json: points: has 4097 points; a route has at most 4096" },
        { With(Points(300)).Replace("{ ", "{ \"smoothing\": 16, ", StringComparison.Ordinal), "t.json: points: has 300 points, 4785 after smoothing 16; a route has at most 4096 after smoothing" },
    };

    /// <summary>
    /// Rows with worked numbers: smoothing 16 turns 300 points into 299 × 16 + 1 = 4785, and a path
    /// 0.05 wide on a width of 1080 is 54 long, less than the cell size of 90. Bridge indices run
    /// from 0 to 2 because the default route in Fields has three points.
    /// </summary>
    [Theory]
    [MemberData(nameof(BrokenCases))]
    public void A_broken_file_names_the_field_and_the_fault(string text, string message)
    {
        var fault = Assert.Throws<ContentException>(() => RouteContent.Parse("t.json", text));

        // The whole message is compared, so a change to its wording, to the field path or to the
        // order of a list of expected names has to be made in BrokenCases as well.
        Assert.Equal(message, fault.Message);
    }

    /// <summary>
    /// The dots and slashes, the empty name and the name that already has its extension all break
    /// the same rule, so they share one message.
    /// </summary>
    [Theory]
    [InlineData("../settings")]
    [InlineData("a/b")]
    [InlineData("")]
    [InlineData("spiral.json")]
    public void A_route_name_cannot_reach_outside_the_routes_folder(string name)
    {
        var fault = Assert.Throws<ContentException>(() => RouteContent.LoadNamed(CellFixture.ShippedContentDirectory, name));

        // The extension is added to whatever name was given, so "spiral.json" is reported as
        // routes/spiral.json.json.
        Assert.Equal($"routes/{name}.json: is not a route name (letters, digits, '-' and '_' only)", fault.Message);
    }

    [Fact]
    public void A_missing_route_is_reported_by_its_path()
    {
        // This name passes the rule for route names, so the failure comes from looking for the
        // file.
        var fault = Assert.Throws<ContentException>(() => RouteContent.LoadNamed(CellFixture.ShippedContentDirectory, "no-such-route"));

        // The path is given relative to the content folder, with forward slashes, so the message
        // is the same on each machine.
        Assert.Equal("routes/no-such-route.json: file not found", fault.Message);
    }

    public static TheoryData<string> ShippedRoutes()
    {
        var names = new TheoryData<string>();
        // The folder is listed at run time, so a newly added route file is tested without a change
        // here. The extension is dropped because LoadNamed adds it.
        foreach (var file in Directory.GetFiles(Path.Combine(CellFixture.ShippedContentDirectory, RouteContent.Folder), "*.json"))
            names.Add(Path.GetFileNameWithoutExtension(file));
        return names;
    }

    /// <summary>
    /// Every shipped route loads, and on a 9:16 board its finish line lies in the second half of the
    /// path (a path that brushes the far edge early would put the finish near its start).
    /// </summary>
    [Theory]
    [MemberData(nameof(ShippedRoutes))]
    public void Shipped_routes_load_and_finish_near_their_end(string name)
    {
        var prototype = RouteContent.LoadNamed(CellFixture.ShippedContentDirectory, name);
        // The prototype is loaded once and cloned into a new scene for each direction. The
        // reversed run is also flipped horizontally, so both settings of Setup are tried together.
        foreach (bool inverse in new[] { false, true })
        {
            var scene = TestScene.Create();
            var canvas = Canvas.Create(scene).Node;
            scene.Load();
            var route = scene.Instantiate(prototype, canvas);
            route.Setup(inverse, flipHorizontally: inverse, flipVertically: false);
            // The route's world points are worked out during a frame; the finish and the points
            // below are compared in that space.
            scene.Step(TestScene.Frame);

            Assert.True(route.TryCalculateFinishPoint(out var finish, 0.875f));
            // A plain search for the path point closest to the finish. On a tie the strict
            // comparison keeps the earlier index, which makes the check below harder to pass, not
            // easier.
            int nearest = 0;
            for (int i = 1; i < route.PointsCount; i++)
                if (Vector2.Distance(route.GetPoint(i), finish) < Vector2.Distance(route.GetPoint(nearest), finish)) nearest = i;
            // Points are numbered in the direction of travel, so the same test serves both runs.
            // The division is whole: with 10 points, the nearest must be 6 or later.
            Assert.True(nearest > route.PointsCount / 2, $"{name} (inverse {inverse}): the finish is near point {nearest} of {route.PointsCount}");
        }
    }

    [Fact]
    public void A_clone_in_a_scene_is_sized_by_a_blend_of_its_ratio_and_the_boards()
    {
        var scene = TestScene.Create();
        var canvas = Canvas.Create(scene).Node;
        scene.Load();
        // Instantiate returns a clone under the canvas, and only that clone is set up and
        // measured.
        var route = scene.Instantiate(RouteContent.Parse("t.json", Good), canvas);

        route.Setup(false, false, false);
        scene.Step(TestScene.Frame);
        scene.Step(TestScene.Frame);

        // (1080 / 1920 + 0.75) / 2 = 0.65625; the height follows the width.
        Assert.Equal(1080f, route.Node.Size.X, 2);
        // 1080 / 0.65625 is about 1645.7, taller than the 1440 that the file's own ratio of 0.75
        // would give.
        Assert.Equal(1080f / 0.65625f, route.Node.Size.Y, 1);
        // The path's box keeps 3:4 inside it, and the drawn points sit on the path's picture.
        Assert.Equal(new Vector2(1080f, 1440f), route.PathContainer!.Size);
        var corners = new Vector3[4];
        route.PathContainer.GetWorldCorners(corners);
        // The first authored point is (0, 0.2), so it lies on the left edge, 0.2 × 1440 = 288
        // above corner 0. Measuring from the path's corner, not the route's, shows that the points
        // follow the inner box.
        RouteMappingTests.AssertNear(new Vector2(corners[0].X, corners[0].Y) + new Vector2(0f, 0.2f * 1440f), route.GetPoint(0));
    }

    /// <summary>
    /// Gives the small valid route with one field swapped for the given text. The text must start
    /// with the quoted field name, since the name to replace is read from it.
    /// </summary>
    private static string With(string replacement)
    {
        // Takes what stands between the first two quotes: "cellSize": 0 gives cellSize. The search
        // starts at 1 to pass over the opening quote.
        string field = replacement[1..replacement.IndexOf('"', 1)];
        return Fields(field, replacement);
    }

    /// <summary>A points field of count points along a diagonal.</summary>
    private static string Points(int count) =>
        "\"points\": [" + string.Join(", ", Enumerable.Range(0, count).Select(i =>
            string.Create(System.Globalization.CultureInfo.InvariantCulture, $"[{i / (float)count}, {i / (float)count}]"))) + "]";

    /// <summary>
    /// The null replacement means the field is removed and nothing is put in its place.
    /// </summary>
    private static string Without(string field) => Fields(field, null);

    /// <summary>A small valid route with one field replaced, added or left out.</summary>
    private static string Fields(string field, string? replacement)
    {
        // These four fields are the required ones, so leaving out any of them is a fault. The path
        // runs straight across at half height, long enough for the length check to pass when
        // another field is the one being tested.
        var fields = new List<(string Name, string Text)>
        {
            ("cellSize", "\"cellSize\": 90"),
            ("speedDependence", "\"speedDependence\": [[0, 1]]"),
            ("aspect", "\"aspect\": { \"mode\": \"WidthControlsHeight\", \"ratio\": 0.75 }"),
            ("points", "\"points\": [[0, 0.5], [0.5, 0.5], [1, 0.5]]"),
        };
        // Gives -1 for a field that is not in the list, such as startRange or bridges, which is
        // then only added. Names are compared by case, so "cellsize" joins "cellSize" instead of
        // replacing it and is reported as unknown.
        int at = fields.FindIndex(f => f.Name == field);
        if (at >= 0) fields.RemoveAt(at);
        // A replacement goes to the end and not to the old position, so the parser must not depend
        // on the order of fields.
        if (replacement != null) fields.Add((field, replacement));
        return "{ " + string.Join(", ", fields.Select(f => f.Text)) + " }";
    }
}
