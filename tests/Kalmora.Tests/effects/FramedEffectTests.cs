/*
 * Covers effects that play a list of timed sprites: when the shown frame changes, when the effect
 * ends, which clock it follows and what its creator may hand over. Start builds a prototype,
 * registers it in a fixture and returns the live clone, and Shown reads the frame back from the
 * sprite on the image. Two things run side by side: the effect's own update steps the frames,
 * while the manager retires the effect once its completed time, the start plus the summed
 * durations, has passed.
 */
using System.Numerics;
using Kalmora.EffectSystem;
using Kalmora.Platform;

namespace Kalmora.Tests.Effects;

public sealed class FramedEffectTests
{
    /// <summary>
    /// Each frame gets a sprite of its own, which lets Shown tell the frames apart.
    /// </summary>
    private static EffectFrame[] Frames(params float[] durations) =>
        durations.Select((d, i) => new EffectFrame(d, SpriteFactory.Circle("frame " + i, 4))).ToArray();

    /// <summary>
    /// The prototype must be filled in before the fixture takes it, since the tests work on the
    /// clone that the manager makes from it.
    /// </summary>
    private static (EffectFixture Fixture, int Id, FramedEffect Effect) Start(EffectFrame[] frames, bool unscaled = false)
    {
        var prototype = EffectFixture.Prototype<CellBlowEffect>();
        prototype.Image = prototype.Node.AddComponent<Image>();
        prototype.Frames = frames;
        prototype.UnscaledTime = unscaled;
        var fx = new EffectFixture(EffectFixture.Entry(EffectType.CellBlow, prototype));
        int id = fx.Manager.CreateUI(EffectType.CellBlow, Vector3.Zero);
        return (fx, id, fx.EffectOf<CellBlowEffect>(id));
    }

    /// <summary>
    /// Gives the index of the frame whose sprite is on the image, or -1 if none matches.
    /// </summary>
    private static int Shown(FramedEffect effect) => Array.FindIndex(effect.CurrentFrames.ToArray(), f => f.Sprite == effect.Image!.Sprite);

    /// <summary>
    /// Each row holds the durations, the time step and the frame shown after each update. In the
    /// third row 0.1 is still inside frame 0; at 0.2 its end at 0.125 is past, so frame 1 starts at
    /// 0.2 and lasts until 0.325, which is first passed at 0.4.
    /// </summary>
    public static TheoryData<float[], float, int[]> Stepping => new()
    {
        // Frames of 0.1 s seen every 0.25 s: the overshoot of 0.15 at 0.25 also covers frame 1.
        { [0.1f, 0.1f, 0.1f], 0.25f, [2, 2, 2] },
        // A frame ends at the first update past its end; the next starts there, the overshoot dropped.
        { [0.1f, 0.2f, 0.1f], 0.15f, [1, 1, 2, 2] },
        { [0.125f, 0.125f, 0.125f, 0.125f], 0.1f, [0, 1, 1, 2, 2, 3, 3] },
        // Past the last frame it stays.
        { [0.05f], 0.2f, [0, 0] },
    };

    [Theory]
    [MemberData(nameof(Stepping))]
    public void Frames_step_at_the_first_update_past_their_end_and_skip_what_the_overshoot_covers(float[] durations, float step, int[] expected)
    {
        var (fx, _, effect) = Start(Frames(durations));
        Assert.Equal(0, Shown(effect));

        var seen = new List<int>();
        for (int i = 0; i < expected.Length; i++)
        {
            // The effect's own update is what steps the frames; drive it without the manager retiring it.
            fx.Scene.Clock.Advance(step);
            effect.OnFrame();
            seen.Add(Shown(effect));
        }

        Assert.Equal(expected, seen);
        // The index the effect reports must agree with the sprite that is really on the image.
        Assert.Equal(effect.CurrentIndex, seen[^1]);
    }

    [Fact]
    public void It_ends_at_the_first_check_after_the_summed_durations_even_before_the_last_frame_showed()
    {
        var (fx, id, effect) = Start(Frames(0.1f, 0.1f, 0.1f));
        float start = fx.Time;

        // The durations sum to 0.3, so the check at 0.25 keeps the effect and the one at 0.5
        // retires it.
        fx.Step(1, 0.25f);
        Assert.True(fx.Manager.IsEffectLive(id));
        fx.Step(1, 0.25f);

        Assert.Equal([id], fx.Deactivated);
        Assert.Equal(start + 0.5f, fx.Time, 4);
        Assert.Equal(start + 0.3f, effect.CompletedTime, 4);
    }

    [Fact]
    public void On_real_time_it_plays_and_ends_while_the_game_is_paused()
    {
        var (fx, id, effect) = Start(Frames(0.1f, 0.1f, 0.1f), unscaled: true);
        fx.Scene.Clock.TimeScale = 0f;

        // With the time scale at zero just the real clock moves: 0.15 is past frame 0, and two
        // more steps reach 0.45, past the sum of 0.3.
        fx.Step(1, 0.15f);
        Assert.Equal(1, Shown(effect));
        fx.Step(2, 0.15f);

        Assert.Equal([id], fx.Deactivated);
    }

    [Fact]
    public void On_game_time_it_holds_while_the_game_is_paused()
    {
        var (fx, id, effect) = Start(Frames(0.1f, 0.1f));
        fx.Scene.Clock.TimeScale = 0f;

        // Twenty steps make 3 seconds of real time, far more than the 0.2 the frames last, yet
        // game time has not moved.
        fx.Step(20, 0.15f);

        Assert.Equal(0, Shown(effect));
        Assert.True(fx.Manager.IsEffectLive(id));
    }

    [Fact]
    public void Frames_given_by_the_creator_replace_the_authored_ones_for_that_use_only()
    {
        var (fx, id, effect) = Start(Frames(0.1f, 0.1f));
        var given = Frames(0.2f, 0.2f, 0.2f);
        float start = fx.Time;

        // The setup value is matched by its type, so the list type is spelled out rather than left
        // to be inferred as an array.
        fx.Manager.TrySetup<IReadOnlyList<EffectFrame>>(id, given);

        Assert.Same(given[0].Sprite, effect.Image!.Sprite);
        // The end is worked out anew from the given frames: three times 0.2 after the start.
        Assert.Equal(start + 0.6f, effect.CompletedTime, 4);
        fx.Step(1, 0.25f);
        Assert.Same(given[1].Sprite, effect.Image.Sprite);

        fx.Manager.Remove(id);
        int next = fx.Manager.CreateUI(EffectType.CellBlow, Vector3.Zero);
        // The pool hands back the same clone, so this shows that the given frames do not leak into
        // its next use.
        Assert.Same(effect, fx.EffectOf<CellBlowEffect>(next));
        Assert.Equal(2, effect.CurrentFrames.Count);
        Assert.Equal(0, Shown(effect));
        Assert.Equal(fx.Time + 0.2f, effect.CompletedTime, 4);
    }

    [Fact]
    public void With_no_frames_it_shows_nothing_new_and_ends_at_the_next_check()
    {
        var (fx, id, effect) = Start(Frames(0.1f));
        // An empty list sums to zero, so the effect is due as soon as time moves on.
        fx.Manager.TrySetup<IReadOnlyList<EffectFrame>>(id, []);

        fx.Step();

        Assert.Equal([id], fx.Deactivated);
        Assert.Empty(effect.CurrentFrames);
    }

    [Fact]
    public void A_burst_takes_the_size_its_creator_gives()
    {
        var (fx, id, effect) = Start(Frames(0.1f));

        Assert.True(fx.Manager.TrySetup(id, 80f));

        // The one number is used for both width and height.
        Assert.Equal(new Vector2(80f, 80f), effect.Node.Size);
    }
}
