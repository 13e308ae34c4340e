using Velmora.Game;
using Velmora.Game.Frontend;
using Velmora.Game.Play;
using Velmora.Game.Train;
using Velmora.Game.World;
using Xunit.Abstractions;

namespace Velmora.Tests.Game;

/// <summary>
/// Drives a level scene with the lever and the brake as a careful player at the limits would: the
/// top notch wherever it may, the highest notch under a speed limit through its stretch, braking in
/// time to come to rest in each stop zone, the junction buttons the right way. The door sequence
/// is not built yet, so the intermediate stop is left as the stand-in keys leave it.
/// </summary>
internal sealed class LevelAutopilot
{
    private readonly HeadlessHost _host;
    private readonly LevelGeometry _g;
    private readonly LevelSceneRefs _refs;
    private readonly List<float> _pieceStarts = new();
    private bool _braking;
    private bool _leftIntermediate;

    /// <summary>The junction (0 for the first) the pilot leaves set for its wrong line; -1 for none.</summary>
    public int WrongJunction = -1;
    public bool IgnoreStops;
    public float IntermediateArrival = float.NaN;
    public float FinalArrival = float.NaN;
    public float LimitExcess;

    public LevelAutopilot(HeadlessHost host, int level)
    {
        _host = host;
        _g = LevelFile.Load(level);
        _refs = EngineObject.FindObjectOfType<LevelSceneRefs>();
        _pieceStarts.Add(0f);
        foreach (int k in _g.JunctionSamples) _pieceStarts.Add(_g.Main.Distances[k]);
    }

    private TrainMove Drive => _refs.TrainMoveScript;
    private TrainCollisionScript Rules => _refs.TrainCollisionScriptScript;
    private SplineController Engine => _refs.TrainEngineController;

    /// <summary>The engine's distance along the main line, or NaN on a wrong line.</summary>
    public float MainDistance
    {
        get
        {
            var pieces = _refs.TrackChangeObject;
            var spline = Engine.spline;
            for (int k = 0; k < _pieceStarts.Count; k++)
                if (spline.name == "Main_" + k) return _pieceStarts[k] + Engine.distance;
            return float.NaN;
        }
    }

    private LevelZone Stop(string tag) => _g.Data.Zones.First(z => z.Tag == tag);

    /// <summary>Runs until the train rests at the final stop, the level is lost, or the time is up.</summary>
    public void Run(float seconds)
    {
        float start = (float)_host.Engine.GameTime;
        var multi = _g.Data.Zones.FirstOrDefault(z => z.Tag == SceneTags.StopPointMulti);
        var final = Stop(SceneTags.StopPoint);
        var limits = _g.Data.Zones.Where(z => z.Tag == SceneTags.SpeedLimit && z.OnMain).ToList();
        while (_host.Engine.UnscaledTime < start + seconds + 60f && (float)_host.Engine.GameTime - start < seconds)
        {
            if (Rules.MissionFailedBool || Rules.TrainStopBool) break;
            if (Time.timeScale == 0f)
            {
                // Paused at a junction: the button that leads the right way (or the other one).
                bool left = Rules.TrackChangeLefttBool;
                _refs.DriveKeys.Junction(Rules.i - 1 != WrongJunction ? left : !left);
            }
            if (Rules.TrainStopBoolMulti && !_leftIntermediate)
            {
                IntermediateArrival = (float)_host.Engine.GameTime - start;
                _leftIntermediate = true;
                _refs.DriveKeys.LeaveIntermediateStop();
                Drive.BrakesApplyOFF_Click();
                _braking = false;
            }
            float d = MainDistance;
            float v = Engine.speed;
            if (!float.IsNaN(d))
            {
                var target = multi != null && !_leftIntermediate ? multi : final;
                float stopAt = (target.From + target.To) * 0.5f;
                float vmax = 20f;
                foreach (var z in limits)
                {
                    float cap = z.Limit / 9f;
                    if (d >= z.From - LevelGeometry.TriggerLength && d <= z.To)
                    {
                        vmax = MathF.Min(vmax, cap);
                        if (d >= z.From) LimitExcess = MathF.Max(LimitExcess, v - cap);
                    }
                    else if (d < z.From && (v * v - cap * cap) / 4f + 2f >= z.From - LevelGeometry.TriggerLength - d) vmax = MathF.Min(vmax, cap);
                }
                bool stopNow = !IgnoreStops && v * v / 4f + 0.6f >= stopAt - d;
                if (stopNow || _braking)
                {
                    _braking = true;
                    Drive.ScrollbarSize.value = 0f;
                    if (!Drive.ApplyBrakesBool) Drive.BrakesApply_Click();
                }
                else if (v > vmax + 0.05f)
                {
                    Drive.ScrollbarSize.value = 0f;
                    if (!Drive.ApplyBrakesBool) Drive.BrakesApply_Click();
                }
                else
                {
                    if (Drive.ApplyBrakesBool) Drive.BrakesApplyOFF_Click();
                    int notch = Math.Clamp((int)MathF.Floor(vmax / 4f + 1e-3f), 1, 5);
                    Drive.ScrollbarSize.value = TrainDriveKeys.LeverStops[notch];
                }
            }
            _host.Step();
        }
        if (Rules.TrainStopBool) FinalArrival = (float)_host.Engine.GameTime - start;
    }
}

public class LevelPlayTests
{
    private readonly ITestOutputHelper _output;
    public LevelPlayTests(ITestOutputHelper output) => _output = output;

    private static HeadlessHost Boot(int level)
    {
        MenuScript.lvl_Index = 0;
        var options = new GameOptions { Level = level, NoAds = true };
        var host = GameBoot.CreateHeadless(options, new MemoryStore());
        host.Boot(GameBoot.FirstScene(options));
        host.Step();
        return host;
    }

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
        var pilot = new LevelAutopilot(host, level);
        var rules = EngineObject.FindObjectOfType<LevelSceneRefs>().TrainCollisionScriptScript;
        pilot.Run(600f);
        Assert.False(rules.MissionFailedBool);
        Assert.True(rules.TrainStopBool, "the train never came to rest at the final stop");
        // The level controller takes the final stop at once (and clears the completion flag as it does).
        Assert.True(Velmora.Game.Play.GameMaster._instance.ExitCamBool);
        Assert.False(float.IsNaN(pilot.IntermediateArrival));
        Assert.True(pilot.LimitExcess < 0.2f, $"{pilot.LimitExcess} over the limit");
        Assert.False(EngineObject.FindObjectOfType<LevelSceneRefs>().StationDistinationPoint.GetComponent<MeshRenderer>().enabled);
        _output.WriteLine($"level {level}: intermediate stop after {pilot.IntermediateArrival:0.0} s, final stop {pilot.FinalArrival:0.0} s after the start (driving only)");
        Assert.Empty(host.Engine.Log.Captured.Where(e => e.Level == LogLevel.Error));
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
        var refs = EngineObject.FindObjectOfType<LevelSceneRefs>();
        var pilot = new LevelAutopilot(host, level) { WrongJunction = junction };
        pilot.Run(300f);
        Assert.True(refs.TrainCollisionScriptScript.MissionFailedBool);
        Assert.Equal("Wrong_" + wrongLine, refs.TrainEngineController.spline.name);
        Assert.True(host.Find("Canvas/StationCrossUI").activeSelf);
        // The run-out is long enough that the train is still rolling on the wrong line when it fails.
        Assert.False(refs.TrainEngineController.AtEnd);
    }

    [Fact]
    public void Running_past_the_intermediate_station_of_level_1_fails_the_level()
    {
        using var host = Boot(1);
        var refs = EngineObject.FindObjectOfType<LevelSceneRefs>();
        var pilot = new LevelAutopilot(host, 1) { IgnoreStops = true };
        pilot.Run(150f);
        Assert.True(refs.TrainCollisionScriptScript.MissionFailedBool);
        Assert.False(refs.TrainCollisionScriptScript.TrainStopBoolMulti);
        Assert.True(pilot.MainDistance > 1414f);
    }
}
