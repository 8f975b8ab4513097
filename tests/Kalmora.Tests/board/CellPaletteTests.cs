/*
 * Checks that the face and text colours of the ranks can be read and told apart, with normal sight
 * and with three simulated colour vision deficiencies. The palette tests take their colours from
 * the shipped look, except for the last two, which use colours of their own to pin down the choice
 * of text colour and the fallback for ranks outside the palette. ColourVision does the simulation:
 * it turns a colour into linear RGB, applies a matrix, and returns a linear colour that only its
 * own Contrast and DeltaE are given here.
 */
using Kalmora.CellSystem;
using Kalmora.Platform;

namespace Kalmora.Tests.Board;

public sealed class CellPaletteTests
{
    private static CellPalette Palette => CellFixture.Look.Palette;

    /// <summary>Every rank of the shipped palette, and one beyond it (the invalid face).</summary>
    public static TheoryData<int> Ranks
    {
        get
        {
            var data = new TheoryData<int>();
            // The bound is inclusive to add the one rank past the end: a palette of 8 colours
            // gives ranks 0 to 8, and 8 has the invalid face.
            for (int rank = 0; rank <= CellFixture.Look.Palette.Count; rank++) data.Add(rank);
            return data;
        }
    }

    [Theory]
    [MemberData(nameof(Ranks))]
    public void TheValueIsReadableOnEveryPixelOfTheFaceBehindIt(int rank)
    {
        var sprite = CellFixture.Look.RankInfos.Count > rank ? CellFixture.Look.RankInfos[rank].Sprite : CellFixture.Look.InvalidInfo.Sprite;
        var text = Palette.TextColor(rank);
        int n = sprite.Width;
        float faceTop = n * CellSprites.Margin, faceSide = n * (1f - 2f * CellSprites.Margin);
        // The box is rounded inwards, so only pixels wholly inside it are measured: edges at 10.3
        // and 20.7 give rows 11 to 19.
        int top = (int)MathF.Ceiling(faceTop + faceSide * CellSprites.TextBandTop);
        int bottom = (int)(faceTop + faceSide * CellSprites.TextBandBottom);
        int left = (int)MathF.Ceiling(n * CellPrototypes.TextBoxMin.X), right = (int)(n * CellPrototypes.TextBoxMax.X);

        float worst = float.MaxValue;
        for (int y = top; y < bottom; y++)
            for (int x = left; x < right; x++)
            {
                int o = (y * n + x) * 4;
                // The pixel has to be opaque, or whatever lies behind the cell would show through
                // and the contrast measured below would not be the one seen.
                Assert.Equal(255, sprite.Pixels[o + 3]);
                var face = new Color(sprite.Pixels[o] / 255f, sprite.Pixels[o + 1] / 255f, sprite.Pixels[o + 2] / 255f);
                // The lowest contrast decides, so a single poor pixel in a shaded face is enough
                // to fail the rank.
                worst = Math.Min(worst, Color.Contrast(face, text));
            }

        Assert.True(worst >= CellPalette.MinTextContrast, $"rank {rank}: contrast {worst:0.00} on {Palette.FaceColor(rank)}");
    }

    [Fact]
    public void NeighbouringRanksDifferInLightnessSoEveryEyeTellsThemApart()
    {
        for (int rank = 1; rank < Palette.Count; rank++)
        {
            float contrast = Color.Contrast(Palette.FaceColor(rank - 1), Palette.FaceColor(rank));
            Assert.True(contrast >= 2f, $"ranks {rank - 1} and {rank}: lightness contrast only {contrast:0.00}");
            // The text colour has to change from each rank to the next, along with the lightness
            // of the face.
            Assert.NotEqual(Palette.TextColor(rank - 1), Palette.TextColor(rank));
        }
    }

    [Fact]
    public void RanksTwoApartStayDistinctUnderEachKindOfColourBlindness()
    {
        // Ranks two apart share a lightness, so their hues must differ in the eyes of red-, green-
        // and blue-blind players too (simulated, then compared as CIE Lab colour differences).
        foreach (var (name, simulate) in ColourVision.Deficiencies)
            for (int rank = 2; rank < Palette.Count; rank++)
            {
                // The simulated colours are already linear, which is what DeltaE expects; the
                // plain palette colours would first need decoding.
                float difference = ColourVision.DeltaE(simulate(Palette.FaceColor(rank - 2)), simulate(Palette.FaceColor(rank)));
                Assert.True(difference >= 10f, $"{name}: ranks {rank - 2} and {rank} differ by only {difference:0.0}");
            }
    }

    [Fact]
    public void NeighbouringRanksKeepTheirLightnessApartUnderEachKindOfColourBlindness()
    {
        foreach (var (name, simulate) in ColourVision.Deficiencies)
            for (int rank = 1; rank < Palette.Count; rank++)
            {
                float contrast = ColourVision.Contrast(simulate(Palette.FaceColor(rank - 1)), simulate(Palette.FaceColor(rank)));
                Assert.True(contrast >= 2f, $"{name}: ranks {rank - 1} and {rank}: lightness contrast only {contrast:0.00}");
            }
    }

    [Fact]
    public void EveryValueStaysReadableUnderEachKindOfColourBlindness()
    {
        foreach (var (name, simulate) in ColourVision.Deficiencies)
            for (int rank = 0; rank <= Palette.Count; rank++)
            {
                float contrast = ColourVision.Contrast(simulate(Palette.FaceColor(rank)), simulate(Palette.TextColor(rank)));
                Assert.True(contrast >= CellPalette.MinTextContrast, $"{name}: rank {rank}: the value's contrast is only {contrast:0.00}");
            }
    }

    [Theory]
    [InlineData(0xFFFFFF, false)]
    [InlineData(0xF6D776, false)]
    [InlineData(0x000000, true)]
    [InlineData(0x2B4F9E, true)]
    public void TheTextColourIsTheOneThatStandsOutMore(uint face, bool light)
    {
        var lightText = Color.White;
        var darkText = Color.FromRgb(0x1B1F2B);

        // By the usual luminance ratio, the blue 0x2B4F9E has a contrast of about 7.7 with white
        // and about 2.1 with the dark text, so the light one has to win.
        var chosen = CellPalette.BestText(Color.FromRgb(face), lightText, darkText);

        Assert.Equal(light ? lightText : darkText, chosen);
    }

    [Fact]
    public void RanksOutsideThePaletteUseTheInvalidFaceAndItsText()
    {
        // With a single face colour only rank 0 lies inside the palette. That face is pale and the
        // invalid one dark, so black or white text shows which of the two the text was chosen for.
        var palette = new CellPalette([Color.FromRgb(0xF6D776)], Color.FromRgb(0x1B3A5C), Color.White, Color.White, Color.Black);

        Assert.Equal(Color.FromRgb(0x1B3A5C), palette.FaceColor(1));
        Assert.Equal(Color.FromRgb(0x1B3A5C), palette.FaceColor(Cell.EmptyRank));
        Assert.Equal(Color.Black, palette.TextColor(0));
        Assert.Equal(Color.White, palette.TextColor(1));
        Assert.Equal(Color.White, palette.TextColor(Cell.EmptyRank));
    }
}

/// <summary>
/// Simulated colour vision deficiencies and CIE Lab differences. The matrices are the full-strength
/// (severity 1) protanopia, deuteranopia and tritanopia matrices of Machado, Oliveira and Fernandes,
/// "A Physiologically-based Model for Simulation of Color Vision Deficiency" (2009), applied to
/// linear RGB; the simulated colours stay linear.
/// </summary>
internal static class ColourVision
{
    /// <summary>
    /// Each matrix is written row by row, for red, green and blue out. Every row adds up to 1 but
    /// for rounding, so greys come through unchanged.
    /// </summary>
    public static readonly (string Name, Func<Color, Color> Simulate)[] Deficiencies =
    [
        ("protanopia", c => Apply(c, [0.152286f, 1.052583f, -0.204868f, 0.114503f, 0.786281f, 0.099216f, -0.003882f, -0.048116f, 1.051998f])),
        ("deuteranopia", c => Apply(c, [0.367322f, 0.860646f, -0.227968f, 0.280085f, 0.672501f, 0.047413f, -0.011820f, 0.042940f, 0.968881f])),
        ("tritanopia", c => Apply(c, [1.255528f, -0.076749f, -0.178779f, -0.078411f, 0.930809f, 0.147602f, 0.004733f, 0.691367f, 0.303900f])),
    ];

    /// <summary>Colours here are linear RGB.</summary>
    private static Color Apply(Color c, float[] m)
    {
        float r = Linear(c.R), g = Linear(c.G), b = Linear(c.B);
        // The negative weights and those above 1 can push a channel out of range: pure blue under
        // protanopia gives a red of -0.204868, held at 0, and a blue of 1.051998, held at 1.
        return new Color(
            Math.Clamp(m[0] * r + m[1] * g + m[2] * b, 0f, 1f),
            Math.Clamp(m[3] * r + m[4] * g + m[5] * b, 0f, 1f),
            Math.Clamp(m[6] * r + m[7] * g + m[8] * b, 0f, 1f));
    }

    /// <summary>The contrast ratio of two linear colours (relative luminances plus 0.05, the larger over the smaller).</summary>
    public static float Contrast(Color linearA, Color linearB)
    {
        float a = 0.2126f * linearA.R + 0.7152f * linearA.G + 0.0722f * linearA.B + 0.05f;
        float b = 0.2126f * linearB.R + 0.7152f * linearB.G + 0.0722f * linearB.B + 0.05f;
        // The 0.05 in both terms keeps the divisor above zero; white against black gives 1.05 /
        // 0.05 = 21, and the order of the colours doesn't matter.
        return Math.Max(a, b) / Math.Min(a, b);
    }

    public static float DeltaE(Color linearA, Color linearB)
    {
        var a = Lab(linearA);
        var b = Lab(linearB);
        // The difference is the straight-line distance between the two colours in Lab space.
        return MathF.Sqrt((a.L - b.L) * (a.L - b.L) + (a.A - b.A) * (a.A - b.A) + (a.B - b.B) * (a.B - b.B));
    }

    private static (float L, float A, float B) Lab(Color c)
    {
        // X and Z are divided by those of the white point, so white comes out near 1 on all three
        // axes, with L at 100 and A and B close to 0.
        float x = (0.4124f * c.R + 0.3576f * c.G + 0.1805f * c.B) / 0.95047f;
        float y = 0.2126f * c.R + 0.7152f * c.G + 0.0722f * c.B;
        float z = (0.0193f * c.R + 0.1192f * c.G + 0.9505f * c.B) / 1.08883f;
        return (116f * F(y) - 16f, 500f * (F(x) - F(y)), 200f * (F(y) - F(z)));
    }

    /// <summary>
    /// The cube root is too steep near black, so a straight line takes over there. F(0) is 16 /
    /// 116, which makes the L of black exactly 116 * 16 / 116 - 16 = 0.
    /// </summary>
    private static float F(float t) => t > 0.008856f ? MathF.Cbrt(t) : 7.787f * t + 16f / 116f;

    /// <summary>
    /// Decodes an sRGB channel from 0 to 1 into linear light, with a straight piece for the darkest
    /// values; 0.5 becomes about 0.214.
    /// </summary>
    private static float Linear(float c) => c <= 0.04045f ? c / 12.92f : MathF.Pow((c + 0.055f) / 1.055f, 2.4f);
}
