using System.Diagnostics.CodeAnalysis;

namespace Kalmora.CellSystem;

/// <summary>What the board asks of the special cells (the modifier manager implements it).</summary>
public interface ISpecialCells
{
    /// <summary>Whether some kind of special cell owns the cell.</summary>
    bool IsModifiedBlock(Cell cell);

    /// <summary>The next cell for the start of the route when a kind of special cell wants it; false when none does.</summary>
    bool TryGenerate(ISystemInfo systemInfo, [NotNullWhen(true)] out Cell? createdCell);

    /// <summary>A queued special cell is about to enter the route.</summary>
    void BeginProcessing(Cell cell);

    /// <summary>A cell left the board and is about to go back to the pool.</summary>
    void EndProcessing(Cell removedCell);

    /// <summary>The final say on a manual merge the rank test admitted.</summary>
    bool ValidateDragMerge(Cell dragCell, Cell mergedCell);

    /// <summary>Lets a special cell take over the merge of the dragged cell (twoCell) onto the target (oneCell).</summary>
    bool TryChangeMergeProcess(ISystemInfo systemInfo, Cell oneCell, Cell twoCell, out Cell? resultCell, out int score);

    /// <summary>The special cells' per-frame work.</summary>
    void UpdateProcessing(ISystemInfo systemInfo);
}
