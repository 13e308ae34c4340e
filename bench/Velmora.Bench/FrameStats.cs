using System.Diagnostics;

namespace Velmora.Bench;

/// <summary>Times frames into a buffer sized up front, so measuring allocates nothing itself.</summary>
public sealed class FrameStats
{
    private readonly long[] _ticks;
    private int _count;
    private long _allocatedBefore;
    private long _allocated;

    public FrameStats(int frames) => _ticks = new long[frames];

    public int Frames => _count;
    public long AllocatedBytes => _allocated;

    /// <summary>Runs and times <paramref name="frame"/> until every slot is filled, or until
    /// <paramref name="budgetSeconds"/> have passed once <paramref name="minFrames"/> are in; also
    /// counts the bytes allocated over all of them.</summary>
    public void Measure(Action frame, int minFrames, double budgetSeconds)
    {
        _count = 0;
        long deadline = Stopwatch.GetTimestamp() + (long)(budgetSeconds * Stopwatch.Frequency);
        _allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        while (_count < _ticks.Length && (_count < minFrames || Stopwatch.GetTimestamp() < deadline))
        {
            long start = Stopwatch.GetTimestamp();
            frame();
            _ticks[_count++] = Stopwatch.GetTimestamp() - start;
        }
        _allocated = GC.GetAllocatedBytesForCurrentThread() - _allocatedBefore;
    }

    /// <summary>Runs <paramref name="frame"/> at least <paramref name="minFrames"/> times and for at least
    /// <paramref name="minSeconds"/>, so lists have grown and the JIT has settled before measuring.</summary>
    public static int WarmUp(Action frame, int minFrames, double minSeconds)
    {
        long until = Stopwatch.GetTimestamp() + (long)(minSeconds * Stopwatch.Frequency);
        int frames = 0;
        while (frames < minFrames || Stopwatch.GetTimestamp() < until)
        {
            frame();
            frames++;
        }
        return frames;
    }

    public double PercentileMicroseconds(double p)
    {
        var sorted = _ticks[.._count];
        Array.Sort(sorted);
        int index = Math.Clamp((int)Math.Ceiling(p / 100.0 * sorted.Length) - 1, 0, sorted.Length - 1);
        return sorted[index] * 1_000_000.0 / Stopwatch.Frequency;
    }

    /// <summary>The summary line quoted in notes: median, 99th percentile and allocation per frame
    /// (rounded up, so any allocation at all shows).</summary>
    public string Summary() =>
        $"frame: median {Math.Round(PercentileMicroseconds(50))} us, p99 {Math.Round(PercentileMicroseconds(99))} us, " +
        $"allocated {Math.Ceiling((double)_allocated / Math.Max(1, _count))} B/frame";
}
