using System.Numerics;
using Kalmora.Platform;

namespace Kalmora.CellSystem;

/// <summary>
/// Paints a rank's mark into a face's pixels: the shape in the corners the mark names, clear of the
/// value's band, inside the face's rounded edge. Positions and sizes are shares of the sprite's side.
/// </summary>
public static class CellMarkPainter
{
    /// <summary>Half the width of one mark, as a share of the sprite's side.</summary>
    public const float HalfSize = 0.1f;

    /// <summary>How far a mark's centre sits from the sprite's nearest edges.</summary>
    public const float CornerInset = 0.205f;

    /// <summary>The centre of the mark in each corner, in the order the count fills them (y pointing down).</summary>
    public static readonly Vector2[] Corners =
    [
        new(CornerInset, CornerInset),
        new(1f - CornerInset, 1f - CornerInset),
        new(1f - CornerInset, CornerInset),
        new(CornerInset, 1f - CornerInset),
    ];

    private static readonly Vector2[] TrianglePoints = [new(0f, -1f), new(0.95f, 0.75f), new(-0.95f, 0.75f)];
    private static readonly Vector2[] DiamondPoints = [new(0f, -1.1f), new(0.85f, 0f), new(0f, 1.1f), new(-0.85f, 0f)];
    private static readonly Vector2[] StarPoints = StarOutline();

    /// <summary>Paints the mark in colour over the straight-alpha pixels of a size × size face.</summary>
    public static void Paint(byte[] pixels, int size, CellMark mark, Color colour)
    {
        float n = size;
        int count = Math.Clamp(mark.Count, 1, CellMark.MaxCount);
        for (int c = 0; c < count; c++)
        {
            var centre = Corners[c];
            int x0 = Math.Max(0, (int)((centre.X - HalfSize * 1.3f) * n));
            int x1 = Math.Min(size - 1, (int)((centre.X + HalfSize * 1.3f) * n) + 1);
            int y0 = Math.Max(0, (int)((centre.Y - HalfSize * 1.3f) * n));
            int y1 = Math.Min(size - 1, (int)((centre.Y + HalfSize * 1.3f) * n) + 1);
            for (int y = y0; y <= y1; y++)
                for (int x = x0; x <= x1; x++)
                {
                    var p = (new Vector2(x + 0.5f, y + 0.5f) / n - centre) / HalfSize;
                    // The distance is in units of HalfSize; back to pixels for the edge's smoothing.
                    float cover = Math.Clamp(0.5f - Distance(mark.Shape, p) * HalfSize * n, 0f, 1f);
                    if (cover > 0f) Over(pixels, (y * size + x) * 4, colour, cover);
                }
        }
    }

    /// <summary>Signed distance to the shape, in units of the mark's half size (negative inside).</summary>
    public static float Distance(CellMarkShape shape, Vector2 p) => shape switch
    {
        CellMarkShape.Dot => p.Length() - 0.9f,
        CellMarkShape.Square => Box(p, new Vector2(0.78f)),
        CellMarkShape.Triangle => Polygon(p, TrianglePoints),
        CellMarkShape.Diamond => Polygon(p, DiamondPoints),
        CellMarkShape.Star => Polygon(p, StarPoints),
        CellMarkShape.Cross => Math.Min(Box(p, new Vector2(1f, 0.32f)), Box(p, new Vector2(0.32f, 1f))),
        _ => float.MaxValue,
    };

    private static float Box(Vector2 p, Vector2 half)
    {
        var q = Vector2.Abs(p) - half;
        return Vector2.Max(q, Vector2.Zero).Length() + Math.Min(Math.Max(q.X, q.Y), 0f);
    }

    private static float Polygon(Vector2 p, Vector2[] points)
    {
        float best = float.MaxValue;
        bool inside = false;
        for (int i = 0, j = points.Length - 1; i < points.Length; j = i++)
        {
            var a = points[j];
            var ab = points[i] - a;
            float t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
            best = Math.Min(best, (p - a - ab * t).Length());
            if ((a.Y > p.Y) != (points[i].Y > p.Y) && p.X < a.X + (p.Y - a.Y) / (points[i].Y - a.Y) * ab.X) inside = !inside;
        }
        return inside ? -best : best;
    }

    private static Vector2[] StarOutline()
    {
        var points = new Vector2[10];
        for (int i = 0; i < points.Length; i++)
        {
            float angle = -MathF.PI / 2f + i * MathF.PI / 5f;
            float radius = i % 2 == 0 ? 1.1f : 0.48f;
            points[i] = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * radius;
        }
        return points;
    }

    private static void Over(byte[] pixels, int o, Color colour, float alpha)
    {
        float below = pixels[o + 3] / 255f;
        float total = alpha + below * (1f - alpha);
        if (total <= 0f) return;
        float keep = below * (1f - alpha);
        pixels[o] = ToByte((colour.R * alpha + pixels[o] / 255f * keep) / total);
        pixels[o + 1] = ToByte((colour.G * alpha + pixels[o + 1] / 255f * keep) / total);
        pixels[o + 2] = ToByte((colour.B * alpha + pixels[o + 2] / 255f * keep) / total);
        pixels[o + 3] = ToByte(total);
    }

    private static byte ToByte(float value) => (byte)MathF.Round(Math.Clamp(value, 0f, 1f) * 255f);
}
