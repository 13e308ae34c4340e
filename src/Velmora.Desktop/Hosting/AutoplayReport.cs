using Velmora.Game.Play;

namespace Velmora.Desktop.Hosting;

/// <summary>
/// --autoplay: hands the game to the autopilot before the first frame. With a level to play it
/// watches that level and prints how it ended (`level N: complete in T s`); a headless run then
/// stops and exits by the result. Without one the autopilot takes up whatever level the game reaches.
/// </summary>
public sealed class AutoplayReport : RunPart
{
    private readonly int? _level;
    private readonly Velmora.Game.World.CustomRoute _route;
    private readonly bool _dawdle;
    private readonly bool _headless;
    private readonly bool _replaying;
    private AutopilotSession _session;

    /// <param name="replaying">A replay runs to its recorded last frame, so the level's end does not stop it.</param>
    public AutoplayReport(int? level, Velmora.Game.World.CustomRoute route, bool dawdle, bool headless, bool replaying)
    {
        _level = level;
        _route = route;
        _dawdle = dawdle;
        _headless = headless;
        _replaying = replaying;
    }

    /// <summary>The result line once the watched level has ended; empty before, or with nothing watched.</summary>
    public string EndLine => _session != null && _session.Finished ? _session.Result.Line : "";

    public override void AfterBoot(Host host)
    {
        var engine = host.Engine;
        var pilot = Autopilot.Attach(engine);
        pilot.Dawdle = _dawdle;
        if (_level is int n) _session = new AutopilotSession(engine, pilot, n, AutopilotSession.DefaultTimeLimit);
        else if (_route != null) _session = AutopilotSession.ForCustomRoute(engine, pilot, _route, AutopilotSession.DefaultTimeLimit);
    }

    public override bool AfterFrame(Host host)
    {
        if (_session == null || _session.Finished || !_session.Check()) return false;
        Console.Out.WriteLine(_session.Result.Line);
        // In the window the player watches on; a headless run has nothing left to show.
        return _headless && !_replaying;
    }

    /// <summary>A headless run that ended before the level did says how the level stood.</summary>
    public void StopWithTheRun()
    {
        if (_session == null || _session.Finished || !_headless) return;
        _session.Stop("the run ended first");
        Console.Out.WriteLine(_session.Result.Line);
    }

    public override int? Finish(Host host)
    {
        if (_session == null || !_headless) return null;
        StopWithTheRun();
        return _session.Result.Completed ? ExitCodes.Ok : ExitCodes.Failed;
    }
}
