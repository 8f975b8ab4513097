using Kalmora.Content;
using Kalmora.ModifySystem;

namespace Kalmora.SpecialCells;

/// <summary>
/// A level modifier's "kind", the reader of its object (which checks its own fields, "kind"
/// included) and the writer of its fields but "kind", for the modifiers of type ModifierType.
/// </summary>
public sealed record ModifierReader(string Kind, Type ModifierType, Func<ContentNode, LevelModifier> Read, Action<LevelModifier, ContentText> Write)
{
    public static ModifierReader Of<T>(string kind, Func<ContentNode, T> read, Action<T, ContentText> write) where T : LevelModifier =>
        new(kind, typeof(T), node => read(node), (modifier, text) => write((T)modifier, text));

    /// <summary>A share in percent, 0 to 100, as the "probability" field of a level modifier.</summary>
    public static float Probability(ContentNode node) => node.Required("probability").AsFloatInRange(0f, 100f);
}
