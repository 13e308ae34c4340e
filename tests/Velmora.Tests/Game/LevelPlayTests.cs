using Velmora.Tests.Support;
using Velmora.Game;
using Velmora.Game.Frontend;
using Velmora.Game.Play;
using Velmora.Game.Train;
using Velmora.Game.World;
using Xunit.Abstractions;

namespace Velmora.Tests.Game;

/// <summary>
/// A level scene driven by the game's autopilot through the head-up display, as a player drives
/// it, and watched as it goes: when the train rests at each stop, where it is along the main
/// line, and how far it ever runs over a speed limit.
/// </summary>
internal sealed class LevelRun
{
    private readonly HeadlessHost _host;
    private readonly LevelGeometry _g;
    private readonly List<float> _pieceStarts = new();
    private readonly List<LevelZone> _limits;

    public readonly Autopilot Pilot;
    public readonly LevelSceneRefs Refs;
    public float IntermediateArrival = float.NaN;
    public float FinalArrival = float.NaN;
    public float LimitExcess;

    public LevelRun(HeadlessHost host, int level)
    {
        _host = host;
        _g = LevelFile.Load(level);
        Refs = EngineObject.FindObjectOfType<LevelSceneRefs>();
        Pilot = Autopilot.Attach(host.Engine);
        _pieceStarts.Add(0f);
        foreach (int k in _g.JunctionSamples) _pieceStarts.Add(_g.Main.Distances[k]);
        _limits = _g.Data.Zones.Where(z => z.Tag == SceneTags.SpeedLimit && z.OnMain).ToList();
    }

    private TrainCollisionScript Rules => Refs.TrainCollisionScriptScript;
    private SplineController Engine => Refs.Train.EngineController;

    /// <summary>The engine's distance along the main line, or NaN on a wrong line.</summary>
    public float MainDistance
    {
        get
        {
            var spline = Engine.spline;
            for (int k = 0; k < _pieceStarts.Count; k++)
                if (spline.name == "Main_" + k) return _pieceStarts[k] + Engine.distance;
            return float.NaN;
        }
    }

    /// <summary>Runs until the train rests at the final stop, the level is lost, or the game time is up.</summary>
    public void Run(float seconds)
    {
        float start = (float)_host.Engine.GameTime;
        while (_host.Engine.UnscaledTime < start + seconds + 60f && (float)_host.Engine.GameTime - start < seconds)
        {
            if (Rules.MissionFailedBool || Rules.TrainStopBool) break;
            if (Rules.TrainStopBoolMulti && float.IsNaN(IntermediateArrival)) IntermediateArrival = (float)_host.Engine.GameTime - start;
            float d = MainDistance, v = Engine.speed;
            foreach (var z in _limits)
                if (d >= z.From && d <= z.To) LimitExcess = MathF.Max(LimitExcess, v - TrainThrottle.FromKmh(z.Limit));
            _host.Step();
        }
        if (Rules.TrainStopBool) FinalArrival = (float)_host.Engine.GameTime - start;
    }
}

public class LevelPlayTests
{
    private readonly ITestOutputHelper _output;
    public LevelPlayTests(ITestOutputHelper output) => _output = output;

    private static HeadlessHost Boot(int level) => LevelHost.Boot(level);

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(7)]
    [InlineData(8)]
    [InlineData(9)]
    [InlineData(10)]
    [InlineData(11)]
    [InlineData(12)]
    [InlineData(13)]
    [InlineData(14)]
    [InlineData(15)]
    public void Each_level_can_be_driven_to_its_final_stop(int level)
    {
        using var host = Boot(level);
        var pilot = new LevelRun(host, level);
        var rules = pilot.Refs.TrainCollisionScriptScript;
        pilot.Run(600f);
        Assert.False(rules.MissionFailedBool);
        Assert.True(rules.TrainStopBool, "the train never came to rest at the final stop");
        // The level controller takes the final stop at once (and clears the completion flag as it does).
        Assert.True(Velmora.Game.Play.GameMaster._instance.ExitCamBool);
        Assert.False(float.IsNaN(pilot.IntermediateArrival));
        Assert.True(pilot.LimitExcess < 0.2f, $"{pilot.LimitExcess} over the limit");
        Assert.False(EngineObject.FindObjectOfType<LevelSceneRefs>().Zones.StopMarker.GetComponent<MeshRenderer>().enabled);
        _output.WriteLine($"level {level}: intermediate stop after {pilot.IntermediateArrival:0.0} s, final stop {pilot.FinalArrival:0.0} s after the start (driving only)");
        Assert.DoesNotContain(host.Engine.Log.Captured, e => e.Level == LogLevel.Error);
        // And the complete panel stays up with nothing failing after it.
        host.RunUntil(() => pilot.Pilot.Outcome != AutopilotOutcome.Running, 60f, "the autopilot's outcome", () => pilot.Pilot.Doing);
        Assert.Equal(AutopilotOutcome.Complete, pilot.Pilot.Outcome);
    }

    [Theory]
    [InlineData(3, 0, "yard")]
    [InlineData(3, 1, "siding")]
    [InlineData(5, 0, "goods siding")]
    [InlineData(7, 0, "yard")]
    [InlineData(9, 0, "markets siding")]
    [InlineData(9, 1, "carriage yard")]
    [InlineData(11, 0, "freight line")]
    [InlineData(12, 0, "depot")]
    [InlineData(12, 1, "sidings")]
    [InlineData(14, 0, "ore siding")]
    [InlineData(15, 0, "goods loop")]
    [InlineData(15, 1, "stabling")]
    public void Leaving_a_junction_on_the_wrong_line_fails_the_level(int level, int junction, string wrongLine)
    {
        using var host = Boot(level);
        var pilot = new LevelRun(host, level);
        var refs = pilot.Refs;
        pilot.Pilot.WrongJunction = junction;
        pilot.Run(300f);
        Assert.True(refs.TrainCollisionScriptScript.MissionFailedBool);
        Assert.Equal("Wrong_" + wrongLine, refs.Train.EngineController.spline.name);
        // The warning names the wrong line, not a station passed.
        Assert.True(host.Find(HudPaths.WrongLine).activeSelf);
        Assert.False(host.Find(HudPaths.StationCross).activeSelf);
        // The run-out is long enough that the train is still rolling on the wrong line when it fails.
        Assert.False(refs.Train.EngineController.AtEnd);
    }

    [Fact]
    public void Running_past_the_intermediate_station_of_level_1_fails_the_level()
    {
        using var host = Boot(1);
        var pilot = new LevelRun(host, 1);
        var refs = pilot.Refs;
        pilot.Pilot.IgnoreStops = true;
        pilot.Run(150f);
        Assert.True(refs.TrainCollisionScriptScript.MissionFailedBool);
        Assert.False(refs.TrainCollisionScriptScript.TrainStopBoolMulti);
        Assert.True(pilot.MainDistance > 1414f);
    }
}
