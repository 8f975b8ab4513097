using Raylib_cs;
using GameColor = Kalmora.Platform.Color;

namespace Kalmora.Desktop;

/// <summary>The host's own colours, and the conversion from game colours.</summary>
internal static class Palette
{
    /// <summary>The window around the game area (the letterbox bars).</summary>
    public static readonly Color Bars = new(14, 15, 18, 255);

    /// <summary>Behind the game area, before the scene draws over it.</summary>
    public static readonly Color GameArea = new(26, 29, 34, 255);

    public static Color ToRaylib(GameColor color) => new(Channel(color.R), Channel(color.G), Channel(color.B), Channel(color.A));

    private static byte Channel(float value) => (byte)(Math.Clamp(value, 0f, 1f) * 255f + 0.5f);
}
