/*
 * Checks that ShineAnimation carries a shine along its curve by unscaled time, and that it starts
 * over when enabled. Each test sets up a ShineFixture, steps it by whole frames of 1/64 second and
 * reads the animation's time and the shine's position. Frames of that length add up exactly in
 * floating point, so most results can be compared without a tolerance.
 */
using Kalmora.Platform;
using Kalmora.Shaders;
using Kalmora.Tests.Platform;

namespace Kalmora.Tests.Shaders;

public sealed class ShineAnimationTests
{
    /// <summary>
    /// A straight line from 0 to 1 gives back its input, so up to 1 the shine's position equals the
    /// animation's time.
    /// </summary>
    private static readonly AnimationCurve Rise = AnimationCurve.Linear(0f, 0f, 1f, 1f);

    [Fact]
    public void The_shine_moves_on_real_time_while_the_game_is_paused()
    {
        var fixture = new ShineFixture();
        var shine = fixture.AddShine();
        var sweep = fixture.Add<ShineAnimation>(a =>
        {
            a.animCurve = Rise;
            a.speed = 2f;
        });
        fixture.Scene.Clock.TimeScale = 0f;

        // 16 frames of 1/64 s: a quarter of a real second, half way along the curve at speed 2.
        fixture.Step(16);
        Assert.Equal(0.5f, sweep.t);
        Assert.Equal(0.5f, shine.shinePosition);

        fixture.Step(16);
        Assert.Equal(1f, shine.shinePosition);
        // The game clock has not moved in 32 frames, so the sweep can't have been driven by scaled
        // time.
        Assert.Equal(0f, fixture.Scene.Clock.Time);

        // Past its last key this curve holds, and the material has the end value by the next frame.
        fixture.Step(8);
        Assert.Equal(1f, shine.shinePosition);
        Assert.Equal(1f, fixture.Image!.Material!.GetFloat("_ShineLocation"));
    }

    [Fact]
    public void Enabling_again_starts_the_curve_from_its_beginning()
    {
        var fixture = new ShineFixture();
        var shine = fixture.AddShine();
        var sweep = fixture.Add<ShineAnimation>(a => a.animCurve = Rise);
        fixture.Step(48);
        Assert.Equal(0.75f, shine.shinePosition);

        // The time goes back to 0 on enabling, before any frame runs. Eight frames then give 8/64
        // = 0.125; without the reset they would have gone on from 0.75 to 0.875.
        sweep.Enabled = false;
        sweep.Enabled = true;
        Assert.Equal(0f, sweep.t);
        fixture.Step(8);

        Assert.Equal(0.125f, shine.shinePosition);
    }

    [Fact]
    public void Without_a_shine_on_its_node_or_a_curve_the_animation_only_keeps_time()
    {
        var fixture = new ShineFixture();
        var alone = fixture.Add<ShineAnimation>(a => a.animCurve = Rise);
        fixture.Step(4);
        Assert.Equal(4 * TestScene.Frame, alone.t);

        // The opposite case: a shine is there but no curve, so its authored 0.3 must not be
        // overwritten.
        var other = new ShineFixture();
        var shine = other.AddShine(s => s.shinePosition = 0.3f);
        var curveless = other.Add<ShineAnimation>();
        other.Step(4);

        Assert.Equal(0.3f, shine.shinePosition);
        Assert.Equal(4 * TestScene.Frame, curveless.t);
    }

    [Fact]
    public void A_steady_shining_frame_allocates_nothing()
    {
        var fixture = new ShineFixture();
        fixture.AddShine();
        var sweep = fixture.Add<ShineAnimation>(a => a.animCurve = Rise);

        // Every window shines the whole way along the curve: it starts again, and 64 frames are measured.
        long allocated = AllocationProbe.Fewest(() =>
        {
            sweep.Enabled = false;
            sweep.Enabled = true;
            // Four frames run unmeasured after the restart. With the 64 that follow they make 68,
            // past the curve's end at 64, which is why the material ends at 1.
            fixture.Step(4);
            long before = GC.GetAllocatedBytesForCurrentThread();
            fixture.Step(64);
            return GC.GetAllocatedBytesForCurrentThread() - before;
        });

        Assert.Equal(0, allocated);
        Assert.Equal(1f, fixture.Image!.Material!.GetFloat("_ShineLocation"));
    }
}
