/*
 * Describes the frozen cell as a SpecialCellKind driven by four timing fields. It takes
 * BlockedKind.Look, so both kinds share one "blocked" section, and that access initialises
 * BlockedKind first. Unlike BlockedKind, it sets no tutorial step and hands its controller no
 * effect manager.
 */
using Kalmora.CellSystem;
using Kalmora.Content;
using Kalmora.SpecialCells;

namespace Kalmora.ModifySystem.Blocked;

/// <summary>The temporarily blocked (frozen) cell: it stands frozen in a cell's place for a while, then gives the cell back.</summary>
public static class TemporarilyBlockedKind
{
    public const string Name = "temporarilyBlocked";

    /// <summary>
    /// A new timing field has to be added here, in the writer inside Entry and in ReadModifier.
    /// </summary>
    private static readonly string[] Fields = ["kind", "startDelay", "normalDelay", "randomInterval", "deactivateTime"];

    public static readonly SpecialCellKind Entry = new(Name)
    {
        Modifier = ModifierReader.Of<TemporarilyBlockedModifier>(Name, ReadModifier,
            (modifier, text) => text.Field("startDelay", modifier.StartDelay).Field("normalDelay", modifier.NormalDelay)
            .Field("randomInterval", modifier.RandomInterval).Field("deactivateTime", modifier.DeactivateTime)),
        Look = BlockedKind.Look,
        Priority = 3,
        AddController = (node, board) => BlockedModifierSetup.AddTemporary(node, board.Looks.Get<BlockedLook>(), board.CellGenerator, board.CellManager),
        Gallery = new GallerySample(1, "frozen", stage =>
        {
            var frozen = stage.Generate(BlockedPrototypes.CreateFrozen(stage.Looks.Get<BlockedLook>()), Cell.EmptyRank);
            frozen.ShowHeld(3);
            // The ring is non-null because CreateFrozen sets one, which CreateLocked does not; 0.6
            // leaves it 60% filled.
            frozen.TimerRing!.FillAmount = 0.6f;
            return frozen;
        }),
    };

    private static TemporarilyBlockedModifier ReadModifier(ContentNode node)
    {
        node.RejectUnknown(Fields);
        // All four times are required. The first three may be 0, but deactivateTime must be above
        // 0.
        return new TemporarilyBlockedModifier
        {
            StartDelay = node.Required("startDelay").AsNonNegativeFloat(),
            NormalDelay = node.Required("normalDelay").AsNonNegativeFloat(),
            RandomInterval = node.Required("randomInterval").AsNonNegativeFloat(),
            DeactivateTime = node.Required("deactivateTime").AsPositiveFloat(),
        };
    }
}
