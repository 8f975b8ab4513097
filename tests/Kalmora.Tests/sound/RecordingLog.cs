/*
 * Keeps log messages in memory in call order, each prefixed with its level in lower case, so a
 * test can read them back as plain strings.
 */
using Kalmora.Platform;

namespace Kalmora.Tests.Sound;

internal sealed class RecordingLog : ILog
{
    public List<string> Lines { get; } = new();

    public void Info(string message) => Lines.Add("info: " + message);
    public void Warning(string message) => Lines.Add("warning: " + message);
    public void Error(string message) => Lines.Add("error: " + message);
}
