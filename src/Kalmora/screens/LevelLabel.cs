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
}
