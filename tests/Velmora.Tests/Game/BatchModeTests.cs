/*
 * Plays a whole level on autopilot twice, once with visuals and once in batch mode, and compares
 * how the two runs end. Play boots its own host over an empty memory store, notes where clouds,
 * axles, cameras and fish stand, lets the autopilot run, then counts what changed. The theory
 * demands the same result line, frame count, game time and store from both, with the counts of
 * visual work at zero in the batch run.
 */
using Velmora.Game;
using Velmora.Game.Cameras;
using Velmora.Game.Frontend;
using Velmora.Game.Passengers;
using Velmora.Game.Play;
using Velmora.Game.Train;
using Velmora.Game.World;

namespace Velmora.Tests.Game;

/// <summary>A run no window shows skips the work only the picture shows, and plays exactly the same.</summary>
public class BatchModeTests
{
    /// <summary>
    /// Line, Frames, GameTime and Store describe the play itself and must match between the runs.
    /// The integers after them count visual or audible work, so they are expected to differ.
    /// </summary>
    private sealed record Ending(string Line, long Frames, double GameTime, string Store, int HiddenFigures, int PlacedWheelModels, int CloudsMoved,
        int StaticMeshes, int AxlesTurned, int CamerasFollowed, int FishMoved, int CarEnginesHeard);

    // The scenery, plants, lit windows and ground, gathered per square of the map.
    private static readonly string[] StaticMeshPrefixes = { "Scenery_", "Plants_", "FarPlants_", "Glow_", "Ground_" };

    private static Ending Play(int level, bool batchMode)
    {
        // This is static and outlives a host, so a value left by an earlier run would otherwise
        // carry over into this one.
        MenuScript.lvl_Index = 0;
        var store = new MemoryStore();
        var options = new GameOptions { Level = level, Headless = true, NoAds = true, BatchMode = batchMode };
        using var host = GameBoot.CreateHeadless(options, store);
        host.Boot(GameBoot.FirstScene(options));
        var clouds = host.Engine.FindObjectsOfType<CloudDrift>(true).SelectMany(d => d.clouds).ToArray();
        // ToArray reads the positions now. A lazy query would read them after the run and compare
        // each cloud with itself.
        var cloudsAt = clouds.Select(c => c.position).ToArray();
        int staticMeshes = host.Engine.FindObjectsOfType<MeshRenderer>(true)
            .Count(r => r.mesh != null && StaticMeshPrefixes.Any(p => r.name.StartsWith(p, StringComparison.Ordinal)));
        var axles = host.Engine.FindObjectsOfType<TrainMove>(true).SelectMany(d => d.Wheels).Select(w => w.transform).ToArray();
        var axlesAt = axles.Select(a => a.localRotation).ToArray();
        var cameras = host.Engine.FindObjectsOfType<SmoothFollowScript>(true).Select(f => f.transform).ToArray();
        var camerasAt = cameras.Select(c => c.position).ToArray();
        var fish = host.Engine.FindObjectsOfType<FishCharacter>(true).Select(f => f.transform).ToArray();
        var fishAt = fish.Select(f => f.position).ToArray();
        var result = new AutopilotResult { Level = level };
        AutopilotRun.Play(host, Autopilot.Attach(host.Engine), level, AutopilotSession.DefaultTimeLimit, result);

        // What only the picture shows: seated passengers hidden in their coaches, road cars' wheel
        // models put where their wheels are.
        int hidden = host.Engine.FindObjectsOfType<PassengerFigure>(true).Count(f => f.IsHidden);
        int placed = 0;
        foreach (var car in host.Engine.FindObjectsOfType<CarWheels>(true))
            for (int k = 0; k < car.wheels.Length; k++)
            {
                car.wheels[k].GetWorldPose(out var at, out _);
                // Wheels and models pair up by index. A model counts as placed when it lies within
                // 0.001 units of its wheel's pose.
                if (Vector3.Distance(at, car.models[k].position) < 1e-3f) placed++;
            }
        // Sorting by key makes the text independent of the store's own order: B=2 and A=1 give
        // "A=1; B=2" either way.
        string kept = string.Join("; ", store.Snapshot().OrderBy(kv => kv.Key, StringComparer.Ordinal).Select(kv => kv.Key + "=" + kv.Value));
        // The index pairs each object with its own starting value, so the arrays must keep their
        // order. One that ends exactly where it began is not counted.
        int moved = clouds.Where((c, i) => c.position != cloudsAt[i]).Count();
        int turned = axles.Where((a, i) => a.localRotation != axlesAt[i]).Count();
        int followed = cameras.Where((c, i) => c.position != camerasAt[i]).Count();
        int swum = fish.Where((f, i) => f.position != fishAt[i]).Count();
        int heard = host.Engine.FindObjectsOfType<RoadCarSound>(true).Count(c => c.engine.isPlaying);
        return new Ending(result.Line, host.Engine.FrameCount, host.Engine.GameTime, kept, hidden, placed, moved, staticMeshes, turned, followed, swum, heard);
    }

    [Theory]
    [InlineData(1, false)]
    [InlineData(7, false)]
    [InlineData(2, true)]
    public void A_batch_run_ends_on_the_same_frame_with_the_same_store_as_a_run_with_visuals(int level, bool hasFish)
    {
        var shown = Play(level, batchMode: false);
        var batch = Play(level, batchMode: true);

        // Two runs that failed alike would also be equal, so the shown run must first have
        // completed the level.
        Assert.Contains("complete", shown.Line);
        // The tuples compare exactly, game time included, so one extra frame in either run fails
        // the test.
        Assert.Equal((shown.Line, shown.Frames, shown.GameTime, shown.Store), (batch.Line, batch.Frames, batch.GameTime, batch.Store));
        // The two runs really differ in what they draw and sound.
        Assert.True(shown.HiddenFigures > 0, "no passenger was hidden in a coach");
        Assert.True(shown.PlacedWheelModels > 0, "no wheel model was placed");
        Assert.True(shown.CloudsMoved > 0, "no cloud drifted");
        Assert.True(shown.StaticMeshes > 0, "no static scenery or ground was made");
        Assert.True(shown.AxlesTurned > 0, "no axle turned");
        Assert.True(shown.CamerasFollowed > 0, "no chase camera followed the train");
        Assert.True(shown.CarEnginesHeard > 0, "no road car's engine sounded");
        // This checks both ways: level 2 must have moving fish, while levels 1 and 7 must have
        // none.
        Assert.Equal(hasFish, shown.FishMoved > 0);
        Assert.Equal((0, 0, 0, 0, 0, 0, 0, 0),
            (batch.CloudsMoved, batch.HiddenFigures, batch.PlacedWheelModels, batch.StaticMeshes, batch.AxlesTurned, batch.CamerasFollowed, batch.FishMoved, batch.CarEnginesHeard));
    }
}
