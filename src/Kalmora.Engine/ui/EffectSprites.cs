namespace Kalmora.Platform;

/// <summary>
/// The effects' sprites, generated at start as white masks with soft edges that the images and
/// particle systems tint: a glow, a soft dot, a star, a four-pointed sparkle and a ring.
/// </summary>
public static class EffectSprites
{
    /// <summary>A round glow, brightest in the middle and fading smoothly to nothing at the edge.</summary>
    public static Sprite Glow(string name, int size) => Paint(name, size, static (x, y) =>
    {
        float d2 = x * x + y * y;
        if (d2 >= 1f) return 0f;
        float fall = 1f - d2;
        return fall * fall * fall;
    });

    /// <summary>
    /// A soft glowing band around an empty middle: it frames what it surrounds instead of covering
    /// it. inner is where the band peaks, as a share of the radius.
    /// </summary>
    public static Sprite Halo(string name, int size, float inner = 0.5f)
    {
        inner = Math.Clamp(inner, 0.1f, 0.9f);
        return Paint(name, size, (x, y) =>
        {
            float d = MathF.Sqrt(x * x + y * y);
            if (d >= 1f) return 0f;
            if (d < inner) return Smooth(inner - 0.14f, inner, d);
            float fall = (1f - d) / (1f - inner);
            return fall * fall;
        });
    }

    /// <summary>A small round dot with a solid core and a short soft rim: particles, sparks.</summary>
    public static Sprite Dot(string name, int size) => Paint(name, size, static (x, y) =>
    {
        float d = MathF.Sqrt(x * x + y * y);
        if (d >= 1f) return 0f;
        return d < 0.45f ? 1f : Smooth(1f, 0.45f, d);
    });

    /// <summary>A ring of the given thickness (a share of the radius), with soft inner and outer edges.</summary>
    public static Sprite Ring(string name, int size, float thickness)
    {
        float pixel = 2f / size;
        float half = Math.Clamp(thickness, 0.02f, 1f) * 0.5f;
        float middle = 1f - half - pixel;
        return Paint(name, size, (x, y) =>
        {
            float d = MathF.Sqrt(x * x + y * y);
            float fromMiddle = MathF.Abs(d - middle);
            return Math.Clamp((half - fromMiddle) / (pixel * 1.5f) + 0.5f, 0f, 1f);
        });
    }

    /// <summary>A star with the given number of points and inner radius (a share of the outer one).</summary>
    public static Sprite Star(string name, int size, int points = 5, float innerRatio = 0.45f)
    {
        points = Math.Max(3, points);
        innerRatio = Math.Clamp(innerRatio, 0.1f, 0.95f);
        const int Samples = 4;
        float pixel = 2f / size;
        var pixels = new byte[size * size * 4];
        for (int py = 0; py < size; py++)
            for (int px = 0; px < size; px++)
            {
                int inside = 0;
                for (int sy = 0; sy < Samples; sy++)
                    for (int sx = 0; sx < Samples; sx++)
                    {
                        float x = -1f + (px + (sx + 0.5f) / Samples) * pixel;
                        float y = 1f - (py + (sy + 0.5f) / Samples) * pixel;
                        if (InStar(x / 0.96f, y / 0.96f, points, innerRatio)) inside++;
                    }
                Put(pixels, (py * size + px) * 4, inside / (float)(Samples * Samples));
            }
        return new Sprite(name, size, size, pixels);
    }

    /// <summary>A four-pointed sparkle: two thin crossing rays that taper to points, around a bright core.</summary>
    public static Sprite Sparkle(string name, int size) => Paint(name, size, static (x, y) =>
    {
        float ax = MathF.Abs(x), ay = MathF.Abs(y);
        float horizontal = Ray(ax, ay);
        float vertical = Ray(ay, ax);
        float core = MathF.Exp(-(x * x + y * y) / 0.02f);
        return Math.Clamp(MathF.Max(horizontal, vertical) + core, 0f, 1f);
    });

    private static float Ray(float along, float across)
    {
        if (along >= 1f) return 0f;
        float left = 1f - along;
        float width = 0.13f * left * left + 0.004f;
        float body = 1f - across / width;
        return body <= 0f ? 0f : body * MathF.Sqrt(left);
    }

    /// <summary>Whether a point (outer radius 1) lies inside a star pointing up.</summary>
    private static bool InStar(float x, float y, int points, float innerRatio)
    {
        float r = MathF.Sqrt(x * x + y * y);
        if (r > 1f) return false;
        if (r < innerRatio * 0.5f) return true;
        float sector = MathF.Tau / points;
        // Angle measured from the upward point, folded into one half of a point's sector.
        float angle = MathF.Atan2(x, y);
        float local = angle - sector * MathF.Round(angle / sector);
        local = MathF.Abs(local);
        // The edge runs from the tip (radius 1, angle 0) to the notch (innerRatio, half a sector).
        var tip = new System.Numerics.Vector2(0f, 1f);
        var notch = new System.Numerics.Vector2(innerRatio * MathF.Sin(sector * 0.5f), innerRatio * MathF.Cos(sector * 0.5f));
        var p = new System.Numerics.Vector2(r * MathF.Sin(local), r * MathF.Cos(local));
        // Inside when on the origin's side of the tip-notch line.
        float Cross(System.Numerics.Vector2 a, System.Numerics.Vector2 b, System.Numerics.Vector2 c) =>
            (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
        return Cross(tip, notch, p) * Cross(tip, notch, System.Numerics.Vector2.Zero) >= 0f;
    }

    /// <summary>A white sprite whose alpha at each pixel centre is alphaAt(x, y) over [-1, 1]², y up.</summary>
    internal static Sprite Paint(string name, int size, Func<float, float, float> alphaAt) =>
        new(name, size, size, () => PaintPixels(size, alphaAt));

    private static byte[] PaintPixels(int size, Func<float, float, float> alphaAt)
    {
        var pixels = new byte[size * size * 4];
        float pixel = 2f / size;
        for (int py = 0; py < size; py++)
            for (int px = 0; px < size; px++)
            {
                float x = -1f + (px + 0.5f) * pixel;
                float y = 1f - (py + 0.5f) * pixel;
                Put(pixels, (py * size + px) * 4, Math.Clamp(alphaAt(x, y), 0f, 1f));
            }
        return pixels;
    }

    /// <summary>1 at from, 0 at to, eased in between.</summary>
    internal static float Smooth(float to, float from, float value)
    {
        float t = Math.Clamp((value - from) / (to - from), 0f, 1f);
        return 1f - t * t * (3f - 2f * t);
    }

    private static void Put(byte[] pixels, int offset, float alpha)
    {
        pixels[offset] = 255;
        pixels[offset + 1] = 255;
        pixels[offset + 2] = 255;
        pixels[offset + 3] = (byte)MathF.Round(alpha * 255f);
    }
}
