namespace Metroguard.TestKit;

/// <summary>Allocation checks that tell a steady cost from the runtime's own one-off allocations.</summary>
public static class Allocations
{
    /// <summary>
    /// Bytes the cheapest of several runs of <paramref name="body"/> allocated on this thread. A
    /// cost paid on every run shows in each of them; a one-off of the runtime's own (tiered
    /// compilation, the first use of a cached delegate) shows in one run at most.
    /// </summary>
    public static long Steady(Action body, int runs = 3)
    {
        var least = long.MaxValue;
        for (var i = 0; i < runs; i++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            body();
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return least;
    }
}
