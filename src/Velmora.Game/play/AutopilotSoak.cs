using System.Diagnostics;
using System.Globalization;
using Velmora.Game.Progress;
using Velmora.Game.Train;
using Velmora.Game.World;

namespace Velmora.Game.Play;

/// <summary>One run of the soak: a level played by the autopilot with one garage train.</summary>
public sealed class SoakRun
{
    public int Level;
    public int Train;
    public AutopilotResult Result;
    public long AllocatedBytes;
    public int Collections;
    /// <summary>What was alive once the run's engine was gone and garbage collected.</summary>
    public (int GameObjects, int Meshes, int Textures, int Sounds) AliveAfter;
    public long ManagedBytesAfter, ResidentBytesAfter;

    public string Line => string.Format(CultureInfo.InvariantCulture,
        "level {0,2}, train {1} ({2}): {3}; {4:0.0} game s in {5:0.000} wall s, {6:0.0} MB allocated, {7} gc; after it {8} objects alive, resident {9:0.0} MB",
        Level, Train, TrainLooks.All[Train].NameEn, Result.Completed ? "complete" : "FAILED (" + Result.Reason + ")",
        Result.GameSeconds, Result.WallSeconds, AllocatedBytes / 1e6, Collections, AliveAfter.GameObjects, ResidentBytesAfter / 1e6);
}

/// <summary>
/// Plays every level that has a file with each of the garage trains, headless in one process,
/// then the first of those runs a few times more, and watches that what the game holds stays flat
/// from one play of that level to the next.
/// </summary>
public static class AutopilotSoak
{
    /// <summary>Plays of the first run at the end, compared with one another.</summary>
    public const int RepeatPlays = 3;

    /// <summary>How far the managed heap (after a full collection) may rise from the first repeat play
    /// to the last. Repeat plays of one level hold the same caches, so an honest run moves by a few
    /// kilobytes; one level's scene kept alive is over a megabyte.</summary>
    public const long ManagedGrowthLimitBytes = 256 * 1024;

    /// <summary>The levels the soak plays: every level of the catalogue whose file is there.</summary>
    public static List<int> Levels()
    {
        var levels = new List<int>();
        for (int level = LevelCatalogue.FirstLevel; level <= LevelCatalogue.LastLevel; level++)
            if (File.Exists(LevelFile.PathOf(level))) levels.Add(level);
        return levels;
    }

    /// <param name="handBack">Compact the heap and hand free memory back to the system before the
    /// resident size is read, for the runs whose resident size the memory verdict reports. The other
    /// runs count their objects after a plain full collection: the count is as exact, but the next
    /// level's build does not have to fault tens of megabytes of fresh pages in again.</param>
    public static SoakRun Play(int level, int train, AutopilotOptions options = null, bool handBack = true)
    {
        options ??= new AutopilotOptions();
        var store = new MemoryStore();
        store.SetInt(Keys.TruckSelected, train);
        var runOptions = new AutopilotOptions { TimeLimit = options.TimeLimit, FrameTime = options.FrameTime, Seed = options.Seed, NoAds = options.NoAds, Store = store };
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        int collections = GC.CollectionCount(0);
        var result = AutopilotRun.Run(level, runOptions);
        var run = new SoakRun
        {
            Level = level, Train = train, Result = result,
            AllocatedBytes = GC.GetAllocatedBytesForCurrentThread() - allocated,
            Collections = GC.CollectionCount(0) - collections,
        };
        // The run's engine is gone; the play statics still point into its last scene until the next
        // game starts. Let go of them now, so what is counted is what outlives a run for good.
        GameStatics.Reset();
        run.AliveAfter = handBack ? Census.CountAfterCollect() : CountAfterPlainCollect();
        run.ManagedBytesAfter = GC.GetTotalMemory(false);
        using (var self = Process.GetCurrentProcess()) run.ResidentBytesAfter = self.WorkingSet64;
        return run;
    }

    /// <summary>The census keeps short weak references, which one full collection clears for every
    /// object no longer reachable, finalizer or not.</summary>
    private static (int GameObjects, int Meshes, int Textures, int Sounds) CountAfterPlainCollect()
    {
        GC.Collect();
        return (Census.Alive(CensusKind.GameObject), Census.Alive(CensusKind.Mesh), Census.Alive(CensusKind.Texture), Census.Alive(CensusKind.Sound));
    }

    /// <summary>Plays the whole soak, writing a line per run, the memory figures and last the summary.</summary>
    public static SoakReport Run(TextWriter output, IReadOnlyList<int> levels = null, AutopilotOptions options = null)
    {
        levels ??= Levels();
        var runs = new List<SoakRun>();
        var clock = Stopwatch.StartNew();
        for (int l = 0; l < levels.Count; l++)
            for (int train = 0; train < TrainLooks.Count; train++)
            {
                int level = levels[l];
                // The verdict reports resident memory after the first level and after the last.
                bool lastTrain = train == TrainLooks.Count - 1;
                var run = Play(level, train, options, handBack: lastTrain && (l == 0 || l == levels.Count - 1));
                runs.Add(run);
                output.WriteLine(run.Line);
            }
        // The first run again, a few times: like is compared with like, once every level has warmed
        // the caches that all of them share.
        var repeats = new List<SoakRun>();
        if (runs.Count > 0)
            for (int i = 0; i < RepeatPlays; i++)
                repeats.Add(Play(runs[0].Level, runs[0].Train, options));
        clock.Stop();
        var report = new SoakReport { Runs = runs, Repeats = repeats };
        report.Memory(out string memory);
        output.WriteLine(memory);
        output.WriteLine(string.Format(CultureInfo.InvariantCulture, "{0} runs in {1:0.0} s wall", runs.Count, clock.Elapsed.TotalSeconds));
        output.WriteLine($"{report.Passed} passed, {runs.Count - report.Passed} failed");
        return report;
    }
}

/// <summary>What a soak found: its runs, the repeat plays of the first run at the end, and the memory verdict.</summary>
public sealed class SoakReport
{
    public List<SoakRun> Runs;
    public List<SoakRun> Repeats;
    /// <summary>The repeat plays all completed and left the same objects, meshes, textures and sounds alive.</summary>
    public bool ObjectsFlat;
    /// <summary>The managed heap after the last repeat play is within the limit of its size after the first.</summary>
    public bool ManagedFlat;

    public int Passed => Runs.Count(r => r.Result.Completed);
    /// <summary>Every run completed and what the game holds stayed flat.</summary>
    public bool Succeeded => Runs.Count > 0 && Passed == Runs.Count && ObjectsFlat && ManagedFlat;

    /// <summary>Judges the repeat plays; resident memory is reported as a figure only, since it follows
    /// where the collector's and the runtime's high-water marks happen to land.</summary>
    public void Memory(out string report)
    {
        var runs = Runs;
        var repeats = Repeats;
        if (runs.Count == 0 || repeats == null || repeats.Count < 2)
        {
            ObjectsFlat = ManagedFlat = false;
            report = "memory: no runs to compare";
            return;
        }
        var first = repeats[0];
        var last = repeats[^1];
        ObjectsFlat = repeats.All(r => r.Result.Completed && r.AliveAfter == first.AliveAfter);
        long managedGrowth = last.ManagedBytesAfter - first.ManagedBytesAfter;
        ManagedFlat = managedGrowth <= AutopilotSoak.ManagedGrowthLimitBytes;

        var alive = new System.Text.StringBuilder();
        foreach (var r in repeats)
        {
            if (alive.Length > 0) alive.Append(" | ");
            alive.AppendFormat(CultureInfo.InvariantCulture, "{0}, {1}, {2}, {3}", r.AliveAfter.GameObjects, r.AliveAfter.Meshes, r.AliveAfter.Textures, r.AliveAfter.Sounds);
        }
        report = string.Format(CultureInfo.InvariantCulture,
            "memory {0}: level {1} train {2} played {3} times at the end leaves alive (objects, meshes, textures, sounds) {4}; " +
            "managed {5:0.000} MB then {6:0.000} MB ({7:+0;-0} KB, limit {8} KB); " +
            "resident {9:0.0} MB after the first level, {10:0.0} MB after the last, {11:0.0} MB at the end",
            ObjectsFlat && ManagedFlat ? "flat" : "GREW", runs[0].Level, runs[0].Train, repeats.Count, alive,
            first.ManagedBytesAfter / 1e6, last.ManagedBytesAfter / 1e6, managedGrowth / 1024.0, AutopilotSoak.ManagedGrowthLimitBytes / 1024,
            AfterFirstLevel(runs).ResidentBytesAfter / 1e6, runs[^1].ResidentBytesAfter / 1e6, last.ResidentBytesAfter / 1e6);
    }

    /// <summary>The run after the first level's last train.</summary>
    private static SoakRun AfterFirstLevel(List<SoakRun> runs)
    {
        int n = 0;
        while (n < runs.Count && runs[n].Level == runs[0].Level) n++;
        return runs[n - 1];
    }
}
