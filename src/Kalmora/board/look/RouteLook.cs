using System.Numerics;
using Kalmora.Platform;

namespace Kalmora.CellSystem;

/// <summary>
/// Paints the pictures of a route at load time: the track (a thick polyline with rounded joints
/// and ends, a dark rim, a sunken bed, cross ties and a light centre groove), the raised deck and
/// soft shadow of each bridge, and the start mouth and finish marker. Points are normalised to the
/// route's 3:4 box (y up); widths are fractions of the box width.
/// </summary>
public static class RouteLook
{
    /// <summary>Pixels of the track picture across the box; its height keeps the box's 3:4 shape.</summary>
    public const int BoxPixelsWide = 768;
    public const int BoxPixelsHigh = 1024;

    private static readonly Vector3 Rim = Rgb(0x141D27);
    private static readonly Vector3 BedEdge = Rgb(0x2A394A);
    private static readonly Vector3 BedCentre = Rgb(0x3B5067);
    private static readonly Vector3 Tie = Rgb(0x233140);
    private static readonly Vector3 Groove = Rgb(0x5A7693);

    private static readonly Vector3 DeckEdge = Rgb(0x0E141B);
    private static readonly Vector3 DeckRail = Rgb(0xD3DEE8);
    private static readonly Vector3 DeckBedEdge = Rgb(0x587089);
    private static readonly Vector3 DeckBedCentre = Rgb(0x6E89A5);

    private static readonly Vector3 Hole = Rgb(0x06090D);
    private static readonly Vector3 HoleEdge = Rgb(0x1C2833);
    private static readonly Vector3 StartRing = Rgb(0x57D6C4);
    private static readonly Vector3 StartRingDark = Rgb(0x2E9C8E);
    private static readonly Vector3 FinishRing = Rgb(0xF5A63A);
    private static readonly Vector3 FinishRingDark = Rgb(0xD9472F);

    /// <summary>The whole path, drawn over the box.</summary>
    public static Sprite Track(string name, ReadOnlySpan<Vector2> points, float halfWidth)
    {
        var copy = points.ToArray();
        return new Sprite(name, BoxPixelsWide, BoxPixelsHigh, () => TrackPixels(copy, halfWidth));
    }

    private static byte[] TrackPixels(Vector2[] points, float halfWidth)
    {
        using var field = new PolylineField(BoxPixelsWide, BoxPixelsHigh);
        float radius = halfWidth * BoxPixelsWide;
        float halo = MathF.Max(3f, radius * 0.35f);
        field.Compute(ToPixels(points, Vector2.Zero, Vector2.One, field), radius + halo, flatEnds: false);

        float rim = MathF.Max(2f, radius * 0.14f);
        float groove = MathF.Max(1.2f, radius * 0.06f);
        float tiePeriod = radius * 0.95f;
        float tieWidth = radius * 0.2f;
        var pixels = new byte[field.Width * field.Height * 4];
        var distances = field.Distance;
        var arcs = field.Arc;
        var sides = field.Side;
        for (int i = 0; i < distances.Length; i++)
        {
            float d = distances[i];
            if (d >= radius + halo) continue;
            float s = Math.Clamp(d / radius, 0f, 1f);
            var color = Vector3.Lerp(BedCentre, BedEdge, s * s);
            float tie = Band(arcs[i] % tiePeriod, 0f, tieWidth) * Band(d, radius * 0.42f, radius - rim);
            color = Vector3.Lerp(color, Tie, tie * 0.6f);
            color = Vector3.Lerp(color, Groove, Coverage(groove - d) * 0.85f);
            // A sunken channel lit from above: its upper wall is in shade, its lower wall catches the light.
            color *= 1f + 0.22f * sides[i] * s * s;
            color = Vector3.Lerp(color, Rim, Coverage(d - (radius - rim)));
            Compose(pixels, i, color, Coverage(radius - d), HaloAlpha(d - radius, halo, 0.4f));
        }
        return pixels;
    }

    /// <summary>A bridge's stretch of the path, raised: a wider, lighter deck with bright rails and square ends.</summary>
    public static Sprite Deck(string name, ReadOnlySpan<Vector2> stretch, float halfWidth, Vector2 anchorMin, Vector2 anchorMax)
    {
        var copy = stretch.ToArray();
        var (width, height) = StretchSize(anchorMin, anchorMax);
        return new Sprite(name, width, height, () => DeckPixels(copy, halfWidth, anchorMin, anchorMax));
    }

    private static byte[] DeckPixels(Vector2[] stretch, float halfWidth, Vector2 anchorMin, Vector2 anchorMax)
    {
        using var field = StretchField(anchorMin, anchorMax);
        float radius = halfWidth * BoxPixelsWide * 1.1f;
        field.Compute(ToPixels(stretch, anchorMin, anchorMax, field), radius + 2f, flatEnds: true);

        float edge = MathF.Max(1.5f, radius * 0.07f);
        float rail = MathF.Max(2f, radius * 0.12f);
        float plankPeriod = radius * 0.5f;
        float plankGap = MathF.Max(1f, radius * 0.05f);
        var pixels = new byte[field.Width * field.Height * 4];
        var distances = field.Distance;
        var arcs = field.Arc;
        var sides = field.Side;
        for (int i = 0; i < distances.Length; i++)
        {
            float d = distances[i];
            if (d >= radius + 1f) continue;
            float s = Math.Clamp(d / radius, 0f, 1f);
            var color = Vector3.Lerp(DeckBedCentre, DeckBedEdge, s * s);
            float plank = Band(arcs[i] % plankPeriod, 0f, plankGap);
            color = Vector3.Lerp(color, DeckBedEdge * 0.8f, plank * 0.5f);
            color = Vector3.Lerp(color, DeckRail, Coverage(d - (radius - edge - rail)));
            // Raised and lit from above: the upper side is bright, the lower one falls into shade.
            color *= 1f - 0.25f * sides[i] * s;
            color = Vector3.Lerp(color, DeckEdge, Coverage(d - (radius - edge)));
            Compose(pixels, i, color, Coverage(radius - d), 0f);
        }
        return pixels;
    }

    /// <summary>The soft shadow a bridge deck casts, fading out towards the ramps at its ends.</summary>
    public static Sprite DeckShadow(string name, ReadOnlySpan<Vector2> stretch, float halfWidth, Vector2 anchorMin, Vector2 anchorMax)
    {
        var copy = stretch.ToArray();
        var (width, height) = StretchSize(anchorMin, anchorMax);
        return new Sprite(name, width, height, () => DeckShadowPixels(copy, halfWidth, anchorMin, anchorMax));
    }

    private static byte[] DeckShadowPixels(Vector2[] stretch, float halfWidth, Vector2 anchorMin, Vector2 anchorMax)
    {
        using var field = StretchField(anchorMin, anchorMax);
        float radius = halfWidth * BoxPixelsWide * 1.1f;
        float blur = radius * 0.6f;
        field.Compute(ToPixels(stretch, anchorMin, anchorMax, field), radius + blur, flatEnds: true);

        var pixels = new byte[field.Width * field.Height * 4];
        float length = field.Length;
        var distances = field.Distance;
        var arcs = field.Arc;
        var sides = field.Side;
        for (int i = 0; i < distances.Length; i++)
        {
            float d = distances[i];
            if (d >= radius + blur) continue;
            float arc = arcs[i];
            float ramps = SmoothStep(0f, radius * 1.5f, arc) * SmoothStep(0f, radius * 1.5f, length - arc);
            float alpha = 0.6f * (1f - SmoothStep(radius - blur * 0.5f, radius + blur, d)) * ramps;
            Compose(pixels, i, Vector3.Zero, 0f, alpha);
        }
        return pixels;
    }

    /// <summary>Where the cells come out: a dark mouth in a teal ring.</summary>
    public static Sprite StartMouth(string name, int size) => Portal(name, size, StartRing, StartRingDark);

    /// <summary>Where the line must not arrive: a dark hole in an amber-to-red ring.</summary>
    public static Sprite FinishMarker(string name, int size) => Portal(name, size, FinishRing, FinishRingDark);

    private static Sprite Portal(string name, int size, Vector3 ring, Vector3 ringDark) =>
        new(name, size, size, () => PortalPixels(size, ring, ringDark));

    private static byte[] PortalPixels(int size, Vector3 ring, Vector3 ringDark)
    {
        var pixels = new byte[size * size * 4];
        float outer = size * 0.5f - 1f;
        float glow = outer * 0.16f;
        float r = outer - glow;
        float ringInner = r * 0.74f;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(size * 0.5f));
                if (d >= outer) continue;
                // Light from above: the ring is brighter on its upper half.
                float light = Math.Clamp(0.5f - (y + 0.5f - size * 0.5f) / (2f * r), 0f, 1f);
                var color = Vector3.Lerp(ringDark, ring, 0.35f + 0.65f * light);
                var hole = Vector3.Lerp(Hole, HoleEdge, MathF.Pow(Math.Clamp(d / ringInner, 0f, 1f), 3f));
                color = Vector3.Lerp(color, hole, Coverage(ringInner - d));
                color = Vector3.Lerp(color, Rim, Coverage(d - (r - MathF.Max(1.5f, r * 0.06f))));
                Compose(pixels, y * size + x, color, Coverage(r - d), HaloAlpha(d - r, glow, 0.45f));
            }
        }
        return pixels;
    }

    /// <summary>A field over a bridge layer's rectangle, at the same pixel density as the track.</summary>
    private static PolylineField StretchField(Vector2 anchorMin, Vector2 anchorMax)
    {
        var (width, height) = StretchSize(anchorMin, anchorMax);
        return new PolylineField(width, height);
    }

    private static (int Width, int Height) StretchSize(Vector2 anchorMin, Vector2 anchorMax)
    {
        var span = anchorMax - anchorMin;
        int width = Math.Clamp((int)MathF.Round(span.X * BoxPixelsWide), 1, BoxPixelsWide * 2);
        int height = Math.Clamp((int)MathF.Round(span.Y * BoxPixelsHigh), 1, BoxPixelsHigh * 2);
        return (width, height);
    }

    /// <summary>Normalised points (y up) to pixel coordinates (y down) of a field spanning min..max of the box.</summary>
    private static Vector2[] ToPixels(ReadOnlySpan<Vector2> points, Vector2 min, Vector2 max, PolylineField field)
    {
        var span = max - min;
        var result = new Vector2[points.Length];
        for (int i = 0; i < points.Length; i++)
        {
            var local = (points[i] - min) / span;
            result[i] = new Vector2(local.X * field.Width, (1f - local.Y) * field.Height);
        }
        return result;
    }

    /// <summary>One pixel over a soft halo: colour with coverage on top of black with the halo's alpha.</summary>
    private static void Compose(byte[] pixels, int index, Vector3 color, float coverage, float haloAlpha)
    {
        float alpha = coverage + haloAlpha * (1f - coverage);
        if (alpha <= 0f) return;
        // Straight alpha: the halo is black, so it only darkens the colour of partly covered pixels.
        var rgb = color * (coverage / alpha);
        int o = index * 4;
        pixels[o] = Byte(rgb.X);
        pixels[o + 1] = Byte(rgb.Y);
        pixels[o + 2] = Byte(rgb.Z);
        pixels[o + 3] = Byte(alpha);
    }

    private static float HaloAlpha(float outside, float width, float strength)
    {
        if (outside <= -0.5f || outside >= width) return outside <= -0.5f ? strength : 0f;
        float t = 1f - Math.Max(0f, outside) / width;
        return strength * t * t;
    }

    /// <summary>Anti-aliased step: 0 below -0.5, 1 above 0.5 (a pixel's width of blend).</summary>
    private static float Coverage(float signed) => Math.Clamp(signed + 0.5f, 0f, 1f);

    /// <summary>1 inside [from, to] with a pixel of blend at each side.</summary>
    private static float Band(float value, float from, float to) => Coverage(value - from) * Coverage(to - value);

    private static float SmoothStep(float edge0, float edge1, float value)
    {
        float t = Math.Clamp((value - edge0) / (edge1 - edge0), 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    private static byte Byte(float value) => (byte)MathF.Round(Math.Clamp(value, 0f, 1f) * 255f);

    private static Vector3 Rgb(uint rgb) => new(((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f);
}
