using Kalmora.Platform;

namespace Kalmora.Tests.Platform.Settings;

/// <summary>
/// A settings path that is no regular settings file (a named pipe, a link to an endless device, a
/// file far too big): refused at once in one line and left as it is; the game plays on its defaults
/// and keeps them in memory.
/// </summary>
public sealed class JsonSettingsStoreSpecialFileTests : IDisposable
{
    private readonly TempFolder folder = new();
    private readonly RecordingLog log = new();

    private string SettingsPath => folder.File("settings.json");

    public void Dispose() => folder.Dispose();

    [SpecialFilesTheory]
    [InlineData("fifo", "a named pipe")]
    [InlineData("device", "a device")]
    [InlineData("too big", "larger than 1 MB")]
    public void A_settings_path_that_is_no_settings_file_is_told_in_one_line_and_left_alone(string kind, string told)
    {
        if (kind == "too big") File.WriteAllBytes(SettingsPath, new byte[JsonSettingsStore.MaxFileBytes + 1]);
        else SpecialFiles.Make(SettingsPath, kind);
        var before = new FileInfo(SettingsPath).LinkTarget;

        var store = SpecialFiles.Within(() => new JsonSettingsStore(SettingsPath, log));
        store.SetInt("Level", 3);
        store.Save();

        Assert.Equal(3, store.GetInt("Level"));
        var error = Assert.Single(log.Errors);
        Assert.Contains(SettingsPath, error);
        Assert.Contains(told, error);
        Assert.Empty(log.Warnings);
        // Neither moved aside nor replaced: the next start finds the same path and says the same.
        Assert.Equal(["settings.json"], folder.Names());
        Assert.Equal(before, new FileInfo(SettingsPath).LinkTarget);
        var again = new RecordingLog();
        SpecialFiles.Within(() => new JsonSettingsStore(SettingsPath, again));
        Assert.Contains(told, Assert.Single(again.Errors));
    }
}
