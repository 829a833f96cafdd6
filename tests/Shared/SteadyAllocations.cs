namespace Lorestone.Tests.Shared;

/// <summary>
/// Measures what steady-state work allocates, the one way every allocation test does it, so none can
/// fail by chance. Only this thread's counter is read, so other tests and the runtime's own threads
/// are never counted. The work runs through a warm-up first (pools fill, lists reach their size),
/// then through several equal windows; the smallest window is the answer. Work that allocates every
/// time shows in every window, while a one-off the runtime does on this thread at a moment that
/// depends on machine load (code compiled or types readied late) lands in one window at most.
/// </summary>
internal static class SteadyAllocations
{
    public const int Windows = 4;

    /// <summary>
    /// Runs <paramref name="work"/> <paramref name="warmUp"/> times, then <see cref="Windows"/> windows
    /// of <paramref name="window"/> runs each, and returns the bytes the least-allocating window took.
    /// The argument is the run's index, counting on from the warm-up.
    /// </summary>
    public static long Least(Action<int> work, int warmUp, int window)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(warmUp);
        ArgumentOutOfRangeException.ThrowIfLessThan(window, 1);
        int i = 0;
        for (; i < warmUp; i++) work(i);
        long least = long.MaxValue;
        for (int w = 0; w < Windows; w++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int end = i + window; i < end; i++) work(i);
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return least;
    }
}
