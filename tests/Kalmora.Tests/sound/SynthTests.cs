/*
 * Renders sound recipes with SoundSynth and measures the 16-bit samples that come back. Loudness
 * is read through Peak and Rms, which scale the samples so that 1 is full scale. Effects feeds the
 * short sounds to one shared test; the explosion's decay, the refused frequencies and the music
 * loop have tests of their own.
 */
using Kalmora.Platform;
using Kalmora.SoundSystem.Synth;

namespace Kalmora.Tests.Sound;

public sealed class SynthTests
{
    public static TheoryData<SoundRecipe, float, float, float> Effects => new()
    {
        // recipe, frequency, shortest and longest length in seconds
        { SoundRecipe.Click, 0f, 0.02f, 0.1f },
        { SoundRecipe.Pop, 392f, 0.15f, 0.6f },
        { SoundRecipe.Pop, 587.33f, 0.15f, 0.6f },
        { SoundRecipe.Pluck, 1174.66f, 0.2f, 1f },
        { SoundRecipe.Explosion, 0f, 1f, 2.5f },
    };

    [Theory]
    [MemberData(nameof(Effects))]
    public void An_effect_is_short_audible_unclipped_and_starts_and_ends_at_silence(SoundRecipe recipe, float frequency, float shortest, float longest)
    {
        var clip = SoundSynth.Render(new SoundRecipeSettings(recipe, frequency), recipe.ToString());
        var samples = clip.Samples;

        Assert.Equal((SoundSynth.SampleRate, 1), (clip.SampleRate, clip.Channels));
        Assert.InRange(clip.Length, shortest, longest);
        Assert.InRange(Peak(samples), 0.3f, 0.9f);
        // Exact zeros at both ends matter because a jump from or to silence is heard as a click.
        Assert.Equal(0, samples[0]);
        Assert.Equal(0, samples[^1]);
    }

    [Fact]
    public void The_explosion_dies_away()
    {
        var samples = SoundSynth.Render(new SoundRecipeSettings(SoundRecipe.Explosion, Seed: 3), "boom").Samples;
        int window = SoundSynth.SampleRate / 4;

        float early = Rms(samples[..window]);
        float late = Rms(samples[^window..]);

        // Multiplying the late level, rather than dividing by it, keeps the check valid when the
        // tail is pure silence.
        Assert.True(early > 20f * late, $"first quarter second {early}, last {late}");
    }

    [Fact]
    public void A_pop_without_a_frequency_in_range_is_refused()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => SoundSynth.Render(new SoundRecipeSettings(SoundRecipe.Pop, 5f), "pop"));
        // NaN fails both a "below" and an "above" comparison, so a plain range check would let it
        // through.
        Assert.Throws<ArgumentOutOfRangeException>(() => SoundSynth.Render(new SoundRecipeSettings(SoundRecipe.Pluck, float.NaN), "pluck"));
    }

    [Fact]
    public void The_music_is_a_long_unclipped_loop_whose_end_runs_on_into_its_start()
    {
        var clip = SoundSynth.Render(new SoundRecipeSettings(SoundRecipe.MenuMusic), "music");
        var samples = clip.Samples;
        var steps = new int[samples.Length - 1];
        for (int i = 0; i < steps.Length; i++) steps[i] = Math.Abs(samples[i + 1] - samples[i]);
        Array.Sort(steps);
        // With 1,000 steps this is index 990 of the sorted list, so a few sharp attacks cannot
        // raise the limit for the seam, the jump from the last sample back to the first.
        int typicalLargeStep = steps[(int)(steps.Length * 0.99)];
        int seam = Math.Abs(samples[0] - samples[^1]);

        Assert.InRange(clip.Length, 20f, 30f);
        Assert.InRange(Peak(samples), 0.5f, 0.9f);
        Assert.True(seam <= typicalLargeStep, $"the loop seam jumps by {seam}, larger than 99% of steps ({typicalLargeStep})");
        Assert.True(Rms(samples) > 0.1f, "the music is too quiet");
    }

    private static float Peak(ReadOnlySpan<short> samples)
    {
        int peak = 0;
        // Widening to int first matters for -32768, whose absolute value does not fit a short and
        // would make Math.Abs throw.
        foreach (short sample in samples) peak = Math.Max(peak, Math.Abs((int)sample));
        return peak / 32768f;
    }

    private static float Rms(ReadOnlySpan<short> samples)
    {
        double sum = 0.0;
        foreach (short sample in samples) sum += sample / 32768.0 * (sample / 32768.0);
        return (float)Math.Sqrt(sum / samples.Length);
    }
}
