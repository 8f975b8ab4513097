/*
 * Covers the two kinds of slow motion: a timed one, which climbs to full speed along the effect
 * curve, and a held one, which keeps its factor until another call. Steps last 1/64 s, so a 2 s
 * effect takes 128 of them, and the tests look on both sides of the last one. Base and maximum
 * speed are both 100, so GetForwardSpeed is 100 times MotionFactor at any move count.
 */
using Kalmora.Platform;

namespace Kalmora.Tests.Board;

public sealed class SpeedSlowMotionTests
{
    private const float SlowFactor = 0.2f;

    private static SpeedFixture Create(float effectTime, AnimationCurve? curve = null) =>
        new(FakeLevelSetting.Ramp(100f, 100f, 1), SlowFactor, effectTime, curve);

    /// <summary>
    /// The factor expected at a curve value: 0.2 at 0, 0.6 at 0.5, 1 at 1.
    /// </summary>
    private static float Recovered(float curveValue) => SlowFactor + (1f - SlowFactor) * curveValue;

    [Fact]
    public void A_timed_slow_motion_recovers_along_the_curve_and_ends_at_full_speed()
    {
        var fixture = Create(effectTime: 2f, SpeedFixture.BentCurve());
        var speed = fixture.Speed;

        speed.SetSlowMotion();
        Assert.Equal(100f * SlowFactor, speed.GetForwardSpeed(0), 3);
        Assert.True(speed.HasSlowMotion);
        Assert.True(speed.TimeLimit);

        fixture.Step(64);
        // At progress 0.5 the bent curve gives 0.25, hence a factor of 0.4; reading progress
        // directly would give 0.6.
        Assert.Equal(Recovered(0.25f), speed.MotionFactor, 5);
        Assert.Equal(100f * Recovered(0.25f), speed.GetForwardSpeed(0), 3);
        Assert.True(speed.HasSlowMotion);

        // 64 + 63 = 127 of 128 frames, the last moment at which the effect must still be on.
        fixture.Step(63);
        Assert.True(speed.HasSlowMotion);
        Assert.True(speed.MotionFactor < 1f);

        fixture.Step();
        Assert.False(speed.HasSlowMotion);
        Assert.Equal(1f, speed.MotionFactor, 5);

        fixture.Step(30);
        Assert.Equal(1f, speed.MotionFactor, 5);
        Assert.Equal(100f, speed.GetForwardSpeed(0), 3);
    }

    [Fact]
    public void A_paused_game_freezes_a_timed_slow_motion()
    {
        var fixture = Create(effectTime: 2f);
        var speed = fixture.Speed;
        speed.SetSlowMotion();
        fixture.Step(64);
        float halfway = speed.MotionFactor;
        Assert.Equal(Recovered(0.5f), halfway, 5);

        // With the time scale at 0 the 500 steps use up none of the effect, so exactly 64 frames
        // must remain afterwards.
        fixture.Scene.Clock.TimeScale = 0f;
        fixture.Step(500);
        Assert.Equal(halfway, speed.MotionFactor);
        Assert.True(speed.HasSlowMotion);

        fixture.Scene.Clock.TimeScale = 1f;
        fixture.Step(63);
        Assert.True(speed.HasSlowMotion);
        fixture.Step();
        Assert.False(speed.HasSlowMotion);
        Assert.Equal(1f, speed.MotionFactor, 5);
    }

    [Fact]
    public void A_slow_motion_shorter_than_the_effect_starts_its_recovery_part_way()
    {
        var fixture = Create(effectTime: 1f);
        var speed = fixture.Speed;

        // The 0 holds only until the next frame. From then on the recovery is measured from
        // SlowFactor, as the 0.6125 expected below shows.
        speed.SetSlowMotion(0f, 0.5f);
        Assert.Equal(0f, speed.GetForwardSpeed(0));

        // One frame in, 0.5 - 1/64 s remain of a 1 s recovery: progress 0.5 + 1/64, not 1/64.
        fixture.Step();
        Assert.Equal(Recovered(0.5f + SpeedFixture.Frame), speed.MotionFactor, 5);

        // This makes 31 of the 32 frames in 0.5 s, so the effect ends on the step after.
        fixture.Step(30);
        Assert.True(speed.HasSlowMotion);
        fixture.Step();
        Assert.False(speed.HasSlowMotion);
        Assert.Equal(1f, speed.MotionFactor, 5);
    }

    [Fact]
    public void A_held_slow_motion_keeps_its_factor_until_changed()
    {
        var fixture = Create(effectTime: 1f);
        var speed = fixture.Speed;

        speed.SetSlowMotion(0f);
        fixture.Step(200);
        Assert.Equal(0f, speed.GetForwardSpeed(0));
        Assert.True(speed.HasSlowMotion);
        Assert.False(speed.TimeLimit);

        speed.SetSlowMotion(0.75f);
        fixture.Step(200);
        Assert.Equal(75f, speed.GetForwardSpeed(0), 3);
    }

    [Fact]
    public void Holding_a_factor_stops_a_timed_recovery_and_a_timed_call_resumes_one()
    {
        var fixture = Create(effectTime: 2f);
        var speed = fixture.Speed;
        speed.SetSlowMotion();
        fixture.Step(32);

        speed.SetSlowMotion(0.5f);
        fixture.Step(300);
        Assert.Equal(0.5f, speed.MotionFactor);

        // The timed call starts a full 2 s again: 64 frames give progress 0.5. Resuming from the
        // 32 frames already run would give 0.75.
        speed.SetSlowMotion();
        fixture.Step(64);
        Assert.Equal(Recovered(0.5f), speed.MotionFactor, 5);
    }

    [Fact]
    public void A_recovery_of_no_length_never_makes_the_speed_undefined()
    {
        // Zero effect time leaves no length to divide the remaining time by. The factor has to sit
        // at SlowFactor for 31 frames, then jump to full speed; a NaN would fail the comparison.
        var fixture = Create(effectTime: 0f);
        var speed = fixture.Speed;

        speed.SetSlowMotion(0f, 0.5f);
        for (int frame = 1; frame <= 31; frame++)
        {
            fixture.Step();
            Assert.Equal(SlowFactor, speed.MotionFactor, 5);
        }
        fixture.Step();
        Assert.False(speed.HasSlowMotion);
        Assert.Equal(100f, speed.GetForwardSpeed(0), 3);
    }
}
