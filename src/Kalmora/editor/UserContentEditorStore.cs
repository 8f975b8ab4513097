using Kalmora.Content;
using Kalmora.Content.User;

namespace Kalmora.Editor;

/// <summary>The editor's store in the player's own content folder of the data folder: the routes drawn and the list of the author's levels, in the shipped formats, saved atomically.</summary>
public sealed class UserContentEditorStore : IEditorStore
{
    private readonly UserContent content;

    public UserContentEditorStore(UserContent content) => this.content = content ?? throw new ArgumentNullException(nameof(content));

    public UserContent Content => content;

    public IReadOnlyList<string> RouteNames() => content.RouteNames();

    public EditorRoute LoadRoute(string name) => EditorRoute.FromSource(name, content.LoadRoute(name));

    public void SaveRoute(EditorRoute route)
    {
        ArgumentNullException.ThrowIfNull(route);
        content.SaveRoute(route.Name, route.ToSource());
    }

    public IReadOnlyList<LevelContent.LevelDefinition> Levels() => content.LoadLevels()?.Levels ?? [];

    public void SaveLevels(IReadOnlyList<LevelContent.LevelDefinition> levels) => content.SaveLevels(levels);
}
