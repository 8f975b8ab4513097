using System.Globalization;
using Kalmora.Platform;

namespace Kalmora.PanelSystem;

/// <summary>Fills a screen's level title from the level template; the text is made again only when the number changes.</summary>
internal static class LevelLabel
{
    public static void Show(Text? label, int number)
    {
        if (label == null) return;
        string value = string.Format(CultureInfo.InvariantCulture, KeyContainer.LevelTemplate, number);
        if (label.Value != value) label.Value = value;
    }

    /// <summary>The level played: "Level 7", or the daily level's title.</summary>
    public static void ShowPlayed(Text label, LevelSystem.LevelManager levels)
    {
        if (!levels.PlaysDaily) Show(label, levels.PlayedLevel + 1);
        else if (label.Value != KeyContainer.DailyTitle) label.Value = KeyContainer.DailyTitle;
    }
}
