using Kalmora.CellSystem;
using Kalmora.Platform;
using Kalmora.ScenarioSystem;
using Kalmora.Tests.Board;
using Kalmora.Tests.Scenarios;
using Kalmora.TutorialSystem;

namespace Kalmora.Tests.Tutorial;

/// <summary>
/// The real game scene with a standing line of unequal cells and a drag hint controller of the
/// game's own look, driven by a scenario engine of its own: each scenario is a gate (a probe step
/// the test opens) followed by hints, so a hint starts exactly when the test says so. The hint's
/// curves are straight lines with distinct ends, so that the values they give can be checked.
/// </summary>
internal sealed class HintFixture
{
    public static readonly Color Shade = new(0f, 0f, 0f, 0.8f);

    private readonly List<ProbeStep> gates = [];

    public HintFixture(params VisualDragScenarioStep[][] hintsPerScenario)
    {
        var scenarios = new List<Scenario>();
        for (int i = 0; i < hintsPerScenario.Length; i++)
        {
            var gate = new ProbeStep("gate" + i);
            gates.Add(gate);
            scenarios.Add(new Scenario("S" + i, [gate, .. hintsPerScenario[i]]));
        }
        F = new CellManagerFixture(CellManagerFixture.Levels(CellManagerFixture.StandingPart(CellManagerFixture.Zigzag())),
            game => Compose(game, new ScenarioDatabase([.. scenarios])));
        F.QueueBlockers(30);
        F.Settle();
    }

    public CellManagerFixture F { get; }
    public VisualDragScenarioStepController Hint { get; private set; } = null!;
    public ProbeController Probe { get; private set; } = null!;
    public ScenarioManager Manager { get; private set; } = null!;
    public MemorySettingsStore Store { get; } = new();
    public Node Layer { get; private set; } = null!;
    public List<string> Completed { get; } = [];
    public List<string> Failed { get; } = [];

    /// <summary>Hints completed, in order, whether or not a scenario ran them.</summary>
    public List<VisualDragScenarioStep> StepsCompleted { get; } = [];

    public ScenarioStepManager StepManager { get; private set; } = null!;

    public IReadOnlyList<Cell> Cells => F.Cells;
    public CellSpeedController Speed => F.Game.SpeedController;

    /// <summary>Starts a hint outside any scenario; it begins on the next frame.</summary>
    public void Start(VisualDragScenarioStep step) => StepManager.TryBeginProcessing(step);

    /// <summary>Opens the gate of a scenario: its first hint starts now and begins on the next frame.</summary>
    public void Open(int scenario = 0) => Probe.CompleteScenarioStep(gates[scenario]);

    /// <summary>Opens the gate and runs the frame in which the hint begins.</summary>
    public void Begin(int scenario = 0)
    {
        Open(scenario);
        F.Step();
    }

    /// <summary>Begins the hint and runs until its fade-in is over and the pointer is out.</summary>
    public void BeginAndFadeIn(int scenario = 0)
    {
        Begin(scenario);
        F.StepUntil(() => !Hint.ShowEffect, 200);
    }

    /// <summary>Makes two equal cells (rank 3) at the given positions of the line of unequal cells.</summary>
    public (Cell Drag, Cell Target) Pair(int drag, int target)
    {
        var target3 = F.SetRank(target, 3);
        var drag3 = F.SetRank(drag, 3);
        return (drag3, target3);
    }

    public static VisualDragScenarioStep Step(int drag, int target, float delay = 0f, float moveTime = 1f, int[]? extra = null, string text = "") => new()
    {
        DragIndex = drag,
        TargetIndex = target,
        VisualDelay = delay,
        MoveTime = moveTime,
        ExtraHighlighting = extra ?? [],
        HintText = text,
    };

    /// <summary>The names of the shade's children in drawing order.</summary>
    public List<string> ShadeChildren()
    {
        var names = new List<string>();
        foreach (var child in Hint.BlackScreen!.Node.Children) names.Add(Cells.Contains(child.GetComponent<Cell>()!) ? "cell " + IndexOf(child) : child.Name);
        return names;
    }

    private int IndexOf(Node node)
    {
        for (int i = 0; i < Cells.Count; i++)
            if (Cells[i].Node == node) return i;
        return -1;
    }

    private void Compose(GameScene game, ScenarioDatabase database)
    {
        var scene = game.Canvas.Node.Scene!;
        Layer = game.Canvas.Node.CreateChild("Hint layer");
        Layer.Stretch();
        var node = scene.CreateNode("Hint tests");
        var actualizer = node.AddComponent<ScenarioActualizer>();
        actualizer.Database = database;
        actualizer.SettingsStore = Store;
        Probe = node.AddComponent<ProbeController>();
        Hint = node.AddComponent<VisualDragScenarioStepController>();
        Hint.CellManager = game.CellManager;
        Hint.SpeedController = game.SpeedController;
        Hint.Pool = game.Pool;
        Hint.UiContainer = Layer;
        Hint.BlackScreenColor = Shade;
        Hint.BlackScreenPrototype = GameSceneTutorial.CreateShadePrototype();
        Hint.PointerPrototype = GameSceneTutorial.CreatePointerPrototype();
        Hint.PointerCurve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
        Hint.DragScaleCurve = AnimationCurve.Linear(0f, 1f, 1f, 2f);
        Hint.TargetScaleCurve = AnimationCurve.Linear(0f, 3f, 1f, 4f);
        var steps = node.AddComponent<ScenarioStepManager>();
        steps.Controllers = [Probe, Hint];
        steps.OnScenarioStepCompleted += step =>
        {
            if (step is VisualDragScenarioStep hint) StepsCompleted.Add(hint);
        };
        StepManager = steps;
        Manager = node.AddComponent<ScenarioManager>();
        Manager.Actualizer = actualizer;
        Manager.StepManager = steps;
        Manager.OnScenarioCompleted += scenario => Completed.Add(scenario.TutorialKey);
        Manager.OnScenarioFailed += scenario => Failed.Add(scenario.TutorialKey);
    }
}
