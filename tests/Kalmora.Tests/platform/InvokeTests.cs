/*
 * Checks the delayed calls that a component schedules with Invoke: when they fall due, what stops
 * them, and that they follow game time. Each test schedules lambdas that add a name to the shared
 * calls list, steps the scene by chosen amounts and compares the list. The test framework makes a
 * new instance for each test, so the scene and the list start fresh.
 */
using Kalmora.Platform;

namespace Kalmora.Tests.Platform;

public sealed class InvokeTests
{
    private readonly Scene scene;
    private readonly Probe owner;
    private readonly List<string> calls = [];

    public InvokeTests()
    {
        scene = TestScene.Create();
        owner = scene.CreateNode("owner").AddComponent<Probe>();
        scene.Load();
        // One frame is played first, so the owner has already started and the clock stands at
        // TestScene.Frame, not at zero, when a test begins.
        scene.Step(TestScene.Frame);
    }

    private void Step(float delta, int frames = 1)
    {
        for (int i = 0; i < frames; i++) scene.Step(delta);
    }

    [Fact]
    public void A_delayed_call_runs_once_its_game_time_has_passed_and_not_before()
    {
        owner.Invoke(() => calls.Add("due"), 0.5f);

        // Three steps add up to 0.375, short of 0.5; the fourth reaches it, and the four after
        // that show that the call doesn't repeat.
        Step(0.125f, 3);
        Assert.Empty(calls);
        Step(0.125f);
        Assert.Equal(["due"], calls);
        Step(0.125f, 4);
        Assert.Equal(["due"], calls);
    }

    [Fact]
    public void A_delayed_call_waits_while_the_time_scale_is_zero()
    {
        owner.Invoke(() => calls.Add("due"), 0.25f);
        scene.Clock.TimeScale = 0f;

        Step(0.25f, 8);
        Assert.Empty(calls);
        scene.Clock.TimeScale = 0.5f;
        // At half speed a step of 0.25 adds only 0.125 of game time, so the call needs two of
        // them.
        Step(0.25f);
        Assert.Empty(calls);
        Step(0.25f);
        Assert.Equal(["due"], calls);
    }

    [Fact]
    public void A_delayed_call_never_runs_once_its_component_is_destroyed()
    {
        owner.Invoke(() => calls.Add("owner"), 0.25f);
        var other = scene.CreateNode("other").AddComponent<Probe>();
        other.Invoke(() => calls.Add("other"), 0.25f);

        // Destruction takes effect at the end of the next step, when only 0.125 of the 0.25 has
        // passed, so the owner's call is still waiting and must be dropped.
        scene.Destroy(owner.Node);
        Step(0.125f);
        Assert.True(owner.IsDestroyed);
        Step(0.125f, 4);
        // Scheduling on a destroyed component must be ignored without throwing, even with no
        // delay.
        owner.Invoke(() => calls.Add("late"), 0f);
        Step(0.125f);

        Assert.Equal(["other"], calls);
    }

    [Fact]
    public void CancelInvokes_drops_every_call_of_that_component_only()
    {
        var other = scene.CreateNode("other").AddComponent<Probe>();
        owner.Invoke(() => calls.Add("first"), 0.125f);
        owner.Invoke(() => calls.Add("second"), 0.5f);
        other.Invoke(() => calls.Add("other"), 0.125f);

        owner.CancelInvokes();
        // The three steps cover 0.75, past both cancelled times. The call scheduled afterwards
        // shows that cancelling doesn't block later ones.
        Step(0.25f, 3);
        owner.Invoke(() => calls.Add("after"), 0.125f);
        Step(0.25f);

        Assert.Equal(["other", "after"], calls);
    }

    [Fact]
    public void A_delayed_call_may_schedule_the_next_one()
    {
        void Tick()
        {
            calls.Add($"tick at {scene.Clock.Time}");
            // The local function reschedules itself from inside its own call and stops after
            // three, although the 8 steps cover a full second.
            if (calls.Count < 3) owner.Invoke(Tick, 0.25f);
        }
        owner.Invoke(Tick, 0.25f);

        Step(0.125f, 8);

        float start = TestScene.Frame;
        Assert.Equal([$"tick at {start + 0.25f}", $"tick at {start + 0.5f}", $"tick at {start + 0.75f}"], calls);
    }
}
