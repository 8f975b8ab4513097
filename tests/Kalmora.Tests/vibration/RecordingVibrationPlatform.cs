/*
 * Stands in for the phone's vibration system by noting calls as text, in the order they arrive.
 * One object plays the platform, the vibrator and the effect class, and its lookups return itself,
 * so everything lands in the one list that tests compare. Effects are really created, because
 * Vibrate reads their contents back to describe them.
 */
using System.Globalization;
using Kalmora.Platform;

namespace Kalmora.Tests.Vibration;

/// <summary>A vibration bridge that writes every call it gets, with its arguments, to <see cref="Calls"/>.</summary>
internal sealed class RecordingVibrationPlatform : IVibrationPlatform, IVibrator, IVibrationEffectClass
{
    /// <summary>
    /// The defaults describe a phone with API level 31, so a test that passes nothing gets the
    /// effect calls.
    /// </summary>
    public RecordingVibrationPlatform(string description = "phone system 12, API-31", bool isPhoneSystem = true)
    {
        OperatingSystemDescription = description;
        IsPhoneSystem = isPhoneSystem;
    }

    public List<string> Calls { get; } = [];

    /// <summary>When false, the service lookup answers none, as on a system without a vibrator service.</summary>
    public bool HasService { get; set; } = true;

    public bool HasVibratorAnswer { get; set; } = true;

    public bool IsPhoneSystem { get; }

    public string OperatingSystemDescription { get; }

    /// <summary>
    /// The lookup is noted before it is answered, so a failed one is counted too.
    /// </summary>
    public IVibrator? GetSystemService(string serviceName)
    {
        Calls.Add($"GetSystemService({serviceName})");
        return HasService ? this : null;
    }

    public IVibrationEffectClass GetVibrationEffectClass()
    {
        Calls.Add("GetVibrationEffectClass");
        return this;
    }

    public VibrationEffect CreateOneShot(long milliseconds, int amplitude)
    {
        Calls.Add($"CreateOneShot({milliseconds}, {amplitude})");
        return VibrationEffect.OneShot(milliseconds, amplitude);
    }

    public VibrationEffect CreateWaveform(long[] timings, int repeat)
    {
        Calls.Add($"CreateWaveform([{Join(timings)}], {repeat})");
        return VibrationEffect.Waveform(timings, repeat);
    }

    public void Vibrate(long milliseconds) => Calls.Add($"Vibrate({milliseconds})");

    public void Vibrate(long[] pattern, int repeat) => Calls.Add($"Vibrate([{Join(pattern)}], {repeat})");

    /// <summary>
    /// Timings tell the two shapes apart: a waveform has them, while an effect without them is
    /// written as a one-shot.
    /// </summary>
    public void Vibrate(VibrationEffect effect) => Calls.Add(effect.Timings is { } timings
        ? $"Vibrate(waveform [{Join(timings)}], {effect.Repeat})"
        : $"Vibrate(one-shot {effect.Milliseconds}, {effect.Amplitude})");

    public bool HasVibrator()
    {
        Calls.Add("HasVibrator");
        return HasVibratorAnswer;
    }

    public void Cancel() => Calls.Add("Cancel");

    /// <summary>The calls that reach the vibrator itself (not the lookups).</summary>
    public IEnumerable<string> VibratorCalls => Calls.Where(c => !c.StartsWith("Get", StringComparison.Ordinal));

    private static string Join(long[] values) => string.Join(", ", values.Select(v => v.ToString(CultureInfo.InvariantCulture)));
}
