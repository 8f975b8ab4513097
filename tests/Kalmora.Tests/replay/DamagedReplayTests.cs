/*
 * Records one short game, keeps its replay as JSON text, and derives most of the broken files from
 * that text by changing one thing at a time. Damaged edits the JSON fields, Inputs edits the bytes
 * of the tape inside them, and the theory writes each result to game.json and plays it through
 * ReplayRun.Run. A control test plays the unchanged text, so a refusal in the other tests comes
 * from the damage. A last theory covers paths that give no readable file at all.
 */
using System.Text.Json.Nodes;
using Kalmora.Autoplay;
using Kalmora.Platform;
using Kalmora.Replays;
using Kalmora.Tests.Board;
using Kalmora.Tests.Platform;

namespace Kalmora.Tests.Replays;

/// <summary>A replay file is outside input: whatever is wrong with it, playing it gives one line naming the fault and exit code 2, and no game starts.</summary>
public sealed class DamagedReplayTests : IDisposable
{
    private static readonly Lazy<GameSceneContent> content = new(() => GameSceneContent.Load(CellFixture.ShippedContentDirectory));

    private readonly string dir = Directory.CreateTempSubdirectory("kalmora-damaged-").FullName;

    public void Dispose() => Directory.Delete(dir, true);

    /// <summary>A whole replay of two seconds of the monkey's play, as JSON to damage.</summary>
    private static readonly Lazy<string> sound = new(() =>
    {
        // Seed and level are fixed, so the tape has the same bytes in each run and the byte
        // offsets used by the cases stay valid.
        var game = HeadlessGame.Create(content.Value, new MemorySettingsStore(), null, seed: 6, level: 3, new TestLog(), AutoplayStyle.Monkey);
        var recorder = game.Record(null, new TestLog());
        // The condition never holds, so the run goes on for the full 120 frames; the cases name
        // that number in their expected messages.
        game.RunUntil(() => false, 120);
        // The cases patch the first frame at fixed places: a flag byte, then the delta, pointer and screen.
        if ((recorder.Tape.Bytes[0] & InputTape.MoreFollows) != 0)
            throw new InvalidOperationException("the first frame of the sound replay holds keys or more: pick a seed whose first frame holds none");
        // The process id keeps test processes that run at the same time apart; within one process
        // the Lazy runs this once.
        string path = Path.Combine(Path.GetTempPath(), $"kalmora-sound-{Environment.ProcessId}.json");
        // The settings are replaced by three known ones, a whole number, a float and a text,
        // because cases reach into settings[0] and settings[1] and rely on the first key being
        // "Level".
        ReplayFile.Write(path, recorder.Start with { Settings = [new StoredSetting("Level", 3), new StoredSetting("MusicVolume", 0.3f), new StoredSetting("Name", "x")] },
            recorder.Tape.Bytes, recorder.Tape.Frames, recorder.Digest);
        string text = File.ReadAllText(path);
        File.Delete(path);
        return text;
    });

    /// <summary>
    /// The text is parsed anew for each call, so the damage of one case cannot leak into the next.
    /// </summary>
    private static string Damaged(Action<JsonObject> damage)
    {
        var root = JsonNode.Parse(sound.Value)!.AsObject();
        damage(root);
        return root.ToJsonString();
    }

    /// <summary>
    /// Decodes the tape, damages its bytes and encodes it again, so the JSON and the base 64 stay
    /// valid and the fault lies in the tape alone.
    /// </summary>
    private static string Inputs(Func<byte[], byte[]> damage) => Damaged(root =>
        root["inputs"] = Convert.ToBase64String(damage(Convert.FromBase64String((string)root["inputs"]!))));

    /// <summary>
    /// Each row holds a name for the case, the file's text and a part of the expected message. The
    /// tape has 120 frames: claiming 100000 makes it run out, claiming 3 leaves bytes over, and
    /// cutting the last byte breaks frame 120. In the two flag cases MoreFollows is set in the
    /// first byte and further bytes are put in after it, so the rest of the first frame moves back.
    /// </summary>
    public static TheoryData<string, string, string> Cases => new()
    {
        { "not JSON", "this is not a replay", "is not valid JSON (line 1, column 2)" },
        { "a list", "[1, 2]", "is not a replay (it holds no JSON object)" },
        { "another file of the game", """{"levels": []}""", "is not a replay of this game" },
        { "a later format", Damaged(r => r["replay"] = 2), "replay: is format 2; this game reads format 1" },
        { "an unknown field", Damaged(r => r["cheat"] = true), "cheat: unknown field" },
        { "a digest that is no number", Damaged(r => r["digest"] = "not hex at all!!"), "digest: must be 16 hex digits" },
        { "inputs that are not base 64", Damaged(r => r["inputs"] = "@@@@"), "inputs: is not base 64" },
        { "fewer frames than said", Damaged(r => r["frames"] = 100000), "inputs: ends inside frame" },
        { "more frames than said", Damaged(r => r["frames"] = 3), "inputs: holds more than the 3 frames given" },
        { "a cut tape", Inputs(b => b[..^1]), "inputs: ends inside frame 120 of 120" },
        { "a delta that is no number", Inputs(b => Patch(b, 1, float.NaN)), "inputs: frame 1 holds a number no game gives" },
        { "a screen of no size", Inputs(b => Patch(b, 1 + 4 + 8, 0f)), "inputs: frame 1 holds a number no game gives" },
        { "a screen far too large", Inputs(b => Patch(b, 1 + 4 + 8 + 4, 1e9f)), "inputs: frame 1 holds a number no game gives" },
        { "a second flag byte no game writes", Inputs(b => { b[0] |= InputTape.MoreFollows; return [b[0], 0x80, .. b[1..]]; }), "inputs: ends inside frame 1 of 120" },
        { "keys no game presses", Inputs(b => { b[0] |= InputTape.MoreFollows; return [b[0], InputTape.KeysFollow, 0x00, 0x80, .. b[1..]]; }), "inputs: ends inside frame 1 of 120" },
        { "a negative seed is fine, a text one is not", Damaged(r => r["seed"] = "7"), "seed: must be a whole number" },
        { "a level below 0", Damaged(r => r["level"] = -1), "level: must not be negative" },
        { "ads out of range", Damaged(r => r["ads"]!["loadFailurePercent"] = 500), "ads.loadFailurePercent: must be between 0 and 100" },
        { "a setting with two values", Damaged(r => r["settings"]![0]!["text"] = "x"), "settings[0]: holds more than one value" },
        { "a setting given twice", Damaged(r => r["settings"]![1]!["key"] = "Level"), "the key \"Level\" is given twice" },
        { "a key too long", Damaged(r => r["settings"]![0]!["key"] = new string('k', 300)), "settings[0].key: is longer than 256 characters" },
        { "a fault not in the last frame", Damaged(r => r["fault"] = new JsonObject { ["frame"] = 3, ["what"] = "x", ["detail"] = "y" }), "fault.frame: must be the last frame (120), not 3" },
        { "a log far too long", Damaged(r => r["log"] = new JsonArray([.. Enumerable.Range(0, 300).Select(i => (JsonNode)JsonValue.Create("line")!)])), "log: holds more than 200 lines" },
    };

    /// <summary>
    /// Overwrites the four bytes from the given offset in place and returns the same array, so it
    /// fits as the result of a damage lambda. In the first frame byte 0 is the flags, 1 to 4 the
    /// delta, 5 to 12 the pointer, 13 to 16 the screen's width and 17 to 20 its height; hence 1 + 4
    /// + 8 = 13 for the width.
    /// </summary>
    private static byte[] Patch(byte[] bytes, int at, float value)
    {
        BitConverter.TryWriteBytes(bytes.AsSpan(at), value);
        return bytes;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_damaged_file_gives_one_line_naming_the_fault(string what, string text, string fault)
    {
        string path = Path.Combine(dir, "game.json");
        File.WriteAllText(path, text);

        var (code, lines, output) = Play(path);

        // The case's name is the failure message, so a wrong exit code tells which row broke.
        Assert.True(code == ReplayRun.ExitUnreadable, what);
        var line = Assert.Single(lines);
        Assert.StartsWith("error: cannot play the replay: game.json: ", line, StringComparison.Ordinal);
        Assert.Contains(fault, line, StringComparison.Ordinal);
        // The fault goes to the log; a verdict in the output would mean that frames had been
        // played.
        Assert.Equal("", output);
    }

    [Fact]
    public void The_sound_file_the_cases_damage_plays_to_its_digest()
    {
        string path = Path.Combine(dir, "game.json");
        File.WriteAllText(path, sound.Value);

        var (code, lines, output) = Play(path);

        Assert.Equal(0, code);
        // The line break may have a carriage return, since StringWriter ends lines in the
        // platform's way.
        Assert.Matches(@"^replay: 120 frames played, the same state as recorded \(digest [0-9a-f]{16}\)\r?\n$", output);
        Assert.DoesNotContain(lines, l => l.StartsWith("error", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("missing", "game.json: file not found")]
    [InlineData("folder", "game.json: cannot be read: it is a folder, not a regular file")]
    [InlineData("huge", "game.json: cannot be read: it is larger than 8 MB, the most a replay file may be")]
    public void A_file_that_is_missing_a_folder_or_too_large_gives_one_line(string kind, string fault)
    {
        string path = Path.Combine(dir, "game.json");
        if (kind == "folder") Directory.CreateDirectory(path);
        if (kind == "huge")
        {
            using var file = File.Create(path);
            // Sets the length one byte above the limit without writing content. The file is closed
            // at the end of this block, before Play opens the path.
            file.SetLength(ReplayFile.MaxBytes + 1L);
        }

        var (code, lines, _) = Play(path);

        Assert.Equal(ReplayRun.ExitUnreadable, code);
        // Comparing the whole list also rules out a second line.
        Assert.Equal(["error: cannot play the replay: " + fault], lines);
    }

    private static (int Code, List<string> Lines, string Output) Play(string path)
    {
        var log = new TestLog();
        var output = new StringWriter();
        int code = ReplayRun.Run(new HostOptions { ReplayPath = path, Headless = true }, content.Value, log, output);
        return (code, log.Lines, output.ToString());
    }
}
