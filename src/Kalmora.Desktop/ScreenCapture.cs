using Raylib_cs;

namespace Kalmora.Desktop;

/// <summary>Saves what has been drawn so far this frame as a PNG at a chosen path.</summary>
internal static class ScreenCapture
{
    /// <summary>Call before EndDrawing: the pending batch is drawn first so the picture is complete.</summary>
    public static bool SavePng(string path)
    {
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        // A failure is reported by the caller in one line; the library's own two lines would repeat it.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        try
        {
            return Raylib.ExportImage(image, path);
        }
        finally
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            Raylib.UnloadImage(image);
        }
    }
}
