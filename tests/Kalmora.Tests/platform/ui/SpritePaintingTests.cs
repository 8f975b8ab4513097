/*
 * Checks when a Sprite gets its pixels and when it may drop them. A sprite built from a painter
 * function stays unpainted until Pixels is read, and can release the result and paint it again.
 * One built from a byte array is painted from the start and keeps its array. The painters here
 * count their runs in a captured local, which shows how often the sprite called them.
 */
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
        // Gives 48 bytes where 4 x 4 pixels need 64. The constructor accepts the painter, since
        // the length can't be known until it runs.
        var sprite = new Sprite("bent", 4, 4, () => new byte[4 * 4 * 3]);

        var error = Assert.Throws<ArgumentException>(() => sprite.Pixels);

        Assert.Contains("bent", error.Message);
        // A failed painting must not leave the sprite marked as painted.
        Assert.False(sprite.IsPainted);
    }

    [Fact]
    public void Given_pixels_are_checked_at_once()
    {
        // 2 x 2 pixels need 16 bytes, so 15 is one short.
        Assert.Throws<ArgumentException>(() => new Sprite("short", 2, 2, new byte[15]));
        Assert.True(new Sprite("full", 2, 2, new byte[16]).IsPainted);
    }

    [Fact]
    public void Pixels_let_go_of_are_painted_again_the_same_on_the_next_read()
    {
        int painted = 0;
        var sprite = new Sprite("dot", 1, 1, () =>
        {
            painted++;
            return [10, 20, 30, 255];
        });
        var first = sprite.Pixels;

        Assert.True(sprite.ReleasePixels());
        Assert.False(sprite.IsPainted);
        // Compares contents, not references: the painter builds a new array on its second run.
        Assert.Equal(first, sprite.Pixels);
        Assert.Equal(2, painted);
    }

    [Fact]
    public void Given_or_rewritten_pixels_are_never_let_go_of()
    {
        var given = new Sprite("given", 1, 1, new byte[4]);
        var rewritten = new Sprite("rewritten", 1, 1, () => new byte[4]);
        rewritten.Pixels[0] = 7;
        // Tells the sprite that its pixels were edited. Painting again would lose the 7, so
        // ReleasePixels must answer false from here on.
        rewritten.MarkChanged();

        Assert.False(given.ReleasePixels());
        Assert.False(rewritten.ReleasePixels());
        Assert.Equal(7, rewritten.Pixels[0]);
        Assert.True(given.IsPainted);
    }
}
