using System.Globalization;
using Kalmora.Content;
using Kalmora.Platform;

namespace Kalmora.ModifySystem;

/// <summary>Checks shared by the readers of the special cells' looks in the cell catalogue.</summary>
internal static class LookFields
{
    public static Color Opaque(ContentNode node)
    {
        var colour = node.AsColor();
        if (colour.A < 1f) throw node.Fault("must be opaque (no alpha part)");
        return colour;
    }

    public static string Format(float value) => value.ToString("0.##", CultureInfo.InvariantCulture);
}
