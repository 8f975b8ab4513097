using System.Collections.Immutable;
using System.Numerics;
using Kalmora.CellSystem;
using Kalmora.Content;
using Kalmora.Platform;

namespace Kalmora.Editor;

/// <summary>A bridge over the authored points Begin..End (Begin &lt; End), numbered as the route file writes them.</summary>
public readonly record struct EditorBridge(int Begin, int End);

/// <summary>
/// The route being drawn, as its author sees it: the points placed (normalised to the route's 3:4
/// box, y up), the smoothing that rounds the curve through them, the cell size, the start range and
/// the bridges over stretches of the points. What the route file holds, before the reader smooths it.
/// </summary>
public sealed record EditorRoute(
    string Name,
    ImmutableArray<Vector2> Points,
    float CellSize,
    float StartRange,
    int Smoothing,
    ImmutableArray<EditorBridge> Bridges)
{
    public const float DefaultCellSize = 90f;
    public const int DefaultSmoothing = 4;
    public const float MinCellSize = 40f;
    public const float MaxCellSize = 160f;

    /// <summary>Fast while the line rushes in, then steady, easing off near the end, as the shipped routes run.</summary>
    public static readonly ImmutableArray<Keyframe> DefaultSpeedKeys = [new(0f, 1f), new(0.5f, 1f), new(1f, 0.85f)];

    public ImmutableArray<Keyframe> SpeedKeys { get; init; } = DefaultSpeedKeys;
    public AspectMode AspectMode { get; init; } = AspectMode.WidthControlsHeight;
    public float AspectRatio { get; init; } = Route.DefaultRatio;

    /// <summary>An empty route of that name with the shipped routes' cell size, start range and smoothing.</summary>
    public static EditorRoute Empty(string name) =>
        new(name, ImmutableArray<Vector2>.Empty, DefaultCellSize, RouteContent.DefaultStartRange, DefaultSmoothing, ImmutableArray<EditorBridge>.Empty);

    /// <summary>What stops the route from being played, in one line; null when it can be.</summary>
    public string? Problem()
    {
        if (Points.Length < 2) return Points.Length == 0 ? "Place the route's points on the canvas" : "The route needs a second point";
        try
        {
            ToDefinition();
            return null;
        }
        catch (ContentException fault)
        {
            return fault.Message;
        }
    }

    /// <summary>The file name the route is read under, for the reader's messages.</summary>
    public string FileName => RouteContent.Folder + "/" + Name + ".json";

    /// <summary>
    /// The route as the game's reader makes it of the route's file: checked as a file is, smoothed by
    /// the game's own curve, the bridges renumbered and boxed. Throws ContentException.
    /// </summary>
    public RouteContent.Definition ToDefinition() => RouteContent.Read(ContentFile.Parse(FileName, RouteContent.Write(ToSource())));

    /// <summary>The route file as written, the points as placed: what the store saves.</summary>
    public RouteContent.Source ToSource()
    {
        var bridges = ImmutableArray.CreateBuilder<RouteContent.SourceBridge>(Bridges.Length);
        foreach (var bridge in Bridges) bridges.Add(new RouteContent.SourceBridge(bridge.Begin, bridge.End));
        return new RouteContent.Source(Points, CellSize, StartRange, SpeedKeys, AspectMode, AspectRatio, Smoothing, null, bridges.MoveToImmutable());
    }

    /// <summary>
    /// A saved route to draw on again. What the editor does not set (the speed curve, the aspect)
    /// is kept as it was; a track width or bridge anchors set by hand give way to the defaults,
    /// which follow the points as they are dragged.
    /// </summary>
    public static EditorRoute FromSource(string name, RouteContent.Source source)
    {
        ArgumentNullException.ThrowIfNull(source);
        var bridges = ImmutableArray.CreateBuilder<EditorBridge>(source.Bridges.Length);
        foreach (var bridge in source.Bridges) bridges.Add(new EditorBridge(bridge.Begin, bridge.End));
        return new EditorRoute(name, source.Points, source.CellSize, source.StartRange, source.Smoothing, bridges.MoveToImmutable())
        {
            SpeedKeys = source.SpeedKeys,
            AspectMode = source.AspectMode,
            AspectRatio = source.AspectRatio,
        };
    }

    /// <summary>The route prototype, drawn by the game's own track painter.</summary>
    public Route Build() => RouteContent.Build(ToDefinition());
}
