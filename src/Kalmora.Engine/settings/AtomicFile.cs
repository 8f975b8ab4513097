using System.Globalization;

namespace Kalmora.Platform;

/// <summary>
/// Replaces a file in one step, so that a crash or a power cut leaves either the old file or the
/// new one, never a torn one: the text goes to a temporary file of this process, is flushed to
/// disk, renamed over the file, and the rename is made durable by flushing the folder.
/// </summary>
public static class AtomicFile
{
    /// <summary>
    /// The temporary file a write uses: <c>NAME.{process id}.tmp</c>, its own for each process, so
    /// that no process can rename another's half-written file into place.
    /// </summary>
    public static string TempPathFor(string filePath, int processId) =>
        $"{filePath}.{processId.ToString(CultureInfo.InvariantCulture)}.tmp";

    /// <summary>
    /// Writes the file through the given steps; its folder is made when missing. A failure throws
    /// (IOException or UnauthorizedAccessException) and leaves the file as it was, with the
    /// temporary file removed where it can be.
    /// </summary>
    public static void Write(ISettingsFiles files, string path, Action<Stream> write)
    {
        ArgumentNullException.ThrowIfNull(files);
        ArgumentNullException.ThrowIfNull(write);
        var folder = Path.GetDirectoryName(Path.GetFullPath(path))!;
        string temp = TempPathFor(path, Environment.ProcessId);
        try
        {
            Directory.CreateDirectory(folder);
            using (var stream = files.CreateTemporary(temp))
            {
                write(stream);
                if (stream is FileStream file) file.Flush(flushToDisk: true);
                else stream.Flush();
            }
            files.Replace(temp, path);
            files.FlushFolder(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            DeleteQuietly(temp);
            throw;
        }
    }

    private static void DeleteQuietly(string temp)
    {
        try
        {
            if (File.Exists(temp)) File.Delete(temp);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A leftover temporary file is harmless: the next write truncates it and no reader opens it.
        }
    }
}
