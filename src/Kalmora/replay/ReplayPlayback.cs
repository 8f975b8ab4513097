using System.Globalization;
using Kalmora.Platform;

namespace Kalmora.Replays;

/// <summary>
/// Plays a recorded game's frames into a scene composed as the game was, one frame a step, then
/// says in one line whether the game arrived where the recording did: the same digest after the
/// last frame, or, for a bug report, the same fault in the same frame.
/// </summary>
public sealed class ReplayPlayback
{
    private readonly Replay replay;
    private readonly Scene scene;
    private readonly GameScene game;
    private InputTape.Reader reader;
    private bool focusLost;

    public ReplayPlayback(Replay replay, Scene scene, GameScene game)
    {
        ArgumentNullException.ThrowIfNull(replay);
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(game);
        this.replay = replay;
        this.scene = scene;
        this.game = game;
        reader = new InputTape.Reader(replay.Inputs);
    }

    /// <summary>Frames played so far, the one under way included.</summary>
    public long Frame { get; private set; }

    /// <summary>True when every frame has been played, or a fault ended the game.</summary>
    public bool Done { get; private set; }

    /// <summary>The fault the game met in the replay, in one line; null when none.</summary>
    public string? FaultMet { get; private set; }

    /// <summary>The digest after the last frame played; set when done without a fault.</summary>
    public ulong? Digest { get; private set; }

    /// <summary>True when the game arrived where the recording did.</summary>
    public bool Matched => replay.Fault is { } recorded
        ? FaultMet == recorded.What && Frame == recorded.Frame
        : FaultMet == null && Digest == replay.Digest;

    /// <summary>The next frame to play, without playing it (the window sizes itself to it first); false once done.</summary>
    public bool TryNext(out FrameInput frame)
    {
        frame = default;
        if (Done) return false;
        if (Frame >= replay.Frames || !reader.TryRead(out frame))
        {
            Finish();
            return false;
        }
        return true;
    }

    /// <summary>Plays a frame given by <see cref="TryNext"/>; a fault it throws ends the replay and is kept to be compared.</summary>
    public void Play(in FrameInput frame)
    {
        Frame++;
        try
        {
            frame.Apply(scene, game, ref focusLost);
            scene.Audio.Update();
        }
        catch (Exception e)
        {
            FaultMet = ReplayRecorder.Describe(e);
            Done = true;
            return;
        }
        if (Frame >= replay.Frames) Finish();
    }

    /// <summary>Plays the next frame; false once done.</summary>
    public bool Step()
    {
        if (!TryNext(out var frame)) return false;
        Play(frame);
        return true;
    }

    /// <summary>The one line that says how the replay ended; only when done.</summary>
    public string Verdict()
    {
        var culture = CultureInfo.InvariantCulture;
        string version = replay.Start.Version == GameVersion.Line ? ""
            : $" (recorded by {replay.Start.Version}; this is {GameVersion.Line}, so it may play differently)";
        if (replay.Fault is { } recorded)
        {
            if (Matched) return string.Format(culture, "replay: the recorded fault came back in frame {0}: {1}{2}", Frame, FaultMet, version);
            if (FaultMet != null)
                return string.Format(culture, "replay: frame {0} met another fault than the recorded one (frame {1}: {2}): {3}{4}", Frame, recorded.Frame, recorded.What, FaultMet, version);
            return string.Format(culture, "replay: the recorded fault (frame {0}: {1}) did not come back in {2} frames{3}", recorded.Frame, recorded.What, Frame, version);
        }
        if (FaultMet != null) return string.Format(culture, "replay: frame {0} of {1} met a fault the recording did not: {2}{3}", Frame, replay.Frames, FaultMet, version);
        return Matched
            ? string.Format(culture, "replay: {0} frames played, the same state as recorded (digest {1}){2}", Frame, GameDigest.Text(replay.Digest), version)
            : string.Format(culture, "replay: {0} frames played, not the state recorded: digest {1}, recorded {2}{3}", Frame, GameDigest.Text(Digest ?? 0), GameDigest.Text(replay.Digest), version);
    }

    private void Finish()
    {
        Done = true;
        Digest = GameDigest.Of(scene, game);
    }
}
