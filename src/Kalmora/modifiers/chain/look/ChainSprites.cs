using System.Globalization;
using System.Numerics;
using Kalmora.EffectSystem;
using Kalmora.Platform;

namespace Kalmora.ModifySystem.Chain;

/// <summary>
/// Paints the chained cell's sprites at start: two chains of metal links crossing over the face
/// from corner to corner, with a dark edge so they stand out on any face, and the frames of a
/// chain breaking (a flash, a spreading ring and link pieces flying apart). Colours are baked in.
/// </summary>
public static class ChainSprites
{
    public const int Size = 160;

    private const float LinkLength = 0.15f;
    private const float LinkPitch = 0.118f;
    private const float FaceHalfWidth = 0.052f;
    private const float FaceThickness = 0.024f;
    private const float EdgeHalfWidth = 0.021f;
    private const float Outline = 0.014f;

    /// <summary>The chains over a face, size × size pixels, for a cell sprite of the same framing.</summary>
    public static Sprite Chains(string name, Color metal, Color edge, int size = Size) =>
        new(name, size, size, () => ChainsPixels(metal, edge, size));

    private static byte[] ChainsPixels(Color metal, Color edge, int size)
    {
        var pixels = new byte[size * size * 4];
        float n = size;
        var centre = new Vector2(0.5f, 0.5f);
        // The chain under the other runs from the lower left to the upper right.
        var under = new Vector2(0.7071f, -0.7071f);
        var over = new Vector2(0.7071f, 0.7071f);
        var lit = CellPixels.CellShade(metal, 0.35f);
        var shaded = CellPixels.CellShade(metal, -0.3f);

        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                var p = new Vector2((x + 0.5f) / n, (y + 0.5f) / n) - centre;
                var colour = Color.Clear;
                colour = PaintChain(colour, p, under, metal, lit, shaded, edge, n, phase: 0.5f);
                colour = PaintChain(colour, p, over, metal, lit, shaded, edge, n, phase: 0f);
                CellPixels.Put(pixels, (y * size + x) * 4, colour);
            }
        return pixels;
    }

    /// <summary>The plate where the chains cross: a rounded box in the plate colour with a rim of the metal, for a cell sprite of the same framing.</summary>
    public static Sprite Plate(string name, ChainLook look, int size = Size) =>
        new(name, size, size, () => PlatePixels(look, size));

    /// <summary>The plate's half size and corner radius, as shares of the sprite's side, about its centre.</summary>
    public static readonly Vector2 PlateHalf = new(0.37f, 0.25f);
    public const float PlateCorner = 0.08f;
    private const float PlateRim = 0.03f;

    private static byte[] PlatePixels(ChainLook look, int size)
    {
        var pixels = new byte[size * size * 4];
        float n = size;
        var rim = CellPixels.CellShade(look.Metal, 0.2f);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                var p = new Vector2((x + 0.5f) / n, (y + 0.5f) / n) - new Vector2(0.5f);
                float outer = CellPixels.Box(p, PlateHalf, PlateCorner);
                float inner = CellPixels.Box(p, PlateHalf - new Vector2(PlateRim), PlateCorner - PlateRim);
                var colour = Color.Clear;
                colour = CellPixels.Over(colour, look.Edge, CellPixels.Coverage((outer - Outline) * n) * look.Edge.A);
                colour = CellPixels.Over(colour, rim, CellPixels.Coverage(outer * n));
                colour = CellPixels.Over(colour, look.Plate, CellPixels.Coverage(inner * n));
                CellPixels.Put(pixels, (y * size + x) * 4, colour);
            }
        return pixels;
    }

    /// <summary>The frames of a chain breaking: count frames of frameDuration seconds, each pixels × pixels.</summary>
    public static EffectFrame[] BreakFrames(string name, Color metal, int count, float frameDuration, int pixels)
    {
        if (count < 2) throw new ArgumentOutOfRangeException(nameof(count), count, "A break needs at least two frames.");
        var frames = new EffectFrame[count];
        for (int i = 0; i < count; i++)
        {
            float t = i / (count - 1f);
            var sprite = new Sprite(name + " " + i.ToString(CultureInfo.InvariantCulture), pixels, pixels, () => DrawBreak(pixels, t, metal));
            frames[i] = new EffectFrame(frameDuration, sprite);
        }
        return frames;
    }

    private static Color PaintChain(Color below, Vector2 p, Vector2 direction, Color metal, Color lit, Color shaded, Color edge, float n, float phase)
    {
        var normal = new Vector2(-direction.Y, direction.X);
        float along = Vector2.Dot(p, direction);
        float across = Vector2.Dot(p, normal);
        // Only the stretch over the face, corner to corner.
        if (MathF.Abs(along) > 0.62f) return below;

        int index = (int)MathF.Round(along / LinkPitch - phase);
        var colour = below;
        for (int k = index - 1; k <= index + 1; k++)
        {
            float at = (k + phase) * LinkPitch;
            if (MathF.Abs(at) > 0.56f) continue;
            var local = new Vector2(along - at, across);
            bool faceOn = (k & 1) == 0;
            float half = (faceOn ? FaceHalfWidth : EdgeHalfWidth);
            float capsule = Capsule(local, LinkLength * 0.5f - half, half);
            float d = faceOn ? MathF.Abs(capsule + FaceThickness * 0.5f) - FaceThickness * 0.5f : capsule;
            float edgeCover = CellPixels.Coverage((d - Outline) * n);
            if (edgeCover <= 0f) continue;
            float metalCover = CellPixels.Coverage(d * n);
            // Lit on the side facing up the picture.
            float shade = Math.Clamp(-local.Y / half, -1f, 1f);
            var surface = shade >= 0f ? Color.Lerp(metal, lit, shade) : Color.Lerp(metal, shaded, -shade);
            colour = CellPixels.Over(colour, edge, edgeCover * edge.A);
            colour = CellPixels.Over(colour, surface, metalCover);
        }
        return colour;
    }

    private static byte[] DrawBreak(int size, float t, Color metal)
    {
        var data = new byte[size * size * 4];
        float n = size;
        float eased = 1f - (1f - t) * (1f - t);
        float flash = Math.Clamp(1f - t / 0.35f, 0f, 1f);
        float flashRadius = 0.22f + 0.12f * eased;
        float ringRadius = 0.25f + 0.2f * eased;
        float ringHalf = 0.03f * (1f - t) + 0.006f;
        float ringAlpha = MathF.Pow(1f - t, 1.4f);
        float pieceAlpha = MathF.Pow(1f - t, 0.6f);
        var lit = CellPixels.CellShade(metal, 0.4f);
        const int pieces = 10;

        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                var p = new Vector2((x + 0.5f) / n - 0.5f, (y + 0.5f) / n - 0.5f);
                var colour = Color.Clear;
                float r = p.Length();
                colour = CellPixels.Over(colour, Color.White, flash * 0.8f * (1f - CellPixels.SmoothStep(0f, flashRadius, r)));
                float ring = Math.Clamp((ringHalf - MathF.Abs(r - ringRadius)) * n + 0.5f, 0f, 1f);
                colour = CellPixels.Over(colour, lit, ring * ringAlpha);
                for (int i = 0; i < pieces; i++)
                {
                    float angle = (i + 0.3f * (i % 3)) / pieces * MathF.Tau;
                    float distance = (0.12f + 0.05f * (i % 2)) + (0.26f + 0.04f * (i % 3)) * eased;
                    var at = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * distance;
                    var local = CellPixels.Rotate(p - at, -(angle * 57.3f + 200f * t * (i % 2 == 0 ? 1f : -1f)));
                    float d = Capsule(local, 0.035f * (1f - 0.4f * t), 0.014f);
                    float cover = CellPixels.Coverage(d * n) * pieceAlpha;
                    if (cover <= 0f) continue;
                    colour = CellPixels.Over(colour, local.Y < 0f ? lit : metal, cover);
                }
                CellPixels.Put(data, (y * size + x) * 4, colour);
            }
        return data;
    }

    /// <summary>Signed distance to a capsule along x: a segment of half length halfLength, rounded by radius.</summary>
    private static float Capsule(Vector2 p, float halfLength, float radius)
    {
        float x = Math.Max(MathF.Abs(p.X) - Math.Max(halfLength, 0f), 0f);
        return MathF.Sqrt(x * x + p.Y * p.Y) - radius;
    }
}
