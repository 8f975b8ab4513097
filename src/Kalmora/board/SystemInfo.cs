using System.Diagnostics.CodeAnalysis;
using Kalmora.LevelSystem;

namespace Kalmora.CellSystem;

/// <summary>The board view's data, owned and kept up to date by the cell manager.</summary>
public sealed class SystemInfo : ISystemInfo
{
    /// <summary>The cells on the current route in line order, head first.</summary>
    public List<Cell> Cells { get; } = new();

    public Route? CurrentRoute { get; set; }

    public ILevelSetting? LevelSetting { get; set; }

    /// <summary>The cell being dragged, or empty.</summary>
    public Cell? DragableCell { get; set; }

    /// <summary>The placeholder standing in the dragged cell's place in the line, or empty.</summary>
    public EmptyCell? EmptyCell { get; set; }

    IReadOnlyList<Cell> ISystemInfo.Cells => Cells;

    public bool TryDragableCell([NotNullWhen(true)] out Cell? cell)
    {
        cell = DragableCell;
        return cell != null;
    }

    public void GetAdjacentCells(Cell cell, out Cell? firstAdjacentCell, out Cell? secondAdjacentCell)
    {
        firstAdjacentCell = null;
        secondAdjacentCell = null;
        int p = IndexOf(cell);
        if (p < 0) return;
        if (p >= 1) firstAdjacentCell = Cells[p - 1];
        if (p + 1 < Cells.Count) secondAdjacentCell = Cells[p + 1];
    }

    public void GetAdjacentCellsNonAlloc(Cell cell, int radius, List<Cell> adjacentCells)
    {
        int p = IndexOf(cell);
        if (p < 0) return;
        int n = Cells.Count;
        int r = Math.Min(n - 1, radius);
        for (int k = r; k >= 1; k--)
        {
            if (p - k >= 0) adjacentCells.Add(Cells[p - k]);
            if (p + k < n) adjacentCells.Add(Cells[p + k]);
        }
    }

    private int IndexOf(Cell cell)
    {
        for (int i = 0; i < Cells.Count; i++)
            if (ReferenceEquals(Cells[i], cell)) return i;
        return -1;
    }
}
