/*
 * Checks the tape at two levels. Hand-made frames go through InputTape and its Reader to test
 * exact values, size and the bound on the delta. Recorders on headless games then show what
 * happens when the tape is full and that taping a frame allocates nothing. The full tape is also
 * played again, since a recording cut short must still match the digest kept with it.
 */
using System.Numerics;
using Kalmora.Autoplay;
using Kalmora.PanelSystem;
using Kalmora.Platform;
using Kalmora.Replays;
using Kalmora.Tests.Board;
using Kalmora.Tests.Platform;

namespace Kalmora.Tests.Replays;

/// <summary>The tape of a game's frames: read back bit for bit, small for frames that change little, allocation-free, and bounded.</summary>
public sealed class InputTapeTests
{
    private static readonly Lazy<GameSceneContent> content = new(() => GameSceneContent.Load(CellFixture.ShippedContentDirectory));

    private static readonly Vector2 Phone = new(540f, 960f);

    /// <summary>
    /// Neighbouring frames differ in chosen ways: the second repeats the first, then come a press,
    /// a hold and a release, a new screen size, a zero delta, lost focus, scrolling both ways and
    /// sets of keys. The last frame drops the keys again, so a reader that carried them over from
    /// the frame before would be caught.
    /// </summary>
    private static FrameInput[] Frames() =>
    [
        new(1f / 60f, PointerState.Up(new Vector2(10f, 20f)), Phone, Back: false, FocusLost: false),
        new(1f / 60f, PointerState.Up(new Vector2(10f, 20f)), Phone, false, false),
        new(0.0171f, new PointerState(new Vector2(10.5f, -0f), true, true, false), Phone, false, false),
        new(0.0171f, new PointerState(new Vector2(300.25f, 800f), true, false, false), new Vector2(1280f, 1024f), false, false),
        new(0.0171f, new PointerState(new Vector2(300.25f, 800f), false, false, true), new Vector2(1280f, 1024f), Back: true, FocusLost: false),
        new(0f, PointerState.Up(new Vector2(300.25f, 800f)), new Vector2(1280f, 1024f), false, FocusLost: true),
        new(0.5f, new PointerState(new Vector2(1f, 1f), false, true, true), Phone, true, true, Scroll: -5f),
        new(0.5f, PointerState.Up(new Vector2(1f, 1f)), Phone, false, false, Scroll: 0.25f),
        new(0.5f, PointerState.Up(new Vector2(1f, 1f)), Phone, false, false, Keys: GameKeys.Pause),
        new(0.5f, PointerState.Up(new Vector2(1f, 1f)), Phone, true, true, Scroll: 1f, Keys: GameKeys.All),
        new(0.5f, PointerState.Up(new Vector2(1f, 1f)), Phone, false, false, Keys: GameKeys.Mute | GameKeys.Down),
        new(0.5f, PointerState.Up(new Vector2(1f, 1f)), Phone, false, false),
    ];

    [Fact]
    public void Every_field_of_every_frame_reads_back_as_it_was_written()
    {
        var tape = new InputTape();
        var frames = Frames();
        foreach (var frame in frames) Assert.True(tape.TryAppend(frame));

        var reader = new InputTape.Reader(tape.Bytes.ToArray());
        foreach (var frame in frames)
        {
            Assert.True(reader.TryRead(out var read));
            Assert.Equal(frame, read);
            // Float equality takes 0 and -0 as equal, so the third frame's -0f could lose its sign
            // unnoticed by the check above; comparing the bits catches that.
            Assert.Equal(BitConverter.SingleToUInt32Bits(frame.Pointer.Position.Y), BitConverter.SingleToUInt32Bits(read.Pointer.Position.Y));
        }
        // Bytes left over would mean that the writer stores more than the reader takes.
        Assert.True(reader.AtEnd);
        Assert.Equal(frames.Length, tape.Frames);
    }

    [Fact]
    public void A_frame_that_repeats_the_last_takes_one_byte_and_a_stalled_frames_delta_is_kept_at_the_bound()
    {
        var tape = new InputTape();
        var idle = Frames()[0];
        tape.TryAppend(idle);
        // The first frame has no frame before it to repeat, so its size is measured and the later
        // ones are counted from there.
        int first = tape.Length;
        for (int i = 0; i < 100; i++) tape.TryAppend(idle);
        tape.TryAppend(idle with { Delta = 3600f });

        // A hundred repeats take one byte each; the stalled frame takes five, a flag byte and the
        // four bytes of its new delta.
        Assert.Equal(first + 100 + 5, tape.Length);
        var reader = new InputTape.Reader(tape.Bytes.ToArray());
        // Skips the first frame and its 100 repeats, which leaves the stalled one as the next to
        // read.
        for (int i = 0; i < 101; i++) reader.TryRead(out _);
        Assert.True(reader.TryRead(out var stalled));
        Assert.Equal(InputTape.MaxDelta, stalled.Delta);
    }

    [Fact]
    public void A_full_tape_keeps_its_frames_and_the_digest_of_that_moment_and_says_so_once()
    {
        var log = new TestLog();
        var game = HeadlessGame.Create(content.Value, new MemorySettingsStore(), null, seed: 2, level: null, log, AutoplayStyle.Monkey);
        var recorder = game.Record(null, log, capacity: 400);
        ulong? whenFull = null;
        for (int i = 0; i < 600; i++)
        {
            game.Step();
            // Notes the digest after the first step that leaves the tape full; the steps after it
            // must not change the recorder's digest.
            if (whenFull == null && recorder.Tape.IsFull) whenFull = recorder.Digest;
        }

        Assert.True(recorder.Tape.IsFull);
        // The tape may count as full with some bytes still free, up to the size of the largest
        // frame, so the length is checked as a range.
        Assert.InRange(recorder.Tape.Length, 400 - InputTape.MaxFrameBytes, 400);
        Assert.Equal(whenFull, recorder.Digest);
        // The game itself has played on, so its live state must have moved away from the recorded
        // one.
        Assert.NotEqual(GameDigest.Of(game.Scene, game.Game), recorder.Digest);
        Assert.Single(log.Lines, l => l.StartsWith("warning: replay: the recording is full after", StringComparison.Ordinal));
        // Built from memory with no fault and no log lines; Frames and Digest both belong to the
        // moment the tape filled, so playback can match.
        var replay = new Replay(recorder.Start, recorder.Tape.Frames, recorder.Digest, recorder.Tape.Bytes.ToArray(), null, []);
        var scene = HeadlessGame.CreateScene(replay.Start.Seed, new TestLog());
        var playback = new ReplayPlayback(replay, scene, ReplayRun.Compose(replay, scene, content.Value));
        while (playback.Step()) { }
        Assert.True(playback.Matched, playback.Verdict());
    }

    [Fact]
    public void Taping_a_frame_and_taking_the_digest_allocate_nothing()
    {
        var game = HeadlessGame.Create(content.Value, new MemorySettingsStore(), null, seed: 4, level: null, new TestLog(), AutoplayStyle.Monkey);
        game.RunUntil(() => false, 60 * 60);
        // A file is named but the time for a write never comes and no game ends while taping (the
        // recorder is made after the warm-up, whose games may end): the check between frames is all
        // that runs. A folder of its own: a shared name in the temporary folder may be left by another run.
        var folder = Directory.CreateTempSubdirectory("kalmora-tape-");
        var recorder = new ReplayRecorder(game.Scene, game.Game, game.Start, Path.Combine(folder.FullName, "never-written.json"), new TestLog(), timestamp: () => 0);
        // Made before the measurement, so that the array is not counted.
        var frames = Frames();
        ulong digest = 0;

        // The recorder is fed directly and the game does not step, so its own allocations stay out
        // of the figure. The 600 rounds go through the 12 frames 50 times, so frames that repeat
        // and frames that change are both measured.
        long bytes = AllocationProbe.Fewest(() =>
        {
            for (int i = 0; i < 600; i++)
            {
                recorder.Record(frames[i % frames.Length]);
                recorder.AfterFrame();
            }
            digest ^= GameDigest.Of(game.Scene, game.Game);
        });

        Assert.Equal(0, bytes);
        Assert.NotEqual(0UL, digest);
        // Shows that the loop never got as far as a write, whose allocations would have spoiled
        // the count.
        Assert.False(File.Exists(recorder.Path));
        folder.Delete(true);
    }
}
