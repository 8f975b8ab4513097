using System.Globalization;

namespace Kalmora.Replays;

/// <summary>
/// Where recordings and bug reports go in the data folder: the replays in <c>replays/</c>, one file
/// a game, the last <see cref="KeptReplays"/> kept; bug reports beside the log, the last
/// <see cref="KeptReports"/> kept. Names hold the moment the game started (UTC) and the process,
/// so they sort by age and never collide; only files of these names are ever removed.
/// </summary>
public static class ReplayFolder
{
    public const string FolderName = "replays";
    public const int KeptReplays = 20;
    public const int KeptReports = 10;
    public const string ReplayPrefix = "replay-", ReportPrefix = "bug-report-", Extension = ".json";

    public static string ReplaysOf(string dataDir) => Path.Combine(dataDir, FolderName);

    /// <summary>The file for a new recording; the oldest are removed so that with it the folder keeps <see cref="KeptReplays"/>. The folder is made when missing.</summary>
    public static string NewReplay(string dataDir, DateTime utc, int processId)
    {
        string folder = ReplaysOf(dataDir);
        Directory.CreateDirectory(folder);
        Prune(folder, ReplayPrefix, KeptReplays - 1);
        return Path.Combine(folder, ReplayPrefix + Stamp(utc, processId) + Extension);
    }

    /// <summary>The file for a bug report beside the log; the oldest reports are removed so that with it the folder keeps <see cref="KeptReports"/>.</summary>
    public static string NewReport(string dataDir, DateTime utc, int processId)
    {
        Prune(dataDir, ReportPrefix, KeptReports - 1);
        return Path.Combine(dataDir, ReportPrefix + Stamp(utc, processId) + Extension);
    }

    private static string Stamp(DateTime utc, int processId) =>
        utc.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture) + "-" + processId.ToString(CultureInfo.InvariantCulture);

    /// <summary>Removes the oldest files of the prefix beyond <paramref name="keep"/>; a file that cannot be removed stays.</summary>
    internal static void Prune(string folder, string prefix, int keep)
    {
        List<string> files;
        try
        {
            files = [.. Directory.EnumerateFiles(folder, prefix + "*" + Extension)];
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return;
        }
        files.Sort(StringComparer.Ordinal);
        for (int i = 0; i < files.Count - keep; i++)
        {
            try
            {
                File.Delete(files[i]);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // One that cannot go stays; the folder keeps a replay more than it should, nothing worse.
            }
        }
    }
}
