using System.Numerics;

namespace Kalmora.Platform;

/// <summary>
/// A picture the backend knows how to draw: RGBA pixels (rows top to bottom) made by the game,
/// never a GPU handle. Border gives the nine-slice margins in pixels (left, bottom, right, top).
/// A sprite may be given its painter instead of its pixels: it is then painted the first time its
/// pixels are read (most pictures are not on the screen at start, and some never are in a run).
/// </summary>
public sealed class Sprite
{
    private byte[]? pixels;
    private Func<byte[]>? painter;

    public Sprite(string name, int width, int height, byte[] pixels, Vector4 border = default)
        : this(name, width, height, border)
    {
        CheckLength(pixels);
        this.pixels = pixels;
    }

    /// <summary>A sprite painted when its pixels are first read; the painter must give width × height RGBA values.</summary>
    public Sprite(string name, int width, int height, Func<byte[]> painter, Vector4 border = default)
        : this(name, width, height, border)
    {
        this.painter = painter;
    }

    private Sprite(string name, int width, int height, Vector4 border)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A sprite needs a positive size.");
        Name = name;
        Width = width;
        Height = height;
        Border = border;
    }

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }
    public byte[] Pixels => pixels ?? Paint();

    /// <summary>The pixels are there: given, or painted already.</summary>
    public bool IsPainted => pixels != null;
    public Vector4 Border { get; }

    /// <summary>Raised by whoever rewrites Pixels so the backend uploads them again.</summary>
    public int Version { get; private set; }

    public void MarkChanged() => Version++;

    /// <summary>
    /// Lets go of the pixels of a sprite that paints its own and was never rewritten, once the
    /// backend holds them on the graphics side; a later read paints them again. False (and the
    /// pixels kept) for a sprite given its pixels or rewritten since.
    /// </summary>
    public bool ReleasePixels()
    {
        if (Volatile.Read(ref painter) == null || Version != 0) return false;
        Volatile.Write(ref pixels, null);
        return true;
    }

    public override string ToString() => Name;

    // Shared sprites (the icons) may be read from scenes on several threads, as tests build them:
    // a second reader may paint the same pixels again, but every reader gets the one array kept.
    private byte[] Paint()
    {
        var paint = Volatile.Read(ref painter);
        if (paint == null) return Volatile.Read(ref pixels)!;
        if (Volatile.Read(ref pixels) is { } already) return already;
        var painted = paint();
        CheckLength(painted);
        // The painter is kept: pixels let go of are painted again from it.
        return Interlocked.CompareExchange(ref pixels, painted, null) ?? painted;
    }

    private void CheckLength(byte[] values)
    {
        if (values.Length != Width * Height * 4)
            throw new ArgumentException($"Pixel data of sprite {Name} must hold width × height RGBA values.", nameof(values));
    }
}
