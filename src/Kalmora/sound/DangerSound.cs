namespace Kalmora.SoundSystem;

/// <summary>The low warning sound's volume and pitch at a strength of the warning, each from its quietest to its fullest.</summary>
public sealed record DangerSound
{
    public float QuietestVolume { get; init; } = 0.15f;
    public float LoudestVolume { get; init; } = 0.7f;
    public float LowestPitch { get; init; } = 0.9f;
    public float HighestPitch { get; init; } = 1.15f;

    public float Volume(float level) => QuietestVolume + (LoudestVolume - QuietestVolume) * Math.Clamp(level, 0f, 1f);

    public float Pitch(float level) => LowestPitch + (HighestPitch - LowestPitch) * Math.Clamp(level, 0f, 1f);
}
