namespace Kalmora.LevelSystem.VictoryConditionSystem;

/// <summary>Where the rank goal's finishing sequence stands.</summary>
public enum RankVictoryState
{
    None = 0,
    Processing = 1,
    SelectFinishCell = 2,
    VictoryTimeBetweenProcess = 3,
    VictoryProcessMove = 4,
    WaitingCells = 5,
    VictoryFinish = 6,
}
