/*
 * Paints icons through IconPainter and judges the results by reading the sprites' bytes, with no
 * reference images. A sprite holds four bytes a pixel, row by row from the top, with alpha last;
 * the Alpha helper does that indexing for the shape checks, while the outline test reads the
 * colour byte itself. Paint makes a sprite on the spot and Get hands out a shared one, so the
 * tests compare Paint results by content and Get results by reference.
 */
using Kalmora.Platform;

namespace Kalmora.Tests.Platform;

public sealed class IconPainterTests
{
    public static TheoryData<Icon> AllIcons()
    {
        var data = new TheoryData<Icon>();
        foreach (var icon in Enum.GetValues<Icon>()) data.Add(icon);
        return data;
    }

    [Theory]
    [MemberData(nameof(AllIcons))]
    public void Every_icon_has_a_readable_shape_that_keeps_clear_of_its_box_edge(Icon icon)
    {
        foreach (float outline in new[] { 0f, 3f })
        {
            // Runs with no outline and with a width of 3, because the outline takes up room too
            // and must also stay inside the box.
            var sprite = IconPainter.Paint(icon, 64, outline);
            Assert.Equal(64, sprite.Width);
            Assert.Equal(64, sprite.Height);

            // Counts pixels that are more than half opaque. Of the 4096 in the box, between 204
            // and 3072 must be solid, both ends included.
            int solid = 0;
            for (int i = 0; i < 64 * 64; i++)
                if (Alpha(sprite, i % 64, i / 64) > 128) solid++;
            // Neither a speck nor a filled square.
            Assert.InRange(solid, 64 * 64 / 20, 64 * 64 * 3 / 4);

            for (int k = 0; k < 64; k++)
            {
                Assert.Equal(0, Alpha(sprite, k, 0));
                Assert.Equal(0, Alpha(sprite, k, 63));
                Assert.Equal(0, Alpha(sprite, 0, k));
                Assert.Equal(0, Alpha(sprite, 63, k));
            }
        }
    }

    [Theory]
    [InlineData(Icon.Pause, false)]
    [InlineData(Icon.Settings, false)]
    [InlineData(Icon.Close, true)]
    [InlineData(Icon.Play, true)]
    [InlineData(Icon.Star, true)]
    public void The_middle_of_an_icon_is_filled_or_open_as_its_picture_needs(Icon icon, bool filled)
    {
        var sprite = IconPainter.Paint(icon, 64);
        // With an even size there is no exact middle pixel; (32, 32) is the one just right of and
        // below the centre point.
        int alpha = Alpha(sprite, 32, 32);
        if (filled) Assert.Equal(255, alpha);
        else Assert.Equal(0, alpha);
    }

    [Fact]
    public void Painting_is_deterministic_and_every_icon_differs_from_the_others()
    {
        var icons = Enum.GetValues<Icon>();
        var first = new Sprite[icons.Length];
        for (int i = 0; i < icons.Length; i++)
        {
            first[i] = IconPainter.Paint(icons[i], 48);
            // Two separate Paint calls are compared byte by byte, so the painter may not depend on
            // anything that changes between calls.
            Assert.Equal(first[i].Pixels, IconPainter.Paint(icons[i], 48).Pixels);
        }
        for (int i = 0; i < icons.Length; i++)
            for (int j = i + 1; j < icons.Length; j++)
                Assert.NotEqual(first[i].Pixels, first[j].Pixels);
    }

    [Fact]
    public void Shared_icons_are_painted_once_per_icon_size_and_outline()
    {
        // Each later request changes one part of the key (size, outline or icon), so leaving that
        // part out of the lookup would fail its own line.
        var a = IconPainter.Get(Icon.Music, 40);
        Assert.Same(a, IconPainter.Get(Icon.Music, 40));
        Assert.NotSame(a, IconPainter.Get(Icon.Music, 41));
        Assert.NotSame(a, IconPainter.Get(Icon.Music, 40, 2f));
        Assert.NotSame(a, IconPainter.Get(Icon.Sound, 40));
    }

    [Fact]
    public void An_outline_rings_the_white_shape_with_a_dark_band()
    {
        var sprite = IconPainter.Paint(Icon.Close, 64, 4f);
        // The middle of the cross stays white; walking out along its horizontal gap meets the dark rim.
        Assert.Equal(255, sprite.Pixels[(32 * 64 + 32) * 4]);
        bool dark = false;
        // Steps left from the middle and stops at the first pixel that is fully opaque with a
        // first colour byte under 40; a half-transparent dark pixel does not count.
        for (int x = 32; x > 0 && !dark; x--)
        {
            int offset = (32 * 64 + x) * 4;
            dark = sprite.Pixels[offset + 3] == 255 && sprite.Pixels[offset] < 40;
        }
        Assert.True(dark);
        var plain = IconPainter.Paint(Icon.Close, 64);
        // Without an outline the first colour byte is 255 even in fully transparent pixels, so the
        // shape must come from alpha and not from darkened colour.
        for (int i = 0; i < plain.Pixels.Length; i += 4) Assert.Equal(255, plain.Pixels[i]);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    public void A_box_too_small_for_an_icon_is_refused(int size) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => IconPainter.Paint(Icon.Tick, size));

    [Fact]
    public void The_hand_tip_lies_on_the_fingertip()
    {
        var sprite = IconPainter.Paint(Icon.Hand, 100);
        // HandTip is a fraction of the box with y measured upwards, while rows count downwards,
        // hence the flip: a Y of 0.75 gives row 99 - 75 = 24.
        int x = (int)(IconPainter.HandTip.X * 100), y = 100 - 1 - (int)(IconPainter.HandTip.Y * 100);
        // Just below the tip is finger, just above it is air.
        Assert.True(Alpha(sprite, x, y + 3) > 200);
        Assert.Equal(0, Alpha(sprite, x, y - 4));
    }

    private static int Alpha(Sprite sprite, int x, int y) => sprite.Pixels[(y * sprite.Width + x) * 4 + 3];
}
