/*
 * Turns the tutorial's content nodes into a linked ScenarioDatabase. Read first walks the
 * scenarios in file order, building each with its steps and setting its requirement nodes aside by
 * position. A second pass looks those keys up, so a scenario may require one written further down.
 * RejectCycles follows the finished links, so it has to run after that pass and before the
 * database is built. Bad content ends the read with a thrown fault, so a partly linked database is
 * not returned.
 */
using Kalmora.ScenarioSystem;
using Kalmora.SpecialCells;
using Kalmora.TutorialSystem;

namespace Kalmora.Content;

/// <summary>
/// Reads the tutorial (content/scenarios.json): the scenarios with their keys, requirements and
/// steps. Every fault names the file, the field and what is wrong. The format is described in
/// content/README.md.
/// </summary>
public static class ScenarioContent
{
    public const string FileName = "scenarios.json";

    /// <summary>
    /// These names are matched exactly in ReadStep and also listed in StepKinds, so changing one
    /// changes what content files must write.
    /// </summary>
    public const string SetCellsKind = "setCells";
    public const string DragHintKind = "dragHint";
    public const string LevelCompletedKind = "levelCompleted";

    /// <summary>The highest rank a step may name: rank 29 is the 1073741824 cell, the last whose value fits the score.</summary>
    public const int MaxRank = TutorialStep.MaxRank;

    /// <summary>Longest hint line, in characters: it has to fit one or two lines across the board.</summary>
    public const int MaxHintLength = 60;

    /// <summary>The steps of the tutorial itself; the special cells' steps come from the list of kinds.</summary>
    public static readonly IReadOnlyList<string> OwnStepKinds = [SetCellsKind, DragHintKind, LevelCompletedKind];

    /// <summary>Every step kind, the special cells' after setCells, in the list's order.</summary>
    public static readonly IReadOnlyList<string> StepKinds = [SetCellsKind, .. SpecialSteps(), DragHintKind, LevelCompletedKind];

    private static readonly string[] RootFields = ["scenarios"];
    private static readonly string[] ScenarioFields = ["tutorialKey", "requiredScenarios", "steps"];
    /// <summary>
    /// "kind" is listed with each step's fields because ReadStep checks the same node it read the
    /// kind from; without it every such step would be refused.
    /// </summary>
    private static readonly string[] SetCellsFields = ["kind", "level", "ranks"];
    private static readonly string[] LevelFields = ["kind", "level"];
    private static readonly string[] DragHintFields =
        ["kind", "visualDelay", "dragIndex", "targetIndex", "moveTime", "extraHighlighting", "hintText"];

    public static ScenarioDatabase Load(string contentDirectory) => Read(ContentFile.Load(contentDirectory, FileName));

    public static ScenarioDatabase Read(ContentNode root)
    {
        root.RejectUnknown(RootFields);
        var list = root.Required("scenarios");
        var scenarios = new List<Scenario>();
        // Maps a key to its position in scenarios. The comparison is ordinal, so keys that differ
        // only in letter case are two different keys.
        var byKey = new Dictionary<string, int>(StringComparer.Ordinal);
        // Runs parallel to scenarios: entry i holds the node and the unresolved requirement keys
        // of scenarios[i].
        var requirements = new List<(ContentNode Node, List<ContentNode> Keys)>();
        foreach (var node in list.Items())
        {
            node.RejectUnknown(ScenarioFields);
            var keyNode = node.Required("tutorialKey");
            string key = keyNode.AsString();
            if (key.Trim().Length == 0) throw keyNode.Fault("must not be empty");
            // The scenario is not in the list yet, so Count is the index it is about to get: the
            // third scenario is stored as 2. A fault in between ends the whole read, so the index
            // cannot go stale.
            if (!byKey.TryAdd(key, scenarios.Count))
                throw keyNode.Fault($"\"{key}\" is already the key of scenarios[{byKey[key]}]; requirements name scenarios by key, so keys must differ");

            var steps = new List<BaseScenarioStep>();
            foreach (var step in node.Required("steps").NonEmptyItems()) steps.Add(ReadStep(step));
            scenarios.Add(new Scenario(key, [.. steps]));

            var keys = new List<ContentNode>();
            if (node.TryGet("requiredScenarios", out var required))
                foreach (var item in required.Items()) keys.Add(item);
            // Added even when the scenario has no requirements; skipping it would shift later
            // entries away from their scenarios.
            requirements.Add((node, keys));
        }

        // Every key is known by now, so requirements can point forwards as well as backwards in
        // the file.
        for (int i = 0; i < scenarios.Count; i++)
        {
            var required = new List<Scenario>();
            foreach (var item in requirements[i].Keys)
            {
                string key = item.AsString();
                if (!byKey.TryGetValue(key, out int index)) throw item.Fault($"no scenario has the key \"{key}\"");
                // RejectCycles would also catch this, but here the fault can name the exact entry.
                if (index == i) throw item.Fault("a scenario cannot require itself");
                required.Add(scenarios[index]);
            }
            scenarios[i].SetRequiredScenarios([.. required]);
        }
        RejectCycles(scenarios, requirements);
        return new ScenarioDatabase([.. scenarios]);
    }

    /// <summary>
    /// The kind is read first because it decides which fields are allowed. The tutorial's own kinds
    /// are matched before the special cells' kinds, so a special kind with the same name would
    /// never be reached.
    /// </summary>
    private static BaseScenarioStep ReadStep(ContentNode node)
    {
        var kindNode = node.Required("kind");
        string kind = kindNode.AsString();
        switch (kind)
        {
            case SetCellsKind:
                node.RejectUnknown(SetCellsFields);
                return new SetGeneratedCellsScenarioStep { Level = Level(node), Ranks = Ranks(node.Required("ranks")) };
            case LevelCompletedKind:
                node.RejectUnknown(LevelFields);
                return new LevelCompletedScenarioStep { Level = Level(node) };
            case DragHintKind:
                node.RejectUnknown(DragHintFields);
                return ReadDragHint(node);
        }
        foreach (var special in SpecialCellKinds.All)
        {
            // A special kind without a step is skipped. The matching step reads the whole node
            // itself, including any check of its fields.
            if (special.Step is { } step && step.Kind == kind) return step.Read(node);
        }
        throw kindNode.Fault($"unknown step kind \"{kind}\" (expected one of: {string.Join(", ", StepKinds)})");
    }

    private static IEnumerable<string> SpecialSteps()
    {
        foreach (var kind in SpecialCellKinds.All)
        {
            if (kind.Step != null) yield return kind.Step.Kind;
        }
    }

    /// <summary>
    /// Only the two indices are required. Left out, the delay is 0, the move time 1, the hint text
    /// empty and the extra highlighting an empty list.
    /// </summary>
    private static VisualDragScenarioStep ReadDragHint(ContentNode node)
    {
        var dragNode = node.Required("dragIndex");
        int drag = dragNode.AsIntAtLeast(0);
        var targetNode = node.Required("targetIndex");
        int target = targetNode.AsIntAtLeast(0);
        if (target == drag) throw targetNode.Fault($"must differ from dragIndex ({drag}): a cell cannot be dragged onto itself");

        var extra = new List<int>();
        if (node.TryGet("extraHighlighting", out var extraNode))
            foreach (var item in extraNode.Items()) extra.Add(item.AsIntAtLeast(0));

        string text = "";
        if (node.TryGet("hintText", out var textNode))
        {
            text = textNode.AsString();
            if (text.Length > MaxHintLength) throw textNode.Fault($"must be at most {MaxHintLength} characters, not {text.Length}");
        }

        return new VisualDragScenarioStep
        {
            VisualDelay = node.TryGet("visualDelay", out var delay) ? delay.AsNonNegativeFloat() : 0f,
            DragIndex = drag,
            TargetIndex = target,
            MoveTime = node.TryGet("moveTime", out var move) ? move.AsNonNegativeFloat() : 1f,
            ExtraHighlighting = extra,
            HintText = text,
        };
    }

    private static int Level(ContentNode node) => TutorialStep.Level(node);

    /// <summary>
    /// Keeps the ranks in file order, duplicates included, and accepts -1 as well as 0 to MaxRank.
    /// </summary>
    private static List<int> Ranks(ContentNode list)
    {
        var ranks = new List<int>();
        foreach (var item in list.NonEmptyItems()) ranks.Add(item.AsIntInRange(-1, MaxRank));
        return ranks;
    }

    /// <summary>Scenarios that require each other would never be due: the content is wrong.</summary>
    private static void RejectCycles(List<Scenario> scenarios, List<(ContentNode Node, List<ContentNode> Keys)> requirements)
    {
        // 0 unvisited, 1 on the current path, 2 done.
        var state = new int[scenarios.Count];
        // Looks scenarios up by identity, so the result does not depend on how Scenario defines
        // equality.
        var index = new Dictionary<Scenario, int>(ReferenceEqualityComparer.Instance);
        for (int i = 0; i < scenarios.Count; i++) index[scenarios[i]] = i;
        for (int i = 0; i < scenarios.Count; i++) Visit(i);

        // Walks depth first along the requirements. If scenario 0 requires 1 and 1 requires 0,
        // Visit(0) marks 0, Visit(1) marks 1 and then reaches 0 again while it is still marked 1,
        // which is the fault.
        void Visit(int i)
        {
            // A scenario required by several others is walked once; meeting it again after it is
            // done is not a cycle.
            if (state[i] == 2) return;
            // A scenario on a cycle has at least one requirement, so its requiredScenarios field
            // is there to carry the fault.
            if (state[i] == 1)
                throw requirements[i].Node.Required("requiredScenarios").Fault(
                    $"the requirements of \"{scenarios[i].TutorialKey}\" lead back to it, so none of these scenarios would ever run");
            state[i] = 1;
            foreach (var required in scenarios[i].RequiredScenarios) Visit(index[required]);
            state[i] = 2;
        }
    }
}
