namespace Kalmora.ModifySystem.Bomb;

/// <summary>Switches bombs on in a level part: how often one comes in, how long it ticks and how far it blasts.</summary>
public sealed class BombLevelModifier : LevelModifier
{
    public const float DefaultBombTime = 12f;
    public const int DefaultBombRadius = 2;

    /// <summary>Chance in percent (0 to 100) that a new cell at the start of the route is a bomb.</summary>
    public float Probability { get; init; }

    /// <summary>Seconds from the moment the bomb enters the route until it explodes.</summary>
    public float BombTime { get; init; } = DefaultBombTime;

    /// <summary>How many cells on each side of the bomb its explosion removes.</summary>
    public int BombRadius { get; init; } = DefaultBombRadius;
}
