/*
 * Wires each blocked-cell controller to its prototype, generator and board; the caller still has
 * to list the returned controller in the modifier manager, which supplies its ModificationHandler
 * and passes it level assets and frames.
 */
using Kalmora.CellSystem;
using Kalmora.EffectSystem;
using Kalmora.Platform;

namespace Kalmora.ModifySystem.Blocked;

/// <summary>Adds the two blocked-cell controllers to a scene node, with their prototypes and burst made from the authored look.</summary>
public static class BlockedModifierSetup
{
    public static BlockedUntilEventModifierController AddUntilEvent(Node node, BlockedLook look, CellGenerator generator,
        CellManager cellManager, EffectManager effectManager)
    {
        var controller = node.AddComponent<BlockedUntilEventModifierController>();
        controller.CellPrototype = BlockedPrototypes.CreateLocked(look);
        controller.EffectFrames = BlockedSprites.Burst("blocked burst", look);
        controller.EffectFactor = look.EffectFactor;
        controller.CellGenerator = generator;
        // The controller subscribes to this board's merges in OnCreated, so the board must be set
        // before that hook runs.
        controller.CellManager = cellManager;
        controller.EffectManager = effectManager;
        return controller;
    }

    public static TemporarilyBlockedModifierController AddTemporary(Node node, BlockedLook look,
        CellGenerator generator, CellManager cellManager)
    {
        var controller = node.AddComponent<TemporarilyBlockedModifierController>();
        // This kind takes no effect manager: a block ends by a swap for a new ordinary cell,
        // without a burst.
        controller.BlockedCellPrototype = BlockedPrototypes.CreateFrozen(look);
        controller.Generator = generator;
        controller.CellManager = cellManager;
        return controller;
    }
}
