namespace Kalmora.CellSystem;

/// <summary>State of a line of cells on its route; it picks the line's speed and what may happen.</summary>
public enum MoveType
{
    /// <summary>Emptied after being ushered off: no movement at all.</summary>
    None = 0,

    /// <summary>Normal play: the forward speed of the level part, shaped by the route's speed curve.</summary>
    Forward = 1,

    /// <summary>The opening rush of a new level part.</summary>
    Start = 2,

    /// <summary>A finished part's cells are ushered off the end of the route.</summary>
    Next = 3,

    /// <summary>The head reached the finish: the line stands (gaps still close).</summary>
    Finish = 4,

    /// <summary>A push back: the whole line is pulled towards the entry.</summary>
    Rollback = 5,

    /// <summary>The line stands (gaps still close) after a loss or during the rank-victory finale.</summary>
    NoForward = 6,
}
