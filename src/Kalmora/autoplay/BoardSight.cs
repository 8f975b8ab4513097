using System.Numerics;
using Kalmora.CellSystem;
using Kalmora.Platform;

namespace Kalmora.Autoplay;

/// <summary>What a player's hand can see of the board: whether a cell is still on it, whether it can be reached, and where a world point is on the screen.</summary>
internal static class BoardSight
{
    /// <summary>The cell is on the board's line and shown.</summary>
    public static bool OnBoard(CellManager cellManager, Cell? cell)
    {
        if (cell == null || !cell.Node.ActiveInHierarchy) return false;
        var cells = cellManager.Info.Cells;
        for (int i = 0; i < cells.Count; i++)
            if (ReferenceEquals(cells[i], cell)) return true;
        return false;
    }

    /// <summary>The cell is inside the camera's view and nothing covers it.</summary>
    public static bool CanReach(CellManager cellManager, Cell cell) =>
        cellManager.VisibleController.InCameraBorders(cell.Node) && cellManager.VisibleController.IsVisible(cell.Node, null);

    public static Vector2 Screen(CanvasCamera camera, Vector3 world)
    {
        var screen = camera.WorldToScreenPoint(world);
        return new Vector2(screen.X, screen.Y);
    }
}
