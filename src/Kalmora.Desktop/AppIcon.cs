using Kalmora.Platform;
using Raylib_cs;
using Image = Raylib_cs.Image;

namespace Kalmora.Desktop;

/// <summary>The game's icon, painted at start: on the window, and saved as a file for the release's desktop entry.</summary>
internal static class AppIcon
{
    public const int WindowSize = 128;
    public const int FileSize = 256;

    /// <summary>Puts the icon on the open window (the system copies the pixels).</summary>
    public static unsafe void SetOnWindow()
    {
        var sprite = IconPainter.PaintAppIcon(WindowSize);
        fixed (byte* pixels = sprite.Pixels) Raylib.SetWindowIcon(AsImage(sprite, pixels));
    }

    /// <summary>Saves the icon as a PNG file; false when it could not be written. Needs no window.</summary>
    public static unsafe bool SavePng(string path)
    {
        var sprite = IconPainter.PaintAppIcon(FileSize);
        // The caller tells a failure in one line; the library's own lines would repeat it.
        Raylib.SetTraceLogLevel(TraceLogLevel.None);
        fixed (byte* pixels = sprite.Pixels) return Raylib.ExportImage(AsImage(sprite, pixels), path);
    }

    private static unsafe Image AsImage(Sprite sprite, byte* pixels) => new()
    {
        Data = pixels,
        Width = sprite.Width,
        Height = sprite.Height,
        Mipmaps = 1,
        Format = PixelFormat.UncompressedR8G8B8A8,
    };
}
