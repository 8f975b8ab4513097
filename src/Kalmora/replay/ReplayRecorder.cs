using System.Diagnostics;
using System.Globalization;
using Kalmora.Platform;
using Kalmora.RuleSystem;

namespace Kalmora.Replays;

/// <summary>
/// Records a game while it is played: each frame's input goes onto the tape before the frame runs.
/// Between frames the recording is written to its file every <see cref="WriteSeconds"/> seconds of
/// real time and whenever a game has ended (won or lost), so a crash keeps all but the last moments;
/// the host writes it once more when the game closes. Each write carries the digest of the game as
/// it stands after the last frame taped. A full tape stops taking frames, keeps the digest of that
/// moment and says so once. A file that cannot be written is told once; the game plays on.
/// </summary>
public sealed class ReplayRecorder
{
    public const double WriteSeconds = 5.0;

    private readonly Scene scene;
    private readonly GameScene game;
    private readonly ILog log;
    private readonly Func<long> timestamp;
    private readonly long writeTicks;
    private long lastWrite;
    private bool writeDue;
    private bool writeFailed;
    private ulong? digestWhenFull;

    public ReplayRecorder(Scene scene, GameScene game, ReplayStart start, string? path, ILog log, int capacity = InputTape.DefaultCapacity, Func<long>? timestamp = null)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(game);
        ArgumentNullException.ThrowIfNull(start);
        ArgumentNullException.ThrowIfNull(log);
        this.scene = scene;
        this.game = game;
        this.log = log;
        Start = start;
        Path = path;
        Tape = new InputTape(capacity);
        this.timestamp = timestamp ?? Stopwatch.GetTimestamp;
        writeTicks = (long)(WriteSeconds * Stopwatch.Frequency);
        lastWrite = this.timestamp();
        game.GameManager.OnChangedState += state => writeDue |= state is GameState.Victory or GameState.Defeat;
    }

    public ReplayStart Start { get; }

    /// <summary>The file the recording is written to; null keeps it in memory only.</summary>
    public string? Path { get; }

    public InputTape Tape { get; }

    /// <summary>The game's digest after the last frame taped.</summary>
    public ulong Digest => digestWhenFull ?? GameDigest.Of(scene, game);

    /// <summary>Tapes the frame about to run.</summary>
    public void Record(in FrameInput frame)
    {
        if (Tape.TryAppend(frame) || digestWhenFull != null) return;
        digestWhenFull = GameDigest.Of(scene, game);
        log.Warning(string.Format(CultureInfo.InvariantCulture, "replay: the recording is full after {0} frames; the rest of this run is not recorded", Tape.Frames));
        writeDue = true;
    }

    /// <summary>After a frame has run: writes the file when a game ended in it or the time for a write has come.</summary>
    public void AfterFrame()
    {
        if (Path == null) return;
        if (!writeDue && timestamp() - lastWrite < writeTicks) return;
        Write();
    }

    /// <summary>Writes the recording now, between frames.</summary>
    public void Write()
    {
        writeDue = false;
        lastWrite = timestamp();
        if (Path == null) return;
        try
        {
            ReplayFile.Write(Path, Start, Tape.Bytes, Tape.Frames, Digest);
            if (writeFailed) log.Info($"replay: {Path} is written again");
            writeFailed = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!writeFailed) DataFolderFaults.Report(log, Path, $"could not write the replay {Path} ({e.Message}); the game plays on without it", error: true);
            writeFailed = true;
        }
    }

    /// <summary>
    /// The game has met a fault it did not handle, in the last frame taped: writes a bug report into
    /// <paramref name="folder"/> (none without a data folder) with the fault, the log's last lines and this recording, and answers
    /// its path; null when it could not be written (told on the log).
    /// </summary>
    public string? WriteBugReport(string? folder, Exception fault, IReadOnlyList<string> logTail, DateTime utc)
    {
        ArgumentNullException.ThrowIfNull(fault);
        ArgumentNullException.ThrowIfNull(logTail);
        if (folder == null) return null;
        // A fault after the tape was full lies beyond its frames: the report says so, and its replay cannot reach it.
        string described = Tape.IsFull ? Describe(fault) + " (after the recording was full; its replay ends before the fault)" : Describe(fault);
        var what = new ReplayFault(Tape.Frames, Bounded(described, ReplayFile.MaxLogLineLength), Bounded(fault.ToString(), ReplayFile.MaxFaultLength));
        var lines = new List<string>(logTail.Count);
        for (int i = Math.Max(0, logTail.Count - ReplayFile.MaxLogLines); i < logTail.Count; i++) lines.Add(Bounded(logTail[i], ReplayFile.MaxLogLineLength));
        ulong digest;
        try
        {
            digest = Digest;
        }
        catch (Exception)
        {
            // The board the fault left may not even be readable; the report's replay checks the fault, not the board.
            digest = 0;
        }
        string? path = null;
        try
        {
            path = ReplayFolder.NewReport(folder, utc, Environment.ProcessId);
            ReplayFile.Write(path, Start, Tape.Bytes, Tape.Frames, digest, what, lines);
            return path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"could not write the bug report {path ?? folder} ({e.Message})");
            return null;
        }
    }

    /// <summary>An exception in one line: its type, its message and where it was thrown.</summary>
    public static string Describe(Exception e)
    {
        ArgumentNullException.ThrowIfNull(e);
        var frame = new StackTrace(e, false).GetFrame(0)?.GetMethod();
        string where = frame == null ? "" : $" in {frame.DeclaringType?.Name}.{frame.Name}";
        return Bounded($"unhandled {e.GetType().Name}{where}: {e.Message.ReplaceLineEndings(" ")}", ReplayFile.MaxLogLineLength);
    }

    private static string Bounded(string text, int max) => text.Length <= max ? text : text[..max];
}
