using System.Runtime.InteropServices;
using Raylib_cs;
using Image = Raylib_cs.Image;

namespace Kalmora.Desktop;

/// <summary>
/// Uploads RGBA (or grey and alpha) pixels as a texture with its whole mipmap chain worked out on the processor, each
/// level the average of 2 × 2 pixels of the one above. The graphics library's own mipmap call
/// costs far more on a software renderer: Mesa's llvmpipe compiles a blit pipeline for it, about
/// 60 ms on each of the first textures of a start.
/// </summary>
internal static unsafe class MipmapTexture
{
    /// <summary>Levels of the full chain down to one pixel, as the graphics library counts them.</summary>
    public static int Levels(int width, int height) => 1 + (int)Math.Floor(Math.Log2(Math.Max(width, height)));

    /// <summary>Bytes of every level together, each level half the size of the one above (never under one pixel).</summary>
    public static long ChainBytes(int width, int height, int channels = 4)
    {
        long total = 0;
        int levels = Levels(width, height);
        for (int i = 0; i < levels; i++)
        {
            total += (long)width * height * channels;
            width = Math.Max(1, width / 2);
            height = Math.Max(1, height / 2);
        }
        return total;
    }

    public static Texture2D Load(ReadOnlySpan<byte> pixels, int width, int height, PixelFormat format = PixelFormat.UncompressedR8G8B8A8)
    {
        int channels = format switch
        {
            PixelFormat.UncompressedR8G8B8A8 => 4,
            PixelFormat.UncompressedGrayAlpha => 2,
            _ => throw new ArgumentOutOfRangeException(nameof(format), format, "only RGBA and grey-and-alpha pixels are halved here"),
        };
        if (pixels.Length != width * height * channels) throw new ArgumentException($"the pixels must hold width × height values of {channels} bytes", nameof(pixels));
        int levels = Levels(width, height);
        long bytes = ChainBytes(width, height, channels);
        var chain = (byte*)NativeMemory.Alloc((nuint)bytes);
        try
        {
            pixels.CopyTo(new Span<byte>(chain, pixels.Length));
            Fill(chain, width, height, levels, channels);
            var image = new Image
            {
                Data = chain,
                Width = width,
                Height = height,
                Mipmaps = levels,
                Format = format,
            };
            return Raylib.LoadTextureFromImage(image);
        }
        finally
        {
            NativeMemory.Free(chain);
        }
    }

    /// <summary>Works out levels 1 and on from level 0, which the chain holds at its start.</summary>
    public static void Fill(byte* chain, int width, int height, int levels, int channels = 4)
    {
        byte* source = chain;
        for (int level = 1; level < levels; level++)
        {
            int w = Math.Max(1, width / 2), h = Math.Max(1, height / 2);
            byte* target = source + (long)width * height * channels;
            Halve(source, width, height, target, w, h, channels);
            source = target;
            width = w;
            height = h;
        }
    }

    /// <summary>Each target pixel is the rounded average of the 2 × 2 source pixels it covers (the edge repeated where the source is one pixel wide or high).</summary>
    public static void Halve(byte* source, int width, int height, byte* target, int w, int h, int channels)
    {
        int rowBytes = width * channels;
        for (int y = 0; y < h; y++)
        {
            byte* top = source + (long)Math.Min(2 * y, height - 1) * rowBytes;
            byte* bottom = source + (long)Math.Min(2 * y + 1, height - 1) * rowBytes;
            byte* row = target + (long)y * w * channels;
            for (int x = 0; x < w; x++)
            {
                int left = Math.Min(2 * x, width - 1) * channels;
                int right = Math.Min(2 * x + 1, width - 1) * channels;
                for (int c = 0; c < channels; c++)
                    row[x * channels + c] = (byte)((top[left + c] + top[right + c] + bottom[left + c] + bottom[right + c] + 2) >> 2);
            }
        }
    }
}
