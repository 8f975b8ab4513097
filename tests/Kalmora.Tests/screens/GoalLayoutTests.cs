/*
 * Measures the game's goal displays and reports layout faults as text. Both theories pass a
 * container of level parts to Faults, which sets the window size, draws the top bar for each part,
 * then fills the goal card and the level card, and turns what it finds into Drawn records through
 * Box, Label, AddStrip and AddMoves. Check compares those records with each other and with their
 * frame and adds to one list, so a failing case names all its faults together. Drawing has to come
 * before measuring, since a record holds the rectangles of that moment.
 */
using System.Numerics;
using Kalmora.LevelSystem;
using Kalmora.LevelSystem.VictoryConditionSystem;
using Kalmora.PanelSystem;
using Kalmora.Platform;
using Kalmora.Tests.Rules;

namespace Kalmora.Tests.Screens;

/// <summary>
/// The top bar, the goal card and the level card of every shipped level, with each part current in
/// turn and its goal met (the widest the row gets), laid out as the window draws them at 540x960 and
/// at 300x400: no two texts, pictures or buttons overlap, none leaves its bar or card, and every text
/// fits its box, measured with the game font's own glyph widths at the size it is drawn.
/// </summary>
public sealed class GoalLayoutTests
{
    /// <summary>
    /// Built on first use and shared by the cases of this class, which therefore leave their window
    /// size and labels behind for the next one. That is why Faults sets the size and redraws the
    /// goals before it measures.
    /// </summary>
    private static readonly Lazy<FlowFixture> game = new(() => FlowFixture.Shipped(0));

    public static TheoryData<int, int> WindowsAndLevels()
    {
        // The height alone stands for the window: 960 means 540x960 and 400 means 300x400. With 3
        // levels the rows would be (960,0), (960,1), (960,2), (400,0), (400,1), (400,2).
        var data = new TheoryData<int, int>();
        foreach (int height in new[] { 960, 400 })
        {
            int levels = Kalmora.Content.LevelContent.Check(Kalmora.Tests.Board.CellFixture.ShippedContentDirectory).Levels.Count;
            for (int level = 0; level < levels; level++) data.Add(height, level);
        }
        return data;
    }

    /// <summary>What the window draws for one element: its rectangle in window pixels, and for a text the part its glyphs cover.</summary>
    private readonly record struct Drawn(string Name, RectF Box, RectF Ink, string? Fault);

    [Theory]
    [MemberData(nameof(WindowsAndLevels))]
    public void Nothing_of_the_top_bar_and_the_goal_cards_overlaps_or_leaves_its_box(int height, int level)
    {
        var f = game.Value;
        var faults = Faults(f, height, f.Game.LevelGenerator.LevelDatabase.GetLevelSetting(level), level + 1);
        Assert.True(faults.Count == 0, $"level {level + 1} at {(height == 960 ? "540x960" : "300x400")}:\n" + string.Join("\n", faults));
    }

    /// <summary>
    /// The record's generated property is the whole implementation of the interface, enough to hand
    /// Faults a level that is made up of parts from several shipped ones.
    /// </summary>
    private sealed record Made(IReadOnlyList<ILevelSetting> LevelSettings) : ILevelSettingsContainer;

    /// <summary>
    /// Levels an author may write that no shipped level has: two and three rank goals in a row,
    /// whose goal pictures stand in lines next to each other on the cards.
    /// </summary>
    [Theory]
    [InlineData(960, "rank rank score")]
    [InlineData(400, "rank rank score")]
    [InlineData(960, "score rank rank")]
    [InlineData(960, "rank rank rank")]
    [InlineData(400, "rank rank rank")]
    public void Rank_goals_in_a_row_stand_clear_of_each_other(int height, string goals)
    {
        var f = game.Value;
        var shipped = f.Game.LevelGenerator.LevelDatabase;
        var ranks = new List<ILevelSetting>();
        ILevelSetting? score = null;
        foreach (var level in shipped.Levels)
            foreach (var part in level.LevelSettings)
            {
                // Rank parts are collected in level order, while the first part with any other
                // goal serves as the score part.
                if (part.VictoryCondition is RankVictoryCondition) ranks.Add(part);
                else score ??= part;
            }
        int next = 0;
        // Each "rank" takes the next collected part, so "rank rank score" becomes ranks[0],
        // ranks[1] and the score part. ToList runs the counter exactly once. Three ranks in a row
        // need at least three rank parts among the shipped levels, or the index throws.
        var parts = goals.Split(' ').Select(g => g == "rank" ? ranks[next++] : score!).ToList();
        var faults = Faults(f, height, new Made(parts), 12);
        Assert.True(faults.Count == 0, $"{goals} at {(height == 960 ? "540x960" : "300x400")}:\n" + string.Join("\n", faults));
    }

    private static List<string> Faults(FlowFixture f, int height, ILevelSettingsContainer container, int number)
    {
        var camera = f.Scene.Camera;
        // Must come first: rectangles are worked out through this camera, so a size set later
        // would leave them in the old window's pixels.
        camera.SetScreenSize(height == 960 ? new Vector2(540f, 960f) : new Vector2(300f, 400f));
        int level = number - 1;
        var parts = container.LevelSettings;
        var screens = f.Game.Screens;
        var faults = new List<string>();

        for (int current = 0; current < parts.Count; current++)
        {
            // A score goal is drawn with its full desired score already reached, in both the open
            // and the met state; any other goal gets 0.
            int score = parts[current].VictoryCondition is ScoreVictoryCondition goal ? goal.DesiredScore : 0;
            foreach (bool met in new[] { false, true })
            {
                screens.GameGoal.Draw(container, current, score, met);
                // A fresh list for each drawing, because the row's items and their places change
                // with the current part and with whether it is met.
                var bar = new List<Drawn> { Box(f, screens.Game.PauseButton!.Node, "pause") };
                bar.Add(Label(f, screens.GameGoal.Caption!, "caption"));
                AddStrip(f, screens.GameGoal.Strip!, "row", bar);
                // A limit of 0 means that the part has no move count, so that corner of the bar is
                // not measured.
                if (parts[current].MoveLimits > 0) AddMoves(f, screens.Game.Node, parts[current].MoveLimits, bar);
                Check(bar, Find(screens.Game.Node, "TopBar"), $"top bar, part {current + 1}{(met ? " met" : "")}", faults);
            }
        }

        // The two cards list the parts together and do not depend on which one is current, so they
        // are measured once, after the loop.
        screens.TargetGoal.Show(parts);
        var target = screens.Target;
        var goalCard = new List<Drawn>
        {
            Label(f, target.LevelLabel!, "title"),
            Label(f, Find(target.Node, "Caption").GetComponent<Text>()!, "caption"),
            Box(f, target.CloseButton!.Node, "close"),
            Box(f, Find(target.Node, "TimerTrack"), "timer"),
        };
        // Lines that this level does not need are inactive and not drawn; measuring them would
        // report overlaps nobody sees.
        foreach (var line in screens.TargetGoal.Lines) if (line.Node.ActiveSelf) AddStrip(f, line, line.Node.Name, goalCard);
        Check(goalCard, Find(target.Node, "Face"), "goal card", faults);

        var card = screens.Level;
        card.GoalList!.Show(parts);
        card.LevelLabel!.Value = "Level " + (level + 1);
        // A seven-digit best score makes the text long on purpose, to test its room on the card.
        card.BestLabel!.Value = string.Format(System.Globalization.CultureInfo.InvariantCulture, LevelPanel.BestTemplate, 1_234_567);
        var levelCard = new List<Drawn>
        {
            Label(f, card.LevelLabel!, "title"),
            Label(f, card.BestLabel!, "best"),
            Box(f, card.PlayButton!.Node, "play"),
            Box(f, card.CloseButton!.Node, "close"),
        };
        foreach (var star in card.Stars) levelCard.Add(Box(f, star.Node, star.Node.Name));
        foreach (var line in card.GoalList.Lines) if (line.Node.ActiveSelf) AddStrip(f, line, line.Node.Name, levelCard);
        Check(levelCard, Find(card.Node, "Face"), "level card", faults);
        return faults;
    }

    /// <summary>
    /// Each element is tested against the frame by its box, but against the others by its ink, so
    /// two text boxes may cross as long as their glyphs do not. Starting j at i + 1 visits each
    /// pair once: 4 elements give 6 comparisons. An ink of zero width overlaps nothing.
    /// </summary>
    private static void Check(List<Drawn> drawn, Node frame, string where, List<string> faults)
    {
        var bounds = ScreenRect(frame);
        for (int i = 0; i < drawn.Count; i++)
        {
            var a = drawn[i];
            if (a.Fault != null) faults.Add($"{where}: {a.Name} {a.Fault}");
            if (!Inside(a.Box, bounds)) faults.Add($"{where}: {a.Name} {Show(a.Box)} leaves {frame.Name} {Show(bounds)}");
            for (int j = i + 1; j < drawn.Count; j++)
            {
                var b = drawn[j];
                if (Overlap(a.Ink, b.Ink)) faults.Add($"{where}: {a.Name} {Show(a.Ink)} overlaps {b.Name} {Show(b.Ink)}");
            }
        }
    }

    private static void AddStrip(FlowFixture f, GoalStrip strip, string name, List<Drawn> into)
    {
        // An item is either a text, measured by its glyphs, or a tick or picture, measured by its
        // node. The text's own words go into the name so that a fault can be traced.
        for (int i = 0; i < strip.ItemCount; i++)
        {
            var text = strip.ItemText(i);
            into.Add(text != null ? Label(f, text, $"{name} \"{text.Value}\"") : Box(f, strip.ItemNode(i), $"{name} {(strip.ItemIsTick(i) ? "tick" : "picture")}"));
        }
    }

    private static void AddMoves(FlowFixture f, Node game, int limit, List<Drawn> into)
    {
        var moves = Find(game, "Moves");
        var number = Find(moves, "Number").GetComponent<Text>()!;
        // No game is running here to fill in the number, so the part's limit is written by hand
        // before measuring.
        number.Value = limit.ToString(System.Globalization.CultureInfo.InvariantCulture);
        into.Add(Label(f, Find(moves, "Caption").GetComponent<Text>()!, "moves caption"));
        into.Add(Label(f, number, "moves"));
    }

    private static Drawn Box(FlowFixture f, Node node, string name)
    {
        var rect = ScreenRect(node);
        // For anything but a text the box and the ink are the same rectangle, and it has no fault
        // of its own.
        return new Drawn(name, rect, rect, null);
    }

    /// <summary>A text as the window draws it (see <see cref="ScreenRects.Ink"/>), faulted when too wide or too high for its box.</summary>
    private static Drawn Label(FlowFixture f, Text text, string name)
    {
        var (box, ink) = ScreenRects.Ink(text);
        return new Drawn(name, box, ink, ScreenRects.InkFault(text, box, ink, height: true));
    }

    /// <summary>
    /// The node must be in a scene, since the camera comes from there.
    /// </summary>
    private static RectF ScreenRect(Node node) => ScreenRects.Of(node, node.Scene!.Camera);

    /// <summary>
    /// Searches depth first and returns the first match, the root included. It throws where TryFind
    /// returns null, so a renamed node fails with its name instead of passing unmeasured.
    /// </summary>
    private static Node Find(Node root, string name)
    {
        if (root.Name == name) return root;
        for (int i = 0; i < root.ChildCount; i++)
        {
            var found = TryFind(root.GetChild(i), name);
            if (found != null) return found;
        }
        throw new InvalidOperationException($"no node {name} under {root.Name}");
    }

    private static Node? TryFind(Node root, string name)
    {
        if (root.Name == name) return root;
        for (int i = 0; i < root.ChildCount; i++)
        {
            var found = TryFind(root.GetChild(i), name);
            if (found != null) return found;
        }
        // Null tells the caller to go on with the next sibling branch.
        return null;
    }

    // Touching edges are no overlap; a hair of rounding neither.
    private static bool Overlap(RectF a, RectF b) =>
        a.Width > 0f && b.Width > 0f &&
        a.X < b.X + b.Width - 0.5f && b.X < a.X + a.Width - 0.5f && a.Y < b.Y + b.Height - 0.5f && b.Y < a.Y + a.Height - 0.5f;

    /// <summary>
    /// Half a pixel of rounding is forgiven on each side: in a frame that starts at 10, a box at
    /// 9.6 is inside and one at 9.4 is not.
    /// </summary>
    private static bool Inside(RectF inner, RectF outer) =>
        inner.X >= outer.X - 0.5f && inner.Y >= outer.Y - 0.5f &&
        inner.X + inner.Width <= outer.X + outer.Width + 0.5f && inner.Y + inner.Height <= outer.Y + outer.Height + 0.5f;

    private static string Show(RectF r) => $"({r.X:0.#},{r.Y:0.#} {r.Width:0.#}x{r.Height:0.#})";
}
