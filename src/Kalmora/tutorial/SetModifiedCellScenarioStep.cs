using Kalmora.CellSystem;
using Kalmora.ScenarioSystem;

namespace Kalmora.TutorialSystem;

/// <summary>Queues one special cell of type TCell, made through the special-cell framework from CreateParam, on a given level.</summary>
public abstract class SetModifiedCellScenarioStep<TCell, TParam> : BaseScenarioStep where TCell : Cell
{
    private readonly int level;

    /// <summary>The level index (0 is the first level) at which the step acts.</summary>
    public int Level { get => level; init => level = value; }

    /// <summary>What the special cell is made from.</summary>
    public abstract TParam CreateParam { get; }
}
