using Kalmora.Platform;

namespace Kalmora.Tests.Platform.Ui;

/// <summary>A sprite given its painter is painted the first time its pixels are read, once.</summary>
public sealed class SpritePaintingTests
{
    [Fact]
    public void The_painter_runs_on_the_first_read_of_the_pixels_and_only_then()
    {
        int painted = 0;
        var sprite = new Sprite("dot", 2, 3, () =>
        {
            painted++;
            return new byte[2 * 3 * 4];
        });

        Assert.Equal((2, 3), (sprite.Width, sprite.Height));
        Assert.False(sprite.IsPainted);
        Assert.Equal(0, painted);

        var first = sprite.Pixels;
        var second = sprite.Pixels;

        Assert.Equal(1, painted);
        Assert.Same(first, second);
        Assert.True(sprite.IsPainted);
    }

    [Fact]
    public void A_painter_that_gives_the_wrong_number_of_pixels_is_told_with_the_sprite_s_name()
    {
        var sprite = new Sprite("bent", 4, 4, () => new byte[4 * 4 * 3]);

        var error = Assert.Throws<ArgumentException>(() => sprite.Pixels);

        Assert.Contains("bent", error.Message);
        Assert.False(sprite.IsPainted);
    }

    [Fact]
    public void Given_pixels_are_checked_at_once()
    {
        Assert.Throws<ArgumentException>(() => new Sprite("short", 2, 2, new byte[15]));
        Assert.True(new Sprite("full", 2, 2, new byte[16]).IsPainted);
    }
}
