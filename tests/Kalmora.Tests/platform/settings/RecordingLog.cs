/*
 * Keeps logged messages in memory, one list per severity in call order, so tests can check them
 * after the code under test ran.
 */
using Kalmora.Platform;

namespace Kalmora.Tests.Platform.Settings;

internal sealed class RecordingLog : ILog
{
    public List<string> Infos { get; } = [];
    /// <summary>
    /// The save tests read a settings file as whole only if this list and Errors stay empty.
    /// </summary>
    public List<string> Warnings { get; } = [];
    public List<string> Errors { get; } = [];

    public void Info(string message) => Infos.Add(message);
    public void Warning(string message) => Warnings.Add(message);
    public void Error(string message) => Errors.Add(message);
}
