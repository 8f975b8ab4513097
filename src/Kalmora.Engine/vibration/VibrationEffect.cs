namespace Kalmora.Platform;

/// <summary>
/// A vibration made by <see cref="IVibrationEffectClass"/>: either a one-shot pulse (a duration
/// and an amplitude) or a waveform (timings and a repeat index). A value, so making one allocates nothing.
/// </summary>
public readonly struct VibrationEffect
{
    /// <summary>The amplitude that lets the system choose its usual strength.</summary>
    public const int DefaultAmplitude = -1;

    private VibrationEffect(long milliseconds, int amplitude, long[]? timings, int repeat)
    {
        Milliseconds = milliseconds;
        Amplitude = amplitude;
        Timings = timings;
        Repeat = repeat;
    }

    /// <summary>Duration of a one-shot pulse; 0 for a waveform.</summary>
    public long Milliseconds { get; }

    /// <summary>Strength of a one-shot pulse (1 to 255), or <see cref="DefaultAmplitude"/>.</summary>
    public int Amplitude { get; }

    /// <summary>The timings of a waveform; null for a one-shot pulse.</summary>
    public long[]? Timings { get; }

    /// <summary>The index a waveform loops back to, or -1.</summary>
    public int Repeat { get; }

    public static VibrationEffect OneShot(long milliseconds, int amplitude) => new(milliseconds, amplitude, null, -1);

    public static VibrationEffect Waveform(long[] timings, int repeat)
    {
        ArgumentNullException.ThrowIfNull(timings);
        return new VibrationEffect(0, DefaultAmplitude, timings, repeat);
    }
}
