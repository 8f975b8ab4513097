namespace Kalmora.Autoplay;

/// <summary>Something that plays the game as a player would: it gives the pointer and the keys of each frame.</summary>
public interface IPlayer
{
    /// <summary>Every game finished so far, in the order played.</summary>
    IReadOnlyList<AutoplayRecord> Records { get; }

    /// <summary>Raised when a game has ended, with its record.</summary>
    event Action<AutoplayRecord>? OnGameEnded;

    /// <summary>The player's input for this frame.</summary>
    PlayerInput NextInput();
}
