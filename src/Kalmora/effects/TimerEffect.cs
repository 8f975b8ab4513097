using Kalmora.Platform;

namespace Kalmora.EffectSystem;

/// <summary>An effect that ends a fixed game time after it started.</summary>
public class TimerEffect : Effect
{
    [Authored] private float timer;

    /// <summary>Lifetime in seconds of game time.</summary>
    public float Timer
    {
        get => timer;
        set => timer = value;
    }

    /// <summary>Game time at which the effect ends.</summary>
    public float CompletedTime { get; protected set; }

    public override void Init() => CompletedTime = Clock.Time + timer;

    public override bool IsCompleted() => Clock.Time > CompletedTime;
}
