namespace Kalmora.LevelSystem;

/// <summary>
/// How well the player has played one level, over every win of it: the best score, the fewest
/// moves, the shortest time in seconds of play and the most stars. A level never won has no record
/// (<see cref="Won"/> false, every figure 0).
/// </summary>
public readonly record struct LevelRecord(int BestScore, int FewestMoves, float BestTime, int Stars)
{
    /// <summary>The level has been won at least once.</summary>
    public bool Won => Stars > 0;
}
