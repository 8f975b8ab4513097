using System.Globalization;
using Kalmora.Platform;

namespace Kalmora.PanelSystem;

/// <summary>Fills a screen's level title from the level template; the text is made again only when the number changes.</summary>
internal static class LevelLabel
{
    /// <summary>The title of a level of the player's own pack: "Your level 3".</summary>
    public static void ShowPack(Text? label, int number)
    {
        if (label == null) return;
        string value = string.Format(CultureInfo.InvariantCulture, KeyContainer.PackLevelTemplate, number);
        if (label.Value != value) label.Value = value;
    }

    public static void Show(Text? label, int number)
    {
        if (label == null) return;
        string value = string.Format(CultureInfo.InvariantCulture, KeyContainer.LevelTemplate, number);
        if (label.Value != value) label.Value = value;
    }

    /// <summary>The level played: "Level 7", or the title of the daily level or of the editor's.</summary>
    public static void ShowPlayed(Text label, LevelSystem.LevelManager levels)
    {
        if (levels.PlaysPack && !levels.PlaysEdited) ShowPack(label, levels.PlayedPackPlace + 1);
        else if (OutsideTitle(levels) is not { } title) Show(label, levels.PlayedLevel + 1);
        else if (label.Value != title) label.Value = title;
    }

    /// <summary>The title of a level from outside the list (the day's, the editor's); null for a level of the list.</summary>
    public static string? OutsideTitle(LevelSystem.LevelManager levels) =>
        levels.PlaysEdited ? KeyContainer.EditedTitle : levels.PlaysDaily ? KeyContainer.DailyTitle : null;
}
