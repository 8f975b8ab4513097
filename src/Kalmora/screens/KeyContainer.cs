namespace Kalmora.PanelSystem;

/// <summary>The game's text templates; {0} and {1} take plain decimal integers.</summary>
public static class KeyContainer
{
    /// <summary>A level's title; screens fill it with the stored level index plus one.</summary>
    public const string LevelTemplate = "Level {0}";
    public const string DailyTitle = "Daily level";

    /// <summary>The title of a level played from the editor.</summary>
    public const string EditedTitle = "Test play";

    /// <summary>The title of a level of the player's own pack, numbered from 1 within the pack.</summary>
    public const string PackLevelTemplate = "Your level {0}";

    /// <summary>The score goal's progress: points scored against the goal.</summary>
    public const string ScoreTemplate = "Score: {0} / {1}";

    /// <summary>The second chance offered where moves are limited: the moves a watched video adds.</summary>
    public const string ExtraMovesOfferTemplate = "Watch a video: +{0} moves";

    /// <summary>The second chance offered where moves are not limited: the video rolls the line back.</summary>
    public const string RollbackOffer = "Watch a video: push the line back";
}
