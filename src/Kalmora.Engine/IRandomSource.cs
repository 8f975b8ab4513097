namespace Kalmora.Platform;

public interface IRandomSource
{
    /// <summary>Uniform integer in [minInclusive, maxExclusive); answers minInclusive when the range is empty.</summary>
    int Range(int minInclusive, int maxExclusive);

    /// <summary>Uniform float in [min, max], both ends included.</summary>
    float Range(float min, float max);
}
