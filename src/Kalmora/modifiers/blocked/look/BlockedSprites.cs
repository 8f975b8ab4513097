using System.Globalization;
using System.Numerics;
using Kalmora.CellSystem;
using Kalmora.EffectSystem;
using Kalmora.Platform;

namespace Kalmora.ModifySystem.Blocked;

/// <summary>
/// Paints the blocked cells at start: a steel face behind bars with a padlock (a cell that cannot
/// be moved), the frost that lies over a frozen cell's own face, the ring that shows how long the
/// frost lasts, and the burst of a freed cell. Sizes are shares of the sprite's side; the face has
/// the ordinary cells' shape and shadow.
/// </summary>
public static class BlockedSprites
{
    /// <summary>Radius and width of the timer ring, as shares of the sprite's side; it stays inside the face.</summary>
    public const float RingRadius = 0.385f;
    public const float RingWidth = 0.05f;

    private static readonly float[] LockedBars = [0.3f, 0.5f, 0.7f];
    private static readonly float[] FrostBars = [0.27f, 0.5f, 0.73f];

    public static Sprite LockedFace(string name, BlockedLook look, int size = CellSprites.FaceSize) =>
        new(name, size, size, () => LockedFacePixels(name, look, size));

    private static byte[] LockedFacePixels(string name, BlockedLook look, int size)
    {
        var pixels = CellSprites.Face(name, look.Face, size).Pixels;
        float n = size;
        var lockColour = look.Lock;
        var outline = CellSprites.Shade(look.Bars, -0.35f);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f) / n;
                int o = (y * size + x) * 4;
                float face = FaceCover(p, n);
                if (face <= 0f) continue;

                // Two rails and three bars, rounded like rods: lit on their left, shaded on their right.
                float rails = Math.Min(SpriteShapes.Box(p, new Vector2(0.5f, 0.2f), new Vector2(0.34f, 0.022f), 0.015f),
                    SpriteShapes.Box(p, new Vector2(0.5f, 0.8f), new Vector2(0.34f, 0.022f), 0.015f));
                SpriteShapes.Over(pixels, o, CellSprites.Shade(look.Bars, -0.1f), face * SpriteShapes.Cover(rails, n));
                for (int i = 0; i < LockedBars.Length; i++)
                {
                    float dx = p.X - LockedBars[i];
                    float bar = SpriteShapes.Box(p, new Vector2(LockedBars[i], 0.5f), new Vector2(0.032f, 0.36f), 0.02f);
                    float cover = face * SpriteShapes.Cover(bar, n);
                    if (cover <= 0f) continue;
                    float rod = Math.Clamp(-dx / 0.032f, -1f, 1f);
                    SpriteShapes.Over(pixels, o, CellSprites.Shade(look.Bars, 0.22f * rod), cover);
                }

                // The padlock: a dark rim, the shackle, the body lit from above, the keyhole.
                float shackle = Math.Max(Math.Abs((p - new Vector2(0.5f, 0.46f)).Length() - 0.1f) - 0.026f, p.Y - 0.52f);
                float body = SpriteShapes.Box(p, new Vector2(0.5f, 0.6f), new Vector2(0.16f, 0.12f), 0.035f);
                float padlock = Math.Min(shackle, body);
                SpriteShapes.Over(pixels, o, outline, SpriteShapes.Cover(padlock - 0.014f, n) * 0.9f);
                SpriteShapes.Over(pixels, o, CellSprites.Shade(lockColour, -0.12f), SpriteShapes.Cover(shackle, n));
                float lit = 0.18f * (1f - Math.Clamp((p.Y - 0.48f) / 0.24f, 0f, 1f)) - 0.08f;
                SpriteShapes.Over(pixels, o, CellSprites.Shade(lockColour, lit), SpriteShapes.Cover(body, n));
                float keyhole = Math.Min((p - new Vector2(0.5f, 0.585f)).Length() - 0.028f,
                    SpriteShapes.Box(p, new Vector2(0.5f, 0.635f), new Vector2(0.012f, 0.04f), 0.006f));
                SpriteShapes.Over(pixels, o, outline, SpriteShapes.Cover(keyhole, n));
            }
        return pixels;
    }

    /// <summary>A frozen cell's face: ice in the cells' shape, with a six-armed snowflake in the middle.</summary>
    public static Sprite FrozenFace(string name, BlockedLook look, int size = CellSprites.FaceSize) =>
        new(name, size, size, () => FrozenFacePixels(name, look, size));

    private static byte[] FrozenFacePixels(string name, BlockedLook look, int size)
    {
        var pixels = CellSprites.Face(name, look.Ice, size).Pixels;
        float n = size;
        var centre = new Vector2(0.5f);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f) / n;
                float face = FaceCover(p, n);
                if (face <= 0f) continue;
                float flake = FlakeDistance(p - centre);
                SpriteShapes.Over(pixels, (y * size + x) * 4, look.Flake, face * SpriteShapes.Cover(flake, n));
            }
        return pixels;
    }

    /// <summary>Signed distance to a snowflake of six arms, each with a pair of twigs, about the origin.</summary>
    public static float FlakeDistance(Vector2 p)
    {
        const float arm = 0.3f, half = 0.03f, twigAt = 0.17f, twig = 0.095f;
        float best = float.MaxValue;
        for (int i = 0; i < 6; i++)
        {
            float angle = i * MathF.PI / 3f;
            var along = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
            var across = new Vector2(-along.Y, along.X);
            best = Math.Min(best, CellPixels.Segment(p, Vector2.Zero, along * arm) - half);
            var at = along * twigAt;
            best = Math.Min(best, CellPixels.Segment(p, at, at + (along + across) * (twig * 0.7071f)) - half * 0.8f);
            best = Math.Min(best, CellPixels.Segment(p, at, at + (along - across) * (twig * 0.7071f)) - half * 0.8f);
        }
        return best;
    }

    /// <summary>The frost over a frozen cell's face: a cold tint, a frosted rim, three icy bars and the ring's faint track.</summary>
    public static Sprite Frost(string name, BlockedLook look, int size = CellSprites.FaceSize) =>
        new(name, size, size, () => FrostPixels(look, size));

    private static byte[] FrostPixels(BlockedLook look, int size)
    {
        var pixels = new byte[size * size * 4];
        float n = size;
        var frost = look.Frost;
        var bright = CellSprites.Shade(frost, 0.5f);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f) / n;
                int o = (y * size + x) * 4;
                float d = FaceDistance(p);
                float face = SpriteShapes.Cover(d, n);
                if (face <= 0f) continue;

                SpriteShapes.Over(pixels, o, frost, face * 0.3f);
                float rim = Math.Clamp(1f - (-d) / 0.06f, 0f, 1f);
                SpriteShapes.Over(pixels, o, bright, face * 0.45f * rim * rim);
                float track = Math.Abs((p - new Vector2(0.5f)).Length() - RingRadius) - RingWidth * 0.5f;
                SpriteShapes.Over(pixels, o, Color.White, face * 0.2f * SpriteShapes.Cover(track, n));
                for (int i = 0; i < FrostBars.Length; i++)
                {
                    float bar = SpriteShapes.Box(p, new Vector2(FrostBars[i], 0.5f), new Vector2(0.028f, 0.4f), 0.024f);
                    float cover = face * SpriteShapes.Cover(bar, n);
                    if (cover <= 0f) continue;
                    float shine = Math.Clamp(1f - Math.Abs(p.X - FrostBars[i] + 0.01f) / 0.025f, 0f, 1f);
                    SpriteShapes.Over(pixels, o, Color.Lerp(frost, Color.White, shine), cover * 0.72f);
                }
            }
        return pixels;
    }

    /// <summary>A white ring for a radially filled image to tint; it runs inside the face's edge.</summary>
    public static Sprite Ring(string name, int size = CellSprites.FaceSize) =>
        new(name, size, size, () => RingPixels(size));

    private static byte[] RingPixels(int size)
    {
        var pixels = new byte[size * size * 4];
        float n = size;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f) / n;
                float ring = Math.Abs((p - new Vector2(0.5f)).Length() - RingRadius) - RingWidth * 0.5f;
                SpriteShapes.Over(pixels, (y * size + x) * 4, Color.White, SpriteShapes.Cover(ring, n));
            }
        return pixels;
    }

    /// <summary>The burst of a freed cell: its steel face shrinks and fades inside a widening ring.</summary>
    public static EffectFrame[] Burst(string name, BlockedLook look)
    {
        var frames = new EffectFrame[look.BurstFrameCount];
        for (int i = 0; i < frames.Length; i++)
        {
            float progress = (i + 1f) / (frames.Length + 1f);
            var sprite = CellSprites.BlowFrame(name + " " + i.ToString(CultureInfo.InvariantCulture), look.Face, progress);
            frames[i] = new EffectFrame(look.BurstFrameDuration, sprite);
        }
        return frames;
    }

    /// <summary>Signed distance (in shares of the side) to the face's rounded square.</summary>
    private static float FaceDistance(Vector2 p)
    {
        float half = 0.5f - CellSprites.Margin;
        return SpriteShapes.Box(p, new Vector2(0.5f), new Vector2(half), half * 2f * CellSprites.CornerShare);
    }

    private static float FaceCover(Vector2 p, float n) => SpriteShapes.Cover(FaceDistance(p), n);
}
