/*
 * Checks how the level manager keeps the player's level index in a settings store. Most tests call
 * Create, which puts a manager in a loaded scene over a store that logs its calls, and then
 * compare the index, the stored value and the order of those calls. The index is read lazily and
 * cached, written through with a save on each assignment, and held between 0 and LastLevel. The
 * last two tests use a JSON file to stand for a restart, and a scene with no store to check the
 * wiring error.
 */
using Kalmora.LevelSystem;
using Kalmora.Platform;
using Kalmora.Tests.Platform;

namespace Kalmora.Tests.Levels;

public sealed class LevelManagerTests
{
    /// <summary>A store that writes down every read, write and save, in order.</summary>
    private sealed class RecordingStore : ISettingsStore
    {
        /// <summary>
        /// Holds the real values, so reads return what was written while Calls keeps only the
        /// traffic.
        /// </summary>
        private readonly MemorySettingsStore values = new();

        public List<string> Calls { get; } = [];

        public int GetInt(string key, int defaultValue = 0)
        {
            Calls.Add($"read {key}");
            return values.GetInt(key, defaultValue);
        }

        public void SetInt(string key, int value)
        {
            Calls.Add($"write {key} {value}");
            values.SetInt(key, value);
        }

        /// <summary>
        /// Float and string access passes straight through and leaves no entry in Calls; the level
        /// index is an int, so the expected lists need only the int calls and the saves.
        /// </summary>
        public float GetFloat(string key, float defaultValue = 0) => values.GetFloat(key, defaultValue);
        public void SetFloat(string key, float value) => values.SetFloat(key, value);
        public string GetString(string key, string defaultValue = "") => values.GetString(key, defaultValue);
        public void SetString(string key, string value) => values.SetString(key, value);
        public bool HasKey(string key) => values.HasKey(key);
        public void DeleteKey(string key) => values.DeleteKey(key);
        public void Save() => Calls.Add("save");

        /// <summary>Changes the stored value behind the manager's back, as another run of the game would.</summary>
        public void Put(string key, int value) => values.SetInt(key, value);
    }

    /// <summary>
    /// The stored value goes in through Put, which leaves Calls empty, and the store is assigned
    /// before Load because Load rejects a manager without one. One frame is run so that anything
    /// the manager did at start-up would show in Calls.
    /// </summary>
    private static (LevelManager Manager, RecordingStore Store) Create(int? stored = null)
    {
        var store = new RecordingStore();
        if (stored is int value) store.Put(LevelManager.SaveKey, value);
        var scene = TestScene.Create();
        var manager = scene.CreateNode("levels").AddComponent<LevelManager>();
        manager.SettingsStore = store;
        scene.Load();
        scene.Step(TestScene.Frame);
        return (manager, store);
    }

    [Fact]
    public void WithNothingStoredTheFirstLevelIsCurrent()
    {
        var (manager, _) = Create();

        Assert.Equal(0, manager.CurrentLevel);
        Assert.Equal("Level", LevelManager.SaveKey);
    }

    [Fact]
    public void TheStoreIsReadOnceOnTheFirstRequestAndThenServedFromTheCache()
    {
        var (manager, store) = Create(stored: 4);
        // Neither loading the scene nor its first frame may touch the store; the read belongs to
        // the first use of CurrentLevel.
        Assert.Empty(store.Calls);

        Assert.Equal(4, manager.CurrentLevel);
        // Only a second read could reveal the 9, so getting 4 again proves that the cache
        // answered.
        store.Put(LevelManager.SaveKey, 9);
        Assert.Equal(4, manager.CurrentLevel);

        Assert.Equal(["read Level"], store.Calls);
    }

    [Fact]
    public void EveryWriteIsStoredAndSavedAtOnceEvenWhenTheValueIsUnchanged()
    {
        var (manager, store) = Create(stored: 3);

        manager.CurrentLevel = 3;
        manager.CurrentLevel = 3;
        manager.Next();

        // No "read" entry appears, because the first assignment fills the cache and Next counts on
        // from it: 3 becomes 4. A save follows its own write directly, so a crash between two
        // assignments loses nothing already assigned.
        Assert.Equal(["write Level 3", "save", "write Level 3", "save", "write Level 4", "save"], store.Calls);
        Assert.Equal(4, manager.CurrentLevel);
        // Has to come after the check of Calls, since this GetInt adds a "read" entry of its own.
        Assert.Equal(4, store.GetInt(LevelManager.SaveKey));
    }

    [Fact]
    public void ANegativeStoredNumberReadsAsTheFirstLevel()
    {
        var (manager, store) = Create(stored: -7);

        Assert.Equal(0, manager.CurrentLevel);
        // The second request shows that the corrected 0 is cached too; otherwise the store would
        // be read again.
        Assert.Equal(0, manager.CurrentLevel);
        Assert.Single(store.Calls, "read Level");
    }

    /// <summary>
    /// The rows cover one below the limit, which moves up to it, the limit itself, which stays, and
    /// int.MaxValue, where adding one before clamping would overflow to a negative number and so
    /// end up at level 0.
    /// </summary>
    [Theory]
    [InlineData(LevelManager.LastLevel - 1, LevelManager.LastLevel)]
    [InlineData(LevelManager.LastLevel, LevelManager.LastLevel)]
    [InlineData(int.MaxValue, LevelManager.LastLevel)]
    public void TheLevelIndexSaturatesAtTheLastLevelInsteadOfWrappingRoundToTheFirst(int stored, int afterNext)
    {
        var (manager, store) = Create(stored);

        manager.Next();

        Assert.Equal(afterNext, manager.CurrentLevel);
        Assert.Equal(afterNext, store.GetInt(LevelManager.SaveKey));
        // Its number on the screens (index + 1) still fits an int.
        Assert.True(manager.CurrentLevel + 1 > 0);
    }

    [Fact]
    public void SettingAnIndexBeyondTheLastLevelStoresTheLastLevel()
    {
        var (manager, store) = Create();

        manager.CurrentLevel = int.MaxValue;

        Assert.Equal(LevelManager.LastLevel, manager.CurrentLevel);
        // The clamp applies before the write, so the store never receives the oversized number and
        // a later run has nothing to correct.
        Assert.Equal(LevelManager.LastLevel, store.GetInt(LevelManager.SaveKey));
    }

    [Fact]
    public void ThePlayerReachesTheSameLevelAfterARestart()
    {
        // A fresh GUID keeps parallel or repeated runs from finding each other's settings file.
        string folder = Path.Combine(Path.GetTempPath(), "kalmora-levels-" + Guid.NewGuid().ToString("N"));
        try
        {
            string file = DataPaths.SettingsFile(folder);
            var (first, _) = Create();
            // Swapping the store works here because Create never asks for CurrentLevel, so nothing
            // is cached yet and Next takes its starting value from the JSON store.
            first.SettingsStore = new JsonSettingsStore(file, new TestLog());
            first.Next();
            first.Next();

            var (second, _) = Create();
            // A second manager and a second store share only the file, so the 2 can have come from
            // nowhere but disk: 0 plus two calls of Next.
            second.SettingsStore = new JsonSettingsStore(file, new TestLog());
            Assert.Equal(2, second.CurrentLevel);
        }
        finally
        {
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void WithoutAStoreTheSceneSaysWhatIsMissingAtLoad()
    {
        // Built by hand, because Create would supply the store whose absence is tested. The
        // message names the node, then the component and the field.
        var scene = new Scene(new TestLog(), new SeededRandom(1));
        scene.CreateNode("levels").AddComponent<LevelManager>();

        var error = Assert.Throws<WiringException>(scene.Load);
        Assert.Equal(["levels: LevelManager.settingsStore is not set"], error.Missing);
    }
}
