using Kalmora.CellSystem;
using Kalmora.Content;
using Kalmora.LevelSystem;
using Kalmora.PanelSystem;
using Kalmora.Platform;
using Kalmora.RuleSystem;

namespace Kalmora.Tests.Rules;

/// <summary>The warning as the head nears the finish, through the real scene with a line left to run.</summary>
public sealed class DangerWarningFlowTests
{
    private static readonly DangerLook Look = new() { FromCells = 6f, FullCells = 2f };

    [Theory]
    [InlineData(20f, 0f)]
    [InlineData(6f, 0f)]
    [InlineData(5f, 0.25f)]
    [InlineData(4f, 0.5f)]
    [InlineData(3f, 0.75f)]
    [InlineData(2f, 1f)]
    [InlineData(0f, 1f)]
    [InlineData(-3f, 1f)]
    [InlineData(float.NaN, 0f)]
    public void The_strength_rises_evenly_from_where_the_warning_starts_to_where_it_is_full(float cellsToFinish, float level) =>
        Assert.Equal(level, Look.Level(cellsToFinish), 5);

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(0.5f, 2f)]
    [InlineData(1f, 3f)]
    [InlineData(2f, 3f)]
    public void It_pulses_faster_as_it_grows(float level, float rate) =>
        Assert.Equal(rate, (Look with { SlowPulse = 1f, FastPulse = 3f }).PulseRate(level), 5);

    private static readonly Lazy<Route> sbend = new(() => RouteContent.LoadNamed(Board.CellFixture.ShippedContentDirectory, "sbend"));

    /// <summary>A shipped route, with its finish ring, and a line that runs to the finish in a few seconds.</summary>
    private static FlowFixture Running(out DangerWarning warning)
    {
        var part = new SingleLevelSetting
        {
            Route = sbend.Value,
            BaseSpeed = 260f,
            MaxSpeed = 260f,
            MaxSpeedMoves = 10,
            VictoryCondition = new ScoreVictoryCondition(1_000_000),
        };
        var f = new FlowFixture(FlowFixture.Levels(new MultiLevelSetting([part])), scriptedAds: true);
        warning = f.Game.DangerWarning;
        return f;
    }

    private static bool Sounding(FlowFixture f, DangerWarning warning) => warning.Playback >= 0 && f.Game.SoundManager.IsPlaying(warning.Playback);

    [Fact]
    public void It_stays_off_on_the_menu_and_the_cards_grows_as_the_head_nears_and_is_off_under_the_second_chance_card()
    {
        var f = Running(out var warning);
        f.WaitForOnly(PanelType.Menu);
        f.Step(30);
        Assert.Equal(0f, warning.Level);
        f.PlayFromMenu(queueBlockers: false);

        float last = 0f, highest = 0f;
        bool sounded = false, fell = false;
        f.StepUntil(() =>
        {
            // Only the card's coming turns it off; until then it only grows.
            if (warning.Level > 0f && warning.Level < last - 0.01f) fell = true;
            last = warning.Level;
            highest = MathF.Max(highest, warning.Level);
            sounded |= Sounding(f, warning);
            return f.Top == PanelType.PreFail;
        }, 4000, "the second-chance card");

        Assert.False(fell, "the warning fell back while the line ran on");
        Assert.True(highest > 0.9f, $"the warning only reached {highest} before the finish");
        Assert.True(sounded, "the low sound never played");
        Assert.Equal(0f, warning.Level);
        f.Step(2);
        Assert.False(Sounding(f, warning));
    }

    [Fact]
    public void The_line_pushed_back_by_the_second_chance_turns_it_off_at_once_and_it_stays_off()
    {
        var f = Running(out var warning);
        f.PlayFromMenu(queueBlockers: false);
        f.WaitForTop(PanelType.PreFail, 4000);

        f.Click(f.Game.PreFailPanel.RetryButton!);
        f.Ads!.Report(true);
        f.Ads.Report(false);
        Assert.True(f.Board.TryCurrentMoveControllers(out var line));
        Assert.Equal(MoveType.Rollback, line.MoveState);
        f.StepUntil(() => f.Top == PanelType.Game && f.TimeScale == 1f, 600, "play again");

        // From the first frame of play the head is still by the finish, but the line runs back.
        int rolling = 0;
        while (line.MoveState == MoveType.Rollback && rolling++ < 2000)
        {
            f.Step();
            Assert.Equal(0f, warning.Level);
            Assert.False(Sounding(f, warning));
        }
        Assert.Equal(MoveType.Forward, line.MoveState);
        f.Step(30);
        Assert.Equal(0f, warning.Level);
    }

    [Fact]
    public void Pausing_silences_it_and_resuming_brings_it_back()
    {
        var f = Running(out var warning);
        f.PlayFromMenu(queueBlockers: false);
        f.StepUntil(() => warning.Level > 0.3f, 4000, "the warning");
        f.Step(2);
        Assert.True(Sounding(f, warning));

        f.Click(f.Game.GamePanel.PauseButton!);
        f.Step(2);
        Assert.Equal(0f, warning.Level);
        Assert.False(Sounding(f, warning));
        f.StepSeconds(2f);
        Assert.False(Sounding(f, warning));

        f.Click(f.Game.PausePanel.PlayButton!);
        f.StepUntil(() => f.Top == PanelType.Game && f.TimeScale == 1f, 600, "play again");
        f.Step(2);
        Assert.True(warning.Level > 0.3f);
        Assert.True(Sounding(f, warning));
    }

    [Fact]
    public void The_finish_ring_and_the_glows_pulse_on_the_existing_images_and_the_ring_is_put_back_after()
    {
        var f = Running(out var warning);
        f.PlayFromMenu(queueBlockers: false);
        Assert.True(f.Board.TryCurrentMoveControllers(out var line));
        var ring = line.Route.PathContainer!.GetComponent<RouteEndMarkers>()!.FinishMarker!;
        var ringImage = ring.GetComponent<Image>()!;
        var calm = (ringImage.Color, ring.LocalScale);
        var glows = warning.Glows.Select(image => image.Node).ToList();
        var home = glows[0].Parent!;
        Assert.All(glows, glow => Assert.False(glow.ActiveSelf));

        f.StepUntil(() => warning.Level > 0.5f, 4000, "the warning");
        var colours = new HashSet<Color>();
        var scales = new HashSet<float>();
        for (int i = 0; i < 40; i++)
        {
            f.Step();
            colours.Add(ringImage.Color);
            scales.Add(ring.LocalScale.X);
        }
        Assert.True(colours.Count > 10 && scales.Count > 10, "the ring does not pulse");
        Assert.All(glows, glow => Assert.True(glow.ActiveSelf));
        Assert.Contains(glows, glow => glow.GetComponent<Image>()!.Color.A > 0.2f);
        // Drawn over the track and under the cells: between the route's path and its cell layer.
        var route = line.Route.Node;
        Assert.Same(route, home.Parent);
        Assert.Equal(line.Route.PathContainer!.SiblingIndex + 1, home.SiblingIndex);
        Assert.True(home.SiblingIndex < line.Route.CellContainer.SiblingIndex);

        f.Click(f.Game.GamePanel.PauseButton!);
        f.Step(2);
        Assert.Equal(calm, (ringImage.Color, ring.LocalScale));
        Assert.All(glows, glow => Assert.False(glow.ActiveSelf));
        Assert.Same(f.Game.Board, home.Parent!.Parent);
    }

    [Fact]
    public void Its_frames_allocate_nothing()
    {
        var f = Running(out var warning);
        f.PlayFromMenu(queueBlockers: false);
        f.StepUntil(() => warning.Level > 0.2f, 4000, "the warning");
        f.Step(5);

        long allocated = AllocationProbe.Fewest(() =>
        {
            for (int i = 0; i < 10; i++) f.Step();
        });

        Assert.True(warning.Level > 0f);
        Assert.Equal(0, allocated);
    }
}
