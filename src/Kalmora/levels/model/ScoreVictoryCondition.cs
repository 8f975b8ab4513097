namespace Kalmora.LevelSystem;

/// <summary>The part is won when the points scored in it reach DesiredScore.</summary>
public sealed class ScoreVictoryCondition : VictoryCondition
{
    public ScoreVictoryCondition(int desiredScore) => DesiredScore = desiredScore;

    public int DesiredScore { get; }
}
