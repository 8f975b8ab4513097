/*
 * Covers the life of a playback in the sound manager. Play hands out an id and takes an emitter
 * clone from a pool; each step then runs a pass that services at most twenty queued playbacks,
 * deleting those that are stopped, past their end or without an emitter, and putting the others at
 * the back. Because of this, results of Stop, SetTarget and expiry show only after a step. A step
 * is 1/64 s of real time. Deleted playbacks give their emitter back with its settings restored,
 * which is why several tests keep hold of an emitter after its id has died.
 */
using System.Numerics;
using Kalmora.SoundSystem;

namespace Kalmora.Tests.Sound;

public sealed class PlaybackTests
{
    [Fact]
    public void Ids_count_from_one_are_never_reused_and_a_failed_lookup_still_uses_one_up()
    {
        var fixture = new SoundFixture(withExplosion: false);
        var manager = fixture.Manager;

        int first = manager.Play(SoundType.AutoMerge, 0f);
        int second = manager.Play(SoundType.AutoMerge, 0f);
        // Longer than the 0.2 s clip, so both playbacks have expired and their ids would be free
        // if ids were ever reused.
        fixture.Wait(0.5f);
        Assert.False(manager.IsPlaying(first));
        int third = manager.Play(SoundType.AutoMerge, 0f);
        var missing = Assert.Throws<KeyNotFoundException>(() => manager.Play(SoundType.Explosion, 0f));
        int afterMissing = manager.Play(SoundType.AutoMerge, 0f);
        // Fading from an ended id fails before an id is drawn, so the following play gets 6. The
        // failed lookup above did use up 4.
        int deadCrossfade = manager.CrossfadeTo(first, SoundType.MenuMusic, 1f);
        int afterDeadCrossfade = manager.Play(SoundType.AutoMerge, 0f);

        Assert.Equal([1, 2, 3, 5, -1, 6], new[] { first, second, third, afterMissing, deadCrossfade, afterDeadCrossfade });
        Assert.Equal("No entity with soundType Explosion` in SoundDatabase", missing.Message);
        // No step has run since the third play, so all three later playbacks are still queued in
        // the order they were started.
        Assert.Equal([3, 5, 6], fixture.QueuedIds());
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    [InlineData(0.5f)]
    [InlineData(2f)]
    public void A_playback_ends_on_real_time_at_clip_length_plus_the_extra_length_whatever_the_time_scale(float timeScale)
    {
        var fixture = new SoundFixture();
        fixture.Step();
        // Set after the first step, so the playback lives wholly under this scale, including zero,
        // where scaled time would never end it.
        fixture.Scene.Clock.TimeScale = timeScale;
        // The clip lasts 0.4 s and the extra length is 1 s, so the playback should end at 1.4 s.
        int id = fixture.Manager.Play(SoundType.ManualMerge, 1f);
        var emitter = fixture.Manager.GetEmitter(id)!;
        Assert.True(emitter.IsPlaying);

        fixture.Step(89); // 1.390625 s of the 1.4 s
        bool playingJustBefore = fixture.Manager.IsPlaying(id);
        float timeToEndJustBefore = fixture.Manager.GetTimeToEnd(id);
        bool emitterSoundedPastItsClip = emitter.IsPlaying;
        // The 90th step reaches 1.40625 s, the first frame time past 1.4 s.
        fixture.Step();

        Assert.True(playingJustBefore);
        // 1.4 - 1.390625 = 0.009375 s remain, less than one frame.
        Assert.Equal(0.009375f, timeToEndJustBefore, 4);
        Assert.False(emitterSoundedPastItsClip); // the 0.4 s clip itself ended long before
        Assert.False(fixture.Manager.IsPlaying(id));
        Assert.Equal(0f, fixture.Manager.GetTimeToEnd(id));
        // The emitter is not destroyed but parked: its node is inactive, its clip is let go, and
        // it counts as one free clone of its prototype.
        Assert.False(emitter.Node.ActiveSelf);
        Assert.Null(emitter.Clip);
        Assert.Equal(1, fixture.Parked(fixture.EffectPrototype));
    }

    [Fact]
    public void A_stopped_playback_stays_active_until_the_next_pass_reaches_it()
    {
        var fixture = new SoundFixture();
        int id = fixture.Manager.Play(SoundType.MenuMusic, 1f);
        var emitter = fixture.Manager.GetEmitter(id)!;
        fixture.Step();

        fixture.Manager.Stop(id);
        // Read before any step, when Stop has only marked the playback.
        bool sameFrame = fixture.Manager.IsPlaying(id);
        fixture.Step();

        Assert.True(sameFrame);
        Assert.False(fixture.Manager.IsPlaying(id));
        Assert.False(emitter.IsPlaying);
        Assert.Equal(0f, emitter.Time);
        fixture.Manager.Stop(id); // no longer active: nothing to do
        fixture.Step();
        Assert.Empty(fixture.QueuedIds());
    }

    [Fact]
    public void A_looping_playback_never_expires()
    {
        var fixture = new SoundFixture();
        int id = fixture.Manager.Play(SoundType.MenuMusic, 0f);
        fixture.Wait(10f);

        Assert.True(fixture.Manager.IsPlaying(id));
        Assert.True(fixture.Manager.GetEmitter(id)!.IsPlaying);
        // A loop has no end time, so the remaining time is infinite rather than some large number.
        Assert.Equal(float.PositiveInfinity, fixture.Manager.GetTimeToEnd(id));
    }

    [Fact]
    public void Time_to_end_counts_down_real_seconds_and_is_zero_once_past_the_end()
    {
        var fixture = new SoundFixture();
        int id = fixture.Manager.Play(SoundType.Explosion, 0f);
        float atStart = fixture.Manager.GetTimeToEnd(id);
        fixture.Step(64);
        float afterOneSecond = fixture.Manager.GetTimeToEnd(id);
        // An extra length below zero puts the end in the past before any pass has deleted the playback.
        int late = fixture.Manager.Play(SoundType.ManualMerge, -0.5f);

        Assert.Equal(3f, atStart, 4);
        Assert.Equal(2f, afterOneSecond, 4);
        // The end lies at 0.4 - 0.5 = -0.1 s from its start, but the id stays active until a pass
        // deletes it, and the remaining time is held at zero instead of going negative.
        Assert.True(fixture.Manager.IsPlaying(late));
        Assert.Equal(0f, fixture.Manager.GetTimeToEnd(late));
    }

    [Fact]
    public void One_pass_services_the_first_twenty_and_requeues_the_living_behind_the_rest_in_order()
    {
        var fixture = new SoundFixture();
        var ids = new int[25];
        // Looping music does not expire, so the stops below are the only reason for a playback to
        // leave the queue.
        for (int i = 0; i < ids.Length; i++) ids[i] = fixture.Manager.Play(SoundType.MenuMusic, 0f);
        fixture.Manager.Stop(ids[2]);  // serviced in the first pass: deleted
        fixture.Manager.Stop(ids[21]); // waits its turn

        fixture.Step();

        // The pass takes indexes 0 to 19 and puts all but the deleted 2 at the back. The five it
        // did not reach, 20 to 24, therefore move to the front, with the stopped 21 still among
        // them.
        var expected = new List<int> { ids[20], ids[21], ids[22], ids[23], ids[24] };
        for (int i = 0; i < 20; i++)
            if (i != 2) expected.Add(ids[i]);
        Assert.Equal(expected, fixture.QueuedIds());
        Assert.False(fixture.Manager.IsPlaying(ids[2]));
        Assert.True(fixture.Manager.IsPlaying(ids[21]));

        // The second pass starts at index 20 and so meets the stopped 21. Of 25 playbacks, two are
        // gone.
        fixture.Step();
        Assert.False(fixture.Manager.IsPlaying(ids[21]));
        Assert.Equal(23, fixture.QueuedIds().Count);
    }

    [Fact]
    public void Stopping_many_deletes_at_most_twenty_a_frame()
    {
        var fixture = new SoundFixture();
        var ids = new int[45];
        for (int i = 0; i < ids.Length; i++) ids[i] = fixture.Manager.Play(SoundType.MenuMusic, 0f);
        foreach (int id in ids) fixture.Manager.Stop(id);

        var left = new List<int>();
        for (int frame = 0; frame < 3; frame++)
        {
            fixture.Step();
            left.Add(ids.Count(fixture.Manager.IsPlaying));
        }

        // 45 stopped playbacks shrink by 20, 20 and then the last 5.
        Assert.Equal([25, 5, 0], left);
        // Every clone must come back to the pool, however late its playback was deleted.
        Assert.Equal(45, fixture.Parked(fixture.MusicPrototype));
    }

    [Fact]
    public void Deleting_restores_the_emitter_settings_for_the_next_play_on_the_same_clone()
    {
        var fixture = new SoundFixture();
        int id = fixture.Manager.Play(SoundType.ManualMerge, 0f);
        var emitter = fixture.Manager.GetEmitter(id)!;
        // Changes all three settings away from the prototype's, so that anything not restored
        // would show in the next play.
        fixture.Manager.SetParams(id, 0.2f, 1.5f);
        fixture.Manager.SetSpatialBlend(id, 0.7f);
        Assert.Equal((0.2f, 1.5f, 0.7f), (emitter.Volume, emitter.Pitch, emitter.SpatialBlend));
        // Outlasts the 0.4 s clip, so the clone is parked before the next play asks for one.
        fixture.Wait(0.5f);

        int next = fixture.Manager.Play(SoundType.ManualMerge, 0f);

        Assert.Same(emitter, fixture.Manager.GetEmitter(next));
        Assert.Equal((0.8f, 1f, 0f), (emitter.Volume, emitter.Pitch, emitter.SpatialBlend));
        Assert.True(emitter.IsPlaying);
    }

    [Fact]
    public void An_emitter_destroyed_from_outside_ends_its_playback_and_nothing_goes_back_to_the_pool()
    {
        var fixture = new SoundFixture();
        int id = fixture.Manager.Play(SoundType.MenuMusic, 0f);
        // Goes behind the manager's back, which still lists the playback and learns of the loss
        // only when a pass reaches it.
        fixture.Scene.Destroy(fixture.Manager.GetEmitter(id)!.Node);
        fixture.Step();
        Assert.True(fixture.Manager.IsPlaying(id)); // destroyed at the end of that frame

        fixture.Step();

        Assert.False(fixture.Manager.IsPlaying(id));
        // A destroyed clone must not be parked, or a later play would be handed a dead emitter.
        Assert.Equal(0, fixture.Parked(fixture.MusicPrototype));
    }

    [Fact]
    public void Plays_are_placed_at_the_origin_a_position_or_a_followed_node()
    {
        var fixture = new SoundFixture();
        var target = fixture.Scene.CreateNode("Target");
        // Set before the play, which places the following emitter on the target at once, without
        // waiting for a pass.
        target.Position = new Vector3(10f, 20f, 0f);

        int atOrigin = fixture.Manager.Play(SoundType.MenuMusic, 0f);
        int atPoint = fixture.Manager.Play(SoundType.MenuMusic, new Vector3(3f, 4f, 0f), 0f);
        int following = fixture.Manager.Play(SoundType.MenuMusic, target, 0f);
        var followingEmitter = fixture.Manager.GetEmitter(following)!;
        Assert.Equal(Vector3.Zero, fixture.Manager.GetEmitter(atOrigin)!.Node.Position);
        Assert.Equal(new Vector3(3f, 4f, 0f), fixture.Manager.GetEmitter(atPoint)!.Node.Position);
        Assert.Equal(target.Position, followingEmitter.Node.Position);

        target.Position = new Vector3(-5f, 7f, 0f);
        fixture.Step();
        Assert.Equal(new Vector3(-5f, 7f, 0f), followingEmitter.Node.Position);

        // Turns a fixed playback into a following one.
        fixture.Manager.SetTarget(atOrigin, target);
        Assert.Equal(Vector3.Zero, fixture.Manager.GetEmitter(atOrigin)!.Node.Position); // from the next pass on
        fixture.Step();
        Assert.Equal(new Vector3(-5f, 7f, 0f), fixture.Manager.GetEmitter(atOrigin)!.Node.Position);

        fixture.Scene.Destroy(target);
        fixture.Step();
        // Moves the node after its destruction: an emitter still reading the dead target would
        // jump to this position.
        target.Position = new Vector3(100f, 100f, 0f);
        fixture.Step();
        Assert.Equal(new Vector3(-5f, 7f, 0f), followingEmitter.Node.Position); // stays where the target was last
        Assert.Equal(new Vector3(3f, 4f, 0f), fixture.Manager.GetEmitter(atPoint)!.Node.Position);
    }

    [Fact]
    public void Distance_to_a_point_is_scaled_by_the_spatial_blend()
    {
        var fixture = new SoundFixture();
        int id = fixture.Manager.Play(SoundType.MenuMusic, new Vector3(3f, 4f, 0f), 0f);

        float flat = fixture.Manager.GetDistanceToPoint(id, Vector3.Zero);
        fixture.Manager.SetSpatialBlend(id, 0.5f);
        float half = fixture.Manager.GetDistanceToPoint(id, Vector3.Zero);

        // The point is 5 away (3, 4, 5). A blend of 0 makes the sound flat and the distance 0,
        // while 0.5 gives 5 x 0.5 = 2.5.
        Assert.Equal(0f, flat);
        Assert.Equal(2.5f, half, 5);
        // An unknown id answers the farthest possible distance instead of raising an error.
        Assert.Equal(float.PositiveInfinity, fixture.Manager.GetDistanceToPoint(12345, Vector3.Zero));
    }

    [Fact]
    public void Per_id_operations_on_an_id_that_is_not_active_do_nothing()
    {
        var fixture = new SoundFixture();
        int id = fixture.Manager.Play(SoundType.ManualMerge, 0f);
        var emitter = fixture.Manager.GetEmitter(id)!;
        fixture.Wait(0.5f);

        // The emitter is parked by now and may serve another play, so a call with the old id must
        // not reach it.
        fixture.Manager.SetVolume(id, 0.1f);
        fixture.Manager.SetPitch(id, 2f);
        fixture.Manager.SetParams(id, 0.1f, 2f);
        fixture.Manager.SetSpatialBlend(id, 1f);
        fixture.Manager.SetTarget(id, fixture.Scene.Root);

        Assert.Equal((0.8f, 1f, 0f), (emitter.Volume, emitter.Pitch, emitter.SpatialBlend));
        Assert.False(fixture.Manager.IsPlaying(id));
    }

    [Fact]
    public void Each_play_picks_one_of_the_clips_at_random()
    {
        var fixture = new SoundFixture();
        var names = new HashSet<string>();
        // No step runs in the loop, so every play has an emitter of its own. With an even draw, 30
        // plays would all hit the same one of two clips with a chance of 1 in 2^29.
        for (int i = 0; i < 30; i++) names.Add(fixture.Manager.GetEmitter(fixture.Manager.Play(SoundType.AutoMerge, 0f))!.Clip!.Name);

        Assert.Equal(["pluck a", "pluck b"], names.Order());
    }

    [Fact]
    public void Interface_sounds_play_on_the_interface_emitter_without_a_playback()
    {
        var fixture = new SoundFixture();

        fixture.Manager.PlayOneShotUI(SoundType.ClickButton);
        fixture.Manager.PlayOneShotUI(SoundType.ClickButton);

        Assert.True(fixture.UiEmitter.IsPlaying);
        // The second click overlaps the first instead of cutting it off.
        Assert.Equal(2, fixture.Device.VoiceCount);
        // With no playback there is no id either, so these sounds cannot be stopped or faded
        // through the manager.
        Assert.Empty(fixture.QueuedIds());
        fixture.Wait(0.1f);
        Assert.False(fixture.UiEmitter.IsPlaying);
        Assert.Throws<KeyNotFoundException>(() => fixture.Manager.PlayOneShotUI((SoundType)999));
    }

    [Fact]
    public void A_steady_frame_with_playbacks_and_crossfades_allocates_nothing()
    {
        var fixture = new SoundFixture();
        var target = fixture.Scene.CreateNode("Target");
        var ids = new int[30];
        // Thirty exceed the twenty serviced per pass, so each frame also requeues playbacks, and
        // the target adds the work of following.
        for (int i = 0; i < ids.Length; i++) ids[i] = fixture.Manager.Play(SoundType.MenuMusic, target, 0f);
        // Long enough to be still running after the 10 steps before the measurement and the
        // 100-step windows during it.
        fixture.Manager.CrossfadeTo(ids[0], SoundType.MenuMusic, 60f);
        // Runs ahead of the measurement, so what is allocated only on first use is not counted.
        fixture.Step(10);

        long fewest = AllocationProbe.Fewest(() => fixture.Step(100));

        // The lowest count is compared, so an allocation that happens in just some of the measured
        // runs does not fail the test.
        Assert.Equal(0, fewest);
        // Confirms that a fade really was running while the allocations were measured.
        Assert.Equal(1, fixture.Manager.CrossfadeCount);
    }
}
