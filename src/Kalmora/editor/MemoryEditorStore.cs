using Kalmora.Content;

namespace Kalmora.Editor;

/// <summary>An editor store that keeps everything in memory for the run: the scene's own when it has no data folder, and the tests'.</summary>
public sealed class MemoryEditorStore : IEditorStore
{
    private readonly SortedDictionary<string, EditorRoute> routes = new(StringComparer.Ordinal);
    private List<LevelContent.LevelDefinition> levels = new();

    public IReadOnlyList<string> RouteNames() => [.. routes.Keys];

    public EditorRoute LoadRoute(string name) =>
        routes.TryGetValue(name, out var route) ? route : throw new ArgumentException($"no route \"{name}\" is saved", nameof(name));

    public void SaveRoute(EditorRoute route)
    {
        ArgumentNullException.ThrowIfNull(route);
        routes[route.Name] = route;
    }

    public IReadOnlyList<LevelContent.LevelDefinition> Levels() => [.. levels];

    public void SaveLevels(IReadOnlyList<LevelContent.LevelDefinition> levels)
    {
        ArgumentNullException.ThrowIfNull(levels);
        this.levels = [.. levels];
    }
}
