using System.Collections.Immutable;
using System.Numerics;
using Kalmora.Platform;

namespace Kalmora.Content;

public static partial class RouteContent
{
    /// <summary>
    /// A route file as written: the points as placed (before smoothing), bridges numbered by those
    /// points, and a track width and bridge anchors only where the file gives them. Equal when every
    /// value is.
    /// </summary>
    public sealed record Source(
        ImmutableArray<Vector2> Points,
        float CellSize,
        float StartRange,
        ImmutableArray<Keyframe> SpeedKeys,
        AspectMode AspectMode,
        float AspectRatio,
        int Smoothing,
        float? TrackWidth,
        ImmutableArray<SourceBridge> Bridges)
    {
        public bool Equals(Source? other) =>
            other is not null
            && Points.SequenceEqual(other.Points)
            && CellSize == other.CellSize
            && StartRange == other.StartRange
            && SpeedKeys.SequenceEqual(other.SpeedKeys)
            && AspectMode == other.AspectMode
            && AspectRatio == other.AspectRatio
            && Smoothing == other.Smoothing
            && TrackWidth == other.TrackWidth
            && Bridges.SequenceEqual(other.Bridges);

        public override int GetHashCode() => HashCode.Combine(Points.Length, CellSize, Smoothing, Bridges.Length);
    }

    /// <summary>A bridge over the written points Begin..End; its layer's anchors when the file sets them by hand.</summary>
    public sealed record SourceBridge(int Begin, int End, Vector2? AnchorMin = null, Vector2? AnchorMax = null);

    /// <summary>
    /// The route file's text (content/routes/README.md) for a route as written: what ReadSource reads
    /// back as an equal source, naming its schema as the shipped routes do. The source is not checked
    /// here; a store reads its text back before keeping it.
    /// </summary>
    public static string Write(Source source)
    {
        ArgumentNullException.ThrowIfNull(source);
        var text = new ContentText().BeginObject()
            .Field(ContentNode.SchemaField, ContentSchemas.ReferenceOf(Folder + "/route.json"))
            .Field("cellSize", source.CellSize)
            .Field("startRange", source.StartRange);
        text.BeginList("speedDependence");
        foreach (var key in source.SpeedKeys)
        {
            if (key.InTangent == 0f && key.OutTangent == 0f) text.Numbers(null, key.Time, key.Value);
            else text.Numbers(null, key.Time, key.Value, key.InTangent, key.OutTangent);
        }
        text.EndList();
        text.BeginObject("aspect", inline: true).Field("mode", source.AspectMode.ToString()).Field("ratio", source.AspectRatio).EndObject();
        if (source.Smoothing != 1) text.Field("smoothing", source.Smoothing);
        if (source.TrackWidth is { } width) text.Field("trackWidth", width);
        text.BeginList("points");
        foreach (var point in source.Points) text.Numbers(null, point.X, point.Y);
        text.EndList();
        if (source.Bridges.Length > 0)
        {
            text.BeginList("bridges");
            foreach (var bridge in source.Bridges)
            {
                text.BeginObject(inline: true).Field("begin", bridge.Begin).Field("end", bridge.End);
                if (bridge.AnchorMin is { } min && bridge.AnchorMax is { } max)
                    text.Numbers("anchorMin", min.X, min.Y).Numbers("anchorMax", max.X, max.Y);
                text.EndObject();
            }
            text.EndList();
        }
        return text.EndObject().ToString();
    }
}
