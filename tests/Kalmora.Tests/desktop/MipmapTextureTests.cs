using Kalmora.Desktop;

namespace Kalmora.Tests.Desktop;

/// <summary>The mipmap chain worked out on the processor: the levels the graphics library expects, each the average of the one above.</summary>
public sealed unsafe class MipmapTextureTests
{
    [Theory]
    [InlineData(1, 1, 1)]
    [InlineData(2, 1, 2)]
    [InlineData(160, 160, 8)]
    [InlineData(768, 1024, 11)]
    [InlineData(5, 3, 3)]
    public void The_chain_runs_down_to_one_pixel(int width, int height, int levels) =>
        Assert.Equal(levels, MipmapTexture.Levels(width, height));

    [Fact]
    public void Each_level_is_the_rounded_average_of_the_pixels_it_covers()
    {
        // 4 × 2 RGBA: two 2 × 2 blocks; the next level is 2 × 1, then 1 × 1.
        byte[] level0 =
        [
            0, 10, 200, 255,    4, 20, 200, 255,    100, 0, 0, 0,    100, 0, 0, 255,
            8, 30, 200, 255,    12, 41, 201, 255,   100, 0, 0, 0,    101, 0, 0, 255,
        ];
        var chain = Chain(level0, 4, 2, 4);
        Assert.Equal((4 * 2 + 2 * 1 + 1) * 4, chain.Length);
        Assert.Equal([6, 25, 200, 255, 100, 0, 0, 128], chain[32..40]);
        Assert.Equal([53, 13, 100, 192], chain[40..44]);
    }

    [Fact]
    public void An_odd_edge_and_a_one_pixel_side_repeat_the_edge_pixel()
    {
        // 3 × 1 grey and alpha: the level below is 1 × 1 from the first two pixels, the last column dropped as the graphics library's sizes drop it.
        byte[] level0 = [10, 255, 30, 255, 250, 0];
        var chain = Chain(level0, 3, 1, 2);
        Assert.Equal(8, chain.Length);
        Assert.Equal([20, 255], chain[6..8]);
    }

    private static byte[] Chain(byte[] level0, int width, int height, int channels)
    {
        var chain = new byte[MipmapTexture.ChainBytes(width, height, channels)];
        level0.CopyTo(chain, 0);
        fixed (byte* at = chain) MipmapTexture.Fill(at, width, height, MipmapTexture.Levels(width, height), channels);
        return chain;
    }
}
