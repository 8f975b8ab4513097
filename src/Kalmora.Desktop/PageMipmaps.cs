namespace Kalmora.Desktop;

/// <summary>Takes the levels of a texture as they are worked out: pixels of one level at (x, y), in that level's pixels.</summary>
internal interface ILevelWriter
{
    void Write(int level, int x, int y, int width, int height, ReadOnlySpan<byte> pixels);
}

/// <summary>
/// The mipmap chain of a square RGBA atlas page worked out on the processor as pictures are written
/// into it, with the same averages as <see cref="MipmapTexture"/> over the whole page but without a
/// copy of the page. A block starting on a multiple of <see cref="BlockSide"/> with whole multiples of
/// it for sides is halved on its own down to <see cref="CoarseLevel"/>, where it is one pixel per
/// block side; a copy of that level is kept (a 256th of the page), and the levels below it, where
/// pixels cover several blocks, are worked out from the copy when the page is next committed.
/// </summary>
internal sealed unsafe class PageMipmaps
{
    public const int CoarseLevel = 4;
    public const int BlockSide = 1 << CoarseLevel;

    private readonly int size;
    private readonly int coarseSide;
    private readonly byte[] coarse;
    private readonly int levels;
    private byte[] halfA = [];
    private byte[] halfB = [];
    private byte[] rest = [];

    public PageMipmaps(int size)
    {
        if (size < BlockSide || size % BlockSide != 0) throw new ArgumentOutOfRangeException(nameof(size), size, $"a page's side must be a whole multiple of {BlockSide}");
        this.size = size;
        coarseSide = size / BlockSide;
        coarse = new byte[coarseSide * coarseSide * 4];
        levels = MipmapTexture.Levels(size, size);
    }

    /// <summary>Levels of the page's full chain.</summary>
    public int Levels => levels;

    /// <summary>True when a block was written since the last <see cref="WriteCoarser"/>.</summary>
    public bool Dirty { get; private set; }

    /// <summary>
    /// Writes the block's level 0 and its levels 1 to <see cref="CoarseLevel"/>; the block's place and
    /// sides must be whole multiples of <see cref="BlockSide"/>.
    /// </summary>
    public void WriteBlock(int x, int y, int width, int height, ReadOnlySpan<byte> pixels, ILevelWriter writer)
    {
        if (x % BlockSide != 0 || y % BlockSide != 0 || width <= 0 || height <= 0 || width % BlockSide != 0 || height % BlockSide != 0 ||
            x + width > size || y + height > size)
            throw new ArgumentException($"a block of {width}x{height} at ({x}, {y}) is not on the page's {BlockSide}-pixel grid", nameof(pixels));
        if (pixels.Length != width * height * 4) throw new ArgumentException("the pixels must hold width × height RGBA values", nameof(pixels));
        writer.Write(0, x, y, width, height, pixels);
        int needed = width * height;
        if (halfA.Length < needed) halfA = new byte[needed];
        if (halfB.Length < needed / 4) halfB = new byte[needed / 4];
        ReadOnlySpan<byte> source = pixels;
        int w = width, h = height;
        for (int level = 1; level <= CoarseLevel; level++)
        {
            var target = (level % 2 == 1 ? halfA : halfB).AsSpan(0, w * h);
            fixed (byte* from = source)
            fixed (byte* to = target)
                MipmapTexture.Halve(from, w, h, to, w / 2, h / 2, 4);
            w /= 2;
            h /= 2;
            writer.Write(level, x >> level, y >> level, w, h, target);
            source = target;
        }
        int cx = x / BlockSide, cy = y / BlockSide;
        for (int row = 0; row < h; row++)
            source.Slice(row * w * 4, w * 4).CopyTo(coarse.AsSpan(((cy + row) * coarseSide + cx) * 4));
        Dirty = true;
    }

    /// <summary>Writes every level below <see cref="CoarseLevel"/>, each whole, from the coarse copy.</summary>
    public void WriteCoarser(ILevelWriter writer)
    {
        Dirty = false;
        int side = coarseSide;
        // The levels below take a third of the coarse level's bytes together.
        int needed = side * side * 2;
        if (rest.Length < needed) rest = new byte[needed];
        fixed (byte* start = coarse)
        fixed (byte* chain = rest)
        {
            byte* source = start;
            byte* target = chain;
            for (int level = CoarseLevel + 1; level < levels; level++)
            {
                int half = Math.Max(1, side / 2);
                MipmapTexture.Halve(source, side, side, target, half, half, 4);
                writer.Write(level, 0, 0, half, half, new ReadOnlySpan<byte>(target, half * half * 4));
                source = target;
                target += half * half * 4;
                side = half;
            }
        }
    }
}
