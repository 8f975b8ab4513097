using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Kalmora.Platform;

/// <summary>
/// Settings kept in one JSON file. The root object has one member per key, whose value names its
/// type: <c>{"volume": {"type": "float", "value": 0.8}}</c>, with types <c>int</c>, <c>float</c> and
/// <c>string</c>. Floats are written in their shortest exact form; NaN and the infinities, which
/// JSON numbers cannot hold, are written as the strings "NaN", "Infinity" and "-Infinity".
/// A file that cannot be understood is moved aside (never deleted) and the store starts on defaults.
/// Saving replaces the file atomically, so a crash leaves either the old file or the new one.
/// </summary>
public sealed partial class JsonSettingsStore : ISettingsStore
{
    private static readonly JsonWriterOptions writerOptions = new()
    {
        Indented = true,
        // Keeps non-ASCII text readable in the file; it is never embedded in a web page.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    private readonly MemorySettingsStore values = new();
    private readonly ILog log;
    private readonly Func<DateTime> now;
    private readonly ISettingsFiles files;

    // Set when the file on disk could not be read or moved aside: saving would overwrite it. That
    // was told when the file was read, so the saves that are then skipped stay quiet.
    private bool saveBlocked;

    // A save that fails is reported once; the saves after it that fail too are not, until one works.
    private bool lastSaveFailed;

    public JsonSettingsStore(string path, ILog log)
        : this(path, log, SystemSettingsFiles.Instance)
    {
    }

    /// <summary>A store whose saves write and replace the file through the given steps.</summary>
    public JsonSettingsStore(string path, ILog log, ISettingsFiles files)
        : this(path, log, () => DateTime.Now, files ?? throw new ArgumentNullException(nameof(files)))
    {
    }

    /// <summary>A store that stamps the copy of a damaged file with the given clock's time.</summary>
    internal JsonSettingsStore(string path, ILog log, Func<DateTime> now, ISettingsFiles? files = null)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        ArgumentNullException.ThrowIfNull(log);
        ArgumentNullException.ThrowIfNull(now);
        FilePath = Path.GetFullPath(path);
        this.log = log;
        this.now = now;
        this.files = files ?? SystemSettingsFiles.Instance;
        RemoveLeftoverTempFiles();
        Load();
    }

    /// <summary>The largest settings file read: far above what the game stores, far below what could hurt.</summary>
    public const int MaxFileBytes = 1 << 20;

    public string FilePath { get; }

    /// <summary>A copy of every value in memory, boxed; for a replay's record of the settings a game started from, not for frames.</summary>
    internal IReadOnlyDictionary<string, object> Entries => values.Entries;

    /// <summary>
    /// The temporary file a save writes: <c>settings.json.{process id}.tmp</c>, its own for each
    /// process, so that no process can rename another's half-written file into place.
    /// </summary>
    internal string TempPath => TempPathFor(FilePath, Environment.ProcessId);

    internal static string TempPathFor(string filePath, int processId) => AtomicFile.TempPathFor(filePath, processId);

    public int GetInt(string key, int defaultValue = 0)
    {
        // The default is boxed for the message only when there is damage to report.
        if (unread.Count > 0 && DamagedFileValue(key, StoredType.Int) is { } damaged) ReportDamage(key, damaged, StoredType.Int, defaultValue);
        return values.GetInt(key, defaultValue);
    }

    public void SetInt(string key, int value)
    {
        values.SetInt(key, value);
        Written(key);
    }

    public float GetFloat(string key, float defaultValue = 0f)
    {
        if (unread.Count > 0 && DamagedFileValue(key, StoredType.Float) is { } damaged) ReportDamage(key, damaged, StoredType.Float, defaultValue);
        return values.GetFloat(key, defaultValue);
    }

    public void SetFloat(string key, float value)
    {
        values.SetFloat(key, value);
        Written(key);
    }

    public string GetString(string key, string defaultValue = "")
    {
        if (unread.Count > 0 && DamagedFileValue(key, StoredType.String) is { } damaged) ReportDamage(key, damaged, StoredType.String, defaultValue);
        return values.GetString(key, defaultValue);
    }

    public void SetString(string key, string value)
    {
        values.SetString(key, value);
        Written(key);
    }

    public bool HasKey(string key) => values.HasKey(key);

    public void DeleteKey(string key)
    {
        values.DeleteKey(key);
        Written(key);
    }

    /// <summary>
    /// Writes every value to the file. A failure (a read-only folder, a full disk) leaves the file as
    /// it was and the values in memory, and is logged once: the failing saves after it stay quiet
    /// until a save works again, which is logged too.
    /// </summary>
    public void Save()
    {
        if (saveBlocked) return;

        try
        {
            AtomicFile.Write(files, FilePath, WriteValues);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!lastSaveFailed)
            {
                DataFolderFaults.Report(log, FilePath, $"could not save settings to {FilePath} ({Reason(e)}); the game goes on with them in memory, " +
                    "the file keeps what was saved before, and later saves will try again", error: true);
            }
            lastSaveFailed = true;
            return;
        }

        if (lastSaveFailed) log.Info($"settings saved to {FilePath} again");
        lastSaveFailed = false;
    }

    /// <summary>The cause of a failed save in words, with the system's own message.</summary>
    private static string Reason(Exception e)
    {
        const int noSpace = 28, readOnlyFileSystem = 30; // ENOSPC and EROFS, as the runtime reports them on Unix
        string cause = e switch
        {
            UnauthorizedAccessException => "no permission to write there",
            IOException when e.HResult is noSpace or unchecked((int)0x80070070) /* ERROR_DISK_FULL */ => "the disk is full",
            IOException when e.HResult == readOnlyFileSystem => "the disk is read-only",
            _ => "",
        };
        return cause.Length == 0 ? e.Message : $"{cause}: {e.Message}";
    }

    /// <summary>
    /// Reads the file as the store would at start, changing nothing: null when it is a settings file
    /// the store understands (or there is none), else the fault in words.
    /// </summary>
    internal static string? Check(string path)
    {
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return e.Message;
        }
        return Parse(bytes, out var fault) == null ? fault : null;
    }

    private void Load()
    {
        byte[] bytes;
        try
        {
            bytes = BoundedFile.ReadAllBytes(FilePath, MaxFileBytes, "a settings file");
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            saveBlocked = true;
            log.Error($"could not read settings file {FilePath} ({e.Message}); the game starts on default settings, keeps them in memory only and leaves the file as it is");
            return;
        }

        var loaded = Parse(bytes, out var fault);
        if (loaded == null)
        {
            MoveAside(fault);
            return;
        }

        foreach (var (key, value) in loaded)
        {
            switch (value)
            {
                case int i: values.SetInt(key, i); break;
                case float f: values.SetFloat(key, f); break;
                case string s: values.SetString(key, s); break;
            }
            unread.Add(key, value);
        }
        if (unread.Count > 0) loadedBytes = bytes;
    }

    /// <summary>A free name beside the file for a copy of it that is kept: <c>settings.json.corrupt-{time}</c>, numbered when taken.</summary>
    private string AsidePath()
    {
        var stamp = now().ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var basePath = $"{FilePath}.corrupt-{stamp}";
        var target = basePath;
        for (var n = 1; File.Exists(target) || Directory.Exists(target); n++) target = $"{basePath}-{n}";
        return target;
    }

    private void MoveAside(string fault)
    {
        var target = AsidePath();

        try
        {
            File.Move(FilePath, target);
            log.Warning($"settings file {FilePath} could not be understood ({fault}); moved it to {target} and started on default settings");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            saveBlocked = true;
            log.Error($"settings file {FilePath} could not be understood ({fault}) nor moved aside to {target} ({e.Message}); the game starts on default settings, keeps them in memory only and leaves the file as it is");
        }
    }

    /// <summary>Returns the file's values, or null (with the fault in words) when it is not a settings file of the expected shape.</summary>
    private static Dictionary<string, object>? Parse(byte[] bytes, out string fault)
    {
        ReadOnlyMemory<byte> json = bytes;
        // Some editors put a byte order mark in front of UTF-8, which the JSON parser rejects.
        if (json.Span.StartsWith("\uFEFF"u8)) json = json[3..];
        fault = "";
        if (json.Span.Trim(" \t\r\n"u8).IsEmpty)
        {
            fault = "it is empty";
            return null;
        }

        try
        {
            using var document = JsonDocument.Parse(json);
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                fault = "it is not a JSON object";
                return null;
            }
            var result = new Dictionary<string, object>(StringComparer.Ordinal);
            foreach (var member in document.RootElement.EnumerateObject())
            {
                if (!TryReadValue(member.Value, out var value))
                {
                    fault = $"the entry \"{Shorten(member.Name)}\" is not a typed value such as {{\"type\": \"int\", \"value\": 3}}";
                    return null;
                }
                if (!result.TryAdd(member.Name, value))
                {
                    fault = $"the key \"{Shorten(member.Name)}\" is given twice";
                    return null;
                }
            }
            return result;
        }
        catch (JsonException e)
        {
            fault = e.LineNumber is { } line
                ? $"it is not valid JSON at line {line + 1}, byte {e.BytePositionInLine + 1}; it may be cut short"
                : "it is not valid JSON";
            return null;
        }
        catch (InvalidOperationException)
        {
            // Text that is not valid UTF-8 surfaces only when a string is read.
            fault = "it holds text that is not valid UTF-8";
            return null;
        }
    }

    /// <summary>A key as it may be shown in a log line: short, and with no line breaks or other control characters.</summary>
    private static string Shorten(string text)
    {
        var shown = text.Length <= 40 ? text : text[..40] + "…";
        return string.Create(shown.Length, shown, (span, source) =>
        {
            for (int i = 0; i < span.Length; i++) span[i] = char.IsControl(source[i]) ? '?' : source[i];
        });
    }

    private static bool TryReadValue(JsonElement element, [NotNullWhen(true)] out object? value)
    {
        value = null;
        if (element.ValueKind != JsonValueKind.Object
            || !element.TryGetProperty("type", out var type) || type.ValueKind != JsonValueKind.String
            || !element.TryGetProperty("value", out var raw))
        {
            return false;
        }

        switch (type.GetString())
        {
            case "int" when raw.ValueKind == JsonValueKind.Number && raw.TryGetInt32(out var i):
                value = i;
                return true;
            case "float" when TryReadFloat(raw, out var f):
                value = f;
                return true;
            case "string" when raw.ValueKind == JsonValueKind.String:
                value = raw.GetString()!;
                return true;
            default:
                return false;
        }
    }

    private static bool TryReadFloat(JsonElement raw, out float value)
    {
        value = 0f;
        if (raw.ValueKind == JsonValueKind.Number) return raw.TryGetSingle(out value);
        if (raw.ValueKind != JsonValueKind.String) return false;
        switch (raw.GetString())
        {
            case "NaN": value = float.NaN; return true;
            case "Infinity": value = float.PositiveInfinity; return true;
            case "-Infinity": value = float.NegativeInfinity; return true;
            default: return false;
        }
    }

    private void WriteValues(Stream stream)
    {
        using var writer = new Utf8JsonWriter(stream, writerOptions);
        writer.WriteStartObject();
        // Sorted so that saving the same values always produces the same file.
        foreach (var (key, value) in values.Entries.OrderBy(entry => entry.Key, StringComparer.Ordinal))
        {
            writer.WriteStartObject(key);
            WriteValue(writer, value);
            writer.WriteEndObject();
        }
        writer.WriteEndObject();
    }

    private static void WriteValue(Utf8JsonWriter writer, object value)
    {
        switch (value)
        {
            case int i:
                writer.WriteString("type", "int");
                writer.WriteNumber("value", i);
                break;
            case float f:
                writer.WriteString("type", "float");
                if (float.IsNaN(f)) writer.WriteString("value", "NaN");
                else if (float.IsPositiveInfinity(f)) writer.WriteString("value", "Infinity");
                else if (float.IsNegativeInfinity(f)) writer.WriteString("value", "-Infinity");
                else writer.WriteNumber("value", f);
                break;
            case string s:
                writer.WriteString("type", "string");
                writer.WriteString("value", s);
                break;
        }
    }

    /// <summary>
    /// Removes the temporary files of saves cut short by a crash or a kill: those of processes that
    /// are no longer running, and the one name older games used for all (<c>settings.json.tmp</c>).
    /// </summary>
    private void RemoveLeftoverTempFiles()
    {
        var folder = Path.GetDirectoryName(FilePath)!;
        var prefix = Path.GetFileName(FilePath) + ".";
        try
        {
            foreach (var path in Directory.EnumerateFiles(folder, prefix + "*tmp"))
            {
                var middle = Path.GetFileName(path).AsSpan(prefix.Length);
                bool leftover = middle.SequenceEqual("tmp")
                    || (middle.EndsWith(".tmp") && int.TryParse(middle[..^4], NumberStyles.None, CultureInfo.InvariantCulture, out int pid)
                        && pid != Environment.ProcessId && !IsRunning(pid));
                if (leftover) File.Delete(path);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A missing or unreadable folder, or a file that cannot be removed: a leftover is harmless.
        }
    }

    private static bool IsRunning(int processId)
    {
        try
        {
            using var process = System.Diagnostics.Process.GetProcessById(processId);
            return !process.HasExited;
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }
}
