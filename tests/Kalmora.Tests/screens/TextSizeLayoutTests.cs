/*
 * Measures screen rectangles of menu, map and top-bar nodes in running games and collects layout
 * faults as text, so one failure lists many problems at once. Each theory case picks the shared
 * game for its text size, sets the window size, gathers the drawn things through Box and Ink, and
 * hands them to Check with the frame they must stay in. Because games are shared between cases, a
 * case sets the window before measuring, and the map case returns to the menu when done. A
 * separate fact compares heights between two text sizes.
 */
using System.Numerics;
using Kalmora.LevelSystem;
using Kalmora.PanelSystem;
using Kalmora.Platform;
using Kalmora.Tests.Rules;

namespace Kalmora.Tests.Screens;

/// <summary>
/// The text size on the menu, the level map and the top bar in play, laid out as the window draws
/// them at every size offered and at window shapes from the least to wide landscape: no two texts or
/// buttons overlap (a text by the part its glyphs cover, shrunk to fit as it is drawn), nothing leaves
/// the game area, the map's bar or the top bar, and the larger sizes do draw things larger.
/// </summary>
public sealed class TextSizeLayoutTests
{
    /// <summary>
    /// One game per text size, built when a case first asks for its Value and then reused by the
    /// other cases of the class. State left behind, such as window size, open panel or written
    /// texts, carries over to the next case.
    /// </summary>
    private static readonly Dictionary<int, Lazy<FlowFixture>> games = DisplaySettings.UiScales.ToDictionary(s => s, s => new Lazy<FlowFixture>(() => Stored(s, 12)));

    private static readonly (int Width, int Height)[] Shapes = [(360, 640), (540, 960), (1280, 720), (2560, 1440), (1440, 2560), (700, 800)];

    /// <summary>
    /// Crosses each text size with each window shape, so adding one size adds six cases to each of
    /// the three theories.
    /// </summary>
    public static TheoryData<int, int, int> ScalesAndWindows()
    {
        var data = new TheoryData<int, int, int>();
        foreach (int scale in DisplaySettings.UiScales)
            foreach (var (w, h) in Shapes) data.Add(scale, w, h);
        return data;
    }

    /// <summary>The game started on a settings file that holds the text size, as a restart finds it.</summary>
    private static FlowFixture Stored(int scale, int level)
    {
        var store = new MemorySettingsStore();
        store.SetInt(DisplaySettings.UiScaleKey, scale);
        return FlowFixture.Shipped(level, store);
    }

    /// <summary>
    /// Fault is null unless a text's ink breaks its box; Check reports it along with the position
    /// faults.
    /// </summary>
    private readonly record struct Drawn(string Name, RectF Rect, string? Fault);

    [Theory]
    [MemberData(nameof(ScalesAndWindows))]
    public void The_menu_keeps_its_texts_and_buttons_apart_and_on_the_canvas(int scale, int width, int height)
    {
        var f = games[scale].Value;
        f.WaitForTop(PanelType.Menu);
        // The camera still holds the window of the previous case, and both Box and Ink measure
        // through it, so this has to come before the list is built.
        f.Scene.Camera.SetScreenSize(new Vector2(width, height));
        var menu = f.Game.Screens.Menu;
        var drawn = new List<Drawn>
        {
            Ink(Text(menu.Node, "Title"), "title"),
            Ink(Text(menu.Node, "Tagline"), "tagline"),
            Box(Find(menu.Node, "Card"), "level badge"),
            Ink(menu.LevelLabel!, "level"),
            Box(menu.StartButton!.Node, "play"),
            Box(menu.MapButton!.Node, "map"),
            Box(menu.StatsButton!.Node, "statistics"),
            Box(menu.SettingsButton!.Node, "gear"),
            Ink(Text(menu.Node, "Hint"), "hint"),
            Ink(Text(menu.Node, "Version"), "version"),
        };
        // The badge holds the level's name.
        var faults = Check(drawn, f.Scene.Camera.Viewport, "menu", inside: ["level badge", "level"]);
        Assert.True(faults.Count == 0, $"menu at {scale} % in {width}x{height}:\n" + string.Join("\n", faults));
    }

    [Theory]
    [MemberData(nameof(ScalesAndWindows))]
    public void The_level_map_keeps_its_bars_and_stops_apart_at_the_level_reached_and_scrolled(int scale, int width, int height)
    {
        var f = games[scale].Value;
        f.WaitForTop(PanelType.Menu);
        f.Click(f.Game.Screens.Menu.MapButton!);
        f.WaitForTop(PanelType.Map);
        // Being on top is not enough: the panel must have reached its Shown state, or the
        // rectangles could be taken while it is still opening.
        f.StepUntil(() => f.Game.MapPanel.State == PanelState.Shown, 600, "the map shown");
        f.Scene.Camera.SetScreenSize(new Vector2(width, height));
        var map = f.Game.MapPanel;
        var faults = new List<string>();
        // The path is not reset between these amounts, so each scroll starts from where the last
        // one left the map. The first, 0, checks the position the map opened at.
        foreach (float scroll in new[] { 0f, -4.5f, -20f })
        {
            map.Path!.ScrollBy(scroll);
            // Lets the scroll play out before anything is measured.
            f.Step(90);
            var bar = new List<Drawn>
            {
                Ink(Text(Find(map.Node, "Header"), "Title"), "title"),
                Box(map.DailyButton!.Node, "daily"),
                Ink(Text(map.DailyButton.Node, "Label"), "daily label"),
                Ink(map.DailyBest!, "daily best"),
                Box(map.SettingsButton!.Node, "gear"),
                Box(map.CloseButton!.Node, "close"),
            };
            faults.AddRange(Check(bar, ScreenRects.Of(Find(map.Node, "Header"), f.Scene.Camera), $"map bar, scrolled {scroll}", inside: ["daily", "daily label"]));
            // With a single thing in the list there are no pairs, so this checks only that the
            // hint fits its box and stays in the footer.
            faults.AddRange(Check([Ink(Text(Find(map.Node, "Footer"), "Hint"), "hint")], ScreenRects.Of(Find(map.Node, "Footer"), f.Scene.Camera), "map foot", inside: []));

            var stops = new List<Drawn>();
            foreach (var stop in map.Path.Stops)
            {
                // Stops that are switched off are not drawn, so their rectangles must not count as
                // overlaps.
                if (!stop.Root.ActiveInHierarchy) continue;
                // Each stop adds its disc and then its number, so even indices hold discs and odd
                // ones the number of the disc before. The loop further down relies on this
                // pairing.
                stops.Add(Box(stop.Face.Node, "stop " + stop.Number.Value));
                stops.Add(Ink(stop.Number, "number " + stop.Number.Value));
            }
            // Six entries are three stops. Without this floor an empty map would pass the checks
            // below.
            Assert.True(stops.Count >= 6, $"{stops.Count / 2} stops in sight");
            // A stop's number sits on its disc; stops stand apart, across the game area's width.
            var discs = stops.Where(s => s.Name.StartsWith("stop", StringComparison.Ordinal)).ToList();
            var area = f.Scene.Camera.Viewport;
            // A scrolled stop may rightly lie above or below the window, so the band runs from
            // -1e6 to 1e6 in height and leaves only the left and right edges to be tested.
            var band = new RectF(area.X, -1e6f, area.Width, 2e6f);
            faults.AddRange(Check(discs, band, $"map stops, scrolled {scroll}", inside: []));
            for (int i = 0; i < stops.Count; i += 2)
                if (!Inside(stops[i + 1].Rect, stops[i].Rect)) faults.Add($"{stops[i + 1].Name} leaves its disc");
        }
        // The section of the player's own levels, every line of it written out: its lines stand apart.
        var section = new List<Drawn> { Ink(Text(map.PackSection!, "Heading"), "heading") };
        foreach (var line in map.PackLines!)
        {
            // The long text goes in before Ink measures the line, so the check sees the widest
            // case and not whatever the line held.
            line.Value = "my-levels/level-with-a-long-name.json: 'routes' is missing";
            section.Add(Ink(line, line.Node.Name));
        }
        section.Add(Box(Find(map.PackSection!, "Rim"), "rule"));
        var across = f.Scene.Camera.Viewport;
        faults.AddRange(Check(section, new RectF(across.X, -1e6f, across.Width, 2e6f), "your levels", inside: []));
        // Closing comes before the final assertion, so layout faults in this case still leave the
        // shared game at the menu, where the next case waits for it.
        f.Click(map.CloseButton!);
        f.WaitForTop(PanelType.Menu);
        Assert.True(faults.Count == 0, $"map at {scale} % in {width}x{height}:\n" + string.Join("\n", faults));
    }

    [Theory]
    [MemberData(nameof(ScalesAndWindows))]
    public void The_top_bar_in_play_keeps_every_goal_line_the_moves_and_the_buttons_apart(int scale, int width, int height)
    {
        var f = games[scale].Value;
        // No level is started here. The goals are drawn straight into the bar's own nodes, which
        // lets one case run through all the shipped levels quickly.
        f.Scene.Camera.SetScreenSize(new Vector2(width, height));
        var screens = f.Game.Screens;
        var game = screens.Game.Node;
        var widgets = f.Game.Widgets;
        var camera = f.Scene.Camera;
        var faults = new List<string>();
        var shipped = f.Game.LevelGenerator.LevelDatabase;
        for (int level = 0; level < shipped.Levels.Count; level++)
        {
            var container = shipped.GetLevelSetting(level);
            var parts = container.LevelSettings;
            for (int current = 0; current < parts.Count; current++)
            {
                // Only a score goal has a number to reach, and passing that number as the score
                // shows the goal as just met. Other goals get 0.
                int score = parts[current].VictoryCondition is ScoreVictoryCondition goal ? goal.DesiredScore : 0;
                screens.GameGoal.Draw(container, current, score, met: true);
                widgets.MovesText.Value = "100";
                var bar = new List<Drawn>
                {
                    Box(screens.Game.PauseButton!.Node, "pause"),
                    Ink(screens.GameGoal.Caption!, "caption"),
                    Ink(Text(widgets.MovesText.Node.Parent!, "Caption"), "moves caption"),
                    Ink(widgets.MovesText, "moves"),
                };
                var strip = screens.GameGoal.Strip!;
                // A strip item is either a text, measured by its ink, or a picture, for which
                // ItemText gives null and the node's whole box is used.
                for (int i = 0; i < strip.ItemCount; i++)
                    bar.Add(strip.ItemText(i) is { } text ? Ink(text, $"\"{text.Value}\"") : Box(strip.ItemNode(i), "goal picture " + i));
                faults.AddRange(Check(bar, ScreenRects.Of(Find(game, "TopBar"), camera), $"level {level + 1} part {current + 1}", inside: []));
            }
        }
        // The gear under the bar keeps clear of it, on the game area.
        var gear = ScreenRects.Of(widgets.Settings.OpenAreaSwitch!.Node, camera);
        var topBar = ScreenRects.Of(Find(game, "TopBar"), camera);
        if (Overlap(gear, topBar)) faults.Add($"the gear {Show(gear)} reaches into the top bar {Show(topBar)}");
        if (!Inside(gear, camera.Viewport)) faults.Add($"the gear {Show(gear)} leaves the game area");
        // The faults of all levels are gathered, but only the first 20 are printed.
        Assert.True(faults.Count == 0, $"top bar at {scale} % in {width}x{height}:\n" + string.Join("\n", faults.Take(20)));
    }

    /// <summary>
    /// What a larger text size is for: the menu's, the map's and the top bar's texts and buttons drawn
    /// larger, from the first frame of a game that finds the size stored; the board itself as it was.
    /// </summary>
    [Fact]
    public void A_stored_text_size_draws_the_menu_the_map_and_the_top_bar_larger_and_the_board_alike()
    {
        // Both 100 and 130 must stay among the sizes offered, since the dictionary has no entry
        // for any other.
        var small = Measures(games[100].Value);
        var large = Measures(games[130].Value);
        foreach (var (name, height) in small)
        {
            // The gain asked for is half of the nominal 30 %, so a 40 px button must reach 46 px.
            // The board has to match to three decimals.
            if (name == "board") Assert.Equal(height, large[name], 3);
            else Assert.True(large[name] >= height * 1.15f, $"{name}: {height:0.#} px at 100 %, {large[name]:0.#} px at 130 %");
        }
    }

    private static Dictionary<string, float> Measures(FlowFixture f)
    {
        // The same window for both games, so that a difference in height can come only from the
        // text size.
        f.Scene.Camera.SetScreenSize(new Vector2(540f, 960f));
        var screens = f.Game.Screens;
        float Height(Node node) => ScreenRects.Of(node, f.Scene.Camera).Height;
        return new Dictionary<string, float>
        {
            ["menu play"] = Height(screens.Menu.StartButton!.Node),
            ["menu map"] = Height(screens.Menu.MapButton!.Node),
            ["menu hint"] = Height(Find(screens.Menu.Node, "Hint")),
            ["map daily"] = Height(screens.Map.DailyButton!.Node),
            ["map close"] = Height(screens.Map.CloseButton!.Node),
            ["map stop"] = Height(screens.Map.Path!.Stops[0].Face.Node),
            ["pause"] = Height(screens.Game.PauseButton!.Node),
            ["goal line"] = Height(screens.GameGoal.Strip!.Node),
            ["moves"] = Height(f.Game.Widgets.MovesText.Node),
            ["board"] = Height(f.Game.Board),
        };
    }

    /// <summary>Each drawn thing inside the frame and no two overlapping, but for the inner one of a pair named, which lies inside its outer one.</summary>
    private static List<string> Check(List<Drawn> drawn, RectF frame, string where, string[] inside)
    {
        // The exemption needs exactly two names, the outer one first; an empty array exempts no
        // pair.
        bool Nested(Drawn a, Drawn b) => inside.Length == 2 && inside.Contains(a.Name) && inside.Contains(b.Name);
        var faults = new List<string>();
        for (int i = 0; i < drawn.Count; i++)
        {
            var a = drawn[i];
            if (a.Fault != null) faults.Add($"{where}: {a.Name} {a.Fault}");
            if (!Inside(a.Rect, frame)) faults.Add($"{where}: {a.Name} {Show(a.Rect)} leaves {Show(frame)}");
            // Starting after i visits each pair once, so an overlap is reported a single time.
            for (int j = i + 1; j < drawn.Count; j++)
            {
                var b = drawn[j];
                if (Nested(a, b))
                {
                    // The outer one is found by name, so the two may stand in the list in either
                    // order.
                    var (outer, inner) = a.Name == inside[0] ? (a, b) : (b, a);
                    if (!Inside(inner.Rect, outer.Rect)) faults.Add($"{where}: {inner.Name} {Show(inner.Rect)} leaves {outer.Name} {Show(outer.Rect)}");
                    continue;
                }
                if (Overlap(a.Rect, b.Rect)) faults.Add($"{where}: {a.Name} {Show(a.Rect)} overlaps {b.Name} {Show(b.Rect)}");
            }
        }
        return faults;
    }

    private static Drawn Box(Node node, string name) => new(name, ScreenRects.Of(node, node.Scene!.Camera), null);

    /// <summary>A text as the window draws it (see <see cref="ScreenRects.Ink"/>), faulted when too wide for its box.</summary>
    private static Drawn Ink(Text text, string name)
    {
        var (box, ink) = ScreenRects.Ink(text);
        return new Drawn(name, ink, ScreenRects.InkFault(text, box, ink, height: false));
    }

    /// <summary>
    /// Allows half a pixel over each edge, so rounding in the layout is not taken for a fault.
    /// </summary>
    private static bool Inside(RectF a, RectF b) =>
        a.X >= b.X - 0.5f && a.Y >= b.Y - 0.5f && a.X + a.Width <= b.X + b.Width + 0.5f && a.Y + a.Height <= b.Y + b.Height + 0.5f;

    /// <summary>
    /// Things must share more than half a pixel on both axes. With a ending at 100, b starting at
    /// 99.6 only touches it, while b starting at 99.4 overlaps if their heights meet too.
    /// </summary>
    private static bool Overlap(RectF a, RectF b) =>
        a.X < b.X + b.Width - 0.5f && b.X < a.X + a.Width - 0.5f && a.Y < b.Y + b.Height - 0.5f && b.Y < a.Y + a.Height - 0.5f;

    private static string Show(RectF r) => $"({r.X:0.#},{r.Y:0.#} {r.Width:0.#}x{r.Height:0.#})";

    private static Text Text(Node parent, string name) => Find(parent, name).GetComponent<Text>()!;

    /// <summary>
    /// Looks at direct children only and takes the first match, so deeper nodes need chained calls,
    /// as with the title inside the map's header. A missing name throws, so a renamed node cannot
    /// slip out of the checks.
    /// </summary>
    private static Node Find(Node root, string name)
    {
        for (int i = 0; i < root.ChildCount; i++)
            if (root.GetChild(i).Name == name) return root.GetChild(i);
        throw new InvalidOperationException($"no node {name} under {root.Name}");
    }
}
