/*
 * Paints white RGBA masks on the CPU, holding the shape in alpha alone. Both shapes turn the
 * distance from a pixel's centre into coverage, which Put stores. Pixels are given to the Sprite
 * ready-made, without a painter, so ReleasePixels keeps them.
 */
using System.Numerics;

namespace Kalmora.Platform;

/// <summary>Generates the game's shape sprites at start: white masks that images tint.</summary>
public static class SpriteFactory
{
    /// <summary>A white rounded rectangle with soft (anti-aliased) edges, sliced at its corners.</summary>
    public static Sprite RoundedRect(string name, int width, int height, float radius)
    {
        // A radius over half the shorter side would make the corner clamps below throw, their
        // minimum exceeding their maximum.
        radius = Math.Clamp(radius, 0f, Math.Min(width, height) * 0.5f);
        var pixels = new byte[width * height * 4];
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                float px = x + 0.5f, py = y + 0.5f;
                float cx = Math.Clamp(px, radius, width - radius);
                float cy = Math.Clamp(py, radius, height - radius);
                float distance = Vector2.Distance(new Vector2(px, py), new Vector2(cx, cy));
                // Coverage fades across one pixel: with radius 10, distance 9.5 gives 1 and 10
                // gives 0.5. At radius 0 every distance is 0, which would give 0.5 throughout.
                float coverage = radius <= 0f ? 1f : Math.Clamp(radius - distance + 0.5f, 0f, 1f);
                Put(pixels, (y * width + x) * 4, coverage);
            }
        // Radius 12.5 gives margins of 14, keeping the curve out of the stretched middle.
        float slice = MathF.Ceiling(radius) + 1f;
        return new Sprite(name, width, height, pixels, new Vector4(slice, slice, slice, slice));
    }

    /// <summary>A white disc with a soft edge.</summary>
    public static Sprite Circle(string name, int diameter)
    {
        var pixels = new byte[diameter * diameter * 4];
        float r = diameter * 0.5f;
        for (int y = 0; y < diameter; y++)
            for (int x = 0; x < diameter; x++)
            {
                float distance = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(r, r));
                Put(pixels, (y * diameter + x) * 4, Math.Clamp(r - distance + 0.5f, 0f, 1f));
            }
        return new Sprite(name, diameter, diameter, pixels);
    }

    private static void Put(byte[] pixels, int offset, float coverage)
    {
        pixels[offset] = 255;
        pixels[offset + 1] = 255;
        pixels[offset + 2] = 255;
        // Half coverage, 127.5, rounds to the even 128.
        pixels[offset + 3] = (byte)MathF.Round(coverage * 255f);
    }
}
