/*
 * Runs the assembled game over a temporary data folder to check how levels in the user folder
 * reach the map, are played and are recorded. A test writes files first, through UserContent or by
 * hand, then calls Start, opens the map with OpenMap and reads the stops and fault lines, going on
 * to PlayAndWin where a result matters. The folder and the settings are shared by the games one
 * test starts, so a second Start stands for a restart. Files have to be in place before Start to
 * be seen, unless ReloadContent is called afterwards.
 */
using Kalmora.Content;
using Kalmora.Content.User;
using Kalmora.LevelSystem;
using Kalmora.PanelSystem;
using Kalmora.Platform;
using Kalmora.Tests.Board;
using Kalmora.Tests.Platform.Settings;
using Kalmora.Tests.Rules;

namespace Kalmora.Tests.Screens;

/// <summary>
/// The player's own levels as a player meets them: saved through the store, found on the level map
/// after a restart as a section of their own, played and won through the pointer, their stars kept
/// apart from the shipped levels'; bad files told in a line each and left out.
/// </summary>
public sealed class UserPackFlowTests : IDisposable
{
    /// <summary>
    /// Counted from zero, so the menu shows it as "Level 3". Pack play must leave this number in
    /// the settings unchanged.
    /// </summary>
    private const int Reached = 2;

    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so this folder and the settings
    /// below are not carried from one test to another.
    /// </summary>
    private readonly TempFolder data = new();
    private readonly MemorySettingsStore settings = new();

    public UserPackFlowTests()
    {
        // Stored ahead of the first Start, so a game opens at this level as if an earlier run had
        // saved it.
        settings.SetInt(LevelManager.SaveKey, Reached);
        // The lessons are done: the player is past them.
        foreach (var key in new[] { "FirstMerge", "Combo", "MoveLimit", "BlockedCell", "ChainCell", "Bomb" }) settings.SetInt("TutorialCompleted" + key, 1);
    }

    public void Dispose() => data.Dispose();

    /// <summary>
    /// Calls UserContent.For at each read, so a test that saves more than once takes it into a
    /// local first.
    /// </summary>
    private UserContent Store => UserContent.For(data.Path, CellFixture.ShippedContentDirectory);

    /// <summary>
    /// Reading this creates nothing. The folder comes into being when the store saves, and a test
    /// that writes by hand without the store has to create it first.
    /// </summary>
    private string UserFolder => Path.Combine(data.Path, UserContent.FolderName);

    /// <summary>Two levels each won by a merge of two 8s: the first on a route of the player's, the second on a shipped one.</summary>
    private void SaveTwoLevels()
    {
        var store = Store;
        // The shipped sbend is saved under a new name with a cell size of 80, so the first level
        // depends on a route file in the player's folder and not on a shipped one.
        store.SaveRoute("my-bend", RouteContent.ReadSource(ContentFile.Load(CellFixture.ShippedContentDirectory, "routes/sbend.json")) with { CellSize = 80f });
        store.SaveLevels(new LevelContent.Definition(0,
        [
            new LevelContent.LevelDefinition(false, [Part("my-bend")]),
            new LevelContent.LevelDefinition(false, [Part("loop") with { FlipHorizontally = true }]),
        ]));
    }

    /// <summary>
    /// One merge of two 8s makes 16, which meets the goal of 16 points at once. Tests that need
    /// another speed, goal or flip change the returned record with a "with" expression.
    /// </summary>
    private static LevelContent.PartDefinition Part(string route) =>
        new(route, 10f, 10f, 0, 0, false, false, false, new ScoreVictoryCondition(16), []);

    /// <summary>
    /// Uses the same folder and settings at each call, so a later game sees what an earlier one
    /// left in them but nothing that the earlier one held only in memory.
    /// </summary>
    private FlowFixture Start() => FlowFixture.OnDataFolder(data.Path, settings);

    /// <summary>
    /// Needs the menu to be the only panel, so a test that already has the map open must close it
    /// before calling this again. It returns with the map at rest at its top.
    /// </summary>
    private static LevelPath OpenMap(FlowFixture f)
    {
        f.WaitForOnly(PanelType.Menu);
        f.Click(f.Game.MenuPanel.MapButton!);
        f.WaitForTop(PanelType.Map);
        var path = f.Game.MapPanel.Path!;
        // Up to the top of the path, where the section is.
        f.Game.Scroll(20f);
        // The scroll takes some frames to catch up with its target. Positions are compared and
        // stops clicked only once the two are equal, and the test fails if that takes more than
        // 600 steps.
        f.StepUntil(() => path.Scroll == path.Target, 600, "the map to scroll");
        return path;
    }

    /// <summary>
    /// The level counts the playable pack levels from 0 and is not the number drawn on the stop:
    /// when the first entry of the list is broken, level 0 is the stop that shows "2". Single fails
    /// the test if no active stop matches, or more than one.
    /// </summary>
    private static LevelStop PackStop(LevelPath path, int level) =>
        path.Stops.Single(s => s.PackLevel == level && s.Root.ActiveInHierarchy);

    /// <summary>
    /// Lines that exist but are hidden are left out, so an empty result means that the player is
    /// told of no fault.
    /// </summary>
    private static string[] FaultLines(FlowFixture f) =>
        f.Game.MapPanel.PackLines.Where(l => l.Node.ActiveInHierarchy).Select(l => l.Value).ToArray();

    /// <summary>
    /// Starts with the level card on top and ends with the win card on top. It relies on a goal
    /// that one merge of 8s meets, as Part gives.
    /// </summary>
    private static void PlayAndWin(FlowFixture f)
    {
        f.Click(f.Game.LevelPanel.PlayButton!);
        f.QueueBlockers();
        f.WaitForTop(PanelType.Target, 4000);
        // The target card comes before play, so the merge waits until the game panel is on top and
        // time runs at full speed again.
        f.StepUntil(() => f.TimeScale == 1f && f.Top == PanelType.Game, 2000, "play to begin");
        f.Settle();
        f.Merge8s();
        f.WaitForTop(PanelType.Win, 600);
    }

    [Fact]
    public void Levels_saved_through_the_store_are_on_the_map_after_a_restart_and_are_played_and_won()
    {
        SaveTwoLevels();
        var f = Start();
        var path = OpenMap(f);

        Assert.True(path.Section!.ActiveInHierarchy);
        Assert.Equal(2, path.PackCount);
        Assert.Empty(FaultLines(f));
        var first = PackStop(path, 0);
        Assert.Equal("1", first.Number.Value);
        // RingTrack is the colour of a star not earned; an earned one is Gold, as the restart test
        // counts them.
        Assert.All(first.Stars, s => Assert.Equal(ScreenColors.RingTrack, s.Color));
        // The section stands above the level reached, and the pack's levels above its heading.
        Assert.True(path.Section.AnchoredPosition.Y > path.PositionOf(Reached).Y);
        Assert.True(first.Root.AnchoredPosition.Y > path.Section.AnchoredPosition.Y);

        f.Click(first.Button);
        f.WaitForTop(PanelType.Level);
        Assert.Equal("Your level 1", f.Game.LevelPanel.LevelLabel!.Value);
        // The label alone would not show which level was built, so the route's node name is
        // checked as well.
        Assert.Equal("my-bend", ((SingleLevelSetting)f.Game.LevelGenerator.CurrentLevelSetting!).Route.Node.Name);
        PlayAndWin(f);

        Assert.Equal("Your level 1", f.Game.VictoryPanel.LevelLabel!.Value);
        int stars = f.Game.Records.GetPack(0).Stars;
        Assert.InRange(stars, 1, LevelRecords.MaxStars);
        // The fallback of -1 can't equal a star count, so a result that was never stored fails
        // here and doesn't pass as zero.
        Assert.Equal(stars, settings.GetInt(LevelRecords.PackKey(0, "Stars"), -1));
        // The shipped progress is untouched: the level reached and every shipped record.
        Assert.Equal(Reached, settings.GetInt(LevelManager.SaveKey, -1));
        // Pack level 0 and shipped level 0 have the same index, so a win stored under the wrong
        // kind of key would show up here.
        Assert.False(settings.HasKey(LevelRecords.LevelKey(0, "Stars")));

        // The next level is the pack's second, on a shipped route.
        f.Click(f.Game.VictoryPanel.NextButton!);
        f.WaitForTop(PanelType.Target, 4000);
        // Next goes from pack level 0 to 1 without a visit to the map, and does not fall back to
        // the shipped level reached.
        Assert.Equal(1, f.Game.LevelManager.PlayedPackLevel);
        Assert.Equal("loop", ((SingleLevelSetting)f.Game.LevelGenerator.CurrentLevelSetting!).Route.Node.Name);
    }

    [Fact]
    public void A_pack_level_won_keeps_its_stars_after_a_restart_and_the_shipped_levels_play_as_before()
    {
        SaveTwoLevels();
        var f = Start();
        f.Click(PackStop(OpenMap(f), 0).Button);
        f.WaitForTop(PanelType.Level);
        PlayAndWin(f);
        int stars = f.Game.Records.GetPack(0).Stars;
        // Continue leaves the pack for the menu, where Next would have started the pack's second
        // level.
        f.Click(f.Game.VictoryPanel.ContinueButton!);
        f.WaitForOnly(PanelType.Menu);
        // Back at the menu, its play plays the level reached.
        Assert.Equal("Level 3", f.Game.MenuPanel.LevelLabel!.Value);
        Assert.False(f.Game.LevelManager.PlaysPack);

        // A second game over the same folder and settings: the stars it shows can only have come
        // from what the first one stored.
        var again = Start();
        var path = OpenMap(again);

        var stop = PackStop(path, 0);
        Assert.Equal(stars, stop.Stars.Count(s => s.Color == ScreenColors.Gold));
        Assert.All(PackStop(path, 1).Stars, s => Assert.Equal(ScreenColors.RingTrack, s.Color));
        Assert.Equal(Reached, again.Game.LevelManager.CurrentLevel);
    }

    [Fact]
    public void Bad_files_are_told_one_line_each_and_the_rest_of_the_pack_plays()
    {
        SaveTwoLevels();
        var routes = Path.Combine(UserFolder, RouteContent.Folder);
        // The unknown member "colour" is what gets reported, although the file also has points and
        // a cell size.
        File.WriteAllText(Path.Combine(routes, "broken.json"), """{ "points": [[0.1, 0.5], [0.9, 0.5]], "cellSize": 90, "colour": 1 }""");
        // The space in the file name is the fault told for this one, not its empty content.
        File.WriteAllText(Path.Combine(routes, "two words.json"), "{}");
        // No line is expected for this file: the three counted below belong to the two .json
        // routes and the level list.
        File.WriteAllText(Path.Combine(routes, "notes.txt"), "not a route");
        // A third level on a route that is not there, between the two good ones.
        var levels = File.ReadAllText(Path.Combine(UserFolder, LevelContent.FileName));
        // The new entry goes in right after the opening bracket, so it is entry 0 and the two good
        // levels move to 1 and 2. The replacement needs this exact text in the saved file; if the
        // writer's spacing changed, nothing would be inserted and the fault count would fail.
        File.WriteAllText(Path.Combine(UserFolder, LevelContent.FileName),
            levels.Replace("\"levels\": [", "\"levels\": [\n    { \"route\": \"gone\", \"baseSpeed\": 1, \"maxSpeed\": 2, \"maxSpeedMoves\": 3, \"goal\": { \"score\": 10 } },"));

        var f = Start();
        var path = OpenMap(f);

        var lines = FaultLines(f);
        Assert.Equal(3, lines.Length);
        Assert.StartsWith("user-content/routes/broken.json: colour:", lines[0]);
        Assert.StartsWith("user-content/routes/two words.json: \"two words\" is not a route name", lines[1]);
        Assert.StartsWith("user-content/levels.json: levels[0].route: unknown route \"gone\"", lines[2]);
        Assert.All(lines, l => Assert.True(l.Length <= MapPanel.MaxFaultLineLength));
        Assert.Contains(f.Log.Lines, l => l.StartsWith("warning: your levels: user-content/levels.json: levels[0].route: unknown route \"gone\"", StringComparison.Ordinal));

        // The two good levels keep their places in the list: their numbers, and their records.
        Assert.Equal(2, path.PackCount);
        Assert.Equal(["2", "3"], new[] { PackStop(path, 0).Number.Value, PackStop(path, 1).Number.Value });
        f.Click(PackStop(path, 0).Button);
        f.WaitForTop(PanelType.Level);
        Assert.Equal("Your level 2", f.Game.LevelPanel.LevelLabel!.Value);
        PlayAndWin(f);
        Assert.Equal("Your level 2", f.Game.VictoryPanel.LevelLabel!.Value);
        // Records go by the place in the list, not by the stop: the stop at 0 is entry 1, so its
        // stars are under key 1 and the broken entry 0 has none. Keyed by stop, they would pass to
        // another level once the broken entry was mended.
        Assert.True(settings.HasKey(LevelRecords.PackKey(1, "Stars")));
        Assert.False(settings.HasKey(LevelRecords.PackKey(0, "Stars")));
        Assert.Equal(Reached, settings.GetInt(LevelManager.SaveKey, -1));
    }

    [Fact]
    public void A_pack_level_lost_is_retried_as_itself_and_leaving_it_brings_back_the_level_reached()
    {
        var store = Store;
        // A speed of 700 and a goal of a million points make the loss certain, since the test
        // makes no move before the line reaches the finish.
        store.SaveLevels(new LevelContent.Definition(0,
            [new LevelContent.LevelDefinition(false, [Part("curve") with { BaseSpeed = 700f, MaxSpeed = 700f, Goal = new ScoreVictoryCondition(1_000_000) }])]));
        var f = Start();
        f.Click(PackStop(OpenMap(f), 0).Button);
        f.WaitForTop(PanelType.Level);
        f.Click(f.Game.LevelPanel.PlayButton!);

        // The line reaches the finish: the second chance is declined, and the loss card retries.
        f.WaitForTop(PanelType.PreFail, 4000);
        f.Click(f.Game.PreFailPanel.ExitButton);
        f.WaitForTop(PanelType.Fail, 1000);
        // With a fallback of 0, a key never written and a stored zero both pass: a loss earns no
        // stars either way.
        Assert.Equal(0, settings.GetInt(LevelRecords.PackKey(0, "Stars"), 0));
        f.Click(f.Game.FailPanel.RetryButton);
        f.WaitForTop(PanelType.Target, 4000);
        // Retry goes straight to the target card, so the pack level has to be remembered across
        // the loss and not chosen again on the map.
        Assert.Equal(0, f.Game.LevelManager.PlayedPackLevel);
        Assert.Equal("curve", ((SingleLevelSetting)f.Game.LevelGenerator.CurrentLevelSetting!).Route.Node.Name);

        // Paused and left by the pause card's menu: the menu's play plays the level reached again.
        f.StepUntil(() => f.Top == PanelType.Game && f.TimeScale == 1f, 2000, "play to begin");
        f.Press(GameKeys.Pause);
        f.WaitForTop(PanelType.Pause);
        f.Click(f.Game.PausePanel.MenuButton);
        f.WaitForOnly(PanelType.Menu);
        Assert.False(f.Game.LevelManager.PlaysPack);
        Assert.Equal("Level 3", f.Game.MenuPanel.LevelLabel!.Value);
        Assert.Equal(Reached, settings.GetInt(LevelManager.SaveKey, -1));
    }

    /// <summary>
    /// Each row holds the file's text and the start of the line it causes: JSON cut short, an
    /// unknown member, and an array where an object belongs.
    /// </summary>
    public static TheoryData<string, string> BrokenLists => new()
    {
        { "{ \"levels\": [", "user-content/levels.json: is not valid JSON" },
        { "{ \"numberOfRepeated\": 0, \"levels\": [], \"author\": \"me\" }", "user-content/levels.json: author:" },
        { "[1, 2]", "user-content/levels.json:" },
    };

    [Theory]
    [MemberData(nameof(BrokenLists))]
    public void A_level_list_that_cannot_be_read_is_one_line_and_the_shipped_game_plays_on(string text, string line)
    {
        Directory.CreateDirectory(UserFolder);
        File.WriteAllText(Path.Combine(UserFolder, LevelContent.FileName), text);

        var f = Start();
        var path = OpenMap(f);

        // A fault is enough to show the section, even with no level in it to play.
        Assert.True(path.Section!.ActiveInHierarchy);
        Assert.Equal(0, path.PackCount);
        Assert.StartsWith(line, Assert.Single(FaultLines(f)));
        f.Click(f.Game.MapPanel.CloseButton);
        f.WaitForOnly(PanelType.Menu);
        Assert.Equal("Level 3", f.Game.MenuPanel.LevelLabel!.Value);
    }

    [Fact]
    public void A_folder_named_as_the_level_list_and_a_file_named_as_the_routes_folder_are_told()
    {
        // This also creates the user folder above it, which the write on the next line needs.
        Directory.CreateDirectory(Path.Combine(UserFolder, LevelContent.FileName));
        File.WriteAllText(Path.Combine(UserFolder, RouteContent.Folder), "not a folder");

        var f = Start();
        var path = OpenMap(f);

        Assert.True(path.Section!.ActiveInHierarchy);
        Assert.Equal(0, path.PackCount);
        // The comparison is exact and in order: the fault of the routes comes before that of the
        // level list.
        Assert.Equal(["user-content/routes: is a file, not a folder of routes", "user-content/levels.json: is a folder, not a level list"], FaultLines(f));
    }

    [Fact]
    public void No_user_folder_or_an_empty_one_shows_no_section()
    {
        var f = Start();
        Assert.False(OpenMap(f).Section!.ActiveInHierarchy);

        Directory.CreateDirectory(Path.Combine(UserFolder, RouteContent.Folder));
        var g = Start();
        var path = OpenMap(g);
        Assert.False(path.Section!.ActiveInHierarchy);
        // A PackLevel of 0 or more marks a stop of the pack, so none may remain among the path's
        // stops.
        Assert.DoesNotContain(path.Stops, s => s.PackLevel >= 0);
    }

    [Fact]
    public void Reading_the_content_again_reads_the_pack_again()
    {
        var f = Start();
        var path = OpenMap(f);
        Assert.False(path.Section!.ActiveInHierarchy);

        SaveTwoLevels();
        // The running game picks up the files saved since its start; null is the result expected
        // when the reload succeeds.
        Assert.Null(f.Game.ReloadContent());
        f.Click(f.Game.MapPanel.CloseButton);
        f.WaitForOnly(PanelType.Menu);
        path = OpenMap(f);

        Assert.True(path.Section!.ActiveInHierarchy);
        Assert.Equal(2, path.PackCount);
    }

    [Fact]
    public void The_keys_walk_from_the_level_reached_into_the_pack_over_its_heading()
    {
        SaveTwoLevels();
        var f = Start();
        // The map is opened by hand because OpenMap would scroll it to the top, and this walk has
        // to begin at the level reached.
        f.WaitForOnly(PanelType.Menu);
        f.Click(f.Game.MenuPanel.MapButton!);
        f.WaitForTop(PanelType.Map);
        var path = f.Game.MapPanel.Path!;
        Assert.Equal(Reached, path.Focused);

        f.Press(GameKeys.Up);
        f.StepUntil(() => path.Scroll == path.Target, 600);
        Assert.Same(PackStop(path, 0).Button, f.Game.MapPanel.FocusedButton);
        f.Press(GameKeys.Up);
        // The pack has only two levels, so this second press finds nothing further up and the
        // focus must stay on the last stop. The two presses down then go from pack level 1 to 0
        // and on to the level reached.
        f.Press(GameKeys.Up);
        f.StepUntil(() => path.Scroll == path.Target, 600);
        Assert.Same(PackStop(path, 1).Button, f.Game.MapPanel.FocusedButton);
        f.Press(GameKeys.Down);
        f.Press(GameKeys.Down);
        f.StepUntil(() => path.Scroll == path.Target, 600);
        Assert.Equal(Reached, path.Focused);
    }
}
