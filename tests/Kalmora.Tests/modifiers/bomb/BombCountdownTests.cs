/*
 * Checks when a bomb on a running board goes off and what its ring and seconds show until then. A
 * test places a bomb or queues one at the entry, steps the board frame by frame, and takes the
 * bomb's index falling below zero as the sign that it has gone. Due times are read from the
 * controller's BombContainers, whose BombTime is a moment on the board's clock, while the BombTime
 * given to a modifier is a length in seconds.
 */
using Kalmora.CellSystem;
using Kalmora.ModifySystem.Bomb;
using Kalmora.Platform;
using Kalmora.Tests.Board;

namespace Kalmora.Tests.Modifiers.Bombs;

public sealed class BombCountdownTests
{
    private const float Frame = CellManagerFixture.Frame;

    [Theory]
    [InlineData(1f, 5f)]
    [InlineData(0.5f, 10f)]
    [InlineData(2f, 2.5f)]
    public void A_bomb_goes_off_its_bomb_time_after_entering_the_route_on_game_time(float timeScale, float realSeconds)
    {
        // A placed bomb runs 5 s of game time by default, so at half speed it takes 10 s of frames
        // and at double speed 2.5 s. An explosion reports no score.
        var b = new BombBoard();
        var bomb = b.Place(6, 1);
        b.F.Scene.Clock.TimeScale = timeScale;

        int frames = b.F.StepUntil(() => b.IndexOf(bomb) < 0, 2000);

        Assert.InRange(frames * Frame, realSeconds - Frame, realSeconds + Frame);
        Assert.Empty(b.F.Scores);
        Assert.Empty(b.Controller.BombContainers);
    }

    [Fact]
    public void While_the_game_is_held_the_countdown_stands_still()
    {
        var b = new BombBoard();
        var bomb = b.Place(6, 1);
        b.F.StepSeconds(2f);

        b.F.Scene.Clock.TimeScale = 0f;
        b.F.StepSeconds(30f);
        Assert.Equal(6, b.IndexOf(bomb));
        // The 2 s before the hold leave 3 of 5, and the 30 s of held frames take nothing away.
        Assert.Equal(3, bomb.SecondsLeft);

        b.F.Scene.Clock.TimeScale = 1f;
        int frames = b.F.StepUntil(() => b.IndexOf(bomb) < 0, 1000);
        Assert.InRange(frames * Frame, 3f - Frame, 3f + Frame);
    }

    [Fact]
    public void A_bomb_due_while_the_line_drifts_back_goes_off_in_the_first_frame_after_the_drift_ends()
    {
        var b = new BombBoard();
        var bomb = b.Place(6, 1, bombTime: 2f, radius: 1);
        b.F.StepSeconds(1.9f);
        // A gap right behind the bomb: the cells in front of it, the bomb among them, drift back to close it.
        b.F.Manager.RemoveCell(b.Cells[7]);

        // Read while the container still exists, as it is gone once the bomb goes off.
        float dueAt = b.Controller.BombContainers[0].BombTime;
        bool waited = false;
        for (int frame = 0; frame < 600; frame++)
        {
            b.F.Step();
            if (b.IndexOf(bomb) < 0) break;
            if (b.Now < dueAt) continue;
            // Reached when the bomb is due and still on the board, which is allowed just as long
            // as the drift lasts.
            Assert.True(b.F.Manager.HasCounterMovement, "the bomb is due and the line is still, yet it has not gone off");
            waited = true;
        }

        Assert.True(waited, "the drift did not outlast the countdown; the test shows nothing");
        Assert.True(b.IndexOf(bomb) < 0);
        Assert.False(b.F.Manager.HasCounterMovement);
    }

    [Fact]
    public void The_ring_and_the_seconds_tell_the_time_left()
    {
        var b = new BombBoard();
        var bomb = b.Place(6, 1);
        var ring = Ring(bomb);

        // The seconds are rounded up: just under 5 left shows 5, about 3.5 shows 4 and about 0.5
        // shows 1. At the last reading the ring is near 0.5 / 5 = 0.1, hence the bound of 0.11.
        b.F.Step();
        Assert.Equal("5", bomb.SecondsField!.Value);
        b.F.StepSeconds(1.5f);
        Assert.Equal("4", bomb.SecondsField.Value);
        Assert.Equal(1f - (b.Now - StartOf(b)) / 5f, ring.FillAmount, 0.01f);
        b.F.StepSeconds(3f);
        Assert.Equal("1", bomb.SecondsField.Value);
        Assert.InRange(ring.FillAmount, 0f, 0.11f);
    }

    [Fact]
    public void A_bomb_that_waits_at_the_entry_shows_the_time_already_run_when_it_comes_into_view()
    {
        // A probability of zero keeps rolled bombs out, so the one container awaited below belongs
        // to the bomb queued here.
        var b = new BombBoard(new BombLevelModifier { Probability = 0f, BombTime = 8f, BombRadius = 1 }, baseSpeed: 40f, blockers: 12);
        var bomb = b.Make(2);
        bomb.Node.SetActive(false);
        b.F.Manager.AddSpawnCell(bomb);

        b.F.StepUntil(() => b.Controller.BombContainers.Count == 1, 3000);
        float begun = b.Now;
        b.F.StepUntil(() => bomb.Node.ActiveSelf, 3000);
        float waited = b.Now - begun;
        // One more frame after the bomb is shown lets its ring and seconds take up the time that
        // ran while it was hidden.
        b.F.Step();

        Assert.True(waited > 0.5f, $"the bomb entered {waited} s after its countdown began; the test shows nothing");
        float left = 8f - (b.Now - begun);
        Assert.Equal(left / 8f, Ring(bomb).FillAmount, 0.01f);
        Assert.Equal(((int)MathF.Ceiling(left)).ToString(System.Globalization.CultureInfo.InvariantCulture), bomb.SecondsField!.Value);

        int frames = b.F.StepUntil(() => b.IndexOf(bomb) < 0, 3000);
        Assert.InRange(b.Now - begun, 8f - Frame, 8f + 2 * Frame);
        Assert.True(frames > 0);
    }

    /// <summary>
    /// Turns the due time back into the start by taking off the default 5 s, so it must not be used
    /// for a bomb with another countdown.
    /// </summary>
    private static float StartOf(BombBoard b) => b.Controller.BombContainers[0].BombTime - 5f;

    private static Image Ring(BombCell bomb) => MotionClip.Find(bomb.Node, "Ring")!.GetComponent<Image>()!;
}
