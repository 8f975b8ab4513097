namespace Kalmora.ModifySystem.Chain;

/// <summary>Switches chained cells on in a level part.</summary>
public sealed class ChainLevelModifier : LevelModifier
{
    /// <summary>Chance in percent (0 to 100) that a new cell at the start of the route is a chained cell.</summary>
    public float Probability { get; init; }
}
