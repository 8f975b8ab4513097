using System.Globalization;
using System.Text;

namespace Kalmora.Platform;

/// <summary>
/// Every log line of a run, info included, in <c>kalmora.log</c> in the data folder, for bug
/// reports. Opening it keeps the previous run's file as <c>kalmora.log.1</c> (one run back only);
/// the file stops at <see cref="MaxBytes"/> with a last line saying so, so a long run cannot fill
/// the disk. A file that cannot be written is told once, and the game plays on without it.
/// </summary>
public sealed class LogFile : ILog, IDisposable
{
    public const string FileName = "kalmora.log";
    public const string PreviousSuffix = ".1";
    public const long MaxBytes = 1024 * 1024;
    public const string FullLine = "the log file is full; later lines are not kept";

    private readonly FileStream stream;
    private readonly ILog report;
    private readonly Func<DateTime> utcNow;
    private long written;
    private bool stopped;

    private LogFile(string path, FileStream stream, ILog report, Func<DateTime> utcNow)
    {
        Path = path;
        this.stream = stream;
        this.report = report;
        this.utcNow = utcNow;
    }

    public string Path { get; }

    /// <summary>
    /// Opens the log file in <paramref name="dataDir"/>, after moving the last run's aside. Null when
    /// it cannot be written: that is told on <paramref name="report"/> (as one fault of the folder).
    /// </summary>
    public static LogFile? Open(string dataDir, ILog report, Func<DateTime> utcNow)
    {
        ArgumentNullException.ThrowIfNull(dataDir);
        ArgumentNullException.ThrowIfNull(report);
        ArgumentNullException.ThrowIfNull(utcNow);
        string path = System.IO.Path.Combine(dataDir, FileName);
        try
        {
            if (File.Exists(path)) File.Move(path, path + PreviousSuffix, overwrite: true);
            var stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read);
            return new LogFile(path, stream, report, utcNow);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            DataFolderFaults.Report(report, path, $"could not write the log file {path} ({e.Message}); the game plays on without it", error: false);
            return null;
        }
    }

    public void Info(string message) => Write("info", message);

    public void Warning(string message) => Write("warning", message);

    public void Error(string message) => Write("error", message);

    private void Write(string level, string message)
    {
        if (stopped) return;
        var line = Encoding.UTF8.GetBytes(string.Create(CultureInfo.InvariantCulture, $"{utcNow():yyyy-MM-dd HH:mm:ss.fff} {level}: {message}\n"));
        try
        {
            if (written + line.Length > MaxBytes)
            {
                stopped = true;
                line = Encoding.UTF8.GetBytes(string.Create(CultureInfo.InvariantCulture, $"{utcNow():yyyy-MM-dd HH:mm:ss.fff} warning: {FullLine}\n"));
            }
            stream.Write(line);
            stream.Flush();
            written += line.Length;
        }
        catch (IOException e)
        {
            stopped = true;
            DataFolderFaults.Report(report, Path, $"could not write the log file {Path} ({e.Message}); later lines are not kept", error: false);
        }
    }

    public void Dispose() => stream.Dispose();
}
