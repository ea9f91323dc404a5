namespace BarrelDeck.Tests;

/// <summary>Bytes a piece of steady work allocates on the calling thread.</summary>
/// <remarks>
/// The runtime's own bookkeeping (methods counted and compiled again, an allocation quantum
/// settled during a collection another thread started) can show on this thread in one round;
/// what the work itself allocates shows in every round, so the least of a few rounds is what it
/// allocates.
/// </remarks>
public static class Allocations
{
    public static long LeastOf(int rounds, Action round)
    {
        long least = long.MaxValue;
        for (int i = 0; i < rounds && least > 0; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            round();
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return least;
    }
}
