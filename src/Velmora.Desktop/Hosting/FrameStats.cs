using System.Globalization;

namespace Velmora.Desktop.Hosting;

/// <summary>Per-frame figures for --fps-report: work time, draw calls, triangles, managed allocation.</summary>
public sealed class FrameStats
{
    /// <summary>Frames in the first second are warm-up (uploads, atlas builds) and are not counted.</summary>
    public const double WarmUpSeconds = 1.0;

    private float[] _times = new float[1 << 14];
    private int _count;
    private long _draws, _triangles, _allocated;

    public int Frames => _count;

    public void Record(double unscaledTime, double workMilliseconds, int draws, int triangles, long allocatedBytes)
    {
        // A frame that ends on the second (up to rounding) still belongs to the first one.
        if (unscaledTime <= WarmUpSeconds + 1e-6) return;
        if (_count == _times.Length) Array.Resize(ref _times, _times.Length * 2);
        _times[_count++] = (float)workMilliseconds;
        _draws += draws;
        _triangles += triangles;
        _allocated += allocatedBytes;
    }

    public string Report()
    {
        var inv = CultureInfo.InvariantCulture;
        if (_count == 0) return "frames: 0, median 0.00 ms, p99 0.00 ms, draws 0/frame, triangles 0/frame, allocated 0 B/frame";
        var sorted = new float[_count];
        Array.Copy(_times, sorted, _count);
        Array.Sort(sorted);
        float median = _count % 2 == 1 ? sorted[_count / 2] : (sorted[_count / 2 - 1] + sorted[_count / 2]) / 2f;
        float p99 = sorted[Math.Min(_count - 1, (int)Math.Ceiling(_count * 0.99) - 1)];
        return string.Format(inv, "frames: {0}, median {1:0.00} ms, p99 {2:0.00} ms, draws {3}/frame, triangles {4}/frame, allocated {5} B/frame",
            _count, median, p99, _draws / _count, _triangles / _count, _allocated / _count);
    }
}
