/*
 * Pins the exact sequence of begin, frame and end calls a controller makes for its steps, the ids
 * it hands out and the choice between several controllers. The probe controllers write into one
 * shared Calls log, which tests often clear after the launch so that only the calls under test
 * remain. Some tests go through a launched scenario, others call a controller directly on an empty
 * database.
 */
using Kalmora.ScenarioSystem;

namespace Kalmora.Tests.Scenarios;

/// <summary>The order in which a step kind's operations run, the ids steps get, and the offer order of the controllers.</summary>
public sealed class ScenarioStepControllerTests
{
    [Fact]
    public void A_step_gets_one_frame_at_its_start_its_begin_in_the_next_frame_and_a_frame_every_frame_after()
    {
        var step = new ProbeStep("s");
        var launch = new ScenarioFixture(new ScenarioDatabase(ScenarioFixture.Scenario("A", step))).Launch();
        // The start itself already gives one frame call, ahead of the begin, so a step's
        // Processing must not rely on BeginProcessing having run.
        Assert.Equal(["frame s"], launch.Calls);

        launch.Step(3);

        // Three frames add four entries: begin and frame in the first, then one frame in each of
        // the other two.
        Assert.Equal(["frame s", "begin s", "frame s", "frame s", "frame s"], launch.Calls);
    }

    [Fact]
    public void A_completion_ends_the_step_twice_and_the_next_frame_runs_only_the_next_step()
    {
        var step = new ProbeStep("s");
        var launch = new ScenarioFixture(new ScenarioDatabase(ScenarioFixture.Scenario("A", step, new ProbeStep("t")))).Launch();
        launch.Step();
        launch.Calls.Clear();

        launch.Probe.CompleteScenarioStep(step);
        // The next step's first frame falls between the two ends, so EndProcessing has to bear a
        // second call for a step, made when its successor is already running.
        Assert.Equal(["end s", "frame t", "end s"], launch.Calls);
        launch.Calls.Clear();
        launch.Step();

        Assert.Equal(["begin t", "frame t"], launch.Calls);
    }

    [Fact]
    public void Ids_are_unique_and_rising_across_controllers_and_an_unknown_id_is_ignored()
    {
        // The empty database keeps scenarios from taking ids, so those collected here come only
        // from the calls in the loop.
        var launch = new ScenarioFixture(ScenarioDatabase.Empty, withOther: true).Launch();
        var ids = new List<int>();
        for (int i = 0; i < 3; i++)
        {
            Assert.True(launch.Probe.TryBeginProcessing(new ProbeStep("p" + i), out int p));
            Assert.True(launch.Other.TryBeginProcessing(new OtherStep("o" + i), out int o));
            ids.Add(p);
            ids.Add(o);
        }
        Assert.Equal(ids.Order(), ids);
        // Needed besides the order check: a counter per controller could give 0, 0, 1, 1, 2, 2,
        // which is in order but not unique.
        Assert.Equal(ids.Count, ids.Distinct().Count());
        // No valid id is negative, which keeps -1 free to mean a refused step.
        Assert.True(ids[0] >= 0);

        launch.Calls.Clear();
        launch.Probe.TryEndProcessing(ids[^1] + 1000);
        launch.Probe.CompleteScenarioStep(ids[^1] + 1000);
        // This id is in use, but by the other controller, so to Probe it is as unknown as the
        // made-up ones.
        launch.Probe.FailScenarioStep(ids[1]);
        Assert.Empty(launch.Calls);
    }

    [Fact]
    public void A_step_of_another_kind_is_refused_with_id_minus_1()
    {
        var launch = new ScenarioFixture(ScenarioDatabase.Empty).Launch();

        Assert.False(launch.Probe.TryBeginProcessing(new OtherStep("x"), out int id));

        Assert.Equal(-1, id);
        Assert.Empty(launch.Probe.Values);
    }

    [Fact]
    public void Steps_go_to_the_first_controller_in_order_that_takes_them_and_end_with_that_controller()
    {
        var other = new OtherStep("o");
        var probe = new ProbeStep("p");
        // With withOther set, Other stands before Probe in the step manager's list, and each takes
        // only its own kind of step.
        var launch = new ScenarioFixture(new ScenarioDatabase(
            ScenarioFixture.Scenario("A", other), ScenarioFixture.Scenario("B", probe)), withOther: true).Launch();

        Assert.Equal(["other frame o", "frame p"], launch.Calls);
        Assert.Equal([other], launch.StepManager.StepContainers[launch.Other]);
        Assert.Equal<IScenarioStep>([probe], launch.StepManager.StepContainers[launch.Probe]);
        launch.Calls.Clear();

        launch.StepManager.TryEndProcessing(other);
        // The second request finds the step already gone and adds nothing, hence the single end in
        // the log.
        launch.StepManager.TryEndProcessing(other);

        Assert.Equal(["other end o"], launch.Calls);
        Assert.Empty(launch.Other.Values);
        Assert.Equal([probe], launch.Probe.Values);
    }
}
