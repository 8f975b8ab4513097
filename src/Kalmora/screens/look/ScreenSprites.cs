using System.Numerics;
using Kalmora.Platform;

namespace Kalmora.PanelSystem;

/// <summary>The white shape masks the screens tint: rounded cards, pill buttons, discs and the countdown ring. Painted once per run.</summary>
public static class ScreenSprites
{
    private static Sprite? card;
    private static Sprite? pill;
    private static Sprite? smallPill;
    private static Sprite? bar;
    private static Sprite? disc;
    private static Sprite? ring;
    private static Sprite? glow;
    private static Sprite? outline;
    private static Sprite? focusRing;

    /// <summary>A card with generous rounded corners, sliced.</summary>
    public static Sprite Card => card ??= SpriteFactory.RoundedRect("screen card", 192, 192, 72f);

    /// <summary>A fully rounded button, sliced.</summary>
    public static Sprite Pill => pill ??= SpriteFactory.RoundedRect("screen pill", 180, 180, 84f);

    /// <summary>A fully rounded button for small buttons (about 100 units tall), sliced.</summary>
    public static Sprite SmallPill => smallPill ??= SpriteFactory.RoundedRect("screen small pill", 100, 100, 48f);

    /// <summary>A thin fully rounded bar (a slider's track, about 26 units tall), sliced.</summary>
    public static Sprite Bar => bar ??= SpriteFactory.RoundedRect("screen bar", 26, 26, 12.5f);

    public static Sprite Disc => disc ??= SpriteFactory.Circle("screen disc", 192);

    /// <summary>A thick ring: the countdown's track and, radially filled, the time left.</summary>
    public static Sprite Ring => ring ??= PaintRing("screen ring", 320, 0.78f);

    /// <summary>The outline of a pill, sliced: the keyboard's focus round a wide button.</summary>
    public static Sprite Outline => outline ??= PaintOutline("screen outline", 180, 84f, 10f);

    /// <summary>A thin ring: the keyboard's focus round a round button.</summary>
    public static Sprite FocusRing => focusRing ??= PaintRing("screen focus ring", 192, 0.9f);

    /// <summary>A white rounded rectangle's edge, thickness wide, with soft edges, sliced at its corners.</summary>
    public static Sprite PaintOutline(string name, int size, float radius, float thickness)
    {
        float slice = MathF.Ceiling(radius) + 1f;
        return new Sprite(name, size, size, () => PaintOutlinePixels(size, radius, thickness), new Vector4(slice, slice, slice, slice));
    }

    private static byte[] PaintOutlinePixels(int size, float radius, float thickness)
    {
        var pixels = new byte[size * size * 4];
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float px = x + 0.5f, py = y + 0.5f;
                var nearest = new Vector2(Math.Clamp(px, radius, size - radius), Math.Clamp(py, radius, size - radius));
                float d = Vector2.Distance(new Vector2(px, py), nearest);
                float coverage = Math.Clamp(radius - d + 0.5f, 0f, 1f) * Math.Clamp(d - (radius - thickness) + 0.5f, 0f, 1f);
                Put(pixels, (y * size + x) * 4, coverage);
            }
        return pixels;
    }

    /// <summary>A soft round glow fading to nothing at its rim.</summary>
    public static Sprite Glow => glow ??= PaintGlow("screen glow", 256);

    /// <summary>A white ring of outer diameter size whose inner radius is inner times the outer one, with soft edges.</summary>
    public static Sprite PaintRing(string name, int size, float inner) =>
        new(name, size, size, () => PaintRingPixels(size, inner));

    private static byte[] PaintRingPixels(int size, float inner)
    {
        var pixels = new byte[size * size * 4];
        float outer = size * 0.5f;
        float hole = outer * inner;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(outer, outer));
                float coverage = Math.Clamp(outer - d + 0.5f, 0f, 1f) * Math.Clamp(d - hole + 0.5f, 0f, 1f);
                Put(pixels, (y * size + x) * 4, coverage);
            }
        return pixels;
    }

    private static Sprite PaintGlow(string name, int size)
    {
        var pixels = new byte[size * size * 4];
        float r = size * 0.5f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float t = Math.Clamp(Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(r, r)) / r, 0f, 1f);
                float falloff = 1f - t;
                Put(pixels, (y * size + x) * 4, falloff * falloff);
            }
        return new Sprite(name, size, size, pixels);
    }

    private static void Put(byte[] pixels, int offset, float coverage)
    {
        pixels[offset] = 255;
        pixels[offset + 1] = 255;
        pixels[offset + 2] = 255;
        pixels[offset + 3] = (byte)MathF.Round(coverage * 255f);
    }
}
