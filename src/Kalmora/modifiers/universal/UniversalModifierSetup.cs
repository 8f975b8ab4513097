using Kalmora.CellSystem;
using Kalmora.Platform;

namespace Kalmora.ModifySystem.Universal;

/// <summary>Adds the wild cell's controller to a scene node, with its prototype made from the authored look.</summary>
public static class UniversalModifierSetup
{
    public static UniversalModifierController Add(Node node, UniversalLook look, CellGenerator generator, CellManager cellManager)
    {
        var controller = node.AddComponent<UniversalModifierController>();
        controller.UniversalCellPrototype = UniversalPrototypes.Create(look);
        controller.CellGenerator = generator;
        controller.CellManager = cellManager;
        return controller;
    }
}
