using System.Globalization;
using System.Numerics;
using System.Text;
using Kalmora.CellSystem;
using Kalmora.Content;
using Kalmora.LevelSystem;
using Kalmora.Platform;
using Kalmora.PoolSystem;

namespace Kalmora;

/// <summary>
/// Shows one route from content the way a level would: cloned, set up with the chosen mirroring and
/// direction, centred on the board, with cells standing along the whole path one spacing apart
/// (the route's own cell size, walked along the path), so its author can judge its shape, its
/// bridges and how many cells it holds.
/// </summary>
public sealed class RoutePreviewScene
{
    /// <summary>--preview-route FILE: the route file is checked before the window opens.</summary>
    public static readonly DevTool Tool = new(DevTools.PreviewRouteOption, null, NeedsContent: true,
        (scene, start) => Build(scene, start.Input!, start.ContentDirectory, start.Route.InverseMoving, start.Route.FlipHorizontally, start.Route.FlipVertically))
    {
        Check = start => Check(start.Input!, start.ContentDirectory),
    };

    /// <summary>The shown cells cycle through ranks 0 to RankCycle - 1.</summary>
    public const int RankCycle = RouteStanding.RankCycle;

    private static readonly Color BackgroundColor = Color.FromRgb(0x1F2A36);
    private static readonly Color TitleColor = Color.FromRgb(0xF4EBDD);
    private static readonly Color CaptionColor = Color.FromRgb(0x9FB3C8);

    private RoutePreviewScene(Route route, List<Cell> cells, float spacing)
    {
        Route = route;
        Cells = cells;
        Spacing = spacing;
    }

    /// <summary>The route clone on the board.</summary>
    public Route Route { get; }

    /// <summary>The cells along the path, from the start of travel on.</summary>
    public IReadOnlyList<Cell> Cells { get; }

    /// <summary>World distance between neighbouring cells along the path.</summary>
    public float Spacing { get; }

    /// <summary>
    /// A route file as given (absolute, or relative to the current folder) when it exists; else, for
    /// a relative path, the same path inside the content folder. Only ever read.
    /// </summary>
    public static string ResolveFile(string file, string? contentDirectory)
    {
        if (File.Exists(file) || contentDirectory == null || Path.IsPathRooted(file)) return file;
        string inContent = Path.Combine(contentDirectory, file);
        return File.Exists(inContent) ? inContent : file;
    }

    /// <summary>Reads and checks a route file without building it; throws ContentException naming file, field and fault.</summary>
    public static void Check(string file, string? contentDirectory) =>
        RouteContent.Read(ContentFile.Load("", ResolveFile(file, contentDirectory)));

    /// <summary>Composes the preview of a route file; the caller loads the scene afterwards.</summary>
    public static RoutePreviewScene Build(Scene scene, string file, string? contentDirectory,
        bool inverseMoving = false, bool flipHorizontally = false, bool flipVertically = false)
    {
        var prototype = RouteContent.LoadFile(ResolveFile(file, contentDirectory));
        if (contentDirectory == null) throw new ContentException(CellContent.FileName, "", "no content folder found");
        var cellContent = CellContent.Load(contentDirectory);
        return Build(scene, prototype, cellContent, inverseMoving, flipHorizontally, flipVertically);
    }

    /// <summary>Composes the preview of a route prototype with cells of the given catalogue.</summary>
    public static RoutePreviewScene Build(Scene scene, Route prototype, CellContent cellContent,
        bool inverseMoving = false, bool flipHorizontally = false, bool flipVertically = false)
    {
        var canvas = Canvas.Create(scene, "Canvas");
        var background = canvas.Node.CreateChild("Background");
        background.Stretch();
        var backdrop = background.AddComponent<Image>();
        backdrop.Color = BackgroundColor;
        backdrop.RaycastTarget = false;

        var routes = canvas.Node.CreateChild("Routes");
        routes.Stretch();
        var route = scene.Instantiate(prototype, routes);
        route.Setup(inverseMoving, flipHorizontally, flipVertically);
        route.SetPoint(routes.Position, 0);
        // The route computes its points again at its start, and its boxes follow its new size on
        // their next frame; the cells need both now, as bridge cells sit inside a bridge's box.
        route.CalculateWorkedPoints();
        RouteStanding.LayOut(route.Node);

        var pool = scene.CreateNode("Pool").AddComponent<PoolManager>();
        var generator = canvas.Node.CreateChild("Board").AddComponent<CellGenerator>();
        generator.CellCanvas = canvas;
        generator.CellContainer = route.CellContainer;
        generator.CellDatabase = CellLook.Create(cellContent.Palette).CreateDatabase();
        generator.Info = cellContent.GeneratorInfo;
        generator.PoolManager = pool;

        float spacing = route.CellSize * generator.ContainerScale;
        var cells = RouteStanding.PlaceCells(route, generator, spacing);

        SceneKit.AddFittedText(canvas.Node, "Title", new Vector2(0f, 860f), new Vector2(1000f, 110f), prototype.Node.Name, 84f, TitleColor);
        SceneKit.AddFittedText(canvas.Node, "Caption", new Vector2(0f, 780f), new Vector2(1000f, 56f),
            Caption(route, cells.Count, inverseMoving, flipHorizontally, flipVertically), 36f, CaptionColor);
        return new RoutePreviewScene(route, cells, spacing);
    }

    private static string Caption(Route route, int cells, bool inverseMoving, bool flipHorizontally, bool flipVertically)
    {
        var text = new StringBuilder();
        text.Append(CultureInfo.InvariantCulture, $"{route.PointsCount} points \u00B7 {cells} cells \u00B7 {route.Bridges.Count} ");
        text.Append(route.Bridges.Count == 1 ? "bridge" : "bridges");
        if (inverseMoving) text.Append(" \u00B7 reversed");
        if (flipHorizontally) text.Append(" \u00B7 mirrored left-right");
        if (flipVertically) text.Append(" \u00B7 mirrored top-bottom");
        return text.ToString();
    }
}
