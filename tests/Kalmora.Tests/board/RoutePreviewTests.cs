/*
 * Tests the route preview from the command line to the cells on screen. Build loads a shipped
 * route file and sets out its cells; the layout tests then load and step the scene before
 * comparing the cells with the route's points. ArcOf turns a position into a distance along the
 * path, which lets spacing and bridge membership be checked round corners. The other tests cover
 * how a file path is resolved, the one-line errors for files that cannot be used, and the options
 * that ask for a preview.
 */
using System.Numerics;
using Kalmora.CellSystem;
using Kalmora.Content;
using Kalmora.Platform;
using Kalmora.Tests.Platform;

namespace Kalmora.Tests.Board;

public sealed class RoutePreviewTests
{
    private static string RouteFile(string name) => Path.Combine(CellFixture.ShippedContentDirectory, RouteContent.Folder, name + ".json");

    /// <summary>
    /// Uses the shipped content and cell settings, so a change to those files can change what these
    /// tests see.
    /// </summary>
    private static RoutePreviewScene Build(Scene scene, string name, bool inverse = false, bool flipH = false, bool flipV = false) =>
        RoutePreviewScene.Build(scene, RouteContent.LoadFile(RouteFile(name)), CellFixture.Shipped, inverse, flipH, flipV);

    [Theory]
    [InlineData("sbend", false, false, false)]
    [InlineData("spiral", true, true, false)]
    [InlineData("loop", false, false, true)]
    public void Cells_stand_one_spacing_apart_along_the_whole_path(string name, bool inverse, bool flipH, bool flipV)
    {
        var scene = TestScene.Create();
        var preview = Build(scene, name, inverse, flipH, flipV);
        scene.Load();
        // The route has no computed points until a frame has run, and the checks below read them.
        scene.Step(TestScene.Frame);
        var route = preview.Route;

        // The route's cell size on a 9:16 board: 0.875 of it.
        Assert.Equal(route.CellSize * 0.875f, preview.Spacing, 3);
        // One cell stands on the first point and one more for each whole spacing that fits. A path
        // of 500 with a spacing of 78.75 gives (int)6.35 + 1 = 7 cells.
        Assert.Equal((int)(route.PathLength / preview.Spacing) + 1, preview.Cells.Count);
        RouteMappingTests.AssertNear(route.GetPoint(0), Flat(preview.Cells[0].Node.Position));
        for (int i = 1; i < preview.Cells.Count; i++)
        {
            // Measured along the path, because the straight distance between two cells on either
            // side of a corner is shorter than the spacing.
            float along = ArcOf(route, Flat(preview.Cells[i].Node.Position)) - ArcOf(route, Flat(preview.Cells[i - 1].Node.Position));
            Assert.True(MathF.Abs(along - preview.Spacing) < 0.05f, $"cells {i - 1} and {i} are {along} apart along the path");
            // Ranks count up from cell to cell and start again at 0 after RankCycle cells.
            Assert.Equal(i % RoutePreviewScene.RankCycle, preview.Cells[i].Rank);
            Assert.Equal(route.CellSize * 0.875f, preview.Cells[i].Node.Size.X, 3);
        }
    }

    [Fact]
    public void Cells_on_a_bridge_ride_its_layer_and_stay_put_once_the_scene_runs()
    {
        var scene = TestScene.Create();
        var preview = Build(scene, "loop", flipV: true);
        // Build has already placed the cells, so their positions are recorded before the scene
        // loads and compared after two frames.
        var before = new Vector2[preview.Cells.Count];
        for (int i = 0; i < before.Length; i++) before[i] = Flat(preview.Cells[i].Node.Position);

        scene.Load();
        scene.Step(TestScene.Frame);
        scene.Step(TestScene.Frame);

        var route = preview.Route;
        var bridge = route.Bridges[0];
        // Begin and End are point indices; they are turned into distances so that they can be
        // compared with the cells'.
        float begin = ArcOf(route, route.GetPoint(bridge.Begin));
        float end = ArcOf(route, route.GetPoint(bridge.End));
        int riding = 0;
        for (int i = 0; i < before.Length; i++)
        {
            var cell = preview.Cells[i].Node;
            float arc = ArcOf(route, Flat(cell.Position));
            // The begin point itself still belongs to the path before the bridge, with 0.01 of
            // slack for rounding, while the end point belongs to the bridge.
            bool onBridge = arc > begin + 0.01f && arc <= end;
            Assert.Same(onBridge ? bridge.Container : route.CellContainer, cell.Parent);
            if (onBridge) riding++;
            RouteMappingTests.AssertNear(before[i], Flat(cell.Position), 0.01f);
        }
        // Without this count the test would also pass if no cell ever reached the bridge.
        Assert.True(riding >= 3, $"{riding} cells on the bridge");
    }

    [Fact]
    public void A_route_file_is_found_as_given_or_inside_the_content_folder()
    {
        string content = CellFixture.ShippedContentDirectory;

        // A path that exists is returned unchanged, before the content folder matters.
        Assert.Equal(RouteFile("loop"), RoutePreviewScene.ResolveFile(RouteFile("loop"), content));
        Assert.Equal(Path.Combine(content, "routes/loop.json"), RoutePreviewScene.ResolveFile("routes/loop.json", content));
        // Found in neither place, the path comes back as given, so a later error can name what was
        // typed.
        Assert.Equal("routes/none.json", RoutePreviewScene.ResolveFile("routes/none.json", content));
        // Check reports failure by throwing, so returning is the pass.
        RoutePreviewScene.Check("routes/spiral.json", content);
    }

    [Fact]
    public void A_missing_or_broken_file_fails_the_check_with_one_line()
    {
        using var folder = new Platform.Settings.TempFolder();
        string broken = Path.Combine(folder.Path, "broken.json");
        // Well-formed JSON without points, so the refusal comes from reading the route's fields
        // and not from the JSON syntax.
        File.WriteAllText(broken, "{ \"cellSize\": 90 }");

        // With null for the content folder there is no second place to look.
        var missing = Assert.Throws<ContentException>(() => RoutePreviewScene.Check("nowhere/route.json", null));
        var bad = Assert.Throws<ContentException>(() => RoutePreviewScene.Check(broken, null));

        Assert.Equal("nowhere/route.json: file not found", missing.Message);
        Assert.Equal($"{broken}: points: missing field", bad.Message);
    }

    [SpecialFilesTheory]
    [InlineData("fifo", "a named pipe")]
    [InlineData("device", "a device")]
    [InlineData("too big", "larger than 4 MB")]
    public void A_route_path_that_is_no_route_file_fails_the_check_at_once_with_one_line(string kind, string told)
    {
        using var folder = new Platform.Settings.TempFolder();
        string path = folder.File("route.json");
        // The padding alone is MaxBytes long and the 16 characters around it push the file over
        // the limit.
        if (kind == "too big") File.WriteAllText(path, "{ \"points\": [" + new string(' ', ContentFile.MaxBytes) + "] }");
        else SpecialFiles.Make(path, kind);

        // Opening a named pipe for reading can block until something writes to it, so the check
        // runs inside Within to keep a hang from stalling the run.
        var refused = SpecialFiles.Within(() => Assert.Throws<ContentException>(() => RoutePreviewScene.Check(path, null)));

        Assert.Equal($"{path}: cannot be read: it is {told}" + (kind == "too big" ? ", the most a content file may be" : ", not a regular file"), refused.Message);
    }

    /// <summary>
    /// Covers both ways to give a value, after a space and after an equals sign, and flags in mixed
    /// order.
    /// </summary>
    public static TheoryData<string, HostOptions> OptionCases => new()
    {
        { "--preview-route content/routes/loop.json", new HostOptions { PreviewRoute = "content/routes/loop.json" } },
        {
            "--preview-route=r.json --flip-h --inverse --flip-v",
            new HostOptions { PreviewRoute = "r.json", PreviewFlipHorizontally = true, PreviewFlipVertically = true, PreviewInverseMoving = true }
        },
    };

    [Theory]
    [MemberData(nameof(OptionCases))]
    public void The_command_line_asks_for_a_preview(string commandLine, HostOptions expected)
    {
        var result = CommandLine.Parse(commandLine.Split(' '));

        Assert.Null(result.Error);
        // The whole options object is compared, so options that were not given must keep their
        // defaults.
        Assert.Equal(expected, result.Options);
    }

    [Theory]
    [InlineData("--flip-h", "options --flip-h, --flip-v and --inverse only go with --preview-route")]
    [InlineData("--preview-route r.json --flip-v=yes", "option --flip-v takes no value")]
    [InlineData("--preview-route", "option --preview-route needs a value")]
    [InlineData("--preview-route r.json --gallery cells", "options --preview-route and --gallery cannot be used together")]
    [InlineData("--preview-route a.json --preview-route b.json", "option --preview-route is given more than once")]
    public void Preview_options_that_do_not_fit_are_refused(string commandLine, string error)
    {
        var result = CommandLine.Parse(commandLine.Split(' '));

        // A refusal sets the error and leaves the options null; a successful parse does the
        // reverse.
        Assert.Equal(error, result.Error);
        Assert.Null(result.Options);
    }

    private static Vector2 Flat(Vector3 position) => new(position.X, position.Y);

    /// <summary>How far along the route's path (from its first point) the nearest point to p lies.</summary>
    private static float ArcOf(Route route, Vector2 p)
    {
        // start holds the length of the segments already passed, and arc the distance along the
        // path of the closest point so far.
        float best = float.MaxValue, arc = 0f, start = 0f;
        for (int i = 1; i < route.PointsCount; i++)
        {
            var a = route.GetPoint(i - 1);
            var b = route.GetPoint(i);
            float length = Vector2.Distance(a, b);
            // Projects p onto the segment and clamps to its ends. With a = (0, 0), b = (0, 200)
            // and p = (10, 50), t is 50 * 200 / 40000 = 0.25, which is 50 along. A segment of zero
            // length takes t = 0 to avoid dividing by zero.
            float t = length > 0f ? Math.Clamp(Vector2.Dot(p - a, b - a) / (length * length), 0f, 1f) : 0f;
            float distance = Vector2.Distance(p, a + (b - a) * t);
            // The strict comparison keeps the earlier segment on a tie, as at a shared corner,
            // where both give the same distance along.
            if (distance < best)
            {
                best = distance;
                arc = start + length * t;
            }
            // Added only after the comparison, since arc needs the length before this segment.
            start += length;
        }
        return arc;
    }
}
