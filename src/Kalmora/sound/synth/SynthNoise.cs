namespace Kalmora.SoundSystem.Synth;

/// <summary>Seeded white noise (xorshift), so a synthesised sound is the same on every start.</summary>
internal struct SynthNoise
{
    private uint state;

    public SynthNoise(int seed) => state = (uint)seed * 2654435761u | 1u;

    /// <summary>Uniform in [-1, 1).</summary>
    public float Next()
    {
        state ^= state << 13;
        state ^= state >> 17;
        state ^= state << 5;
        return (state >> 8) * (2f / 16777216f) - 1f;
    }
}
