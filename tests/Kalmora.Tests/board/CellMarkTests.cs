/*
 * Compares the plain and marked face sprites of each rank to check that the marks can be read
 * without colour. MarkMask reduces a rank to the pixels its mark changes, and the first two tests
 * measure those masks: their size, place and colour, then the difference between any two of them.
 * The last test switches the marks on and off and checks which sprite the look hands out.
 */
using Kalmora.CellSystem;
using Kalmora.Platform;

namespace Kalmora.Tests.Board;

/// <summary>The colour-blind mode's marked faces, measured on the painted pixels of the shipped catalogue.</summary>
public sealed class CellMarkTests
{
    private static CellLook Look => CellFixture.Look;

    /// <summary>Where the marked face differs from the plain one: the mark's pixels.</summary>
    private static bool[] MarkMask(int rank, out int count)
    {
        var info = Look.RankInfos[rank];
        var plain = info.PlainSprite.Pixels;
        var marked = info.MarkedSprite!.Pixels;
        // The pixels are four bytes each, so the mask has one entry for every four bytes.
        var mask = new bool[plain.Length / 4];
        count = 0;
        for (int i = 0; i < mask.Length; i++)
        {
            int o = i * 4;
            int difference = Math.Abs(plain[o] - marked[o]) + Math.Abs(plain[o + 1] - marked[o + 1]) + Math.Abs(plain[o + 2] - marked[o + 2]);
            // The three channel differences are added and alpha is ignored. A change of 20 in each
            // channel gives 60 and doesn't count, while 21 in each gives 63 and does, so faint
            // edge pixels stay out of the mask.
            if (difference > 60) { mask[i] = true; count++; }
        }
        return mask;
    }

    [Fact]
    public void EveryRankWearsItsMarkClearOfTheValueAndInTheValuesColour()
    {
        int n = CellSprites.FaceSize;
        float faceTop = n * CellSprites.Margin, faceSide = n * (1f - 2f * CellSprites.Margin);
        // The band is rounded outwards, down at the top and up at the bottom, so a row only partly
        // inside it is closed to the mark as well.
        int bandTop = (int)(faceTop + faceSide * CellSprites.TextBandTop);
        int bandBottom = (int)MathF.Ceiling(faceTop + faceSide * CellSprites.TextBandBottom);
        for (int rank = 0; rank < Look.RankInfos.Count; rank++)
        {
            Assert.True(Look.Palette.TryGetMark(rank, out var mark));
            var mask = MarkMask(rank, out int count);
            // Each corner's mark covers a good part of its square, so it reads at a few pixels.
            float side = 2f * CellMarkPainter.HalfSize * n;
            // For a mark in two corners with a side of 20 pixels, at least 2 * 20 * 20 * 0.3 = 240
            // pixels have to change.
            Assert.True(count >= mark.Count * side * side * 0.3f, $"rank {rank}: only {count} pixels of mark");
            var marked = Look.RankInfos[rank].MarkedSprite!.Pixels;
            var text = Look.Palette.TextColor(rank);
            int deep = 0;
            for (int i = 0; i < mask.Length; i++)
            {
                if (!mask[i]) continue;
                int y = i / n;
                Assert.False(y >= bandTop && y < bandBottom, $"rank {rank}: the mark reaches the value's band at row {y}");
                var pixel = new Color(marked[i * 4] / 255f, marked[i * 4 + 1] / 255f, marked[i * 4 + 2] / 255f);
                // A contrast near 1 means almost the same luminance as the value's text.
                if (Color.Contrast(pixel, text) < 1.2f) deep++;
            }
            // The inside of the mark is the value's colour (its edge is smoothed into the face).
            Assert.True(deep >= count / 2, $"rank {rank}: only {deep} of {count} mark pixels are in the value's colour");
        }
    }

    [Fact]
    public void AnyTwoRanksMarksDifferInShapeOrCornersWithoutAnyColour()
    {
        int ranks = Look.RankInfos.Count;
        var masks = new bool[ranks][];
        var counts = new int[ranks];
        for (int rank = 0; rank < ranks; rank++) masks[rank] = MarkMask(rank, out counts[rank]);

        for (int a = 0; a < ranks; a++)
            for (int b = a + 1; b < ranks; b++)
            {
                int differing = 0;
                for (int i = 0; i < masks[a].Length; i++)
                    if (masks[a][i] != masks[b][i]) differing++;
                // Told apart by outline alone: the masks differ in a fair share of the smaller one.
                int smaller = Math.Min(counts[a], counts[b]);
                // Masks of 400 and 500 pixels, for example, have to differ in about 60 pixels.
                Assert.True(differing >= smaller * 0.15f, $"ranks {a} and {b}: their marks differ in only {differing} of {smaller} pixels");
            }
    }

    [Fact]
    public void TheMarkedFacesAreShownOnlyWhileTheLookShowsMarks()
    {
        // ShowMarks changes the state of the look, so the test makes its own from the shared
        // palette and leaves the look the other tests read as it was.
        var look = CellLook.Create(Look.Palette);
        var info = look.RankInfos[4];

        Assert.Same(info.PlainSprite, info.Sprite);
        look.ShowMarks(true);
        Assert.Same(info.MarkedSprite, info.Sprite);
        Assert.True(look.TryGetCurrentFace(info.PlainSprite, out var current));
        Assert.Same(info.MarkedSprite, current);
        // The invalid face stays plain while marks are shown, and the placeholder has no current
        // face to look up.
        Assert.Same(look.InvalidInfo.PlainSprite, look.InvalidInfo.Sprite);
        Assert.False(look.TryGetCurrentFace(look.PlaceholderSprite, out _));

        look.ShowMarks(false);
        Assert.Same(info.PlainSprite, info.Sprite);
        // The lookup works from either sprite of a rank, so a marked sprite still held after the
        // switch leads back to the plain one.
        Assert.True(look.TryGetCurrentFace(info.MarkedSprite!, out current));
        Assert.Same(info.PlainSprite, current);
    }
}
