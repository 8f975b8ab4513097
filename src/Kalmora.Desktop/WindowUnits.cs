using System.Numerics;
using Raylib_cs;

namespace Kalmora.Desktop;

/// <summary>
/// The window's size and place as the game reads and keeps them, in the units of its screen size,
/// and as the desktop takes them: on a high-density screen one unit is several of the desktop's
/// pixels (except on macOS, whose desktop counts in the same units as the window). The graphics
/// library takes and gives sizes in window units, places and monitors in the desktop's pixels.
/// </summary>
internal static class WindowUnits
{
    /// <summary>The desktop's pixels to a unit of the window.</summary>
    public static float Density => OperatingSystem.IsMacOS() ? 1f : Math.Max(1f, Raylib.GetWindowScaleDPI().X);

    /// <summary>The graphics library takes a size in window units already.</summary>
    public static void SetSize(int width, int height) => Raylib.SetWindowSize(width, height);

    /// <summary>
    /// In window units, as a size; should a desktop take the limit in its own pixels, the least
    /// size is kept all the same by the game setting a smaller window back to it.
    /// </summary>
    public static void SetMinSize(int width, int height) => Raylib.SetWindowMinSize(width, height);

    public static void SetPosition(int x, int y)
    {
        float density = Density;
        Raylib.SetWindowPosition(Pixels(x, density), Pixels(y, density));
    }

    public static Vector2 Position => Raylib.GetWindowPosition() / Density;

    /// <summary>The monitors' areas in window units.</summary>
    public static MonitorArea[] Monitors()
    {
        float density = Density;
        var monitors = new MonitorArea[Raylib.GetMonitorCount()];
        for (int i = 0; i < monitors.Length; i++)
        {
            var at = Raylib.GetMonitorPosition(i);
            monitors[i] = new MonitorArea((int)(at.X / density), (int)(at.Y / density), (int)(Raylib.GetMonitorWidth(i) / density), (int)(Raylib.GetMonitorHeight(i) / density));
        }
        return monitors;
    }

    private static int Pixels(int units, float density) => (int)MathF.Round(units * density);
}
