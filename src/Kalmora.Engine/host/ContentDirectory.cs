namespace Kalmora.Platform;

/// <summary>
/// Finds the game's <c>content</c> folder by the marker file it holds: beside the executable (in a
/// macOS app bundle, in its Resources folder), else in the current folder or above it, but never
/// above the top of the checkout the game runs in.
/// </summary>
public static class ContentDirectory
{
    public const string FolderName = "content";

    /// <summary>The file, inside the content folder, that marks it as the game's.</summary>
    public const string MarkerFile = "kalmora-content.txt";

    /// <summary>Files that mark the top folder of a source checkout: the search goes no higher.</summary>
    private static readonly string[] CheckoutMarkers = ["Kalmora.sln", ".git"];

    /// <summary>
    /// The content folder: the one in <paramref name="baseDirectory"/> (where the build copies it),
    /// else the nearest in <paramref name="currentDirectory"/> and its parents up to the top of a
    /// checkout, so that a checkout without content never takes another one above it. Null when
    /// there is none.
    /// </summary>
    public static string? Find(string baseDirectory, string currentDirectory)
    {
        var besideExecutable = Path.Combine(baseDirectory, FolderName);
        if (IsMarked(besideExecutable)) return Path.GetFullPath(besideExecutable);
        if (InAppBundle(baseDirectory) is { } bundled && IsMarked(bundled)) return bundled;

        for (var dir = new DirectoryInfo(currentDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, FolderName);
            if (IsMarked(candidate)) return candidate;
            if (IsCheckoutTop(dir.FullName)) return null;
        }
        return null;
    }

    /// <summary>The content folder found as <see cref="Find(string, string)"/> does, when it holds <paramref name="requiredFile"/>.</summary>
    public static string? Find(string requiredFile, string baseDirectory, string currentDirectory) =>
        Find(baseDirectory, currentDirectory) is { } found && File.Exists(Path.Combine(found, requiredFile)) ? found : null;

    /// <summary>The one line that says no content folder was found, and where the game looked.</summary>
    public static string NotFound(string baseDirectory, string currentDirectory) =>
        $"no content folder found: looked for {FolderName}/{MarkerFile} beside the game ({Full(baseDirectory)}) " +
        $"and in {Full(currentDirectory)} and the folders above it, up to the top of a checkout";

    private static string Full(string dir) => Path.TrimEndingDirectorySeparator(Path.GetFullPath(dir));

    /// <summary>Contents/Resources/content when the executable sits in a bundle's Contents/MacOS, where a bundle keeps its data.</summary>
    private static string? InAppBundle(string baseDirectory)
    {
        var macOs = new DirectoryInfo(Path.TrimEndingDirectorySeparator(Path.GetFullPath(baseDirectory)));
        if (macOs.Name != "MacOS" || macOs.Parent is not { Name: "Contents" } contents) return null;
        return Path.Combine(contents.FullName, "Resources", FolderName);
    }

    private static bool IsMarked(string contentDir) => File.Exists(Path.Combine(contentDir, MarkerFile));

    private static bool IsCheckoutTop(string dir)
    {
        foreach (var marker in CheckoutMarkers)
            if (File.Exists(Path.Combine(dir, marker)) || Directory.Exists(Path.Combine(dir, marker))) return true;
        return false;
    }
}
