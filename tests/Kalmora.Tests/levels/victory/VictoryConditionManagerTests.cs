/*
 * Checks that VictoryConditionManager gives a goal to the first controller that accepts it, turns
 * that controller's answers into Victory and OnVictory, and passes the display calls on. Each test
 * builds its own manager, drives it by hand through BeginProcessing, Step, EndProcessing or the
 * total-visual calls, and then compares the state and the strings the controllers logged. A log
 * gets its entry as the call arrives, so comparing whole lists checks order and count as well as
 * content. ScriptedController takes score goals and OtherController takes OtherCondition goals, so
 * the goal's type decides who may accept it.
 */
using Kalmora.LevelSystem;
using Kalmora.LevelSystem.VictoryConditionSystem;

namespace Kalmora.Tests.Levels.Victory;

public sealed class VictoryConditionManagerTests
{
    [Fact]
    public void The_first_controller_that_accepts_the_goal_processes_it_and_the_later_ones_are_not_asked()
    {
        // Both controllers take the same goal kind, so only their position in the list can decide
        // between them.
        var first = VictoryFixture.Controller<ScriptedController>("First");
        var second = VictoryFixture.Controller<ScriptedController>("Second");
        var manager = VictoryFixture.Manager([], first, second);

        manager.BeginProcessing(new ScoreVictoryCondition(50));
        manager.Step();

        Assert.True(manager.HasController);
        Assert.Same(first, manager.CurrentController);
        Assert.Equal(["begin 50", "processing"], first.Calls);
        Assert.Empty(second.Calls);
        Assert.False(second.HasCondition);
    }

    [Fact]
    public void A_controller_that_refuses_the_goal_is_passed_over_and_keeps_no_condition()
    {
        var refusing = VictoryFixture.Controller<ScriptedController>("Refusing");
        var accepting = VictoryFixture.Controller<OtherController>("Accepting");
        var manager = VictoryFixture.Manager([], refusing, accepting);

        // The refusal comes from the type alone: the first controller is bound to
        // ScoreVictoryCondition. Its empty log shows that its typed BeginProcessing was not
        // reached.
        var goal = new OtherCondition();
        manager.BeginProcessing(goal);

        Assert.Same(accepting, manager.CurrentController);
        Assert.Same(goal, accepting.LastCondition);
        Assert.False(refusing.HasCondition);
        Assert.Null(refusing.LastCondition);
        Assert.Empty(refusing.Calls);
    }

    /// <summary>
    /// Each row holds the answers for successive steps and the number of rises expected, counting
    /// from Victory false at the start. In the last row Victory rises at the second and sixth
    /// steps; the third repeats true and adds nothing, so 2.
    /// </summary>
    public static TheoryData<bool[], int> Answers => new()
    {
        { [true, true, true], 1 },
        { [false, false], 0 },
        { [true, false, true], 2 },
        { [false, true, true, false, false, true], 2 },
    };

    [Theory]
    [MemberData(nameof(Answers))]
    public void OnVictory_is_raised_once_per_change_from_false_to_true(bool[] answers, int expected)
    {
        var controller = VictoryFixture.Controller<ScriptedController>();
        var manager = VictoryFixture.Manager([], controller);
        int raised = 0;
        manager.OnVictory += () => raised++;
        manager.BeginProcessing(new ScoreVictoryCondition(1));

        foreach (bool answer in answers)
        {
            // Set before the step, because the controller hands out Answer at the moment Step asks
            // for it.
            controller.Answer = answer;
            manager.Step();
            Assert.Equal(answer, manager.Victory);
        }

        Assert.Equal(expected, raised);
    }

    [Fact]
    public void OnVictory_is_raised_inside_the_step_with_Victory_already_true()
    {
        var controller = VictoryFixture.Controller<ScriptedController>();
        var manager = VictoryFixture.Manager([], controller);
        // Starts as null so that a handler that never ran fails the final check, just as one that
        // saw false would.
        bool? seen = null;
        manager.OnVictory += () => seen = manager.Victory;
        manager.BeginProcessing(new ScoreVictoryCondition(1));
        controller.Answer = true;

        manager.Step();

        Assert.True(seen);
    }

    [Fact]
    public void A_goal_no_controller_takes_leaves_none_current_and_Victory_keeps_its_last_value()
    {
        var controller = VictoryFixture.Controller<ScriptedController>();
        var manager = VictoryFixture.Manager([], controller);
        manager.BeginProcessing(new ScoreVictoryCondition(1));
        controller.Answer = true;
        manager.Step();
        // Drops "begin 1" and "processing", so the last check sees only what the second goal
        // causes.
        controller.Calls.Clear();

        manager.BeginProcessing(new OtherCondition());
        // If the old controller were still asked, this answer would pull Victory down to false.
        // Victory staying true therefore shows that the step reached no controller.
        controller.Answer = false;
        manager.Step();

        Assert.False(manager.HasController);
        Assert.Null(manager.CurrentController);
        Assert.True(manager.Victory);
        // The previous goal is ended even though nobody takes the new one, and no "processing"
        // follows.
        Assert.Equal(["end"], controller.Calls);
    }

    [Fact]
    public void A_part_without_a_goal_has_no_controller()
    {
        var controller = VictoryFixture.Controller<ScriptedController>();
        var manager = VictoryFixture.Manager([], controller);

        // A null goal is legal input. With nothing running before it, not even an "end" is logged.
        manager.BeginProcessing(null);
        manager.Step();

        Assert.False(manager.HasController);
        Assert.Empty(controller.Calls);
    }

    [Fact]
    public void A_new_goal_met_at_once_after_a_met_goal_still_raises_OnVictory()
    {
        var controller = VictoryFixture.Controller<ScriptedController>();
        var manager = VictoryFixture.Manager([], controller);
        int raised = 0;
        manager.OnVictory += () => raised++;
        // The answer stays true through both goals, so a second rise is possible only if beginning
        // the accepted goal puts Victory back to false. Without that reset the count would stop at
        // 1.
        controller.Answer = true;
        manager.BeginProcessing(new ScoreVictoryCondition(1));
        manager.Step();

        manager.BeginProcessing(new ScoreVictoryCondition(0));
        Assert.False(manager.Victory);
        manager.Step();

        Assert.Equal(2, raised);
    }

    [Fact]
    public void Beginning_a_goal_ends_the_previous_one_first_and_ending_empties_every_indicator()
    {
        var controller = VictoryFixture.Controller<ScriptedController>();
        var drawn = VictoryFixture.Indicator("Drawn");
        var untouched = VictoryFixture.Indicator("Untouched");
        var manager = VictoryFixture.Manager([drawn, untouched], controller);
        manager.BeginProcessing(new ScoreVictoryCondition(10));
        // The texts are written by hand because ScriptedController draws nothing itself. Finding
        // both fields empty later shows that the clearing does not depend on which indicator a
        // controller used.
        drawn.SetText("Score: 3 / 10");
        untouched.SetText("left over");

        manager.BeginProcessing(new ScoreVictoryCondition(20));

        // The same controller takes both goals, so "end" has to come before "begin 20": ending
        // drops the held condition, and in the opposite order the new goal would be lost.
        Assert.Equal(["begin 10", "end", "begin 20"], controller.Calls);
        Assert.Equal(20, controller.LastCondition!.DesiredScore);
        Assert.Equal("", drawn.Field!.Value);
        Assert.Equal("", untouched.Field!.Value);
        Assert.False(drawn.Field.Enabled);

        manager.EndProcessing();
        // A step after the end must reach nobody, so the log below gains one "end" and no
        // "processing".
        manager.Step();

        Assert.False(manager.HasController);
        Assert.False(controller.HasCondition);
        Assert.Equal(["begin 10", "end", "begin 20", "end"], controller.Calls);
    }

    [Fact]
    public void The_display_operations_reach_every_controller_in_order_with_the_parts_of_its_kind_once_per_indicator()
    {
        var scores = VictoryFixture.Controller<ScriptedController>("Scores");
        var others = VictoryFixture.Controller<OtherController>("Others");
        var top = VictoryFixture.Indicator("Top");
        var bottom = VictoryFixture.Indicator("Bottom");
        // Two indicators and two controllers mean one display call on the manager becomes four
        // controller calls, two in each log.
        var manager = VictoryFixture.Manager([top, bottom], scores, others);
        var parts = new[]
        {
            VictoryFixture.Part(new ScoreVictoryCondition(100)),
            VictoryFixture.Part(new OtherCondition()),
            VictoryFixture.Part(null),
            VictoryFixture.Part(new ScoreVictoryCondition(300)),
        };

        // Parts 0 and 3 carry score goals, so scores gets [100,300]. Part 1 goes to others as a
        // count of 1, and part 2, without a goal, appears in neither list.
        manager.ShowTotalVisual(parts);
        Assert.Equal(["add [100,300] to Top", "add [100,300] to Bottom"], scores.Calls);
        Assert.Equal([top, bottom], scores.Indicators);
        Assert.Equal([parts[0], parts[3]], scores.VictoryAdapters.Select(a => a.LevelSetting));
        Assert.Equal(["add 1 to Top", "add 1 to Bottom"], others.Calls);

        // Showing again must not list an indicator twice; Indicators is compared in full, so a
        // duplicate would fail.
        manager.ShowTotalVisual(parts);
        Assert.Equal([top, bottom], scores.Indicators);

        scores.Calls.Clear();
        // Completion concerns a single part, yet the controller of the other kind is still called,
        // with an empty list. That is why scores logs "complete []" for part 1 and "complete
        // [300]" for part 3.
        manager.CompleteTotalVisual(parts[1], true);
        manager.CompleteTotalVisual(parts[3], false);
        Assert.Equal(["complete [] in Top True", "complete [] in Bottom True", "complete [300] in Top False", "complete [300] in Bottom False"], scores.Calls);

        scores.Calls.Clear();
        manager.HideTotalVisual(parts);
        Assert.Equal(["remove [100,300] from Top", "remove [100,300] from Bottom"], scores.Calls);
        Assert.Empty(scores.Indicators);
        Assert.Empty(others.Indicators);
    }

    [Fact]
    public void A_level_without_parts_of_a_kind_is_still_drawn_into_every_indicator_with_an_empty_list()
    {
        var scores = VictoryFixture.Controller<ScriptedController>("Scores");
        var top = VictoryFixture.Indicator("Top");
        var manager = VictoryFixture.Manager([top], scores);

        // The only part has a goal scores cannot take. The add call must still come, with an empty
        // list, and the indicator must still be recorded.
        manager.ShowTotalVisual([VictoryFixture.Part(new OtherCondition())]);

        Assert.Equal(["add [] to Top"], scores.Calls);
        Assert.Equal([top], scores.Indicators);
    }

    /// <summary>Accepts only OtherCondition goals; records how many parts each display call received.</summary>
    private sealed class OtherController : VictoryConditionController<OtherCondition>
    {
        public List<string> Calls { get; } = [];

        /// <summary>
        /// Never reports victory, so tests that need a win use ScriptedController.
        /// </summary>
        public override void Processing(out bool victory) => victory = false;

        protected override void BeginProcessing(OtherCondition condition) => Calls.Add("begin");

        /// <summary>
        /// Logs a count where ScriptedController lists scores, since OtherCondition has no value to
        /// print.
        /// </summary>
        protected override void AddTotalVisual(IReadOnlyList<VictoryAdapter<OtherCondition>> victoryAdapters, ProgressIndicator progressIndicator) =>
            Calls.Add($"add {victoryAdapters.Count} to {progressIndicator.Node.Name}");

        /// <summary>
        /// The indicator is left out of the entry, so calls for two indicators give two equal
        /// strings.
        /// </summary>
        protected override void CompleteTotalVisual(IReadOnlyList<VictoryAdapter<OtherCondition>> victoryAdapters, ProgressIndicator progressIndicator, bool value) =>
            Calls.Add($"complete {victoryAdapters.Count}");

        protected override void RemoveTotalVisual(IReadOnlyList<VictoryAdapter<OtherCondition>> victoryAdapters, ProgressIndicator progressIndicator) =>
            Calls.Add($"remove {victoryAdapters.Count}");
    }
}
