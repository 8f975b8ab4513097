namespace Kalmora.Tests;

/// <summary>
/// Measures what a piece of work allocates on the current thread, robustly on a busy machine. The
/// work runs in three windows, one after the other, and the fewest bytes of the three are returned:
/// an allocation the work makes every time shows in every window, while the runtime's one-off
/// charge shows in one window only. That charge comes from background garbage collections, which
/// other tests of the suite set off by filling the heap: while one runs, the thread's current
/// allocation block can be retired and its unused rest (anything up to one 8 KB block) is then
/// counted as allocated, although the thread allocated nothing. Work that allocates nothing gets
/// no new block, so no later window can be charged again. The work must do the same thing in each
/// window: a loop that repeats steady frames, not one that runs a transition to its end.
/// </summary>
internal static class AllocationProbe
{
    public const int Windows = 3;

    /// <summary>The fewest bytes the work allocated in any of the windows.</summary>
    public static long Fewest(Action work)
    {
        ArgumentNullException.ThrowIfNull(work);
        long fewest = long.MaxValue;
        for (int window = 0; window < Windows; window++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            work();
            fewest = Math.Min(fewest, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return fewest;
    }

    /// <summary>
    /// For work that measures itself (only some frames of a loop, say): runs it in the windows and
    /// returns the smallest figure it reported.
    /// </summary>
    public static long Fewest(Func<long> measuringWork)
    {
        ArgumentNullException.ThrowIfNull(measuringWork);
        long fewest = long.MaxValue;
        for (int window = 0; window < Windows; window++) fewest = Math.Min(fewest, measuringWork());
        return fewest;
    }
}
