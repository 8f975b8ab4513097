using System.Numerics;
using Kalmora.Platform;

namespace Kalmora.CellSystem;

/// <summary>
/// Paints the cell sprites at start: a rounded square face lit from above (lighter top, darker
/// bottom, a bevelled rim) over a soft shadow, the faint placeholder and the blow-up frames. The
/// colours are baked into the pixels, so a face needs no tint.
/// </summary>
public static class CellSprites
{
    public const int FaceSize = 160;

    /// <summary>Room around the face, as a share of the sprite's side, for the shadow.</summary>
    public const float Margin = 0.07f;

    /// <summary>Corner radius as a share of the face's side.</summary>
    public const float CornerShare = 0.22f;

    /// <summary>How much lighter the face is at its top edge (and darker at its bottom).</summary>
    public const float GradientShade = 0.10f;

    /// <summary>The value's band of the face, from the top (0) to the bottom (1).</summary>
    public const float TextBandTop = 0.3f;
    public const float TextBandBottom = 0.7f;

    /// <summary>The most the gradient lightens or darkens the face inside the value's band.</summary>
    public const float TextBandShade = GradientShade * (1f - 2f * TextBandTop);

    private const float BevelShare = 0.06f;
    private const float BevelShade = 0.24f;
    private const float RimShade = 0.06f;
    private const float SheenShade = 0.05f;
    private const float SheenDepth = 0.25f;
    private const float ShadowAlpha = 0.4f;
    private const float ShadowOffset = 0.035f;
    private const float ShadowBlur = 0.04f;

    /// <summary>Lightens a colour towards white (amount above 0) or darkens it towards black (below 0).</summary>
    public static Color Shade(Color color, float amount)
    {
        var target = amount >= 0f ? Color.White : Color.Black;
        var mixed = Color.Lerp(color, target, Math.Abs(amount));
        return mixed with { A = color.A };
    }

    /// <summary>A face of the given colour with its shadow, size × size pixels.</summary>
    public static Sprite Face(string name, Color face, int size = FaceSize) =>
        new(name, size, size, () => FacePixels(face, size));

    /// <summary>A face of the given colour wearing a rank's mark in the mark colour (the colour-blind mode's face).</summary>
    public static Sprite MarkedFace(string name, Color face, CellMark mark, Color markColour, int size = FaceSize) =>
        new(name, size, size, () =>
        {
            var pixels = FacePixels(face, size);
            CellMarkPainter.Paint(pixels, size, mark, markColour);
            return pixels;
        });

    private static byte[] FacePixels(Color face, int size)
    {
        var pixels = new byte[size * size * 4];
        float n = size;
        float faceSide = n * (1f - 2f * Margin);
        float faceTop = n * Margin;
        float radius = faceSide * CornerShare;
        float bevel = faceSide * BevelShare;
        var centre = new Vector2(n * 0.5f, n * 0.5f);
        var shadowCentre = centre + new Vector2(0f, n * ShadowOffset);
        float blur = n * ShadowBlur;

        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                float d = RoundedSquare(p - centre, faceSide * 0.5f, radius);
                float coverage = Math.Clamp(0.5f - d, 0f, 1f);
                float shadow = ShadowAlpha * (1f - SmoothStep(-blur, blur, RoundedSquare(p - shadowCentre, faceSide * 0.5f, radius)));

                float t = (p.Y - faceTop) / faceSide;
                float shade = GradientShade * (1f - 2f * t);
                if (t < SheenDepth)
                {
                    float s = 1f - Math.Max(t, 0f) / SheenDepth;
                    shade += SheenShade * s * s;
                }
                float depth = -d;
                if (depth < bevel)
                {
                    float falloff = 1f - Math.Max(depth, 0f) / bevel;
                    falloff *= falloff;
                    // Light from above: the upper rim catches it, the lower rim is in shade.
                    float normalY = NormalY(p - centre, faceSide * 0.5f, radius);
                    shade += falloff * (-normalY * BevelShade - RimShade);
                }

                var colour = Shade(face, Math.Clamp(shade, -1f, 1f));
                float alpha = coverage + shadow * (1f - coverage);
                int o = (y * size + x) * 4;
                if (alpha <= 0f) continue;
                // Straight alpha: the face over a black shadow, divided back out of the total cover.
                float k = coverage / alpha;
                pixels[o] = ToByte(colour.R * k);
                pixels[o + 1] = ToByte(colour.G * k);
                pixels[o + 2] = ToByte(colour.B * k);
                pixels[o + 3] = ToByte(alpha);
            }
        return pixels;
    }

    /// <summary>The placeholder: a white rounded square, faint inside with a firmer rim, for the image to tint.</summary>
    public static Sprite Placeholder(string name, int size = 64) =>
        new(name, size, size, () => PlaceholderPixels(size));

    private static byte[] PlaceholderPixels(int size)
    {
        var pixels = new byte[size * size * 4];
        float half = size * 0.5f;
        float radius = size * CornerShare;
        float rim = size * 0.1f;
        var centre = new Vector2(half, half);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float d = RoundedSquare(new Vector2(x + 0.5f, y + 0.5f) - centre, half - 0.5f, radius);
                float coverage = Math.Clamp(0.5f - d, 0f, 1f);
                float inside = Math.Clamp(-d - rim + 0.5f, 0f, 1f);
                float alpha = coverage * (1f - 0.6f * inside);
                int o = (y * size + x) * 4;
                pixels[o] = pixels[o + 1] = pixels[o + 2] = 255;
                pixels[o + 3] = ToByte(alpha);
            }
        return pixels;
    }

    /// <summary>
    /// One frame of a cell bursting: the face shrinks and fades while a light ring spreads out.
    /// progress runs from just above 0 (first frame) to just below 1 (last).
    /// </summary>
    public static Sprite BlowFrame(string name, Color face, float progress, int size = 64) =>
        new(name, size, size, () => BlowFramePixels(face, progress, size));

    private static byte[] BlowFramePixels(Color face, float progress, int size)
    {
        var pixels = new byte[size * size * 4];
        float n = size;
        var centre = new Vector2(n * 0.5f, n * 0.5f);
        float faceHalf = n * (0.5f - Margin) * (1f - 0.45f * progress);
        float faceAlpha = 1f - progress;
        float ringRadius = n * (0.3f + 0.18f * progress);
        float ringWidth = n * 0.05f * (1f - 0.5f * progress);
        float ringAlpha = (1f - progress) * 0.9f;
        var ringColour = Shade(face, 0.45f);

        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f) - centre;
                float faceCover = faceAlpha * Math.Clamp(0.5f - RoundedSquare(p, faceHalf, faceHalf * 2f * CornerShare), 0f, 1f);
                float ring = ringAlpha * Math.Clamp(ringWidth * 0.5f - Math.Abs(p.Length() - ringRadius) + 0.5f, 0f, 1f);
                float alpha = faceCover + ring * (1f - faceCover);
                if (alpha <= 0f) continue;
                var colour = Color.Lerp(ringColour, face, faceCover / alpha);
                int o = (y * size + x) * 4;
                pixels[o] = ToByte(colour.R);
                pixels[o + 1] = ToByte(colour.G);
                pixels[o + 2] = ToByte(colour.B);
                pixels[o + 3] = ToByte(alpha);
            }
        return pixels;
    }

    /// <summary>Signed distance from a point (relative to the centre) to a rounded square of half side half.</summary>
    private static float RoundedSquare(Vector2 p, float half, float radius)
    {
        var q = new Vector2(Math.Abs(p.X), Math.Abs(p.Y)) - new Vector2(half - radius);
        return Vector2.Max(q, Vector2.Zero).Length() + Math.Min(Math.Max(q.X, q.Y), 0f) - radius;
    }

    /// <summary>The downward component of the outward edge direction nearest the point.</summary>
    private static float NormalY(Vector2 p, float half, float radius)
    {
        const float h = 0.5f;
        float dx = RoundedSquare(p + new Vector2(h, 0f), half, radius) - RoundedSquare(p - new Vector2(h, 0f), half, radius);
        float dy = RoundedSquare(p + new Vector2(0f, h), half, radius) - RoundedSquare(p - new Vector2(0f, h), half, radius);
        float length = MathF.Sqrt(dx * dx + dy * dy);
        return length > 0f ? dy / length : 0f;
    }

    private static float SmoothStep(float from, float to, float value)
    {
        float t = Math.Clamp((value - from) / (to - from), 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    private static byte ToByte(float value) => (byte)MathF.Round(Math.Clamp(value, 0f, 1f) * 255f);
}
