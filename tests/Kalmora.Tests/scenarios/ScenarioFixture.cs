using Kalmora.Platform;
using Kalmora.ScenarioSystem;
using Kalmora.Tests.Platform;

namespace Kalmora.Tests.Scenarios;

/// <summary>A step of the tests' own kind; it can complete as soon as it starts.</summary>
internal sealed class ProbeStep(string name, bool completeInStart = false) : BaseScenarioStep
{
    public string Name { get; } = name;
    public bool CompleteInStart { get; } = completeInStart;
    public override string ToString() => Name;
}

/// <summary>A second kind, so that the offer order of the controllers shows.</summary>
internal sealed class OtherStep(string name) : BaseScenarioStep
{
    public string Name { get; } = name;
    public override string ToString() => Name;
}

/// <summary>Writes down every per-step call it gets, with the controller's name, in a log both controllers share.</summary>
internal class ProbeController<T> : ScenarioStepController<T> where T : class, IScenarioStep
{
    public List<string> Calls { get; set; } = [];
    public string Label { get; set; } = "";

    protected internal override void BeginProcessing(T scenarioStep) => Calls.Add($"{Label}begin {scenarioStep}");

    protected internal override void Processing(T scenarioStep)
    {
        Calls.Add($"{Label}frame {scenarioStep}");
        if (scenarioStep is ProbeStep { CompleteInStart: true }) CompleteScenarioStep(scenarioStep);
    }

    protected internal override void EndProcessing(T scenarioStep) => Calls.Add($"{Label}end {scenarioStep}");

    public new int IdOf(T scenarioStep) => base.IdOf(scenarioStep);
}

internal sealed class ProbeController : ProbeController<ProbeStep>;

internal sealed class OtherController : ProbeController<OtherStep>;

/// <summary>
/// One launch of the game's scenario engine: the actualizer, a step manager with the probe
/// controllers and the scenario manager, on a settings store that outlives the launch, so that
/// the next launch (a new fixture on the same store) sees what this one stored.
/// </summary>
internal sealed class ScenarioFixture
{
    public ScenarioFixture(ScenarioDatabase database, ISettingsStore? store = null, bool withOther = false)
    {
        Store = store ?? new MemorySettingsStore();
        Scene = TestScene.Create(out var log);
        Log = log;
        var node = Scene.CreateNode("Tutorial");
        Actualizer = node.AddComponent<ScenarioActualizer>();
        Actualizer.Database = database;
        Actualizer.SettingsStore = Store;
        Probe = node.AddComponent<ProbeController>();
        Probe.Calls = Calls;
        Other = node.AddComponent<OtherController>();
        Other.Calls = Calls;
        Other.Label = "other ";
        StepManager = node.AddComponent<ScenarioStepManager>();
        StepManager.Controllers = withOther ? [Other, Probe] : [Probe];
        Manager = node.AddComponent<ScenarioManager>();
        Manager.Actualizer = Actualizer;
        Manager.StepManager = StepManager;
        Manager.OnScenarioCompleted += scenario => Completed.Add(scenario.TutorialKey);
        Manager.OnScenarioFailed += scenario => Failed.Add(scenario.TutorialKey);
    }

    public ISettingsStore Store { get; }
    public Scene Scene { get; }
    public TestLog Log { get; }
    public ScenarioActualizer Actualizer { get; }
    public ProbeController Probe { get; }
    public OtherController Other { get; }
    public ScenarioStepManager StepManager { get; }
    public ScenarioManager Manager { get; }
    public List<string> Calls { get; } = [];
    public List<string> Completed { get; } = [];
    public List<string> Failed { get; } = [];

    public ScenarioFixture Launch()
    {
        Scene.Load();
        return this;
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Scene.Step(TestScene.Frame);
    }

    /// <summary>The key of every running scenario with the name of its current step.</summary>
    public List<string> Running()
    {
        var running = new List<string>();
        foreach (var container in Manager.Containers) running.Add($"{container.Scenario.TutorialKey}:{container.CurrentStep}");
        return running;
    }

    public int Stored(string key) => Store.GetInt(ScenarioActualizer.SupportKey + key, -1);

    public static Scenario Scenario(string key, params BaseScenarioStep[] steps) => new(key, steps);
}
