using System.Numerics;
using Kalmora.Platform;

namespace Kalmora.ModifySystem;

/// <summary>Signed distances and painting for the special cells' sprites; positions and distances are shares of the sprite's side.</summary>
internal static class SpriteShapes
{
    /// <summary>Signed distance to a rounded box with the given centre, half size and corner radius.</summary>
    public static float Box(Vector2 p, Vector2 centre, Vector2 half, float radius)
    {
        var q = Vector2.Abs(p - centre) - half + new Vector2(radius);
        return Vector2.Max(q, Vector2.Zero).Length() + Math.Min(Math.Max(q.X, q.Y), 0f) - radius;
    }

    /// <summary>Signed distance to a closed polygon (negative inside).</summary>
    public static float Polygon(Vector2 p, ReadOnlySpan<Vector2> points)
    {
        float best = float.MaxValue;
        bool inside = false;
        for (int i = 0, j = points.Length - 1; i < points.Length; j = i++)
        {
            var a = points[j];
            var b = points[i];
            var ab = b - a;
            float t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
            best = Math.Min(best, (p - a - ab * t).Length());
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < a.X + (p.Y - a.Y) / (b.Y - a.Y) * ab.X) inside = !inside;
        }
        return inside ? -best : best;
    }

    /// <summary>Anti-aliased coverage of a shape at a pixel, from its distance in shares of a side of n pixels.</summary>
    public static float Cover(float distance, float n) => Math.Clamp(0.5f - distance * n, 0f, 1f);

    /// <summary>Paints a colour over the straight-alpha pixel at offset o with the given coverage.</summary>
    public static void Over(byte[] pixels, int o, Color colour, float alpha)
    {
        alpha = Math.Clamp(alpha, 0f, 1f);
        if (alpha <= 0f) return;
        float below = pixels[o + 3] / 255f;
        float total = alpha + below * (1f - alpha);
        if (total <= 0f) return;
        float keep = below * (1f - alpha);
        pixels[o] = Mix(colour.R, pixels[o], alpha, keep, total);
        pixels[o + 1] = Mix(colour.G, pixels[o + 1], alpha, keep, total);
        pixels[o + 2] = Mix(colour.B, pixels[o + 2], alpha, keep, total);
        pixels[o + 3] = ToByte(total);
    }

    public static byte ToByte(float value) => (byte)MathF.Round(Math.Clamp(value, 0f, 1f) * 255f);

    private static byte Mix(float top, byte bottom, float alpha, float keep, float total) =>
        ToByte((top * alpha + bottom / 255f * keep) / total);
}
