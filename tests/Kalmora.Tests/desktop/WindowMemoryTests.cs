using Kalmora.Desktop;
using Kalmora.Platform;

namespace Kalmora.Tests.Desktop;

/// <summary>The window opens as the player left it, on a monitor that exists and no bigger than it.</summary>
public sealed class WindowMemoryTests
{
    private static readonly MonitorArea[] TwoMonitors = [new(0, 0, 1920, 1080), new(1920, 0, 1280, 1024)];

    public static TheoryData<WindowGeometry, WindowGeometry> Fits => new()
    {
        // Wholly on the first monitor: kept as it is, full screen included.
        { new(100, 50, 540, 960, false), new(100, 50, 540, 960, false) },
        { new(100, 50, 540, 960, true), new(100, 50, 540, 960, true) },
        // On the second monitor, hanging over its right edge: moved onto it.
        { new(2900, 100, 540, 960, false), new(2660, 64, 540, 960, false) },
        // Taller than the monitor it is on: as tall as the monitor, at its top.
        { new(100, 0, 600, 1400, false), new(100, 0, 600, 1080, false) },
        // On a monitor that is gone (its centre is off every monitor): centred on the first.
        { new(5000, 3000, 540, 960, false), new(690, 60, 540, 960, false) },
        // Smaller than the game lets a window be: the least size.
        { new(10, 10, 120, 90, false), new(10, 10, 360, 640, false) },
    };

    [Theory]
    [MemberData(nameof(Fits))]
    public void A_kept_window_is_fitted_to_the_monitors_there_are(WindowGeometry kept, WindowGeometry expected) =>
        Assert.Equal(expected, WindowMemory.Fit(kept, TwoMonitors));

    [Fact]
    public void What_is_written_reads_back_and_a_store_without_it_or_with_no_size_gives_none()
    {
        var store = new MemorySettingsStore();
        Assert.Null(WindowMemory.Read(store));

        WindowMemory.Write(store, new WindowGeometry(-20, 35, 720, 1280, true));
        Assert.Equal(new WindowGeometry(-20, 35, 720, 1280, true), WindowMemory.Read(store));

        store.SetInt(WindowMemory.WidthKey, 0);
        Assert.Null(WindowMemory.Read(store));
    }
}
