using Kalmora.Content;

namespace Kalmora.Editor;

/// <summary>
/// Where the editor keeps what the author saves: the drawn routes by name and the list of the
/// author's levels, in the shipped formats. Every call may fail with a message for the author
/// (an IOException, a ContentException or an ArgumentException for a bad name); nothing is lost then.
/// </summary>
public interface IEditorStore
{
    /// <summary>The names of the routes saved, in order.</summary>
    IReadOnlyList<string> RouteNames();

    /// <summary>A saved route as drawn, to edit again.</summary>
    EditorRoute LoadRoute(string name);

    void SaveRoute(EditorRoute route);

    /// <summary>The author's levels, in order.</summary>
    IReadOnlyList<LevelContent.LevelDefinition> Levels();

    /// <summary>Keeps the whole list of the author's levels.</summary>
    void SaveLevels(IReadOnlyList<LevelContent.LevelDefinition> levels);
}
