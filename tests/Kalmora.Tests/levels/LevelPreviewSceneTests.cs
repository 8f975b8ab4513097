/*
 * Checks the scene that previews a level, using the game's own level content. Build creates the
 * scene over a memory store, loads it and runs one frame; the tests then compare title, caption,
 * routes and stored index with the level data. A chosen level is stored and saved before it is
 * shown, while no choice shows the stored level and saves nothing.
 */
using Kalmora.LevelSystem;
using Kalmora.Platform;
using Kalmora.Tests.Board;
using Kalmora.Tests.Platform;

namespace Kalmora.Tests.Levels;

public sealed class LevelPreviewSceneTests
{
    /// <summary>
    /// Loaded on first use and shared by the tests here, so none of them may change it.
    /// </summary>
    private static readonly Lazy<LevelDatabase> shipped = new(() => Kalmora.Content.LevelContent.Load(CellFixture.ShippedContentDirectory));

    private static (Scene Scene, LevelPreviewScene Preview) Build(MemorySettingsStore settings, int? level)
    {
        var scene = TestScene.Create();
        var preview = LevelPreviewScene.Build(scene, shipped.Value, settings, level);
        scene.Load();
        scene.Step(TestScene.Frame);
        return (scene, preview);
    }

    [Fact]
    public void AChosenLevelIsStoredAndItsRouteStripIsBuilt()
    {
        var settings = new MemorySettingsStore();
        int chosen = IndexOfFirstLevelOfParts();

        var (_, preview) = Build(settings, chosen);

        Assert.Equal(chosen, settings.GetInt(LevelManager.SaveKey));
        Assert.Equal(1, settings.SaveCount);
        // The stored index counts from 0 and the title from 1, so index 4 reads "Level 5".
        Assert.Equal($"Level {chosen + 1}", preview.Title.Value);
        var parts = shipped.Value.Levels[chosen].LevelSettings;
        Assert.Equal(parts.Count, preview.Generator.LevelRoutes.Count);
        Assert.Equal(parts[0].Route.Node.Name, preview.Generator.CurrentRoute!.Node.Name);
        Assert.StartsWith($"Part 1 of {parts.Count} \u00B7 {parts[0].Route.Node.Name} \u00B7 goal: ", preview.Caption.Value);
        Assert.All(preview.Generator.LevelRoutes, route => Assert.True(route.Node.IsChildOf(preview.Board)));
    }

    [Fact]
    public void WithoutAChosenLevelTheStoredOneIsShown()
    {
        // An empty store stands for a new player: the index falls back to 0 and the title to
        // "Level 1".
        var settings = new MemorySettingsStore();

        var (scene, preview) = Build(settings, level: null);
        scene.Step(TestScene.Frame);

        Assert.Equal("Level 1", preview.Title.Value);
        Assert.Equal(0, settings.SaveCount);
        Assert.Same(shipped.Value.Levels[0], preview.Generator.CurrentLevelSettingContainer);
        Assert.Equal(shipped.Value.Levels[0].LevelSettings.Count, preview.Generator.LevelRoutes.Count);
    }

    /// <summary>
    /// Searches the content instead of fixing an index, so reordering levels does not break the
    /// test. It throws when no level has several parts, since a strip of one route would prove
    /// little.
    /// </summary>
    private static int IndexOfFirstLevelOfParts()
    {
        var levels = shipped.Value.Levels;
        for (int i = 0; i < levels.Count; i++)
            if (levels[i].LevelSettings.Count > 1) return i;
        throw new InvalidOperationException("the shipped level list has no level of several parts");
    }
}
