using System.Numerics;
using Kalmora.CellSystem;
using Kalmora.Platform;

namespace Kalmora.ModifySystem.Universal;

/// <summary>
/// Paints the wild cell's face at start: the ordinary cells' rounded, lit face with the rainbow
/// running round it, a white star in the middle with a dark rim and a soft glow, and two glints.
/// It carries no number: it stands for every number.
/// </summary>
public static class UniversalSprites
{
    /// <summary>Grey of the lit face the rainbow is laid on; lighter or darker pixels keep their light.</summary>
    private const float BaseGrey = 0.78f;

    private const float StarOuter = 0.29f;
    private const float StarInner = 0.125f;

    public static Sprite Face(string name, UniversalLook look, int size = CellSprites.FaceSize) =>
        new(name, size, size, () => FacePixels(name, look, size));

    private static byte[] FacePixels(string name, UniversalLook look, int size)
    {
        var pixels = CellSprites.Face(name, new Color(BaseGrey, BaseGrey, BaseGrey), size).Pixels;
        float n = size;
        Span<Vector2> star = stackalloc Vector2[10];
        StarPoints(star, new Vector2(0.5f, 0.52f), StarOuter, StarInner);
        var rim = new Color(0.12f, 0.1f, 0.18f);

        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                int o = (y * size + x) * 4;
                if (pixels[o + 3] == 0) continue;
                var p = new Vector2(x + 0.5f, y + 0.5f) / n;
                var d = p - new Vector2(0.5f);

                // The face's own light and shade, carried over onto the rainbow.
                var hue = RainbowAt(look.Rainbow, MathF.Atan2(d.X, -d.Y) / (2f * MathF.PI));
                for (int c = 0; c < 3; c++)
                {
                    float light = pixels[o + c] / 255f / BaseGrey;
                    float channel = c == 0 ? hue.R : c == 1 ? hue.G : hue.B;
                    pixels[o + c] = SpriteShapes.ToByte(channel * light);
                }

                float distance = SpriteShapes.Polygon(p, star);
                float glow = Math.Clamp(1f - distance / 0.12f, 0f, 1f);
                SpriteShapes.Over(pixels, o, Color.White, 0.45f * glow * glow);
                SpriteShapes.Over(pixels, o, rim, 0.7f * SpriteShapes.Cover(distance - 0.018f, n));
                SpriteShapes.Over(pixels, o, look.Star, SpriteShapes.Cover(distance, n));
                SpriteShapes.Over(pixels, o, Color.White, Glint(p, new Vector2(0.25f, 0.25f), 0.07f, n));
                SpriteShapes.Over(pixels, o, Color.White, Glint(p, new Vector2(0.76f, 0.76f), 0.05f, n));
            }
        return pixels;
    }

    /// <summary>The colour at a share of the way round (0 at the top, clockwise), blended between neighbouring stops.</summary>
    public static Color RainbowAt(IReadOnlyList<Color> stops, float turn)
    {
        turn -= MathF.Floor(turn);
        float at = turn * stops.Count;
        int i = (int)at % stops.Count;
        return Color.Lerp(stops[i], stops[(i + 1) % stops.Count], at - MathF.Floor(at));
    }

    /// <summary>A five-pointed star with a point upwards, outer and inner radius as shares of the side.</summary>
    private static void StarPoints(Span<Vector2> points, Vector2 centre, float outer, float inner)
    {
        for (int i = 0; i < points.Length; i++)
        {
            float angle = i * MathF.PI / 5f;
            float radius = i % 2 == 0 ? outer : inner;
            points[i] = centre + new Vector2(MathF.Sin(angle), -MathF.Cos(angle)) * radius;
        }
    }

    /// <summary>A small four-pointed sparkle.</summary>
    private static float Glint(Vector2 p, Vector2 centre, float reach, float n)
    {
        var d = Vector2.Abs(p - centre);
        float arms = Math.Min(d.X * 6f + d.Y, d.Y * 6f + d.X) - reach;
        return 0.85f * Math.Clamp(0.5f - arms * n * 0.5f, 0f, 1f);
    }
}
