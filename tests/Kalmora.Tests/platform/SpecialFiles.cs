using System.Diagnostics;

namespace Kalmora.Tests.Platform;

/// <summary>Paths that are no regular file, made for the tests on Linux: a named pipe, a link to a device.</summary>
internal static class SpecialFiles
{
    public const string EndlessDevice = "/dev/zero";

    /// <summary>Makes <paramref name="path"/> what <paramref name="kind"/> names: "fifo", "device" (a link to /dev/zero) or "folder".</summary>
    public static void Make(string path, string kind)
    {
        switch (kind)
        {
            case "fifo":
                using (var mkfifo = Process.Start("mkfifo", [path]))
                {
                    mkfifo.WaitForExit();
                    if (mkfifo.ExitCode != 0) throw new InvalidOperationException($"mkfifo {path} failed");
                }
                break;
            case "device":
                File.CreateSymbolicLink(path, EndlessDevice);
                break;
            case "folder":
                Directory.CreateDirectory(path);
                break;
            default:
                throw new ArgumentException($"no such kind of special file: {kind}", nameof(kind));
        }
    }

    /// <summary>Runs a read on a thread of its own, so that a read that would block for ever fails the test instead of hanging it.</summary>
    public static T Within<T>(Func<T> read) => Task.Run(read).WaitAsync(TimeSpan.FromSeconds(30)).GetAwaiter().GetResult();
}

/// <summary>A fact that needs named pipes and /dev/zero, as Linux has them.</summary>
public sealed class SpecialFilesFactAttribute : FactAttribute
{
    public SpecialFilesFactAttribute()
    {
        if (!OperatingSystem.IsLinux() || !File.Exists(SpecialFiles.EndlessDevice)) Skip = "named pipes and /dev/zero are made on Linux only";
    }
}

/// <summary>A theory that needs named pipes and /dev/zero, as Linux has them.</summary>
public sealed class SpecialFilesTheoryAttribute : TheoryAttribute
{
    public SpecialFilesTheoryAttribute()
    {
        if (!OperatingSystem.IsLinux() || !File.Exists(SpecialFiles.EndlessDevice)) Skip = "named pipes and /dev/zero are made on Linux only";
    }
}
