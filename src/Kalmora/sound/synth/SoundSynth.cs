using System.Runtime.CompilerServices;
using Kalmora.Platform;

namespace Kalmora.SoundSystem.Synth;

/// <summary>
/// Renders the game's sounds in code: mono, 16-bit, <see cref="SampleRate"/> Hz. Every clip is
/// normalised to a fixed peak below full scale and ends at silence; the music loop ends where it
/// starts, so it repeats without a seam.
/// </summary>
public static class SoundSynth
{
    public const int SampleRate = 22050;

    public const float MinFrequency = 40f;
    public const float MaxFrequency = 4000f;

    /// <summary>Peak of the effects; the music sits a little lower.</summary>
    public const float EffectPeak = 0.85f;
    public const float MusicPeak = 0.8f;

    /// <summary>The click is kept soft: it is heard often, right under the player's finger.</summary>
    public const float ClickPeak = 0.5f;

    private const float TailFadeSeconds = 0.01f;
    private const float ClickSeconds = 0.05f;
    private const float PopSeconds = 0.32f;
    private const float PluckSeconds = 0.6f;
    private const float ExplosionSeconds = 1.6f;

    public static AudioClip Render(SoundRecipeSettings settings, string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        return new AudioClip(name, SampleRate, 1, RenderSamples(settings));
    }

    /// <summary>
    /// A clip rendered when its samples are first read (by a device that plays it), from the cache
    /// when one is given and holds it; its length is known at once.
    /// </summary>
    public static AudioClip Deferred(SoundRecipeSettings settings, string name, SoundCache? cache = null)
    {
        ArgumentNullException.ThrowIfNull(name);
        CheckFrequency(settings);
        return new AudioClip(name, SampleRate, 1, FrameCount(settings.Recipe),
            cache == null ? () => RenderSamples(settings) : () => cache.LoadOrRender(settings, FrameCount(settings.Recipe), () => RenderSamples(settings)));
    }

    /// <summary>Samples of a clip of the recipe (mono, so frames).</summary>
    public static int FrameCount(SoundRecipe recipe) => recipe switch
    {
        SoundRecipe.Click => Samples(ClickSeconds),
        SoundRecipe.Pop => Samples(PopSeconds),
        SoundRecipe.Pluck => Samples(PluckSeconds),
        SoundRecipe.Explosion => Samples(ExplosionSeconds),
        SoundRecipe.Drone => Samples(DroneSeconds),
        SoundRecipe.MenuMusic => MusicSynth.LoopSamples(SampleRate),
        _ => throw new ArgumentOutOfRangeException(nameof(recipe), recipe, "unknown recipe"),
    };

    internal static short[] RenderSamples(SoundRecipeSettings settings)
    {
        CheckFrequency(settings);
        return settings.Recipe switch
        {
            SoundRecipe.Click => ToSamples(Click(), ClickPeak, TailFadeSeconds),
            SoundRecipe.Pop => ToSamples(Pop(settings.Frequency), EffectPeak, TailFadeSeconds),
            SoundRecipe.Pluck => ToSamples(Pluck(settings.Frequency), EffectPeak, TailFadeSeconds),
            SoundRecipe.Explosion => ToSamples(Explosion(settings.Seed), EffectPeak, 0.08f),
            SoundRecipe.Drone => ToSamples(Drone(settings.Frequency), EffectPeak, 0f),
            SoundRecipe.MenuMusic => ToSamples(MusicSynth.RenderLoop(SampleRate), MusicPeak, 0f),
            _ => throw new ArgumentOutOfRangeException(nameof(settings), settings.Recipe, "unknown recipe"),
        };
    }

    private static void CheckFrequency(SoundRecipeSettings settings)
    {
        if (settings.Recipe is SoundRecipe.Pop or SoundRecipe.Pluck or SoundRecipe.Drone
            && (float.IsNaN(settings.Frequency) || settings.Frequency < MinFrequency || settings.Frequency > MaxFrequency))
            throw new ArgumentOutOfRangeException(nameof(settings), settings.Frequency, $"a {settings.Recipe} needs a frequency between {MinFrequency} and {MaxFrequency} Hz");
    }

    /// <summary>A soft wooden tick: a short tone falling from 1500 to 1100 Hz with a breath of noise.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float[] Click()
    {
        var buffer = new float[Samples(ClickSeconds)];
        var noise = new SynthNoise(7);
        double phase = 0.0;
        float smoothed = 0f;
        for (int i = 0; i < buffer.Length; i++)
        {
            float t = i / (float)SampleRate;
            float frequency = 1100f + 400f * MathF.Exp(-t / 0.01f);
            phase += 2.0 * Math.PI * frequency / SampleRate;
            float attack = 1f - MathF.Exp(-t / 0.0008f);
            float tone = (float)Math.Sin(phase) * MathF.Exp(-t / 0.008f);
            smoothed += 0.3f * (noise.Next() - smoothed);
            buffer[i] = attack * (tone + 0.35f * smoothed * MathF.Exp(-t / 0.003f));
        }
        return buffer;
    }

    /// <summary>A bubble: the note rises by a quarter over its first few hundredths of a second and dies quickly, over a short low body.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float[] Pop(float frequency)
    {
        var buffer = new float[Samples(PopSeconds)];
        double phase = 0.0, bodyPhase = 0.0;
        for (int i = 0; i < buffer.Length; i++)
        {
            float t = i / (float)SampleRate;
            float rising = frequency * (1f + 0.25f * (1f - MathF.Exp(-t / 0.03f)));
            phase += 2.0 * Math.PI * rising / SampleRate;
            bodyPhase += Math.PI * frequency / SampleRate;
            float attack = 1f - MathF.Exp(-t / 0.0015f);
            float tone = (float)(Math.Sin(phase) + 0.25 * Math.Sin(2.0 * phase) * MathF.Exp(-t / 0.03f));
            float body = 0.3f * (float)Math.Sin(bodyPhase) * MathF.Exp(-t / 0.04f);
            buffer[i] = attack * (tone * MathF.Exp(-t / 0.07f) + body);
        }
        return buffer;
    }

    /// <summary>A bright plucked string: up to ten harmonics, the higher ones dying faster.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float[] Pluck(float frequency)
    {
        var buffer = new float[Samples(PluckSeconds)];
        int harmonics = Math.Clamp((int)(SampleRate * 0.45f / frequency), 1, 10);
        var oscillator = new SynthOscillator(frequency, SampleRate);
        var amplitudes = new float[harmonics + 1];
        var decays = new float[harmonics + 1];
        for (int k = 1; k <= harmonics; k++)
        {
            amplitudes[k] = 1f / MathF.Pow(k, 0.9f);
            decays[k] = 5f + 3.5f * k;
        }
        for (int i = 0; i < buffer.Length; i++)
        {
            float t = i / (float)SampleRate;
            double previous = 0.0, current = oscillator.Sin, twoCos = 2.0 * oscillator.Cos;
            double sum = 0.0;
            for (int k = 1; k <= harmonics; k++)
            {
                sum += current * amplitudes[k] * MathF.Exp(-t * decays[k]);
                double next = twoCos * current - previous;
                previous = current;
                current = next;
            }
            buffer[i] = (1f - MathF.Exp(-t / 0.0015f)) * (float)sum;
            oscillator.Advance();
        }
        return buffer;
    }

    /// <summary>Noise through a lowpass that closes from 3 kHz to 180 Hz, over a thump falling from 95 to 42 Hz.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float[] Explosion(int seed)
    {
        var buffer = new float[Samples(ExplosionSeconds)];
        var noise = new SynthNoise(seed);
        float low = 0f, band = 0f;
        double thumpPhase = 0.0;
        for (int i = 0; i < buffer.Length; i++)
        {
            float t = i / (float)SampleRate;
            float cutoff = 180f + 2800f * MathF.Exp(-t / 0.15f);
            // State-variable filter; f stays well inside its stable range at these cutoffs.
            float f = 2f * MathF.Sin(MathF.PI * cutoff / SampleRate);
            float high = noise.Next() - low - 0.9f * band;
            band += f * high;
            low += f * band;
            float burst = low * (1f - MathF.Exp(-t / 0.002f)) * MathF.Exp(-t / 0.4f);

            float thumpFrequency = 42f + 53f * MathF.Exp(-t / 0.06f);
            thumpPhase += 2.0 * Math.PI * thumpFrequency / SampleRate;
            float thump = (float)Math.Sin(thumpPhase) * (1f - MathF.Exp(-t / 0.003f)) * MathF.Exp(-t / 0.3f);
            buffer[i] = 0.8f * burst + thump;
        }
        return buffer;
    }

    /// <summary>Seconds of the drone's loop; its partials and its throb fit it a whole number of times.</summary>
    public const float DroneSeconds = 2f;

    /// <summary>
    /// A low hum with its octave and a fifth above, throbbing twice a second: every partial is
    /// rounded to a whole number of cycles over the loop, so it ends where it starts.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float[] Drone(float frequency)
    {
        var buffer = new float[Samples(DroneSeconds)];
        float fundamental = MathF.Round(frequency * DroneSeconds) / DroneSeconds;
        float fifth = MathF.Round(frequency * 1.5f * DroneSeconds) / DroneSeconds;
        for (int i = 0; i < buffer.Length; i++)
        {
            double t = i / (double)SampleRate;
            double hum = Math.Sin(2.0 * Math.PI * fundamental * t) + 0.45 * Math.Sin(4.0 * Math.PI * fundamental * t)
                + 0.2 * Math.Sin(2.0 * Math.PI * fifth * t);
            double throb = 0.6 + 0.4 * Math.Sin(2.0 * Math.PI * 2.0 * t);
            buffer[i] = (float)(hum * throb);
        }
        return buffer;
    }

    private static int Samples(float seconds) => (int)MathF.Round(seconds * SampleRate);

    /// <summary>Scales the buffer to the peak, fades its last moments to silence and rounds it to 16 bits.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal static short[] ToSamples(float[] buffer, float peak, float tailFadeSeconds)
    {
        int fade = Math.Min(buffer.Length, (int)(tailFadeSeconds * SampleRate));
        // Raised cosine from 1 down to exactly 0 on the last sample.
        for (int i = 0; i < fade; i++)
            buffer[buffer.Length - 1 - i] *= 0.5f - 0.5f * MathF.Cos(MathF.PI * i / fade);

        float max = 0f;
        for (int i = 0; i < buffer.Length; i++) max = MathF.Max(max, MathF.Abs(buffer[i]));
        float scale = max > 0f ? peak / max : 0f;

        var samples = new short[buffer.Length];
        for (int i = 0; i < buffer.Length; i++)
            samples[i] = (short)Math.Clamp(MathF.Round(buffer[i] * scale * short.MaxValue), short.MinValue + 1, short.MaxValue);
        return samples;
    }
}
