using System.Runtime.InteropServices;
using Raylib_cs;

namespace Kalmora.Desktop;

/// <summary>
/// Counts the draw calls the graphics library really issues to OpenGL. The native library keeps
/// its GL entry points in exported function-pointer slots, filled when the window opens; the
/// counter puts its own entry in front of glDrawElements and glDrawArrays (every draw a batch
/// flush makes goes through one of them), counts, and calls the driver's. For measuring: where the
/// native library does not export its slots (a build other than the packaged Linux one), it says
/// so and counts nothing.
/// </summary>
internal static unsafe class GlDrawCounter
{
    private static delegate* unmanaged<uint, int, uint, void*, void> drawElements;
    private static delegate* unmanaged<uint, int, int, void> drawArrays;
    private static long draws;

    public static bool Installed { get; private set; }

    /// <summary>Draw calls issued since the counter was installed.</summary>
    public static long Draws => draws;

    /// <summary>Installs the counter; call it on the window's thread once the window is open.</summary>
    public static bool TryInstall(out string problem)
    {
        problem = "";
        if (Installed) return true;
        if (!Raylib.IsWindowReady())
        {
            problem = "the window is not open, so the GL entry points are not loaded yet";
            return false;
        }
        if (!NativeLibrary.TryLoad(Raylib.NativeLibName, typeof(Raylib).Assembly, null, out var library))
        {
            problem = $"the native library {Raylib.NativeLibName} could not be found";
            return false;
        }
        if (!NativeLibrary.TryGetExport(library, "glad_glDrawElements", out var elementsSlot) ||
            !NativeLibrary.TryGetExport(library, "glad_glDrawArrays", out var arraysSlot))
        {
            problem = $"the native library {Raylib.NativeLibName} does not export its GL entry points";
            return false;
        }
        var elements = (nint*)elementsSlot;
        var arrays = (nint*)arraysSlot;
        if (*elements == 0 || *arrays == 0)
        {
            problem = "the GL entry points are not loaded";
            return false;
        }
        drawElements = (delegate* unmanaged<uint, int, uint, void*, void>)*elements;
        drawArrays = (delegate* unmanaged<uint, int, int, void>)*arrays;
        *elements = (nint)(delegate* unmanaged<uint, int, uint, void*, void>)&CountedDrawElements;
        *arrays = (nint)(delegate* unmanaged<uint, int, int, void>)&CountedDrawArrays;
        Installed = true;
        return true;
    }

    [UnmanagedCallersOnly]
    private static void CountedDrawElements(uint mode, int count, uint type, void* indices)
    {
        draws++;
        drawElements(mode, count, type, indices);
    }

    [UnmanagedCallersOnly]
    private static void CountedDrawArrays(uint mode, int first, int count)
    {
        draws++;
        drawArrays(mode, first, count);
    }
}
