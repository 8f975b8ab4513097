using Kalmora.PanelSystem;
using Kalmora.Platform;
using Kalmora.Shaders;

namespace Kalmora.Tests.Shaders;

/// <summary>The glint on the menu's play button and the victory card's button comes back every few real seconds.</summary>
public sealed class ShineRepeatTests
{
    [Fact]
    public void The_sweep_starts_again_after_each_interval_of_real_time_also_at_time_scale_zero()
    {
        var fixture = new ShineFixture();
        var shine = fixture.AddShine();
        var sweep = fixture.Add<ShineAnimation>(a => a.animCurve = AnimationCurve.Linear(0f, 0f, 1f, 1f));
        fixture.Add<ShineRepeat>(r =>
        {
            r.Animation = sweep;
            r.Interval = 1f;
        });
        fixture.Scene.Clock.TimeScale = 0f;

        // 48 frames of 1/64 s: three quarters of the way through the first sweep.
        fixture.Step(48);
        Assert.Equal(0.75f, shine.shinePosition);

        // One real second in, the sweep starts over from the curve's beginning.
        fixture.Step(16);
        Assert.True(sweep.t < 0.05f, $"the sweep did not start again (t = {sweep.t})");
        fixture.Step(32);
        Assert.Equal(0.5f, shine.shinePosition, 0.02f);
    }
}
