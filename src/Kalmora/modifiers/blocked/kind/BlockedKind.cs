/*
 * Bundles what the blocked cell needs into one SpecialCellKind entry: reading and writing its
 * modifier, its look, its controller, a gallery sample and a tutorial step. Both private readers
 * reject unknown fields before taking a value, so a misspelt name fails instead of being ignored.
 * Static initialisers run in textual order, so Look must stay above Entry, which copies the
 * reference.
 */
using Kalmora.Content;
using Kalmora.SpecialCells;
using Kalmora.TutorialSystem;

namespace Kalmora.ModifySystem.Blocked;

/// <summary>The blocked cell: locked until a cell next to it merges.</summary>
public static class BlockedKind
{
    public const string Name = "blocked";
    public const string StepKind = "setBlocked";

    /// <summary>The look of the blocked cells, which the temporarily blocked ones share.</summary>
    public static readonly LookReader Look = LookReader.Of(BlockedLook.Section, BlockedLook.Read);

    /// <summary>
    /// "kind" is never read by ReadModifier, but it must be listed or RejectUnknown would refuse
    /// it.
    /// </summary>
    private static readonly string[] Fields = ["kind", "probability"];
    private static readonly string[] StepFields = ["kind", "level"];

    public static readonly SpecialCellKind Entry = new(Name)
    {
        Modifier = ModifierReader.Of<BlockedUntilEventModifier>(Name, ReadModifier,
            (modifier, text) => text.Field("probability", modifier.Probability)),
        Look = Look,
        Priority = 1,
        AddController = (node, board) => BlockedModifierSetup.AddUntilEvent(node, board.Looks.Get<BlockedLook>(), board.CellGenerator, board.CellManager, board.EffectManager),
        Gallery = new GallerySample(0, "blocked", stage =>
            stage.Generate(BlockedPrototypes.CreateLocked(stage.Looks.Get<BlockedLook>()), BlockedUntilEventModifierController.BlockedRank)),
        Step = new TutorialStep(StepKind, ReadStep, (node, wiring) =>
        {
            var controller = node.AddComponent<SetGeneratedBlockedScenarioStepController>();
            wiring.WireModified(controller);
            return controller;
        }),
    };

    private static BlockedUntilEventModifier ReadModifier(ContentNode node)
    {
        node.RejectUnknown(Fields);
        return new BlockedUntilEventModifier { Probability = ModifierReader.Probability(node) };
    }

    private static SetGeneratedBlockedScenarioStep ReadStep(ContentNode node)
    {
        node.RejectUnknown(StepFields);
        // Only the level comes from the content; the step's cell parameter is always the default
        // value.
        return new SetGeneratedBlockedScenarioStep { Level = TutorialStep.Level(node) };
    }
}
