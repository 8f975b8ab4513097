using System.Collections.Immutable;
using System.Numerics;

namespace Kalmora.Editor;

/// <summary>
/// The edits of a drawn route, each a new route from the old one: points placed at the end,
/// moved, inserted between two others and deleted (bridges keep covering the same points), bridges
/// marked and unmarked, the cell size and the start range set. Points stay inside the box.
/// </summary>
public static class RouteEdits
{
    /// <summary>A point placed after the last one.</summary>
    public static EditorRoute Place(EditorRoute route, Vector2 point) =>
        route with { Points = route.Points.Add(Clamp(point)) };

    public static EditorRoute Move(EditorRoute route, int index, Vector2 point) =>
        route with { Points = route.Points.SetItem(index, Clamp(point)) };

    /// <summary>A point inserted at index (between the points index - 1 and index); a bridge over both grows by it.</summary>
    public static EditorRoute Insert(EditorRoute route, int index, Vector2 point)
    {
        var bridges = ImmutableArray.CreateBuilder<EditorBridge>(route.Bridges.Length);
        foreach (var bridge in route.Bridges)
        {
            int begin = bridge.Begin >= index ? bridge.Begin + 1 : bridge.Begin;
            int end = bridge.End >= index ? bridge.End + 1 : bridge.End;
            bridges.Add(new EditorBridge(begin, end));
        }
        return route with { Points = route.Points.Insert(index, Clamp(point)), Bridges = bridges.MoveToImmutable() };
    }

    /// <summary>The point at index deleted; a bridge left with fewer than two points goes with it.</summary>
    public static EditorRoute Delete(EditorRoute route, int index)
    {
        var bridges = ImmutableArray.CreateBuilder<EditorBridge>(route.Bridges.Length);
        foreach (var bridge in route.Bridges)
        {
            int begin = bridge.Begin > index ? bridge.Begin - 1 : bridge.Begin;
            int end = bridge.End >= index ? bridge.End - 1 : bridge.End;
            if (begin < end) bridges.Add(new EditorBridge(begin, end));
        }
        return route with { Points = route.Points.RemoveAt(index), Bridges = bridges.ToImmutable() };
    }

    /// <summary>The bridge over the point at index, if there is one.</summary>
    public static int BridgeAt(EditorRoute route, int index)
    {
        for (int i = 0; i < route.Bridges.Length; i++)
            if (route.Bridges[i].Begin <= index && index <= route.Bridges[i].End) return i;
        return -1;
    }

    /// <summary>
    /// The bridge button on a point: a point on a bridge takes the bridge away; another gets a bridge
    /// from the point before it to the point after it, joined with any bridge it meets, so a longer
    /// stretch is marked point by point. Needs two points at least; unchanged otherwise.
    /// </summary>
    public static EditorRoute ToggleBridge(EditorRoute route, int index)
    {
        int on = BridgeAt(route, index);
        if (on >= 0) return route with { Bridges = route.Bridges.RemoveAt(on) };
        int last = route.Points.Length - 1;
        if (last < 1 || index < 0 || index > last) return route;
        int begin = Math.Max(0, index - 1);
        int end = Math.Min(last, index + 1);
        var kept = ImmutableArray.CreateBuilder<EditorBridge>();
        foreach (var bridge in route.Bridges)
        {
            if (bridge.End < begin || bridge.Begin > end)
            {
                kept.Add(bridge);
                continue;
            }
            begin = Math.Min(begin, bridge.Begin);
            end = Math.Max(end, bridge.End);
        }
        kept.Add(new EditorBridge(begin, end));
        var sorted = kept.ToImmutable().Sort((a, b) => a.Begin.CompareTo(b.Begin));
        return route with { Bridges = sorted };
    }

    public static EditorRoute SetCellSize(EditorRoute route, float cellSize) =>
        route with { CellSize = Math.Clamp(cellSize, EditorRoute.MinCellSize, EditorRoute.MaxCellSize) };

    public static EditorRoute SetStartRange(EditorRoute route, float startRange) =>
        route with { StartRange = Math.Clamp(MathF.Round(startRange * 100f) / 100f, 0f, 1f) };

    private static Vector2 Clamp(Vector2 point) => Vector2.Clamp(point, Vector2.Zero, Vector2.One);
}
