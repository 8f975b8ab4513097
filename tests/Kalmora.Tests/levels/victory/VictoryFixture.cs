using Kalmora.CellSystem;
using Kalmora.LevelSystem;
using Kalmora.LevelSystem.VictoryConditionSystem;
using Kalmora.Platform;

namespace Kalmora.Tests.Levels.Victory;

/// <summary>A goal kind of the tests' own, so that controllers can be told apart by what they accept.</summary>
internal sealed class OtherCondition : VictoryCondition;

/// <summary>
/// A controller for ScoreVictoryCondition goals whose answer the test sets, writing down every call
/// it receives (with the adapters it was handed) so the order and the arguments can be checked.
/// </summary>
internal sealed class ScriptedController : VictoryConditionController<ScoreVictoryCondition>
{
    public List<string> Calls { get; } = [];
    public bool Answer { get; set; }

    public override void Processing(out bool victory)
    {
        Calls.Add("processing");
        victory = Answer;
    }

    public override void EndProcessing()
    {
        Calls.Add("end");
        base.EndProcessing();
    }

    protected override void BeginProcessing(ScoreVictoryCondition condition) => Calls.Add("begin " + condition.DesiredScore);

    protected override void AddTotalVisual(IReadOnlyList<VictoryAdapter<ScoreVictoryCondition>> victoryAdapters, ProgressIndicator progressIndicator) =>
        Calls.Add($"add {Describe(victoryAdapters)} to {progressIndicator.Node.Name}");

    protected override void CompleteTotalVisual(IReadOnlyList<VictoryAdapter<ScoreVictoryCondition>> victoryAdapters, ProgressIndicator progressIndicator, bool value) =>
        Calls.Add($"complete {Describe(victoryAdapters)} in {progressIndicator.Node.Name} {value}");

    protected override void RemoveTotalVisual(IReadOnlyList<VictoryAdapter<ScoreVictoryCondition>> victoryAdapters, ProgressIndicator progressIndicator) =>
        Calls.Add($"remove {Describe(victoryAdapters)} from {progressIndicator.Node.Name}");

    private static string Describe(IReadOnlyList<VictoryAdapter<ScoreVictoryCondition>> adapters) =>
        "[" + string.Join(",", adapters.Select(a => a.VictoryCondition.DesiredScore)) + "]";
}

internal static class VictoryFixture
{
    /// <summary>A progress indicator with its own text field, standing alone.</summary>
    public static ProgressIndicator Indicator(string name)
    {
        var node = new Node(name);
        var indicator = node.AddComponent<ProgressIndicator>();
        indicator.Field = node.AddComponent<Text>();
        indicator.Container = node;
        return indicator;
    }

    public static T Controller<T>(string name = "Controller") where T : VictoryConditionController, new() =>
        new Node(name).AddComponent<T>();

    public static VictoryConditionManager Manager(ProgressIndicator[] indicators, params VictoryConditionController[] controllers)
    {
        var manager = new Node("Victory").AddComponent<VictoryConditionManager>();
        manager.ProgressIndicators = indicators;
        manager.Controllers = controllers;
        return manager;
    }

    private static readonly Route route = new Node("Route").AddComponent<Route>();

    public static SingleLevelSetting Part(VictoryCondition? goal) => new() { Route = route, VictoryCondition = goal };
}
