namespace Velmora.Platform;

/// <summary>The stop rules of a run that do not depend on what is played: a frame count, and
/// unscaled seconds from the start of the run.</summary>
public readonly struct RunLimits
{
    public int? Frames { get; init; }
    public double? Seconds { get; init; }

    public static RunLimits None => default;
    public static RunLimits OfFrames(int frames) => new() { Frames = frames };
}

/// <summary>Why <see cref="Host.Run"/> returned.</summary>
public enum RunEnd
{
    FramesDone,
    SecondsDone,
    /// <summary>A watcher ended the run: its script or steps were done, or the autopilot saw the level end.</summary>
    Watcher,
    Quit,
    /// <summary>The window was closed.</summary>
    Closed,
}

/// <summary>Rides along the host's loop: a script, the steps of a test, the autopilot's watch.</summary>
public interface IRunWatcher
{
    /// <summary>Before a frame runs (after input is read); true ends the run instead.</summary>
    bool BeforeFrame(Host host);
    /// <summary>After a frame ran; true ends the run.</summary>
    bool AfterFrame(Host host);
}
