namespace Velmora.Tests.Support;

/// <summary>Measures what a piece of per-frame code allocates on this thread once warmed up.</summary>
public static class Allocations
{
    /// <summary>Bytes allocated by <paramref name="iterations"/> runs of <paramref name="action"/>, after
    /// the same number of warm-up runs (which let lists grow and caches fill).</summary>
    public static long Of(Action action, int iterations = 1000)
    {
        for (int i = 0; i < iterations; i++) action();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < iterations; i++) action();
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }
}
