using Kalmora.PanelSystem;
using Kalmora.Platform;
using Kalmora.Tests.Rules;

namespace Kalmora.Tests.Screens;

/// <summary>The goal card's countdown bar: a round-ended pill that shortens from the right as the card's time runs out.</summary>
public sealed class TimerBarTests
{
    [Fact]
    public void The_bar_keeps_its_left_end_shortens_with_the_time_left_keeps_both_ends_round_and_goes_at_the_end()
    {
        var f = new FlowFixture(FlowFixture.Levels(new Kalmora.LevelSystem.MultiLevelSetting([FlowFixture.Standing("part")])));
        f.WaitForOnly(PanelType.Menu);
        f.Click(f.Game.MenuPanel.StartButton!);
        f.WaitForTop(PanelType.Level);
        f.Click(f.Game.LevelPanel.PlayButton!);
        var target = f.Game.TargetPanel;
        f.StepUntil(() => target.State == PanelState.Shown, 4000, "the goal card");
        var bar = FindBar(target.Node);
        var image = bar.Node.GetComponent<Image>()!;

        // Drawn as a nine-sliced pill: its ends are half circles whatever its length, never a cut or a point.
        Assert.Equal(ImageType.Sliced, image.Type);
        Assert.Same(ScreenSprites.Pill, image.Sprite);

        float height = bar.Node.SizeDelta.Y;
        float full = bar.Node.SizeDelta.X;
        float left = bar.Node.AnchoredPosition.X - full * 0.5f;
        int samples = 0;
        while (target.State == PanelState.Shown && target.Timer > 0f)
        {
            f.Step();
            if (!image.Enabled) break;
            var size = bar.Node.SizeDelta;
            Assert.Equal(height, size.Y, 3);
            Assert.Equal(MathF.Max(height, full * bar.Shown), size.X, 2);
            Assert.Equal(left, bar.Node.AnchoredPosition.X - size.X * 0.5f, 2);
            // The bar reads the card's timer in its own frame step, at most a frame apart.
            Assert.InRange(bar.Shown - target.Timer / target.ShowTime, -0.01f, 0.01f);
            samples++;
        }
        Assert.True(samples > 30, samples + " frames of the countdown");
        f.StepUntil(() => target.Timer <= 0f || target.State != PanelState.Shown, 600);
        f.Step();
        Assert.False(image.Enabled);
    }

    private static TimerBar FindBar(Node node)
    {
        var bar = node.GetComponentInChildren<TimerBar>(includeInactive: true);
        Assert.NotNull(bar);
        return bar;
    }
}
