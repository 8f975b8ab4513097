namespace Kalmora.Platform;

/// <summary>Finds the game's <c>content</c> folder: beside the executable, else above the current folder.</summary>
public static class ContentDirectory
{
    public const string FolderName = "content";

    /// <summary>
    /// The first <c>content</c> folder that holds <paramref name="markerFile"/> (a path relative to
    /// it): the one in <paramref name="baseDirectory"/> (where the build copies it), then those in
    /// <paramref name="currentDirectory"/> and each of its parents (running from a source checkout).
    /// Null when there is none.
    /// </summary>
    public static string? Find(string markerFile, string baseDirectory, string currentDirectory)
    {
        var besideExecutable = Path.Combine(baseDirectory, FolderName);
        if (Holds(besideExecutable, markerFile)) return Path.GetFullPath(besideExecutable);

        for (var dir = new DirectoryInfo(currentDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, FolderName);
            if (Holds(candidate, markerFile)) return candidate;
        }
        return null;
    }

    private static bool Holds(string contentDir, string markerFile) => File.Exists(Path.Combine(contentDir, markerFile));
}
