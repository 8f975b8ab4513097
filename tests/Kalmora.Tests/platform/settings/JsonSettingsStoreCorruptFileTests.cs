/*
 * Checks what JsonSettingsStore does on opening a file it cannot use. Bad contents are moved to a
 * name made of ".corrupt-" and the load time, one warning is logged, and the store starts empty. A
 * path that cannot be read at all is left alone, and so it stays on later saves. Every store here
 * shares the test's one log, so the message counts cover reopening as well as the first load.
 */
using System.Text;
using Kalmora.Platform;

namespace Kalmora.Tests.Platform.Settings;

/// <summary>An unreadable settings file is kept aside untouched and the game starts on defaults.</summary>
public sealed class JsonSettingsStoreCorruptFileTests : IDisposable
{
    /// <summary>
    /// Fixes the clock, so the name of the set-aside file can be known beforehand. Stamp is this
    /// same moment written as yyyyMMdd-HHmmss; change both together.
    /// </summary>
    private static readonly DateTime loadTime = new(2024, 3, 5, 7, 8, 9);
    private const string Stamp = "20240305-070809";

    private readonly TempFolder folder = new();
    private readonly RecordingLog log = new();

    private string SettingsPath => folder.File("settings.json");

    public void Dispose() => folder.Dispose();

    private JsonSettingsStore Open() => new(SettingsPath, log, () => loadTime);

    /// <summary>
    /// Each row must make the whole file bad. Several hold a good "a" beside the fault, such as the
    /// entry before a bad one, and the test expects "a" to be gone too: a file is loaded entirely
    /// or not at all.
    /// </summary>
    public static TheoryData<string, byte[]> BadFiles => new()
    {
        { "garbage bytes", [0x00, 0xFF, 0xFE, 0x7B, 0x13, 0x80, 0x22, 0x00] },
        { "empty file", [] },
        { "truncated", Utf8("""{ "a": { "type": "int", "value": 3 }, "b": { "type": "str""") },
        { "trailing garbage", Utf8("""{ "a": { "type": "int", "value": 3 } } xyz""") },
        { "root is an array", Utf8("""[ { "type": "int", "value": 3 } ]""") },
        { "root is null", Utf8("null") },
        { "root is a number", Utf8("3") },
        { "bare value instead of entry", Utf8("""{ "a": 3 }""") },
        { "entry without value", Utf8("""{ "a": { "type": "int" } }""") },
        { "entry without type", Utf8("""{ "a": { "value": 3 } }""") },
        { "unknown type", Utf8("""{ "a": { "type": "bool", "value": true } }""") },
        { "type is not a string", Utf8("""{ "a": { "type": 1, "value": 3 } }""") },
        { "int given as string", Utf8("""{ "a": { "type": "int", "value": "3" } }""") },
        { "int with fraction", Utf8("""{ "a": { "type": "int", "value": 3.5 } }""") },
        { "int out of range", Utf8("""{ "a": { "type": "int", "value": 9999999999 } }""") },
        { "float as other text", Utf8("""{ "a": { "type": "float", "value": "fast" } }""") },
        { "string given as number", Utf8("""{ "a": { "type": "string", "value": 3 } }""") },
        { "duplicate key", Utf8("""{ "a": { "type": "int", "value": 1 }, "a": { "type": "int", "value": 2 } }""") },
        { "good entry before a bad one", Utf8("""{ "a": { "type": "int", "value": 1 }, "b": [] }""") },
        { "invalid UTF-8 inside a string", [.. Utf8("""{ "a": { "type": "string", "value": " """), 0xC3, 0x28, .. Utf8("\" } }")] },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void BadFileIsMovedAsideWithItsBytesAndDefaultsAreUsed(string why, byte[] contents)
    {
        File.WriteAllBytes(SettingsPath, contents);
        var asidePath = SettingsPath + ".corrupt-" + Stamp;

        var store = Open();

        // The row's name is the failure message, telling which kind of damage slipped through.
        Assert.False(store.HasKey("a"), why);
        Assert.Equal(7, store.GetInt("a", 7));
        Assert.False(File.Exists(SettingsPath));
        // Compares raw bytes, since rows with broken UTF-8 would not survive being read as text.
        Assert.Equal(contents, File.ReadAllBytes(asidePath));
        var warning = Assert.Single(log.Warnings);
        Assert.Contains(SettingsPath, warning);
        Assert.Contains(asidePath, warning);
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void LaterSaveWritesAGoodFileAndKeepsTheBadOne()
    {
        var garbage = Utf8("{ not json");
        File.WriteAllBytes(SettingsPath, garbage);

        var store = Open();
        store.SetInt("level", 4);
        store.Save();

        // Writes to the same log as the first store, so the single warning below also proves that
        // the saved file loads without complaint.
        var reopened = new JsonSettingsStore(SettingsPath, log, () => loadTime);
        Assert.Equal(4, reopened.GetInt("level"));
        Assert.Single(log.Warnings);
        Assert.Empty(log.Errors);
        Assert.Equal(garbage, File.ReadAllBytes(SettingsPath + ".corrupt-" + Stamp));
        // The exact list of names rules out a leftover temporary file.
        Assert.Equal(["settings.json", "settings.json.corrupt-" + Stamp], folder.Names());
    }

    [Fact]
    public void EarlierCorruptCopiesWithTheSameStampAreNotOverwritten()
    {
        // The fixed clock makes the names collide: the plain name and "-1" are taken, so the third
        // copy must land on "-2".
        var basePath = SettingsPath + ".corrupt-" + Stamp;
        File.WriteAllText(basePath, "first");
        File.WriteAllText(basePath + "-1", "second");
        File.WriteAllText(SettingsPath, "third");

        // Opening alone does the move; no save is needed, and the store itself is not used.
        Open();

        Assert.Equal("first", File.ReadAllText(basePath));
        Assert.Equal("second", File.ReadAllText(basePath + "-1"));
        Assert.Equal("third", File.ReadAllText(basePath + "-2"));
        Assert.Contains(basePath + "-2", Assert.Single(log.Warnings));
    }

    [Fact]
    public void FileThatCannotBeReadIsNeitherMovedNorOverwritten()
    {
        // A folder where the file should be cannot be read as a file, even by a privileged user.
        Directory.CreateDirectory(SettingsPath);
        File.WriteAllText(Path.Combine(SettingsPath, "inside"), "keep");

        var store = Open();
        // The value lives in memory only. The save must not replace the folder standing at the
        // settings path, yet GetInt still gives 1 afterwards.
        store.SetInt("level", 1);
        store.Save();

        Assert.Equal(1, store.GetInt("level"));
        Assert.Equal("keep", File.ReadAllText(Path.Combine(SettingsPath, "inside")));
        // No ".corrupt-" name appears: content that could not be read is not judged damaged, so
        // nothing is moved.
        Assert.Equal(["settings.json"], folder.Names());
        Assert.Empty(log.Warnings);
        // Told once, when the file is read; the saves that then keep away from it stay quiet.
        Assert.Contains(SettingsPath, Assert.Single(log.Errors));
    }

    private static byte[] Utf8(string text) => Encoding.UTF8.GetBytes(text);
}
