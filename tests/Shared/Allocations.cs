namespace Ledge.Tests;

/// <summary>Measures what a piece of steady-state work allocates on the test's own thread.</summary>
internal static class Allocations
{
    /// <summary>
    /// The fewest bytes any of <paramref name="windows"/> runs of <paramref name="work"/> allocated. The runtime can
    /// allocate once now and then on a thread for its own reasons (a lazily built table, a method recompiled); work
    /// that allocates every frame or every character shows in every window, so the least is the honest figure.
    /// </summary>
    public static long Least(Action work, int windows = 3)
    {
        long least = long.MaxValue;
        for (int i = 0; i < windows && least > 0; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            work();
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return least;
    }
}
