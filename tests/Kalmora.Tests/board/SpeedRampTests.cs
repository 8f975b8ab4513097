namespace Kalmora.Tests.Board;

public sealed class SpeedRampTests
{
    [Theory]
    [InlineData(100f, 300f, 10, 0, 100f)]
    [InlineData(100f, 300f, 10, 5, 200f)]
    [InlineData(100f, 300f, 10, 10, 300f)]
    [InlineData(100f, 300f, 10, 25, 300f)]
    [InlineData(100f, 300f, 10, -3, 100f)]
    [InlineData(100f, 300f, 4, 1, 150f)]
    [InlineData(300f, 100f, 4, 2, 200f)]
    // Held at the ends: one move past the maximum, a falling ramp long past it, a falling ramp before it starts.
    [InlineData(100f, 300f, 4, 5, 300f)]
    [InlineData(300f, 100f, 4, 9, 100f)]
    [InlineData(300f, 100f, 4, -1, 300f)]
    // Maximum in 0 moves: base speed before the first move, the maximum from then on.
    [InlineData(100f, 300f, 0, 0, 100f)]
    [InlineData(100f, 300f, 0, 1, 300f)]
    [InlineData(100f, 300f, 0, 40, 300f)]
    public void The_forward_speed_rises_linearly_from_base_to_maximum_over_the_moves(
        float baseSpeed, float maxSpeed, int maxSpeedMoves, int moves, float expected)
    {
        var fixture = new SpeedFixture(FakeLevelSetting.Ramp(baseSpeed, maxSpeed, maxSpeedMoves));

        Assert.Equal(expected, fixture.Speed.GetForwardSpeed(moves), 3);
    }

    [Fact]
    public void The_fixed_speeds_have_their_defaults_and_ignore_slow_motion()
    {
        var fixture = new SpeedFixture(FakeLevelSetting.Ramp(100f, 300f, 10));
        var speed = fixture.Speed;

        speed.SetSlowMotion(0f);
        fixture.Step(3);

        Assert.Equal(0f, speed.GetForwardSpeed(5));
        Assert.Equal(300f, speed.BackSpeed);
        Assert.Equal(3000f, speed.RollbackSpeed);
        Assert.Equal(2000f, speed.StartSpeed);
        Assert.Equal(4000f, speed.EndSpeed);
    }
}
