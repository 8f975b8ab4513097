using System.Diagnostics.CodeAnalysis;
using Kalmora.CellSystem;

namespace Kalmora.ModifySystem;

/// <summary>Services the modifier manager offers to its controllers.</summary>
public interface IModificationHandler
{
    /// <summary>True if any modifier owns the cell.</summary>
    bool CheckCellForModification(Cell cell);

    /// <summary>A uniformly chosen cell of the board that no modifier owns and that is not being dragged.</summary>
    bool TryGetRandomSimpleCell(ISystemInfo systemInfo, [NotNullWhen(true)] out Cell? simpleCell);

    /// <summary>
    /// The cell of the board that no modifier owns and that is not being dragged with the smallest
    /// matching value; among equal values the one nearer the head of the line.
    /// </summary>
    bool TryGetSuitableSimpleCell(ISystemInfo systemInfo, Func<Cell, float> matchingFunction, [NotNullWhen(true)] out Cell? simpleCell);
}
