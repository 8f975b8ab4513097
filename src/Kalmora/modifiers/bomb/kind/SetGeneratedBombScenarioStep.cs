using Kalmora.ModifySystem.Bomb;

namespace Kalmora.TutorialSystem;

/// <summary>Queues a bomb of a given rank with its own blast radius and countdown.</summary>
public sealed class SetGeneratedBombScenarioStep : SetModifiedCellScenarioStep<BombCell, int>
{
    private readonly int rank;
    private readonly int extraLives;
    private readonly int bombRadius;
    private readonly float bombTime;

    public int Rank { get => rank; init => rank = value; }

    /// <summary>Chooses the bomb's state picture only.</summary>
    public int ExtraLives { get => extraLives; init => extraLives = value; }

    /// <summary>How many cells on each side of the bomb its blast removes.</summary>
    public int BombRadius { get => bombRadius; init => bombRadius = value; }

    /// <summary>Seconds from the moment the bomb enters the route until it explodes.</summary>
    public float BombTime { get => bombTime; init => bombTime = value; }

    public override int CreateParam => rank;
}
