using Kalmora.Platform;

namespace Kalmora.PanelSystem;

/// <summary>A row of star images: the first ones lit gold for the stars earned, the rest dark.</summary>
internal static class StarRow
{
    public static void Light(Image[] stars, int earned)
    {
        for (int i = 0; i < stars.Length; i++) stars[i].Color = i < earned ? ScreenColors.Gold : ScreenColors.RingTrack;
    }
}
