/*
 * Add attaches a bomb controller to the node, fills it with a prototype and blast frames built
 * from the look, then hands it the board's services and returns it.
 */
using Kalmora.CellSystem;
using Kalmora.EffectSystem;
using Kalmora.Platform;
using Kalmora.SoundSystem;

namespace Kalmora.ModifySystem.Bomb;

/// <summary>Adds the bomb controller to a scene node, with its prototype and blast made from the authored look.</summary>
public static class BombModifierSetup
{
    public static BombLevelModifierController Add(Node node, BombLook look, CellGenerator generator, CellManager cellManager,
        EffectManager effectManager, SoundManager soundManager)
    {
        var controller = node.AddComponent<BombLevelModifierController>();
        // Each call builds a new prototype, so controllers on different nodes do not share one.
        controller.CellPrototype = BombPrototype.Create(look);
        controller.BombEffectFrames = look.CreateBlowFrames();
        controller.BombEffectFactor = look.EffectFactor;
        controller.CellGenerator = generator;
        // Taken from the generator, so both work from one database.
        controller.CellDatabase = generator.CellDatabase;
        controller.CellManager = cellManager;
        controller.EffectManager = effectManager;
        controller.SoundManager = soundManager;
        return controller;
    }
}
