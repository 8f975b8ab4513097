namespace Kalmora.LevelSystem;

/// <summary>
/// The result of the game that ended last, as the result cards show it: the level index played,
/// won or lost and why, the level's score, the moves and seconds of play, the stars earned and the
/// level's record after the win (with what the win bettered), and the part the game ended in with
/// its score and goal.
/// </summary>
public readonly record struct GameResult(
    int Level,
    bool Won,
    LossReason Reason,
    int Score,
    int Moves,
    float Seconds,
    int Stars,
    NewBests NewBests,
    LevelRecord Record,
    int Part,
    int PartCount,
    int PartScore,
    ILevelSetting? PartSetting);
