/*
 * Maps a time to a colour through two separate key lists, one for red, green and blue and one for
 * alpha. The constructor sorts both by time, which the forward searches rely on, and Evaluate
 * merges the two lookups. A colour key's own alpha therefore never reaches the result.
 */
namespace Kalmora.Platform;

public readonly record struct GradientColorKey(Color Color, float Time);

public readonly record struct GradientAlphaKey(float Alpha, float Time);

/// <summary>Colour and alpha keys over 0..1, blended linearly; outside the keys the nearest key holds.</summary>
public sealed class Gradient
{
    private readonly GradientColorKey[] colorKeys;
    private readonly GradientAlphaKey[] alphaKeys;

    public Gradient(GradientColorKey[] colorKeys, GradientAlphaKey[] alphaKeys)
    {
        // The stable sort works on a copy, so keys sharing a time keep their given order and form
        // a hard step there.
        this.colorKeys = colorKeys.OrderBy(k => k.Time).ToArray();
        this.alphaKeys = alphaKeys.OrderBy(k => k.Time).ToArray();
    }

    private Gradient()
    {
        colorKeys = Array.Empty<GradientColorKey>();
        alphaKeys = Array.Empty<GradientAlphaKey>();
    }

    /// <summary>
    /// Alpha needs its own keys here because Evaluate overwrites whatever alpha the colour keys
    /// carry.
    /// </summary>
    public static Gradient Between(Color from, Color to) => new(
        new[] { new GradientColorKey(from, 0f), new GradientColorKey(to, 1f) },
        new[] { new GradientAlphaKey(from.A, 0f), new GradientAlphaKey(to.A, 1f) });

    public Color Evaluate(float time)
    {
        var color = EvaluateColor(time);
        return color with { A = EvaluateAlpha(time) };
    }

    private Color EvaluateColor(float time)
    {
        if (colorKeys.Length == 0) return Color.White;
        if (time <= colorKeys[0].Time) return colorKeys[0].Color;
        for (int i = 1; i < colorKeys.Length; i++)
        {
            var b = colorKeys[i];
            // The first key at or after the time ends the segment: with keys at 0.2 and 0.6, time
            // 0.3 blends by 0.1 / 0.4 = 0.25.
            if (time > b.Time) continue;
            var a = colorKeys[i - 1];
            float span = b.Time - a.Time;
            return Color.Lerp(a.Color, b.Color, span <= 0f ? 1f : (time - a.Time) / span);
        }
        return colorKeys[^1].Color;
    }

    private float EvaluateAlpha(float time)
    {
        // Without alpha keys the result is opaque.
        if (alphaKeys.Length == 0) return 1f;
        if (time <= alphaKeys[0].Time) return alphaKeys[0].Alpha;
        for (int i = 1; i < alphaKeys.Length; i++)
        {
            var b = alphaKeys[i];
            if (time > b.Time) continue;
            var a = alphaKeys[i - 1];
            float span = b.Time - a.Time;
            float t = span <= 0f ? 1f : (time - a.Time) / span;
            return a.Alpha + (b.Alpha - a.Alpha) * t;
        }
        return alphaKeys[^1].Alpha;
    }
}
