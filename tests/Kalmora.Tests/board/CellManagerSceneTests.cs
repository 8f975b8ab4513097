/*
 * Tests the composed game scene as a whole, on shipped content. The first test plays one part by
 * drags, with TryFindPair choosing each pair, and checks the board's reports against the log, the
 * drag counter and the game's score. The other two work without the fixture: one builds the scene
 * for a given level and reads back what was stored and put on the board, and one spoils a copy of
 * the content, made with the help of CopyFolder, and expects the loader to name the faulty file.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Kalmora.CellSystem;
using Kalmora.Content;
using Kalmora.LevelSystem;
using Kalmora.Platform;

namespace Kalmora.Tests.Board;

public sealed partial class CellManagerSceneTests
{
    /// <summary>
    /// Loaded on first use and then kept for the whole class, so tests that don't play on this
    /// route don't read it.
    /// </summary>
    private static readonly Lazy<Route> sbend = new(() => RouteContent.LoadNamed(CellFixture.ShippedContentDirectory, "sbend"));

    /// <summary>
    /// The pattern is tied to the end of the log line, and group 1 holds the digits of the score.
    /// </summary>
    [GeneratedRegex(@"Added score equals (\d+)$")]
    private static partial Regex AddedScore();

    [Fact]
    public void A_part_played_by_drags_scores_every_merge_and_ends_when_the_line_reaches_the_finish()
    {
        var part = new SingleLevelSetting { Route = sbend.Value, BaseSpeed = 110f, MaxSpeed = 220f, MaxSpeedMoves = 10 };
        var f = new CellManagerFixture(CellManagerFixture.Levels(part), seed: 7);
        // The finish as the board reports it; the game's second chance is played in the flow tests.
        f.DetachRules();
        f.StepUntil(() => f.Manager.DragController.CanDragProcess, 600);

        int drags = 0;
        // The counter counts passes, not frames: a pass that drags steps 11 frames (a press, 8
        // moves, a hold and a release), the others one. At least 29 plain frames therefore lie
        // between two drags.
        for (int frame = 0; frame < 20000 && f.Finishes == 0; frame++)
        {
            // A player who makes a dozen moves, then lets the line run to the finish.
            if (frame % 30 == 0 && f.DragMerges < 12 && TryFindPair(f, out var from, out var onto))
            {
                f.Drag(from, onto);
                drags++;
            }
            else f.Step();
        }

        Assert.Equal(1, f.Finishes);
        // A drag can miss on a moving line, so drags may exceed 12; the loop goes on trying until
        // 12 have merged.
        Assert.True(f.DragMerges == 12, $"only {f.DragMerges} of {drags} drags merged");
        Assert.Equal(f.DragMerges, f.Game.DragCounter.AllDrags);
        Assert.Equal(f.DragMerges, f.Log.Lines.Count(line => line.StartsWith("Manual merge cells with value of ", StringComparison.Ordinal)));
        // Every merge, by drag or by combo, logs its score and reports it once; the texts show the sum.
        var logged = f.Log.Lines.Select(line => AddedScore().Match(line)).Where(m => m.Success)
            .Select(m => int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture)).ToList();
        Assert.Equal(logged, f.Scores);
        Assert.True(f.Scores.Count > f.DragMerges, "combos followed some of the moves");
        Assert.Equal(f.Scores.Sum(), f.Game.Score);

        // The line stands at the finish: no cell goes on moving forward.
        var head = f.Cells[0].Node.Position;
        f.StepSeconds(1f);
        Assert.Equal(head, f.Cells[0].Node.Position);
        Assert.False(f.Manager.HasMovement);
    }

    [Fact]
    public void A_level_given_is_stored_as_the_level_reached_and_played()
    {
        var settings = new MemorySettingsStore();
        var scene = new Scene(new Tests.Platform.TestLog(), new SeededRandom(1));
        var content = GameSceneContent.Load(CellFixture.ShippedContentDirectory);
        var game = GameScene.Build(scene, content, settings, level: 2);
        scene.Load();
        scene.Step(CellManagerFixture.Frame);

        // The default of -1 tells a level that was never stored from one that was.
        Assert.Equal(2, settings.GetInt(LevelManager.SaveKey, -1));
        var level = content.Levels.GetLevelSetting(2);
        Assert.Same(level, game.LevelGenerator.CurrentLevelSettingContainer);
        Assert.Same(level.LevelSettings[0], game.CellManager.Info.LevelSetting);
        Assert.Same(game.LevelGenerator.CurrentRoute, game.CellManager.Info.CurrentRoute);
    }

    [Fact]
    public void Bad_content_is_one_fault_naming_the_file_before_anything_is_built()
    {
        var folder = Directory.CreateTempSubdirectory("kalmora-content-");
        try
        {
            // GetFiles stays in the top folder here, so the routes have to be copied on their own
            // below.
            foreach (var file in Directory.GetFiles(CellFixture.ShippedContentDirectory, "*.json"))
                File.Copy(file, Path.Combine(folder.FullName, Path.GetFileName(file)));
            CopyFolder(Path.Combine(CellFixture.ShippedContentDirectory, "routes"), Path.Combine(folder.FullName, "routes"));
            File.WriteAllText(Path.Combine(folder.FullName, "effects.json"), """{ "effects": [ { "type": "Sparkle" } ] }""");

            var error = Assert.Throws<ContentException>(() => GameSceneContent.Load(folder.FullName));
            Assert.Equal("effects.json", error.File);
            Assert.Contains("Sparkle", error.Message);
        }
        finally
        {
            folder.Delete(recursive: true);
        }

        // With no content folder at all the loader still reports a ContentException, which names
        // levels.json.
        Assert.Equal("levels.json", Assert.Throws<ContentException>(() => GameSceneContent.Load(null)).File);
    }

    /// <summary>Two equal cells of the line that are not neighbours and can both be pressed, nearest first.</summary>
    private static bool TryFindPair(CellManagerFixture f, out Cell from, out Cell onto)
    {
        var cells = f.Cells;
        // The gap starts at 2 to leave out neighbours, and each gap is searched from the tail
        // towards the head. With six cells the pairs 5-3, 4-2, 3-1 and 2-0 are tried before any
        // pair three apart.
        for (int gap = 2; gap < 6; gap++)
        {
            for (int i = cells.Count - 1; i - gap >= 0; i--)
            {
                var a = cells[i];
                var b = cells[i - gap];
                if (a.Rank != b.Rank || a is EmptyCell || !a.CanDrag || !f.Game.VisibleController.IsVisible(a.Node, null)) continue;
                from = a;
                onto = b;
                return true;
            }
        }
        // Both cells are null when no pair is found, so a caller may use them only after a true
        // result.
        from = onto = null!;
        return false;
    }

    private static void CopyFolder(string from, string to)
    {
        // Copies the files directly inside the folder; File.Copy throws if one is already there,
        // so the target has to be new or empty of those names.
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from)) File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
    }
}
