/*
 * Builds a route's JSON text by hand, appending the fields to one StringBuilder in a fixed order.
 * Write does the whole walk and sends its floats through Number; integers are formatted with the
 * invariant culture too, so a system's decimal comma can't get into the file. The route is only
 * read, and its values are written without range checks.
 */
using System.Globalization;
using System.Text;

namespace Kalmora.Editor;

/// <summary>
/// A drawn route in the route file's own format (content/routes/README.md), every field the
/// editor sets written out, the points as placed: what the reader checks and smooths.
/// </summary>
public static class EditorRouteText
{
    public static string Write(EditorRoute route)
    {
        ArgumentNullException.ThrowIfNull(route);
        // Only a starting capacity, as the builder grows when needed: 30 points reserve 256 + 600
        // = 856 characters.
        var text = new StringBuilder(256 + route.Points.Length * 20);
        text.Append("{\n  \"cellSize\": ").Append(Number(route.CellSize));
        text.Append(",\n  \"startRange\": ").Append(Number(route.StartRange));
        text.Append(",\n  \"speedDependence\": [");
        for (int i = 0; i < route.SpeedKeys.Length; i++)
        {
            var key = route.SpeedKeys[i];
            if (i > 0) text.Append(", ");
            text.Append('[').Append(Number(key.Time)).Append(", ").Append(Number(key.Value));
            // Tangents go out as a pair even if just one is non-zero, since position tells them
            // apart: (0.5, 1) with tangents 0 and 2 gives [0.5, 1, 0, 2], with both zero [0.5, 1].
            if (key.InTangent != 0f || key.OutTangent != 0f)
                text.Append(", ").Append(Number(key.InTangent)).Append(", ").Append(Number(key.OutTangent));
            text.Append(']');
        }
        // The mode is the enum member's own name, so renaming a member changes the text written.
        text.Append("],\n  \"aspect\": { \"mode\": \"").Append(route.AspectMode.ToString()).Append("\", \"ratio\": ").Append(Number(route.AspectRatio)).Append(" }");
        text.Append(",\n  \"smoothing\": ").Append(route.Smoothing.ToString(CultureInfo.InvariantCulture));
        text.Append(",\n  \"points\": [");
        for (int i = 0; i < route.Points.Length; i++)
        {
            if (i > 0) text.Append(", ");
            text.Append('[').Append(Number(route.Points[i].X)).Append(", ").Append(Number(route.Points[i].Y)).Append(']');
        }
        text.Append(']');
        // Without bridges the field is left out; otherwise this block brings its own leading
        // comma.
        if (route.Bridges.Length > 0)
        {
            text.Append(",\n  \"bridges\": [");
            for (int i = 0; i < route.Bridges.Length; i++)
            {
                if (i > 0) text.Append(", ");
                text.Append("{ \"begin\": ").Append(route.Bridges[i].Begin.ToString(CultureInfo.InvariantCulture))
                    .Append(", \"end\": ").Append(route.Bridges[i].End.ToString(CultureInfo.InvariantCulture)).Append(" }");
            }
            text.Append(']');
        }
        text.Append("\n}\n");
        return text.ToString();
    }

    // Round trip: the figure read back is the float written.
    private static string Number(float value) => value.ToString("R", CultureInfo.InvariantCulture);
}
