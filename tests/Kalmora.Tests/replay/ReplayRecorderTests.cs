/*
 * Steps headless games with a recorder attached and watches the file from outside. The first test
 * drives the recorder by a clock of its own and reads the file after each write, comparing it with
 * the live game at that very frame. The second gives a path that can never be written and checks
 * that play and taping go on.
 */
using System.Diagnostics;
using Kalmora.Autoplay;
using Kalmora.Platform;
using Kalmora.Replays;
using Kalmora.RuleSystem;
using Kalmora.Tests.Board;
using Kalmora.Tests.Platform;

namespace Kalmora.Tests.Replays;

/// <summary>When a recording reaches its file: every few seconds of real time and after each game's end, between frames, so a crash keeps the game.</summary>
public sealed class ReplayRecorderTests : IDisposable
{
    private static readonly Lazy<GameSceneContent> content = new(() => GameSceneContent.Load(CellFixture.ShippedContentDirectory));

    private readonly string dir = Directory.CreateTempSubdirectory("kalmora-recorder-").FullName;

    public void Dispose() => Directory.Delete(dir, true);

    [Fact]
    public void The_file_is_written_every_five_seconds_and_after_a_game_ends_each_time_whole_and_playable()
    {
        var game = HeadlessGame.Create(content.Value, new MemorySettingsStore(), null, seed: 1, level: null, new TestLog());
        // The lambda given to Record reads this variable, so the loop below decides how fast time
        // passes for the recorder.
        long now = 0;
        string path = Path.Combine(dir, "replay.json");
        var recorder = game.Record(path, new TestLog(), timestamp: () => now);
        var writes = new List<(long Frames, bool GameEnded)>();
        var states = new List<GameState>();
        game.Game.GameManager.OnChangedState += states.Add;
        // After each write the file's time is set back to this mark; any other time means that the
        // recorder has written again.
        var untouched = new DateTime(2000, 1, 1, 0, 0, 0, DateTimeKind.Utc);

        // 7200 frames at 30 to the second are 240 seconds on the recorder's clock.
        for (int frame = 1; frame <= 60 * 60 * 2; frame++)
        {
            // A second of real time passes every 30 frames: the machine runs at half speed.
            if (frame % 30 == 0) now += Stopwatch.Frequency;
            // States added beyond this count belong to the coming step, which tells a write after
            // a game's end from a timed one.
            int before = states.Count;
            game.Step();
            if (!File.Exists(path) || File.GetLastWriteTimeUtc(path) == untouched) continue;
            writes.Add((recorder.Tape.Frames, states.Skip(before).Any(s => s is GameState.Victory or GameState.Defeat)));
            var written = ReplayFile.Read(path);
            Assert.Equal(recorder.Tape.Frames, written.Frames);
            Assert.Equal(GameDigest.Of(game.Scene, game.Game), written.Digest);
            File.SetLastWriteTimeUtc(path, untouched);
        }

        Assert.Contains(writes, w => w.GameEnded);
        // Five seconds are 150 frames here: no write is further than that from the one before, whatever its cause.
        var frames = writes.Select(w => w.Frames).Prepend(0).ToList();
        // 7200 frames hold 48 stretches of 150, so 20 timed writes leave room for those that a
        // game's end replaces.
        Assert.True(writes.Count(w => !w.GameEnded) >= 20, $"{writes.Count} writes");
        // The 0 put in front bounds the first write too; the lower bound of 1 rules out two writes
        // with the same frame count.
        Assert.All(frames.Zip(frames.Skip(1)), pair => Assert.InRange(pair.Second - pair.First, 1, 150));
        Assert.Contains(states, s => s == GameState.Victory);
    }

    [Fact]
    public void A_replay_folder_that_cannot_be_written_is_told_once_and_the_game_plays_on()
    {
        string blocked = Path.Combine(dir, "blocked");
        // A file stands where the path needs a folder, so the folder cannot be made and each write
        // fails.
        File.WriteAllText(blocked, "a file where the folder should be");
        var log = new TestLog();
        var game = HeadlessGame.Create(content.Value, new MemorySettingsStore(), null, seed: 1, level: null, log);
        var recorder = game.Record(Path.Combine(blocked, "replay.json"), log);

        for (int i = 0; i < 3; i++)
        {
            game.RunUntil(() => false, 60);
            recorder.Write();
        }

        Assert.Single(log.Lines, l => l.Contains("could not write the replay", StringComparison.Ordinal));
        // Three rounds of 60 frames: a failed write loses none of the tape.
        Assert.Equal(180, recorder.Tape.Frames);
    }
}
