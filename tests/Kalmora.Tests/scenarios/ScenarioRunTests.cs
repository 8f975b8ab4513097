/*
 * Follows running scenarios from step to step as the scenario manager answers the completion and
 * failure notices of a step controller. Each test launches a ScenarioFixture, sends notices mostly
 * through the Probe controller and reads Running, which pairs a scenario's key with its current
 * step. Where the order of the controller's calls matters, the Calls log is compared entry by
 * entry. Many of the changes happen inside the notice itself, so they are checked without stepping
 * a frame in between.
 */
using Kalmora.ScenarioSystem;

namespace Kalmora.Tests.Scenarios;

/// <summary>How the scenario manager walks running scenarios through their steps.</summary>
public sealed class ScenarioRunTests
{
    [Fact]
    public void Two_scenarios_run_side_by_side_and_each_advances_only_on_its_own_steps_completion()
    {
        var a1 = new ProbeStep("a1");
        var b1 = new ProbeStep("b1");
        var database = new ScenarioDatabase(
            ScenarioFixture.Scenario("A", a1, new ProbeStep("a2")),
            ScenarioFixture.Scenario("B", b1, new ProbeStep("b2")));
        var launch = new ScenarioFixture(database).Launch();
        Assert.Equal(["A:a1", "B:b1"], launch.Running());

        // The second scenario is moved on first, which shows that a notice finds its scenario by
        // the step and not by the order in the database.
        launch.Probe.CompleteScenarioStep(b1);
        Assert.Equal(["A:a1", "B:b2"], launch.Running());
        launch.Step();
        launch.Probe.CompleteScenarioStep(a1);
        Assert.Equal(["A:a2", "B:b2"], launch.Running());
        // Both scenarios now stand on their last step, but standing on it is not enough: that step
        // has to complete too.
        Assert.Empty(launch.Completed);
    }

    [Fact]
    public void A_step_that_completes_in_its_own_start_moves_its_scenario_on_in_the_same_call()
    {
        var instant = new ProbeStep("instant", completeInStart: true);
        var database = new ScenarioDatabase(ScenarioFixture.Scenario("A", instant, new ProbeStep("next")));

        // ProbeController completes such a step from within its first Processing call, so the
        // manager moves on to "next" while the start of "instant" is still under way.
        var launch = new ScenarioFixture(database).Launch();

        Assert.Equal(["A:next"], launch.Running());
        // Its end request comes before its id is entered, so it finds nothing: the only end is the
        // one its own completion makes, after the next step has started.
        Assert.Equal(["frame instant", "frame next", "end instant"], launch.Calls);
        // The finished step is dropped at the controller's next frame, and it never gets a begin.
        Assert.Equal([instant, (ProbeStep)database.Scenarios[0].Steps[1]], launch.Probe.Values);
        launch.Step();
        Assert.Equal(["next"], launch.Probe.Values.Select(s => s.Name));
        Assert.Equal(["frame instant", "frame next", "end instant", "begin next", "frame next"], launch.Calls);
    }

    [Fact]
    public void A_scenario_of_steps_that_all_complete_at_once_is_stored_during_the_managers_creation()
    {
        var database = new ScenarioDatabase(ScenarioFixture.Scenario("Quick",
            new ProbeStep("one", completeInStart: true), new ProbeStep("two", completeInStart: true)));

        var launch = new ScenarioFixture(database).Launch();

        // The fixture subscribes to the manager's events in its constructor, before Launch loads
        // the scene; a later subscription would miss this completion.
        Assert.Equal(["Quick"], launch.Completed);
        Assert.Equal(1, launch.Stored("Quick"));
        Assert.Empty(launch.Running());
    }

    [Fact]
    public void A_failed_step_sends_its_scenario_back_to_its_first_step_and_stores_nothing()
    {
        var first = new ProbeStep("first");
        var second = new ProbeStep("second");
        var launch = new ScenarioFixture(new ScenarioDatabase(ScenarioFixture.Scenario("A", first, second))).Launch();
        launch.Probe.CompleteScenarioStep(first);
        // One frame lets the second step get its begin and the first one be dropped. Clearing the
        // log afterwards leaves only the calls the failure causes.
        launch.Step();
        launch.Calls.Clear();

        // Failure is reported here by the id the controller gave the step; the id is looked up
        // while the step is still being processed.
        launch.Probe.FailScenarioStep(launch.Probe.IdOf(second));

        Assert.Equal(["A"], launch.Failed);
        Assert.Equal(["A:first"], launch.Running());
        Assert.Equal(-1, launch.Stored("A"));
        // A failure makes the same pattern as a completion: the old step ends, the step moved to
        // gets its first frame, and the old step ends a second time.
        Assert.Equal(["end second", "frame first", "end second"], launch.Calls);
        launch.Step();
        // The failed step stays among the controller's values until the next frame, so the list is
        // checked only after a step.
        Assert.Equal(["first"], launch.Probe.Values.Select(s => s.Name));
    }

    [Fact]
    public void A_notice_for_a_step_that_is_no_scenarios_current_step_is_ignored()
    {
        var first = new ProbeStep("first");
        var launch = new ScenarioFixture(new ScenarioDatabase(ScenarioFixture.Scenario("A", first, new ProbeStep("second")))).Launch();
        launch.Probe.CompleteScenarioStep(first);

        // Calls the handlers directly with a step that was current until the line above, as a late
        // notice would. It must neither move the scenario past "second" nor send it back to
        // "first".
        launch.Manager.ScenarioStepCompletedHandler(first);
        launch.Manager.ScenarioStepFailedHandler(first);

        Assert.Equal(["A:second"], launch.Running());
        Assert.Empty(launch.Failed);
    }

    [Fact]
    public void A_step_no_controller_takes_is_reported_and_stops_the_start_of_the_scenarios_after_it()
    {
        var database = new ScenarioDatabase(
            ScenarioFixture.Scenario("A", new ProbeStep("a")),
            ScenarioFixture.Scenario("Orphan", new OtherStep("nobody")),
            ScenarioFixture.Scenario("C", new ProbeStep("c")));

        // The fixture hands only the Probe controller to the step manager unless withOther is set,
        // so nobody takes an OtherStep.
        var launch = new ScenarioFixture(database).Launch();

        // Orphan counts as running although its step was never taken, while C is missing because
        // the error ended the start before its turn.
        Assert.Equal(["A:a", "Orphan:nobody"], launch.Running());
        Assert.DoesNotContain("frame c", launch.Calls);
        // The log names the step's type, OtherStep, and not its own name "nobody".
        Assert.Contains("error: tutorial step OtherStep: There is no controller to start the process", launch.Log.Lines);
        Assert.Equal(-1, launch.Stored("Orphan"));
    }

    [Fact]
    public void A_scenario_advancing_onto_a_step_no_controller_takes_stays_on_that_step()
    {
        var first = new ProbeStep("first");
        var launch = new ScenarioFixture(new ScenarioDatabase(ScenarioFixture.Scenario("A", first, new OtherStep("nobody")))).Launch();

        // The missing controller does not throw out of this call, unlike a direct call to the step
        // manager's TryBeginProcessing.
        launch.Probe.CompleteScenarioStep(first);
        // Two more frames show that the scenario is neither skipped ahead nor completed while its
        // step has no controller.
        launch.Step(2);

        Assert.Equal(["A:nobody"], launch.Running());
        Assert.Empty(launch.Completed);
        Assert.Equal(-1, launch.Stored("A"));
    }

    [Fact]
    public void The_step_manager_raises_the_exact_error_when_no_controller_takes_a_step()
    {
        var launch = new ScenarioFixture(ScenarioDatabase.Empty).Launch();

        var error = Assert.Throws<MissingStepControllerException>(() => launch.StepManager.TryBeginProcessing(new OtherStep("x")));

        Assert.Equal("There is no controller to start the process", error.Message);
    }

    [Fact]
    public void A_scenario_without_steps_cannot_be_made()
    {
        // The constructor refuses an empty list, so code that walks a scenario can count on a
        // first step.
        Assert.Throws<ArgumentException>(() => new Scenario("Empty", []));
    }
}
