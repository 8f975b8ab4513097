using Kalmora.Platform;

namespace Kalmora.EffectSystem;

/// <summary>An effect that ends a fixed game time after it started.</summary>
public class TimerEffect : Effect
{
    /// <summary>"Timer": shown for its timer's seconds.</summary>
    public static readonly EffectKind Kind = new("Timer", reading =>
    {
        reading.Item.RejectUnknown(["kind", "timer"]);
        return reading.Timed(reading.Root.AddComponent<TimerEffect>());
    });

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
