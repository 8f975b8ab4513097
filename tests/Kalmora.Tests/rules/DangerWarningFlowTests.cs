/*
 * Drives the danger warning through the whole game scene and compares its strength, pulse, ring,
 * glows and sound with values worked out in the tests. Two theories check the look's formulas by
 * themselves; the scene tests build a fixture on a shipped route, enter play from the menu and
 * step frames until the warning reaches the strength they need. Strength, pulse and images change
 * with each frame, so values that are compared must be read with no frame stepped between them.
 * The line keeps running during the checks, which is why waits and loops have frame limits and
 * strengths are caught as ranges rather than exact values.
 */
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
    /// <summary>
    /// The strength is the distance covered since six cells, divided by the four cells between
    /// start and full.
    /// </summary>
    private static readonly DangerLook Look = new() { FromCells = 6f, FullCells = 2f };

    /// <summary>
    /// Five cells from the finish gives (6 - 5) / (6 - 2) = 0.25. Outside the range the result is
    /// held at 0 or 1, also past the finish (-3), and a distance that is not a number counts as no
    /// warning.
    /// </summary>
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

    /// <summary>
    /// The rate runs in a straight line from slow to fast: 1 + (3 - 1) * 0.5 = 2 at half strength.
    /// A strength above 1 is held at the fast rate.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(0.5f, 2f)]
    [InlineData(1f, 3f)]
    [InlineData(2f, 3f)]
    public void It_pulses_faster_as_it_grows(float level, float rate) =>
        Assert.Equal(rate, (Look with { SlowPulse = 1f, FastPulse = 3f }).PulseRate(level), 5);

    /// <summary>
    /// Read from disk on first use and then shared by the tests of this class, so no test may
    /// change the route.
    /// </summary>
    private static readonly Lazy<Route> sbend = new(() => RouteContent.LoadNamed(Board.CellFixture.ShippedContentDirectory, "sbend"));

    /// <summary>A shipped route, with its finish ring, and a line that runs to the finish in a few seconds.</summary>
    private static FlowFixture Running(out DangerWarning warning)
    {
        // Equal base and top speeds keep the pace from depending on moves made, and a goal of a
        // million points keeps a win from ending the run before the finish is reached.
        var part = new SingleLevelSetting
        {
            Route = sbend.Value,
            BaseSpeed = 260f,
            MaxSpeed = 260f,
            MaxSpeedMoves = 10,
            VictoryCondition = new ScoreVictoryCondition(1_000_000),
        };
        // With scripted ads the test itself decides when the rewarded video reports, which the
        // second-chance test relies on.
        var f = new FlowFixture(FlowFixture.Levels(new MultiLevelSetting([part])), scriptedAds: true);
        warning = f.Game.DangerWarning;
        return f;
    }

    /// <summary>
    /// A negative playback number means the warning holds no sound, so the sound manager is asked
    /// only about a number that can be valid.
    /// </summary>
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
        // StepUntil calls this before each frame, so the condition doubles as a sampler: it
        // records the strength and the sound once per frame and ends the wait only when the card
        // is fully shown.
        f.StepUntil(() =>
        {
            // Only the card's coming turns it off; until then it only grows.
            if (warning.Level > 0f && warning.Level < last - 0.01f) fell = true;
            // Stored after the comparison above, so each frame is measured against the one before
            // it; the 0.01 there leaves room for rounding.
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
        // No frame is stepped after the two reports, so the line must already be rolling back when
        // they return.
        Assert.True(f.Board.TryCurrentMoveControllers(out var line));
        Assert.Equal(MoveType.Rollback, line.MoveState);
        f.StepUntil(() => f.Top == PanelType.Game && f.TimeScale == 1f, 600, "play again");

        // From the first frame of play the head is still by the finish, but the line runs back.
        int rolling = 0;
        // The count ends the loop if the line never turns round; the Forward check below then
        // fails instead of the test hanging.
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
        // Kept because the warning may drop its own number on pausing, and the sound must be
        // looked up by the old one.
        int playback = warning.Playback;

        f.Click(f.Game.GamePanel.PauseButton!);
        f.Step(2);
        Assert.Equal(0f, warning.Level);
        Assert.False(Sounding(f, warning));
        // The sound itself is stopped, not only forgotten by the warning.
        Assert.False(f.Game.SoundManager.IsPlaying(playback));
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
        // Colour and scale are taken before the warning starts, as the state the ring must return
        // to exactly.
        var calm = (ringImage.Color, ring.LocalScale);
        var glows = warning.Glows.Select(image => image.Node).ToList();
        // Also proves there is at least one glow, since the checks over all glows would pass on an
        // empty list.
        var home = glows[0].Parent!;
        Assert.All(glows, glow => Assert.False(glow.ActiveSelf));

        f.StepUntil(() => warning.Level > 0.5f, 4000, "the warning");
        var colours = new HashSet<Color>();
        var scales = new HashSet<float>();
        // Forty frames are 0.625 seconds; a ring that stood still would leave a single colour and
        // a single scale in the sets.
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
        // While the warning shows, the glows' parent node sits inside the route; the last check of
        // this test finds it back under a child of the board.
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
    public void The_ring_grows_and_reddens_with_the_pulse_and_the_glows_spread_evenly_up_to_the_finish_brighter_towards_it()
    {
        var f = Running(out var warning);
        // Pure red, a ring that grows by half at the top of a full pulse, glows two cells wide.
        warning.Look = Look with { Color = new Color(1f, 0f, 0f, 1f), RingGrowth = 0.5f, GlowCells = 2f };
        f.PlayFromMenu(queueBlockers: false);
        Assert.True(f.Board.TryCurrentMoveControllers(out var line));
        var route = line.Route;
        var ring = route.PathContainer!.GetComponent<RouteEndMarkers>()!.FinishMarker!;
        var ringImage = ring.GetComponent<Image>()!;
        var (calmColour, calmScale) = (ringImage.Color, ring.LocalScale.X);
        var glows = warning.Glows;
        // Three glows give a middle one to test the even spread, and keep the division by n - 1
        // below from being by zero.
        Assert.True(glows.Count >= 3, $"{glows.Count} glows");

        // Half way, a wrong formula cannot hide behind the limits of 0 and 1.
        f.StepUntil(() => warning.Level is > 0.3f and < 0.7f, 4000, "the warning half way");
        float pulse = warning.Pulse;
        Assert.True(pulse > 0f);

        // The ring: half the pulse bigger, and 0.8 of the pulse of the way from its own colour to red, its alpha kept.
        Assert.Equal(calmScale * (1f + 0.5f * pulse), ring.LocalScale.X, 4);
        // With a pulse of 0.5 the ring is 1.25 times its calm size and 0.4 of the way to red, so
        // green and blue keep 0.6 of their calm value.
        float towards = 0.8f * pulse;
        var expected = new Color(calmColour.R + (1f - calmColour.R) * towards, calmColour.G * (1f - towards), calmColour.B * (1f - towards), calmColour.A);
        Assert.Equal(expected.R, ringImage.Color.R, 4);
        Assert.Equal(expected.G, ringImage.Color.G, 4);
        Assert.Equal(expected.B, ringImage.Color.B, 4);
        Assert.Equal(expected.A, ringImage.Color.A, 4);

        // The glows: from four cells (6 - 2) before the finish point to it, evenly along the path, two cells wide,
        // red at 0.3 of the pulse at the far end rising evenly to the whole pulse at the finish.
        Assert.True(line.TryHeadToFinish(out _, out float finishArc));
        // The drawn size of one cell: the route's cell size times the scale of the cell container.
        float unit = route.CellSize * f.Board.CellGenerator.ContainerScale;
        int n = glows.Count;
        for (int i = 0; i < n; i++)
        {
            var glow = glows[i];
            // 0 at the far end and 1 at the finish; with five glows the third has 0.5 and lies two
            // cells before the finish.
            float share = i / (float)(n - 1);
            float arc = route.ArcOf(new System.Numerics.Vector2(glow.Node.Position.X, glow.Node.Position.Y));
            Assert.True(MathF.Abs(finishArc - 4f * unit * (1f - share) - arc) < 0.02f * unit, $"glow {i} at arc {arc}, the finish at {finishArc}, a cell {unit}");
            // SizeDelta is in the parent's units, so the parent's overall scale turns it into the
            // drawn width; the absolute value allows for a mirrored parent.
            Assert.Equal(2f * unit, glow.Node.SizeDelta.X * MathF.Abs(glow.Node.Parent!.LossyScale.X), 2);
            Assert.Equal(glow.Node.SizeDelta.X, glow.Node.SizeDelta.Y);
            Assert.Equal((1f, 0f, 0f), (glow.Color.R, glow.Color.G, glow.Color.B));
            // With a pulse of 0.5 the alpha is 0.15 at the far end, 0.325 in the middle and 0.5 at
            // the finish.
            Assert.Equal(pulse * (0.3f + 0.7f * share), glow.Color.A, 4);
        }
    }

    [Fact]
    public void The_pulse_swings_between_a_third_of_the_strength_and_all_of_it()
    {
        var f = Running(out var warning);
        f.PlayFromMenu(queueBlockers: false);
        f.StepUntil(() => warning.Level > 0f, 4000, "the warning");

        // About 0.35 of the strength stays between pulses; at their tops the whole strength shows.
        float lowest = float.MaxValue, highest = 0f;
        // Stopping when the strength reaches zero also keeps the division below from being by
        // zero.
        for (int frames = 0; frames < 400 && warning.Level > 0f; frames++)
        {
            // Dividing by the strength takes out its growth as the head nears, leaving the swing
            // of the pulse alone.
            float share = warning.Pulse / warning.Level;
            Assert.InRange(share, 0.35f - 1e-4f, 1f + 1e-4f);
            lowest = MathF.Min(lowest, share);
            highest = MathF.Max(highest, share);
            f.Step();
        }
        Assert.True(lowest < 0.4f && highest > 0.95f, $"the pulse only went from {lowest} to {highest} of the strength");
    }

    [Fact]
    public void The_low_sound_swells_with_the_strength_and_is_turned_down_with_the_music_while_away()
    {
        var f = Running(out var warning);
        f.PlayFromMenu(queueBlockers: false);
        f.StepUntil(() => warning.Level is > 0.2f and < 0.6f, 4000, "the warning");
        f.Step();
        var rule = f.Game.SoundManager.DatabaseManager!.Danger;
        var emitter = f.Game.SoundManager.GetEmitter(warning.Playback)!;

        // Evenly from the quietest and lowest at no strength to the loudest and highest at full strength.
        float level = warning.Level;
        Assert.Equal(rule.QuietestVolume + (rule.LoudestVolume - rule.QuietestVolume) * level, emitter.Volume, 4);
        Assert.Equal(rule.LowestPitch + (rule.HighestPitch - rule.LowestPitch) * level, emitter.Pitch, 4);

        // With the music turned down (-18 dB), so is the warning.
        f.Game.SoundManager.MusicDucked = true;
        f.Step();
        // Read again because the head moved on during the frame that applied the lower volume.
        level = warning.Level;
        // -18 dB as a factor is 10 to the power of -18 / 20, about 0.125893.
        Assert.Equal((rule.QuietestVolume + (rule.LoudestVolume - rule.QuietestVolume) * level) * 0.125893f, emitter.Volume, 4);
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

        // Shows the warning was still on after the measured frames, so the zero below is not that
        // of an idle warning.
        Assert.True(warning.Level > 0f);
        Assert.Equal(0, allocated);
    }
}
