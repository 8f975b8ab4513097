using System.Numerics;
using Kalmora.LevelSystem;
using Kalmora.PanelSystem;
using Kalmora.Platform;
using Kalmora.Tests.Rules;

namespace Kalmora.Tests.Screens;

/// <summary>
/// The texts of the level map and the statistics card stay in their boxes, measured in the shipped
/// font with the longest figures they can show, in the window sizes a player may have: each fits
/// its box at the smallest size it may shrink to, each box lies inside the game area and inside
/// what holds it (a stop's disc, the map's bars, the card), and no two boxes in sight overlap.
/// </summary>
public sealed class MapAndStatsLayoutTests
{
    public static TheoryData<int, int> Windows() => new() { { 540, 960 }, { 300, 400 } };

    private static FlowFixture Longest()
    {
        var store = new MemorySettingsStore();
        store.SetInt(LevelManager.SaveKey, LevelManager.LastLevel);
        foreach (var key in new[] { LevelRecords.GamesPlayedKey, LevelRecords.GamesWonKey, LevelRecords.GamesLostKey, LevelRecords.MergesKey, LevelRecords.HighestCellKey, LevelRecords.SecondChancesKey })
            store.SetInt(key, int.MaxValue);
        store.SetFloat(LevelRecords.PlayTimeKey, float.MaxValue);
        var levels = FlowFixture.Levels(new MultiLevelSetting([FlowFixture.Standing("only", new ScoreVictoryCondition(16))]));
        return new FlowFixture(levels, store);
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void The_level_maps_texts_stay_in_their_boxes(int width, int height)
    {
        var f = Longest();
        f.Scene.Camera.SetScreenSize(new Vector2(width, height));
        f.Click(f.Game.MenuPanel.MapButton!);
        f.WaitForTop(PanelType.Map);
        var map = f.Game.MapPanel;
        var path = map.Path!;
        var boxes = new List<(string Name, RectF Box)>();

        // The highest numbers of all, at the top of the path.
        Assert.Equal((LevelManager.LastLevel + 1L).ToString(System.Globalization.CultureInfo.InvariantCulture), StopOf(path, LevelManager.LastLevel).Number.Value);
        float bandTop = 960f - GameScreens.MapHeaderHeight, bandBottom = -960f + GameScreens.MapFooterHeight;
        foreach (var stop in path.Stops)
        {
            if (stop.Level < 0) continue;
            var centre = stop.Root.Position;
            if (centre.Y > bandTop || centre.Y < bandBottom) continue;
            boxes.Add(("level " + stop.Level, Fits(f, stop.Number, stop.Face.Node)));
        }
        Assert.True(boxes.Count >= 5);
        var header = Child(map.Node, "Header");
        var footer = Child(map.Node, "Footer");
        foreach (var text in Texts(header)) boxes.Add((text.Node.Name, Fits(f, text, header)));
        foreach (var text in Texts(footer)) boxes.Add((text.Node.Name, Fits(f, text, footer)));
        NoneOverlap(boxes);
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void The_statistics_cards_texts_stay_in_their_boxes(int width, int height)
    {
        var f = Longest();
        f.Scene.Camera.SetScreenSize(new Vector2(width, height));
        f.Click(f.Game.MenuPanel.StatsButton!);
        f.WaitForTop(PanelType.Stats);
        var card = Child(f.Game.Screens.Stats.Node, "Card");

        Assert.Equal("2,147,483,647", f.Game.Screens.Stats.Values[StatsLines.Merges]!.Value);
        Assert.Equal("999999 h 59 min", f.Game.Screens.Stats.Values[StatsLines.PlayTime]!.Value);
        var boxes = Texts(card).Select(t => (t.Node.Name + " '" + t.Value + "'", Fits(f, t, card))).ToList();
        Assert.Equal(1 + 2 * StatsLines.Labels.Length, boxes.Count);
        NoneOverlap(boxes);
    }

    private static LevelStop StopOf(LevelPath path, int level) => path.Stops.Single(s => s.Level == level);

    private static Node Child(Node parent, string name)
    {
        for (int i = 0; i < parent.ChildCount; i++)
            if (parent.GetChild(i).Name == name) return parent.GetChild(i);
        throw new InvalidOperationException($"'{parent.Name}' has no child '{name}'");
    }

    private static List<Text> Texts(Node under)
    {
        var texts = new List<Text>();
        under.GetComponentsInChildren(texts);
        return texts;
    }

    /// <summary>Checks that the text fits its box and the box lies in the game area and in its holder; answers the box on the screen.</summary>
    private static RectF Fits(FlowFixture f, Text text, Node holder)
    {
        var node = text.Node;
        var rect = node.Rect;
        float size = text.ShrinkToFit ? Math.Min(text.FontSize, text.MinFontSize) : text.FontSize;
        int lines = text.Value.Split('\n').Length;
        float needed = FontAdvances.Shipped.Width(text.Value, size);
        Assert.True(needed <= rect.Width, $"'{text.Value}' needs {needed:F0} units at size {size} and its box is {rect.Width:F0} wide");
        Assert.True(size * lines <= rect.Height, $"'{text.Value}' needs {size * lines:F0} units of height and its box is {rect.Height:F0} high");

        var box = OnScreen(f, node);
        var area = f.Scene.Camera.Viewport;
        Assert.True(Inside(box, area), $"'{text.Value}' at {box} leaves the game area {area}");
        var outer = OnScreen(f, holder);
        Assert.True(Inside(box, outer), $"'{text.Value}' at {box} leaves '{holder.Name}' at {outer}");
        return box;
    }

    private static void NoneOverlap(List<(string Name, RectF Box)> boxes)
    {
        for (int i = 0; i < boxes.Count; i++)
            for (int j = i + 1; j < boxes.Count; j++)
            {
                var a = boxes[i].Box;
                var b = boxes[j].Box;
                bool apart = a.XMax <= b.XMin || b.XMax <= a.XMin || a.YMax <= b.YMin || b.YMax <= a.YMin;
                Assert.True(apart, $"{boxes[i].Name} at {a} overlaps {boxes[j].Name} at {b}");
            }
    }

    private static RectF OnScreen(FlowFixture f, Node node)
    {
        var rect = node.Rect;
        var a = f.Scene.Camera.WorldToScreenPoint(node.TransformPoint(new Vector3(rect.XMin, rect.YMin, 0f)));
        var b = f.Scene.Camera.WorldToScreenPoint(node.TransformPoint(new Vector3(rect.XMax, rect.YMax, 0f)));
        float x = Math.Min(a.X, b.X), y = Math.Min(a.Y, b.Y);
        return new RectF(x, y, Math.Abs(a.X - b.X), Math.Abs(a.Y - b.Y));
    }

    // A hair of slack for the rounding of the transforms.
    private static bool Inside(RectF inner, RectF outer) =>
        inner.XMin >= outer.XMin - 0.01f && inner.XMax <= outer.XMax + 0.01f && inner.YMin >= outer.YMin - 0.01f && inner.YMax <= outer.YMax + 0.01f;
}
