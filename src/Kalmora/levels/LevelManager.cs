using Kalmora.Platform;

namespace Kalmora.LevelSystem;

/// <summary>
/// The index of the level the player is on (0 is the first; screens show it plus one), kept in the
/// settings store under "Level". Read from the store on the first request; every write is stored
/// and saved at once, so progress survives the game being killed right after a win.
/// </summary>
public sealed class LevelManager : Component
{
    public const string SaveKey = "Level";

    /// <summary>The highest level index: the level after it is itself, and its number (index + 1) still fits an int.</summary>
    public const int LastLevel = int.MaxValue - 1;

    [Authored, Required] private ISettingsStore settingsStore = null!;

    // Below 0: the store has not been read yet.
    private int _currentLevel = -1;

    // Below 0: no level has been built yet, and the level played is the level reached.
    private int playedLevel = -1;

    /// <summary>Where the level index is kept; set when the scene is composed.</summary>
    public ISettingsStore SettingsStore { get => settingsStore; set => settingsStore = value; }

    public int CurrentLevel
    {
        get
        {
            // A negative number in the store (an edited or damaged file) would be no level at all;
            // it reads as the default, the first level, and stays in the store until the next write.
            if (_currentLevel < 0) _currentLevel = Math.Clamp(settingsStore.GetInt(SaveKey, 0), 0, LastLevel);
            return _currentLevel;
        }
        set
        {
            // Saturates: one more than the last level would wrap round to a negative index, read
            // back as the first level.
            value = Math.Clamp(value, 0, LastLevel);
            _currentLevel = value;
            settingsStore.SetInt(SaveKey, value);
            settingsStore.Save();
        }
    }

    /// <summary>
    /// The level whose board is built: the level reached, or a level passed before that the player
    /// picked on the level map to play again. It is not stored, and it never moves the level reached.
    /// </summary>
    public int PlayedLevel
    {
        get => playedLevel < 0 ? CurrentLevel : playedLevel;
        set => playedLevel = Math.Clamp(value, 0, LastLevel);
    }

    /// <summary>The level built is the day's level rather than <see cref="PlayedLevel"/>; it moves nothing either.</summary>
    public bool PlaysDaily { get; set; }

    /// <summary>The level built is the editor's, played to try it out: it moves nothing and keeps no record.</summary>
    public bool PlaysEdited { get; set; }

    /// <summary>The level built is this level of the player's own pack (0 is its first), or -1 for none; it moves nothing either.</summary>
    public int PlayedPackLevel { get; set; } = -1;

    public bool PlaysPack => PlayedPackLevel >= 0;

    /// <summary>The place in its list of the pack's level built (its number is this plus one, its record is kept under it); -1 for none.</summary>
    public int PlayedPackPlace { get; set; } = -1;

    /// <summary>The level built is none of the shipped list's (the day's, the editor's, the player's own), so it moves nothing.</summary>
    public bool PlaysOutsideList => PlaysDaily || PlaysEdited || PlaysPack;

    /// <summary>Moves on to the level after the current one.</summary>
    public void Next() => CurrentLevel = CurrentLevel < LastLevel ? CurrentLevel + 1 : LastLevel;
}
