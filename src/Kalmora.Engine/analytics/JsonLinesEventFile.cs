using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Kalmora.Platform;

/// <summary>
/// A file of events, one JSON object a line: <c>{"name": ..., "parameters": {...}, "timestamp": ...}</c>
/// with the UTC time in round-trip form. Lines wait in memory until <see cref="Flush"/> appends them
/// and flushes the file to disk. A failing write (a read-only folder, a full disk) logs one warning
/// for the run and never throws; the lines it could not write are kept (up to a bound) and go out
/// with the next flush that succeeds.
/// </summary>
public sealed class JsonLinesEventFile
{
    /// <summary>Most lines kept while writes fail; older ones are dropped first.</summary>
    public const int MaxPendingLines = 1000;

    private static readonly JsonWriterOptions writerOptions = new()
    {
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    private readonly List<string> pending = new();
    private readonly ArrayBufferWriter<byte> buffer = new(256);
    private readonly ILog log;
    private readonly Func<DateTime> utcNow;
    private bool warned;

    /// <param name="path">The file; null when the game has no data folder: the lines are then let go at each flush, written nowhere.</param>
    public JsonLinesEventFile(string? path, ILog log, Func<DateTime>? utcNow = null)
    {
        if (path != null) ArgumentException.ThrowIfNullOrWhiteSpace(path);
        ArgumentNullException.ThrowIfNull(log);
        FilePath = path;
        this.log = log;
        this.utcNow = utcNow ?? (() => DateTime.UtcNow);
    }

    public string? FilePath { get; }

    public int PendingCount => pending.Count;

    /// <summary>Lines dropped because writes kept failing.</summary>
    public int DroppedCount { get; private set; }

    public void Append(string name, IReadOnlyDictionary<string, string> parameters)
    {
        using var writer = Begin(name);
        foreach (var pair in parameters) writer.WriteString(pair.Key, pair.Value);
        End(writer);
    }

    public void Append(string name, IReadOnlyList<KeyValuePair<string, object>> parameters)
    {
        using var writer = Begin(name);
        for (int i = 0; i < parameters.Count; i++)
        {
            var (key, value) = parameters[i];
            switch (value)
            {
                case int number: writer.WriteNumber(key, number); break;
                case long number: writer.WriteNumber(key, number); break;
                case float number when float.IsFinite(number): writer.WriteNumber(key, number); break;
                case double number when double.IsFinite(number): writer.WriteNumber(key, number); break;
                case bool flag: writer.WriteBoolean(key, flag); break;
                case null: writer.WriteNull(key); break;
                default: writer.WriteString(key, Convert.ToString(value, CultureInfo.InvariantCulture)); break;
            }
        }
        End(writer);
    }

    /// <summary>Appends the waiting lines to the file and flushes it to disk. Never throws.</summary>
    public void Flush()
    {
        if (pending.Count == 0) return;
        if (FilePath == null)
        {
            pending.Clear();
            return;
        }
        try
        {
            var folder = Path.GetDirectoryName(Path.GetFullPath(FilePath));
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            using (var stream = new FileStream(FilePath, FileMode.Append, FileAccess.Write, FileShare.Read))
            {
                var text = new StringBuilder();
                foreach (var line in pending) text.Append(line).Append('\n');
                stream.Write(Encoding.UTF8.GetBytes(text.ToString()));
                stream.Flush(flushToDisk: true);
            }
            pending.Clear();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or System.Security.SecurityException)
        {
            if (!warned)
            {
                warned = true;
                DataFolderFaults.Report(log, FilePath, $"could not write events to {FilePath} ({e.Message}); they are kept and written when the file can be written again", error: false);
            }
            if (pending.Count > MaxPendingLines)
            {
                int drop = pending.Count - MaxPendingLines;
                pending.RemoveRange(0, drop);
                DroppedCount += drop;
            }
        }
    }

    private Utf8JsonWriter Begin(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        buffer.Clear();
        var writer = new Utf8JsonWriter(buffer, writerOptions);
        writer.WriteStartObject();
        writer.WriteString("name", name);
        writer.WriteStartObject("parameters");
        return writer;
    }

    private void End(Utf8JsonWriter writer)
    {
        writer.WriteEndObject();
        var now = utcNow();
        var utc = now.Kind == DateTimeKind.Local ? now.ToUniversalTime() : DateTime.SpecifyKind(now, DateTimeKind.Utc);
        writer.WriteString("timestamp", utc.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture));
        writer.WriteEndObject();
        writer.Flush();
        pending.Add(Encoding.UTF8.GetString(buffer.WrittenSpan));
    }
}
