namespace Kalmora.Platform;

/// <summary>
/// Keeps a data folder to one game at a time: two games on one folder would each save their own
/// progress over the other's. The lock is an exclusive lock on the file <c>kalmora.lock</c> in the
/// folder, held for as long as the lock object lives; the system lets go of it when the process
/// ends in any way, a crash or a kill included, so a lock is never left behind. The file itself
/// stays (removing it could let two games hold locks on two different files of the same name).
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "kalmora.lock";

    // How the runtime reports a file locked by another process: EWOULDBLOCK on Linux and on macOS,
    // and the sharing and lock violations on Windows.
    private const int LinuxWouldBlock = 11, MacWouldBlock = 35;
    private const int SharingViolation = unchecked((int)0x80070020), LockViolation = unchecked((int)0x80070021);

    private readonly FileStream? file;

    private DataFolderLock(string path, FileStream? file, string problem, bool inUse)
    {
        FilePath = path;
        this.file = file;
        Problem = problem;
        InUse = inUse;
    }

    public string FilePath { get; }

    /// <summary>True when this object holds the lock.</summary>
    public bool Held => file != null;

    /// <summary>True when another process holds the lock: the folder is in use by another game.</summary>
    public bool InUse { get; }

    /// <summary>Why the lock is not held, in words (empty when it is).</summary>
    public string Problem { get; }

    /// <summary>
    /// Takes the lock on the folder, creating the folder when it is missing. When the lock cannot be
    /// taken because the folder cannot be written at all (read-only, or not creatable), nothing can
    /// be lost to another game either: the result is then neither held nor in use, and says why.
    /// </summary>
    public static DataFolderLock Acquire(string dataDir)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(dataDir);
        string path = Path.Combine(Path.GetFullPath(dataDir), FileName);
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            // FileShare.None is an exclusive lock the system holds for the open file: a share lock on
            // Windows, an advisory exclusive lock (flock) elsewhere.
            var file = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            return new DataFolderLock(path, file, "", inUse: false);
        }
        catch (IOException e) when (e.HResult is LinuxWouldBlock or MacWouldBlock or SharingViolation or LockViolation)
        {
            return new DataFolderLock(path, null,
                $"the data folder {Path.GetDirectoryName(path)} is in use by another game (it holds {FileName} there); " +
                "close that game first, or give this one another folder with --data-dir", inUse: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new DataFolderLock(path, null, $"could not lock the data folder ({path}: {e.Message})", inUse: false);
        }
    }

    public void Dispose() => file?.Dispose();
}
