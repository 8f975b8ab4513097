/*
 * Opens the level map over 3,000 levels of saved progress, moves its path by wheel or by drag, and
 * requires that the measured frames allocate zero bytes. Each test gets the open map from one
 * shared set-up method and passes the movement to the allocation probe as a lambda. Checks on the
 * distance scrolled or the stops seen then prove that the path moved, since a path standing still
 * would also allocate nothing.
 */
using System.Numerics;
using Kalmora.LevelSystem;
using Kalmora.PanelSystem;
using Kalmora.Platform;
using Kalmora.Tests.Rules;

namespace Kalmora.Tests.Screens;

/// <summary>The level map scrolls without allocating: its stops are reused and their numbers and stars read when it opens.</summary>
public sealed class MapAllocationTests
{
    /// <summary>
    /// The settings must be filled before the fixture is built over them, and the path is read only
    /// once the map is the top panel. A null pack leaves the game's pack untouched.
    /// </summary>
    private static FlowFixture LongPath(out LevelPath path, LevelPack? pack = null)
    {
        var settings = new MemorySettingsStore();
        settings.SetInt(LevelManager.SaveKey, 3000);
        // Stars cycle through 1, 2 and 3: levels 0, 7 and 14 get 1 + 0, 1 + 1 and 1 + 2, and level
        // 21 starts again at 1.
        for (int level = 0; level < 3000; level += 7) settings.SetInt(LevelRecords.LevelKey(level, "Stars"), 1 + level % 3);
        var levels = FlowFixture.Levels(new MultiLevelSetting([FlowFixture.Standing("only", new ScoreVictoryCondition(16))]));
        // The play-time analytics write the settings every frame; they are theirs to measure.
        var f = new FlowFixture(levels, settings, configure: game =>
        {
            game.Services.AttributionStatisticManager.Enabled = false;
            if (pack != null) game.GameManager.Pack = pack;
        });
        f.Click(f.Game.MenuPanel.MapButton!);
        f.WaitForTop(PanelType.Map);
        path = f.Game.MapPanel.Path!;
        return f;
    }

    [Fact]
    public void Scrolling_by_the_wheel_past_hundreds_of_levels_allocates_nothing()
    {
        var f = LongPath(out var path);
        double start = path.Scroll;

        long bytes = AllocationProbe.Fewest(() =>
        {
            for (int i = 0; i < 120; i++)
            {
                f.Game.Scroll(-2f);
                f.Step();
            }
        });

        Assert.Equal(0, bytes);
        // The stops were filled again and again on the way.
        Assert.True(start - path.Scroll > 600 * LevelPath.Spacing);
    }

    [Fact]
    public void Dragging_the_path_allocates_nothing()
    {
        var f = LongPath(out var path);
        var at = new Vector2(f.Scene.Camera.Viewport.X + 40f, f.Scene.Camera.Viewport.Y + f.Scene.Camera.Viewport.Height * 0.3f);
        double start = path.Scroll;

        long bytes = AllocationProbe.Fewest(() =>
        {
            f.Scene.Step(FlowFixture.Frame, new PointerState(at, true, true, false));
            for (int i = 1; i <= 60; i++) f.Scene.Step(FlowFixture.Frame, new PointerState(at + new Vector2(0f, -5f * i), true, false, false));
            // Releases at the last held position, 300 pixels from the press; the 20 frames that
            // follow put any movement after the release under the probe too.
            f.Scene.Step(FlowFixture.Frame, new PointerState(at + new Vector2(0f, -300f), false, false, true));
            f.Step(20);
        });

        Assert.Equal(0, bytes);
        Assert.True(start - path.Scroll > 3 * 300f / f.Scene.Camera.Scale);
    }

    [Fact]
    public void Scrolling_through_the_section_of_the_players_own_levels_allocates_nothing()
    {
        var own = new BaseLevelSetting[40];
        for (int i = 0; i < own.Length; i++) own[i] = new MultiLevelSetting([FlowFixture.Standing("own" + i, new ScoreVictoryCondition(16))]);
        var pack = new LevelPack(FlowFixture.Levels(own), [.. Enumerable.Range(0, own.Length).Select(i => i * 2)], ["a file left out", "another"]);
        var f = LongPath(out var path, pack);
        var seen = new HashSet<int>();

        long bytes = AllocationProbe.Fewest(() =>
        {
            for (int i = 0; i < 60; i++)
            {
                f.Game.Scroll(1f);
                f.Step();
            }
            for (int i = 0; i < 60; i++)
            {
                f.Game.Scroll(-1f);
                f.Step();
            }
        });
        // Runs outside the probe, because adding to the set can allocate.
        for (int i = 0; i < 200; i++)
        {
            f.Game.Scroll(1f);
            f.Step();
            foreach (var stop in path.Stops) if (stop.PackLevel >= 0) seen.Add(stop.PackLevel);
        }

        Assert.Equal(0, bytes);
        // The pack's stops were filled on the way, each with the number of its place.
        Assert.Contains(own.Length - 1, seen);
        // The last own level has index 39 and was given place 39 * 2 = 78; numbers count from 1,
        // so its stop shows 79.
        Assert.Contains(path.Stops, s => s.PackLevel == own.Length - 1 && s.Number.Value == (2 * own.Length - 1).ToString(System.Globalization.CultureInfo.InvariantCulture));
    }
}
