/*
 * Checks what a store does when an entry's stored type differs from the type the caller asks for.
 * The mismatch is judged at the first typed read and not at load: a lossless value is converted,
 * while any other gives the caller's fallback, one warning and a copy of the file as it was
 * loaded. Writing or deleting the key before that read means there is no damage to tell. The last
 * test covers a folder where the copy cannot be made, which must keep the store from overwriting
 * the file. A fixed clock makes the copy's name predictable.
 */
using System.Text;
using Kalmora.LevelSystem;
using Kalmora.Platform;
using Kalmora.SoundSystem;

namespace Kalmora.Tests.Platform.Settings;

/// <summary>
/// A settings file whose entries are well formed but hold another type than the game reads there
/// (an edited file, an older game). A form that converts without loss is read as the key's type;
/// anything else is told once, naming the key, with a copy of the file kept aside, and every
/// other key is kept.
/// </summary>
public sealed class JsonSettingsStoreWrongTypeTests : IDisposable
{
    /// <summary>
    /// The clock handed to the store, and Stamp is the same moment as it appears in the copy's
    /// name, with zero-padded parts. Change both together.
    /// </summary>
    private static readonly DateTime loadTime = new(2024, 3, 5, 7, 8, 9);
    private const string Stamp = "20240305-070809";
    /// <summary>
    /// Begins with a comma because WriteFile puts it straight after the entry under test. This
    /// healthy neighbour shows that trouble with one key does not cost another.
    /// </summary>
    private const string Other = """, "Other": { "type": "int", "value": 3 }""";

    private readonly TempFolder folder = new();
    private readonly RecordingLog log = new();
    /// <summary>
    /// Tells Dispose to make the folder writable again before deleting it, also when the test
    /// failed halfway. It stays set after a test has undone the change itself, so Undo can run
    /// twice on the same folder.
    /// </summary>
    private bool readOnly;

    private string SettingsPath => folder.File("settings.json");
    private string CopyPath => SettingsPath + ".corrupt-" + Stamp;

    public void Dispose()
    {
        if (readOnly) ReadOnlyFolder.Undo(folder.Path);
        folder.Dispose();
    }

    private JsonSettingsStore Open() => new(SettingsPath, log, () => loadTime);

    /// <summary>
    /// Key and entry go into the JSON unescaped, so the entry must be a complete JSON object. The
    /// bytes are returned for comparing with the copy and with the file later on.
    /// </summary>
    private byte[] WriteFile(string key, string entry)
    {
        var bytes = Encoding.UTF8.GetBytes($$"""{ "{{key}}": {{entry}}{{Other}} }""");
        File.WriteAllBytes(SettingsPath, bytes);
        return bytes;
    }

    /// <summary>
    /// The result is boxed, so a comparison with an expected object checks the type too: an int 7
    /// does not equal a float 7. The fallbacks 1, 1f and "default" are values that no lossless case
    /// expects, so a fallback cannot pass for a conversion.
    /// </summary>
    private static object Read(ISettingsStore store, string key, string type) => type switch
    {
        "int" => store.GetInt(key, 1),
        "float" => store.GetFloat(key, 1f),
        _ => store.GetString(key, "default"),
    };

    /// <summary>
    /// Floats hold whole numbers exactly up to 16777216, which is 2 to the power 24, so that value
    /// converts in both signs. The int limits with ".0" would fail if the text went through a float
    /// on the way, because 2147483647 would round to 2147483648.
    /// </summary>
    public static TheoryData<string, string, string, object> LosslessForms => new()
    {
        { LevelManager.SaveKey, """{ "type": "float", "value": 7 }""", "int", 7 },
        { LevelManager.SaveKey, """{ "type": "float", "value": 7.0 }""", "int", 7 },
        { LevelManager.SaveKey, """{ "type": "string", "value": "7" }""", "int", 7 },
        { LevelManager.SaveKey, """{ "type": "string", "value": "7.0" }""", "int", 7 },
        { "TrackedDay", """{ "type": "string", "value": "-3" }""", "int", -3 },
        { SoundManager.MasterVolumeKey, """{ "type": "float", "value": 0 }""", "int", 0 },
        { SoundManager.MusicVolumeKey, """{ "type": "int", "value": 0 }""", "float", 0f },
        { SoundManager.SoundVolumeKey, """{ "type": "string", "value": "0.25" }""", "float", 0.25f },
        { SoundManager.SoundVolumeKey, """{ "type": "int", "value": 16777216 }""", "float", 16777216f },
        { SoundManager.SoundVolumeKey, """{ "type": "int", "value": -16777216 }""", "float", -16777216f },
        { SoundManager.SoundVolumeKey, """{ "type": "string", "value": "NaN" }""", "float", float.NaN },
        { SoundManager.SoundVolumeKey, """{ "type": "string", "value": "Infinity" }""", "float", float.PositiveInfinity },
        { SoundManager.SoundVolumeKey, """{ "type": "string", "value": "-Infinity" }""", "float", float.NegativeInfinity },
        // The ends of the int range, written as numbers with a fraction of nothing.
        { LevelManager.SaveKey, """{ "type": "string", "value": "2147483647.0" }""", "int", int.MaxValue },
        { LevelManager.SaveKey, """{ "type": "string", "value": "-2147483648.0" }""", "int", int.MinValue },
    };

    [Theory]
    [MemberData(nameof(LosslessForms))]
    public void A_value_that_converts_without_loss_is_read_as_the_type_asked_for_and_saved_as_it(string key, string entry, string type, object expected)
    {
        WriteFile(key, entry);

        var store = Open();
        Assert.Equal(expected, Read(store, key, type));
        // The second read must give the same answer as the first, which may have converted the
        // entry in memory.
        Assert.Equal(expected, Read(store, key, type));
        store.Save();

        Assert.Empty(log.Warnings);
        Assert.Empty(log.Errors);
        // No copy was set aside, since nothing was lost.
        Assert.Equal(["settings.json"], folder.Names());
        var reopened = Open();
        Assert.Equal(expected, Read(reopened, key, type));
        Assert.Equal(3, reopened.GetInt("Other"));
        Assert.Contains($"\"type\": \"{type}\"", File.ReadAllText(SettingsPath));
    }

    /// <summary>
    /// Each value just misses: 7.5 has a fraction, 1e10 and 2147483648 lie beyond the int range,
    /// and 16777217 would become 16777216 as a float. A number asked for as a string counts as
    /// damage too, although it could be written out as text.
    /// </summary>
    public static TheoryData<string, string, string> DamagedValues => new()
    {
        { LevelManager.SaveKey, """{ "type": "float", "value": 7.5 }""", "int" },
        { LevelManager.SaveKey, """{ "type": "float", "value": 1e10 }""", "int" },
        { LevelManager.SaveKey, """{ "type": "float", "value": "NaN" }""", "int" },
        { LevelManager.SaveKey, """{ "type": "string", "value": "seven" }""", "int" },
        { LevelManager.SaveKey, """{ "type": "string", "value": "" }""", "int" },
        { SoundManager.MusicVolumeKey, """{ "type": "string", "value": "loud" }""", "float" },
        { SoundManager.MusicVolumeKey, """{ "type": "int", "value": 16777217 }""", "float" },
        { SoundManager.MusicVolumeKey, """{ "type": "int", "value": -16777217 }""", "float" },
        { LevelManager.SaveKey, """{ "type": "string", "value": "2147483648.0" }""", "int" },
        { LevelManager.SaveKey, """{ "type": "string", "value": "-2147483649.0" }""", "int" },
        { "RetentionTracker", """{ "type": "int", "value": 5 }""", "string" },
        { "RetentionTracker", """{ "type": "float", "value": 0.5 }""", "string" },
    };

    [Theory]
    [MemberData(nameof(DamagedValues))]
    public void A_value_that_cannot_be_read_as_the_type_asked_for_is_told_once_and_kept_in_a_copy_of_the_file(string key, string entry, string type)
    {
        var bytes = WriteFile(key, entry);

        var store = Open();
        // Loading stays silent, because the store cannot know which type a key should have until
        // someone asks.
        Assert.Empty(log.Warnings);
        object fallback = Read(store, key, type);
        // Repeats the read to show that the fallback stays the same and that no second warning
        // follows.
        Assert.Equal(fallback, Read(store, key, type));

        Assert.Equal(type switch { "int" => 1, "float" => 1f, _ => "default" }, fallback);
        var warning = Assert.Single(log.Warnings);
        Assert.Contains($"\"{key}\"", warning);
        Assert.Contains(CopyPath, warning);
        Assert.Empty(log.Errors);
        Assert.Equal(bytes, File.ReadAllBytes(CopyPath));
        // The file itself stays as it was until the game saves, and every other key is kept.
        Assert.Equal(bytes, File.ReadAllBytes(SettingsPath));
        Assert.Equal(3, store.GetInt("Other"));
    }

    /// <summary>A file entry the type asked for cannot read, what the game writes there, and what it then reads.</summary>
    public static TheoryData<string, string, Action<ISettingsStore>, object> Writes => new()
    {
        { "int", """{ "type": "string", "value": "level eleven" }""", store => store.SetInt(LevelManager.SaveKey, 4), 4 },
        { "float", """{ "type": "string", "value": "loud" }""", store => store.SetFloat(LevelManager.SaveKey, 0.5f), 0.5f },
        { "string", """{ "type": "float", "value": 0.5 }""", store => store.SetString(LevelManager.SaveKey, "four"), "four" },
        { "int", """{ "type": "string", "value": "level eleven" }""", store => store.DeleteKey(LevelManager.SaveKey), 1 },
    };

    /// <summary>
    /// The write comes before the first read, so the damaged entry is never asked for. In the
    /// delete case the expected 1 is simply the int fallback in Read.
    /// </summary>
    [Theory]
    [MemberData(nameof(Writes))]
    public void A_damaged_key_the_game_writes_or_deletes_before_it_reads_it_holds_the_games_value_and_no_damage_is_told(
        string type, string entry, Action<ISettingsStore> write, object expected)
    {
        WriteFile(LevelManager.SaveKey, entry);
        var store = Open();

        write(store);

        Assert.Equal(expected, Read(store, LevelManager.SaveKey, type));
        Assert.Empty(log.Warnings);
        Assert.False(File.Exists(CopyPath));
    }

    [Fact]
    public void The_games_own_value_replaces_the_damaged_one_at_the_next_save_and_the_copy_stays()
    {
        var bytes = WriteFile(LevelManager.SaveKey, """{ "type": "string", "value": "level eleven" }""");
        var store = Open();
        var levels = new Node("levels").AddComponent<LevelManager>();
        levels.SettingsStore = store;

        // This read meets the text "level eleven", falls back to 0 and causes the warning and the
        // copy. Next then moves to level 1, and the reopened store finds it in the file without an
        // explicit Save here.
        Assert.Equal(0, levels.CurrentLevel);
        levels.Next();

        var reopened = Open();
        Assert.Equal(1, reopened.GetInt(LevelManager.SaveKey));
        Assert.Equal(3, reopened.GetInt("Other"));
        Assert.Equal(bytes, File.ReadAllBytes(CopyPath));
        // The reopened store shares the log, so this also shows that the saved file no longer
        // holds a damaged value under that key.
        Assert.Single(log.Warnings);
    }

    [Fact]
    public void Several_damaged_keys_are_each_told_once_and_share_one_copy()
    {
        var bytes = Encoding.UTF8.GetBytes("""
            { "Level": { "type": "float", "value": 2.5 }, "MusicVolume": { "type": "string", "value": "x" },
              "SoundVolume": { "type": "float", "value": 0.5 } }
            """);
        File.WriteAllBytes(SettingsPath, bytes);

        var store = Open();
        store.GetInt(LevelManager.SaveKey);
        store.SetInt(LevelManager.SaveKey, 4);
        store.Save();
        // The first damaged key was read before the save and this one after it. The file on disk
        // has changed by now, so the copy must hold the loaded content, and the second warning
        // must point to the same copy instead of making another.
        store.GetFloat(SoundManager.MusicVolumeKey);

        Assert.Equal(2, log.Warnings.Count);
        Assert.Contains("\"Level\"", log.Warnings[0]);
        Assert.Contains("\"MusicVolume\"", log.Warnings[1]);
        Assert.All(log.Warnings, warning => Assert.Contains(CopyPath, warning));
        Assert.Equal(["settings.json", "settings.json.corrupt-" + Stamp], folder.Names());
        // The copy is of the file as it was read, not as the save in between left it.
        Assert.Equal(bytes, File.ReadAllBytes(CopyPath));
        Assert.Equal(0.5f, store.GetFloat(SoundManager.SoundVolumeKey));
    }

    [Fact]
    public void A_key_the_game_writes_before_reading_it_is_not_damage()
    {
        WriteFile(LevelManager.SaveKey, """{ "type": "float", "value": 7.5 }""");

        var store = Open();
        store.SetInt(LevelManager.SaveKey, 2);

        Assert.Equal(2, store.GetInt(LevelManager.SaveKey));
        Assert.Empty(log.Warnings);
        Assert.Equal(["settings.json"], folder.Names());
    }

    /// <summary>
    /// Keeping the damaged value matters more than saving: with no copy, overwriting the file would
    /// destroy the last trace of it.
    /// </summary>
    [ReadOnlyFolderFact]
    public void When_no_copy_can_be_kept_the_file_is_left_as_it_is()
    {
        var bytes = WriteFile(LevelManager.SaveKey, """{ "type": "float", "value": 7.5 }""");
        var store = Open();
        // Set before the folder is changed, so Dispose restores it even if Make throws after a
        // partial change.
        readOnly = true;
        ReadOnlyFolder.Make(folder.Path);

        Assert.Equal(0, store.GetInt(LevelManager.SaveKey));
        store.SetInt(LevelManager.SaveKey, 1);
        store.Save();
        ReadOnlyFolder.Undo(folder.Path);
        // The folder can be written again, yet this save must also leave the file alone. The
        // refusal therefore comes from the store remembering the uncopied damage, not from the
        // file system.
        store.Save();

        // One error names the key in place of the usual warning, and the two held-back saves add
        // none of their own.
        var error = Assert.Single(log.Errors);
        Assert.Contains("\"Level\"", error);
        Assert.Empty(log.Warnings);
        Assert.Equal(bytes, File.ReadAllBytes(SettingsPath));
        Assert.Equal(["settings.json"], folder.Names());
    }
}
