using System.Runtime.InteropServices;

namespace Kalmora.Desktop;

/// <summary>
/// Tells whether a window can be opened at all. Raylib's window setup does not stop when there is
/// no display: it goes on to set up OpenGL and crashes. On Linux the window goes through X11, so
/// asking X11 for the display first turns that crash into a clear message.
/// </summary>
internal static unsafe class DisplayProbe
{
    public static bool HasDisplay()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return true;
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11)) return false;
        try
        {
            if (!NativeLibrary.TryGetExport(x11, "XOpenDisplay", out var open) ||
                !NativeLibrary.TryGetExport(x11, "XCloseDisplay", out var close))
                return true; // an X11 we cannot ask; let the window setup try

            // A null name means the DISPLAY variable, exactly as the window setup will read it.
            var display = ((delegate* unmanaged<IntPtr, IntPtr>)open)(IntPtr.Zero);
            if (display == IntPtr.Zero) return false;
            ((delegate* unmanaged<IntPtr, int>)close)(display);
            return true;
        }
        finally
        {
            NativeLibrary.Free(x11);
        }
    }
}
