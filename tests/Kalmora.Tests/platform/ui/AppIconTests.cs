/*
 * Checks the icon both as pixels from IconPainter and as the PNG file a game run writes for
 * --save-icon. The pixel test samples points worked out from the size, so the same checks serve 32
 * and 256. The file test reads only the signature and the header, not the image data.
 */
using Kalmora.Platform;
using Kalmora.Tests.Desktop;
using Kalmora.Tests.Platform.Settings;

namespace Kalmora.Tests.Platform;

public sealed class AppIconTests : IDisposable
{
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    [Theory]
    [InlineData(32)]
    [InlineData(256)]
    public void The_games_icon_is_a_rounded_tile_with_coloured_cells_on_it(int size)
    {
        var icon = IconPainter.PaintAppIcon(size);

        // The tile's rounded corners are clear, its middle edges and centre are solid.
        Assert.Equal(0, Pixel(icon, 0, 0).A);
        Assert.Equal(0, Pixel(icon, size - 1, size - 1).A);
        Assert.Equal(255, Pixel(icon, size / 2, size / 10).A);
        Assert.Equal(255, Pixel(icon, size / 2, size / 2).A);
        // The cells are in colour, on a dark tile: some pixels are far from grey, the tile's are dark.
        int coloured = 0;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                var (r, g, b, _) = Pixel(icon, x, y);
                // The gap between strongest and weakest channel is 0 for grey: (200, 60, 60) gives
                // 140 and counts, (40, 44, 60) gives 20 and does not.
                if (Math.Max(r, Math.Max(g, b)) - Math.Min(r, Math.Min(g, b)) > 80) coloured++;
            }
        // At size 32 this allows 51 to 512 of the 1024 pixels.
        Assert.InRange(coloured, size * size / 20, size * size / 2);
        // Row 28 of 32, or 224 of 256; the sum below 240 means the channels average under 80.
        var (tr, tg, tb, _) = Pixel(icon, size / 2, size - size / 8);
        Assert.True(tr + tg + tb < 3 * 80, $"the tile below the cells is not dark: {tr},{tg},{tb}");
    }

    [Fact]
    public void The_game_saves_its_icon_as_a_png_file_of_256_pixels()
    {
        string path = folder.File("kalmora.png");

        var run = GameRun.Run(["--save-icon", path]);

        Assert.Equal(0, run.ExitCode);
        Assert.Empty(run.Out);
        var bytes = File.ReadAllBytes(path);
        Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A }, bytes[..8]);
        // The header chunk comes first: width and height, big-endian.
        Assert.Equal("IHDR", System.Text.Encoding.ASCII.GetString(bytes, 12, 4));
        Assert.Equal(256, System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(16)));
        Assert.Equal(256, System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(20)));
    }

    private static (int R, int G, int B, int A) Pixel(Sprite sprite, int x, int y)
    {
        // Pixels lie row by row, four bytes each: at width 32, (16, 3) starts at (3 * 32 + 16) * 4
        // = 448.
        int i = (y * sprite.Width + x) * 4;
        return (sprite.Pixels[i], sprite.Pixels[i + 1], sprite.Pixels[i + 2], sprite.Pixels[i + 3]);
    }
}
