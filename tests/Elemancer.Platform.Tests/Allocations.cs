namespace Elemancer.Platform.Tests;

/// <summary>Counting what a piece of work allocates on the test's thread.</summary>
internal static class Allocations
{
    /// <summary>
    /// The fewest bytes any of <paramref name="rounds"/> runs of <paramref name="work"/> allocated. Work that
    /// allocates as it goes does so in every round; a one-time cost of the process that lands in one round
    /// (something another test, running alongside, happened to leave for this one to set up) does not.
    /// </summary>
    public static long Least(int rounds, Action work)
    {
        long least = long.MaxValue;
        for (int r = 0; r < rounds; r++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            work();
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }

        return least;
    }
}
