using System.Numerics;
using Kalmora.PanelSystem;
using Kalmora.Platform;

namespace Kalmora;

// The text size beyond the cards: the menu, the level map's bars and stops, and the top bar in play.
// Each thing grows about a point chosen so that it has room (a button about its centre, the daily
// entry up from its foot and its best down from its head, the menu's two lower buttons apart from
// the middle between them), held to what fits its screen or bar and clear of the others.
public sealed partial class GameScreens
{
    // Kept off the canvas edge, as the cards are.
    private const float EdgeMargin = 10f;

    private static readonly RectF CanvasBounds = new(-HalfWidth + EdgeMargin, -HalfHeight + EdgeMargin,
        Canvas.ReferenceSize.X - EdgeMargin * 2f, Canvas.ReferenceSize.Y - EdgeMargin * 2f);

    private Node mapMarker = null!;

    /// <summary>The menu's texts and buttons; the title and the cells beneath it are large already.</summary>
    private static List<ScaledItem> MenuItems(Node menu)
    {
        var items = new List<ScaledItem>
        {
            new([Child(menu, "Tagline")], keepWidth: true),
            new([Child(menu, CardName)]),
            WithDrop(menu, "StartButton"),
            new([Child(menu, "MapButton"), Child(menu, "MapButtonDrop"), Child(menu, "StatsButton"), Child(menu, "StatsButtonDrop")],
                Centre(Child(menu, "MapButton"), Child(menu, "StatsButton"))),
            WithDrop(menu, "SettingsButton"),
            new([Child(menu, "Hint")], keepWidth: true),
            new([Child(menu, "Version")], keepWidth: true),
        };
        UiFit.SetLimits(items, [], CanvasBounds, DisplaySettings.MostScale);
        return items;
    }

    /// <summary>The level map's top bar (not its title), its hint, the stops with the light under the level reached, and the section of the player's own levels.</summary>
    private List<ScaledItem> MapItems(MapPanel map)
    {
        var node = map.Node;
        var daily = Child(node, "DailyButton");
        var best = Child(node, "DailyBest");
        var header = new List<ScaledItem>
        {
            new([daily, Child(node, "DailyButtonDrop")], new Vector2(daily.Position.X, daily.Position.Y - daily.SizeDelta.Y * 0.5f)),
            new([best], new Vector2(best.Position.X, best.Position.Y + best.GetComponent<Text>()!.FontSize * 0.5f), keepWidth: true),
            WithDrop(node, "SettingsButton"),
            WithDrop(node, "CloseButton"),
        };
        // The bar's title stays as it is, the others clear of its box.
        var title = Extent(Child(Child(node, "Header"), "Title"));
        float barBottom = HalfHeight - MapHeaderHeight;
        UiFit.SetLimits(header, [title], new RectF(-HalfWidth + EdgeMargin, barBottom, Canvas.ReferenceSize.X - EdgeMargin * 2f, MapHeaderHeight - EdgeMargin), DisplaySettings.MostScale);

        var hint = new List<ScaledItem> { new([Child(Child(node, "Footer"), "Hint")], keepWidth: true) };
        UiFit.SetLimits(hint, [], new RectF(-HalfWidth + EdgeMargin, -HalfHeight + EdgeMargin, Canvas.ReferenceSize.X - EdgeMargin * 2f, MapFooterHeight - EdgeMargin), DisplaySettings.MostScale);
        header.AddRange(hint);

        // Two stops stand a spacing apart one above the other, whatever the sway: grown discs stay apart.
        float stopLimit = Math.Min(DisplaySettings.MostScale, (LevelPath.Spacing - 2f * EdgeMargin) / (MapStopSide + 8f));
        foreach (var stop in map.Path.Stops) header.Add(new ScaledItem([stop.Root]) { Limit = stopLimit });
        header.Add(new ScaledItem([mapMarker]) { Limit = stopLimit });

        // The section of the player's own levels on the path: its heading and its lines, each in its width, clear of the rule between them.
        var section = map.PackSection;
        var texts = new List<ScaledItem> { new([Child(section, "Heading")], keepWidth: true) };
        foreach (var line in map.PackLines) texts.Add(new ScaledItem([line.Node], keepWidth: true));
        UiFit.SetLimits(texts, [Extent(Child(section, "Rim"))], new RectF(CanvasBounds.X, -1e6f, CanvasBounds.Width, 2e6f), DisplaySettings.MostScale);
        header.AddRange(texts);
        return header;
    }

    /// <summary>
    /// The top bar in play: the pause button, the level's caption and goal strip (taller letters in
    /// the same width, the strip shrinking a long goal line back into it), and the moves counter; and
    /// the gear under the bar with the switches that fold out of it. Call once the widgets are built.
    /// </summary>
    public void ScaleTopBar(Text movesNumber, Node gearArea)
    {
        ArgumentNullException.ThrowIfNull(movesNumber);
        ArgumentNullException.ThrowIfNull(gearArea);
        var node = Game.Node;
        var caption = GameGoal.Caption!.Node;
        var strip = GameGoal.Strip!.Node;
        var moves = movesNumber.Node.Parent!;
        var movesCaption = Child(moves, "Caption");
        var gear = Child(gearArea.Parent!, "SettingsButton");
        var bar = Child(node, "TopBar");
        var items = new List<ScaledItem>
        {
            WithDrop(node, "PauseButton"),
            new([caption, strip], new Vector2(caption.Position.X, TopBarGoalPivot), keepWidth: true),
            new([movesCaption, movesNumber.Node], new Vector2(moves.Position.X, moves.Position.Y), keepWidth: true),
        };
        var barRect = Extent(bar);
        UiFit.SetLimits(items, [], barRect, DisplaySettings.MostScale);
        var below = new List<ScaledItem> { new([gear, gearArea], new Vector2(gear.Position.X, gear.Position.Y)) };
        UiFit.SetLimits(below, [], new RectF(CanvasBounds.X, CanvasBounds.Y, CanvasBounds.Width, barRect.YMin - EdgeMargin - CanvasBounds.Y), DisplaySettings.MostScale);
        items.AddRange(below);
        Display.AddScaled(items);
        var goalStrip = GameGoal.Strip!;
        Display.OnChanged += goalStrip.Layout;
    }

    // The caption over the goal strip grow apart about a point a little below their middle, where the bar has the most room.
    private const float TopBarGoalPivot = TopBarY - 4f;

    private static ScaledItem WithDrop(Node parent, string name) =>
        new([Child(parent, name), Child(parent, name + "Drop")], Centre(Child(parent, name)));

    private static Vector2 Centre(params Node[] nodes)
    {
        var sum = Vector2.Zero;
        foreach (var node in nodes) sum += new Vector2(node.Position.X, node.Position.Y);
        return sum / nodes.Length;
    }

    private static RectF Extent(Node node) => new ScaledItem([node]).Extent(1f);

    private static Node Child(Node parent, string name)
    {
        for (int i = 0; i < parent.ChildCount; i++)
            if (parent.GetChild(i).Name == name) return parent.GetChild(i);
        throw new InvalidOperationException($"The screen '{parent.Name}' has no '{name}'.");
    }
}
