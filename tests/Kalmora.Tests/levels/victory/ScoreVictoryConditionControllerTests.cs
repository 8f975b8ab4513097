/*
 * Tests the score goal's controller without the game scene, joined to a manager, a score keeper
 * and two indicators. Points enter through the keeper's AddMerge; the controller adds them up,
 * writes the count into the indicators and answers through Processing whether the goal is met. The
 * manager starts and ends goals, shows and clears the displays, and raises OnVictory from Step.
 * xUnit creates a new instance of the class for each test case, so no score or text passes from
 * one to another.
 */
using Kalmora.CellSystem;
using Kalmora.LevelSystem;
using Kalmora.LevelSystem.VictoryConditionSystem;
using Kalmora.Platform;

namespace Kalmora.Tests.Levels.Victory;

public sealed class ScoreVictoryConditionControllerTests
{
    private readonly ScoreVictoryConditionController controller = VictoryFixture.Controller<ScoreVictoryConditionController>();
    private readonly ProgressIndicator top = VictoryFixture.Indicator("Top");
    private readonly ProgressIndicator bottom = VictoryFixture.Indicator("Bottom");
    private readonly ScoreKeeper keeper = new Node("Score").AddComponent<ScoreKeeper>();
    private readonly VictoryConditionManager manager;

    /// <summary>
    /// The manager is built here because a field initializer cannot refer to the other instance
    /// fields.
    /// </summary>
    public ScoreVictoryConditionControllerTests()
    {
        controller.ScoreKeeper = keeper;
        manager = VictoryFixture.Manager([top, bottom], controller);
    }

    [Fact]
    public void Merges_are_added_up_shown_against_the_goal_without_a_cap_and_meet_it_from_the_one_that_reaches_it()
    {
        var part = VictoryFixture.Part(new ScoreVictoryCondition(1000));
        // The goal begins before the display is shown here, while other tests do it the other way
        // round; the text must come out the same.
        manager.BeginProcessing(part.VictoryCondition);
        manager.ShowTotalVisual([part]);
        Assert.Equal("Score: 0 / 1000", top.Field!.Value);
        Assert.True(top.Field.Enabled);

        (int Points, string Text, bool Met)[] merges = [(400, "Score: 400 / 1000", false), (400, "Score: 800 / 1000", false), (300, "Score: 1100 / 1000", true), (16, "Score: 1116 / 1000", true)];
        // The running sums are 400, 800, 1100 and 1116. The third passes 1000 and is shown
        // uncapped, and the fourth shows that a met goal stays met.
        foreach (var (points, text, met) in merges)
        {
            keeper.AddMerge(points);
            controller.Processing(out bool victory);
            Assert.Equal(met, victory);
            Assert.Equal(text, top.Field.Value);
            Assert.Equal(text, bottom.Field!.Value);
        }
        Assert.Equal(1116, controller.Score);
    }

    [Theory]
    [InlineData(999, false)]
    [InlineData(1000, true)]
    [InlineData(1001, true)]
    public void The_goal_is_met_when_the_score_is_at_least_the_desired_score(int score, bool met)
    {
        // No display is shown in this test, so the answer cannot depend on one.
        manager.BeginProcessing(new ScoreVictoryCondition(1000));

        keeper.AddMerge(score);
        controller.Processing(out bool victory);

        Assert.Equal(met, victory);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-5)]
    public void A_desired_score_of_zero_or_less_is_met_at_once_and_won_on_the_next_step(int desired)
    {
        int won = 0;
        manager.OnVictory += () => won++;

        manager.BeginProcessing(new ScoreVictoryCondition(desired));
        // Asking the controller directly gives the answer but raises no event; the win is reported
        // only when the manager steps.
        controller.Processing(out bool victory);
        Assert.True(victory);
        Assert.Equal(0, won);

        manager.Step();
        Assert.Equal(1, won);
    }

    [Fact]
    public void A_new_part_starts_its_count_at_zero_against_its_own_goal()
    {
        var first = VictoryFixture.Part(new ScoreVictoryCondition(100));
        var second = VictoryFixture.Part(new ScoreVictoryCondition(250));
        manager.ShowTotalVisual([first, second]);
        manager.BeginProcessing(first.VictoryCondition);
        // 120 points against a goal of 100, so one step is enough to win the first part.
        keeper.AddMerge(120);
        manager.Step();
        Assert.True(manager.Victory);

        // The change of part in order: the finished part's text is cleared, the keeper starts a
        // new part, and then the next goal begins with a count of zero.
        manager.CompleteTotalVisual(first, true);
        Assert.Equal("", top.Field!.Value);
        keeper.BeginPart();
        manager.BeginProcessing(second.VictoryCondition);

        Assert.Equal(0, controller.Score);
        Assert.Equal("Score: 0 / 250", top.Field.Value);
        Assert.Equal("Score: 0 / 250", bottom.Field!.Value);
        // With 0 of 250 points, this step also shows that the first part's victory does not carry
        // over.
        manager.Step();
        Assert.False(manager.Victory);
    }

    [Fact]
    public void Ending_empties_the_texts_and_keeps_the_score_and_the_answer_until_the_next_goal()
    {
        manager.ShowTotalVisual([VictoryFixture.Part(new ScoreVictoryCondition(50))]);
        manager.BeginProcessing(new ScoreVictoryCondition(50));
        keeper.AddMerge(64);

        // Ending drops the goal and clears the text, but 64 points are still measured against the
        // last desired score of 50, so Processing goes on answering true.
        manager.EndProcessing();

        Assert.Equal("", top.Field!.Value);
        Assert.False(top.Field.Enabled);
        Assert.False(controller.HasCondition);
        Assert.Equal(64, controller.Score);
        controller.Processing(out bool victory);
        Assert.True(victory);

        // A display drawn while no goal is processed shows no score.
        manager.ShowTotalVisual([VictoryFixture.Part(new ScoreVictoryCondition(50))]);
        Assert.Equal("", top.Field.Value);
    }

    [Fact]
    public void Removing_the_display_empties_the_texts_and_later_scores_no_longer_write_into_them()
    {
        var part = VictoryFixture.Part(new ScoreVictoryCondition(500));
        manager.ShowTotalVisual([part]);
        manager.BeginProcessing(part.VictoryCondition);
        keeper.AddMerge(32);
        Assert.Equal("Score: 32 / 500", top.Field!.Value);

        // The display goes while the goal is still being processed. Counting continues to 32 + 32
        // = 64, but the controller has no indicators left to write to.
        manager.HideTotalVisual([part]);
        Assert.Equal("", top.Field.Value);
        Assert.Empty(controller.Indicators);

        keeper.AddMerge(32);
        Assert.Equal(64, controller.Score);
        Assert.Equal("", top.Field.Value);
        Assert.Equal("", bottom.Field!.Value);
    }

    [Fact]
    public void Checking_the_goal_every_frame_allocates_nothing_and_keeps_the_shown_text()
    {
        var part = VictoryFixture.Part(new ScoreVictoryCondition(300));
        manager.ShowTotalVisual([part]);
        manager.BeginProcessing(part.VictoryCondition);
        keeper.AddMerge(120);
        string shown = top.Field!.Value;
        // These steps run before the measurement, so that one-time allocations are not counted. At
        // 120 of 300 points the goal stays open, and the measured steps take the ordinary path
        // without a win.
        for (int i = 0; i < 10; i++) manager.Step();

        long allocated = AllocationProbe.Fewest(() =>
        {
            for (int i = 0; i < 100; i++) manager.Step();
        });

        Assert.Equal(0, allocated);
        // Comparing references shows that the string was not rebuilt, which an equal text alone
        // would not prove.
        Assert.Same(shown, top.Field.Value);
        Assert.Equal("Score: 120 / 300", shown);
    }
}
