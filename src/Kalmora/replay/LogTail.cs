namespace Kalmora.Platform;

/// <summary>
/// The last lines of the log, kept in memory for a bug report: a ring of the lines' own strings, so
/// keeping a line allocates nothing.
/// </summary>
public sealed class LogTail : ILog
{
    public const int DefaultLines = 200;

    private readonly string?[] messages;
    private readonly byte[] levels;
    private int next;
    private int count;

    public LogTail(int lines = DefaultLines)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(lines, 1);
        messages = new string?[lines];
        levels = new byte[lines];
    }

    public void Info(string message) => Add(0, message);
    public void Warning(string message) => Add(1, message);
    public void Error(string message) => Add(2, message);

    /// <summary>The lines kept, oldest first, each with its level as the log file writes it ("info: ...").</summary>
    public IReadOnlyList<string> Lines()
    {
        var lines = new List<string>(count);
        int start = (next - count + messages.Length) % messages.Length;
        for (int i = 0; i < count; i++)
        {
            int at = (start + i) % messages.Length;
            lines.Add((levels[at] switch { 0 => "info: ", 1 => "warning: ", _ => "error: " }) + messages[at]);
        }
        return lines;
    }

    private void Add(byte level, string message)
    {
        messages[next] = message;
        levels[next] = level;
        next = (next + 1) % messages.Length;
        if (count < messages.Length) count++;
    }
}
