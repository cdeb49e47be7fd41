namespace ClinicRounds.Tests;

/// <summary>Bytes a piece of code allocates on the calling thread.</summary>
public static class Allocations
{
    /// <summary>
    /// The fewest bytes of a few runs of <paramref name="body"/>. Code that allocates on every run still shows it;
    /// a one-off of the runtime's own under a loaded machine (a timer's flush, a late tier-up) does not fail the test.
    /// </summary>
    public static long Least(Action body, int runs = 3)
    {
        long least = long.MaxValue;
        for (int i = 0; i < runs && least > 0; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            body();
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return least;
    }
}
