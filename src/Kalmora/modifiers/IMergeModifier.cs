using Kalmora.CellSystem;

namespace Kalmora.ModifySystem;

/// <summary>A modifier that may take over a manual merge in which one of its own cells takes part.</summary>
public interface IMergeModifier : IModifier
{
    /// <summary>
    /// Takes over the merge of the dragged cell (twoCell) onto the target (oneCell). True: resultCell
    /// replaces the target (none removes it) and score is added; false: resultCell none and score 0.
    /// </summary>
    bool TryChangeMergeProcess(ISystemInfo systemInfo, Cell oneCell, Cell twoCell, out Cell? resultCell, out int score);
}
