using System.Runtime.InteropServices;

namespace Kalmora.Desktop;

/// <summary>
/// Tells whether a window can be opened at all. Raylib's window setup does not stop when there is
/// no display: it goes on to set up OpenGL and crashes. On Linux the window goes through X11, so
/// asking X11 for the display first turns that crash into a clear message.
/// </summary>
/// <remarks>
/// The probe's connection stays open until the window has its own. Closed before the window setup,
/// it made that setup crash now and then (an OpenGL function left unset when the first texture is
/// made: about one start in four on a busy machine, most likely the new connection taken for the
/// closed one); kept open until then, no start crashed.
/// </remarks>
internal sealed unsafe class DisplayProbe : IDisposable
{
    private readonly IntPtr x11;
    private readonly IntPtr display;
    private readonly IntPtr close;

    private DisplayProbe(IntPtr x11, IntPtr display, IntPtr close) => (this.x11, this.display, this.close) = (x11, display, close);

    /// <summary>Whether there is a display; the probe, kept until the window is open, is handed out when there is.</summary>
    public static bool TryOpen(out DisplayProbe? probe)
    {
        probe = null;
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return true;
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11)) return false;
        if (!NativeLibrary.TryGetExport(x11, "XOpenDisplay", out var open) ||
            !NativeLibrary.TryGetExport(x11, "XCloseDisplay", out var close))
        {
            NativeLibrary.Free(x11);
            return true; // an X11 we cannot ask; let the window setup try
        }

        // A null name means the DISPLAY variable, exactly as the window setup will read it.
        var display = ((delegate* unmanaged<IntPtr, IntPtr>)open)(IntPtr.Zero);
        if (display == IntPtr.Zero)
        {
            NativeLibrary.Free(x11);
            return false;
        }
        probe = new DisplayProbe(x11, display, close);
        return true;
    }

    public void Dispose()
    {
        ((delegate* unmanaged<IntPtr, int>)close)(display);
        NativeLibrary.Free(x11);
    }
}
