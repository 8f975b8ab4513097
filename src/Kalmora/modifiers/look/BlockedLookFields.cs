using Kalmora.Content;
using Kalmora.Platform;

namespace Kalmora.ModifySystem;

/// <summary>The checks of the blocked and wild cells' look sections.</summary>
internal static class BlockedLookFields
{
    /// <summary>The node is an object whose fields are all among the names given.</summary>
    public static void Check(ContentNode node, string[] allowed)
    {
        if (node.Kind != System.Text.Json.JsonValueKind.Object) throw node.Fault("must be an object { ... }");
        foreach (var name in node.Names())
        {
            if (Array.IndexOf(allowed, name) < 0)
                throw new ContentException(node.File, node.Path.Length == 0 ? name : node.Path + "." + name,
                    $"unknown field (expected one of: {string.Join(", ", allowed)})");
        }
    }

    public static Color Opaque(ContentNode node)
    {
        var colour = node.AsColor();
        if (colour.A < 1f) throw node.Fault("must be opaque (no alpha part)");
        return colour;
    }
}
