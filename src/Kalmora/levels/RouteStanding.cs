using System.Numerics;
using Kalmora.CellSystem;
using Kalmora.Platform;

namespace Kalmora.LevelSystem;

/// <summary>
/// Cells standing along a whole route one spacing apart, as a level's line would fill it: what the
/// route preview and the editor show of a route, so its author can judge its shape, its bridges and
/// how many cells it holds.
/// </summary>
public static class RouteStanding
{
    /// <summary>The cells shown cycle through ranks 0 to RankCycle - 1.</summary>
    public const int RankCycle = 6;

    /// <summary>Cells from the start of travel on, one spacing apart along the path, as many as fit.</summary>
    public static List<Cell> PlaceCells(Route route, CellGenerator generator, float spacing)
    {
        var cells = new List<Cell>();
        if (route.PointsCount == 0 || spacing <= 0f) return cells;
        int count = (int)MathF.Floor(route.PathLength / spacing + 1e-3f) + 1;
        var position = new Vector3(route.GetPoint(0), 0f);
        int index = 0;
        for (int i = 0; i < count; i++)
        {
            if (i > 0) position = route.CalculateMoveForwardPoint(position, spacing, ref index);
            var cell = generator.Generate(route.CellSize, i % RankCycle);
            // Cells on a bridge ride on its raised layer, above the track they cross.
            var parent = route.TryGetBridgeByIndex(index, out var bridge) ? bridge.Container : route.CellContainer;
            cell.Node.SetParent(parent, worldPositionStays: false);
            cell.Node.Position = position;
            cells.Add(cell);
        }
        return cells;
    }

    /// <summary>Fits every box of a route clone to its size now, rather than on its next frame: the cells need them at once.</summary>
    public static void LayOut(Node node)
    {
        node.GetComponent<AspectRatioFitter>()?.Apply();
        for (int i = 0; i < node.ChildCount; i++) LayOut(node.GetChild(i));
    }
}
