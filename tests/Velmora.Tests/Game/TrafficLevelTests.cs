/*
 * Plays whole levels on a headless host and checks the traffic that the level builders put in
 * them. One test lets an autopilot ignore a crossing warning and follows the crash to the level's
 * failure, another edits loaded level data and compares the built scene with it, and the soak test
 * samples every road vehicle once per game second while the autopilot drives. Failure is signalled
 * through the static TrafficCarCollision.MissionFailedBool, and the menu's static level index is
 * set before the soak boots.
 */
using Velmora.Tests.Support;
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

    private static HeadlessHost Boot(int level) => LevelHost.Boot(level);

    [Fact]
    public void Ignoring_the_crossing_warning_meets_the_crossing_car_and_the_crash_fails_the_level()
    {
        using var host = Boot(1);
        var pilot = Autopilot.Attach(host.Engine);
        pilot.IgnoreCrossingWarning = true;
        var gate = EngineObject.FindObjectsOfType<LevelCrossingGate>().First(g => g.crossingCar != null);
        var crash = gate.crossingCar.GetComponent<TrafficCarCollision>();
        // Waiting for either event lets a run that ends without an accident fail at the next
        // check, instead of using up the 300 s.
        host.RunUntil(() => crash.Accidents > 0 || pilot.Outcome != AutopilotOutcome.Running, 300f, "the crossing accident, or the level's end", () => pilot.Doing);
        Assert.Equal(1, crash.Accidents);
        float crashAt = (float)host.Engine.GameTime;
        var refs = EngineObject.FindObjectOfType<LevelSceneRefs>();
        Assert.False(refs.Train.Train.activeSelf);
        Assert.True(host.Find("DupPlayerTrainPos").activeInHierarchy);
        // The search includes inactive objects, so the check covers hidden crossing cars too: the
        // accident must leave none of them driving.
        Assert.All(EngineObject.FindObjectsOfType<AICarScript>(true), c => Assert.False(c.enabled));
        host.RunUntil(() => pilot.Outcome != AutopilotOutcome.Running, 30f, "the autopilot's outcome");
        Assert.Equal(AutopilotOutcome.Failed, pilot.Outcome);
        // The time is read after both waits, so the delay check also requires the autopilot to
        // report its failure no later than the flag is raised, within the rounding to one decimal.
        host.RunUntil(() => TrafficCarCollision.MissionFailedBool, 10f, "the failure after the accident");
        Assert.Equal(TrafficCarCollision.FailDelay, (float)host.Engine.GameTime - crashAt, 1);
        _output.WriteLine($"{pilot.FailureReason} at {crashAt:0.0} s, {gate.at} along the line");
    }

    [Fact]
    public void The_moving_world_is_built_from_the_level_data_as_it_stands()
    {
        // What is changed in the data (as a route editor will) is what the scene shows: no builder reads the file again.
        var g = LevelFile.Load(14);
        var d = g.Data;
        // Pins the starting values, so that the edits below are real changes: one deer becomes
        // two, five fish become two, and the helicopter and the busy crossing are turned off.
        Assert.Equal((1, 5, true), (d.Deer.Count, d.Ambient.Water[0].Fish, d.Traffic.Helicopter));
        d.Deer.Add(new LevelDeer { Index = 1, Trigger = d.Deer[0].Trigger - 200f, Path = d.Deer[0].Path });
        d.Ambient.Water[0].Fish = 2;
        d.Traffic.Helicopter = false;
        d.Traffic.Crossings[0].Busy = false;
        using var host = new HeadlessHost(new EngineOptions { Store = new MemoryStore() });
        host.Load(() => Velmora.Game.Scenes.LevelSceneBuilder.BuildFrom(g), "Level14");
        // Passing true also finds inactive objects, so an object built but hidden would still be
        // counted, and the empty helicopter result means that none was built.
        Assert.Equal(2, EngineObject.FindObjectsOfType<DeerRun>(true).Length);
        Assert.Equal(2, EngineObject.FindObjectsOfType<FishCharacter>(true).Length);
        Assert.Empty(EngineObject.FindObjectsOfType<HeliFollow>(true));
        Assert.All(EngineObject.FindObjectsOfType<LevelCrossingGate>(true), gate => Assert.Null(gate.crossingCar));
    }
}

/// <summary>A level with traffic left running while the autopilot drives it: every car keeps
/// making its way round (none stalls for good at a crossing or in a queue), none leaves its road,
/// nothing logs an error. VELMORA_SOAK_SECONDS runs it longer (the ten-minute soak).</summary>
public class TrafficSoakTests
{
    private readonly ITestOutputHelper _output;
    public TrafficSoakTests(ITestOutputHelper output) => _output = output;

    [Fact]
    public void Cars_keep_lapping_their_roads_while_the_train_drives_through()
    {
        // An unset or unreadable variable gives 150 game seconds. The invariant culture keeps the
        // decimal point the same on every machine.
        float seconds = float.TryParse(Environment.GetEnvironmentVariable("VELMORA_SOAK_SECONDS"), System.Globalization.CultureInfo.InvariantCulture, out var s) ? s : 150f;
        // The index is static and other tests change it, so it is reset before booting.
        MenuScript.lvl_Index = 0;
        var options = new GameOptions { Level = 1, NoAds = true };
        using var host = GameBoot.CreateHeadless(options, new MemoryStore());
        host.Boot(GameBoot.FirstScene(options));
        host.Step();
        Autopilot.Attach(host.Engine);
        var cars = EngineObject.FindObjectsOfType<RoadVehicle>(true);
        Assert.NotEmpty(cars);
        var taken = new int[cars.Length];
        var stalledFor = new float[cars.Length];
        float worstStall = 0f, worstOffRoad = 0f;
        var clock = System.Diagnostics.Stopwatch.StartNew();
        double start = host.Engine.GameTime;
        while (host.Engine.GameTime - start < seconds)
        {
            host.RunFor(1f);
            for (int k = 0; k < cars.Length; k++)
            {
                var car = cars[k];
                // A disabled car is left out of both measures; its stall count stays where it was.
                if (!car.enabled) continue;
                // Off the road: further from every waypoint of its loop than the loop's spacing allows.
                float nearest = float.MaxValue;
                // The distance is to the nearest waypoint, not to the road between two waypoints,
                // so a car midway between them already scores about half their spacing. The limit
                // of 8 below has to leave room for that.
                foreach (var wp in car.path) nearest = MathF.Min(nearest, Vector3.Distance(Flat(wp.position), Flat(car.transform.position)));
                worstOffRoad = MathF.Max(worstOffRoad, nearest);
                // The count is the time since the last waypoint, driving included, not only time
                // at rest. A car that takes a waypoint at one sample and none in the next 12
                // stands at 12, then falls back to 0 when it takes another.
                if (car.WaypointsTaken == taken[k]) stalledFor[k] += 1f;
                else { stalledFor[k] = 0f; taken[k] = car.WaypointsTaken; }
                worstStall = MathF.Max(worstStall, stalledFor[k]);
            }
        }
        for (int k = 0; k < cars.Length; k++)
            _output.WriteLine($"{cars[k].name}: {cars[k].Laps} laps, {cars[k].WaypointsTaken} waypoints, enabled {cars[k].enabled}");
        _output.WriteLine($"{seconds} game s in {clock.Elapsed.TotalSeconds:0.0} wall s; longest stand {worstStall} s; furthest from the loop {worstOffRoad:0.0}");
        Assert.True(worstStall < 60f, $"a car stood {worstStall} s");
        Assert.True(worstOffRoad < 8f, $"a car was {worstOffRoad} from its road");
        // The stall limit alone would pass a slow car in a short run, so the FollowScript cars
        // must also show real progress.
        Assert.All(cars.Where(c => c is FollowScript), c => Assert.True(c.WaypointsTaken > 10));
        Assert.DoesNotContain(host.Engine.Log.Captured, e => e.Level == LogLevel.Error);
    }

    /// <summary>
    /// Drops the height, so that a car riding above its waypoints is not measured as off the road.
    /// </summary>
    private static Vector3 Flat(Vector3 v) => new(v.x, 0f, v.z);
}
