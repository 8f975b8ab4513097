namespace Kalmora.SoundSystem;

/// <summary>
/// The pitch of each step of a chain of combos: its second combo (the first step heard) at the
/// clip's own pitch, each further one a few semitones higher, never above the highest pitch.
/// </summary>
public sealed record ChainPitch
{
    public float StepSemitones { get; init; } = 2f;
    public float HighestPitch { get; init; } = 2f;

    /// <summary>The pitch of a step of the chain: 2 for its second combo.</summary>
    public float Pitch(int step) =>
        MathF.Min(HighestPitch, MathF.Pow(2f, Math.Max(0, step - 2) * StepSemitones / 12f));
}
