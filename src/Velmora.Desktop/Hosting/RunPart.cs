namespace Velmora.Desktop.Hosting;

/// <summary>
/// One concern of a run that rides along the host's loop: a script, the autoplay report, the
/// recording of a replay or its playback, the sound capture, the frame report. The run control
/// calls every part at each of these moments, in its own order (see <see cref="RunControl"/>).
/// </summary>
public abstract class RunPart
{
    /// <summary>Before the first scene is built.</summary>
    public virtual void BeforeBoot(Host host) { }

    /// <summary>After the first scene is built, before the first frame.</summary>
    public virtual void AfterBoot(Host host) { }

    /// <summary>Before a frame runs (after input is read); true ends the run.</summary>
    public virtual bool BeforeFrame(Host host) => false;

    /// <summary>After a frame ran; true ends the run.</summary>
    public virtual bool AfterFrame(Host host) => false;

    /// <summary>Once the run has ended: says how it went, and gives the exit code when this part
    /// decides it; null leaves it to the parts after this one.</summary>
    public virtual int? Finish(Host host) => null;
}
