using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Kalmora.Tests.Platform.Settings;

/// <summary>
/// Catches a running program in the middle of a save from outside: it stops the process
/// (SIGSTOP), looks for the save's temporary file and, when there is none, lets it run on
/// (SIGCONT) and looks again, until the process stands stopped with its save under way.
/// </summary>
internal static partial class MidSaveStop
{
    private const int SigStop = 19, SigCont = 18;

    /// <summary>True once the process stands stopped while <paramref name="temporaryFile"/> exists; false when the time runs out first (it then runs on).</summary>
    public static bool TryStop(Process process, string temporaryFile, TimeSpan patience)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < patience && !process.HasExited)
        {
            if (Kill(process.Id, SigStop) != 0) return false;
            while (!IsStopped(process.Id) && clock.Elapsed < patience) Thread.SpinWait(50);
            if (File.Exists(temporaryFile)) return true;
            Kill(process.Id, SigCont);
            Thread.SpinWait(2000);
        }
        return false;
    }

    private static bool IsStopped(int processId)
    {
        try
        {
            // The state follows the command's name in brackets: "123 (dotnet) T ...".
            var stat = File.ReadAllText($"/proc/{processId}/stat");
            int end = stat.LastIndexOf(')');
            return end > 0 && end + 2 < stat.Length && stat[end + 2] is 'T' or 't';
        }
        catch (IOException)
        {
            return true;
        }
    }

    [LibraryImport("libc", EntryPoint = "kill")]
    private static partial int Kill(int processId, int signal);
}
