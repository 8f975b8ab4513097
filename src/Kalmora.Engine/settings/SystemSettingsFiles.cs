using System.Runtime.InteropServices;

namespace Kalmora.Platform;

/// <summary>The settings save's file steps as the system does them.</summary>
public sealed partial class SystemSettingsFiles : ISettingsFiles
{
    public static readonly SystemSettingsFiles Instance = new();

    private SystemSettingsFiles() { }

    public Stream CreateTemporary(string path) => new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None);

    public void Replace(string temporaryPath, string settingsPath) => File.Move(temporaryPath, settingsPath, overwrite: true);

    /// <summary>Opens the folder and flushes it; the open's and the flush's results are both read, with the system's reason.</summary>
    public void FlushFolder(string folder)
    {
        if (!OperatingSystem.IsLinux()) return;
        int fd;
        try
        {
            fd = Open(folder, 0 /* O_RDONLY */);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // The new file is already in place; only its durability across a power cut is weaker.
            return;
        }
        if (fd < 0) throw Failure("open", folder);
        try
        {
            if (Fsync(fd) != 0) throw Failure("flush", folder);
        }
        finally
        {
            Close(fd);
        }
    }

    private static IOException Failure(string what, string folder)
    {
        int errno = Marshal.GetLastPInvokeError();
        return new IOException($"could not {what} the folder {folder} to make the save durable: {Marshal.GetPInvokeErrorMessage(errno)}", errno);
    }

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "fsync", SetLastError = true)]
    private static partial int Fsync(int fd);

    [LibraryImport("libc", EntryPoint = "close")]
    private static partial int Close(int fd);
}
