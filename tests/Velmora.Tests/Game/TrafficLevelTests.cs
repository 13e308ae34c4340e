using Velmora.Game;
using Velmora.Game.Frontend;
using Velmora.Game.Play;
using Velmora.Game.World;
using Xunit.Abstractions;

namespace Velmora.Tests.Game;

/// <summary>Real level scenes with their traffic: the crossing crash a reckless driver meets, and
/// cars that keep lapping their roads.</summary>
public class TrafficLevelTests
{
    private readonly ITestOutputHelper _output;
    public TrafficLevelTests(ITestOutputHelper output) => _output = output;

    private static HeadlessHost Boot(int level)
    {
        MenuScript.lvl_Index = 0;
        var options = new GameOptions { Level = level, NoAds = true };
        var host = GameBoot.CreateHeadless(options, new MemoryStore());
        host.Boot(GameBoot.FirstScene(options));
        host.Step();
        return host;
    }

    [Fact]
    public void Ignoring_the_crossing_warning_meets_the_crossing_car_and_the_crash_fails_the_level()
    {
        using var host = Boot(1);
        var pilot = Autopilot.Attach(host.Engine);
        pilot.IgnoreCrossingWarning = true;
        var gate = EngineObject.FindObjectsOfType<LevelCrossingGate>().First(g => g.crossingCar != null);
        var crash = gate.crossingCar.GetComponent<TrafficCarCollision>();
        Assert.True(host.RunUntil(() => crash.Accidents > 0 || pilot.Outcome != AutopilotOutcome.Running, 300f), pilot.Doing);
        Assert.Equal(1, crash.Accidents);
        float crashAt = (float)host.Engine.GameTime;
        var refs = EngineObject.FindObjectOfType<LevelSceneRefs>();
        Assert.False(refs.PassangerTrain.activeSelf);
        Assert.True(host.Find("DupPlayerTrainPos").activeInHierarchy);
        Assert.All(EngineObject.FindObjectsOfType<AICarScript>(true), c => Assert.False(c.enabled));
        Assert.True(host.RunUntil(() => pilot.Outcome != AutopilotOutcome.Running, 30f));
        Assert.Equal(AutopilotOutcome.Failed, pilot.Outcome);
        Assert.True(host.RunUntil(() => TrafficCarCollision.MissionFailedBool, 10f));
        Assert.Equal(TrafficCarCollision.FailDelay, (float)host.Engine.GameTime - crashAt, 1);
        _output.WriteLine($"{pilot.FailureReason} at {crashAt:0.0} s, {gate.at} along the line");
    }
}
