/*
 * Covers the manager's crossfades, which lower one playback's volume and raise another's over a
 * number of real seconds. A test plays a sound, passes its id to CrossfadeTo, and then steps the
 * fixture, since volumes move and finished fades are dropped only during a step. One step is 1/64
 * s, so step counts translate directly into fade progress. Several tests end one of the two sounds
 * early to check that the fade copes with it.
 */
using Kalmora.SoundSystem;

namespace Kalmora.Tests.Sound;

public sealed class CrossfadeTests
{
    [Fact]
    public void The_old_sound_falls_and_the_new_one_rises_linearly_over_the_real_time_given()
    {
        var fixture = new SoundFixture();
        // A stopped time scale shows that the fade runs on real time.
        fixture.Scene.Clock.TimeScale = 0f;
        int from = fixture.Manager.Play(SoundType.MenuMusic, 0f);
        var fromEmitter = fixture.Manager.GetEmitter(from)!;

        int to = fixture.Manager.CrossfadeTo(from, SoundType.MenuMusic, 2f);
        var toEmitter = fixture.Manager.GetEmitter(to)!;
        Assert.Equal(0f, toEmitter.Volume); // not heard at full level before the first pass

        var volumes = new List<(float From, float To)>();
        for (int quarter = 0; quarter < 3; quarter++)
        {
            fixture.Step(32); // half a second
            volumes.Add((fromEmitter.Volume, toEmitter.Volume));
        }
        // 96 steps are done, so these bring it to 127 of the 128 that make two seconds. The next
        // single step completes the fade, and only then may the old sound go.
        fixture.Step(31);
        bool fromActiveBeforeTheEnd = fixture.Manager.IsPlaying(from);
        fixture.Step();

        // Each half second is a quarter of the two-second fade. The volumes are the bare progress
        // and its complement, not scaled by the 0.6 this sound otherwise plays at.
        Assert.Equal([(0.75f, 0.25f), (0.5f, 0.5f), (0.25f, 0.75f)], volumes);
        Assert.True(fromActiveBeforeTheEnd);
        Assert.False(fixture.Manager.IsPlaying(from));
        Assert.True(fixture.Manager.IsPlaying(to));
        Assert.Equal(1f, toEmitter.Volume);
        Assert.Equal(0, fixture.Manager.CrossfadeCount);
        Assert.NotEqual(from, to);
    }

    [Fact]
    public void A_crossfade_from_an_id_that_is_not_active_answers_minus_one_and_starts_nothing()
    {
        var fixture = new SoundFixture();

        int answer = fixture.Manager.CrossfadeTo(777, SoundType.MenuMusic, 1f);

        Assert.Equal(-1, answer);
        Assert.Empty(fixture.QueuedIds());
        Assert.Equal(0, fixture.Manager.CrossfadeCount);
    }

    [Fact]
    public void A_crossfade_leaves_alone_an_emitter_that_went_back_to_the_pool_and_plays_another_sound()
    {
        var fixture = new SoundFixture();
        int from = fixture.Manager.Play(SoundType.MenuMusic, 0f);
        var fromEmitter = fixture.Manager.GetEmitter(from)!;
        fixture.Manager.CrossfadeTo(from, SoundType.MenuMusic, 2f);
        // Stop only marks the playback. The step after it returns the emitter to the pool, which
        // is what lets the next play pick up the same one while the fade is still running.
        fixture.Manager.Stop(from);
        fixture.Step();

        int other = fixture.Manager.Play(SoundType.MenuMusic, 0f);
        Assert.Same(fromEmitter, fixture.Manager.GetEmitter(other));
        fixture.Step(10);

        // Eleven of 128 steps have passed, so a fade still writing to this emitter would have left
        // about 0.91 here.
        Assert.Equal(0.6f, fromEmitter.Volume); // its own volume, not 1 - progress
    }

    /// <summary>
    /// Zero and negative lengths must neither divide badly nor leave a fade that never finishes.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    public void A_crossfade_without_a_positive_length_ends_on_the_next_pass(float time)
    {
        var fixture = new SoundFixture();
        int from = fixture.Manager.Play(SoundType.MenuMusic, 0f);
        int to = fixture.Manager.CrossfadeTo(from, SoundType.MenuMusic, time);

        fixture.Step();

        Assert.False(fixture.Manager.IsPlaying(from));
        Assert.Equal(1f, fixture.Manager.GetEmitter(to)!.Volume);
        Assert.Equal(0, fixture.Manager.CrossfadeCount);
    }

    [Fact]
    public void At_most_twenty_crossfades_advance_in_a_frame()
    {
        var fixture = new SoundFixture();
        var from = new int[25];
        for (int i = 0; i < from.Length; i++) from[i] = fixture.Manager.Play(SoundType.MenuMusic, 0f);
        // Each fade lasts one frame, so it is finished by the first pass that reaches it. Whatever
        // remains after a step was held back by the limit: 25 - 20 = 5.
        for (int i = 0; i < from.Length; i++) fixture.Manager.CrossfadeTo(from[i], SoundType.MenuMusic, SoundFixture.Frame);

        fixture.Step();
        int runningAfterOne = fixture.Manager.CrossfadeCount;
        int oldStillActive = from.Count(fixture.Manager.IsPlaying);
        fixture.Step();

        Assert.Equal(5, runningAfterOne);
        Assert.Equal(5, oldStillActive);
        Assert.Equal(0, fixture.Manager.CrossfadeCount);
        Assert.Equal(0, from.Count(fixture.Manager.IsPlaying));
    }

    [Fact]
    public void A_new_sound_that_ends_before_the_fade_does_is_left_ended()
    {
        var fixture = new SoundFixture();
        int from = fixture.Manager.Play(SoundType.MenuMusic, 0f);
        // The new sound is over after 0.2 s, with 0.8 s of the fade left. The fade must still
        // finish and let the old sound go without reviving the new one.
        int to = fixture.Manager.CrossfadeTo(from, SoundType.AutoMerge, 1f); // a 0.2 s clip

        fixture.Wait(1.1f);

        Assert.False(fixture.Manager.IsPlaying(to));
        Assert.False(fixture.Manager.IsPlaying(from));
        Assert.Equal(0, fixture.Manager.CrossfadeCount);
    }
}
