namespace Kalmora.Platform;

/// <summary>
/// Checks, before a run starts, that the files the options name for output can be written: a
/// report asked for should not fail after the first game, nor a screenshot after the last frame.
/// </summary>
public static class OutputPaths
{
    /// <summary>One line naming the option and what is wrong with its file; null when every file can be written.</summary>
    public static string? Check(HostOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        return CheckFile("--screenshot", options.ScreenshotPath) ?? CheckFile("--autoplay-report", options.AutoplayReport)
            ?? CheckFile("--save-icon", options.IconPath);
    }

    /// <summary>Null when <paramref name="path"/> (when given) is a file that can be created or written.</summary>
    public static string? CheckFile(string option, string? path)
    {
        if (path == null) return null;
        string full;
        try
        {
            full = Path.GetFullPath(path);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return $"option {option}: '{path}' is not a usable file name";
        }

        if (Directory.Exists(full)) return $"option {option}: '{full}' is a folder; name a file in it";
        string? folder = Path.GetDirectoryName(full);
        if (folder != null && !Directory.Exists(folder))
            return File.Exists(folder)
                ? $"option {option}: '{folder}' is a file, not a folder"
                : $"option {option}: the folder '{folder}' does not exist";

        try
        {
            // An existing file is opened without truncating it; a new one is removed again at once.
            if (File.Exists(full))
                using (new FileStream(full, FileMode.Open, FileAccess.Write, FileShare.ReadWrite)) { }
            else
                using (new FileStream(full, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose)) { }
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"option {option}: cannot write '{full}' ({e.Message})";
        }
    }
}
