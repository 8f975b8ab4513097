namespace Kalmora.LevelSystem;

/// <summary>Why a game was lost.</summary>
public enum LossReason
{
    None = 0,

    /// <summary>The head of the line reached the finish.</summary>
    LineAtEnd = 1,

    /// <summary>The move limit was spent and the board settled short of the goal.</summary>
    NoMovesLeft = 2,
}
