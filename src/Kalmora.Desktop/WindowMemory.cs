using Kalmora.Platform;

namespace Kalmora.Desktop;

/// <summary>A monitor's area on the desktop, in screen pixels.</summary>
public readonly record struct MonitorArea(int X, int Y, int Width, int Height);

/// <summary>Where the window was and how big, and whether it was full screen (the size and place are those of the window it returns to).</summary>
public readonly record struct WindowGeometry(int X, int Y, int Width, int Height, bool Fullscreen);

/// <summary>
/// The window's size, place and full-screen state, kept with the progress so the next start opens
/// the window as the player left it: on a monitor that still exists, no bigger than it.
/// </summary>
public static class WindowMemory
{
    public const string XKey = "WindowX";
    public const string YKey = "WindowY";
    public const string WidthKey = "WindowWidth";
    public const string HeightKey = "WindowHeight";
    public const string FullscreenKey = "WindowFullscreen";

    /// <summary>
    /// The smallest window the game opens or lets itself be shrunk to: the canvas at a third of its
    /// size, where a value of up to two digits on the smallest cells of the shipped routes stands
    /// about 6.5 pixels tall (9 on the largest), and which still fits a screen 768 pixels high.
    /// </summary>
    public const int MinWidth = 360;
    public const int MinHeight = 640;

    /// <summary>A window size raised to the least size where it is below it.</summary>
    public static (int Width, int Height) RaisedToLeast(int width, int height) => (Math.Max(width, MinWidth), Math.Max(height, MinHeight));

    /// <summary>The geometry kept by the last run; null when none was kept or its size is no size.</summary>
    public static WindowGeometry? Read(ISettingsStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        if (!store.HasKey(WidthKey) || !store.HasKey(HeightKey) || !store.HasKey(XKey) || !store.HasKey(YKey)) return null;
        int width = store.GetInt(WidthKey), height = store.GetInt(HeightKey);
        if (width <= 0 || height <= 0) return null;
        return new WindowGeometry(store.GetInt(XKey), store.GetInt(YKey), width, height, store.GetInt(FullscreenKey) == 1);
    }

    public static void Write(ISettingsStore store, WindowGeometry geometry)
    {
        ArgumentNullException.ThrowIfNull(store);
        store.SetInt(XKey, geometry.X);
        store.SetInt(YKey, geometry.Y);
        store.SetInt(WidthKey, geometry.Width);
        store.SetInt(HeightKey, geometry.Height);
        store.SetInt(FullscreenKey, geometry.Fullscreen ? 1 : 0);
        store.Save();
    }

    /// <summary>
    /// The kept geometry fitted to the monitors there are now: on the monitor that holds the
    /// window's centre (else the first, centred on it), no bigger than that monitor and no smaller
    /// than the least size, and wholly on it.
    /// </summary>
    public static WindowGeometry Fit(WindowGeometry kept, IReadOnlyList<MonitorArea> monitors)
    {
        ArgumentNullException.ThrowIfNull(monitors);
        if (monitors.Count == 0)
        {
            var (leastWidth, leastHeight) = RaisedToLeast(kept.Width, kept.Height);
            return kept with { Width = leastWidth, Height = leastHeight };
        }
        long centreX = (long)kept.X + kept.Width / 2, centreY = (long)kept.Y + kept.Height / 2;
        int found = -1;
        for (int i = 0; i < monitors.Count && found < 0; i++)
        {
            var m = monitors[i];
            if (centreX >= m.X && centreX < (long)m.X + m.Width && centreY >= m.Y && centreY < (long)m.Y + m.Height) found = i;
        }
        var monitor = monitors[Math.Max(found, 0)];
        int width = Math.Clamp(kept.Width, Math.Min(MinWidth, monitor.Width), monitor.Width);
        int height = Math.Clamp(kept.Height, Math.Min(MinHeight, monitor.Height), monitor.Height);
        int x, y;
        if (found < 0)
        {
            x = monitor.X + (monitor.Width - width) / 2;
            y = monitor.Y + (monitor.Height - height) / 2;
        }
        else
        {
            x = (int)Math.Clamp((long)kept.X, monitor.X, (long)monitor.X + monitor.Width - width);
            y = (int)Math.Clamp((long)kept.Y, monitor.Y, (long)monitor.Y + monitor.Height - height);
        }
        return new WindowGeometry(x, y, width, height, kept.Fullscreen);
    }
}
