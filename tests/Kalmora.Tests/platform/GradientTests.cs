/*
 * Checks that Gradient treats its colour keys and alpha keys as two separate tracks, each sorted
 * by time, blended linearly and held at its end values. The tests build a gradient, sample it and
 * compare the channels through AssertColor, which allows for rounding past five decimals.
 */
using Kalmora.Platform;

namespace Kalmora.Tests.Platform;

public sealed class GradientTests
{
    private static readonly Color Red = new(1, 0, 0);
    private static readonly Color Green = new(0, 1, 0);
    private static readonly Color Blue = new(0, 0, 1);

    private static void AssertColor(Color expected, Color actual)
    {
        Assert.Equal(expected.R, actual.R, 5);
        Assert.Equal(expected.G, actual.G, 5);
        Assert.Equal(expected.B, actual.B, 5);
        Assert.Equal(expected.A, actual.A, 5);
    }

    [Fact]
    public void Colour_and_alpha_keys_blend_separately_and_hold_outside_the_keys()
    {
        // Both tracks have key times of their own, and the colour keys are out of order, so a
        // shared or unsorted lookup would give wrong samples.
        var gradient = new Gradient(
            [new GradientColorKey(Blue, 1f), new GradientColorKey(Red, 0f), new GradientColorKey(Green, 0.5f)],
            [new GradientAlphaKey(1f, 0.2f), new GradientAlphaKey(0f, 0.6f)]);

        AssertColor(Red, gradient.Evaluate(-1f));
        AssertColor(new Color(0.8f, 0.2f, 0f, 1f), gradient.Evaluate(0.1f));
        // Colour is halfway from red at 0 to green at 0.5, while alpha is (0.25 - 0.2) / 0.4 =
        // 0.125 of the way from 1 to 0, hence 0.875.
        AssertColor(new Color(0.5f, 0.5f, 0f, 0.875f), gradient.Evaluate(0.25f));
        AssertColor(new Color(0f, 1f, 0f, 0.25f), gradient.Evaluate(0.5f));
        AssertColor(new Color(0f, 0.5f, 0.5f, 0f), gradient.Evaluate(0.75f));
        AssertColor(new Color(0f, 0f, 1f, 0f), gradient.Evaluate(2f));
    }

    [Fact]
    public void Between_blends_two_colours_with_their_alphas()
    {
        var gradient = Gradient.Between(Red.WithAlpha(0.2f), Blue);

        // Alpha blends along with the colour: halfway from 0.2 to 1 is 0.6.
        AssertColor(new Color(0.5f, 0f, 0.5f, 0.6f), gradient.Evaluate(0.5f));
        AssertColor(Red.WithAlpha(0.2f), gradient.Evaluate(0f));
        AssertColor(Blue, gradient.Evaluate(1f));
    }

    [Fact]
    public void A_gradient_without_keys_is_opaque_white()
    {
        var gradient = new Gradient([], []);

        AssertColor(Color.White, gradient.Evaluate(0.3f));
    }
}
