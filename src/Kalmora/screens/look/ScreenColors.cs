/*
 * Holds the screens' colours as shared read-only values, so changing one recolours each place that
 * reads it, such as the level path's stops and stars.
 */
using Kalmora.Platform;

namespace Kalmora.PanelSystem;

/// <summary>The screens' palette: calm blues around the board's own background, cream text, a warm gold for the main action.</summary>
public static class ScreenColors
{
    public static readonly Color Backdrop = Color.FromRgb(0x1F2A36);
    public static readonly Color BackdropGlow = Color.FromRgb(0x2A3B4D);
    public static readonly Color Card = Color.FromRgb(0x2A3A4C);
    public static readonly Color CardRim = Color.FromRgb(0x3E556E);
    public static readonly Color Shadow = new(0f, 0f, 0f, 0.35f);
    /// <summary>
    /// The alpha of 0.62 lets about 38% of what lies behind show through.
    /// </summary>
    public static readonly Color Dim = new(0.04f, 0.06f, 0.09f, 0.62f);
    public static readonly Color Cream = Color.FromRgb(0xF4EBDD);
    public static readonly Color Muted = Color.FromRgb(0x9FB3C8);
    public static readonly Color Gold = Color.FromRgb(0xF2B84B);
    /// <summary>
    /// Dark ink for the number on a Gold face, where LevelPath uses it in place of Cream.
    /// </summary>
    public static readonly Color GoldText = Color.FromRgb(0x3A2810);
    public static readonly Color Sky = Color.FromRgb(0x6FB7E0);
    public static readonly Color Slate = Color.FromRgb(0x3B5068);
    public static readonly Color Leaf = Color.FromRgb(0x7CC58A);
    /// <summary>
    /// LevelPath also tints stars not yet won with this, so it must stay distinct from Gold.
    /// </summary>
    public static readonly Color RingTrack = Color.FromRgb(0x1C2734);
}
