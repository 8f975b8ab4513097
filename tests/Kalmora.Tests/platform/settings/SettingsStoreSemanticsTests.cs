/*
 * Holds the memory store and the JSON store to the same rules for defaults, types, deletion and
 * key case. Stores lists the kind names, xUnit passes each to a theory, and Create turns it into a
 * store that the test uses only through ISettingsStore. The JSON cases never call Save, so they
 * test the values held by the open store.
 */
using Kalmora.Platform;

namespace Kalmora.Tests.Platform.Settings;

/// <summary>Behaviour both stores share, checked in memory (the file store is reopened in its own tests).</summary>
public sealed class SettingsStoreSemanticsTests : IDisposable
{
    private readonly TempFolder folder = new();

    public static TheoryData<string> Stores => new() { "memory", "json" };

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// Any kind but "memory" gives the JSON store, so a new name in Stores needs its own arm here,
    /// or it only tests JSON again.
    /// </summary>
    private ISettingsStore Create(string kind) => kind switch
    {
        "memory" => new MemorySettingsStore(),
        _ => new JsonSettingsStore(folder.File("settings.json"), new RecordingLog()),
    };

    [Theory]
    [MemberData(nameof(Stores))]
    public void MissingKeysGiveTheCallersDefault(string kind)
    {
        var store = Create(kind);

        Assert.False(store.HasKey("volume"));
        Assert.Equal(0, store.GetInt("volume"));
        Assert.Equal(7, store.GetInt("volume", 7));
        Assert.Equal(0.25f, store.GetFloat("volume", 0.25f));
        // Without a default, a missing string reads as "" and not as null.
        Assert.Equal("", store.GetString("volume"));
        Assert.Equal("fi", store.GetString("volume", "fi"));
    }

    [Theory]
    [MemberData(nameof(Stores))]
    public void ReadingWithAnotherTypeGivesTheDefault(string kind)
    {
        var store = Create(kind);
        store.SetInt("i", 3);
        store.SetFloat("f", 3f);
        store.SetString("s", "3");

        Assert.Equal(3, store.GetInt("i"));
        // An int 3 would convert to 3f without loss, so getting -1 shows that the store matches
        // types and does not convert.
        Assert.Equal(-1f, store.GetFloat("i", -1f));
        Assert.Equal("none", store.GetString("i", "none"));

        Assert.Equal(3f, store.GetFloat("f"));
        Assert.Equal(-1, store.GetInt("f", -1));
        Assert.Equal("none", store.GetString("f", "none"));

        Assert.Equal("3", store.GetString("s"));
        // The text "3" would parse as a number; it must not be parsed either.
        Assert.Equal(-1, store.GetInt("s", -1));
        Assert.Equal(-1f, store.GetFloat("s", -1f));
    }

    [Theory]
    [MemberData(nameof(Stores))]
    public void SettingAnotherTypeReplacesTheValue(string kind)
    {
        var store = Create(kind);
        store.SetInt("k", 3);
        store.SetString("k", "three");

        // A key holds one value of one type: once the string is set, the earlier 3 must not show
        // through an int read.
        Assert.Equal(-1, store.GetInt("k", -1));
        Assert.Equal("three", store.GetString("k"));

        store.SetFloat("k", 0.5f);
        Assert.Equal("none", store.GetString("k", "none"));
        Assert.Equal(0.5f, store.GetFloat("k"));
    }

    [Theory]
    [MemberData(nameof(Stores))]
    public void DeleteKeyRemovesOnlyThatKey(string kind)
    {
        var store = Create(kind);
        store.SetInt("a", 1);
        store.SetInt("b", 2);

        store.DeleteKey("a");
        // Deleting a key that was never set must pass without an exception.
        store.DeleteKey("never-set");

        Assert.False(store.HasKey("a"));
        // The default 9 differs from the deleted 1, so a leftover value would show.
        Assert.Equal(9, store.GetInt("a", 9));
        Assert.True(store.HasKey("b"));
        Assert.Equal(2, store.GetInt("b"));
    }

    [Theory]
    [MemberData(nameof(Stores))]
    public void KeysAreCaseSensitive(string kind)
    {
        var store = Create(kind);
        store.SetInt("Volume", 1);

        Assert.False(store.HasKey("volume"));
        Assert.Equal(0, store.GetInt("volume"));
    }

    [Fact]
    public void MemoryStoreCountsSaves()
    {
        var store = new MemorySettingsStore();
        Assert.Equal(0, store.SaveCount);

        store.SetInt("a", 1);
        Assert.Equal(0, store.SaveCount);

        store.Save();
        // Nothing changes between these two calls, yet both count: SaveCount counts calls to Save,
        // not changes.
        store.Save();
        Assert.Equal(2, store.SaveCount);
    }
}
