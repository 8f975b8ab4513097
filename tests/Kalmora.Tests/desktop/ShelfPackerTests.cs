using Kalmora.Desktop;

namespace Kalmora.Tests.Desktop;

/// <summary>The atlas's page packing: places that never overlap, stay on the page and keep their alignment.</summary>
public sealed class ShelfPackerTests
{
    private readonly record struct Placed(int X, int Y, int Width, int Height)
    {
        public bool Overlaps(Placed other) =>
            X < other.X + other.Width && other.X < X + Width && Y < other.Y + other.Height && other.Y < Y + Height;
    }

    public static TheoryData<int, int, int, int[]> Sequences => new()
    {
        // Cell faces with their padding, then the screens' and effects' pictures of assorted sizes.
        { 2048, 16, 1040, [192, 192, 192, 192, 192, 192, 192, 192, 192, 192, 192, 160, 96, 224, 48, 544, 192, 80, 80, 96] },
        // Growing sizes: every taller picture opens a shelf of its own.
        { 512, 16, 0, [16, 32, 48, 64, 80, 96, 112, 128, 144, 160] },
        // Sizes off the alignment are rounded up to it, so a place never starts between two steps.
        { 256, 8, 3, [13, 7, 30, 1, 64, 9, 17, 5, 33, 40, 2, 70, 12, 3, 19] },
    };

    [Theory]
    [MemberData(nameof(Sequences))]
    public void PlacesStayOnThePageApartAndAligned(int size, int alignment, int top, int[] sides)
    {
        var packer = new ShelfPacker(size, alignment, top);
        var placed = new List<Placed>();
        int refused = 0;
        // Each side in turn as a width, the next one as the height: wide and tall pictures mixed.
        for (int i = 0; i < sides.Length; i++)
        {
            int width = sides[i], height = sides[(i + 1) % sides.Length];
            if (!packer.TryPlace(width, height, out int x, out int y))
            {
                refused++;
                continue;
            }
            var here = new Placed(x, y, width, height);
            Assert.True(x >= 0 && x + width <= size && y >= top && y + height <= size, $"{here} leaves the page of {size} below {top}");
            Assert.True(x % alignment == 0 && y % alignment == 0, $"{here} is off the alignment {alignment}");
            foreach (var other in placed) Assert.False(here.Overlaps(other), $"{here} overlaps {other}");
            placed.Add(here);
        }
        Assert.True(placed.Count > sides.Length / 2, $"only {placed.Count} of {sides.Length} placed ({refused} refused)");
    }

    [Fact]
    public void AFullPageRefusesWhatNoLongerFitsAndStillTakesWhatDoes()
    {
        var packer = new ShelfPacker(256, 16);
        for (int i = 0; i < 4; i++) Assert.True(packer.TryPlace(128, 100, out _, out _));
        // Four 128 x 112 places fill 256 x 224: a 64-high shelf no longer fits under them, a 32-high one does.
        Assert.False(packer.TryPlace(64, 64, out _, out _));
        Assert.True(packer.TryPlace(64, 32, out int x, out int y));
        Assert.Equal((0, 224), (x, y));
    }

    [Theory]
    [InlineData(257, 16)]
    [InlineData(16, 257)]
    [InlineData(300, 300)]
    public void APictureLargerThanThePageIsRefused(int width, int height)
    {
        var packer = new ShelfPacker(256, 16);
        Assert.False(packer.TryPlace(width, height, out _, out _));
        // The refusal leaves the page as it was.
        Assert.True(packer.TryPlace(256, 256, out int x, out int y));
        Assert.Equal((0, 0), (x, y));
    }
}
