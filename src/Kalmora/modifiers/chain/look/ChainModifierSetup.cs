/*
 * Builds a ready-wired chain controller on a node, turning the authored look into a cell prototype
 * and burst frames. Each call makes its own prototype and frames.
 */
using Kalmora.CellSystem;
using Kalmora.EffectSystem;
using Kalmora.LevelSystem;
using Kalmora.Platform;

namespace Kalmora.ModifySystem.Chain;

/// <summary>Adds the chained-cell controller to a scene node, with its prototype and burst made from the authored look.</summary>
public static class ChainModifierSetup
{
    public static ChainLevelModifierController Add(Node node, ChainLook look, CellGenerator generator,
        EffectManager effectManager, ILevelGenerator levelGenerator)
    {
        var controller = node.AddComponent<ChainLevelModifierController>();
        controller.CellPrototype = ChainPrototype.Create(look, generator.CellDatabase);
        controller.EffectFrames = look.CreateBreakFrames();
        controller.EffectFactor = look.EffectFactor;
        controller.CellGenerator = generator;
        // Taken from the generator rather than passed separately, so the controller uses the same
        // database that supplied the prototype's face.
        controller.CellDatabase = generator.CellDatabase;
        controller.EffectManager = effectManager;
        controller.LevelGenerator = levelGenerator;
        return controller;
    }
}
