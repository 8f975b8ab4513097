/*
 * Checks merges that happen without a drag: which touching equal cells merge, how long the pause
 * between merges is, which score text appears and how the merged cell pops. Standing gives a
 * settled board with an empty log; a test then plants equal ranks at chosen indices, steps the
 * scene and reads the recorded scores, their times, the results and the log lines. Planted ranks
 * take effect on the next frame unless a merge has just happened, so the order of setting ranks
 * and stepping matters. SwitchableCell serves the one case in which a cell must stay out of
 * combos.
 */
using Kalmora.CellSystem;
using Kalmora.EffectSystem;
using Kalmora.Platform;

namespace Kalmora.Tests.Board;

/// <summary>A cell whose part in combos the test switches.</summary>
internal sealed class SwitchableCell : Cell
{
    /// <summary>
    /// False until a test sets it, so a newly generated cell of this kind starts outside combos.
    /// </summary>
    public bool Mergable { get; set; }

    public override bool IsAutoMergable => Mergable;

    /// <summary>
    /// Builds the template handed to Generate, which needs an existing component to make its cells
    /// from.
    /// </summary>
    public static SwitchableCell Prototype()
    {
        var node = new Node("SwitchableCell") { SizeDelta = new System.Numerics.Vector2(100f, 100f) };
        node.AddComponent<Image>();
        return node.AddComponent<SwitchableCell>();
    }
}

public sealed class ComboTests
{
    private static CellManagerFixture Standing()
    {
        var fixture = new CellManagerFixture(CellManagerFixture.Levels(CellManagerFixture.StandingPart(CellManagerFixture.Zigzag())));
        fixture.QueueBlockers();
        fixture.Settle();
        // Cleared last, so that lines logged during set-up do not mix with those of the test.
        fixture.Log.Clear();
        return fixture;
    }

    /// <summary>Runs of touching 4s (rank 1) and the merges they unfold into, head-most first.</summary>
    public static TheoryData<int, string[], int> Runs => new()
    {
        { 2, ["Auto merge 2 cells with value of 4. Added score equals 8"], 2 },
        { 3, ["Auto merge 3 cells with value of 4. Added score equals 16"], 3 },
        {
            4,
            [
                "Auto merge 2 cells with value of 4. Added score equals 8",
                "Auto merge 2 cells with value of 4. Added score equals 8",
                "Auto merge 2 cells with value of 8. Added score equals 16",
            ],
            3
        },
    };

    /// <summary>
    /// Two 4s make one 8 (rank 2) and three make a 16 in one merge (rank 3). Four split into two
    /// pairs, giving two 8s that then merge into a 16, so they end at rank 3 as well, but after
    /// three merges.
    /// </summary>
    [Theory]
    [MemberData(nameof(Runs))]
    public void A_run_of_touching_equal_cells_merges_by_itself_one_merge_at_least_every_timeout(int length, string[] lines, int finalRank)
    {
        var f = Standing();
        int count = f.Cells.Count;
        for (int i = 0; i < length; i++) f.SetRank(2 + i, 1);

        f.StepSeconds(3f);

        Assert.Equal(lines, MergeLines(f));
        Assert.Equal(finalRank, f.Cells[2].Rank);
        // The whole run ends as one cell, whatever number of merges that took.
        Assert.Equal(count - (length - 1), f.Cells.Count);
        // Merges of this kind must not count as the player's drags.
        Assert.Equal(0, f.Game.DragCounter.AllDrags);
        for (int i = 1; i < f.ScoreTimes.Count; i++) Assert.True(f.ScoreTimes[i] - f.ScoreTimes[i - 1] > CellManager.MergeTimeout);
        // The first merge is found on the first frame.
        Assert.Equal(f.Scene.Clock.Time - 3f, f.ScoreTimes[0], 0.05f);
    }

    [Fact]
    public void Three_cells_score_with_the_large_score_text_two_with_the_plain_one()
    {
        var f = Standing();
        f.SetRank(2, 1);
        f.SetRank(3, 1);
        f.SetRank(4, 1);
        f.Step();
        Assert.Equal(EffectType.SuperScore, LastScoreText(f));

        // Waits out the timeout after the first merge, so that the new pair can merge on the very
        // next frame.
        f.StepSeconds(0.5f);
        f.SetRank(5, 4);
        f.SetRank(6, 4);
        f.Step();
        Assert.Equal(EffectType.Score, LastScoreText(f));
    }

    [Fact]
    public void No_combo_is_searched_within_the_timeout_after_a_merge_although_equal_cells_touch()
    {
        var f = Standing();
        f.SetRank(2, 1);
        f.SetRank(3, 1);
        f.Step();
        Assert.Single(f.Scores);
        // Planted right after a merge, so the pair already touches while the timeout is still
        // running and the pause alone can hold it back.
        f.SetRank(6, 4);
        f.SetRank(7, 4);

        f.StepUntil(() => f.Scores.Count == 2, 64);

        float pause = f.ScoreTimes[1] - f.ScoreTimes[0];
        // The second merge may come at most one frame after the timeout has passed. The range
        // includes its lower bound, so the next line rules out a pause of exactly the timeout.
        Assert.InRange(pause, CellManager.MergeTimeout, CellManager.MergeTimeout + CellManagerFixture.Frame);
        Assert.True(pause > CellManager.MergeTimeout);
    }

    [Fact]
    public void Equal_cells_on_both_sides_of_a_closing_gap_merge_only_once_they_touch()
    {
        var f = Standing();
        var a = f.SetRank(2, 1);
        // Rank 7 keeps this cell from matching the 4s around it; taking it out leaves a gap
        // between two equal cells.
        var gone = f.SetRank(3, 7);
        var b = f.SetRank(4, 1);
        f.Manager.RemoveCell(gone);

        int frames = 0;
        while (f.Scores.Count == 0)
        {
            f.Step();
            frames++;
            Assert.True(frames < 200, "the gap never closed");
            // Every frame on which the two did not merge, the search saw them apart.
            if (f.Scores.Count == 0) Assert.True(CellManagerFixture.Distance(a, b) > f.TouchLimit);
        }

        // The gap of one spacing closes at the gap-closing speed; they were apart for most of that time.
        float closing = f.Spacing / (f.Game.SpeedController.BackSpeed * f.Generator.ContainerScale);
        Assert.InRange(frames * CellManagerFixture.Frame, closing * 0.5f, closing * 1.5f);
        Assert.Equal([8], f.Scores);
        Assert.Equal(2, f.Cells[2].Rank);
    }

    [Fact]
    public void Equal_cells_at_the_end_of_the_list_merge_at_once_across_a_gap()
    {
        var f = Standing();
        int last = f.Cells.Count - 1;
        var a = f.SetRank(last - 2, 1);
        var gone = f.SetRank(last - 1, 7);
        var tail = f.SetRank(last, 1);
        f.Manager.RemoveCell(gone);
        // Makes sure the two really are apart, since otherwise the merge on the next frame would
        // prove nothing about gaps.
        Assert.True(CellManagerFixture.Distance(a, tail) > f.TouchLimit);

        f.Step();

        Assert.Equal(["Auto merge 2 cells with value of 4. Added score equals 8"], MergeLines(f));
        Assert.Equal(2, f.Cells[last - 2].Rank);
    }

    [Fact]
    public void A_cell_that_takes_no_part_in_combos_never_merges_with_its_equal_neighbour()
    {
        var f = Standing();
        var prototype = SwitchableCell.Prototype();
        // Has the same rank as the neighbour set below, so the switch is the one thing that keeps
        // them from merging.
        var special = f.Generator.Generate(CellManagerFixture.CellSize, 1, prototype);
        f.Manager.SwapCell(f.Cells[2], special);
        f.SetRank(3, 1);

        f.StepSeconds(2f);
        Assert.Empty(f.Scores);

        // No merge has happened yet, hence no timeout is running and the pair goes on the next
        // frame.
        special.Mergable = true;
        f.Step();
        Assert.Equal([8], f.Scores);
    }

    [Fact]
    public void A_merge_result_pops_along_the_scale_curve_for_the_animation_time_then_keeps_its_size()
    {
        var f = Standing();
        // A curve whose every value is easy to state: from 1 to 2 over the pop.
        f.Manager.ScaleCurve = AnimationCurve.Linear(0f, 1f, 1f, 2f);
        f.SetRank(2, 1);
        f.SetRank(3, 1);
        f.Step();
        var result = f.Results.Single();
        float start = f.ScoreTimes[0];
        float side = CellManagerFixture.CellSize * f.Generator.CellScale;
        float last = 0f;
        int frames = 0;

        // Looks one frame ahead, so the loop ends before a step would reach the animation time and
        // the formula below holds for each step taken.
        while (f.Scene.Clock.Time + CellManagerFixture.Frame - start < CellManager.AnimationTime)
        {
            f.Step();
            float elapsed = f.Scene.Clock.Time - start;
            // The curve gives 1 + t for t from 0 to 1, and t is elapsed / 0.4. After 25 frames
            // elapsed is 0.390625, t is about 0.977 and the side about 1.977 times its start.
            last = side * (1f + elapsed / 0.4f);
            Assert.Equal(last, result.Node.Size.X, 0.01f);
            frames++;
        }
        // 0.4 s at 64 frames a second: the pop is seen on 25 frames and ends almost twice as big.
        Assert.InRange(frames, 24, 26);
        Assert.InRange(last / side, 1.9f, 2f);

        f.StepSeconds(1f);
        // The size stays at the last frame of the pop, slightly below twice the start; it is not
        // moved on to the end of the curve.
        Assert.Equal(last, result.Node.Size.X, 0.01f);
    }

    [Fact]
    public void The_authored_pop_grows_a_quarter_at_a_third_and_dips_before_it_settles()
    {
        var curve = GameScene.CreateScaleCurve();

        // Rounded to four places so that float noise in the evaluation does not break the exact
        // comparison.
        Assert.Equal([1f, 1.25f, 0.96f, 1f], new[] { 0f, 0.3f, 0.7f, 1f }.Select(t => MathF.Round(curve.Evaluate(t), 4)));
    }

    [Fact]
    public void A_result_taken_off_the_board_in_its_pop_is_not_sized_again()
    {
        var f = Standing();
        f.SetRank(2, 1);
        f.SetRank(3, 1);
        f.Step();
        var result = f.Results.Single();
        // Five frames is well inside the pop of about 25, so the animation is still under way when
        // the cell is removed.
        f.Step(5);
        f.Manager.RemoveCell(result);
        // Read after the removal, so that a size change made by the removal itself is not mistaken
        // for the pop carrying on.
        float size = result.Node.Size.X;

        f.Step(20);

        Assert.Equal(size, result.Node.Size.X);
        Assert.False(result.Node.ActiveSelf);
    }

    /// <summary>The merges' log lines, without what the rest of the scene (the ads, the analytics) logs meanwhile.</summary>
    private static List<string> MergeLines(CellManagerFixture f) =>
        f.Log.Lines.Where(line => line.StartsWith("Auto merge", StringComparison.Ordinal) || line.StartsWith("Manual merge", StringComparison.Ordinal)).ToList();

    /// <summary>
    /// Takes the newest effect of the indicator and finds its kind by comparing its node name with
    /// that of each prototype. It has to be called while the text is still alive, and the two
    /// prototypes must have different names.
    /// </summary>
    private static EffectType LastScoreText(CellManagerFixture f)
    {
        var ids = f.Game.ScoreIndicator.ActivatedIds;
        Assert.True(f.Game.EffectManager.TryGetEffect(ids[^1], out var effect));
        foreach (var type in new[] { EffectType.Score, EffectType.SuperScore })
        {
            var prototype = ((SimpleEffectInfo)f.Game.EffectManager.EffectDatabase!.GetInfo(type)).Effect;
            if (effect.Node.Name == prototype.Node.Name) return type;
        }
        throw new InvalidOperationException($"the score text {effect.Node.Name} is neither kind");
    }
}
