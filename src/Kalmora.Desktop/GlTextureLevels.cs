using System.Runtime.InteropServices;
using Raylib_cs;

namespace Kalmora.Desktop;

/// <summary>
/// Writes pixels into any mipmap level of a texture: the graphics library's own update writes only
/// the largest level. The GL entry points are taken from the native library's exported slots (as
/// <see cref="GlDrawCounter"/> does); where the library does not export them, <see cref="Available"/>
/// is false and the caller makes the levels with the library's mipmap call instead.
/// </summary>
internal static unsafe class GlTextureLevels
{
    private const uint Texture2D = 0x0DE1;
    private const uint Rgba = 0x1908;
    private const uint UnsignedByte = 0x1401;

    private static delegate* unmanaged<uint, uint, void> bindTexture;
    private static delegate* unmanaged<uint, int, int, int, int, int, uint, uint, void*, void> texSubImage;
    private static bool looked;

    /// <summary>True once the window is open and the entry points were found; call it on the window's thread.</summary>
    public static bool Available
    {
        get
        {
            if (!looked && Raylib.IsWindowReady())
            {
                looked = true;
                if (NativeLibrary.TryLoad(Raylib.NativeLibName, typeof(Raylib).Assembly, null, out var library) &&
                    NativeLibrary.TryGetExport(library, "glad_glBindTexture", out var bindSlot) &&
                    NativeLibrary.TryGetExport(library, "glad_glTexSubImage2D", out var subImageSlot) &&
                    *(nint*)bindSlot != 0 && *(nint*)subImageSlot != 0)
                {
                    bindTexture = (delegate* unmanaged<uint, uint, void>)*(nint*)bindSlot;
                    texSubImage = (delegate* unmanaged<uint, int, int, int, int, int, uint, uint, void*, void>)*(nint*)subImageSlot;
                }
            }
            return texSubImage != null;
        }
    }

    /// <summary>Writes RGBA pixels at (x, y) of the level, in that level's pixels.</summary>
    public static void Write(uint texture, int level, int x, int y, int width, int height, ReadOnlySpan<byte> pixels)
    {
        if (!Available) throw new InvalidOperationException("the GL entry points for writing a texture's levels are not available");
        bindTexture(Texture2D, texture);
        fixed (byte* data = pixels) texSubImage(Texture2D, level, x, y, width, height, Rgba, UnsignedByte, data);
        bindTexture(Texture2D, 0);
    }
}
