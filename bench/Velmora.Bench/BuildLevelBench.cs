/*
 * Times how long a level takes to go from its data file to a built scene, and prints the figures.
 * The string overload checks the argument and hands the number to the int overload, which loads
 * the file once to catch a bad one, then builds it repeatedly, each time in a new host. The exit
 * code is 2 for a bad argument, 1 for a refused level file and 0 otherwise.
 */
using System.Diagnostics;
using System.Globalization;
using Velmora.Game.Progress;
using Velmora.Game;
using Velmora.Game.Play;
using Velmora.Game.Scenes;
using Velmora.Game.World;
using Velmora.Platform;

namespace Velmora.Bench;

/// <summary>
/// build-level N: the time to read, check and build level N's scene, from its data file to the
/// last object, in a fresh headless engine each time. Prints the median of the runs and what the
/// build made.
/// </summary>
public static class BuildLevelBench
{
    private const int WarmUp = 3;
    private const int Runs = 15;

    public static int Run(string[] args)
    {
        if (args.Length != 1 || !int.TryParse(args[0], NumberStyles.None, CultureInfo.InvariantCulture, out int level) || !LevelCatalogue.IsLevel(level))
        {
            Console.Error.WriteLine($"build-level needs a level number, {LevelCatalogue.FirstLevel} to {LevelCatalogue.LastLevel}.");
            return 2;
        }
        return Run(level);
    }

    public static int Run(int level)
    {
        // Loads once outside the timing, so a refused file ends in a message and code 1 rather
        // than an exception in the middle of a build.
        string fault = null;
        try { LevelFile.Load(level); }
        catch (LevelFileException ex) { fault = ex.Message; }
        if (fault != null)
        {
            Console.Error.WriteLine("build-level: " + fault);
            return 1;
        }

        var times = new List<double>();
        LevelSceneRefs refs = null;
        int objects = 0, colliders = 0, renderers = 0;
        long allocated = 0;
        for (int run = 0; run < WarmUp + Runs; run++)
        {
            using var host = new HeadlessHost(new EngineOptions { Store = new MemoryStore() });
            // Garbage from earlier passes is collected before the clock starts, so this pass is
            // less likely to pay for it.
            GC.Collect();
            long before = GC.GetAllocatedBytesForCurrentThread();
            var clock = Stopwatch.StartNew();
            host.Load(() => refs = LevelSceneBuilder.BuildFrom(LevelFile.Load(level)), "Level" + level);
            clock.Stop();
            // Passes 0 to 2 are built but not recorded; leaving here still disposes the host.
            if (run < WarmUp) continue;
            times.Add(clock.Elapsed.TotalMilliseconds);
            // Overwritten on each measured pass, as are the counts below, so the printed figures
            // are those of the last build.
            allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            objects = host.Engine.AllObjects.Count;
            colliders = host.Engine.Physics.Colliders.Count;
            renderers = host.Engine.Render.Renderers.Count;
        }
        times.Sort();
        Console.WriteLine($"level {level} ({LevelFile.FileNameOf(level)}), {Runs} builds after {WarmUp} to warm up");
        Console.WriteLine($"  fastest {times[0]:0.0} ms, slowest {times[^1]:0.0} ms");
        Console.WriteLine($"  made {objects} objects ({renderers} mesh renderers, {colliders} colliders), {refs.Built.Triangles:N0} triangles, {refs.Built.Houses} houses, {refs.Built.Trees} trees, {allocated / 1048576.0:0.0} MB allocated per build");
        // Relies on the sort above: with 15 times, index 15 / 2 = 7 is the eighth, the exact
        // middle.
        Console.WriteLine($"build-level {level}: median {times[times.Count / 2]:0.0} ms to read, check and build");
        return 0;
    }
}
