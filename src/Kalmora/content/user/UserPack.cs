using Kalmora.CellSystem;
using Kalmora.LevelSystem;

namespace Kalmora.Content.User;

/// <summary>
/// The player's own levels as the game plays them: the level list of the user content folder
/// with the routes it names (saved ones and shipped ones), read when the game starts and on a
/// reload. A bad file, or a bad level in the list, is left out and told in one line naming the
/// file and the field; nothing in the folder can stop the game or touch the shipped levels.
/// </summary>
public static class UserPack
{
    /// <summary>
    /// Reads the pack of the data folder. Shipped routes are the prototypes of the shipped levels,
    /// and the route files of the content folder when it is known.
    /// </summary>
    public static LevelPack Load(string dataDirectory, LevelDatabase shipped, string? contentDirectory)
    {
        ArgumentNullException.ThrowIfNull(shipped);
        var prototypes = ShippedPrototypes(shipped);
        var shippedNames = new List<string>(prototypes.Keys);
        if (contentDirectory != null)
        {
            foreach (var name in LevelContent.AvailableRoutes(contentDirectory))
                if (!prototypes.ContainsKey(name)) shippedNames.Add(name);
        }
        var faults = new List<string>();
        try
        {
            return Read(new UserContent(dataDirectory, shippedNames), prototypes, contentDirectory, faults);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            faults.Add($"{UserContent.FolderName}: cannot be read: {e.Message}");
            return new LevelPack(null, [], faults);
        }
    }

    private static LevelPack Read(UserContent store, Dictionary<string, Route> prototypes, string? contentDirectory, List<string> faults)
    {
        if (!Directory.Exists(store.Folder)) return LevelPack.Empty;

        // A folder where a file belongs, or the other way round, is told like any bad file, not passed over.
        if (File.Exists(store.RoutesFolder)) faults.Add($"{UserContent.Shown(RouteContent.Folder)}: is a file, not a folder of routes");
        if (Directory.Exists(store.LevelsPath)) faults.Add($"{UserContent.Shown(LevelContent.FileName)}: is a folder, not a level list");

        var userRoutes = new Dictionary<string, Route>(StringComparer.Ordinal);
        if (Directory.Exists(store.RoutesFolder))
        {
            var files = new List<string>(Directory.EnumerateFiles(store.RoutesFolder, "*.json"));
            files.Sort(StringComparer.Ordinal);
            foreach (var file in files) ReadRoute(store, Path.GetFileNameWithoutExtension(file), userRoutes, faults);
        }

        if (!store.HasLevels)
        {
            return faults.Count == 0 ? LevelPack.Empty : new LevelPack(null, [], faults);
        }

        var routes = new List<string>(store.ShippedRoutes);
        routes.AddRange(userRoutes.Keys);
        routes.Sort(StringComparer.Ordinal);
        LevelContent.Definition definition;
        var levelFaults = new List<ContentException>();
        var places = new List<int>();
        try
        {
            var file = ContentFile.Load(Path.GetDirectoryName(store.Folder)!, UserContent.Shown(LevelContent.FileName));
            definition = LevelContent.ReadEach(file, routes, levelFaults, places);
        }
        catch (ContentException fault)
        {
            faults.Add(fault.Message);
            return new LevelPack(null, [], faults);
        }
        foreach (var fault in levelFaults) faults.Add(fault.Message);
        if (definition.Levels.Count == 0) return new LevelPack(null, [], faults);

        LevelDatabase database;
        try
        {
            database = LevelContent.Build(definition, name =>
        {
            if (userRoutes.TryGetValue(name, out var route) || prototypes.TryGetValue(name, out route)) return route;
            route = RouteContent.LoadNamed(contentDirectory!, name);
            prototypes.Add(name, route);
            return route;
        });
        }
        catch (ContentException fault)
        {
            // A shipped route file that went bad after the game started; the shipped levels play on with the routes they have.
            faults.Add(fault.Message);
            return new LevelPack(null, [], faults);
        }
        return new LevelPack(database, places, faults);
    }

    private static void ReadRoute(UserContent store, string name, Dictionary<string, Route> routes, List<string> faults)
    {
        string shown = UserContent.Shown(UserContent.RouteFile(name));
        if (UserRouteNames.Problem(name, store.ShippedRoutes) is { } problem)
        {
            faults.Add($"{shown}: {problem}; the route is left out");
            return;
        }
        try
        {
            routes.Add(name, RouteContent.Build(store.LoadRouteDefinition(name)));
        }
        catch (ContentException fault)
        {
            faults.Add(fault.Message);
        }
    }

    private static Dictionary<string, Route> ShippedPrototypes(LevelDatabase shipped)
    {
        var prototypes = new Dictionary<string, Route>(StringComparer.Ordinal);
        foreach (var level in shipped.Levels)
        {
            foreach (var part in level.LevelSettings)
            {
                if (part is SingleLevelSetting single && single.Route is { } route) prototypes.TryAdd(route.Node.Name, route);
            }
        }
        return prototypes;
    }
}
