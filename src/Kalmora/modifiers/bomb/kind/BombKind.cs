/*
 * Describes the bomb as one SpecialCellKind entry that bundles its readers, board setup, gallery
 * sample and tutorial step. ReadModifier and ReadStep turn content nodes into typed objects,
 * refusing unknown fields before they read a value. Board setup and gallery both fetch the
 * BombLook and build their bomb from it through BombPrototype.
 */
using Kalmora.Content;
using Kalmora.ModifySystem;
using Kalmora.ModifySystem.Bomb;
using Kalmora.SpecialCells;
using Kalmora.TutorialSystem;

namespace Kalmora.ModifySystem.Bomb;

/// <summary>The bomb: a cell that counts down and blows up its neighbours unless it is merged in time.</summary>
public static class BombKind
{
    public const string Name = "bomb";
    public const string StepKind = "setBomb";

    /// <summary>
    /// A field that ReadModifier starts to read must be listed here too, or RejectUnknown refuses
    /// content that uses it.
    /// </summary>
    private static readonly string[] Fields = ["kind", "probability", "bombTime", "bombRadius"];
    private static readonly string[] StepFields = ["kind", "level", "rank", "extraLives", "bombRadius", "bombTime"];

    public static readonly SpecialCellKind Entry = new(Name)
    {
        Modifier = ModifierReader.Of<BombLevelModifier>(Name, ReadModifier,
            (modifier, text) => text.Field("probability", modifier.Probability).Field("bombTime", modifier.BombTime).Field("bombRadius", modifier.BombRadius)),
        Look = LookReader.Of(BombLook.Section, BombLook.Read),
        Priority = 0,
        AddController = (node, board) => BombModifierSetup.Add(node, board.Looks.Get<BombLook>(), board.CellGenerator, board.CellManager, board.EffectManager, board.SoundManager),
        Gallery = new GallerySample(3, "bomb", stage =>
        {
            // BombPreview restarts the countdown whenever progress reaches 1, so the sample keeps
            // moving without a bomb controller.
            var bomb = stage.Generate(BombPrototype.Create(stage.Looks.Get<BombLook>()), 3);
            stage.Board.AddComponent<BombPreview>().Bomb = bomb;
            return bomb;
        }),
        Step = new TutorialStep(StepKind, ReadStep, (node, wiring) =>
        {
            var controller = node.AddComponent<SetGeneratedBombScenarioStepController>();
            wiring.WireModified(controller);
            return controller;
        }),
    };

    private static BombLevelModifier ReadModifier(ContentNode node)
    {
        // Time and radius fall back to the modifier's defaults when absent. A given radius may be
        // 0, but a given time must be positive.
        node.RejectUnknown(Fields);
        return new BombLevelModifier
        {
            Probability = ModifierReader.Probability(node),
            BombTime = node.TryGet("bombTime", out var time) ? time.AsPositiveFloat() : BombLevelModifier.DefaultBombTime,
            BombRadius = node.TryGet("bombRadius", out var radius) ? radius.AsIntAtLeast(0) : BombLevelModifier.DefaultBombRadius,
        };
    }

    private static SetGeneratedBombScenarioStep ReadStep(ContentNode node)
    {
        // Unlike in the level modifier, radius and time have no defaults here; only extraLives may
        // be left out, and then counts as 0.
        node.RejectUnknown(StepFields);
        return new SetGeneratedBombScenarioStep
        {
            Level = TutorialStep.Level(node),
            Rank = node.Required("rank").AsIntInRange(0, TutorialStep.MaxRank),
            ExtraLives = node.TryGet("extraLives", out var lives) ? lives.AsIntAtLeast(0) : 0,
            BombRadius = node.Required("bombRadius").AsIntAtLeast(0),
            BombTime = node.Required("bombTime").AsPositiveFloat(),
        };
    }
}
