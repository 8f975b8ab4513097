namespace Kalmora.Platform;

/// <summary>The system class that makes vibration effects for the newer form of the vibrator's calls.</summary>
public interface IVibrationEffectClass
{
    /// <summary>A single pulse; an amplitude of <see cref="VibrationEffect.DefaultAmplitude"/> lets the system choose.</summary>
    VibrationEffect CreateOneShot(long milliseconds, int amplitude);

    /// <summary>A pattern of timings alternating wait and vibrate; repeat is the index to loop back to, or -1 to play it once.</summary>
    VibrationEffect CreateWaveform(long[] timings, int repeat);
}
