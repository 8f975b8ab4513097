/*
 * Puts JsonSettingsStore through damaged files, read-only folders and full disks, and checks the
 * log, the values in memory and the bytes on disk after each. Most tests first save a good file
 * with SaveProgress, then open a second store, bring on the fault and save again. Faults come from
 * file permissions, from a device that is always full, or from a stream put in through
 * ScriptedSettingsFiles. Where the fault is lifted, a further save must store what was held in
 * memory.
 */
using System.Text;
using Kalmora.Platform;

namespace Kalmora.Tests.Platform.Settings;

/// <summary>
/// The settings file under the faults a player's machine can have: a damaged file, a folder the
/// game may not write in, a full disk. Each is told in one log line, the game goes on with its
/// values in memory, and nothing already saved is lost.
/// </summary>
public sealed class JsonSettingsStoreFaultTests : IDisposable
{
    private static readonly DateTime loadTime = new(2024, 3, 5, 7, 8, 9);
    private const string Stamp = "20240305-070809";

    private readonly TempFolder folder = new();
    private readonly RecordingLog log = new();

    private string SettingsPath => folder.File("settings.json");
    private string AsidePath => SettingsPath + ".corrupt-" + Stamp;
    /// <summary>
    /// Counts all three levels together. A total of 1 beside a single warning or error proves that
    /// nothing was said at the other levels.
    /// </summary>
    private int Lines => log.Infos.Count + log.Warnings.Count + log.Errors.Count;

    /// <summary>
    /// Tells Dispose to restore the folder's permissions. It stays set when a test has already
    /// undone them itself, so Undo must bear being called twice.
    /// </summary>
    private bool readOnly;

    public void Dispose()
    {
        // Has to come before the folder is disposed, because files cannot be removed from a folder
        // that may not be written.
        if (readOnly) ReadOnlyFolder.Undo(folder.Path);
        folder.Dispose();
    }

    private void MakeReadOnly()
    {
        // Set before the change, so Dispose still restores the folder if Make fails partway.
        readOnly = true;
        ReadOnlyFolder.Make(folder.Path);
    }

    /// <summary>
    /// Shared by the stores that Open creates. With CreateTemporaryFile left null they write in the
    /// ordinary way; a test sets it to break the next save and clears it to end the fault.
    /// </summary>
    private readonly ScriptedSettingsFiles files = new();

    private JsonSettingsStore Open() => new(SettingsPath, log, () => loadTime, files);

    /// <summary>Saves a few values of every type and returns the bytes of the file.</summary>
    private byte[] SaveProgress(int level)
    {
        // Uses a log of its own and ordinary files, so this preparation adds no line to the counts
        // and meets no scripted fault.
        var store = new JsonSettingsStore(SettingsPath, new RecordingLog());
        store.SetInt("Level", level);
        store.SetFloat("MusicVolume", 0.25f);
        store.SetString("Name", "ränder");
        store.Save();
        return File.ReadAllBytes(SettingsPath);
    }

    // ---- a damaged file ---------------------------------------------------------------------

    public static TheoryData<string, byte[], string> DamagedFiles => new()
    {
        { "empty", [], "it is empty" },
        { "only blanks", Utf8(" \n\t "), "it is empty" },
        { "cut short", Utf8("""{ "Level": { "type": "int", "val"""), "not valid JSON at line 1" },
        { "cut short on a later line", Utf8("{\n  \"Level\": {\n    \"type\": \"int\",\n    \"value\""), "not valid JSON at line 4" },
        // The stray x is the 12th byte of its line.
        { "a float that is neither number nor text", Utf8("""{ "MusicVolume": { "type": "float", "value": true } }"""), "the entry \"MusicVolume\"" },
        { "a stray word", Utf8("{ \"Level\": x }"), "not valid JSON at line 1, byte 12;" },
        { "a list", Utf8("[]"), "not a JSON object" },
        { "an entry without its type", Utf8("""{ "Level": { "value": 3 } }"""), "the entry \"Level\" is not a typed value" },
        { "a key twice", Utf8("""{ "Level": { "type": "int", "value": 1 }, "Level": { "type": "int", "value": 9 } }"""), "the key \"Level\" is given twice" },
        { "a key with a line break", Utf8("""{ "Le\nvel": 3 }"""), "the entry \"Le?vel\"" },
        { "broken UTF-8", [.. Utf8("""{ "Name": { "type": "string", "value": " """), 0xC3, 0x28, .. Utf8("\" } }")], "not valid UTF-8" },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_file_is_told_in_one_line_naming_the_file_the_fault_and_where_it_was_set_aside(string why, byte[] contents, string fault)
    {
        File.WriteAllBytes(SettingsPath, contents);

        var store = Open();

        Assert.Equal(1, Lines);
        var line = Assert.Single(log.Warnings);
        Assert.Contains(SettingsPath, line);
        Assert.Contains(fault, line);
        Assert.Contains("moved it to " + AsidePath, line);
        // Matters most for the key holding a line break: it must be printed as "Le?vel", or the
        // one message would spill over two lines.
        Assert.DoesNotContain('\n', line);
        Assert.Equal(contents, File.ReadAllBytes(AsidePath));
        Assert.False(store.HasKey("Level"), why);
    }

    [Fact]
    public void A_saved_file_cut_at_any_byte_is_set_aside_whole_and_the_store_starts_on_defaults()
    {
        var saved = SaveProgress(level: 12);

        // Stops one byte short of the whole file, which would load. The file's last byte must
        // therefore belong to the JSON: if it ended in a line break, the longest cut would still
        // be complete and the test would fail.
        for (int length = 0; length < saved.Length; length++)
        {
            File.WriteAllBytes(SettingsPath, saved[..length]);
            // A fresh log for each length keeps the count of one warning per cut.
            var seen = new RecordingLog();

            var store = new JsonSettingsStore(SettingsPath, seen, () => loadTime);

            Assert.Equal(-1, store.GetInt("Level", -1));
            Assert.Single(seen.Warnings);
            Assert.Empty(seen.Errors);
            Assert.Equal(saved[..length], File.ReadAllBytes(AsidePath));
            // The clock is fixed, so every cut is set aside under the same stamp. Left in place,
            // this copy would push the next one to another name, and the comparison would read old
            // bytes.
            File.Delete(AsidePath);
        }
    }

    // ---- a folder the game may not write in -------------------------------------------------

    [ReadOnlyFolderFact]
    public void A_read_only_folder_is_told_once_and_the_game_goes_on_with_its_values_and_the_saved_file()
    {
        var saved = SaveProgress(level: 3);
        // Opened while the folder is still writable, so the only fault left to log is the failing
        // save.
        var store = Open();
        MakeReadOnly();

        store.SetInt("Level", 4);
        store.Save();
        store.SetInt("Level", 5);
        store.Save();
        // Saving again with nothing changed must stay just as quiet as saving a new value.
        store.Save();

        var line = Assert.Single(log.Errors);
        Assert.Equal(1, Lines);
        Assert.Contains(SettingsPath, line);
        Assert.Contains("no permission to write there", line);
        Assert.Contains("in memory", line);
        Assert.Equal(5, store.GetInt("Level"));
        Assert.Equal(saved, File.ReadAllBytes(SettingsPath));
        // Neither a temporary file nor a set-aside copy may appear.
        Assert.Equal(["settings.json"], folder.Names());

        // Once the folder may be written again, the next save stores everything kept in memory.
        ReadOnlyFolder.Undo(folder.Path);
        store.Save();

        // The end of the fault is told too, once and at info, and the earlier error stays the only
        // one.
        Assert.Contains(SettingsPath, Assert.Single(log.Infos));
        var reopened = new JsonSettingsStore(SettingsPath, new RecordingLog());
        Assert.Equal(5, reopened.GetInt("Level"));
        // Volume and name were never set on this store. They were loaded at opening and written
        // back, which shows that a save stores the whole set and not just the changed level.
        Assert.Equal(0.25f, reopened.GetFloat("MusicVolume"));
        Assert.Equal("ränder", reopened.GetString("Name"));
    }

    [ReadOnlyFolderFact]
    public void A_damaged_file_in_a_read_only_folder_is_left_as_it_is_and_told_once()
    {
        // Must be written before the folder is closed to writing. The store can then read the
        // damage but cannot move the file aside.
        File.WriteAllText(SettingsPath, "{ not settings");
        MakeReadOnly();

        var store = Open();
        store.SetInt("Level", 2);
        // With no copy set aside, a save would destroy the only trace of the player's data, so
        // both saves must leave the file alone.
        store.Save();
        store.Save();

        var line = Assert.Single(log.Errors);
        Assert.Equal(1, Lines);
        Assert.Contains(SettingsPath, line);
        Assert.Contains("not valid JSON", line);
        Assert.Contains("leaves the file as it is", line);
        Assert.Equal("{ not settings", File.ReadAllText(SettingsPath));
        Assert.Equal(2, store.GetInt("Level"));
    }

    // ---- a full disk ------------------------------------------------------------------------

    [FullDeviceFact]
    public void A_full_disk_is_told_once_and_the_file_keeps_what_was_saved_before()
    {
        var saved = SaveProgress(level: 7);
        var store = Open();
        // Ignores the path asked for and opens the full device, so each write fails as on a disk
        // without space.
        files.CreateTemporaryFile = _ => new FileStream(FullDeviceFactAttribute.Path, FileMode.Open, FileAccess.Write);

        store.SetInt("Level", 8);
        store.Save();
        store.SetInt("Level", 9);
        store.Save();

        var line = Assert.Single(log.Errors);
        Assert.Equal(1, Lines);
        Assert.Contains(SettingsPath, line);
        Assert.Contains("the disk is full", line);
        // The failure hits the temporary file, before the settings file is replaced, so the old
        // bytes survive whole.
        Assert.Equal(saved, File.ReadAllBytes(SettingsPath));
        Assert.Equal(9, store.GetInt("Level"));

        // Space again: the next save works and says so.
        files.CreateTemporaryFile = null;
        store.Save();

        Assert.Single(log.Infos);
        Assert.Equal(9, new JsonSettingsStore(SettingsPath, new RecordingLog()).GetInt("Level"));
        Assert.Equal(["settings.json"], folder.Names());
    }

    [FullDeviceFact]
    public void A_temporary_file_that_leads_to_the_full_device_fails_on_the_real_write_and_is_cleared()
    {
        var saved = SaveProgress(level: 7);
        // Opened before the link is made, so loading is not affected. The link's name carries this
        // process's id because the store, running in the same process, uses that name for its
        // temporary file.
        var store = Open();
        // The system's way of writing, nothing scripted: the temporary file is a link to the full device.
        File.CreateSymbolicLink(JsonSettingsStore.TempPathFor(SettingsPath, Environment.ProcessId), FullDeviceFactAttribute.Path);

        store.SetInt("Level", 8);
        store.Save();

        Assert.Contains("the disk is full", Assert.Single(log.Errors));
        Assert.Equal(saved, File.ReadAllBytes(SettingsPath));
        // The link must be gone as well. If it stayed, the next save would follow it to the full
        // device and fail again.
        Assert.Equal(["settings.json"], folder.Names());

        store.Save();
        Assert.Equal(8, new JsonSettingsStore(SettingsPath, new RecordingLog()).GetInt("Level"));
    }

    [Fact]
    public void A_disk_that_fills_halfway_through_the_file_leaves_no_torn_file()
    {
        var saved = SaveProgress(level: 7);
        var store = Open();
        // A real file at the real temporary path that takes 40 bytes and then fails, so unlike the
        // full device it leaves a partly written file to clear away.
        files.CreateTemporaryFile = path => new FillingStream(new FileStream(path, FileMode.Create, FileAccess.Write), room: 40);

        // Far longer than the 40 bytes of room, so the save cannot fit whatever else the file
        // holds.
        store.SetString("Name", new string('x', 5000));
        store.Save();

        Assert.Contains("the disk is full", Assert.Single(log.Errors));
        Assert.Equal(saved, File.ReadAllBytes(SettingsPath));
        Assert.Equal(["settings.json"], folder.Names());
    }

    private static byte[] Utf8(string text) => Encoding.UTF8.GetBytes(text);

    /// <summary>A file on a disk with room for only so many bytes: the write that goes past fails as a full disk does.</summary>
    private sealed class FillingStream(Stream inner, int room) : Stream
    {
        /// <summary>
        /// Handed to IOException as its HResult, so code that looks at the number and not the
        /// message sees a full disk too.
        /// </summary>
        private const int NoSpace = 28;

        public override bool CanRead => false;
        public override bool CanSeek => false;
        public override bool CanWrite => true;
        public override long Length => inner.Length;
        public override long Position { get => inner.Position; set => throw new NotSupportedException(); }

        /// <summary>
        /// Passes on to the span version, so the remaining room is counted in one place.
        /// </summary>
        public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));

        public override void Write(ReadOnlySpan<byte> buffer)
        {
            // With 40 bytes of room, a write of 100 stores 40, brings the room to 0 and throws. A
            // write that fits exactly succeeds, and the next one that is not empty stores nothing
            // and throws.
            int fits = Math.Min(buffer.Length, room);
            inner.Write(buffer[..fits]);
            room -= fits;
            if (fits < buffer.Length) throw new IOException("No space left on device", NoSpace);
        }

        public override void Flush() => inner.Flush();
        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();

        protected override void Dispose(bool disposing)
        {
            // This stream owns the inner one. Closing it here releases the temporary file, which
            // some systems require before the file can be deleted.
            if (disposing) inner.Dispose();
            base.Dispose(disposing);
        }
    }
}
