using Kalmora.Platform;

namespace Kalmora.VibrationSystem;

/// <summary>
/// Short haptic feedback: a pulse when cells merge and when certain buttons are pressed. Owns the
/// player's vibration switch (kept in the settings store) and talks to the system's vibrator
/// service, taking the newer effect calls from API level 26 on and the old duration and pattern
/// calls before that.
/// </summary>
public sealed class VibrationManager : Component
{
    /// <summary>Settings-store key of the switch: an integer, 1 means on.</summary>
    public const string VibrationKey = "Vibration_Enabled";

    public const bool DefaultEnabledValue = true;

    public const string VibratorServiceName = "vibrator";

    /// <summary>The highest API level that lacks vibration effects; later systems get the effect calls.</summary>
    public const int LastApiLevelWithoutEffects = 25;

    public const long PopMilliseconds = 50;
    public const long PeekMilliseconds = 100;

    private const string ApiMarker = "API-";

    // Wait 0, vibrate 50, pause 50, vibrate 50 (milliseconds), played once.
    private static readonly long[] NopePattern = [0, 50, 50, 50];
    private const int NopeRepeat = -1;

    private bool? _isEnabled;
    private IVibrator? _vibrator;
    private IVibrationEffectClass? _vibrationEffect;
    private int? androidVersion;

    /// <summary>Where the switch is kept; set when the scene is composed.</summary>
    public ISettingsStore? SettingsStore { get; set; }

    /// <summary>The bridge to the system; without one there is no vibrator and the API level is 0.</summary>
    public IVibrationPlatform? Platform { get; set; }

    /// <summary>
    /// The player's vibration switch (not the component's enabled flag, which this hides). Read from
    /// the store once, on first use; every write is stored and saved at once.
    /// </summary>
    public new bool Enabled
    {
        get
        {
            _isEnabled ??= Store.GetInt(VibrationKey, DefaultEnabledValue ? 1 : 0) == 1;
            return _isEnabled.Value;
        }
        set
        {
            var store = Store;
            store.SetInt(VibrationKey, value ? 1 : 0);
            store.Save();
            _isEnabled = value;
        }
    }

    /// <summary>API level of the running system; 0 when it is not the phone's system or its description names no level.</summary>
    public int AndroidVersion
    {
        get
        {
            androidVersion ??= Platform is { IsPhoneSystem: true } platform ? ParseAndroidVersion(platform.OperatingSystemDescription) : 0;
            return androidVersion.Value;
        }
    }

    /// <summary>The feedback of a merge or a button press.</summary>
    public void VibratePop()
    {
        if (Enabled) Vibrate(PopMilliseconds);
    }

    public void VibratePeek()
    {
        if (Enabled) Vibrate(PeekMilliseconds);
    }

    /// <summary>Two short pulses: a refusal.</summary>
    public void VibrateNope()
    {
        if (Enabled) Vibrate(NopePattern, NopeRepeat);
    }

    public void Vibrate(long milliseconds)
    {
        if (!Enabled || Vibrator is not { } vibrator) return;
        if (AndroidVersion > LastApiLevelWithoutEffects)
            vibrator.Vibrate(EffectClass.CreateOneShot(milliseconds, VibrationEffect.DefaultAmplitude));
        else
            vibrator.Vibrate(milliseconds);
    }

    /// <summary>Plays timings alternating wait and vibrate; repeat is the index to loop back to, or -1 to play once.</summary>
    public void Vibrate(long[] pattern, int repeat)
    {
        ArgumentNullException.ThrowIfNull(pattern);
        if (!Enabled || Vibrator is not { } vibrator) return;
        if (AndroidVersion > LastApiLevelWithoutEffects)
            vibrator.Vibrate(EffectClass.CreateWaveform(pattern, repeat));
        else
            vibrator.Vibrate(pattern, repeat);
    }

    /// <summary>Asks the service whatever the switch says; false when the system has no vibrator service.</summary>
    public bool HasVibrator() => Vibrator?.HasVibrator() ?? false;

    /// <summary>Stops a vibration in progress, whatever the switch says.</summary>
    public void Cancel() => Vibrator?.Cancel();

    /// <summary>
    /// Reads the API level from an operating-system description: the number in the two characters
    /// after "API-" (a description containing API-29 gives 29). No marker, or no digit after it, gives 0.
    /// </summary>
    public static int ParseAndroidVersion(string? description)
    {
        if (description == null) return 0;
        int at = description.IndexOf(ApiMarker, StringComparison.Ordinal);
        if (at < 0) return 0;
        int start = at + ApiMarker.Length;
        int end = Math.Min(start + 2, description.Length);
        int value = 0;
        for (int i = start; i < end; i++)
        {
            char c = description[i];
            if (c is < '0' or > '9') break;
            value = value * 10 + (c - '0');
        }
        return value;
    }

    private ISettingsStore Store =>
        SettingsStore ?? throw new InvalidOperationException("The vibration manager has no settings store to keep its switch in.");

    // The service is looked up again while the system answers none, and kept once it answers.
    private IVibrator? Vibrator => _vibrator ??= Platform?.GetSystemService(VibratorServiceName);

    // Only reached when the API level is above 0, which needs a platform.
    private IVibrationEffectClass EffectClass => _vibrationEffect ??= Platform!.GetVibrationEffectClass();
}
