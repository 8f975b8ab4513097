/*
 * Checks one bomb cell taken straight from the generator, with no board around it. Made builds the
 * bomb, a test gives it a state, a radius and a number of seconds through SetBombParameters, and
 * Seconds or a frame loop moves the scene on before the look is read back. Progress follows the
 * scene's time, while the two tests that compare moving parts frame by frame also call
 * UpdateProcessing themselves after the step. The prototype is shared between tests, but every
 * call of Made has its own fixture and so its own generator.
 */
using System.Numerics;
using Kalmora.CellSystem;
using Kalmora.ModifySystem.Bomb;
using Kalmora.Platform;
using Kalmora.Tests.Board;
using Kalmora.Tests.Platform;

namespace Kalmora.Tests.Modifiers.Bombs;

public sealed class BombCellTests
{
    /// <summary>
    /// Built on first use from the shipped look and then shared, so a test must not change it;
    /// bombs to be altered come from Made.
    /// </summary>
    private static readonly Lazy<BombCell> prototype = new(() => BombPrototype.Create(CellFixture.Shipped.Looks.Get<BombLook>()));

    private static (CellFixture Fixture, BombCell Bomb) Made(int rank = 2)
    {
        var fixture = new CellFixture();
        var bomb = fixture.Generator.Generate(90f, rank, prototype.Value);
        return (fixture, bomb);
    }

    /// <summary>
    /// Time passes in whole frames, rounded to the nearest, so a test should ask for spans that are
    /// a multiple of the frame or allow for the difference.
    /// </summary>
    private static void Seconds(CellFixture f, float seconds)
    {
        int frames = (int)MathF.Round(seconds / TestScene.Frame);
        for (int i = 0; i < frames; i++) f.Scene.Step(TestScene.Frame);
    }

    [Fact]
    public void A_bomb_is_never_picked_up_nor_merged_by_a_combo_and_matches_only_its_own_rank()
    {
        // The default rank 2 shows "8": the value is two to the power of rank + 1.
        var (_, bomb) = Made();
        Assert.False(bomb.IsDragable);
        Assert.False(bomb.IsAutoMergable);
        Assert.False(bomb.UniversalRank);
        Assert.Equal("8", bomb.RankField!.Value);
    }

    [Fact]
    public void New_parameters_keep_the_share_of_the_countdown_already_run()
    {
        var (f, bomb) = Made();
        bomb.SetBombParameters(0, 2, 10f);
        Seconds(f, 4f);
        Assert.Equal(0.4f, bomb.Progress, 3);

        // The share is kept, not the seconds: 4 s of 10 s is 0.4, so with 20 s the bomb stands at
        // 8 s run and 12 s left.
        bomb.SetBombParameters(0, 1, 20f);

        Assert.Equal(0.4f, bomb.Progress, 3);
        Assert.Equal(12, bomb.SecondsLeft);
        Assert.Equal((20f, 1), (bomb.BombTime, bomb.BombRadius));
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    [InlineData(7, 2)]
    [InlineData(-3, 0)]
    public void The_state_picks_the_face_clamped_to_the_sprites_there_are(int state, int sprite)
    {
        var (_, bomb) = Made();
        // The rows above rest on three sprites, indices 0 to 2: state 7 is held to 2 and state -3
        // to 0.
        Assert.Equal(3, bomb.StateSprites.Count);

        bomb.SetBombParameters(state, 2, 12f);

        Assert.Same(bomb.StateSprites[sprite], bomb.Image!.Sprite);
    }

    [Fact]
    public void The_twinkle_shrinks_the_spark_about_its_centre_and_turns_it_every_other_period()
    {
        var (f, bomb) = Made();
        bomb.SetBombParameters(0, 2, 12f);
        var spark = bomb.TwinkleElement!;
        var centre = (BombPrototype.SparkMin + BombPrototype.SparkMax) * 0.5f;
        var size = BombPrototype.SparkMax - BombPrototype.SparkMin;
        var phases = new List<bool>();

        // The 96 frames make 1.5 s. The centre must stay put in both phases; in the true phase the
        // width is multiplied by TwinkleFactor and the angle is TwinkleAngle, and in the false
        // phase both are back at rest.
        for (int frame = 0; frame < 96; frame++)
        {
            f.Scene.Step(TestScene.Frame);
            bomb.UpdateProcessing();
            phases.Add(bomb.TwinkleStatus);
            Assert.Equal(centre.X, (spark.AnchorMin.X + spark.AnchorMax.X) * 0.5f, 4);
            Assert.Equal(centre.Y, (spark.AnchorMin.Y + spark.AnchorMax.Y) * 0.5f, 4);
            float factor = bomb.TwinkleStatus ? bomb.TwinkleFactor : 1f;
            float angle = bomb.TwinkleStatus ? bomb.TwinkleAngle : 0f;
            Assert.Equal(size.X * factor, spark.AnchorMax.X - spark.AnchorMin.X, 4);
            Assert.Equal(angle, spark.LocalAngle, 2);
        }

        // 1.5 s of 0.3 s periods: the phase changes five times, never on two frames running.
        int changes = 0;
        for (int i = 1; i < phases.Count; i++)
            if (phases[i] != phases[i - 1]) changes++;
        // With periods of 0.3 s the changes fall at 0.3, 0.6, 0.9, 1.2 and 1.5 s. The last lies on
        // the very end of the run, so it may or may not be seen, and four is accepted too.
        Assert.InRange(changes, 4, 5);
        Assert.Contains(true, phases);
    }

    [Fact]
    public void Shown_again_before_its_countdown_started_the_bomb_starts_its_look_afresh_but_a_counting_bomb_does_not()
    {
        var (f, bomb) = Made();
        bomb.SetBombParameters(0, 2, 10f);
        Seconds(f, 3f);
        bomb.Node.SetActive(false);
        bomb.Node.SetActive(true);
        Assert.Equal(0f, bomb.Progress, 3);

        // From here hiding no longer resets the bomb, and the time it is hidden counts as well: 3
        // s shown and 1 s hidden give 0.4 of 10 s.
        bomb.StartCountdown();
        Seconds(f, 3f);
        bomb.Node.SetActive(false);
        Seconds(f, 1f);
        bomb.Node.SetActive(true);
        Assert.Equal(0.4f, bomb.Progress, 3);
    }

    [Fact]
    public void A_bomb_handed_out_again_by_the_pool_starts_as_a_new_one()
    {
        var (f, bomb) = Made();
        bomb.SetBombParameters(2, 1, 10f);
        bomb.StartCountdown();
        Seconds(f, 6f);
        f.Generator.Remove(bomb);

        // The pool gives back the same object, so anything left over would show. As new parameters
        // keep the share already run, a share of 0.6 left from the first life would carry over
        // into the second.
        var again = f.Generator.Generate(90f, 1, prototype.Value);
        Assert.Same(bomb, again);
        Assert.Equal((0f, 0), (again.BombTime, again.BombRadius));
        again.SetBombParameters(0, 2, 10f);
        Assert.Equal(0f, again.Progress, 3);
        Assert.Equal(10, again.SecondsLeft);
    }

    [Fact]
    public void The_clip_burns_the_ring_down_and_flares_the_glow_only_in_the_warning_share()
    {
        var look = CellFixture.Shipped.Looks.Get<BombLook>();
        var (f, bomb) = Made();
        bomb.SetBombParameters(0, 2, 10f);
        bomb.StartCountdown();
        var ring = MotionClip.Find(bomb.Node, "Ring")!.GetComponent<Image>()!;
        var glow = MotionClip.Find(bomb.Node, "Glow")!.GetComponent<Image>()!;
        float brightest = 0f;

        // The loop covers the whole 10 s countdown, so it passes through both the quiet share and
        // the warning share. The fill is held at zero in case progress passes 1.
        for (int frame = 0; frame < 640; frame++)
        {
            f.Scene.Step(TestScene.Frame);
            bomb.UpdateProcessing();
            float progress = bomb.Progress;
            Assert.Equal(Math.Max(0f, 1f - progress), ring.FillAmount, 0.002f);
            if (progress < look.WarningFrom) Assert.Equal(0f, glow.Color.A, 3);
            else brightest = Math.Max(brightest, glow.Color.A);
        }
        // Without this the test would also pass if the glow stayed dark throughout, since the loop
        // checks darkness before the warning but merely records brightness after it.
        Assert.True(brightest > 0.8f);
    }

    [Fact]
    public void Only_the_cell_itself_catches_presses_so_that_it_can_be_found_as_a_drop_target()
    {
        var bomb = prototype.Value;
        var graphics = new List<Graphic>();
        bomb.Node.GetComponentsInChildren(graphics, includeInactive: true);
        // The flag must be true on the bomb's own node and false on its children, hidden ones
        // included; a child that caught the press would be found in place of the cell.
        foreach (var graphic in graphics)
            Assert.Equal(ReferenceEquals(graphic.Node, bomb.Node), graphic.RaycastTarget);
        // The body stands about the cell's centre, a little larger than the cell.
        Assert.Equal(Vector2.One, bomb.Image!.Node.AnchorMin + bomb.Image.Node.AnchorMax);
        Assert.True(bomb.Image.Node.AnchorMax.X > 1f);
    }
}
