using System.Diagnostics;

namespace Kalmora.Tests.Platform.Settings;

/// <summary>
/// Makes a folder that this process cannot create files in. Permissions (chmod 0500) are enough for
/// an ordinary user; a privileged user (root) writes through them, so there the folder is made
/// immutable instead (chattr +i), which binds root too. Each way is checked by trying to write.
/// </summary>
internal static class ReadOnlyFolder
{
    private static readonly Lazy<string?> problem = new(Probe);

    /// <summary>Why no read-only folder can be made on this machine, or null when one can.</summary>
    public static string? Problem => problem.Value;

    /// <summary>Makes the folder read-only; throws when neither way works (check Problem first).</summary>
    public static void Make(string folder)
    {
        if (!OperatingSystem.IsLinux()) throw new PlatformNotSupportedException("read-only folders are made on Linux only");
        File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        if (!CanWriteIn(folder)) return;
        if (Chattr("+i", folder) && !CanWriteIn(folder)) return;
        Undo(folder);
        throw new InvalidOperationException($"{folder} stays writable by this process under chmod 0500 and chattr +i");
    }

    /// <summary>Makes the folder writable again (and so removable).</summary>
    public static void Undo(string folder)
    {
        if (!OperatingSystem.IsLinux()) return;
        Chattr("-i", folder);
        File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
    }

    private static string? Probe()
    {
        if (!OperatingSystem.IsLinux()) return "read-only folders are made on Linux only";
        using var folder = new TempFolder();
        try
        {
            Make(folder.Path);
            return null;
        }
        catch (Exception e) when (e is InvalidOperationException or IOException or UnauthorizedAccessException)
        {
            return e.Message;
        }
        finally
        {
            Undo(folder.Path);
        }
    }

    private static bool CanWriteIn(string folder)
    {
        var probe = Path.Combine(folder, ".write-probe");
        try
        {
            File.WriteAllText(probe, "probe");
            File.Delete(probe);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    private static bool Chattr(string change, string folder)
    {
        try
        {
            using var process = Process.Start(new ProcessStartInfo("chattr", [change, folder])
            {
                RedirectStandardError = true,
                RedirectStandardOutput = true,
            });
            if (process == null) return false;
            process.StandardError.ReadToEnd();
            process.WaitForExit();
            return process.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false; // no chattr on this machine
        }
    }
}

/// <summary>A fact that is skipped, with the reason, where this machine cannot make a read-only folder.</summary>
public sealed class ReadOnlyFolderFactAttribute : FactAttribute
{
    public ReadOnlyFolderFactAttribute()
    {
        if (ReadOnlyFolder.Problem is { } problem) Skip = "no read-only folder can be made here: " + problem;
    }
}

/// <summary>A fact that is skipped where there is no full device (/dev/full, which fails every write as a full disk does).</summary>
public sealed class FullDeviceFactAttribute : FactAttribute
{
    public const string Path = "/dev/full";

    public FullDeviceFactAttribute()
    {
        if (!File.Exists(Path)) Skip = $"no {Path} on this machine";
    }
}
