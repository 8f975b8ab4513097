namespace Kalmora.Platform;

/// <summary>
/// The bridge to the phone's runtime that the vibration feedback needs: the running system's
/// description, the lookup of a system service by name and the class that makes vibration effects.
/// </summary>
public interface IVibrationPlatform
{
    /// <summary>True when the game runs on the phone's operating system.</summary>
    bool IsPhoneSystem { get; }

    /// <summary>The operating-system description the engine reports, such as "phone system 12, API-31".</summary>
    string OperatingSystemDescription { get; }

    /// <summary>The current activity's system service of that name ("vibrator"); null when the system has none.</summary>
    IVibrator? GetSystemService(string serviceName);

    /// <summary>The class that makes vibration effects (one-shot and waveform).</summary>
    IVibrationEffectClass GetVibrationEffectClass();
}
