namespace Kalmora.Replays;

/// <summary>A replay file that cannot be played: missing, too large, not a replay, or damaged; the message is one line naming the file and the fault.</summary>
public sealed class ReplayFileException(string message) : Exception(message);
