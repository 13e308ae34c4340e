using System.Diagnostics;

namespace Velmora.Platform;

/// <summary>Where a host's frame time comes from.</summary>
public interface IHostClock
{
    /// <summary>Called as a frame begins: the real seconds since the last one.</summary>
    float BeginFrame();
    /// <summary>Called once the frame's work is done (a real clock waits out the rest of its slot).</summary>
    void EndFrame();
}

/// <summary>The same step every frame, whatever the wall clock says: tests and headless runs repeat exactly.</summary>
public sealed class FixedClock : IHostClock
{
    public float FrameTime;
    public FixedClock(float frameTime) => FrameTime = frameTime;
    public float BeginFrame() => FrameTime;
    public void EndFrame() { }
}

/// <summary>Wall-clock time, paced to a steady number of frames a second by the backend's wait.</summary>
public sealed class RealClock : IHostClock
{
    private readonly double _frameSeconds;
    private readonly Action<double> _wait;
    private long _last, _frameStart;

    /// <param name="wait">Waits the given seconds; the backend's own wait is more precise than a sleep.</param>
    public RealClock(int framesPerSecond, Action<double> wait)
    {
        _frameSeconds = 1.0 / framesPerSecond;
        _wait = wait;
    }

    public float BeginFrame()
    {
        long now = Stopwatch.GetTimestamp();
        // The first frame has no predecessor: it counts as one slot.
        float dt = _last == 0 ? (float)_frameSeconds : (float)((now - _last) / (double)Stopwatch.Frequency);
        _last = now;
        _frameStart = now;
        return dt;
    }

    public void EndFrame()
    {
        double left = _frameSeconds - (Stopwatch.GetTimestamp() - _frameStart) / (double)Stopwatch.Frequency;
        if (left > 0) _wait(left);
    }
}

/// <summary>Fills the engine's input for a frame: the window's devices, or nothing (scripted input only).</summary>
public interface IInputSource
{
    /// <summary>Reads one frame of input. While <paramref name="scripted"/>, steps own the pointer and the
    /// keys, so the devices leave them alone.</summary>
    void Read(Engine engine, bool scripted);
    /// <summary>The window's close button was pressed: the run ends as on a quit.</summary>
    bool CloseRequested { get; }
}

/// <summary>Shows a frame: draws it and feeds the sound card. No presenter means nothing is drawn or heard.</summary>
public interface IPresenter
{
    void Present(Engine engine);
    /// <summary>What the last frame submitted, for the frame statistics.</summary>
    int Draws { get; }
    int Triangles { get; }
}
