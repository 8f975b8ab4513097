/*
 * Provides the steps of painting a sprite pixel: a shape's distance becomes coverage, `Over`
 * blends a colour by it, and `Put` stores the result. Colours stay floats until `Put`, so stacked
 * layers are rounded to bytes only once.
 */
using System.Numerics;
using Kalmora.Platform;

namespace Kalmora.ModifySystem;

/// <summary>Pixel painting shared by the special cells' sprites: shades, straight-alpha "over", coverage and shapes.</summary>
internal static class CellPixels
{
    /// <summary>
    /// Positive amounts move towards white, negative towards black: -0.3 turns a channel of 0.8
    /// into 0.56. Alpha is restored because the blend would also shift it.
    /// </summary>
    internal static Color CellShade(Color color, float amount)
    {
        var target = amount >= 0f ? Color.White : Color.Black;
        return Color.Lerp(color, target, Math.Abs(amount)) with { A = color.A };
    }

    /// <summary>Straight-alpha "over": paints colour with coverage a on top of what is there.</summary>
    internal static Color Over(Color below, Color colour, float a)
    {
        if (a <= 0f) return below;
        // `colour.A` is not read, so callers multiply it into a. Painting 0.5 over alpha 0.5 gives
        // alpha 0.75 and k = 2/3.
        float alpha = a + below.A * (1f - a);
        if (alpha <= 0f) return Color.Clear;
        float k = a / alpha;
        return new Color(
            colour.R * k + below.R * (1f - k),
            colour.G * k + below.G * (1f - k),
            colour.B * k + below.B * (1f - k),
            alpha);
    }

    /// <summary>
    /// Takes pixels, negative inside: -0.5 gives 1, 0 gives 0.5 and 0.5 gives 0, a one-pixel soft
    /// edge. Distances in shares of the side must be scaled first.
    /// </summary>
    internal static float Coverage(float distance) => Math.Clamp(0.5f - distance, 0f, 1f);

    /// <summary>
    /// Unsigned distance; a and b must differ, or the division is 0 / 0.
    /// </summary>
    internal static float Segment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector2.Distance(p, a + ab * t);
    }

    /// <summary>Signed distance to a box of half extents half with rounded corners.</summary>
    internal static float Box(Vector2 p, Vector2 half, float radius)
    {
        // Measures from a core shrunk by radius; subtracting radius afterwards rounds the corners.
        var q = new Vector2(MathF.Abs(p.X), MathF.Abs(p.Y)) - half + new Vector2(radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
    }

    internal static Vector2 Rotate(Vector2 p, float degrees)
    {
        float a = degrees * (MathF.PI / 180f);
        float c = MathF.Cos(a), s = MathF.Sin(a);
        return new Vector2(p.X * c - p.Y * s, p.X * s + p.Y * c);
    }

    internal static float SmoothStep(float from, float to, float value)
    {
        float t = Math.Clamp((value - from) / (to - from), 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    /// <summary>
    /// The offset counts bytes, four per pixel in RGBA order.
    /// </summary>
    internal static void Put(byte[] pixels, int offset, Color colour)
    {
        pixels[offset] = ToByte(colour.R);
        pixels[offset + 1] = ToByte(colour.G);
        pixels[offset + 2] = ToByte(colour.B);
        pixels[offset + 3] = ToByte(colour.A);
    }

    private static byte ToByte(float value) => (byte)MathF.Round(Math.Clamp(value, 0f, 1f) * 255f);
}
