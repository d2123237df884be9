namespace Knockabout.Platform.Tests;

/// <summary>
/// Counts what a piece of steady-state work allocates on this thread. The runtime's own tier-up
/// of freshly compiled methods can allocate a few kilobytes on the calling thread while a test
/// runs beside others, so the work is measured several times and the least is returned: code that
/// allocates on every pass allocates in every attempt; a one-off from the runtime does not repeat.
/// </summary>
public static class AllocationProbe
{
    public static long LeastAllocated(Action work, int attempts = 4)
    {
        var least = long.MaxValue;
        for (var i = 0; i < attempts && least > 0; i++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            work();
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return least;
    }
}
