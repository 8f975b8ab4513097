using Kalmora.CellSystem;

namespace Kalmora.ModifySystem;

/// <summary>A modifier that may veto a manual merge the rank test has already admitted.</summary>
public interface IValidateDragMergeModifier : IModifier
{
    /// <summary>False cancels the merge of the dragged cell onto mergedCell.</summary>
    bool ValidateDragMerge(Cell dragCell, Cell mergedCell);
}
