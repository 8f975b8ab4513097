/*
 * Turns each rank of a step into a cell sized for the current route and queues it, once the base
 * class finds the game ready.
 */
using Kalmora.CellSystem;
using Kalmora.Platform;

namespace Kalmora.TutorialSystem;

/// <summary>Runs the steps that queue ordinary cells of given ranks.</summary>
public sealed class SetGeneratedCellsScenarioStepController : SpawnQueueStepController<SetGeneratedCellsScenarioStep>
{
    [Authored] private CellGenerator cellGenerator = null!;

    public CellGenerator CellGenerator { get => cellGenerator; set => cellGenerator = value; }

    public override void CheckComplete(SetGeneratedCellsScenarioStep scenarioStep)
    {
        // Returning without completing keeps the step waiting for the base class's next check.
        if (!IsCurrentLevel(scenarioStep.Level)) return;
        var ranks = scenarioStep.Ranks;
        for (int i = 0; i < ranks.Count; i++) Queue(cellGenerator.Generate(CellSize, ranks[i]));
        CompleteScenarioStep(scenarioStep);
    }
}
