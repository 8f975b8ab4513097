/*
 * Checks which scenarios ScenarioActualizer counts as due and what a finished one leaves in the
 * settings store. One ScenarioFixture is one launch of the game, and a second fixture on the same
 * database and store plays the next launch. Tests complete steps by hand through the Probe
 * controller, then look at the running scenarios, the stored flag or a freshly calculated due
 * list. The manager takes up due scenarios only when it starts, so a flag changed later affects
 * what runs only from the next launch on.
 */
using Kalmora.Platform;
using Kalmora.ScenarioSystem;

namespace Kalmora.Tests.Scenarios;

/// <summary>When a scenario is due, how its completion is stored, and what the next launch makes of it.</summary>
public sealed class ScenarioCompletionTests
{
    [Fact]
    public void A_fresh_scenario_runs_its_steps_in_order_is_stored_as_completed_and_is_not_due_at_the_next_launch()
    {
        var first = new ProbeStep("first");
        var second = new ProbeStep("second");
        var database = new ScenarioDatabase(ScenarioFixture.Scenario("Intro", first, second));
        var launch = new ScenarioFixture(database).Launch();
        Assert.Equal(["Intro:first"], launch.Running());

        launch.Probe.CompleteScenarioStep(first);
        Assert.Equal(["Intro:second"], launch.Running());
        // Stored gives -1 when there is no entry, so finishing the first of two steps has written
        // nothing yet.
        Assert.Equal(-1, launch.Stored("Intro"));

        // Taken between the two completions, so the difference of 1 below belongs to the last step
        // alone: one completed scenario, one save.
        var saves = ((MemorySettingsStore)launch.Store).SaveCount;
        launch.Probe.CompleteScenarioStep(second);
        Assert.Empty(launch.Running());
        Assert.Equal(["Intro"], launch.Completed);
        Assert.Equal(1, launch.Stored("Intro"));
        Assert.Equal(saves + 1, ((MemorySettingsStore)launch.Store).SaveCount);

        var next = new ScenarioFixture(database, launch.Store).Launch();
        Assert.Empty(next.Manager.ActualScenarios);
        Assert.Empty(next.Running());
        Assert.Empty(next.Calls);
    }

    /// <summary>
    /// The null case leaves the store without an entry. The cases 2 and -1 show that the flag is
    /// compared with exactly 1, not tested for being positive or non-zero.
    /// </summary>
    [Theory]
    [InlineData(null, true)]
    [InlineData(0, true)]
    [InlineData(1, false)]
    [InlineData(2, true)]
    [InlineData(-1, true)]
    public void Only_the_stored_integer_1_counts_as_completed(int? stored, bool due)
    {
        var store = new MemorySettingsStore();
        // The key is spelled out rather than built from SupportKey, so a changed prefix, which
        // would lose track of flags already stored, fails the case with 1.
        if (stored is int value) store.SetInt("TutorialCompletedIntro", value);
        var database = new ScenarioDatabase(ScenarioFixture.Scenario("Intro", new ProbeStep("only")));

        var launch = new ScenarioFixture(database, store).Launch();

        Assert.Equal(due, launch.Manager.ActualScenarios.Count == 1);
    }

    [Fact]
    public void A_stored_flag_of_another_type_counts_as_not_completed()
    {
        var store = new MemorySettingsStore();
        store.SetString("TutorialCompletedIntro", "1");
        var database = new ScenarioDatabase(ScenarioFixture.Scenario("Intro", new ProbeStep("only")));

        Assert.Single(new ScenarioFixture(database, store).Launch().Manager.ActualScenarios);
    }

    [Fact]
    public void A_scenario_whose_requirement_completes_during_a_run_starts_only_at_the_next_launch()
    {
        var basics = ScenarioFixture.Scenario("Basics", new ProbeStep("drag"));
        var combos = new Scenario("Combos", [new ProbeStep("combo")], basics);
        // Combos is listed before the scenario it requires, so it is the requirement that holds it
        // back and not its place in the database.
        var database = new ScenarioDatabase(combos, basics);
        var launch = new ScenarioFixture(database).Launch();
        Assert.Equal(["Basics:drag"], launch.Running());

        launch.Probe.CompleteScenarioStep((ProbeStep)basics.Steps[0]);
        // Several frames pass to show that no later frame picks up the scenario that has just
        // become due.
        launch.Step(3);
        Assert.Empty(launch.Running());
        Assert.Equal(-1, launch.Stored("Combos"));

        // The due list itself is up to date: only the manager's start reads it.
        var due = new List<Scenario>();
        launch.Actualizer.CalculateActualScenariosNonAlloc(due);
        // Basics has left the list by being completed, and that same completion lets Combos in.
        Assert.Equal([combos], due);

        var next = new ScenarioFixture(database, launch.Store).Launch();
        Assert.Equal(["Combos:combo"], next.Running());
    }

    [Fact]
    public void Scenarios_that_require_each_other_are_never_due()
    {
        var a = ScenarioFixture.Scenario("A", new ProbeStep("a"));
        var b = new Scenario("B", [new ProbeStep("b")], a);
        // A circle cannot be made through the constructor alone, since b needs a finished a to
        // refer to; the requirement of a is therefore set afterwards.
        a.SetRequiredScenarios(b);
        var free = ScenarioFixture.Scenario("Free", new ProbeStep("free"));

        var launch = new ScenarioFixture(new ScenarioDatabase(a, b, free)).Launch();

        // Free still starts, so the circle neither hangs the calculation nor blocks scenarios
        // outside it.
        Assert.Equal(["Free:free"], launch.Running());
    }

    [Fact]
    public void Scenarios_with_one_key_share_the_flag_from_the_next_launch_on()
    {
        var one = ScenarioFixture.Scenario("Shared", new ProbeStep("one"));
        var two = ScenarioFixture.Scenario("Shared", new ProbeStep("two"));
        var database = new ScenarioDatabase(one, two);
        var launch = new ScenarioFixture(database).Launch();
        Assert.Equal(["Shared:one", "Shared:two"], launch.Running());

        launch.Probe.CompleteScenarioStep((ProbeStep)one.Steps[0]);
        Assert.Equal(["Shared:two"], launch.Running());
        // The shared key already holds the completed flag, but the answer for two was cached at
        // launch and still says no. The next launch reads the store afresh and finds both
        // completed.
        Assert.False(launch.Actualizer.IsCompleted(two));

        Assert.Empty(new ScenarioFixture(database, launch.Store).Launch().Running());
    }

    [Fact]
    public void Flags_are_read_from_the_store_once_and_then_served_from_the_cache()
    {
        var store = new MemorySettingsStore();
        var scenario = ScenarioFixture.Scenario("Intro", new ProbeStep("only"));
        var launch = new ScenarioFixture(new ScenarioDatabase(scenario), store).Launch();
        Assert.False(launch.Actualizer.IsCompleted(scenario));

        // Writes past the actualizer, straight into the store, so its cached answer is not
        // refreshed. A change meant to be seen within the run has to go through SetCompleted.
        store.SetInt("TutorialCompletedIntro", 1);

        Assert.False(launch.Actualizer.IsCompleted(scenario));
    }

    [Fact]
    public void Setting_a_scenario_back_to_not_completed_stores_0_and_makes_it_due_again()
    {
        var store = new MemorySettingsStore();
        store.SetInt("TutorialCompletedIntro", 1);
        var scenario = ScenarioFixture.Scenario("Intro", new ProbeStep("only"));
        var launch = new ScenarioFixture(new ScenarioDatabase(scenario), store).Launch();
        Assert.Empty(launch.Running());

        launch.Actualizer.SetCompleted(scenario, false);

        // The default of -1 tells a stored 0 from a removed entry: the flag is overwritten, not
        // deleted.
        Assert.Equal(0, store.GetInt("TutorialCompletedIntro", -1));
        var due = new List<Scenario>();
        launch.Actualizer.CalculateActualScenariosNonAlloc(due);
        // Due again within the same run, so SetCompleted changes the cached answer along with the
        // stored one.
        Assert.Equal([scenario], due);
    }
}
