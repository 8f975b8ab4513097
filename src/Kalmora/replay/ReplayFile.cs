/*
 * Turns a recorded game into JSON text and back. Write sends everything through WriteJson into a
 * temporary file and moves that into place. Read loads the text up to a size limit, has
 * ContentFile parse it and hands the root to Parse, which uses a helper for each nested part and
 * CheckTape for the packed frames. WriteJson and Parse share only the property names, so a change
 * on one side needs the other side and the field lists to follow. Bad content travels as
 * ContentException inside and leaves Read as ReplayFileException.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Encodings.Web;
using System.Text.Json;
using Kalmora.Content;
using Kalmora.Platform;

namespace Kalmora.Replays;

/// <summary>
/// The replay file: one JSON object with the start (version, seed, level, ad numbers, settings),
/// the number of frames, the digest after the last one and the frames packed in base 64; a bug
/// report is the same file with the fault and the log's last lines, so that it can be played again.
/// Floats are written as the doubles they equal, so they read back bit for bit. Written to a
/// temporary file that is flushed and renamed over the old one, so a crash leaves a whole file.
/// A file read is outside input: every field is checked, and the frames are read through once
/// before any is played, so a damaged file fails with one line before the game starts.
/// </summary>
public static class ReplayFile
{
    /// <summary>
    /// Written under "replay" and compared for equality on reading, so raising it makes this code
    /// refuse files that carry the old number.
    /// </summary>
    public const int Format = 1;

    /// <summary>The largest file read: a full tape in base 64, the settings and a log tail fit well within it.</summary>
    public const int MaxBytes = 8 << 20;

    /// <summary>
    /// Checked on reading, in characters of the decoded string. LogTail keeps 200 lines by default,
    /// so its full tail just fits.
    /// </summary>
    public const int MaxLogLines = 200, MaxLogLineLength = 2000, MaxFaultLength = 16000;

    private static readonly JsonWriterOptions writerOptions = new()
    {
        Indented = true,
        // Log lines and settings stay readable in the file; it is never put in a web page.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    /// <summary>
    /// These lists are what RejectUnknown lets through at each level; a property added to WriteJson
    /// must be added here too, or Read refuses the file that Write has just made.
    /// </summary>
    private static readonly string[] Fields = ["replay", "version", "seed", "level", "day", "editor", "ads", "settings", "frames", "digest", "inputs", "fault", "log"];
    private static readonly string[] AdsFields = ["loadFailurePercent", "minLoadSeconds", "maxLoadSeconds", "videoSeconds"];
    private static readonly string[] SettingFields = ["key", "int", "float", "text"];
    private static readonly string[] FaultFields = ["frame", "what", "detail"];

    /// <summary>Writes the file atomically; IO faults are the caller's to report.</summary>
    public static void Write(string path, ReplayStart start, ReadOnlySpan<byte> inputs, long frames, ulong digest, ReplayFault? fault = null, IReadOnlyList<string>? log = null)
    {
        ArgumentNullException.ThrowIfNull(start);
        // The temporary file sits beside the target so that the move is a rename in one directory.
        // The process id keeps two processes apart: process 42 writing "a.json" uses
        // "a.json.42.tmp".
        string temp = path + "." + Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + ".tmp";
        try
        {
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None, 1 << 16))
            {
                // Disposing the JSON writer pushes its buffered text into the stream, so it has to
                // end before the flush to disk below; otherwise the tail of the object could miss
                // that flush.
                using (var json = new Utf8JsonWriter(stream, writerOptions)) WriteJson(json, start, inputs, frames, digest, fault, log);
                stream.Flush(flushToDisk: true);
            }
            // Runs only after the stream is closed, because the stream was opened with
            // FileShare.None and holds the file until then.
            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            // TryDelete swallows IO faults of its own, so the caller gets the exception that
            // stopped the write.
            TryDelete(temp);
            throw;
        }
    }

    /// <summary>
    /// Leaves out what has a default on reading: no "level" means null, no "editor" means false,
    /// and "fault" and "log" appear only when given. Parse looks properties up by name, so their
    /// order here is free.
    /// </summary>
    private static void WriteJson(Utf8JsonWriter json, ReplayStart start, ReadOnlySpan<byte> inputs, long frames, ulong digest, ReplayFault? fault, IReadOnlyList<string>? log)
    {
        json.WriteStartObject();
        json.WriteNumber("replay", Format);
        json.WriteString("version", start.Version);
        json.WriteNumber("seed", start.Seed);
        if (start.Level is int level) json.WriteNumber("level", level);
        json.WriteString("day", start.Day.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture));
        if (start.Editor) json.WriteBoolean("editor", true);
        json.WriteStartObject("ads");
        // Every float is exactly a double, so the widening loses nothing: 0.1f is written as
        // 0.10000000149011612, which narrows back to the same bits.
        json.WriteNumber("loadFailurePercent", (double)start.Ads.LoadFailurePercent);
        json.WriteNumber("minLoadSeconds", (double)start.Ads.MinLoadSeconds);
        json.WriteNumber("maxLoadSeconds", (double)start.Ads.MaxLoadSeconds);
        json.WriteNumber("videoSeconds", (double)start.Ads.VideoSeconds);
        json.WriteEndObject();
        json.WriteStartArray("settings");
        foreach (var (key, value) in start.Settings)
        {
            json.WriteStartObject();
            json.WriteString("key", key);
            switch (value)
            {
                case int i: json.WriteNumber("int", i); break;
                // JSON has no NaN or infinity and WriteNumber throws on them, so the finite case
                // comes first and the rest go out as the strings that ReadOddFloat knows.
                case float f when float.IsFinite(f): json.WriteNumber("float", (double)f); break;
                case float f: json.WriteString("float", f.ToString(CultureInfo.InvariantCulture)); break;
                case string s: json.WriteString("text", s); break;
            }
            json.WriteEndObject();
        }
        json.WriteEndArray();
        json.WriteNumber("frames", frames);
        json.WriteString("digest", GameDigest.Text(digest));
        if (fault != null)
        {
            json.WriteStartObject("fault");
            json.WriteNumber("frame", fault.Frame);
            json.WriteString("what", fault.What);
            json.WriteString("detail", fault.Detail);
            json.WriteEndObject();
        }
        if (log != null)
        {
            json.WriteStartArray("log");
            foreach (var line in log) json.WriteStringValue(line);
            json.WriteEndArray();
        }
        json.WriteBase64String("inputs", inputs);
        json.WriteEndObject();
    }

    /// <summary>Reads and checks a replay file or bug report; a problem is a <see cref="ReplayFileException"/> with one line.</summary>
    public static Replay Read(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        string name = Path.GetFileName(path);
        string text;
        try
        {
            text = BoundedFile.ReadAllText(path, MaxBytes, "a replay file");
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            // Both types derive from IOException, so this handler must stand before the wider one
            // to give its own message.
            throw new ReplayFileException($"{name}: file not found");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ReplayFileException($"{name}: cannot be read: {e.Message}");
        }
        try
        {
            // Both the JSON parse and the field checks run inside this try, so a syntax error and
            // a bad value reach the caller in the same form.
            return Parse(ContentFile.Parse(name, text));
        }
        catch (ContentException e)
        {
            throw new ReplayFileException(e.Message);
        }
    }

    /// <summary>
    /// The exact pattern with the invariant culture makes the result independent of the machine's
    /// settings; a month or day written with one digit is refused.
    /// </summary>
    private static DateOnly ReadDay(ContentNode node) =>
        DateOnly.TryParseExact(node.AsString(), "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out var day)
            ? day
            : throw node.Fault("must be a date as YYYY-MM-DD");

    private static Replay Parse(ContentNode root)
    {
        if (root.Kind != JsonValueKind.Object) throw root.Fault("is not a replay (it holds no JSON object)");
        // Comes before the unknown-field check so that some other JSON file is told it is not a
        // replay, rather than having its first strange field named.
        if (!root.Has("replay") || !root.Has("inputs")) throw root.Fault("is not a replay of this game");
        root.RejectUnknown(Fields);
        int format = root.Int("replay");
        if (format != Format) throw root.Required("replay").Fault($"is format {format}; this game reads format {Format}");
        string version = Bounded(root.Required("version"), ReplayStart.MaxKeyLength);
        int seed = root.Int("seed");
        int? level = root.TryGet("level", out var levelNode) ? levelNode.AsIntAtLeast(0) : null;
        // A file without a day is still accepted and gets the default day.
        var day = root.TryGet("day", out var dayNode) ? ReadDay(dayNode) : LevelSystem.DailyLevel.DefaultDay;
        bool editor = root.Bool("editor", false);
        var ads = ReadAds(root.Required("ads"));
        var settings = ReadSettings(root.Required("settings"));
        var framesNode = root.Required("frames");
        long frames = framesNode.AsIntAtLeast(0);
        var digestNode = root.Required("digest");
        // Parsing alone would take "ff" or extra leading zeros, so the length is tested as well;
        // GameDigest.Text pads to 16 digits, and the digest 255 is written as 00000000000000ff.
        if (!ulong.TryParse(digestNode.AsString(), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out ulong digest) || digestNode.AsString().Length != 16)
            throw digestNode.Fault("must be 16 hex digits");
        // Needs the frame count read above, since a fault is checked against it.
        var fault = root.TryGet("fault", out var faultNode) ? ReadFault(faultNode, frames) : null;
        var log = root.TryGet("log", out var logNode) ? ReadLog(logNode) : [];
        var inputsNode = root.Required("inputs");
        byte[] inputs;
        try
        {
            inputs = Convert.FromBase64String(inputsNode.AsString());
        }
        catch (FormatException)
        {
            throw inputsNode.Fault("is not base 64");
        }
        // The replay is built only after the whole tape has passed, so whoever holds a Replay from
        // here can read exactly its number of frames.
        CheckTape(inputsNode, inputs, frames);
        return new Replay(new ReplayStart(version, seed, level, ads, settings) { Day = day, Editor = editor }, frames, digest, inputs, fault, log);
    }

    private static AdsConfiguration ReadAds(ContentNode node)
    {
        node.RejectUnknown(AdsFields);
        var ads = new AdsConfiguration
        {
            LoadFailurePercent = node.Required("loadFailurePercent").AsFloatInRange(0f, 100f),
            MinLoadSeconds = node.Required("minLoadSeconds").AsFloatInRange(0f, 60f),
            MaxLoadSeconds = node.Required("maxLoadSeconds").AsFloatInRange(0f, 60f),
            VideoSeconds = node.Required("videoSeconds").AsFloatInRange(1f, 60f),
        };
        // Each bound can be in range while the pair is not, as with a minimum of 10 and a maximum
        // of 5; equal values pass.
        if (ads.MinLoadSeconds > ads.MaxLoadSeconds) throw node.Fault("minLoadSeconds is above maxLoadSeconds");
        return ads;
    }

    private static List<StoredSetting> ReadSettings(ContentNode node)
    {
        if (node.Kind != JsonValueKind.Array) throw node.Fault("must be a list");
        // The count is checked before it is used as the list's capacity.
        if (node.Count > ReplayStart.MaxSettings) throw node.Fault($"holds more than {ReplayStart.MaxSettings} settings");
        var settings = new List<StoredSetting>(node.Count);
        var keys = new HashSet<string>(StringComparer.Ordinal);
        foreach (var item in node.Items())
        {
            item.RejectUnknown(SettingFields);
            string key = Bounded(item.Required("key"), ReplayStart.MaxKeyLength);
            // Keys compare ordinally, as in MemorySettingsStore, so "Music" and "music" are two
            // settings.
            if (!keys.Add(key)) throw item.Fault($"the key \"{key}\" is given twice");
            // The branches share no common type, so each value is boxed as its own: 3 under "int"
            // stays an int and 3 under "float" becomes a float. That boxed type is the setting's
            // type.
            object value = item.Has("int") ? item.Int("int")
                : item.TryGet("float", out var f) ? (f.Kind == JsonValueKind.String ? ReadOddFloat(f) : f.AsFloat())
                : item.TryGet("text", out var t) ? Bounded(t, ReplayStart.MaxTextLength)
                : throw item.Fault("needs one of int, float or text");
            // The chain above stops at its first match, so an item with both "int" and "text" gets
            // this far; it counts 1 + 0 + 1 = 2 and is refused.
            if ((item.Has("int") ? 1 : 0) + (item.Has("float") ? 1 : 0) + (item.Has("text") ? 1 : 0) != 1) throw item.Fault("holds more than one value");
            settings.Add(new StoredSetting(key, value));
        }
        return settings;
    }

    /// <summary>
    /// Accepts just the spellings that the invariant ToString gives for non-finite floats. A quoted
    /// finite number such as "1.5" is refused, since those are written as plain numbers.
    /// </summary>
    private static float ReadOddFloat(ContentNode node) => node.AsString() switch
    {
        "NaN" => float.NaN,
        "Infinity" => float.PositiveInfinity,
        "-Infinity" => float.NegativeInfinity,
        _ => throw node.Fault("must be a number, or \"NaN\", \"Infinity\" or \"-Infinity\""),
    };

    private static ReplayFault ReadFault(ContentNode node, long frames)
    {
        node.RejectUnknown(FaultFields);
        var frameNode = node.Required("frame");
        long frame = frameNode.AsIntAtLeast(1);
        // The fault ended the game, so it belongs to the last recorded frame: with 120 frames only
        // 120 passes. As the frame is at least 1, a file with 0 frames cannot carry a fault.
        if (frame != frames) throw frameNode.Fault($"must be the last frame ({frames}), not {frame}");
        return new ReplayFault(frame, Bounded(node.Required("what"), MaxLogLineLength), Bounded(node.Required("detail"), MaxFaultLength));
    }

    private static List<string> ReadLog(ContentNode node)
    {
        if (node.Kind != JsonValueKind.Array) throw node.Fault("must be a list of lines");
        if (node.Count > MaxLogLines) throw node.Fault($"holds more than {MaxLogLines} lines");
        var lines = new List<string>(node.Count);
        foreach (var item in node.Items()) lines.Add(Bounded(item, MaxLogLineLength));
        return lines;
    }

    /// <summary>
    /// A text of exactly max characters passes, and so does an empty one.
    /// </summary>
    private static string Bounded(ContentNode node, int max)
    {
        string text = node.AsString();
        if (text.Length > max) throw node.Fault($"is longer than {max} characters");
        return text;
    }

    /// <summary>Reads the frames through once: exactly the number given, each whole, every number finite and the screen a real size.</summary>
    private static void CheckTape(ContentNode node, byte[] inputs, long frames)
    {
        // Frames hold only changes, and the reader carries the last delta, position and screen
        // size forward, so the check has to go from the first frame in order with this one reader.
        var reader = new InputTape.Reader(inputs);
        for (long i = 0; i < frames; i++)
        {
            // Each frame takes at least one byte, so an overstated count stops here once the bytes
            // run out instead of looping on.
            if (!reader.TryRead(out var frame)) throw node.Fault($"ends inside frame {i + 1} of {frames}");
            // Checks the values as carried forward. A first frame that brings no screen size
            // leaves it at 0 by 0, which IsScreen refuses.
            if (!IsFrameSane(frame)) throw node.Fault($"frame {i + 1} holds a number no game gives (a delta, a pointer position, a screen size or a scroll)");
        }
        // Catches a count that is too low: 3 frames given for 4 idle one-byte frames after the
        // start would leave a byte unread.
        if (!reader.AtEnd) throw node.Fault($"holds more than the {frames} frames given");
    }

    /// <summary>
    /// The delta's upper bound equals InputTape.MaxDelta, to which the tape's writer cuts longer
    /// ones; the two must stay in step, or recorded games could fail this check.
    /// </summary>
    private static bool IsFrameSane(in FrameInput frame) =>
        float.IsFinite(frame.Delta) && frame.Delta >= 0f && frame.Delta <= 60f
        && float.IsFinite(frame.Pointer.Position.X) && float.IsFinite(frame.Pointer.Position.Y) && float.IsFinite(frame.Scroll)
        && IsScreen(frame.ScreenSize);

    /// <summary>
    /// NaN fails the first comparisons and infinity the upper bounds. The sides must be whole
    /// numbers, so 1280 by 720 passes and 1280.5 by 720 does not.
    /// </summary>
    private static bool IsScreen(Vector2 size) =>
        size.X >= 1f && size.Y >= 1f && size.X <= CommandLine.MaxWindowSide && size.Y <= CommandLine.MaxWindowSide && size.X == MathF.Floor(size.X) && size.Y == MathF.Floor(size.Y);

    private static void TryDelete(string path)
    {
        try
        {
            // Delete does not throw when the file is absent, so this also serves a write that
            // failed before the temporary file was made.
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A leftover temporary file is harmless: the next write of the same name replaces it.
        }
    }
}
