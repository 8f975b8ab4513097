using System.Numerics;
using Kalmora.Platform;
using Kalmora.Tests.Screens;

namespace Kalmora.Tests;

/// <summary>Where the window draws a node: the rectangle its four corners cover, in window pixels.</summary>
internal static class ScreenRects
{
    public static RectF Of(Node node, CanvasCamera camera)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        node.GetWorldCorners(corners);
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        foreach (var corner in corners)
        {
            var screen = camera.WorldToScreenPoint(corner);
            minX = MathF.Min(minX, screen.X);
            maxX = MathF.Max(maxX, screen.X);
            minY = MathF.Min(minY, screen.Y);
            maxY = MathF.Max(maxY, screen.Y);
        }
        return new RectF(minX, minY, maxX - minX, maxY - minY);
    }

    /// <summary>
    /// A text's box and its glyphs as the window draws them: shrunk to fit when it may, placed by
    /// its alignment, measured by the shipped font's glyph widths; the ink's height is the size drawn.
    /// </summary>
    public static (RectF Box, RectF Ink) Ink(Text text)
    {
        var box = Of(text.Node, text.Node.Scene!.Camera);
        float pixels = box.Width / text.Node.Rect.Width;
        float size = text.FontSize * pixels;
        float min = Math.Min(text.MinFontSize * pixels, size);
        float width = FontMetrics.Shipped.Width(text.Value, size);
        if (text.ShrinkToFit && (width > box.Width || size > box.Height))
        {
            size = Math.Max(min, size * Math.Min(box.Width / width, box.Height / size));
            width = FontMetrics.Shipped.Width(text.Value, size);
        }
        float left = text.Alignment switch
        {
            HorizontalAlign.Left => box.X,
            HorizontalAlign.Right => box.X + box.Width - width,
            _ => box.X + (box.Width - width) * 0.5f,
        };
        return (box, new RectF(left, box.Y + (box.Height - size) * 0.5f, width, size));
    }

    /// <summary>What is wrong with a text's ink in its box: too wide for it, and when asked too high; null when it fits.</summary>
    public static string? InkFault(Text text, RectF box, RectF ink, bool height)
    {
        if (height && ink.Height > box.Height + 0.5f) return $"\"{text.Value}\" is {ink.Height:0.#} px high in a box of {box.Height:0.#}";
        return ink.Width > box.Width + 0.5f ? $"\"{text.Value}\" is {ink.Width:0.#} px wide at {ink.Height:0.#} px in a box of {box.Width:0.#}" : null;
    }
}
