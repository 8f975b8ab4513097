namespace Kalmora.UI;

/// <summary>The two looks of a score text; each value equals the effect type of the same name.</summary>
public enum ScoreEffectType
{
    Score = 1,
    SuperScore = 2,
}
