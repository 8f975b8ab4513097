using System.Globalization;
using System.Text.Json;
using Kalmora.CellSystem;
using Kalmora.LevelSystem;
using Kalmora.ModifySystem;

namespace Kalmora.Content;

/// <summary>
/// Reads the level list (content/levels.json) and builds the level database from it, with one route
/// prototype per route named (content/routes/NAME.json). Every fault names the file, the field and
/// what is wrong. The format is described in content/README.md.
/// </summary>
public static partial class LevelContent
{
    public const string FileName = "levels.json";

    /// <summary>The highest goal rank: rank 29 is the 1073741824 cell, the last whose value fits the score.</summary>
    public const int MaxGoalRank = 29;

    /// <summary>The special-cell kinds a level may name (their readers are in the list of kinds).</summary>
    public static readonly IReadOnlyList<string> ModifierKinds = SpecialCellKinds.ModifierKinds(SpecialCellKinds.All);

    private static readonly string[] RootFields = ["numberOfRepeated", "levels"];
    private static readonly string[] PartFields =
        ["route", "baseSpeed", "maxSpeed", "maxSpeedMoves", "moveLimits", "inverseMoving", "flipHorizontally", "flipVertically", "goal", "modifiers"];
    private static readonly string[] GoalFields = ["score", "rank"];

    private const string GoalShape = "must be { \"score\": N } or { \"rank\": R }";

    /// <summary>The level list as read from its file: the parts name their routes, which are not loaded yet.</summary>
    public sealed record Definition(int NumberOfRepeated, IReadOnlyList<LevelDefinition> Levels);

    /// <summary>One entry of the list; HasParts tells a level written with "parts" (even a single one) from a plain part.</summary>
    public sealed record LevelDefinition(bool HasParts, IReadOnlyList<PartDefinition> Parts);

    /// <summary>One playable part with the name of its route.</summary>
    public sealed record PartDefinition(
        string Route,
        float BaseSpeed,
        float MaxSpeed,
        int MaxSpeedMoves,
        int MoveLimits,
        bool InverseMoving,
        bool FlipHorizontally,
        bool FlipVertically,
        VictoryCondition Goal,
        IReadOnlyList<LevelModifier> Modifiers);

    /// <summary>Reads and checks the level list and every route it names, then builds the database.</summary>
    public static LevelDatabase Load(string contentDirectory)
    {
        var definition = Read(ContentFile.Load(contentDirectory, FileName), AvailableRoutes(contentDirectory));
        var prototypes = new Dictionary<string, Route>(StringComparer.Ordinal);
        return Build(definition, name =>
        {
            if (!prototypes.TryGetValue(name, out var route))
            {
                route = RouteContent.LoadNamed(contentDirectory, name);
                prototypes.Add(name, route);
            }
            return route;
        });
    }

    /// <summary>
    /// Reads and checks the level list and every route it names without building anything, so that
    /// bad content can be reported before a window opens. Throws ContentException.
    /// </summary>
    public static Definition Check(string contentDirectory)
    {
        var definition = Read(ContentFile.Load(contentDirectory, FileName), AvailableRoutes(contentDirectory));
        var checkedRoutes = new HashSet<string>(StringComparer.Ordinal);
        foreach (var level in definition.Levels)
        {
            foreach (var part in level.Parts)
            {
                if (checkedRoutes.Add(part.Route))
                    RouteContent.Read(ContentFile.Load(contentDirectory, RouteFile(part.Route)));
            }
        }
        return definition;
    }

    /// <summary>The route names there are files for (routes/NAME.json), in ordinal order; empty without the folder.</summary>
    public static IReadOnlyList<string> AvailableRoutes(string contentDirectory)
    {
        var folder = Path.Combine(contentDirectory, RouteContent.Folder);
        var names = new List<string>();
        if (!Directory.Exists(folder)) return names;
        foreach (var file in Directory.EnumerateFiles(folder, "*.json"))
        {
            var name = Path.GetFileNameWithoutExtension(file);
            if (IsRouteName(name)) names.Add(name);
        }
        names.Sort(StringComparer.Ordinal);
        return names;
    }

    /// <summary>Builds the database from a checked definition; routeFor gives the prototype of a route name.</summary>
    public static LevelDatabase Build(Definition definition, Func<string, Route> routeFor)
    {
        var levels = new List<BaseLevelSetting>(definition.Levels.Count);
        foreach (var level in definition.Levels)
        {
            var parts = new List<SingleLevelSetting>(level.Parts.Count);
            foreach (var part in level.Parts) parts.Add(BuildPart(part, routeFor(part.Route)));
            levels.Add(level.HasParts ? new MultiLevelSetting(parts) : parts[0]);
        }
        return new LevelDatabase(levels, definition.NumberOfRepeated);
    }

    // ---- reading ----------------------------------------------------------------------------

    /// <summary>Reads and checks a level list; routes are the route names that exist.</summary>
    public static Definition Read(ContentNode root, IReadOnlyList<string> routes)
    {
        root.RejectUnknown(RootFields);

        var levelsNode = root.Required("levels");
        int count = levelsNode.Count;
        if (count == 0) throw levelsNode.Fault("must list at least one level");
        var levels = new List<LevelDefinition>(count);
        foreach (var item in levelsNode.Items()) levels.Add(ReadLevel(item, routes));

        var repeatedNode = root.Required("numberOfRepeated");
        int repeated = repeatedNode.AsInt();
        if (repeated < 0 || repeated > count)
            throw repeatedNode.Fault($"must be between 0 and {count} (the number of levels), not {repeated}");

        return new Definition(repeated, levels);
    }

    /// <summary>
    /// Reads a level list level by level, for the player's own list: a bad level's fault goes into
    /// faults and the level is left out, the good ones are kept in order with their places in the
    /// list (0 is the first) in places. A fault of the file as a
    /// whole (its fields, no list) still throws. How many levels repeat is kept within the good ones.
    /// </summary>
    public static Definition ReadEach(ContentNode root, IReadOnlyList<string> routes, ICollection<ContentException> faults, ICollection<int> places)
    {
        ArgumentNullException.ThrowIfNull(faults);
        ArgumentNullException.ThrowIfNull(places);
        root.RejectUnknown(RootFields);
        var levelsNode = root.Required("levels");
        int count = levelsNode.Count;
        var levels = new List<LevelDefinition>(count);
        int place = 0;
        foreach (var item in levelsNode.Items())
        {
            try
            {
                levels.Add(ReadLevel(item, routes));
                places.Add(place);
            }
            catch (ContentException fault)
            {
                faults.Add(fault);
            }
            place++;
        }
        var repeatedNode = root.Required("numberOfRepeated");
        int repeated = repeatedNode.AsInt();
        if (repeated < 0 || repeated > count)
        {
            faults.Add(repeatedNode.Fault($"must be between 0 and {count} (the number of levels), not {repeated}"));
            repeated = 0;
        }
        return new Definition(Math.Min(repeated, levels.Count), levels);
    }

    private static LevelDefinition ReadLevel(ContentNode node, IReadOnlyList<string> routes)
    {
        if (node.Kind != JsonValueKind.Object)
            throw node.Fault("must be an object: a level part, or { \"parts\": [ ... ] } for a level of several parts");
        if (!node.Has("parts")) return new LevelDefinition(false, [ReadPart(node, routes)]);

        foreach (var name in node.Names())
        {
            if (name != "parts")
                throw new ContentException(node.File, Join(node, name), "a level with \"parts\" keeps its values inside each part");
        }
        var partsNode = node.Required("parts");
        if (partsNode.Count == 0) throw partsNode.Fault("must list at least one part");
        var parts = new List<PartDefinition>(partsNode.Count);
        foreach (var item in partsNode.Items())
        {
            if (item.Kind != JsonValueKind.Object) throw item.Fault("must be an object: a level part");
            if (item.Has("parts")) throw new ContentException(item.File, Join(item, "parts"), "a part cannot hold parts of its own");
            parts.Add(ReadPart(item, routes));
        }
        return new LevelDefinition(true, parts);
    }

    private static PartDefinition ReadPart(ContentNode node, IReadOnlyList<string> routes)
    {
        node.RejectUnknown(PartFields);

        string route = ReadRoute(node.Required("route"), routes);
        float baseSpeed = node.Required("baseSpeed").AsNonNegativeFloat();
        var maxNode = node.Required("maxSpeed");
        float maxSpeed = maxNode.AsNonNegativeFloat();
        if (maxSpeed < baseSpeed)
            throw maxNode.Fault($"must not be below baseSpeed ({Format(baseSpeed)}), not {Format(maxSpeed)}");
        int maxSpeedMoves = node.Required("maxSpeedMoves").AsIntAtLeast(0);
        int moveLimits = node.TryGet("moveLimits", out var limits) ? limits.AsIntAtLeast(0) : 0;

        bool inverse = node.Bool("inverseMoving", false);
        bool flipH = node.Bool("flipHorizontally", false);
        bool flipV = node.Bool("flipVertically", false);

        var goal = ReadGoal(node.Required("goal"));

        var modifiers = new List<LevelModifier>();
        if (node.TryGet("modifiers", out var list))
        {
            foreach (var item in list.Items()) modifiers.Add(ReadModifier(item));
        }

        return new PartDefinition(route, baseSpeed, maxSpeed, maxSpeedMoves, moveLimits, inverse, flipH, flipV, goal, modifiers);
    }

    private static string ReadRoute(ContentNode node, IReadOnlyList<string> routes)
    {
        string name = node.AsString();
        if (!IsRouteName(name))
            throw node.Fault($"\"{name}\" is not a route name: a route is named by its file in {RouteContent.Folder}/, without \".json\" (letters, digits, '-' and '_' only)");
        for (int i = 0; i < routes.Count; i++)
        {
            if (routes[i] == name) return name;
        }
        string known = routes.Count == 0 ? $"there are no routes in {RouteContent.Folder}/" : $"routes: {string.Join(", ", routes)}";
        throw node.Fault($"unknown route \"{name}\" ({known})");
    }

    private static VictoryCondition ReadGoal(ContentNode node)
    {
        if (node.Kind != JsonValueKind.Object) throw node.Fault(GoalShape);
        node.RejectUnknown(GoalFields);
        bool hasScore = node.TryGet("score", out var score);
        bool hasRank = node.TryGet("rank", out var rank);
        if (hasScore && hasRank) throw node.Fault("gives both score and rank; a part has one goal");
        if (hasScore) return new ScoreVictoryCondition(score.AsIntAtLeast(1));
        if (hasRank) return new RankVictoryCondition(rank.AsIntInRange(1, MaxGoalRank));
        throw node.Fault(GoalShape);
    }

    private static LevelModifier ReadModifier(ContentNode node)
    {
        var kindNode = node.Required("kind");
        string kind = kindNode.AsString();
        foreach (var special in SpecialCellKinds.All)
        {
            if (special.Modifier is { } modifier && modifier.Kind == kind) return modifier.Read(node);
        }
        throw kindNode.Fault($"unknown special-cell kind \"{kind}\" (expected one of: {string.Join(", ", ModifierKinds)})");
    }

    // ---- building ---------------------------------------------------------------------------

    private static SingleLevelSetting BuildPart(PartDefinition part, Route route) => new()
    {
        Route = route,
        BaseSpeed = part.BaseSpeed,
        MaxSpeed = part.MaxSpeed,
        MaxSpeedMoves = part.MaxSpeedMoves,
        MoveLimits = part.MoveLimits,
        InverseMoving = part.InverseMoving,
        FlipHorizontally = part.FlipHorizontally,
        FlipVertically = part.FlipVertically,
        VictoryCondition = part.Goal,
        Modifiers = part.Modifiers,
    };

    // ---- helpers ----------------------------------------------------------------------------

    /// <summary>The same rule the route loader applies, so a name can never reach outside the routes folder.</summary>
    private static bool IsRouteName(string name)
    {
        if (name.Length == 0) return false;
        foreach (char c in name)
        {
            if (!char.IsAsciiLetterOrDigit(c) && c is not ('-' or '_')) return false;
        }
        return true;
    }

    private static string RouteFile(string name) => $"{RouteContent.Folder}/{name}.json";

    private static string Join(ContentNode node, string name) => node.Path.Length == 0 ? name : node.Path + "." + name;

    private static string Format(float value) => value.ToString(CultureInfo.InvariantCulture);
}
