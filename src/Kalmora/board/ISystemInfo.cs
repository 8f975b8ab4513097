using System.Diagnostics.CodeAnalysis;
using Kalmora.LevelSystem;

namespace Kalmora.CellSystem;

/// <summary>
/// Read-only view of the board for the drag logic, the special cells and the tutorial. Changes to
/// the board go through the cell manager, never through this view.
/// </summary>
public interface ISystemInfo
{
    /// <summary>The cells on the current route in line order, head first (the live list, not a copy).</summary>
    IReadOnlyList<Cell> Cells { get; }

    /// <summary>The current route; empty before the first level part and after its route was removed.</summary>
    Route? CurrentRoute { get; }

    /// <summary>The current level part.</summary>
    ILevelSetting? LevelSetting { get; }

    /// <summary>The cell being dragged, if any.</summary>
    bool TryDragableCell([NotNullWhen(true)] out Cell? cell);

    /// <summary>The cells right before (towards the head) and right after a cell in the line; empty where there is none.</summary>
    void GetAdjacentCells(Cell cell, out Cell? firstAdjacentCell, out Cell? secondAdjacentCell);

    /// <summary>
    /// Appends the cells within a radius of a cell in the line to the caller's list (which is not
    /// cleared), pair by pair from the outermost to the nearest, the one towards the head first.
    /// </summary>
    void GetAdjacentCellsNonAlloc(Cell cell, int radius, List<Cell> adjacentCells);
}
