using System.Globalization;
using System.Numerics;
using Kalmora.LevelSystem;
using Kalmora.LevelSystem.VictoryConditionSystem;
using Kalmora.Platform;

namespace Kalmora.PanelSystem;

/// <summary>
/// A level's goals one part a line, for the goal card and the level card: "Score 600" or "Build"
/// with the goal cell's picture, the part's number when there are several ("Part 2 · Build [64]")
/// and its move limit when it has one ("· 32 moves"). The lines share the list's rectangle evenly
/// from the top; a line too wide is scaled down by its strip. Drawn when asked, never per frame.
/// </summary>
public sealed class GoalList : Component
{
    public const string PartTemplate = "Part {0}";
    public const string ScoreGoalTemplate = "Score {0}";
    public const string RankGoalCaption = "Build";
    public const string MovesTemplate = "{0} moves";
    public const string Separator = "·";

    /// <summary>The most parts a level may have for the lines to fit (the shipped levels have three at most).</summary>
    public const int MaxLines = 4;

    [Authored] public GoalStrip[] Lines = [];

    /// <summary>Shows the goals of these parts; an empty or missing list shows nothing.</summary>
    public void Show(IReadOnlyList<ILevelSetting>? parts)
    {
        int count = Math.Min(parts?.Count ?? 0, Lines.Length);
        float scale = 1f;
        for (int i = 0; i < Lines.Length; i++)
        {
            var line = Lines[i];
            line.Node.SetActive(i < count);
            if (i >= count) continue;
            Fill(line, parts![i], i, parts.Count);
            scale = Math.Min(scale, line.FitScale);
        }
        // Two goal pictures in lines next to each other must stand clear of each other: the lines are
        // shrunk until a picture fits in the step between two lines.
        for (int i = 1; i < count; i++)
        {
            if (!Lines[i].HasPicture || !Lines[i - 1].HasPicture) continue;
            float picture = GoalStrip.PictureShare * Lines[i].FontSize * PictureRoom;
            scale = Math.Min(scale, Step(count) / picture);
            break;
        }
        // One size for every line, so that the parts read alike.
        for (int i = 0; i < count; i++) Lines[i].Layout(scale);
        Place(count);
    }

    private static void Fill(GoalStrip line, ILevelSetting part, int index, int count)
    {
        line.Clear();
        if (count > 1)
        {
            line.AddText(string.Format(CultureInfo.InvariantCulture, PartTemplate, index + 1), ScreenColors.Muted);
            line.AddText(Separator, ScreenColors.Muted);
        }
        switch (part.VictoryCondition)
        {
            case ScoreVictoryCondition goal:
                line.AddText(string.Format(CultureInfo.InvariantCulture, ScoreGoalTemplate, goal.DesiredScore), ScreenColors.Cream);
                break;
            case RankVictoryCondition goal:
                line.AddText(RankGoalCaption, ScreenColors.Cream);
                line.AddPicture(goal.DesiredRank, faint: false);
                break;
        }
        if (part.MoveLimits > 0)
        {
            line.AddText(Separator, ScreenColors.Muted);
            line.AddText(string.Format(CultureInfo.InvariantCulture, MovesTemplate, part.MoveLimits), ScreenColors.Gold);
        }
    }

    // A goal picture's height with the room kept above and below it, as a share of the picture.
    private const float PictureRoom = 1.08f;

    // The distance between two lines' middles: the list's height shared out, at most 1.7 font sizes.
    private float Step(int count) => Math.Min(Node.Size.Y / count, Lines[0].FontSize * 1.7f);

    // The lines used are spread over the list's height, centred as a block.
    private void Place(int count)
    {
        if (count == 0 || Lines.Length == 0) return;
        float step = Step(count);
        float top = (count - 1) * step * 0.5f;
        for (int i = 0; i < count; i++) Lines[i].Node.AnchoredPosition = new Vector2(0f, top - i * step);
    }
}
