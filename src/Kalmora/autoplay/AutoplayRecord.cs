namespace Kalmora.Autoplay;

/// <summary>
/// One game the autoplayer played: a level from its start to victory or defeat. Moves are the merges
/// made by dragging, over all parts of the level; merges count every merge that scored, combos included. SecondChance says whether a second chance
/// was offered and what the player did with it.
/// </summary>
public sealed record AutoplayRecord(
    int Level,
    bool Won,
    int Moves,
    int Merges,
    int Score,
    float GameTime,
    SecondChanceUse SecondChance);
