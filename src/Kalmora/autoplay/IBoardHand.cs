using Kalmora.Platform;

namespace Kalmora.Autoplay;

/// <summary>What plays the board for the autoplayer while a game runs: one pointer state a frame.</summary>
public interface IBoardHand
{
    /// <summary>Drags begun so far.</summary>
    int Drags { get; }

    /// <summary>True while the pointer is down on the board (or on one of its buttons).</summary>
    bool Busy { get; }

    /// <summary>Forgets anything under way; the next frame starts afresh with the pointer up.</summary>
    void Reset();

    /// <summary>The pointer for this frame; with playing false the board is left alone (a drag under way is let go).</summary>
    PointerState Next(bool playing);
}
