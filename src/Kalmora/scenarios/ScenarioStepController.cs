using Kalmora.Platform;

namespace Kalmora.ScenarioSystem;

/// <summary>
/// Runs the steps of one kind. The step manager offers each new step to its controllers in turn;
/// the one that accepts it gives it an id, runs it every frame and reports it completed or failed.
/// </summary>
public abstract class ScenarioStepController : Component
{
    // Shared by every controller, so that ids are unique across all of them; the first id of a run is 0.
    private static int scenarioStepIdConuner = -1;

    public event Action<IScenarioStep>? OnScenarioStepCompleted;

    public event Action<IScenarioStep>? OnScenarioStepFailed;

    /// <summary>Takes the step if it is of this controller's kind; the id is -1 when it is not taken.</summary>
    public virtual bool TryBeginProcessing(IScenarioStep scenarioStep, out int id)
    {
        id = -1;
        return false;
    }

    /// <summary>Ends the step with this id; an unknown id is ignored.</summary>
    public virtual void TryEndProcessing(int id) { }

    /// <summary>The controller's frame, called by the step manager.</summary>
    public virtual void Processing() { }

    protected static int CalculateId() => Interlocked.Increment(ref scenarioStepIdConuner);

    protected void InvokeScenarioStepCompleted(IScenarioStep scenarioStep) => OnScenarioStepCompleted?.Invoke(scenarioStep);

    protected void InvokeScenarioStepFailed(IScenarioStep scenarioStep) => OnScenarioStepFailed?.Invoke(scenarioStep);
}
