/*
 * Builds the statistics card, whose height follows the number of labels in StatsLines. BuildStats
 * lays out one line for each label and gives the StatsPanel the records, the close button and the
 * value texts; the figures themselves are not worked out here. NameKeys reads CloseButton, so the
 * card must be built before it runs.
 */
using System.Numerics;
using Kalmora.PanelSystem;
using Kalmora.Platform;

namespace Kalmora;

public sealed partial class GameScreens
{
    public const string StatsTitle = "Statistics";
    public const string StatsLabel = "Statistics";

    /// <summary>Canvas units from one line of the statistics card to the next.</summary>
    public const float StatsLineStep = 112f;

    private StatsPanel BuildStats(Node layer)
    {
        var stats = AddScreen<StatsPanel>(layer, "StatsPanel", PanelType.Stats);
        stats.Records = context.Records;
        AddDim(stats.Node, ScreenColors.Dim);
        var lines = StatsLines.Labels.Length;
        // The 330 units hold the icon and title, and each line adds 112. Five lines give 890: the
        // first is centred at 115 and the last at -333, one step above the bottom edge.
        var size = new Vector2(860f, 330f + lines * StatsLineStep);
        var card = AddCard(stats.Node, new Vector2(0f, 10f), size);
        stats.Animator = CardAnimator.Add(stats, CardName);
        float top = size.Y * 0.5f;
        AddIcon(card, "Icon", new Vector2(0f, top - 95f), 88f, Icon.Chart, ScreenColors.Gold);
        AddLabel(card, "Title", new Vector2(0f, top - 200f), 600f, StatsTitle, 92f, ScreenColors.Cream);
        stats.CloseButton = AddRoundButton(card, "CloseButton", new Vector2(size.X * 0.5f - 80f, top - 80f), 100f, ScreenColors.Slate, Icon.Close, ScreenColors.Cream);

        // Each line: what it counts on the left, its figure on the right, a faint rule between lines.
        const float Inset = 70f;
        const float ValueWidth = 290f;
        // 860 - 140 - 290 - 20 leaves 410 units for the label, with 20 between it and the figure.
        float labelWidth = size.X - Inset * 2f - ValueWidth - 20f;
        float left = -size.X * 0.5f + Inset;
        float right = size.X * 0.5f - Inset;
        var values = new Text?[lines];
        for (int i = 0; i < lines; i++)
        {
            float y = top - 330f - i * StatsLineStep;
            // Half a step above the line's centre is midway to the line before; the first line has
            // none above it.
            if (i > 0) Decor(SceneKit.AddImage(card, "Rule", new Vector2(0f, y + StatsLineStep * 0.5f), new Vector2(size.X - Inset * 2f, 3f), null, ScreenColors.CardRim.WithAlpha(0.6f)));
            var label = AddLabel(card, "Label", new Vector2(left + labelWidth * 0.5f, y), labelWidth, StatsLines.Labels[i], 44f, ScreenColors.Muted);
            label.Alignment = HorizontalAlign.Left;
            var value = AddLabel(card, "Value", new Vector2(right - ValueWidth * 0.5f, y), ValueWidth, "0", 50f, ScreenColors.Cream);
            value.Alignment = HorizontalAlign.Right;
            // Same index as in StatsLines.Labels, so a figure written by index meets its own
            // label.
            values[i] = value;
        }
        stats.Values = values;
        return stats;
    }
}
