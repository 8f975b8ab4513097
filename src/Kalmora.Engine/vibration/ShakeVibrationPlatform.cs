using System.Runtime.InteropServices;

namespace Kalmora.Platform;

/// <summary>
/// The vibration bridge on the desktop, which has no vibrator: every call of the vibrator service
/// becomes a short shake of a node (the board's canvas content) through its <see cref="VibrationShake"/>.
/// It reports a desktop system, so the game takes the old duration and pattern calls here.
/// </summary>
public sealed class ShakeVibrationPlatform : IVibrationPlatform, IVibrator, IVibrationEffectClass
{
    public const string VibratorServiceName = "vibrator";

    private static readonly string Description = RuntimeInformation.OSDescription;
    private readonly VibrationShake shake;

    public ShakeVibrationPlatform(VibrationShake shake)
    {
        ArgumentNullException.ThrowIfNull(shake);
        this.shake = shake;
    }

    public bool IsPhoneSystem => false;

    public string OperatingSystemDescription => Description;

    public IVibrator? GetSystemService(string serviceName) =>
        string.Equals(serviceName, VibratorServiceName, StringComparison.Ordinal) ? this : null;

    public IVibrationEffectClass GetVibrationEffectClass() => this;

    public VibrationEffect CreateOneShot(long milliseconds, int amplitude) => VibrationEffect.OneShot(milliseconds, amplitude);

    public VibrationEffect CreateWaveform(long[] timings, int repeat) => VibrationEffect.Waveform(timings, repeat);

    public void Vibrate(long milliseconds) => shake.Play(milliseconds, VibrationEffect.DefaultAmplitude);

    public void Vibrate(long[] pattern, int repeat) => shake.Play(pattern, repeat);

    public void Vibrate(VibrationEffect effect)
    {
        if (effect.Timings is { } timings) shake.Play(timings, effect.Repeat);
        else shake.Play(effect.Milliseconds, effect.Amplitude);
    }

    public bool HasVibrator() => true;

    public void Cancel() => shake.Stop();
}
