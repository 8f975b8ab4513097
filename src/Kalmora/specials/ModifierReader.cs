using Kalmora.Content;
using Kalmora.ModifySystem;

namespace Kalmora.SpecialCells;

/// <summary>A level modifier's "kind" and the reader of its object (which checks its own fields, "kind" included).</summary>
public sealed record ModifierReader(string Kind, Func<ContentNode, LevelModifier> Read)
{
    /// <summary>A share in percent, 0 to 100, as the "probability" field of a level modifier.</summary>
    public static float Probability(ContentNode node) => node.Required("probability").AsFloatInRange(0f, 100f);
}
