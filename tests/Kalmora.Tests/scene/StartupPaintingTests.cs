using Kalmora.LevelSystem;
using Kalmora.Platform;
using Kalmora.Tests.Board;
using Kalmora.Tests.Platform;

namespace Kalmora.Tests;

/// <summary>
/// The start-up paints only what the first frame shows: the game scene built from the shipped
/// content and stepped once, with every picture of its first frame painted as the backend would
/// paint it to draw them, allocates well under the start-up budget, and the pictures of the routes
/// and effects that are not on the screen stay unpainted.
/// </summary>
public sealed class StartupPaintingTests
{
    private const long StartupBudgetBytes = 60L * 1024 * 1024;

    [Fact]
    public void The_first_frame_paints_what_it_shows_and_start_up_stays_within_its_allocation_budget()
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        var content = GameSceneContent.Load(CellFixture.ShippedContentDirectory);
        var scene = new Kalmora.Platform.Scene(new TestLog(), new SeededRandom(1));
        GameScene.Build(scene, content, new MemorySettingsStore(), null, null, noDataFolder: true);
        scene.Load();
        scene.Step(TestScene.Frame);
        var drawList = new DrawList();
        drawList.Build(scene.Root);
        int shown = 0;
        for (int i = 0; i < drawList.Count; i++)
        {
            if (drawList[i].Graphic is Image { Sprite: { } sprite })
            {
                _ = sprite.Pixels;
                shown++;
            }
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(shown > 0, "the first frame shows no picture");
        Assert.True(allocated < StartupBudgetBytes, $"start-up allocated {allocated / 1048576.0:F1} MiB");

        var tracks = new List<Image>();
        foreach (var level in content.Levels.Levels)
            foreach (var part in level.LevelSettings)
                if (part is SingleLevelSetting single) single.Route.Node.GetComponentsInChildren(tracks, includeInactive: true);
        int unpainted = tracks.Count(t => t.Sprite is { IsPainted: false });
        Assert.True(unpainted > tracks.Count / 2, $"{tracks.Count - unpainted} of {tracks.Count} route pictures were painted at start");
    }
}
