using System.Collections.Immutable;
using Kalmora.Content;
using Kalmora.LevelSystem;

namespace Kalmora.Editor;

/// <summary>
/// What the editor edits: the route on the canvas and the level of one or more parts, each part as
/// the level list writes it (its route named). A part may name the drawn route, a route saved
/// before or a shipped one.
/// </summary>
public sealed record EditorDocument(EditorRoute Route, ImmutableArray<LevelContent.PartDefinition> Parts)
{
    public const string DefaultRouteName = "myroute";

    /// <summary>The first level's pace, on the drawn route: the start of a new level.</summary>
    public static LevelContent.PartDefinition NewPart(string route) =>
        new(route, 35f, 70f, 25, 0, false, false, false, new ScoreVictoryCondition(300), []);

    /// <summary>An empty canvas and a level of one part on it.</summary>
    public static EditorDocument New(string routeName = DefaultRouteName) =>
        new(EditorRoute.Empty(routeName), [NewPart(routeName)]);

    /// <summary>The level as the level list holds it: a single part written directly, several as "parts".</summary>
    public LevelContent.LevelDefinition Level => new(Parts.Length > 1, Parts);
}
