using System.Runtime.CompilerServices;

namespace Kalmora.SoundSystem.Synth;

/// <summary>
/// The menu music: eight bars in C major at 90 beats a minute (C G Am F C Em F G, so the last bar
/// leads back into the first), with a soft pad holding each chord, a plucked arpeggio in eighth
/// notes and a gentle bass on the first and third beats. Notes are written around the buffer's end
/// back to its start (a release or a ringing pluck that runs past the last sample continues at the
/// first), so the loop repeats without a seam.
/// </summary>
internal static class MusicSynth
{
    public const int BeatsPerMinute = 90;
    public const int BeatsPerBar = 4;
    public const int Bars = 8;

    private const double PadAttackSeconds = 0.6;
    private const double PadReleaseSeconds = 0.9;
    private const double PadDetuneCents = 5.0;
    private const float PadLevel = 0.035f;
    private const float ArpLevel = 0.11f;
    private const double ArpRingSeconds = 1.0;
    private const float BassLevel = 0.26f;

    private readonly record struct Chord(int Bass, int[] Pad, int[] Arp);

    private static readonly Chord[] Progression =
    [
        new(36, [55, 60, 64], [72, 76, 79, 84]), // C
        new(43, [55, 59, 62], [67, 71, 74, 79]), // G
        new(45, [57, 60, 64], [69, 72, 76, 81]), // Am
        new(41, [57, 60, 65], [65, 69, 72, 77]), // F
        new(36, [55, 60, 64], [72, 76, 79, 84]), // C
        new(40, [55, 59, 64], [64, 67, 71, 76]), // Em
        new(41, [57, 60, 65], [65, 69, 72, 77]), // F
        new(43, [55, 59, 62], [67, 71, 74, 79]), // G
    ];

    /// <summary>Which chord tone each eighth note of a bar plays.</summary>
    private static readonly int[] ArpPattern = [0, 1, 2, 3, 2, 1, 2, 1];

    public static int LoopSamples(int sampleRate) => Bars * BeatsPerBar * BeatSamples(sampleRate);

    private static int BeatSamples(int sampleRate) => sampleRate * 60 / BeatsPerMinute;

    public static float[] RenderLoop(int sampleRate)
    {
        var buffer = new float[LoopSamples(sampleRate)];
        int beat = BeatSamples(sampleRate);
        int bar = beat * BeatsPerBar;
        // Chords repeat their notes: each note is rendered once and mixed in wherever it sounds.
        var rendered = new Dictionary<(char Part, int Note), float[]>();
        float[] Note(char part, int note) => rendered.TryGetValue((part, note), out var samples) ? samples
            : rendered[(part, note)] = part switch
            {
                'p' => Pad(sampleRate, bar, Frequency(note)),
                'a' => Pluck(sampleRate, Frequency(note)),
                _ => Bass(sampleRate, 2 * beat, Frequency(note)),
            };

        for (int b = 0; b < Bars; b++)
        {
            var chord = Progression[b];
            int start = b * bar;
            foreach (int note in chord.Pad) MixWrapped(buffer, start, Note('p', note), PadLevel);
            for (int e = 0; e < 8; e++)
            {
                float accent = e % 4 == 0 ? 1.15f : e % 2 == 0 ? 1f : 0.8f;
                MixWrapped(buffer, start + e * beat / 2, Note('a', chord.Arp[ArpPattern[e]]), ArpLevel * accent);
            }
            MixWrapped(buffer, start, Note('b', chord.Bass), BassLevel);
            // On the third beat the bass climbs to the fifth in every other bar, for a little movement.
            MixWrapped(buffer, start + 2 * beat, Note('b', chord.Bass + (b % 2 == 1 ? 7 : 0)), BassLevel);
        }
        return buffer;
    }

    /// <summary>Adds a note into the loop; what runs past the end continues at the start.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void MixWrapped(float[] buffer, int start, float[] note, float gain)
    {
        int at = start % buffer.Length;
        for (int i = 0; i < note.Length; i++)
        {
            buffer[at] += gain * note[i];
            if (++at == buffer.Length) at = 0;
        }
    }

    private static double Frequency(int midiNote) => 440.0 * Math.Pow(2.0, (midiNote - 69) / 12.0);

    /// <summary>Two slightly detuned soft tones (first three harmonics) that swell in and fade out after the chord's length.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float[] Pad(int sampleRate, int length, double frequency)
    {
        int attack = (int)(PadAttackSeconds * sampleRate);
        int release = (int)(PadReleaseSeconds * sampleRate);
        double detune = Math.Pow(2.0, PadDetuneCents / 1200.0);
        var low = new SynthOscillator(frequency / detune, sampleRate);
        var high = new SynthOscillator(frequency * detune, sampleRate, phase: 1.3);
        var note = new float[length + release];
        for (int i = 0; i < note.Length; i++)
        {
            double envelope = i < attack ? SmoothStep(i / (double)attack)
                : i < length ? 1.0
                : 0.5 + 0.5 * Math.Cos(Math.PI * (i - length) / release);
            note[i] = (float)(envelope * (SoftTone(low) + SoftTone(high)));
            low.Advance();
            high.Advance();
        }
        return note;
    }

    private static double SoftTone(in SynthOscillator oscillator)
    {
        double s = oscillator.Sin, c = oscillator.Cos;
        // sin 2x and sin 3x from sin x and cos x.
        return s + 0.3 * (2.0 * s * c) + 0.12 * (s * (3.0 - 4.0 * s * s));
    }

    /// <summary>A plucked note of six harmonics, higher ones dying faster, ringing for about a second.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float[] Pluck(int sampleRate, double frequency)
    {
        var note = new float[(int)(ArpRingSeconds * sampleRate)];
        int fade = sampleRate / 20;
        var oscillator = new SynthOscillator(frequency, sampleRate);
        var decay = new double[7];
        var weight = new double[7];
        for (int k = 1; k <= 6; k++)
        {
            weight[k] = 1.0 / Math.Pow(k, 1.5);
            // Per-sample factor of an exponential decay of (3 + 2k) per second.
            decay[k] = Math.Exp(-(3.0 + 2.0 * k) / sampleRate);
        }
        double attackLeft = 1.0, attackFactor = Math.Exp(-1.0 / (0.004 * sampleRate));
        for (int i = 0; i < note.Length; i++)
        {
            double previous = 0.0, current = oscillator.Sin, twoCos = 2.0 * oscillator.Cos, sum = 0.0;
            for (int k = 1; k <= 6; k++)
            {
                sum += current * weight[k];
                weight[k] *= decay[k];
                double next = twoCos * current - previous;
                previous = current;
                current = next;
            }
            double tail = i >= note.Length - fade ? 0.5 - 0.5 * Math.Cos(Math.PI * (note.Length - i) / fade) : 1.0;
            note[i] = (float)((1.0 - attackLeft) * tail * sum);
            attackLeft *= attackFactor;
            oscillator.Advance();
        }
        return note;
    }

    /// <summary>A round bass note (sine with a little second and third harmonic) that decays gently and is let go at its end.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float[] Bass(int sampleRate, int length, double frequency)
    {
        int release = sampleRate / 16;
        var oscillator = new SynthOscillator(frequency, sampleRate);
        var note = new float[length + release];
        double decay = Math.Exp(-1.0 / (0.9 * sampleRate));
        double attackFactor = Math.Exp(-1.0 / (0.01 * sampleRate));
        double envelope = 1.0, attackLeft = 1.0;
        for (int i = 0; i < note.Length; i++)
        {
            double letGo = i < length ? 1.0 : 0.5 + 0.5 * Math.Cos(Math.PI * (i - length) / release);
            double s = oscillator.Sin, c = oscillator.Cos;
            double tone = s + 0.35 * (2.0 * s * c) + 0.1 * (s * (3.0 - 4.0 * s * s));
            note[i] = (float)((1.0 - attackLeft) * letGo * envelope * tone);
            envelope *= decay;
            attackLeft *= attackFactor;
            oscillator.Advance();
        }
        return note;
    }

    private static double SmoothStep(double x) => x * x * (3.0 - 2.0 * x);
}
