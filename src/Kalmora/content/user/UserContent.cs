using System.Text;
using Kalmora.Platform;

namespace Kalmora.Content.User;

/// <summary>
/// The player's own levels and routes, kept in the user content folder of the data folder
/// (<c>DATA/user-content/levels.json</c> and <c>DATA/user-content/routes/NAME.json</c>), in the
/// shipped formats, never in the shipped content folder. Every save is checked by reading its text
/// back as the game will, then written atomically; a refused save throws (ContentException for
/// bad content, ArgumentException for a bad name, IOException when the disk fails) and leaves
/// the files as they were.
/// </summary>
public sealed class UserContent
{
    public const string FolderName = "user-content";

    private readonly ISettingsFiles files;
    private readonly string dataFolder;
    private readonly IReadOnlyList<string> shippedRoutes;

    /// <summary>A store in DATA/user-content; shippedRoutes are the names of the routes the game ships.</summary>
    public UserContent(string dataDirectory, IReadOnlyList<string> shippedRoutes, ISettingsFiles? files = null)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(dataDirectory);
        ArgumentNullException.ThrowIfNull(shippedRoutes);
        dataFolder = Path.GetFullPath(dataDirectory);
        Folder = Path.Combine(dataFolder, FolderName);
        this.shippedRoutes = [.. shippedRoutes];
        this.files = files ?? SystemSettingsFiles.Instance;
    }

    /// <summary>A store beside the given shipped content: its routes are the ones a user route may not be named after.</summary>
    public static UserContent For(string dataDirectory, string contentDirectory, ISettingsFiles? files = null) =>
        new(dataDirectory, LevelContent.AvailableRoutes(contentDirectory), files) { ShippedSchemas = Path.Combine(contentDirectory, ContentSchemas.Folder) };

    /// <summary>
    /// The shipped schema folder: a save puts a copy of the schema of the file it writes in
    /// user-content/schema/, so that the saved files name their schemas as the shipped ones do, by a
    /// reference relative to the file, which holds wherever the data folder is. None when null.
    /// </summary>
    public string? ShippedSchemas { get; init; }

    public string Folder { get; }

    public string LevelsPath => Path.Combine(Folder, LevelContent.FileName);

    public string RoutesFolder => Path.Combine(Folder, RouteContent.Folder);

    public IReadOnlyList<string> ShippedRoutes => shippedRoutes;

    /// <summary>How messages name a file of the folder: user-content/levels.json, user-content/routes/NAME.json.</summary>
    public static string Shown(string relativePath) => FolderName + "/" + relativePath;

    public static string RouteFile(string name) => RouteContent.Folder + "/" + name + ".json";

    // ---- routes -----------------------------------------------------------------------------

    /// <summary>The names of the route files there are, in ordinal order: files whose names are not route names are left out.</summary>
    public IReadOnlyList<string> RouteNames()
    {
        var names = new List<string>();
        if (!Directory.Exists(RoutesFolder)) return names;
        foreach (var file in Directory.EnumerateFiles(RoutesFolder, "*.json"))
        {
            var name = Path.GetFileNameWithoutExtension(file);
            if (UserRouteNames.Problem(name, []) == null) names.Add(name);
        }
        names.Sort(StringComparer.Ordinal);
        return names;
    }

    /// <summary>Every route a user level may name: the shipped ones and the saved ones, in ordinal order.</summary>
    public IReadOnlyList<string> AllRoutes()
    {
        var names = new List<string>(shippedRoutes);
        foreach (var name in RouteNames())
        {
            if (UserRouteNames.Problem(name, shippedRoutes) == null) names.Add(name);
        }
        names.Sort(StringComparer.Ordinal);
        return names;
    }

    /// <summary>A saved route as written. Throws ArgumentException for a bad name, ContentException for a missing or bad file.</summary>
    public RouteContent.Source LoadRoute(string name)
    {
        CheckName(name);
        return RouteContent.ReadSource(ContentFile.Load(dataFolder, Shown(RouteFile(name))));
    }

    /// <summary>The route ready to play, read as the game reads a shipped one.</summary>
    public RouteContent.Definition LoadRouteDefinition(string name) => RouteContent.Resolve(name, LoadRoute(name));

    /// <summary>Saves the route under the name, over the one saved before.</summary>
    public void SaveRoute(string name, RouteContent.Source route)
    {
        CheckName(name);
        ArgumentNullException.ThrowIfNull(route);
        string relative = RouteFile(name);
        string text = RouteContent.Write(route);
        RouteContent.ReadSource(ContentFile.Parse(Shown(relative), text));
        CopySchema(relative);
        Write(Path.Combine(Folder, relative), text);
    }

    /// <summary>
    /// Deletes a saved route; false when there was none. A route the saved levels use is kept and
    /// the refusal names them (InvalidOperationException), so that deleting never breaks a level.
    /// </summary>
    public bool DeleteRoute(string name)
    {
        CheckName(name);
        string path = Path.Combine(Folder, RouteFile(name));
        if (!File.Exists(path)) return false;
        if (File.Exists(LevelsPath))
        {
            var users = LevelsUsing(LoadLevels()!, name);
            if (users.Count > 0)
                throw new InvalidOperationException($"route \"{name}\" is used by your level{(users.Count > 1 ? "s" : "")} {string.Join(", ", users)}; change or delete {(users.Count > 1 ? "them" : "it")} first");
        }
        File.Delete(path);
        return true;
    }

    // ---- levels -----------------------------------------------------------------------------

    public bool HasLevels => File.Exists(LevelsPath);

    /// <summary>The saved level list, or null when none is saved. Throws ContentException for a bad file.</summary>
    public LevelContent.Definition? LoadLevels()
    {
        if (!File.Exists(LevelsPath)) return null;
        return LevelContent.Read(ContentFile.Load(dataFolder, Shown(LevelContent.FileName)), AllRoutes());
    }

    /// <summary>
    /// Saves the whole level list. Every route it names must be shipped or saved (save new routes
    /// first). An empty list deletes the file, as the format has no empty list.
    /// </summary>
    public void SaveLevels(LevelContent.Definition levels)
    {
        ArgumentNullException.ThrowIfNull(levels);
        if (levels.Levels.Count == 0)
        {
            DeleteLevels();
            return;
        }
        string text = LevelContent.Write(levels);
        LevelContent.Read(ContentFile.Parse(Shown(LevelContent.FileName), text), AllRoutes());
        CopySchema(LevelContent.FileName);
        Write(LevelsPath, text);
    }

    /// <summary>Saves the list of levels, keeping how many of the last ones repeat as far as the new list allows.</summary>
    public void SaveLevels(IReadOnlyList<LevelContent.LevelDefinition> levels)
    {
        ArgumentNullException.ThrowIfNull(levels);
        int repeated = 0;
        if (HasLevels)
        {
            try
            {
                repeated = LoadLevels()!.NumberOfRepeated;
            }
            catch (ContentException)
            {
                // The file is being replaced by a good one; how many repeated in the bad one is lost with it.
            }
        }
        SaveLevels(new LevelContent.Definition(Math.Min(repeated, levels.Count), levels));
    }

    /// <summary>Deletes the saved level list; false when there was none.</summary>
    public bool DeleteLevels()
    {
        if (!File.Exists(LevelsPath)) return false;
        File.Delete(LevelsPath);
        return true;
    }

    // ---- helpers ----------------------------------------------------------------------------

    private void CheckName(string name)
    {
        if (UserRouteNames.Problem(name, shippedRoutes) is { } problem) throw new ArgumentException(problem, nameof(name));
    }

    private static List<int> LevelsUsing(LevelContent.Definition levels, string route)
    {
        var numbers = new List<int>();
        for (int i = 0; i < levels.Levels.Count; i++)
        {
            foreach (var part in levels.Levels[i].Parts)
            {
                if (part.Route == route)
                {
                    numbers.Add(i + 1);
                    break;
                }
            }
        }
        return numbers;
    }

    /// <summary>The shipped schema of a file into user-content/schema/, unless the same one is there.</summary>
    private void CopySchema(string relative)
    {
        if (ShippedSchemas == null) return;
        string name = ContentSchemas.FileOf(relative);
        string source = Path.Combine(ShippedSchemas, name);
        if (!File.Exists(source)) return;
        var bytes = File.ReadAllBytes(source);
        string target = Path.Combine(Folder, ContentSchemas.Folder, name);
        if (File.Exists(target) && File.ReadAllBytes(target).AsSpan().SequenceEqual(bytes)) return;
        AtomicFile.Write(files, target, stream => stream.Write(bytes));
    }

    private void Write(string path, string text)
    {
        var bytes = new UTF8Encoding(encoderShouldEmitUTF8Identifier: false).GetBytes(text);
        AtomicFile.Write(files, path, stream => stream.Write(bytes));
    }
}
