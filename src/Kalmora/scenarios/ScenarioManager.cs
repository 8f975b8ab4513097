using Kalmora.Platform;

namespace Kalmora.ScenarioSystem;

/// <summary>
/// Starts the scenarios that are due when it is created and runs them side by side, each one step
/// at a time: a completed step starts the scenario's next one, the last completed step stores the
/// scenario as completed, and a failed step sends its scenario back to its first step. The due list
/// is read only at creation, so a scenario that becomes due during a run starts at the next launch.
/// </summary>
public sealed class ScenarioManager : Component
{
    private readonly List<Scenario> actualScenarios = new();
    private readonly List<ScenarioContainer> containers = new();
    private bool subscribed;

    [Authored] private ScenarioActualizer actualizer = null!;
    [Authored] private ScenarioStepManager stepManager = null!;

    public ScenarioActualizer Actualizer { get => actualizer; set => actualizer = value; }
    public ScenarioStepManager StepManager { get => stepManager; set => stepManager = value; }

    public event Action<Scenario>? OnScenarioCompleted;

    public event Action<Scenario>? OnScenarioFailed;

    /// <summary>The scenarios that were due at creation.</summary>
    public IReadOnlyList<Scenario> ActualScenarios => actualScenarios;

    /// <summary>The running scenarios with their current steps, in start order.</summary>
    public IReadOnlyList<ScenarioContainer> Containers => containers;

    /// <summary>One running scenario and the index of its current step.</summary>
    public sealed class ScenarioContainer
    {
        public ScenarioContainer(Scenario scenario) => Scenario = scenario;

        public Scenario Scenario { get; }

        public int StepIndex { get; set; }

        public IScenarioStep CurrentStep => Scenario.Steps[StepIndex];
    }

    protected internal override void OnCreated()
    {
        // The step manager must pass its controllers' notices on before the first step starts: a
        // step may complete during its own start.
        stepManager.Subscribe();
        stepManager.OnScenarioStepCompleted += ScenarioStepCompletedHandler;
        stepManager.OnScenarioStepFailed += ScenarioStepFailedHandler;
        subscribed = true;

        actualizer.CalculateActualScenariosNonAlloc(actualScenarios);
        for (int i = 0; i < actualScenarios.Count; i++)
        {
            var scenario = actualScenarios[i];
            containers.Add(new ScenarioContainer(scenario));
            // A step no controller takes stops the start of the scenarios after it, for this run.
            if (!TryStart(scenario.Steps[0])) break;
        }
    }

    protected internal override void OnDestroyed()
    {
        if (!subscribed) return;
        subscribed = false;
        stepManager.OnScenarioStepCompleted -= ScenarioStepCompletedHandler;
        stepManager.OnScenarioStepFailed -= ScenarioStepFailedHandler;
    }

    public void ScenarioStepCompletedHandler(IScenarioStep scenarioStep)
    {
        stepManager.TryEndProcessing(scenarioStep);
        var container = Find(scenarioStep);
        if (container == null) return;

        container.StepIndex++;
        var scenario = container.Scenario;
        if (container.StepIndex < scenario.Steps.Count)
        {
            TryStart(scenario.Steps[container.StepIndex]);
            return;
        }
        containers.Remove(container);
        actualizer.SetCompleted(scenario, true);
        OnScenarioCompleted?.Invoke(scenario);
    }

    public void ScenarioStepFailedHandler(IScenarioStep scenarioStep)
    {
        stepManager.TryEndProcessing(scenarioStep);
        var container = Find(scenarioStep);
        if (container == null) return;

        OnScenarioFailed?.Invoke(container.Scenario);
        container.StepIndex = 0;
        TryStart(container.Scenario.Steps[0]);
    }

    private ScenarioContainer? Find(IScenarioStep scenarioStep)
    {
        for (int i = 0; i < containers.Count; i++)
            if (ReferenceEquals(containers[i].CurrentStep, scenarioStep)) return containers[i];
        return null;
    }

    /// <summary>
    /// Starts a step. A step that no controller takes is reported in the log and leaves its
    /// scenario on that step; nothing is stored, and the game goes on without it.
    /// </summary>
    private bool TryStart(IScenarioStep scenarioStep)
    {
        try
        {
            return stepManager.TryBeginProcessing(scenarioStep);
        }
        catch (MissingStepControllerException e)
        {
            Scene?.Log.Error($"tutorial step {scenarioStep.GetType().Name}: {e.Message}");
            return false;
        }
    }
}
