namespace Kalmora.LevelSystem;

/// <summary>Which figures of a level's record a win has bettered; a first win betters them all.</summary>
[Flags]
public enum NewBests
{
    None = 0,
    Score = 1,
    Moves = 2,
    Time = 4,
    Stars = 8,
}
