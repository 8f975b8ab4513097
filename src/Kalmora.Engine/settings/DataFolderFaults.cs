namespace Kalmora.Platform;

/// <summary>
/// One line for a data folder that cannot be written: the settings, each analytics file and the
/// log file all write there, and a read-only folder or a full disk fails every one of them. The
/// first to fail tells the player; the others log their failure at info (in the log file and
/// with --verbose).
/// </summary>
public static class DataFolderFaults
{
    private static readonly HashSet<string> told = new(StringComparer.Ordinal);

    /// <summary>True for the first write failure in the folder of <paramref name="filePath"/> in this process.</summary>
    public static bool IsFirst(string filePath)
    {
        ArgumentNullException.ThrowIfNull(filePath);
        string folder = Path.GetDirectoryName(Path.GetFullPath(filePath)) ?? "";
        lock (told) return told.Add(folder);
    }

    /// <summary>Logs a write failure: at the given level when it is the folder's first, else at info.</summary>
    public static void Report(ILog log, string filePath, string message, bool error)
    {
        ArgumentNullException.ThrowIfNull(log);
        if (!IsFirst(filePath)) log.Info(message);
        else if (error) log.Error(message);
        else log.Warning(message);
    }
}
