using Kalmora.CellSystem;
using Kalmora.LevelSystem;
using Kalmora.ModifySystem;
using Kalmora.RuleSystem;
using Kalmora.ScenarioSystem;
using Kalmora.TutorialSystem;

namespace Kalmora.SpecialCells;

/// <summary>The parts of the game scene that the tutorial's step controllers are wired to.</summary>
public sealed record StepWiring(CellManager CellManager, LevelManager LevelManager, LevelGenerator LevelGenerator, GameManager GameManager, ModifierManager ModifierManager)
{
    /// <summary>Wires a step controller that queues cells for the spawn.</summary>
    public void Wire<TStep>(SpawnQueueStepController<TStep> controller) where TStep : class, IScenarioStep
    {
        ArgumentNullException.ThrowIfNull(controller);
        controller.CellManager = CellManager;
        controller.LevelManager = LevelManager;
        controller.LevelGenerator = LevelGenerator;
        controller.GameManager = GameManager;
    }

    /// <summary>Wires a step controller that queues special cells through the modifiers.</summary>
    public void WireModified<TCell, TParam, TStep>(SetModifiedCellScenarioStepController<TCell, TParam, TStep> controller)
        where TCell : Cell
        where TStep : SetModifiedCellScenarioStep<TCell, TParam>
    {
        Wire<TStep>(controller);
        controller.ModifierManager = ModifierManager;
    }
}
