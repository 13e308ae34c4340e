namespace Velmora.Desktop.Hosting;

/// <summary>--fps-report: the host counts every frame; the figures are printed when the run ends.</summary>
public sealed class FrameReport : RunPart
{
    public override void AfterBoot(Host host) => host.Stats = new FrameStats();

    public override int? Finish(Host host)
    {
        Console.Out.WriteLine((host.Stats ?? new FrameStats()).Report());
        return null;
    }
}
