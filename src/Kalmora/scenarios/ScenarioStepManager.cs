using Kalmora.Platform;

namespace Kalmora.ScenarioSystem;

/// <summary>
/// Hands each step to the first of its controllers that accepts it, remembers which controller
/// runs it under which id, ends it on request, runs every controller once per frame, and passes
/// the controllers' completion and failure notices on.
/// </summary>
public sealed class ScenarioStepManager : Component
{
    private readonly Dictionary<IScenarioStep, int> idDictionary = new(ReferenceEqualityComparer.Instance);
    private Dictionary<ScenarioStepController, List<IScenarioStep>>? _stepContainers;
    private bool subscribed;

    [Authored] private ScenarioStepController[] controllers = [];

    /// <summary>The controllers in the order steps are offered to them.</summary>
    public ScenarioStepController[] Controllers { get => controllers; set => controllers = value; }

    public event Action<IScenarioStep>? OnScenarioStepCompleted;

    public event Action<IScenarioStep>? OnScenarioStepFailed;

    /// <summary>The steps each controller accepted (one list per controller), for finding the controller of a step.</summary>
    public IReadOnlyDictionary<ScenarioStepController, List<IScenarioStep>> StepContainers => Containers;

    private Dictionary<ScenarioStepController, List<IScenarioStep>> Containers
    {
        get
        {
            if (_stepContainers == null)
            {
                _stepContainers = new Dictionary<ScenarioStepController, List<IScenarioStep>>(ReferenceEqualityComparer.Instance);
                for (int i = 0; i < controllers.Length; i++) _stepContainers.TryAdd(controllers[i], new List<IScenarioStep>());
            }
            return _stepContainers;
        }
    }

    /// <summary>
    /// Starts a step with the first controller that takes it. A step may complete inside its own
    /// start; its notice is passed on before its id is entered here.
    /// </summary>
    /// <exception cref="MissingStepControllerException">No controller takes the step.</exception>
    public bool TryBeginProcessing(IScenarioStep scenarioStep)
    {
        for (int i = 0; i < controllers.Length; i++)
        {
            var controller = controllers[i];
            if (!controller.TryBeginProcessing(scenarioStep, out int id)) continue;
            Containers[controller].Add(scenarioStep);
            idDictionary[scenarioStep] = id;
            return true;
        }
        throw new MissingStepControllerException();
    }

    /// <summary>Ends a running step; a step without an entry is ignored.</summary>
    public void TryEndProcessing(IScenarioStep scenarioStep)
    {
        if (!idDictionary.Remove(scenarioStep, out int id)) return;
        var containers = Containers;
        for (int i = 0; i < controllers.Length; i++)
        {
            var controller = controllers[i];
            if (!containers.TryGetValue(controller, out var steps) || !steps.Remove(scenarioStep)) continue;
            controller.TryEndProcessing(id);
            return;
        }
    }

    /// <summary>Passes the controllers' notices on; called once, at creation or by whoever needs it earlier.</summary>
    internal void Subscribe()
    {
        if (subscribed) return;
        subscribed = true;
        for (int i = 0; i < controllers.Length; i++)
        {
            controllers[i].OnScenarioStepCompleted += StepCompletedHandler;
            controllers[i].OnScenarioStepFailed += StepFailedHandler;
        }
    }

    protected internal override void OnCreated() => Subscribe();

    protected internal override void OnDestroyed()
    {
        if (!subscribed) return;
        subscribed = false;
        for (int i = 0; i < controllers.Length; i++)
        {
            controllers[i].OnScenarioStepCompleted -= StepCompletedHandler;
            controllers[i].OnScenarioStepFailed -= StepFailedHandler;
        }
    }

    protected internal override void OnFrame()
    {
        for (int i = 0; i < controllers.Length; i++) controllers[i].Processing();
    }

    private void StepCompletedHandler(IScenarioStep scenarioStep) => OnScenarioStepCompleted?.Invoke(scenarioStep);

    private void StepFailedHandler(IScenarioStep scenarioStep) => OnScenarioStepFailed?.Invoke(scenarioStep);
}
