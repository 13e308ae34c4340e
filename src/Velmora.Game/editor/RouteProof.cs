using System.Diagnostics;
using Velmora.Game.Play;
using Velmora.Game.World;

namespace Velmora.Game.Editor;

/// <summary>One proof of a route: the autopilot plays it headless; the editor polls <see cref="Done"/>.</summary>
public sealed class RouteProofRun
{
    private volatile bool _done;
    public bool Done => _done;
    public bool Completed { get; private set; }
    public float Seconds { get; private set; }
    /// <summary>Why it failed, in the autopilot's words.</summary>
    public string Reason { get; private set; } = "";

    public void Finish(bool completed, float seconds, string reason)
    {
        Completed = completed;
        Seconds = seconds;
        Reason = reason ?? "";
        _done = true;
    }
}

/// <summary>Plays a route with the autopilot away from the running game (the desktop runs a second,
/// headless copy of the game, so the editor goes on meanwhile).</summary>
public interface IRouteProver
{
    RouteProofRun Start(string fileName, string routeText);
}

/// <summary>
/// The proof without a second process: the route played at once on an engine of its own, headless.
/// The game's engine is made current again afterwards, with the kept services it had.
/// </summary>
public sealed class InProcessRouteProver : IRouteProver
{
    public float TimeLimit = AutopilotSession.DefaultTimeLimit;

    public RouteProofRun Start(string fileName, string routeText)
    {
        var run = new RouteProofRun();
        var route = new CustomRoute { FileName = fileName, Id = Path.GetFileNameWithoutExtension(fileName), FullPath = fileName, Digest = CustomRoutes.DigestOf(routeText) };
        try
        {
            route.Geometry = LevelFile.ParseCustom(fileName, routeText);
        }
        catch (LevelFileException refused)
        {
            run.Finish(false, 0f, refused.Fault);
            return run;
        }
        var engine = Engine.Current;
        var statics = GameStatics.Save();
        try
        {
            var options = new GameOptions { LevelFile = route, Headless = true, Autoplay = true, NoAds = true };
            using var host = GameBoot.CreateHeadless(options);
            host.Boot(GameBoot.FirstScene(options));
            var pilot = Autopilot.Attach(host.Engine);
            var session = AutopilotSession.ForCustomRoute(host.Engine, pilot, route, TimeLimit);
            host.Run(RunLimits.None, session);
            run.Finish(session.Result.Completed, session.Result.Seconds, session.Result.Reason);
        }
        finally
        {
            engine?.MakeCurrent();
            statics.Restore();
        }
        return run;
    }
}
