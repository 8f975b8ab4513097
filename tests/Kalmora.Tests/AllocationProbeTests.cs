/*
 * Checks both AllocationProbe.Fewest overloads with work whose figures are known beforehand.
 */
namespace Kalmora.Tests;

public sealed class AllocationProbeTests
{
    private static object? kept;

    [Fact]
    public void Garbage_made_every_time_shows_and_a_one_off_allocation_does_not()
    {
        int calls = 0;
        void Steady() => kept = new byte[100];
        void OnceOnly()
        {
            if (++calls == 2) kept = new byte[100];
        }
        Steady();
        OnceOnly();
        // Back to 0, so the probe makes calls 1, 2 and 3: the allocation falls in the second
        // window and the other two measure 0 bytes.
        calls = 0;

        Assert.InRange(AllocationProbe.Fewest(Steady), 100, 200);
        Assert.Equal(0, AllocationProbe.Fewest(OnceOnly));
        Assert.Equal(AllocationProbe.Windows, calls);
    }

    [Fact]
    public void Work_that_measures_itself_gives_its_smallest_figure()
    {
        var figures = new Queue<long>([40, 0, 12]);

        Assert.Equal(0, AllocationProbe.Fewest(() => figures.Dequeue()));
        Assert.Empty(figures);
    }
}
