namespace Kalmora.ModifySystem.Blocked;

/// <summary>Blocks ordinary cells of the line for a while, one after another; all values in seconds.</summary>
public sealed class TemporarilyBlockedModifier : LevelModifier
{
    /// <summary>Wait from the part becoming current to the first block, before the random extra.</summary>
    public float StartDelay { get; init; }

    /// <summary>Wait between one block and the next, before the random extra.</summary>
    public float NormalDelay { get; init; }

    /// <summary>Upper bound of a uniform random extra wait added to both delays.</summary>
    public float RandomInterval { get; init; }

    /// <summary>How long a block lasts.</summary>
    public float DeactivateTime { get; init; }
}
