using System.Runtime.CompilerServices;

namespace Kalmora.SoundSystem.Synth;

/// <summary>
/// A sine oscillator at a fixed frequency, stepped by rotating a unit vector: much cheaper than a
/// sine call per sample. <see cref="Sin"/> and <see cref="Cos"/> are the current phase's values.
/// </summary>
internal struct SynthOscillator
{
    private double stepCos;
    private double stepSin;
    private int sinceRenormalise;

    public SynthOscillator(double frequency, int sampleRate, double phase = 0.0)
    {
        double step = 2.0 * Math.PI * frequency / sampleRate;
        stepCos = Math.Cos(step);
        stepSin = Math.Sin(step);
        Sin = Math.Sin(phase);
        Cos = Math.Cos(phase);
        sinceRenormalise = 0;
    }

    public double Sin { get; private set; }
    public double Cos { get; private set; }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Advance()
    {
        double sin = Sin * stepCos + Cos * stepSin;
        double cos = Cos * stepCos - Sin * stepSin;
        if (++sinceRenormalise == 512)
        {
            // Rounding slowly changes the vector's length; pull it back onto the unit circle.
            double scale = 1.0 / Math.Sqrt(sin * sin + cos * cos);
            sin *= scale;
            cos *= scale;
            sinceRenormalise = 0;
        }
        Sin = sin;
        Cos = cos;
    }
}
