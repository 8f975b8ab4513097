using Kalmora.CellSystem;
using Kalmora.ModifySystem;
using Kalmora.Platform;

namespace Kalmora.TutorialSystem;

/// <summary>
/// Runs the steps that queue one special cell, made by the special-cell framework. The step
/// completes also when no cell could be made (no controller of that kind in the scene).
/// </summary>
public abstract class SetModifiedCellScenarioStepController<TCell, TParam, TScenarioStep> : SpawnQueueStepController<TScenarioStep>
    where TCell : Cell
    where TScenarioStep : SetModifiedCellScenarioStep<TCell, TParam>
{
    [Authored] private ModifierManager modifierManager = null!;

    public ModifierManager ModifierManager { get => modifierManager; set => modifierManager = value; }

    public override void CheckComplete(TScenarioStep scenarioStep)
    {
        if (!IsCurrentLevel(scenarioStep.Level)) return;
        if (modifierManager.TryCreate<TCell, TParam>(CellManager.Info, scenarioStep.CreateParam, out var cell))
        {
            ProcessingCreatedCell(scenarioStep, cell);
            Queue(cell);
        }
        CompleteScenarioStep(scenarioStep);
    }

    /// <summary>Adjusts a cell just made for the step, before it is queued.</summary>
    protected virtual void ProcessingCreatedCell(TScenarioStep scenarioStep, TCell cell) { }
}
