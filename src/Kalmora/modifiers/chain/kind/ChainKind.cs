/*
 * Registers the chained cell: `Entry` ties the readers of its modifier, look and tutorial step to
 * the factories that build its controller and gallery sample. The look read under
 * `ChainLook.Section` is the one both factories later fetch from `Looks`. Each reader here rejects
 * unknown fields before it takes any value, so a misspelt name fails instead of being ignored.
 */
using Kalmora.Content;
using Kalmora.SpecialCells;
using Kalmora.TutorialSystem;

namespace Kalmora.ModifySystem.Chain;

/// <summary>The chained cell: it merges at one rank and turns into another.</summary>
public static class ChainKind
{
    public const string Name = "chain";
    public const string StepKind = "setChain";

    /// <summary>
    /// `RejectUnknown` refuses a name missing from these lists even when a reader asks for it, so
    /// extend list and reader together.
    /// </summary>
    private static readonly string[] Fields = ["kind", "probability"];
    private static readonly string[] StepFields = ["kind", "level", "chainRank", "nextRank"];

    public static readonly SpecialCellKind Entry = new(Name)
    {
        Modifier = ModifierReader.Of<ChainLevelModifier>(Name, ReadModifier,
            (modifier, text) => text.Field("probability", modifier.Probability)),
        Look = LookReader.Of(ChainLook.Section, ChainLook.Read),
        // After the blocked cells' controller, which clears the rank the next random cell avoids
        // for any cell shown to it; this one sets that rank for its chained cells.
        Priority = 2,
        AddController = (node, board) => ChainModifierSetup.Add(node, board.Looks.Get<ChainLook>(), board.CellGenerator, board.EffectManager, board.LevelGenerator),
        Gallery = new GallerySample(4, "chained 8 to 16", stage =>
        {
            // The title's 8 and 16 are ranks 2 and 3: the cell is generated at rank 2, then given
            // rank 3 and its sprite as the next rank.
            var chain = stage.Generate(ChainPrototype.Create(stage.Looks.Get<ChainLook>(), stage.Generator.CellDatabase), 2);
            chain.ShowNextRank(3, stage.Generator.CellDatabase.GetDataWithRank(3).Sprite);
            return chain;
        }),
        Step = new TutorialStep(StepKind, ReadStep, (node, wiring) =>
        {
            var controller = node.AddComponent<SetGeneratedChainScenarioStepController>();
            wiring.WireModified(controller);
            return controller;
        }),
    };

    private static ChainLevelModifier ReadModifier(ContentNode node)
    {
        node.RejectUnknown(Fields);
        return new ChainLevelModifier { Probability = ModifierReader.Probability(node) };
    }

    /// <summary>
    /// Both ranks are required, and each is checked on its own against 0 to `TutorialStep.MaxRank`.
    /// </summary>
    private static SetGeneratedChainScenarioStep ReadStep(ContentNode node)
    {
        node.RejectUnknown(StepFields);
        return new SetGeneratedChainScenarioStep
        {
            Level = TutorialStep.Level(node),
            ChainRank = node.Required("chainRank").AsIntInRange(0, TutorialStep.MaxRank),
            NextRank = node.Required("nextRank").AsIntInRange(0, TutorialStep.MaxRank),
        };
    }
}
