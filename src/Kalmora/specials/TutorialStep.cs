using Kalmora.Content;
using Kalmora.Platform;
using Kalmora.ScenarioSystem;

namespace Kalmora.SpecialCells;

/// <summary>A tutorial step that queues a special cell: its "kind" in scenarios.json, its reader, and its controller.</summary>
public sealed record TutorialStep(string Kind, Func<ContentNode, BaseScenarioStep> Read, Func<Node, StepWiring, ScenarioStepController> AddController)
{
    /// <summary>The highest rank a step may name: rank 29 is the 1073741824 cell, the last whose value fits the score.</summary>
    public const int MaxRank = 29;

    /// <summary>The level index a step is for.</summary>
    public static int Level(ContentNode node) => node.Required("level").AsIntAtLeast(0);
}
