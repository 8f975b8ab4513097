using System.Globalization;
using Kalmora.Content;
using Kalmora.Platform;

namespace Kalmora.ModifySystem;

/// <summary>Checks shared by the readers of the special cells' looks in the cell catalogue.</summary>
internal static class LookFields
{
    /// <summary>Every field of the object is one of those allowed, so a misspelt name is a fault rather than a silent default.</summary>
    public static void Check(ContentNode node, string[] allowed)
    {
        foreach (var name in node.Names())
            if (Array.IndexOf(allowed, name) < 0)
                throw node.Required(name).Fault($"unknown field (expected one of: {string.Join(", ", allowed)})");
    }

    public static Color Opaque(ContentNode node)
    {
        var colour = node.AsColor();
        if (colour.A < 1f) throw node.Fault("must be opaque (no alpha part)");
        return colour;
    }

    public static string Format(float value) => value.ToString("0.##", CultureInfo.InvariantCulture);
}
