namespace Kalmora.Autoplay;

/// <summary>What became of the second chance in one game.</summary>
public enum SecondChanceUse
{
    /// <summary>Not offered: the game ended before the line reached the finish or the moves ran out.</summary>
    None,

    /// <summary>Offered, and the card's countdown ran out.</summary>
    Offered,

    /// <summary>The video was watched to its end.</summary>
    Watched,

    /// <summary>The video was begun and closed early.</summary>
    Closed,

    /// <summary>Declined with the card's exit button.</summary>
    Declined,
}
