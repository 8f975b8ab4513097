/*
 * Checks how the editor's folder watch turns change notices from another thread into one reload on
 * the thread that steps the scene, and how it prepares the folder it watches. Notices enter
 * through Notify, and stepped frames decide when the Reload callback runs, so the first test needs
 * no real folder. The second test uses a temporary folder on disk and Start.
 */
using Kalmora.Editor;
using Kalmora.Tests.Platform;

namespace Kalmora.Tests.Editor;

public sealed class EditorFolderWatchTests
{
    [Fact]
    public void Changes_counted_on_the_watcher_s_thread_read_the_content_again_once_on_the_game_s_thread_when_the_folder_is_quiet()
    {
        var scene = TestScene.Create();
        var watch = scene.CreateNode("Watch").AddComponent<EditorFolderWatch>();
        var threads = new List<int>();
        watch.Reload = () =>
        {
            threads.Add(Environment.CurrentManagedThreadId);
            return null;
        };
        scene.Load();
        int game = Environment.CurrentManagedThreadId;

        // A save: the temporary file written, then renamed over the old one, told on a thread of the watcher's.
        int watcher = OnOtherThread(() =>
        {
            watch.Notify();
            watch.Notify();
        });
        scene.Step(TestScene.Frame);
        // This late notice starts the quiet count over. Without it, the loop below would end on
        // step QuietFrames + 1 after the first notices, and the reload would already have come
        // there.
        OnOtherThread(watch.Notify);
        for (int i = 0; i < EditorFolderWatch.QuietFrames; i++) scene.Step(TestScene.Frame);
        Assert.Empty(threads);
        scene.Step(TestScene.Frame);
        Assert.Equal([game], threads);
        Assert.NotEqual(watcher, game);

        for (int i = 0; i < 3 * EditorFolderWatch.QuietFrames; i++) scene.Step(TestScene.Frame);
        Assert.Single(threads);
        Assert.Equal(1, watch.Reloads);
    }

    /// <summary>
    /// Join makes sure the action has finished and id is set before the caller steps the scene.
    /// </summary>
    private static int OnOtherThread(Action action)
    {
        int id = 0;
        var thread = new Thread(() =>
        {
            id = Environment.CurrentManagedThreadId;
            action();
        });
        thread.Start();
        thread.Join();
        return id;
    }

    [Fact]
    public void Opening_the_editor_makes_the_player_s_folder_and_watches_it()
    {
        // The parent folder is new as well, so Start has to create two levels, and deleting the
        // parent clears both.
        string folder = Path.Combine(Path.GetTempPath(), "kalmora-watch-" + Guid.NewGuid().ToString("N"), "user-content");
        try
        {
            var scene = TestScene.Create();
            var watch = scene.CreateNode("Watch").AddComponent<EditorFolderWatch>();
            watch.Folder = folder;
            scene.Load();

            Assert.False(watch.IsWatching);
            Assert.True(watch.Start());
            Assert.True(watch.IsWatching);
            Assert.True(Directory.Exists(folder));
        }
        finally
        {
            var root = Path.GetDirectoryName(folder)!;
            if (Directory.Exists(root)) Directory.Delete(root, true);
        }
    }
}
