namespace Kalmora.UI;

/// <summary>A button's action that must rest for a while after each use, on game time.</summary>
public interface ICooldownSource
{
    /// <summary>Seconds of game time the action rests after each use.</summary>
    float Delay { get; }

    /// <summary>Seconds of game time until the action may be used again; 0 when it is ready.</summary>
    float RemainingTime { get; }
}
