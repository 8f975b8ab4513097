namespace Kalmora.Desktop;

/// <summary>Takes the levels of a texture as they are worked out: pixels of one level at (x, y), in that level's pixels.</summary>
internal interface ILevelWriter
{
    void Write(int level, int x, int y, int width, int height, ReadOnlySpan<byte> pixels);
}

/// <summary>
/// The mipmap chain of an RGBA atlas page worked out on the processor as pictures are written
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

    private readonly int width;
    private readonly int height;
    private readonly int coarseWidth;
    private readonly int coarseHeight;
    private readonly byte[] coarse;
    private readonly int levels;
    private byte[] halfA = [];
    private byte[] halfB = [];
    private byte[] rest = [];

    public PageMipmaps(int width, int height)
    {
        if (width < BlockSide || width % BlockSide != 0 || height < BlockSide || height % BlockSide != 0)
            throw new ArgumentOutOfRangeException(nameof(width), $"a page's sides must be whole multiples of {BlockSide}, not {width}x{height}");
        this.width = width;
        this.height = height;
        coarseWidth = width / BlockSide;
        coarseHeight = height / BlockSide;
        coarse = new byte[coarseWidth * coarseHeight * 4];
        levels = MipmapTexture.Levels(width, height);
    }

    /// <summary>Levels of the page's full chain.</summary>
    public int Levels => levels;

    /// <summary>True when a block was written since the last <see cref="WriteCoarser"/>.</summary>
    public bool Dirty { get; private set; }

    /// <summary>
    /// Writes the block's level 0 and its levels 1 to <see cref="CoarseLevel"/>; the block's place and
    /// sides must be whole multiples of <see cref="BlockSide"/>.
    /// </summary>
    public void WriteBlock(int x, int y, int blockWidth, int blockHeight, ReadOnlySpan<byte> pixels, ILevelWriter writer)
    {
        if (x < 0 || y < 0 || x % BlockSide != 0 || y % BlockSide != 0 || blockWidth <= 0 || blockHeight <= 0 ||
            blockWidth % BlockSide != 0 || blockHeight % BlockSide != 0 || x + blockWidth > width || y + blockHeight > height)
            throw new ArgumentException($"a block of {blockWidth}x{blockHeight} at ({x}, {y}) is not on the {width}x{height} page's {BlockSide}-pixel grid", nameof(pixels));
        if (pixels.Length != blockWidth * blockHeight * 4) throw new ArgumentException("the pixels must hold width × height RGBA values", nameof(pixels));
        writer.Write(0, x, y, blockWidth, blockHeight, pixels);
        int needed = blockWidth * blockHeight;
        if (halfA.Length < needed) halfA = new byte[needed];
        if (halfB.Length < needed / 4) halfB = new byte[needed / 4];
        ReadOnlySpan<byte> source = pixels;
        int w = blockWidth, h = blockHeight;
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
            source.Slice(row * w * 4, w * 4).CopyTo(coarse.AsSpan(((cy + row) * coarseWidth + cx) * 4));
        Dirty = true;
    }

    /// <summary>Writes every level below <see cref="CoarseLevel"/>, each whole, from the coarse copy.</summary>
    public void WriteCoarser(ILevelWriter writer)
    {
        Dirty = false;
        int w = coarseWidth, h = coarseHeight;
        // The levels below take about a third of the coarse level's bytes together (more where one side is down to a pixel).
        int needed = w * h * 2 + 4 * levels;
        if (rest.Length < needed) rest = new byte[needed];
        fixed (byte* start = coarse)
        fixed (byte* chain = rest)
        {
            byte* source = start;
            byte* target = chain;
            for (int level = CoarseLevel + 1; level < levels; level++)
            {
                int halfWidth = Math.Max(1, w / 2), halfHeight = Math.Max(1, h / 2);
                MipmapTexture.Halve(source, w, h, target, halfWidth, halfHeight, 4);
                writer.Write(level, 0, 0, halfWidth, halfHeight, new ReadOnlySpan<byte>(target, halfWidth * halfHeight * 4));
                source = target;
                target += halfWidth * halfHeight * 4;
                w = halfWidth;
                h = halfHeight;
            }
        }
    }
}
