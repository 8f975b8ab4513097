using Kalmora.ScenarioSystem;

namespace Kalmora.TutorialSystem;

/// <summary>Queues ordinary cells of given ranks to be the next cells that enter the route on a given level.</summary>
public sealed class SetGeneratedCellsScenarioStep : BaseScenarioStep
{
    private readonly int level;
    private readonly int[] ranks = [];

    /// <summary>The level index (0 is the first level) at which the step acts.</summary>
    public int Level { get => level; init => level = value; }

    /// <summary>Ranks of the cells to queue, in queue order; a negative rank is a random one.</summary>
    public IReadOnlyList<int> Ranks { get => ranks; init => ranks = [.. value]; }
}
