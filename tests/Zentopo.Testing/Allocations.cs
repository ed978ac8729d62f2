namespace Zentopo.Testing;

/// <summary>
/// Measures what a stretch of steady work allocates on the calling thread. The runtime itself may
/// allocate a few hundred bytes on the caller while it swaps in recompiled code (tiered compilation
/// finishing late on a loaded machine), so a stretch is measured up to <c>windows</c> times and the
/// smallest figure is kept: an allocation in the code under test shows up in every window.
/// </summary>
public static class Allocations
{
    public static long SteadyBytes(Action window, int windows = 3)
    {
        long least = long.MaxValue;
        for (int i = 0; i < windows && least > 0; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            window();
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return least;
    }
}
