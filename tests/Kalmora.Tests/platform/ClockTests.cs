/*
 * Checks FrameClock, which keeps game time and unscaled time side by side. Each Advance cleans and
 * caps the raw delta, adds it to unscaled time, and adds it multiplied by TimeScale to game time.
 * A scene drives its own clock through Step.
 */
using Kalmora.Platform;

namespace Kalmora.Tests.Platform;

public sealed class ClockTests
{
    [Fact]
    public void Time_scale_scales_game_time_and_zero_stops_it_while_unscaled_time_runs_on()
    {
        var clock = new FrameClock();
        clock.Advance(0.25f);
        clock.TimeScale = 0.5f;
        clock.Advance(0.25f);
        // Game time is 0.25 + 0.25 * 0.5 = 0.375. These fractions are exact in binary, so they can
        // be compared without a tolerance.
        Assert.Equal((0.375f, 0.125f, 0.5f, 0.25f), (clock.Time, clock.DeltaTime, clock.UnscaledTime, clock.UnscaledDeltaTime));

        clock.TimeScale = 0f;
        clock.Advance(0.25f);
        clock.Advance(0.125f);
        Assert.Equal((0.375f, 0f, 0.875f, 0.125f), (clock.Time, clock.DeltaTime, clock.UnscaledTime, clock.UnscaledDeltaTime));
        // Frames are counted even while game time stands still.
        Assert.Equal(4, clock.FrameCount);
    }

    /// <summary>
    /// The cap comes before the scaling: a delta of 0.5 is cut to 1/3, and a time scale of 2 then
    /// makes a game delta of 2/3, above the cap.
    /// </summary>
    [Theory]
    [InlineData(-0.5f, 0f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(float.NegativeInfinity, 0f)]
    [InlineData(0.25f, 0.25f)]
    [InlineData(0.5f, 1f / 3f)]
    [InlineData(float.PositiveInfinity, 1f / 3f)]
    public void Deltas_that_are_negative_or_not_numbers_count_as_zero_and_long_ones_are_capped(float delta, float expected)
    {
        var clock = new FrameClock { TimeScale = 2f };

        clock.Advance(delta);

        Assert.Equal(expected, clock.UnscaledDeltaTime);
        Assert.Equal(expected, clock.UnscaledTime);
        Assert.Equal(expected * 2f, clock.DeltaTime);
        Assert.Equal(1, clock.FrameCount);
    }

    [Fact]
    public void The_delta_cap_can_be_changed()
    {
        var clock = new FrameClock { MaximumDeltaTime = 0.05f };

        clock.Advance(0.125f);

        Assert.Equal(0.05f, clock.DeltaTime);
    }

    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(3f, 3f)]
    public void A_time_scale_that_is_negative_or_not_a_number_stops_time(float scale, float expected)
    {
        var clock = new FrameClock { TimeScale = scale };

        clock.Advance(0.25f);

        // The bad value is replaced when it is stored, so reading the property gives 0 and NaN
        // never reaches the time sum.
        Assert.Equal(expected, clock.TimeScale);
        Assert.Equal(expected * 0.25f, clock.Time);
    }

    [Fact]
    public void The_scene_advances_its_clock_once_per_step()
    {
        var scene = TestScene.Create();

        scene.Step(TestScene.Frame);
        scene.Step(TestScene.Frame);

        Assert.Equal(2 * TestScene.Frame, scene.Clock.Time);
        Assert.Equal(2, scene.Clock.FrameCount);
    }
}
