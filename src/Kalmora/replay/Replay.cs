namespace Kalmora.Replays;

/// <summary>The fault that ended a game: the frame it happened in, one line of what it was, and its full text (the stack).</summary>
public sealed record ReplayFault(long Frame, string What, string Detail);

/// <summary>
/// A recorded game as read from its file: where it started, its packed frames, and the digest the
/// game had after the last of them. A bug report adds the fault that ended it and the log's last lines.
/// </summary>
public sealed record Replay(ReplayStart Start, long Frames, ulong Digest, byte[] Inputs, ReplayFault? Fault, IReadOnlyList<string> Log);
