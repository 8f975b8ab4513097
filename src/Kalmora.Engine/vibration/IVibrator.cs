namespace Kalmora.Platform;

/// <summary>The system's vibrator service: the old duration and pattern calls, the newer effect call, and the queries.</summary>
public interface IVibrator
{
    /// <summary>Vibrates for a duration (the old form).</summary>
    void Vibrate(long milliseconds);

    /// <summary>
    /// Plays a pattern (the old form): timings in milliseconds alternating wait and vibrate, starting
    /// with a wait; repeat is the index to loop back to, or -1 to play it once.
    /// </summary>
    void Vibrate(long[] pattern, int repeat);

    /// <summary>Plays an effect (the newer form).</summary>
    void Vibrate(VibrationEffect effect);

    bool HasVibrator();

    /// <summary>Stops any vibration in progress.</summary>
    void Cancel();
}
