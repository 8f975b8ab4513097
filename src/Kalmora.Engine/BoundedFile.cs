using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using Microsoft.Win32.SafeHandles;

namespace Kalmora.Platform;

/// <summary>
/// Reads a whole file the game was pointed at (its settings, a content file, a file named on the
/// command line) only when it is a regular file of a size that fits its kind. A named pipe would
/// block the game for ever and a device such as /dev/zero never ends; both are refused with an
/// <see cref="IOException"/> that says what the path is, as is a file above its kind's limit
/// (the message, "it is a named pipe, not a regular file", leaves naming the file to the caller).
/// A missing file throws the usual <see cref="FileNotFoundException"/> or <see cref="DirectoryNotFoundException"/>.
/// </summary>
public static partial class BoundedFile
{
    /// <summary>Reads the file's bytes; <paramref name="kind"/> names it in a refusal ("a settings file").</summary>
    public static byte[] ReadAllBytes(string path, int maxBytes, string kind)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentOutOfRangeException.ThrowIfNegative(maxBytes);
        using var handle = OpenRegular(path);
        return ReadBounded(handle, path, maxBytes, kind);
    }

    /// <summary>Reads the file as text, as File.ReadAllText does: UTF-8 unless a byte order mark says otherwise.</summary>
    public static string ReadAllText(string path, int maxBytes, string kind)
    {
        var bytes = ReadAllBytes(path, maxBytes, kind);
        using var reader = new StreamReader(new MemoryStream(bytes), Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }

    /// <summary>A size in words: "64 KB", "1 MB", "100 bytes".</summary>
    public static string Size(long bytes) =>
        bytes >= 1 << 20 && bytes % (1 << 20) == 0 ? (bytes >> 20).ToString(CultureInfo.InvariantCulture) + " MB"
        : bytes >= 1 << 10 && bytes % (1 << 10) == 0 ? (bytes >> 10).ToString(CultureInfo.InvariantCulture) + " KB"
        : bytes.ToString(CultureInfo.InvariantCulture) + " bytes";

    private static byte[] ReadBounded(SafeFileHandle handle, string path, int maxBytes, string kind)
    {
        try
        {
            // The size the system gives is only where to start (a file may grow while it is read):
            // the read itself stops one byte past the limit.
            long limit = maxBytes + 1L;
            var buffer = new byte[(int)Math.Clamp(RandomAccess.GetLength(handle) + 1, 1, limit)];
            int filled = 0;
            while (true)
            {
                if (filled == buffer.Length)
                {
                    if (filled == limit) throw new IOException($"it is larger than {Size(maxBytes)}, the most {kind} may be");
                    Array.Resize(ref buffer, (int)Math.Min(limit, buffer.Length * 2L));
                }
                int read = RandomAccess.Read(handle, buffer.AsSpan(filled), filled);
                if (read == 0) break;
                filled += read;
            }
            Array.Resize(ref buffer, filled);
            return buffer;
        }
        catch (NotSupportedException)
        {
            // A file that cannot be read at a position is no regular file (a pipe, a terminal).
            throw new IOException("it is not a regular file");
        }
    }

    private static SafeFileHandle OpenRegular(string path)
    {
        if (!OperatingSystem.IsLinux()) return File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.Read);

        // Opened without blocking, so that a named pipe with no writer cannot hold the game; the
        // kind of file is then asked of the open file itself, so it cannot change in between.
        int fd;
        try
        {
            fd = Open(path, ReadOnly | NonBlocking | CloseOnExec);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        }
        if (fd < 0)
        {
            // The runtime's own open says why, with the exception a caller expects (not found, no permission).
            File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.Read).Dispose();
            throw new IOException($"{path} could not be opened");
        }
        var opened = new SafeFileHandle((IntPtr)fd, ownsHandle: true);
        if (KindOf(fd) is { } other)
        {
            opened.Dispose();
            throw new IOException($"it is {other}, not a regular file");
        }
        return opened;
    }

    /// <summary>What the open file is when it is not a regular file ("a named pipe"); null for a regular file, or when the system cannot say.</summary>
    private static string? KindOf(int fd)
    {
        Span<byte> status = stackalloc byte[256];
        try
        {
            if (Statx(fd, "", EmptyPath, TypeAndSize, ref MemoryMarshal.GetReference(status)) != 0) return null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
        // struct statx: the mode is the 16-bit field at byte 28, the same on every architecture.
        int type = BitConverter.ToUInt16(status[28..30]) & 0xF000;
        return type switch
        {
            0x8000 => null,
            0x4000 => "a folder",
            0x1000 => "a named pipe",
            0x2000 or 0x6000 => "a device",
            0xC000 => "a socket",
            _ => "not a file",
        };
    }

    private const int ReadOnly = 0, NonBlocking = 0x800, CloseOnExec = 0x80000; // O_RDONLY, O_NONBLOCK, O_CLOEXEC
    private const int EmptyPath = 0x1000; // AT_EMPTY_PATH: the status of the open file itself
    private const uint TypeAndSize = 0x1 | 0x200; // STATX_TYPE | STATX_SIZE

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "statx", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Statx(int fd, string path, int flags, uint mask, ref byte status);
}
