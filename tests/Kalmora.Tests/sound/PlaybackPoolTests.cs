using Kalmora.SoundSystem;

namespace Kalmora.Tests.Sound;

/// <summary>Playback records are reused once their sound has ended; ids and crossfades must not notice.</summary>
public sealed class PlaybackPoolTests
{
    [Fact]
    public void Plays_once_the_first_sounds_have_ended_allocate_nothing()
    {
        var fixture = new SoundFixture();
        var target = fixture.Scene.CreateNode("Target");
        void Round()
        {
            for (int i = 0; i < 6; i++) fixture.Manager.Play(SoundType.ManualMerge, 0f);
            fixture.Manager.Play(SoundType.AutoMerge, target, 0f);
            fixture.Wait(0.5f);
        }
        Round();
        Round();
        Assert.Empty(fixture.QueuedIds());

        // As in the frame test: one clean window of three is the proof.
        long fewest = long.MaxValue;
        for (int window = 0; window < 3 && fewest > 0; window++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 5; i++) Round();
            fewest = Math.Min(fewest, GC.GetAllocatedBytesForCurrentThread() - before);
        }

        Assert.Equal(0, fewest);
        Assert.Empty(fixture.QueuedIds());
        Assert.Equal(7, fixture.Manager.FreePlaybackCount);
    }

    [Fact]
    public void A_record_reused_for_a_new_play_is_left_alone_by_the_crossfade_of_its_earlier_play()
    {
        var fixture = new SoundFixture();
        int from = fixture.Manager.Play(SoundType.MenuMusic, 0f);
        int to = fixture.Manager.CrossfadeTo(from, SoundType.MenuMusic, 1f);
        fixture.Step(16);
        fixture.Manager.Stop(to);
        fixture.Step();
        Assert.False(fixture.Manager.IsPlaying(to));
        int parked = fixture.Manager.FreePlaybackCount;

        // The stopped play's record (and its emitter) now serve another sound.
        int other = fixture.Manager.Play(SoundType.Explosion, 0f);
        Assert.Equal(parked - 1, fixture.Manager.FreePlaybackCount);
        var otherEmitter = fixture.Manager.GetEmitter(other)!;
        float volume = otherEmitter.Volume;
        fixture.Step(64);

        Assert.Equal(volume, otherEmitter.Volume);
        Assert.True(fixture.Manager.IsPlaying(other));
        Assert.False(fixture.Manager.IsPlaying(from)); // the fade ran its course and let the old sound go
        Assert.Equal(0, fixture.Manager.CrossfadeCount);
        Assert.NotEqual(to, other);
    }
}
