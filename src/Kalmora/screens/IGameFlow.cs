using Kalmora.LevelSystem;

namespace Kalmora.PanelSystem;

/// <summary>What the screens ask of the game: play, pause and resume, leave, the second chance and the next level.</summary>
public interface IGameFlow
{
    /// <summary>The game is won or lost: it can no longer be paused.</summary>
    bool IsOver { get; }

    /// <summary>The second chance gives moves (a move-limited level) rather than pushing the line back.</summary>
    bool SecondChanceAddsMoves { get; }

    /// <summary>Moves the second chance gives on a move-limited level.</summary>
    int ExtraMoves { get; }

    /// <summary>The result of the game that ended last, for the result cards.</summary>
    GameResult LastResult { get; }

    void StartGame();

    void PauseGame();

    void ContinueGame();

    /// <summary>Leaves the game for the menu.</summary>
    void SetMenu();

    /// <summary>The video of the second chance is ready to be shown.</summary>
    bool CanReplay();

    /// <summary>Shows the video of the second chance; play resumes when it is watched to its end.</summary>
    void TryReplay();

    /// <summary>Declines the second chance: the game is lost.</summary>
    void DefeatGame();

    void NextGame();

    /// <summary>Builds a level up to the level reached for the level screen's play (the level map's pick); false when it cannot be played now.</summary>
    bool PickLevel(int level);

    /// <summary>Builds a level of the player's own pack (0 is its first) for the level screen's play; false when it cannot be played now.</summary>
    bool PickPackLevel(int level);

    /// <summary>The player's own levels and the lines of the files left out of them.</summary>
    LevelSystem.LevelPack Pack { get; }

    /// <summary>Builds the day's level for play (the level map's daily entry); false when it cannot be played now.</summary>
    bool PickDaily();

    /// <summary>The day whose level the daily entry plays, as its number (20261225).</summary>
    int DailyDay { get; }

    /// <summary>The loss card's retry: the same level again, with its goal card.</summary>
    void RetryGame();

    /// <summary>The victory card's next level: built and started at once.</summary>
    void PlayNextGame();

    /// <summary>The loss card's menu: the game is left behind for the menu.</summary>
    void LeaveResult();
}
