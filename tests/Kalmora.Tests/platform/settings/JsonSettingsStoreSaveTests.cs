/*
 * Checks the order of steps inside Save and what remains when one of them fails: a temporary file
 * is written beside the settings file, it replaces that file, and then the folder is flushed. Most
 * tests open the store with a scripted file layer whose BeforeReplace and FlushingFolder hooks let
 * them look at the disk or throw in the middle of a save. A failed save is expected to return
 * normally, keep the values in memory and log an error. Other tests cover real folder flushes, the
 * order of keys in the file and temporary files left by other processes.
 */
using Kalmora.Platform;

namespace Kalmora.Tests.Platform.Settings;

/// <summary>Saving replaces the file atomically and a failed save leaves the old file as it was.</summary>
public sealed class JsonSettingsStoreSaveTests : IDisposable
{
    private readonly TempFolder folder = new();
    private readonly RecordingLog log = new();

    private string SettingsPath => folder.File("settings.json");
    /// <summary>
    /// The name depends on the process id, so this is the very file a store in the test process
    /// writes during Save.
    /// </summary>
    private string TempPath => JsonSettingsStore.TempPathFor(SettingsPath, Environment.ProcessId);

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// The hooks are read while Save runs, so a test can set, change or clear them after the store
    /// has been opened.
    /// </summary>
    private readonly ScriptedSettingsFiles files = new();

    private JsonSettingsStore Open() => new(SettingsPath, log, files);

    /// <summary>Saves level=1 and name="old" and returns the bytes of that file.</summary>
    private byte[] SaveOldSettings()
    {
        var store = Open();
        store.SetInt("level", 1);
        store.SetString("name", "old");
        store.Save();
        return File.ReadAllBytes(SettingsPath);
    }

    [Fact]
    public void SaveCreatesMissingFoldersAndLeavesNoTemporaryFile()
    {
        // Neither "a" nor "b" exists yet. The first save has to create both and has no file to
        // replace; the second replaces an existing one.
        var nested = Path.Combine(folder.Path, "a", "b");
        var store = new JsonSettingsStore(Path.Combine(nested, "settings.json"), log);
        store.SetInt("level", 2);

        store.Save();
        store.SetInt("level", 3);
        store.Save();

        Assert.Equal(["settings.json"], Directory.EnumerateFileSystemEntries(nested).Select(entry => Path.GetFileName(entry)));
        Assert.Equal(3, new JsonSettingsStore(Path.Combine(nested, "settings.json"), log).GetInt("level"));
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void NewFileIsCompleteBesideTheUntouchedOldOneBeforeItReplacesIt()
    {
        var oldBytes = SaveOldSettings();
        var store = Open();
        store.SetInt("level", 2);
        byte[]? pathDuringReplace = null;
        int? tempLevelDuringReplace = null;
        // The hook only collects what it sees and the checks follow after Save. An exception
        // thrown in here could be taken for a failed save and end up in the log instead of failing
        // the test at this point.
        files.BeforeReplace = () =>
        {
            pathDuringReplace = File.ReadAllBytes(SettingsPath);
            // The temporary file must already be a complete settings file.
            File.Copy(TempPath, folder.File("probe.json"));
            tempLevelDuringReplace = new JsonSettingsStore(folder.File("probe.json"), log).GetInt("level");
        };

        store.Save();

        Assert.Equal(oldBytes, pathDuringReplace);
        Assert.Equal(2, tempLevelDuringReplace);
        Assert.False(File.Exists(TempPath));
        Assert.Equal(2, Open().GetInt("level"));
        Assert.Empty(log.Warnings);
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void FailureBeforeTheReplaceKeepsTheOldFileAndTheValuesInMemory()
    {
        var oldBytes = SaveOldSettings();
        var store = Open();
        store.SetInt("level", 2);
        // Stands for any failure after the temporary file is written but before the old file is
        // touched. Save must clean up the temporary file and must not let the exception out.
        files.BeforeReplace = () => throw new IOException("disk full");

        store.Save();

        Assert.Equal(oldBytes, File.ReadAllBytes(SettingsPath));
        Assert.False(File.Exists(TempPath));
        Assert.Equal(2, store.GetInt("level"));
        Assert.Contains("disk full", Assert.Single(log.Errors));
    }

    [Fact]
    public void TheFolderIsFlushedOnceTheNewFileIsInPlace()
    {
        SaveOldSettings();
        var store = Open();
        store.SetInt("level", 2);
        var flushes = new List<(string Folder, int Level)>();
        // Reading the level at the moment of the flush proves the order: 2 means the replacement
        // had already happened, while 1 would mean the folder was flushed too early. The list also
        // shows that one save flushes once.
        files.FlushingFolder = path => flushes.Add((path, new JsonSettingsStore(SettingsPath, new RecordingLog()).GetInt("level")));

        store.Save();

        Assert.Equal([(folder.Path, 2)], flushes);
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void AFolderFlushThatFailsIsToldLikeAnyFailedSaveAndTheNextSaveThatWorksSaysSo()
    {
        SaveOldSettings();
        var store = Open();
        store.SetInt("level", 2);
        files.FlushingFolder = _ => throw new IOException("Input/output error");

        // Two saves fail in the same way, yet one error is expected, so a lasting fault does not
        // fill the log.
        store.Save();
        store.Save();

        var error = Assert.Single(log.Errors);
        Assert.Contains(SettingsPath, error);
        Assert.Contains("Input/output error", error);
        // The replacement came before the flush, so no temporary file remains even though the save
        // counts as failed.
        Assert.False(File.Exists(TempPath));
        Assert.Equal(2, store.GetInt("level"));

        files.FlushingFolder = null;
        store.Save();

        Assert.Single(log.Errors);
        Assert.Contains("saved", Assert.Single(log.Infos));
    }

    [Fact]
    public void TheRealFolderFlushTellsWhatTheSystemRefused()
    {
        // The checks below rely on Linux messages, /proc and /dev/null. On other systems the test
        // passes without checking anything.
        if (!OperatingSystem.IsLinux()) return;
        SystemSettingsFiles.Instance.FlushFolder(folder.Path);

        var missing = Assert.Throws<IOException>(() => SystemSettingsFiles.Instance.FlushFolder(folder.File("gone")));
        Assert.StartsWith($"could not open the folder {folder.File("gone")}", missing.Message);
        Assert.Contains("No such file or directory", missing.Message);

        // Every flush lets go of the folder it opened.
        for (int i = 0; i < 20; i++) SystemSettingsFiles.Instance.FlushFolder(folder.Path);
        // Entries in /proc/self/fd are links to what the process holds open, so a handle that was
        // not closed would show up with the folder as its target.
        Assert.DoesNotContain(folder.Path, Directory.EnumerateFileSystemEntries("/proc/self/fd").Select(fd => new FileInfo(fd).LinkTarget));

        // A device opens but cannot be flushed: the flush's own result is read.
        var device = Assert.Throws<IOException>(() => SystemSettingsFiles.Instance.FlushFolder("/dev/null"));
        Assert.StartsWith("could not flush the folder /dev/null", device.Message);
        Assert.Contains("Invalid argument", device.Message);
    }

    /// <summary>
    /// The number is the exception's HResult. With 28 or 30 the log puts its own words before the
    /// system's message, with 5 the message stands alone, and a refused access is known by its
    /// exception type.
    /// </summary>
    public static TheoryData<Exception, string> Failures => new()
    {
        { new IOException("No space left on device", 28), "(the disk is full: No space left on device)" },
        { new IOException("Read-only file system", 30), "(the disk is read-only: Read-only file system)" },
        { new IOException("Input/output error", 5), "(Input/output error)" },
        { new UnauthorizedAccessException("Access denied"), "(no permission to write there: Access denied)" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void AFailedSaveNamesItsCauseInWords(Exception failure, string cause)
    {
        var store = Open();
        files.BeforeReplace = () => throw failure;

        store.Save();

        // The closing semicolon is part of the match, so nothing may stand between the cause and
        // the end of that clause.
        Assert.Contains($"could not save settings to {SettingsPath} {cause};", Assert.Single(log.Errors));
    }

    [Fact]
    public void TheSaveThatWorksAgainIsToldOnceAndTheSavesAfterItStayQuiet()
    {
        var store = Open();
        files.BeforeReplace = () => throw new IOException("Input/output error", 5);
        store.Save();
        files.BeforeReplace = null;

        store.Save();
        store.Save();
        // The sequence is fail, work, work, fail. The recovery in between resets the state, so the
        // last failure is told anew: two failure lines and one "again" line in all.
        files.BeforeReplace = () => throw new IOException("Input/output error", 5);
        store.Save();

        Assert.Equal(1, log.Infos.Count(line => line == $"settings saved to {SettingsPath} again"));
        Assert.Equal(2, log.Errors.Concat(log.Infos).Count(line => line.StartsWith("could not save settings", StringComparison.Ordinal)));
    }

    /// <summary>
    /// Ordinal order compares character codes, so capitals come before small letters: B, C, a, b. A
    /// culture-aware sort would mix the cases.
    /// </summary>
    [Fact]
    public void TheFileListsItsKeysInOrdinalOrderWhateverOrderTheyWereSetIn()
    {
        var store = Open();
        store.SetString("b", "x");
        store.SetInt("a", 1);
        store.SetFloat("C", 2f);
        store.SetInt("B", 3);

        store.Save();

        var text = File.ReadAllText(SettingsPath);
        var at = new[] { "\"B\"", "\"C\"", "\"a\"", "\"b\"" }.Select(key => text.IndexOf(key, StringComparison.Ordinal)).ToList();
        // Has to be checked apart from the order: a missing first key gives -1, which would still
        // look sorted.
        Assert.DoesNotContain(-1, at);
        Assert.Equal(at.Order(), at);
    }

    [Fact]
    public void TemporaryFileThatCannotBeWrittenKeepsTheOldFileAndLaterSavesWork()
    {
        var oldBytes = SaveOldSettings();
        var store = Open();
        store.SetInt("level", 2);
        store.SetString("name", "new");
        // A folder standing at the temporary path makes writing the file fail without any change
        // of permissions.
        Directory.CreateDirectory(TempPath);

        store.Save();

        Assert.Equal(oldBytes, File.ReadAllBytes(SettingsPath));
        Assert.Equal(2, store.GetInt("level"));
        Assert.Equal("new", store.GetString("name"));
        var error = Assert.Single(log.Errors);
        Assert.Contains(SettingsPath, error);
        Assert.Equal(1, Open().GetInt("level"));

        Directory.Delete(TempPath);
        store.Save();

        // The save that works adds no error, so the single one is still that of the first attempt.
        Assert.Single(log.Errors);
        var reopened = Open();
        Assert.Equal(2, reopened.GetInt("level"));
        Assert.Equal("new", reopened.GetString("name"));
    }

    [Fact]
    public void FolderThatCannotBeCreatedIsAnErrorNotAnException()
    {
        // A plain file stands where the parent folder should be, so the folder cannot be created.
        // The file must keep its content.
        var blocker = folder.File("not-a-folder");
        File.WriteAllText(blocker, "x");
        var store = new JsonSettingsStore(Path.Combine(blocker, "settings.json"), log);
        store.SetInt("level", 2);

        store.Save();

        Assert.Single(log.Errors);
        Assert.Equal(2, store.GetInt("level"));
        Assert.Equal("x", File.ReadAllText(blocker));
    }

    public static TheoryData<bool, string> Leftovers => new()
    {
        { true, "this process" },
        { false, "this process" },
        { true, "a process no longer running" },
        { true, "an older game" },
    };

    [Theory]
    [MemberData(nameof(Leftovers))]
    public void LeftoverTemporaryFileFromACrashedSaveIsIgnoredAndRemoved(bool settingsFileExists, string whose)
    {
        var oldBytes = settingsFileExists ? SaveOldSettings() : null;
        var leftover = whose switch
        {
            "this process" => TempPath,
            "a process no longer running" => JsonSettingsStore.TempPathFor(SettingsPath, 999_999_999),
            _ => SettingsPath + ".tmp",
        };
        // The JSON is cut off in the middle of a word. If the store took it for settings, the
        // values or the log would show it.
        File.WriteAllText(leftover, """{ "level": { "type": "int", "va""");

        var store = Open();

        // With a settings file the old values come back; without one the plain defaults 0 and ""
        // do, and the leftover supplies neither.
        Assert.Equal(settingsFileExists ? 1 : 0, store.GetInt("level"));
        Assert.Equal(settingsFileExists ? "old" : "", store.GetString("name"));
        Assert.Empty(log.Warnings);
        Assert.Empty(log.Errors);

        store.SetInt("level", 5);
        store.Save();

        // Checked after a save, so it does not matter whether opening or saving removes the
        // leftover.
        Assert.Equal(["settings.json"], folder.Names());
        Assert.Equal(5, Open().GetInt("level"));
        if (oldBytes != null) Assert.NotEqual(oldBytes, File.ReadAllBytes(SettingsPath));
    }

    [Fact]
    public void TheTemporaryFileOfAnotherRunningProcessIsLeftAlone()
    {
        // Process 1 runs as long as the system does.
        var theirs = JsonSettingsStore.TempPathFor(SettingsPath, 1);
        File.WriteAllText(theirs, "half a save");

        var store = Open();
        store.SetInt("level", 5);
        store.Save();

        Assert.Equal("half a save", File.ReadAllText(theirs));
        // Guards the test itself: if both names were equal, the store would be dealing with its
        // own file.
        Assert.NotEqual(theirs, TempPath);
        Assert.Equal(5, Open().GetInt("level"));
    }
}
