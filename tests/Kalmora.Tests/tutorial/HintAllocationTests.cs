namespace Kalmora.Tests.Tutorial;

public sealed class HintAllocationTests
{
    [Fact]
    public void The_frames_of_a_shown_hint_and_of_a_waiting_one_allocate_nothing()
    {
        var h = new HintFixture([HintFixture.Step(4, 1, moveTime: 1f)], [HintFixture.Step(9, 6, delay: 0.2f)]);
        h.Pair(4, 1);
        h.F.SetRank(6, 5);
        h.F.SetRank(9, 5);
        h.BeginAndFadeIn();
        h.Begin(1);
        // Warm up: a whole sweep and its pause; the delayed hint has gone into the waiting line.
        h.F.StepSeconds(1.4f);
        Assert.Single(h.Hint.WaitingScenarioSteps);

        // A window is one sweep with its pause, so that every window holds the same kinds of frames.
        long fewest = AllocationProbe.Fewest(() => h.F.StepSeconds(1.3f));

        Assert.Equal(0, fewest);
        Assert.NotNull(h.Hint.ActivatedScenarioStep);
    }
}
