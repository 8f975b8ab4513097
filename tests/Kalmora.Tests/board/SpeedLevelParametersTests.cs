/*
 * Checks how the speed controller follows the level generator: which announcements set its speeds,
 * what clears them, and what becomes of a slow motion already running. Each test builds a
 * SpeedFixture, which loads the scene and steps one frame, then drives the fake generator by hand
 * and reads the result through GetForwardSpeed and MotionFactor.
 */
namespace Kalmora.Tests.Board;

public sealed class SpeedLevelParametersTests
{
    [Fact]
    public void The_part_current_at_creation_sets_the_speeds()
    {
        var fixture = new SpeedFixture(FakeLevelSetting.Ramp(120f, 240f, 6));

        // Three of six moves is halfway up the ramp: 120 + (240 - 120) * 3 / 6 = 180.
        Assert.Equal(180f, fixture.Speed.GetForwardSpeed(3), 3);
        Assert.True(fixture.Generator.HasSubscribers);
    }

    [Fact]
    public void Without_a_current_route_the_line_does_not_advance()
    {
        var noPart = new SpeedFixture();
        Assert.Equal(0f, noPart.Speed.GetForwardSpeed(0));
        Assert.Equal(0f, noPart.Speed.GetForwardSpeed(9));

        // The level setting is still current here and only the route is null, so the zero comes
        // from the missing route, not from missing ramp numbers.
        var routeRemoved = new SpeedFixture(FakeLevelSetting.Ramp(120f, 240f, 6), withRoute: false);
        Assert.Equal(0f, routeRemoved.Speed.GetForwardSpeed(0));
        Assert.Equal(0f, routeRemoved.Speed.GetForwardSpeed(3));
    }

    [Fact]
    public void Each_announced_part_replaces_the_speeds_and_a_removed_one_clears_them()
    {
        var fixture = new SpeedFixture();
        var generator = fixture.Generator;

        generator.Generate(FakeLevelSetting.Ramp(100f, 300f, 10));
        Assert.Equal(200f, fixture.Speed.GetForwardSpeed(5), 3);

        // Halfway through two moves gives 50 + 100 / 2 = 100; a move count left over from the
        // first ramp would give 60.
        generator.Generate(FakeLevelSetting.Ramp(50f, 150f, 2));
        Assert.Equal(100f, fixture.Speed.GetForwardSpeed(1), 3);

        generator.Remove();
        Assert.Equal(0f, fixture.Speed.GetForwardSpeed(0));
        Assert.Equal(0f, fixture.Speed.GetForwardSpeed(2));
    }

    [Fact]
    public void Removing_a_part_lifts_the_slow_motion_but_keeps_its_factor()
    {
        var fixture = new SpeedFixture(FakeLevelSetting.Ramp(100f, 100f, 1), effectTime: 2f);
        var speed = fixture.Speed;
        speed.SetSlowMotion();
        fixture.Step(64);
        float factor = speed.MotionFactor;

        // The removal comes 64 frames into a 128-frame recovery. Were it still running, the 200
        // frames below would carry the factor to 1.
        fixture.Generator.Remove();
        fixture.Step(200);

        Assert.False(speed.HasSlowMotion);
        Assert.Equal(factor, speed.MotionFactor);
    }

    [Fact]
    public void A_new_part_resets_the_factor_and_a_timed_slow_motion_takes_over_on_the_next_frame()
    {
        var fixture = new SpeedFixture(FakeLevelSetting.Ramp(100f, 100f, 1), slowMotionFactor: 0.2f, effectTime: 2f);
        var speed = fixture.Speed;
        speed.SetSlowMotion();
        fixture.Step(63);

        fixture.Generator.Generate(FakeLevelSetting.Ramp(100f, 100f, 1));
        Assert.Equal(1f, speed.MotionFactor);
        Assert.True(speed.HasSlowMotion);

        // Generating set the factor to 1 but left the timer alone, so this 64th frame lands on
        // progress 0.5 and factor 0.6.
        fixture.Step();
        Assert.Equal(0.2f + 0.8f * 0.5f, speed.MotionFactor, 5);
    }

    [Fact]
    public void A_destroyed_controller_stops_listening_to_the_generator()
    {
        var fixture = new SpeedFixture(FakeLevelSetting.Ramp(100f, 300f, 10));

        fixture.Scene.Destroy(fixture.Speed.Node);
        fixture.Step();

        Assert.False(fixture.Generator.HasSubscribers);
    }
}
