namespace Kalmora.RuleSystem;

/// <summary>Where one game stands, from the menu to its result.</summary>
public enum GameState
{
    Pause = 0,
    Start = 1,
    GameProcess = 2,
    Victory = 3,
    Defeat = 4,
}
