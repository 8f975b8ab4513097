namespace Kalmora.CellSystem;

/// <summary>Read-only view of the player's move count in the current level part.</summary>
public interface IDragCounter
{
    /// <summary>Moves made in the current part.</summary>
    int AllDrags { get; }

    /// <summary>Moves in which no special cell took part; they drive the forward speed.</summary>
    int SimpleDrags { get; }

    /// <summary>The part's move limit has been reached.</summary>
    bool DragsAreOver { get; }
}
