using Kalmora.Desktop;

namespace Kalmora.Tests.Desktop;

/// <summary>An atlas page's mipmap levels worked out a picture at a time: the same chain as halving the whole page at once.</summary>
public sealed unsafe class PageMipmapsTests
{
    private const int Side = 128;

    /// <summary>Assembles the levels written into one chain, as the texture holds them.</summary>
    private sealed class ChainWriter(int pageWidth, int pageHeight) : ILevelWriter
    {
        public readonly byte[] Chain = new byte[MipmapTexture.ChainBytes(pageWidth, pageHeight)];
        public readonly HashSet<int> LevelsWritten = new();

        public void Write(int level, int x, int y, int width, int height, ReadOnlySpan<byte> pixels)
        {
            LevelsWritten.Add(level);
            long offset = 0;
            int w = pageWidth, h = pageHeight;
            for (int i = 0; i < level; i++)
            {
                offset += (long)w * h * 4;
                w = Math.Max(1, w / 2);
                h = Math.Max(1, h / 2);
            }
            Assert.True(x >= 0 && y >= 0 && x + width <= w && y + height <= h, $"level {level}: {width}x{height} at ({x}, {y}) is off the level");
            for (int row = 0; row < height; row++)
                pixels.Slice(row * width * 4, width * 4).CopyTo(Chain.AsSpan((int)(offset + ((long)(y + row) * w + x) * 4)));
        }
    }

    [Theory]
    [InlineData(Side, Side)]
    [InlineData(Side, Side / 2)]
    public void Blocks_written_one_by_one_give_the_chain_of_the_whole_page(int width, int height)
    {
        var random = new Random(7);
        var mipmaps = new PageMipmaps(width, height);
        var writer = new ChainWriter(width, height);
        // Blocks side by side and one above the other, of several sizes, and one written over again
        // with other pixels (a sprite whose pixels changed); the rest of the page stays clear.
        (int X, int Y, int W, int H)[] blocks = [(0, 0, 48, 32), (48, 0, 16, 16), (64, 0, 64, 64), (0, 32, 32, 32), (48, 0, 16, 16), (96, 32, 32, 32), (0, 96, 32, 32), (96, 96, 32, 32)];
        foreach (var (x, y, w, h) in blocks.Where(block => block.Y + block.H <= height))
        {
            var pixels = new byte[w * h * 4];
            random.NextBytes(pixels);
            mipmaps.WriteBlock(x, y, w, h, pixels, writer);
        }
        Assert.True(mipmaps.Dirty);
        mipmaps.WriteCoarser(writer);
        Assert.False(mipmaps.Dirty);
        Assert.Equal(Enumerable.Range(0, MipmapTexture.Levels(width, height)), writer.LevelsWritten.Order());

        var whole = new byte[writer.Chain.Length];
        writer.Chain.AsSpan(0, width * height * 4).CopyTo(whole);
        fixed (byte* chain = whole) MipmapTexture.Fill(chain, width, height, MipmapTexture.Levels(width, height));
        Assert.Equal(whole, writer.Chain);
    }

    [Theory]
    [InlineData(8, 0, 16, 16)]
    [InlineData(0, 0, 24, 16)]
    [InlineData(112, 0, 32, 16)]
    [InlineData(0, 0, 0, 16)]
    public void A_block_off_the_grid_or_the_page_is_refused(int x, int y, int width, int height)
    {
        var mipmaps = new PageMipmaps(Side, Side);
        Assert.Throws<ArgumentException>(() => mipmaps.WriteBlock(x, y, width, height, new byte[Math.Max(0, width * height * 4)], new ChainWriter(Side, Side)));
        Assert.False(mipmaps.Dirty);
    }
}
