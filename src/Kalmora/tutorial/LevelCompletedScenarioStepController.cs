/*
 * Completes waiting steps by comparing their level with the level manager's current one. The check
 * runs from Processing for a single step and from the generator's level event for all running
 * steps.
 */
using Kalmora.CellSystem;
using Kalmora.LevelSystem;
using Kalmora.Platform;
using Kalmora.ScenarioSystem;

namespace Kalmora.TutorialSystem;

/// <summary>Runs the steps that wait for a level to be passed; a step whose level is already behind completes in its own start.</summary>
public sealed class LevelCompletedScenarioStepController : ScenarioStepController<LevelCompletedScenarioStep>
{
    [Authored] private LevelManager levelManager = null!;
    [Authored] private LevelGenerator levelGenerator = null!;

    /// <summary>
    /// The generator actually subscribed to. The property can be set to another one later, and
    /// OnDestroyed must still unsubscribe from this one.
    /// </summary>
    private LevelGenerator? subscribedGenerator;

    public LevelManager LevelManager { get => levelManager; set => levelManager = value; }
    public LevelGenerator LevelGenerator { get => levelGenerator; set => levelGenerator = value; }

    protected internal override void OnCreated()
    {
        levelGenerator.OnLevelGenerated += LevelGeneratedHandler;
        subscribedGenerator = levelGenerator;
    }

    protected internal override void OnDestroyed()
    {
        if (subscribedGenerator != null) subscribedGenerator.OnLevelGenerated -= LevelGeneratedHandler;
        subscribedGenerator = null;
    }

    protected internal override void BeginProcessing(LevelCompletedScenarioStep scenarioStep) { }

    protected internal override void Processing(LevelCompletedScenarioStep scenarioStep) => CheckComplete(scenarioStep);

    protected internal override void EndProcessing(LevelCompletedScenarioStep scenarioStep) { }

    public void LevelGeneratedHandler(ILevelSetting setting, Route route)
    {
        var running = Values;
        // Completing a step may shrink the list during the walk, hence the backward order and the
        // second range check: if three entries drop to one at index 2, index 1 is skipped and
        // index 0 still checked.
        for (int i = running.Count - 1; i >= 0; i--)
        {
            if (i < running.Count) CheckComplete(running[i]);
        }
    }

    public void CheckComplete(LevelCompletedScenarioStep scenarioStep)
    {
        // Strictly less: a step for level 0 waits while CurrentLevel is 0 and completes from 1 on.
        if (scenarioStep.Level < levelManager.CurrentLevel) CompleteScenarioStep(scenarioStep);
    }
}
