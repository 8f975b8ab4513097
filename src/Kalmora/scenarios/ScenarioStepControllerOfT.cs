namespace Kalmora.ScenarioSystem;

/// <summary>
/// The bookkeeping every step kind shares. A kind implements three per-step operations:
/// BeginProcessing once, in the controller's first frame after the step started; Processing once
/// at the very start (so a step may complete inside its own start) and then every frame; and
/// EndProcessing when the step ends, which may happen twice for one step and must be safe to repeat.
/// A kind ends a step with CompleteScenarioStep or FailScenarioStep; the ids of ended steps are
/// dropped at the next frame.
/// </summary>
public abstract class ScenarioStepController<T> : ScenarioStepController where T : class, IScenarioStep
{
    private readonly Dictionary<int, T> scenarioStepDictionary = new();
    private readonly List<T> values = new();
    private readonly List<int> removedIds = new();
    private readonly HashSet<T> beginProcessedValues = new(ReferenceEqualityComparer.Instance);

    /// <summary>The running steps in start order.</summary>
    public IReadOnlyList<T> Values => values;

    public override bool TryBeginProcessing(IScenarioStep scenarioStep, out int id)
    {
        if (scenarioStep is not T step)
        {
            id = -1;
            return false;
        }
        id = CalculateId();
        scenarioStepDictionary.Add(id, step);
        values.Add(step);
        beginProcessedValues.Add(step);
        Processing(step);
        return true;
    }

    public override void Processing()
    {
        RemoveProcessing();
        for (int i = values.Count - 1; i >= 0; i--)
        {
            if (i >= values.Count) continue;
            var step = values[i];
            if (beginProcessedValues.Remove(step))
            {
                BeginProcessing(step);
                // A step that ended in its BeginProcessing gets no frame.
                if (i >= values.Count || !ReferenceEquals(values[i], step)) continue;
            }
            Processing(step);
        }
    }

    public override void TryEndProcessing(int id)
    {
        if (!scenarioStepDictionary.TryGetValue(id, out var step)) return;
        EndProcessing(step);
        scenarioStepDictionary.Remove(id);
        values.Remove(step);
        beginProcessedValues.Remove(step);
    }

    protected internal abstract void BeginProcessing(T scenarioStep);

    protected internal abstract void Processing(T scenarioStep);

    protected internal abstract void EndProcessing(T scenarioStep);

    /// <summary>Completes a running step; a step that is not running is ignored.</summary>
    public void CompleteScenarioStep(T scenarioStep)
    {
        int id = IdOf(scenarioStep);
        if (id >= 0) CompleteScenarioStep(id, scenarioStep);
    }

    public void CompleteScenarioStep(int id)
    {
        if (scenarioStepDictionary.TryGetValue(id, out var step)) CompleteScenarioStep(id, step);
    }

    public void CompleteScenarioStep(int id, T scenarioStep)
    {
        InvokeScenarioStepCompleted(scenarioStep);
        EndProcessing(scenarioStep);
        removedIds.Add(id);
    }

    public void FailScenarioStep(int id)
    {
        if (!scenarioStepDictionary.TryGetValue(id, out var step)) return;
        InvokeScenarioStepFailed(step);
        EndProcessing(step);
        removedIds.Add(id);
    }

    /// <summary>The id of a running step (the newest when it runs twice: ids only grow), or -1.</summary>
    protected int IdOf(T scenarioStep)
    {
        int found = -1;
        foreach (var pair in scenarioStepDictionary)
            if (ReferenceEquals(pair.Value, scenarioStep) && pair.Key > found) found = pair.Key;
        return found;
    }

    /// <summary>Drops the ids of steps that ended since the last frame.</summary>
    public void RemoveProcessing()
    {
        for (int i = 0; i < removedIds.Count; i++)
        {
            if (!scenarioStepDictionary.Remove(removedIds[i], out var step)) continue;
            values.Remove(step);
            beginProcessedValues.Remove(step);
        }
        removedIds.Clear();
    }
}
