/*
 * Exercises the UserContent store against a fresh temporary data folder for each test, with the
 * shipped content directory as the source of the built-in routes. Line, Part and Levels build
 * valid values that tests save, load back and compare, or spoil in one respect to provoke a
 * refusal. Routes come before the levels that use them: a level list is accepted only when its
 * routes are shipped or saved, and a route in use cannot be deleted. Refused saves are followed by
 * a load, to show that the earlier file survived.
 */
using System.Numerics;
using Kalmora.Content;
using Kalmora.Content.User;
using Kalmora.LevelSystem;
using Kalmora.Tests.Board;
using Kalmora.Tests.Platform.Settings;

namespace Kalmora.Tests.Content.User;

/// <summary>The store of the player's own routes and levels in the data folder.</summary>
public sealed class UserContentTests : IDisposable
{
    private readonly TempFolder data = new();
    private readonly UserContent store;

    /// <summary>
    /// xUnit makes a new instance of the class for each test, so no saved route or level carries
    /// over from one test to another.
    /// </summary>
    public UserContentTests() => store = UserContent.For(data.Path, CellFixture.ShippedContentDirectory);

    public void Dispose() => data.Dispose();

    /// <summary>
    /// Only the outer points move with y, so Line(0.3f) and Line(0.6f) are different but equally
    /// valid routes. Each call builds new arrays, so comparing a loaded route with Line() tests
    /// content, not references. Three points make two stretches, which at 4 pieces each give 2 × 4
    /// + 1 = 9 smoothed points.
    /// </summary>
    internal static RouteContent.Source Line(float y = 0.5f) => new(
        [new Vector2(0.1f, y), new Vector2(0.5f, 0.8f), new Vector2(0.9f, y)],
        90f, 0.4f, [new Kalmora.Platform.Keyframe(0f, 1f)], Kalmora.Platform.AspectMode.WidthControlsHeight, 0.75f, 4, null,
        [new RouteContent.SourceBridge(0, 1)]);

    internal static LevelContent.PartDefinition Part(string route, int score = 100) =>
        new(route, 30f, 60f, 20, 0, false, false, false, new ScoreVictoryCondition(score), []);

    /// <summary>
    /// Makes one level of a single part per route name, in the order given, with no repeated
    /// levels. Called without names it gives an empty list.
    /// </summary>
    private static LevelContent.Definition Levels(params string[] routes) =>
        new(0, [.. routes.Select(route => new LevelContent.LevelDefinition(false, [Part(route)]))]);

    private string UserFile(string relative) => Path.Combine(data.Path, UserContent.FolderName, relative);

    [Fact]
    public void A_saved_route_is_a_file_of_the_user_folder_and_loads_as_saved()
    {
        store.SaveRoute("my-line_2", Line());

        Assert.True(File.Exists(UserFile("routes/my-line_2.json")));
        Assert.Equal(Line(), store.LoadRoute("my-line_2"));
        Assert.Equal(["my-line_2"], store.RouteNames());
        // The game's own route reader reads the file too: three points smoothed in four pieces each.
        Assert.Equal(9, RouteContent.LoadFile(UserFile("routes/my-line_2.json")).AuthoredPoints.Length);
    }

    [Fact]
    public void Saving_again_replaces_the_route_and_leaves_no_temporary_file()
    {
        store.SaveRoute("line", Line(0.3f));
        store.SaveRoute("line", Line(0.6f));

        Assert.Equal(Line(0.6f), store.LoadRoute("line"));
        // Comparing the whole folder listing, not just looking for line.json, is what would reveal
        // a leftover temporary file.
        Assert.Equal(["line.json"], Directory.GetFiles(store.RoutesFolder).Select(Path.GetFileName));
    }

    /// <summary>
    /// Pairs each name with a piece of the expected message, so a name must be refused for the
    /// right reason. "Loop" and "con" show that shipped and device names are matched whatever their
    /// case, and "été" that being a letter is not enough. The long name has one character more than
    /// the 40 allowed.
    /// </summary>
    public static TheoryData<string, string> BadNames => new()
    {
        { "", "needs a name" },
        { "..", "not a route name" },
        { "../settings", "not a route name" },
        { "a/b", "not a route name" },
        { "a\\b", "not a route name" },
        { "/tmp/x", "not a route name" },
        { "x.json", "not a route name" },
        { "two words", "not a route name" },
        { "été", "not a route name" },
        { "a\0b", "not a route name" },
        { new string('a', UserRouteNames.MaxLength + 1), "at most 40 characters" },
        { "loop", "a route the game ships" },
        { "Loop", "a route the game ships" },
        { "con", "for a device" },
        { "LPT1", "for a device" },
    };

    [Theory]
    [MemberData(nameof(BadNames))]
    public void A_bad_route_name_is_refused_before_it_touches_a_path(string name, string reason)
    {
        // Loading and deleting must refuse the name as well as saving, since all three turn a name
        // into a path.
        Assert.Contains(reason, Assert.Throws<ArgumentException>(() => store.SaveRoute(name, Line())).Message);
        Assert.Throws<ArgumentException>(() => store.LoadRoute(name));
        Assert.Throws<ArgumentException>(() => store.DeleteRoute(name));

        // The data folder is still empty, so neither building the store nor a refused call creates
        // the user folder.
        Assert.Empty(data.Names());
    }

    [Fact]
    public void A_name_of_the_longest_length_is_taken()
    {
        string name = new('r', UserRouteNames.MaxLength);
        store.SaveRoute(name, Line());
        Assert.Equal([name], store.RouteNames());
    }

    [Fact]
    public void A_route_the_game_could_not_play_is_refused_and_the_saved_one_kept()
    {
        store.SaveRoute("line", Line());
        // Each variant breaks one rule: too few points, then an x of 1.5, beyond the box. The
        // valid route saved first must outlast both attempts.
        var onePoint = Line() with { Points = [new Vector2(0.5f, 0.5f)] };
        var outside = Line() with { Points = [new Vector2(0.5f, 0.5f), new Vector2(1.5f, 0.5f)] };

        var error = Assert.Throws<ContentException>(() => store.SaveRoute("line", onePoint));
        Assert.Equal("user-content/routes/line.json: points: needs at least two points, not 1", error.Message);
        Assert.Contains("inside the box", Assert.Throws<ContentException>(() => store.SaveRoute("line", outside)).Message);

        Assert.Equal(Line(), store.LoadRoute("line"));
    }

    [Fact]
    public void Levels_on_shipped_and_saved_routes_save_and_load()
    {
        store.SaveRoute("mine", Line());
        // The second level mixes a shipped and a saved route and sets a score, a direction and a
        // move limit that differ from Part's defaults, so a value lost in writing or reading shows
        // up.
        var levels = new LevelContent.Definition(1,
        [
            new LevelContent.LevelDefinition(false, [Part("mine")]),
            new LevelContent.LevelDefinition(true, [Part("loop"), Part("mine", 900) with { InverseMoving = true, MoveLimits = 12 }]),
        ]);

        store.SaveLevels(levels);

        Assert.True(File.Exists(UserFile("levels.json")));
        ContentWritersTests.AssertSameLevels(levels, store.LoadLevels()!);
    }

    [Fact]
    public void Levels_on_a_route_that_is_not_saved_are_refused_and_the_saved_ones_kept()
    {
        store.SaveLevels(Levels("loop"));

        var error = Assert.Throws<ContentException>(() => store.SaveLevels(Levels("loop", "unsaved")));

        // The index in the field path counts from 0, so levels[1] is the second level. One bad
        // level refuses the whole list, and the single level saved before is still there.
        Assert.StartsWith("user-content/levels.json: levels[1].route: unknown route \"unsaved\"", error.Message);
        Assert.Single(store.LoadLevels()!.Levels);
    }

    [Fact]
    public void Saving_a_list_keeps_how_many_levels_repeat_as_far_as_it_can()
    {
        store.SaveLevels(Levels("loop", "sbend", "arch") with { NumberOfRepeated = 2 });

        // This overload receives bare levels without a repeat count, so the count comes from the
        // list already saved. With four levels the saved 2 still fits; with one level it drops to
        // 1. The order of the saves matters, as each starts from the file the last one left.
        store.SaveLevels([.. Levels("loop", "sbend", "arch", "wave").Levels]);
        Assert.Equal(2, store.LoadLevels()!.NumberOfRepeated);

        store.SaveLevels([.. Levels("loop").Levels]);
        Assert.Equal(1, store.LoadLevels()!.NumberOfRepeated);
    }

    [Fact]
    public void An_empty_list_deletes_the_file_and_no_file_is_no_list()
    {
        Assert.Null(store.LoadLevels());
        store.SaveLevels(Levels("loop"));

        store.SaveLevels(Levels());

        Assert.False(store.HasLevels);
        Assert.Null(store.LoadLevels());
        // Saving the empty list already removed the file, so there is nothing left to delete and
        // the answer is false, not an exception.
        Assert.False(store.DeleteLevels());
    }

    [Fact]
    public void A_route_a_saved_level_uses_is_not_deleted()
    {
        store.SaveRoute("used", Line());
        store.SaveRoute("spare", Line());
        // The message numbers levels from 1: "loop" is level 1, and the two uses of "used" are
        // levels 2 and 3. "spare" is in no level and can go.
        store.SaveLevels(Levels("loop", "used", "used"));

        var error = Assert.Throws<InvalidOperationException>(() => store.DeleteRoute("used"));

        Assert.Equal("route \"used\" is used by your levels 2, 3; change or delete them first", error.Message);
        Assert.True(store.DeleteRoute("spare"));
        Assert.False(store.DeleteRoute("spare"));
        Assert.Equal(["used"], store.RouteNames());
    }

    [Fact]
    public void Files_that_are_not_routes_are_not_listed()
    {
        // Nothing has been saved yet, so the folder must be made by hand before stray files can be
        // put in it.
        Directory.CreateDirectory(store.RoutesFolder);
        File.WriteAllText(Path.Combine(store.RoutesFolder, "notes.txt"), "");
        // The extension fits but the name has a space, which the naming rules forbid, so a listing
        // by extension alone would fail here.
        File.WriteAllText(Path.Combine(store.RoutesFolder, "two words.json"), "{}");
        store.SaveRoute("real", Line());

        Assert.Equal(["real"], store.RouteNames());
        Assert.Equal(["real"], store.AllRoutes().Except(store.ShippedRoutes));
    }

    [Fact]
    public void A_failed_write_leaves_the_saved_file_and_no_temporary_one()
    {
        var files = new ScriptedSettingsFiles();
        var failing = UserContent.For(data.Path, CellFixture.ShippedContentDirectory, files);
        failing.SaveRoute("line", Line(0.3f));

        // The hook is set only after the first save, so the 0.3 route reaches the disk and just
        // the 0.6 one fails. The exception must reach the caller, with the old file intact and the
        // temporary one gone.
        files.BeforeReplace = () => throw new IOException("disk full");
        Assert.Throws<IOException>(() => failing.SaveRoute("line", Line(0.6f)));

        Assert.Equal(Line(0.3f), failing.LoadRoute("line"));
        Assert.Equal(["line.json"], Directory.GetFiles(failing.RoutesFolder).Select(Path.GetFileName));
    }

    [Fact]
    public void A_route_file_broken_by_hand_is_reported_by_its_file_and_field()
    {
        Directory.CreateDirectory(store.RoutesFolder);
        File.WriteAllText(Path.Combine(store.RoutesFolder, "hand.json"), """{ "points": [[0, 0], [1, 1]], "cellSize": 90, "colour": 1 }""");

        var error = Assert.Throws<ContentException>(() => store.LoadRoute("hand"));

        // The file is named relative to the data folder, with forward slashes, not by its full
        // path. The unknown field "colour" is what gets reported.
        Assert.Equal("user-content/routes/hand.json", error.File);
        Assert.Equal("colour", error.Field);
    }
}
