namespace Kalmora.LevelSystem;

/// <summary>
/// What the player has done over every game: games started, won and lost, merges made (by hand and
/// in combos), the highest cell value built, second chances taken (videos watched to the end) and
/// seconds of play.
/// </summary>
public readonly record struct PlayTotals(
    int GamesPlayed,
    int GamesWon,
    int GamesLost,
    int Merges,
    int HighestCell,
    int SecondChancesUsed,
    float PlayTime);
