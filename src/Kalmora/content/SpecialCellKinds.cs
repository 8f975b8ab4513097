using Kalmora.ModifySystem.Blocked;
using Kalmora.ModifySystem.Bomb;
using Kalmora.ModifySystem.Chain;
using Kalmora.ModifySystem.Universal;
using Kalmora.SpecialCells;

namespace Kalmora.Content;

/// <summary>
/// The special-cell kinds, one line each. The level list may name the kinds with a modifier reader,
/// the tutorial the kinds with a step, in this order; the cell catalogue must hold the section of
/// every kind's look; the game scene builds every kind's controller, and the cell gallery shows
/// every kind's sample.
/// </summary>
public static class SpecialCellKinds
{
    public static readonly IReadOnlyList<SpecialCellKind> All =
    [
        BombKind.Entry,
        ChainKind.Entry,
        BlockedKind.Entry,
        TemporarilyBlockedKind.Entry,
        UniversalKind.Entry,
    ];

    /// <summary>The kinds a level's "modifiers" list may name, in the list's order.</summary>
    public static IReadOnlyList<string> ModifierKinds(IReadOnlyList<SpecialCellKind> kinds)
    {
        var names = new List<string>();
        foreach (var kind in kinds)
        {
            if (kind.Modifier != null) names.Add(kind.Modifier.Kind);
        }
        return names;
    }

    /// <summary>The kinds in the order of their controllers' priority.</summary>
    public static IReadOnlyList<SpecialCellKind> ByPriority(IReadOnlyList<SpecialCellKind> kinds) => [.. kinds.OrderBy(k => k.Priority)];

    /// <summary>The kinds in the order of their gallery samples.</summary>
    public static IReadOnlyList<SpecialCellKind> ByGalleryPlace(IReadOnlyList<SpecialCellKind> kinds) => [.. kinds.OrderBy(k => k.Gallery.Place)];

    /// <summary>
    /// What is wrong with a list of kinds, one line, or null when nothing is: every kind with a name,
    /// a look, a controller and a gallery sample; no two kinds with one name, one modifier kind, one
    /// step kind, one priority or one gallery place; kinds that share a look section or look type share its reader.
    /// </summary>
    public static string? Problem(IReadOnlyList<SpecialCellKind> kinds, IReadOnlyList<string> otherStepKinds)
    {
        var names = new HashSet<string>(StringComparer.Ordinal);
        var modifiers = new HashSet<string>(StringComparer.Ordinal);
        var modifierTypes = new HashSet<Type>();
        var steps = new HashSet<string>(otherStepKinds, StringComparer.Ordinal);
        var priorities = new HashSet<int>();
        var places = new HashSet<int>();
        var sections = new Dictionary<string, LookReader>(StringComparer.Ordinal);
        var types = new Dictionary<Type, LookReader>();
        foreach (var kind in kinds)
        {
            if (kind is null) return "the list of special-cell kinds holds an empty line";
            string name = kind.Name;
            if (string.IsNullOrEmpty(name)) return "a special-cell kind has no name";
            if (!names.Add(name)) return $"special-cell kind {name} is listed twice";
            if (kind.Look is null) return $"special-cell kind {name} has no look reader";
            if (kind.AddController is null) return $"special-cell kind {name} has no controller";
            if (kind.Gallery is null || kind.Gallery.Show is null) return $"special-cell kind {name} has no gallery sample";
            if (kind.Modifier is { } modifier && (modifier.Read is null || modifier.Write is null || !modifiers.Add(modifier.Kind) || !modifierTypes.Add(modifier.ModifierType)))
                return $"special-cell kind {name}: its level modifier \"{modifier.Kind}\" has no reader or writer, or its kind or type is another kind's too";
            if (kind.Step is { } step && (step.Read is null || step.AddController is null || !steps.Add(step.Kind)))
                return $"special-cell kind {name}: its tutorial step \"{step.Kind}\" has no reader or controller, or is another step's kind too";
            if (!priorities.Add(kind.Priority)) return $"special-cell kind {name}: another kind has priority {kind.Priority}";
            if (!places.Add(kind.Gallery.Place)) return $"special-cell kind {name}: another kind has gallery place {kind.Gallery.Place}";
            if (sections.TryGetValue(kind.Look.Section, out var reader) && reader != kind.Look)
                return $"special-cell kind {name}: look section \"{kind.Look.Section}\" is read by another kind with another reader";
            if (types.TryGetValue(kind.Look.Type, out reader) && reader != kind.Look)
                return $"special-cell kind {name}: its look type {kind.Look.Type.Name} is read from another section too";
            sections[kind.Look.Section] = kind.Look;
            types[kind.Look.Type] = kind.Look;
        }
        return null;
    }
}
