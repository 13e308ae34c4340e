using System.Diagnostics;
using System.Globalization;

namespace Velmora.Platform;

/// <summary>
/// Per-frame figures of a run: work time, draw calls, triangles, managed allocation and garbage collections. The buffer
/// is sized up front and only doubles when full, so counting allocates nothing in steady state.
/// </summary>
public sealed class FrameStats
{
    /// <summary>Frames in the first second are warm-up (uploads, atlas builds) and are not counted by default.</summary>
    public const double DefaultWarmUpSeconds = 1.0;

    private readonly double _warmUpSeconds;
    private long[] _ticks;
    private int _count;
    private long _draws, _triangles, _allocated, _collections;
    // Frames that allocated at all: a run whose steady frames allocate nothing shows the few event
    // frames (a first station stop, a new text) here rather than as a smear over every frame.
    private int _allocatingFrames;

    public FrameStats(int capacity = 1 << 14, double warmUpSeconds = DefaultWarmUpSeconds)
    {
        _ticks = new long[Math.Max(1, capacity)];
        _warmUpSeconds = warmUpSeconds;
    }

    public int Frames => _count;
    public long AllocatedBytes => _allocated;
    /// <summary>Garbage collections (of any generation) that ran during the counted frames.</summary>
    public long Collections => _collections;

    /// <param name="unscaledTime">The run's unscaled time at the end of the frame.</param>
    /// <param name="workTicks">Stopwatch ticks the frame's work took.</param>
    /// <param name="collections">Garbage collections that ran during the frame.</param>
    public void Record(double unscaledTime, long workTicks, int draws, int triangles, long allocatedBytes, int collections = 0)
    {
        // A frame that ends on the warm-up boundary (up to rounding) still belongs to the warm-up.
        if (_warmUpSeconds > 0 && unscaledTime <= _warmUpSeconds + 1e-6) return;
        if (_count == _ticks.Length) Array.Resize(ref _ticks, _ticks.Length * 2);
        _ticks[_count++] = workTicks;
        _draws += draws;
        _triangles += triangles;
        _allocated += allocatedBytes;
        if (allocatedBytes > 0) _allocatingFrames++;
        _collections += collections;
    }

    public void Clear()
    {
        _count = 0;
        _draws = _triangles = _allocated = _collections = 0;
        _allocatingFrames = 0;
    }

    /// <summary>The work time at percentile <paramref name="p"/> (0 to 100) in milliseconds; the median
    /// of an even count is the mean of the middle two.</summary>
    public double PercentileMilliseconds(double p)
    {
        if (_count == 0) return 0;
        var sorted = _ticks[.._count];
        Array.Sort(sorted);
        double ticks = p == 50 && _count % 2 == 0
            ? (sorted[_count / 2 - 1] + sorted[_count / 2]) / 2.0
            : sorted[Math.Clamp((int)Math.Ceiling(p / 100.0 * _count) - 1, 0, _count - 1)];
        return ticks * 1000.0 / Stopwatch.Frequency;
    }

    public long DrawsPerFrame => _count == 0 ? 0 : _draws / _count;
    public long TrianglesPerFrame => _count == 0 ? 0 : _triangles / _count;
    public long AllocatedPerFrame => _count == 0 ? 0 : _allocated / _count;
    public int AllocatingFrames => _allocatingFrames;

    /// <summary>The --fps-report line.</summary>
    public string Report() => string.Format(CultureInfo.InvariantCulture,
        "frames: {0}, median {1:0.00} ms, p99 {2:0.00} ms, draws {3}/frame, triangles {4}/frame, allocated {5} B/frame, gc {6}, frames that allocated {7}",
        _count, PercentileMilliseconds(50), PercentileMilliseconds(99), DrawsPerFrame, TrianglesPerFrame, AllocatedPerFrame, _collections, _allocatingFrames);
}
