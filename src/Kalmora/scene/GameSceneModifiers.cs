using Kalmora.Content;
using Kalmora.ModifySystem;
using Kalmora.Platform;
using Kalmora.SpecialCells;

namespace Kalmora;

/// <summary>
/// Builds the special-cell controllers of the game scene on the systems node, one per kind of the
/// list of kinds, created in the list's order and handed to the modifier manager in the order of
/// their priority (the first controller that accepts a level part's modifier takes it, and every
/// cell about to enter is shown to them in this order).
/// </summary>
internal static class GameSceneModifiers
{
    public static LevelModifierController[] Create(Node systems, SpecialCellWiring board)
    {
        ArgumentNullException.ThrowIfNull(systems);
        ArgumentNullException.ThrowIfNull(board);
        var kinds = SpecialCellKinds.All;
        var built = new Dictionary<SpecialCellKind, LevelModifierController>(ReferenceEqualityComparer.Instance);
        foreach (var kind in kinds) built.Add(kind, kind.AddController(systems, board));
        var byPriority = SpecialCellKinds.ByPriority(kinds);
        var controllers = new LevelModifierController[byPriority.Count];
        for (int i = 0; i < controllers.Length; i++) controllers[i] = built[byPriority[i]];
        return controllers;
    }

    /// <summary>The first controller of the kind among those built, if any (the HUD reaches the wild cell's controller this way).</summary>
    public static T? Find<T>(LevelModifierController[] controllers) where T : LevelModifierController
    {
        for (int i = 0; i < controllers.Length; i++)
            if (controllers[i] is T found) return found;
        return null;
    }
}
