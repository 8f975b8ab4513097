using Kalmora.ModifySystem;
using Kalmora.Platform;

namespace Kalmora.SpecialCells;

/// <summary>
/// One kind of special cell as the game knows it, every piece in one place: how a level names and
/// sets it up, the section of the cell catalogue that draws it, its controller on the board, its
/// sample in the cell gallery and, if the tutorial can queue one, its tutorial step. The list of
/// kinds is content/SpecialCellKinds.cs.
/// </summary>
/// <param name="Name">The kind's name in messages.</param>
public sealed record SpecialCellKind(string Name)
{
    /// <summary>How a level's "modifiers" list names and sets it up; null when levels cannot ask for it (the wild cell comes from a power-up).</summary>
    public ModifierReader? Modifier { get; init; }

    /// <summary>The section of cells.json that draws it; kinds that look alike share one section and one reader.</summary>
    public required LookReader Look { get; init; }

    /// <summary>Adds its controller to the board's systems node.</summary>
    public required Func<Node, SpecialCellWiring, LevelModifierController> AddController { get; init; }

    /// <summary>
    /// Where its controller stands among the others, lowest first: the first controller that
    /// accepts a level part's modifier takes it, and every cell about to enter is shown to them in
    /// this order. The controllers are created (and so updated) in the list's order.
    /// </summary>
    public required int Priority { get; init; }

    /// <summary>Its sample in the cell gallery.</summary>
    public required GallerySample Gallery { get; init; }

    /// <summary>The tutorial step that queues one; null when the tutorial has none for it.</summary>
    public TutorialStep? Step { get; init; }
}
