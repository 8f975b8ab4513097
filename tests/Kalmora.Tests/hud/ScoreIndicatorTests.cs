/*
 * Checks the indicator that turns scores into floating texts and keeps the ids of those still
 * showing. The constructor builds an effect manager with a normal and a super score prototype, an
 * area that parents the texts, and the indicator wired to both. The tests then call Create or
 * ClearAll, step frames, and compare the indicator's id list with the manager's live and
 * deactivated effects. The list has to follow the manager, because a text can also end by itself.
 */
using System.Numerics;
using Kalmora.EffectSystem;
using Kalmora.Platform;
using Kalmora.Tests.Effects;
using Kalmora.UI;

namespace Kalmora.Tests.Hud;

public sealed class ScoreIndicatorTests
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so these fields are not shared
    /// between tests.
    /// </summary>
    private readonly EffectFixture fx;
    private readonly ScoreIndicator indicator;
    private readonly Node scoreArea;

    public ScoreIndicatorTests()
    {
        // Twice the lifetime of the normal score, which lets a test end one kind of text while the
        // other still shows.
        var super = ScoreEffectTests.Prototype(timer: 2f);
        super.Node.Name = "SuperScore";
        fx = new EffectFixture(
            EffectFixture.Entry(EffectType.Score, ScoreEffectTests.Prototype(timer: 1f)),
            EffectFixture.Entry(EffectType.SuperScore, super));
        scoreArea = fx.Canvas.CreateChild("ScoreArea");
        scoreArea.Stretch();
        var node = fx.Canvas.CreateChild("ScoreIndicator");
        // The node stays off while the component is added and wired, and is switched on only when
        // both the manager and the area are set.
        node.SetActive(false);
        indicator = node.AddComponent<ScoreIndicator>();
        indicator.EffectManager = fx.Manager;
        indicator.ScoreArea = scoreArea;
        node.SetActive(true);
    }

    private ScoreEffect EffectOf(int id) => fx.EffectOf<ScoreEffect>(id);

    [Fact]
    public void Scores_made_at_one_spot_or_close_by_stack_and_never_overlap_while_they_rise()
    {
        indicator.Create(ScoreEffectType.Score, new Vector2(0f, 0f), 8);
        indicator.Create(ScoreEffectType.Score, new Vector2(0f, 0f), 4);
        // Lets the first two texts rise a little, so the next one has to avoid texts that have
        // left their starting point.
        fx.Step(4);
        indicator.Create(ScoreEffectType.SuperScore, new Vector2(10f, 5f), 64);
        indicator.Create(ScoreEffectType.Score, new Vector2(400f, 0f), 2);
        var ids = indicator.ActivatedIds.ToArray();
        Assert.Equal(4, ids.Length);
        // The text far away is left where it was asked for.
        Assert.Equal(new Vector3(400f, 0f, 0f), fx.Manager.TryGetEffect(ids[3], out var far) ? far.Node.Position : default);

        // The texts keep rising and start at different times, so a layout that was clear when made
        // is checked again on each of the 40 frames.
        for (int frame = 0; frame < 40; frame++)
        {
            for (int a = 0; a < ids.Length; a++)
                for (int b = a + 1; b < ids.Length; b++)
                {
                    // A text that has ended has no box to compare, so its pairs are skipped.
                    if (!fx.Manager.TryGetEffect(ids[a], out _) || !fx.Manager.TryGetEffect(ids[b], out _)) continue;
                    var (ra, rb) = (Box(EffectOf(ids[a]).Field!.Node), Box(EffectOf(ids[b]).Field!.Node));
                    // Two boxes overlap only if their spans cross on both axes. The comparisons
                    // are strict, so boxes that merely touch pass.
                    bool overlap = ra.Z > rb.X && ra.X < rb.Z && ra.W > rb.Y && ra.Y < rb.W;
                    Assert.False(overlap, $"frame {frame}: texts {a + 1} {ra} and {b + 1} {rb} overlap");
                }
            fx.Step();
        }
    }

    /// <summary>
    /// Gives a node's world rectangle as X and Y for the lowest corner and Z and W for the highest.
    /// Two opposite corners are enough, and taking the minimum and maximum makes their order
    /// irrelevant.
    /// </summary>
    private static Vector4 Box(Node node)
    {
        Span<Vector3> c = stackalloc Vector3[4];
        node.GetWorldCorners(c);
        return new Vector4(MathF.Min(c[0].X, c[2].X), MathF.Min(c[0].Y, c[2].Y), MathF.Max(c[0].X, c[2].X), MathF.Max(c[0].Y, c[2].Y));
    }

    [Fact]
    public void Each_score_becomes_a_text_of_its_look_at_its_point_inside_the_score_area()
    {
        indicator.Create(ScoreEffectType.Score, new Vector2(-100f, 250f), 16);
        indicator.Create(ScoreEffectType.SuperScore, new Vector2(30f, -40f), 2048);

        Assert.Equal(2, indicator.ActivatedIds.Count);
        var score = EffectOf(indicator.ActivatedIds[0]);
        var super = EffectOf(indicator.ActivatedIds[1]);
        // The node's name shows which prototype the text was made from.
        Assert.Equal(("Score", "+16"), (score.Node.Name, score.Field!.Value));
        Assert.Equal(("SuperScore", "+2048"), (super.Node.Name, super.Field!.Value));
        Assert.Same(scoreArea, score.Node.Parent);
        EffectFixture.Close(new Vector3(-100f, 250f, 0f), score.Node.Position);
        EffectFixture.Close(new Vector3(30f, -40f, 0f), super.Node.Position);
    }

    [Fact]
    public void A_text_that_ends_by_itself_leaves_the_list_and_a_clear_removes_only_the_rest_newest_first()
    {
        indicator.Create(ScoreEffectType.Score, Vector2.Zero, 2);
        indicator.Create(ScoreEffectType.SuperScore, Vector2.Zero, 4);
        indicator.Create(ScoreEffectType.SuperScore, Vector2.Zero, 8);
        int[] ids = [.. indicator.ActivatedIds];

        // Just past the one second of the normal score at 64 frames a second, and far from the two
        // seconds of the super ones.
        fx.Step(65);
        Assert.Equal([ids[0]], fx.Deactivated);
        Assert.Equal([ids[1], ids[2]], indicator.ActivatedIds);

        indicator.ClearAll();

        // The first id is there from ending by itself. The clear then adds the other two in
        // reverse order of creation, and does not remove the first a second time.
        Assert.Equal([ids[0], ids[2], ids[1]], fx.Deactivated);
        Assert.Empty(indicator.ActivatedIds);
        Assert.Equal(0, fx.Manager.LiveCount);
    }

    [Fact]
    public void A_resting_indicator_makes_nothing_and_records_nothing()
    {
        indicator.Work = false;
        int before = fx.Manager.LastEffectId;

        indicator.Create(ScoreEffectType.Score, Vector2.Zero, 64);

        Assert.Empty(indicator.ActivatedIds);
        // An unchanged last id shows that no effect was made at all, not even one that was removed
        // again at once.
        Assert.Equal(before, fx.Manager.LastEffectId);
        Assert.Equal(0, fx.Manager.LiveCount);
    }

    [Fact]
    public void Clearing_an_empty_list_touches_no_effect()
    {
        // Made through the manager directly, so the indicator does not have it in its list and a
        // clear must leave it alone.
        int other = fx.Manager.CreateUI(EffectType.Score, Vector3.Zero);

        indicator.ClearAll();

        Assert.Empty(fx.Deactivated);
        Assert.True(fx.Manager.IsEffectLive(other));
    }

    [Fact]
    public void Effects_the_indicator_did_not_make_do_not_touch_its_list()
    {
        indicator.Create(ScoreEffectType.Score, Vector2.Zero, 2);
        int other = fx.Manager.CreateUI(EffectType.Score, Vector3.Zero);

        // The indicator must pick out its own ids when an effect goes, and not drop an entry for
        // one that was never listed.
        fx.Manager.Remove(other);

        Assert.Single(indicator.ActivatedIds);
    }
}
