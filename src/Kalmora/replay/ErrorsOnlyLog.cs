using Kalmora.Platform;

namespace Kalmora.Replays;

/// <summary>A replayed game's log: its info and warnings were told when it was played, so only its errors are passed on (all with --verbose).</summary>
public sealed class ErrorsOnlyLog(ILog log) : ILog
{
    public void Info(string message) { }

    public void Warning(string message) { }

    public void Error(string message) => log.Error(message);
}
