using System.Numerics;

namespace Kalmora.Platform;

// The game's own icon (the window's, the desktop entry's): three cells on a bend of the route, on a
// rounded tile in the menu's colours. Painted like the interface icons, but in colour.
public static partial class IconPainter
{
    private static readonly Vector3 TileColour = Rgb(0x1F2A36);
    private static readonly Vector3 RimColour = Rgb(0x3E556E);
    private static readonly Vector3 RouteColour = Rgb(0x4A6480);
    private static readonly Vector3 Outline = Rgb(0x141C25);

    private static readonly (float Angle, float Radius, Vector3 Colour)[] AppIconCells =
    [
        (2.5f, 0.17f, Rgb(0x6FB7E0)),
        (1.57f, 0.2f, Rgb(0x7CC58A)),
        (0.55f, 0.25f, Rgb(0xF2B84B)),
    ];

    private static readonly Vector2 RouteCentre = new(0f, -0.32f);
    private const float RouteRadius = 0.58f;

    /// <summary>The game's icon as a square colour sprite, size pixels wide, transparent outside its rounded tile.</summary>
    public static Sprite PaintAppIcon(int size)
    {
        if (size < 16) throw new ArgumentOutOfRangeException(nameof(size), "The game's icon needs at least 16 pixels.");
        var pixels = new byte[size * size * 4];
        float pixel = 2f / size;
        for (int py = 0; py < size; py++)
            for (int px = 0; px < size; px++)
            {
                var p = new Vector2(-1f + (px + 0.5f) * pixel, 1f - (py + 0.5f) * pixel);
                var (colour, alpha) = AppIconAt(p, pixel);
                int offset = (py * size + px) * 4;
                pixels[offset] = (byte)MathF.Round(colour.X * 255f);
                pixels[offset + 1] = (byte)MathF.Round(colour.Y * 255f);
                pixels[offset + 2] = (byte)MathF.Round(colour.Z * 255f);
                pixels[offset + 3] = (byte)MathF.Round(alpha * 255f);
            }
        return new Sprite($"app-icon-{size}", size, size, pixels);
    }

    /// <summary>The icon's colour and coverage at p, layer over layer from the tile up.</summary>
    private static (Vector3 Colour, float Alpha) AppIconAt(Vector2 p, float pixel)
    {
        float tile = Box(p, Vector2.Zero, new Vector2(0.94f), 0.34f);
        float alpha = Coverage(tile, pixel);
        if (alpha <= 0f) return (Vector3.Zero, 0f);
        var colour = Vector3.Lerp(RimColour, TileColour, Coverage(tile + 0.05f, pixel));
        colour = Vector3.Lerp(colour, RouteColour, Coverage(Arc(p, RouteCentre, RouteRadius, MathF.PI * 0.5f, 1.5f, 0.08f), pixel));
        foreach (var (angle, radius, cellColour) in AppIconCells)
        {
            var centre = RouteCentre + new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * RouteRadius;
            // A rounded square turned along the bend, like the cells on the menu's arc.
            float turn = angle - MathF.PI * 0.5f;
            var local = Vector2.Transform(p - centre, System.Numerics.Matrix3x2.CreateRotation(-turn));
            float cell = Box(local, Vector2.Zero, new Vector2(radius), radius * 0.3f);
            colour = Vector3.Lerp(colour, Outline, Coverage(cell - 0.04f, pixel));
            colour = Vector3.Lerp(colour, cellColour, Coverage(cell, pixel));
            // A soft light on the upper left of each cell.
            float shine = Circle(local, new Vector2(-0.45f, 0.45f) * radius, radius * 0.25f);
            colour = Vector3.Lerp(colour, Vector3.One, 0.45f * Coverage(shine, pixel * 3f));
        }
        return (colour, alpha);
    }

    private static Vector3 Rgb(uint rgb) => new(((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f);
}
