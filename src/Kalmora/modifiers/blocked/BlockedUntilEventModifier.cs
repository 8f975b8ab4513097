namespace Kalmora.ModifySystem.Blocked;

/// <summary>Switches on cells that stay blocked until a merge happens next to them.</summary>
public sealed class BlockedUntilEventModifier : LevelModifier
{
    /// <summary>Chance in percent (0 to 100) that a new cell at the start of the route is a blocked cell.</summary>
    public float Probability { get; init; }
}
