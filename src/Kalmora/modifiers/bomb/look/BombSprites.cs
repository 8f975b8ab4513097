using System.Numerics;
using Kalmora.Platform;
using static Kalmora.ModifySystem.CellPixels;

namespace Kalmora.ModifySystem.Bomb;

/// <summary>
/// Paints the bomb's sprites at start: a dark round body lit from the upper left, ringed by a light
/// outline so it stands out on the dark track, with a metal cap and a short fuse at its upper right
/// and a soft shadow below. The colours are baked into the pixels. The ring, the glow, the spark and the badge are white masks from the shared painters.
/// </summary>
public static class BombSprites
{
    public const int Size = 160;

    /// <summary>Centre of the body in the sprite, as shares of its side (y pointing down).</summary>
    public static readonly Vector2 BodyCentre = new(0.5f, 0.53f);

    /// <summary>Radius of the body as a share of the sprite's side.</summary>
    public const float BodyRadius = 0.37f;

    /// <summary>Where the fuse ends (and the spark sits), as shares of the side (y pointing down).</summary>
    public static readonly Vector2 FuseTip = new(0.86f, 0.13f);

    /// <summary>Width of the outline round the body, as a share of the sprite's side.</summary>
    public const float OutlineWidth = 0.045f;

    private static readonly Color CapColor = Color.FromRgb(0x8A93A3);
    private static readonly Color CordColor = Color.FromRgb(0xC9A063);
    private const float ShadowAlpha = 0.45f;

    /// <summary>The body of a bomb in the given colour with its outline, size × size pixels.</summary>
    public static Sprite Body(string name, Color body, Color outline, int size = Size) =>
        new(name, size, size, () => BodyPixels(body, outline, size));

    private static byte[] BodyPixels(Color body, Color outline, int size)
    {
        var pixels = new byte[size * size * 4];
        float n = size;
        var centre = BodyCentre * n;
        float radius = BodyRadius * n;
        var capCentre = centre + new Vector2(0.7071f, -0.7071f) * radius * 0.98f;
        var cordFrom = capCentre + new Vector2(0.03f, -0.03f) * n;
        var cordTo = FuseTip * n;
        var cordBend = new Vector2(cordFrom.X + 0.07f * n, cordFrom.Y - 0.02f * n);
        var highlight = centre + new Vector2(-0.38f, -0.4f) * radius;
        var lit = CellShade(body, 0.22f);
        var dark = CellShade(body, -0.45f);

        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                var colour = Color.Clear;

                // Shadow, then the cord, the cap and the body over it.
                float shadowD = Vector2.Distance(p, centre + new Vector2(0f, 0.045f * n)) - radius;
                float shadow = ShadowAlpha * (1f - SmoothStep(-0.05f * n, 0.05f * n, shadowD));
                colour = Over(colour, Color.Black, shadow);

                float cordD = MathF.Min(Segment(p, cordFrom, cordBend), Segment(p, cordBend, cordTo)) - 0.022f * n;
                colour = Over(colour, CordColor, Coverage(cordD));

                float capD = Box(Rotate(p - capCentre, -45f), new Vector2(0.085f * n, 0.06f * n), 0.02f * n);
                float capShade = Math.Clamp(-Rotate(p - capCentre, -45f).Y / (0.06f * n), -1f, 1f) * 0.18f;
                colour = Over(colour, CellShade(CapColor, capShade), Coverage(capD));

                float bodyD = Vector2.Distance(p, centre) - radius;
                colour = Over(colour, outline, Coverage(bodyD - OutlineWidth * n));
                float cover = Coverage(bodyD);
                if (cover > 0f)
                {
                    // Lit from the upper left; darker towards the lower right rim.
                    float t = Math.Clamp(Vector2.Distance(p, highlight) / (radius * 1.7f), 0f, 1f);
                    var shade = t < 0.5f ? Color.Lerp(lit, body, t * 2f) : Color.Lerp(body, dark, (t - 0.5f) * 2f);
                    float rim = SmoothStep(-0.09f * n, 0f, bodyD);
                    shade = Color.Lerp(shade, dark, rim * 0.6f);
                    float spot = 1f - SmoothStep(0f, 0.11f * n, Vector2.Distance(p, highlight) - 0.02f * n);
                    shade = Color.Lerp(shade, Color.White, spot * 0.55f);
                    colour = Over(colour, shade, cover);
                }
                Put(pixels, (y * size + x) * 4, colour);
            }
        return pixels;
    }
}
