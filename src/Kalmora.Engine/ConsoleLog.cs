namespace Kalmora.Platform;

/// <summary>Writes log lines to standard output (info, when shown) and standard error (warnings, errors).</summary>
public sealed class ConsoleLog : ILog
{
    public bool ShowInfo { get; set; } = true;

    public void Info(string message)
    {
        if (ShowInfo) Console.Out.WriteLine(message);
    }

    public void Warning(string message) => Console.Error.WriteLine("warning: " + message);

    public void Error(string message) => Console.Error.WriteLine("error: " + message);
}
