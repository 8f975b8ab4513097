/*
 * Records headless games, builds each one again from its replay and compares digests of the final
 * state. Record goes through a file, while some tests build the Replay from the recorder's memory;
 * Play then composes a fresh game in a scene with the recorded seed and steps it until the tape
 * ends. Other tests change the inputs, the keys or the seed and expect a mismatch, which shows
 * that the digest notices such changes. The last two check start data, the day and the editor
 * flag, and need no full playback.
 */
using Kalmora.Autoplay;
using Kalmora.PanelSystem;
using Kalmora.Platform;
using Kalmora.Replays;
using Kalmora.Tests.Board;
using Kalmora.Tests.Platform;

namespace Kalmora.Tests.Replays;

/// <summary>Games recorded headless and played again from their files: the same frames bring the same board and score.</summary>
public sealed class ReplayRoundTripTests : IDisposable
{
    private static readonly Lazy<GameSceneContent> content = new(() => GameSceneContent.Load(CellFixture.ShippedContentDirectory));

    private readonly string dataDir = Directory.CreateTempSubdirectory("kalmora-replay-").FullName;

    public void Dispose() => Directory.Delete(dataDir, true);

    /// <summary>
    /// Plays the given number of frames, then writes by hand, since the last timed write may lie
    /// some frames back and the file would end too early. The returned digest is taken from the
    /// live game and not from the recorder, so callers can check the one against the other.
    /// </summary>
    private (Replay Replay, ulong Digest, HeadlessGame Game) Record(int seed, int? level, AutoplayStyle style, long frames, float loseRate = 0f)
    {
        var game = HeadlessGame.Create(content.Value, new MemorySettingsStore(), Path.Combine(dataDir, "play"), seed, level, new TestLog(), style, loseRate);
        string file = Path.Combine(dataDir, $"game-{seed}.json");
        var recorder = game.Record(file, new TestLog());
        game.RunUntil(() => false, frames);
        recorder.Write();
        return (ReplayFile.Read(file), GameDigest.Of(game.Scene, game.Game), game);
    }

    /// <summary>
    /// Compose takes the start data from the replay, so the new game shares nothing with the
    /// recorded one but the seed, those data and the content.
    /// </summary>
    private static ReplayPlayback Play(Replay replay)
    {
        var scene = HeadlessGame.CreateScene(replay.Start.Seed, new TestLog());
        var playback = new ReplayPlayback(replay, scene, ReplayRun.Compose(replay, scene, content.Value));
        while (playback.Step()) { }
        return playback;
    }

    [Theory]
    [InlineData(4, null, AutoplayStyle.Monkey, 0f)]
    [InlineData(9, 12, AutoplayStyle.Monkey, 0f)]
    [InlineData(1, null, AutoplayStyle.Default, 0f)]
    [InlineData(3, 4, AutoplayStyle.Default, 1f)]
    public void A_recorded_game_plays_again_to_the_same_digest(int seed, int? level, AutoplayStyle style, float loseRate)
    {
        // 10800 frames are three minutes at 60 frames a second.
        var (replay, digest, game) = Record(seed, level, style, 60 * 60 * 3, loseRate);

        var playback = Play(replay);

        // Guards the case itself: a run that left no record of a game would make a matching digest
        // say little.
        Assert.NotEmpty(game.Player.Records);
        Assert.Equal(digest, replay.Digest);
        Assert.True(playback.Matched, playback.Verdict());
        Assert.Equal(digest, playback.Digest);
        Assert.Equal(60 * 60 * 3, playback.Frame);
    }

    [Fact]
    public void A_game_with_a_pause_a_second_chance_and_a_part_change_plays_again_to_the_same_digest()
    {
        // Level index 5 has two parts; the monkey pauses, and lets the line reach the finish now and then
        // (with this seed it takes a second chance within the six minutes).
        var game = HeadlessGame.Create(content.Value, new MemorySettingsStore(), Path.Combine(dataDir, "play"), seed: 1, level: 5, new TestLog(), AutoplayStyle.Monkey);
        var recorder = game.Record(null, new TestLog());
        bool paused = false, secondPart = false;
        game.Game.PausePanel.OnBeginShow += _ => paused = true;
        for (int i = 0; i < 60 * 60 * 6; i++)
        {
            game.Step();
            // Latched with |=, because the index may be back at 0 by the end of the run.
            secondPart |= game.Game.LevelGenerator.CurrentLevelSettingIndex > 0;
        }
        var replay = new Replay(recorder.Start, recorder.Tape.Frames, recorder.Digest, recorder.Tape.Bytes.ToArray(), null, []);

        var playback = Play(replay);

        // These two checks show that the run really had a pause, a second part and a second
        // chance; without them a change in the monkey's play could empty the test unnoticed.
        Assert.True(paused && secondPart, $"paused {paused}, second part {secondPart}");
        Assert.Contains(game.Player.Records, r => r.SecondChance != SecondChanceUse.None);
        Assert.True(playback.Matched, playback.Verdict());
    }

    [Fact]
    public void A_game_played_with_keys_plays_again_to_the_same_digest_and_not_without_its_keys()
    {
        // The player plays on while the keyboard pauses and resumes, mutes, moves the focus and presses Enter.
        var game = HeadlessGame.Create(content.Value, new MemorySettingsStore(), Path.Combine(dataDir, "play"), seed: 2, level: 1, new TestLog(), AutoplayStyle.Default);
        var recorder = game.Record(null, new TestLog());
        int pauses = 0;
        game.Game.PausePanel.OnBeginShow += _ => pauses++;
        // 3600 frames make four rounds of 900, so Pause comes at 400 and 640 of each round, for
        // example at frames 400, 640, 1300 and 1540. Mute stands outside the rounds and is sent
        // once, at frame 500, so the music volume checked below is still 0 at the end.
        for (int i = 0; i < 60 * 60; i++)
            game.Step(i == 500 ? GameKeys.Mute : (i % 900) switch
            {
                400 or 640 => GameKeys.Pause,
                520 => GameKeys.Down | GameKeys.Up,
                600 => GameKeys.Confirm,
                _ => GameKeys.None,
            });
        var replay = new Replay(recorder.Start, recorder.Tape.Frames, recorder.Digest, recorder.Tape.Bytes.ToArray(), null, []);

        var playback = Play(replay);
        // The same frames with the keys taken out must end elsewhere; otherwise the match above
        // would not show that keys are replayed.
        var withoutKeys = Play(replay with { Inputs = WithoutKeys(replay.Inputs) });

        Assert.True(pauses >= 2, $"{pauses} pauses");
        Assert.Equal(0f, game.Game.SoundManager.MusicVolume);
        Assert.True(playback.Matched, playback.Verdict());
        Assert.False(withoutKeys.Matched, withoutKeys.Verdict());
    }

    /// <summary>
    /// Reads and writes the tape anew instead of patching bytes, because a frame's length depends
    /// on which fields it carries. Each frame read is appended again, so the frame count in the
    /// replay still fits.
    /// </summary>
    private static byte[] WithoutKeys(byte[] inputs)
    {
        var tape = new InputTape();
        var reader = new InputTape.Reader(inputs);
        while (reader.TryRead(out var frame)) tape.TryAppend(frame with { Keys = GameKeys.None });
        return tape.Bytes.ToArray();
    }

    [Fact]
    public void A_frame_played_otherwise_than_recorded_ends_in_another_digest()
    {
        var (replay, _, _) = Record(seed: 2, level: null, AutoplayStyle.Default, frames: 60 * 60);
        // The first frame's delta, one step of a float longer: the clock no longer keeps the recorded time.
        var inputs = (byte[])replay.Inputs.Clone();
        // The delta starts at byte 1 just when this flag is set; without it the flip below would
        // hit some other field.
        Assert.True((inputs[0] & InputTape.DeltaFollows) != 0);
        // Flips one bit in a copy, so the replay's own inputs stay whole for the reseeded run
        // below.
        inputs[1] ^= 0x01;

        var playback = Play(replay with { Inputs = inputs });
        // Here the inputs are as recorded and the seed alone differs, so the mismatch comes from
        // the seed.
        var reseeded = Play(replay with { Start = replay.Start with { Seed = replay.Start.Seed + 1 } });

        Assert.False(playback.Matched);
        Assert.False(reseeded.Matched);
        Assert.Matches(@"^replay: 3600 frames played, not the state recorded: digest [0-9a-f]{16}, recorded [0-9a-f]{16}$", reseeded.Verdict());
    }

    [Fact]
    public void A_replay_keeps_the_day_it_was_played_on_and_plays_again_with_that_days_level()
    {
        // Must differ from DefaultDay, as the last check makes sure: with the default a replay
        // that lost its day would still pass.
        var day = new DateOnly(2027, 3, 9);
        var game = HeadlessGame.Create(content.Value, new MemorySettingsStore(), Path.Combine(dataDir, "play"), seed: 5, level: null, new TestLog(), day: day);
        string file = Path.Combine(dataDir, "daily.json");
        var recorder = game.Record(file, new TestLog());
        game.RunUntil(() => false, 120);
        recorder.Write();

        var replay = ReplayFile.Read(file);
        var scene = HeadlessGame.CreateScene(replay.Start.Seed, new TestLog());
        var again = ReplayRun.Compose(replay, scene, content.Value);

        Assert.Contains("\"day\": \"2027-03-09\"", File.ReadAllText(file));
        Assert.Equal(day, replay.Start.Day);
        Assert.Equal(day, again.GameManager.Day);
        // Compares the two levels by their descriptions, which shows that the day kept in the file
        // leads to the same level and not just to the same date.
        Assert.Equal(Kalmora.LevelSystem.DailyLevel.Describe(game.Game.GameManager.DailyLevel), Kalmora.LevelSystem.DailyLevel.Describe(again.GameManager.DailyLevel));
        Assert.NotEqual(Kalmora.LevelSystem.DailyLevel.DefaultDay, day);
    }

    [Fact]
    public void A_replay_of_a_run_opened_in_the_editor_keeps_it_and_opens_the_editor_again()
    {
        var game = HeadlessGame.Create(content.Value, new MemorySettingsStore(), Path.Combine(dataDir, "play"), seed: 5, level: null, new TestLog());
        var recorder = game.Record(null, new TestLog());
        string file = Path.Combine(dataDir, "editor.json");
        // The recorded game was not opened in the editor, so the flag is set on a copy of its
        // start data. No inputs, 0 frames and digest 0 will do, because nothing here plays the
        // tape or checks the digest.
        ReplayFile.Write(file, recorder.Start with { Editor = true }, [], 0, 0);
        ReplayFile.Write(Path.Combine(dataDir, "plain.json"), recorder.Start, [], 0, 0);

        var replay = ReplayFile.Read(file);
        var scene = HeadlessGame.CreateScene(replay.Start.Seed, new TestLog());
        var again = ReplayRun.Compose(replay, scene, content.Value);
        // The replay has no frames to play, so the scene is stepped directly for one second before
        // the open panels are looked at.
        for (int i = 0; i < 60; i++) scene.Step(1f / 60f);

        Assert.Contains("\"editor\": true", File.ReadAllText(file));
        // The field is left out when the flag is false, and a file without it must read back as
        // false, as checked below.
        Assert.DoesNotContain("editor", File.ReadAllText(Path.Combine(dataDir, "plain.json")));
        Assert.True(replay.Start.Editor);
        Assert.False(ReplayFile.Read(Path.Combine(dataDir, "plain.json")).Start.Editor);
        Assert.Equal(Kalmora.PanelSystem.PanelType.Editor, again.PanelManager.OpenedPanels[^1].PanelType);
    }
}
