/*
 * Turns a level list definition into JSON text that Read can parse again. Write emits the root
 * fields and walks the levels, WritePart emits each part, and WriteModifier hands a modifier's own
 * fields to the special-cell kind that handles its type. One ContentText is passed down through
 * them, so each Begin call needs its matching End before control returns.
 */
using Kalmora.LevelSystem;
using Kalmora.ModifySystem;

namespace Kalmora.Content;

public static partial class LevelContent
{
    /// <summary>
    /// The level list's text (content/README.md) for a definition: what Read reads back as an equal
    /// definition, naming its schema as the shipped list does. Optional fields are written only when
    /// they differ from what the reader assumes.
    /// </summary>
    public static string Write(Definition definition)
    {
        ArgumentNullException.ThrowIfNull(definition);
        var text = new ContentText().BeginObject()
            .Field(ContentNode.SchemaField, ContentSchemas.ReferenceOf(FileName))
            .Field("numberOfRepeated", definition.NumberOfRepeated);
        text.BeginList("levels");
        foreach (var level in definition.Levels)
        {
            // HasParts decides the shape, not the number of parts: a level with HasParts true and
            // one part still becomes { "parts": [ ... ] }, so ReadLevel sets the flag again.
            if (!level.HasParts)
            {
                if (level.Parts.Count != 1) throw new ArgumentException("a level written without \"parts\" has exactly one part", nameof(definition));
                WritePart(text, level.Parts[0]);
                continue;
            }
            text.BeginObject().BeginList("parts");
            foreach (var part in level.Parts) WritePart(text, part);
            text.EndList().EndObject();
        }
        return text.EndList().EndObject().ToString();
    }

    private static void WritePart(ContentText text, PartDefinition part)
    {
        text.BeginObject()
            .Field("route", part.Route)
            .Field("baseSpeed", part.BaseSpeed)
            .Field("maxSpeed", part.MaxSpeed)
            .Field("maxSpeedMoves", part.MaxSpeedMoves);
        // The values skipped from here on must match ReadPart's defaults (0 moves, false flags, no
        // modifiers); changing a default there alone would alter what a written level means.
        if (part.MoveLimits != 0) text.Field("moveLimits", part.MoveLimits);
        if (part.InverseMoving) text.Field("inverseMoving", true);
        if (part.FlipHorizontally) text.Field("flipHorizontally", true);
        if (part.FlipVertically) text.Field("flipVertically", true);
        switch (part.Goal)
        {
            case ScoreVictoryCondition score: text.BeginObject("goal", inline: true).Field("score", score.DesiredScore).EndObject(); break;
            case RankVictoryCondition rank: text.BeginObject("goal", inline: true).Field("rank", rank.DesiredRank).EndObject(); break;
            default: throw new ArgumentException($"a part's goal is a score or a rank, not {part.Goal?.GetType().Name ?? "nothing"}", nameof(part));
        }
        if (part.Modifiers.Count > 0)
        {
            text.BeginList("modifiers");
            foreach (var modifier in part.Modifiers) WriteModifier(text, modifier);
            text.EndList();
        }
        text.EndObject();
    }

    private static void WriteModifier(ContentText text, LevelModifier modifier)
    {
        foreach (var special in SpecialCellKinds.All)
        {
            // The match is on the exact runtime type, so a modifier class derived from a listed
            // one needs its own entry.
            if (special.Modifier is { } writer && writer.ModifierType == modifier.GetType())
            {
                // ReadModifier picks its reader by "kind", so it is written alongside the
                // modifier's own fields.
                text.BeginObject(inline: true).Field("kind", writer.Kind);
                writer.Write(modifier, text);
                text.EndObject();
                return;
            }
        }
        throw new ArgumentException($"no special-cell kind writes a modifier of type {modifier.GetType().Name}", nameof(modifier));
    }
}
