/*
 * Checks that int and float values under existing keys can be overwritten and read without
 * allocating, and that they keep their types through a save. The first test runs one loop on
 * either store through ISettingsStore. The second writes with one JsonSettingsStore and reads with
 * another on the same path, so only the file links the two.
 */
using Kalmora.Platform;

namespace Kalmora.Tests.Platform.Settings;

/// <summary>Numbers are kept unboxed: overwriting a number that is there, or reading one, costs nothing.</summary>
public sealed class SettingsAllocationTests : IDisposable
{
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    [Theory]
    [InlineData("memory")]
    [InlineData("json")]
    public void Writing_and_reading_numbers_of_keys_already_there_allocate_nothing(string kind)
    {
        ISettingsStore store = kind == "memory" ? new MemorySettingsStore() : new JsonSettingsStore(folder.File("settings.json"), new RecordingLog());
        // Both keys are set before measuring, so the measured loop only overwrites and never adds
        // a key.
        store.SetFloat("AfUptimeTime", 0f);
        store.SetInt("Level", 0);
        float sum = 0f;

        long bytes = AllocationProbe.Fewest(() =>
        {
            for (int i = 0; i < 100; i++)
            {
                store.SetFloat("AfUptimeTime", i * 0.5f);
                store.SetInt("Level", i);
                sum += store.GetFloat("AfUptimeTime") + store.GetInt("Level");
            }
        });

        Assert.Equal(0, bytes);
        // The last pass has i = 99, so the float ends at 99 * 0.5 = 49.5 however often the probe
        // runs the loop.
        Assert.Equal(49.5f, store.GetFloat("AfUptimeTime"));
        Assert.Equal(99, store.GetInt("Level"));
        Assert.True(sum > 0f);
    }

    [Fact]
    public void Numbers_kept_unboxed_are_saved_and_read_back_with_their_types()
    {
        var path = folder.File("settings.json");
        var store = new JsonSettingsStore(path, new RecordingLog());
        store.SetFloat("AfUptimeTime", 12.25f);
        store.SetInt("Level", 7);
        store.SetString("RetentionTracker", "anchor");
        store.SetFloat("AfUptimeTime", 13.5f);
        store.Save();

        var reopened = new JsonSettingsStore(path, new RecordingLog());

        Assert.Equal(13.5f, reopened.GetFloat("AfUptimeTime"));
        // The value is stored as a float, so an int read must give the default and not 13.5 cut to
        // 13.
        Assert.Equal(-1, reopened.GetInt("AfUptimeTime", -1));
        Assert.Equal(7, reopened.GetInt("Level"));
        Assert.Equal("anchor", reopened.GetString("RetentionTracker"));
    }
}
