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
/// and watches that nothing built for one level outlives it.
/// </summary>
public static class AutopilotSoak
{
    /// <summary>Resident memory after the last run may be this much above its value after the first.</summary>
    public const double ResidentGrowthLimit = 0.10;

    /// <summary>The levels the soak plays: every level of the catalogue whose file is there.</summary>
    public static List<int> Levels()
    {
        var levels = new List<int>();
        for (int level = LevelCatalogue.FirstLevel; level <= LevelCatalogue.LastLevel; level++)
            if (File.Exists(LevelFile.PathOf(level))) levels.Add(level);
        return levels;
    }

    public static SoakRun Play(int level, int train, AutopilotOptions options = null)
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
        run.AliveAfter = Census.CountAfterCollect();
        run.ManagedBytesAfter = GC.GetTotalMemory(false);
        // Resident memory is read after the collector has handed back what it keeps in reserve,
        // so it measures what the game holds rather than the heap's last high-water mark.
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        using (var self = Process.GetCurrentProcess()) run.ResidentBytesAfter = self.WorkingSet64;
        return run;
    }

    /// <summary>Plays the whole soak, writing a line per run, the memory figures and last the summary.</summary>
    public static SoakReport Run(TextWriter output, IReadOnlyList<int> levels = null, AutopilotOptions options = null)
    {
        levels ??= Levels();
        var runs = new List<SoakRun>();
        var clock = Stopwatch.StartNew();
        foreach (int level in levels)
            for (int train = 0; train < TrainLooks.Count; train++)
            {
                var run = Play(level, train, options);
                runs.Add(run);
                output.WriteLine(run.Line);
            }
        // The first run once more: what outlives a run (the statics keep the last level's scene)
        // is compared like with like, so a level larger than the first is no false alarm.
        var again = runs.Count > 0 ? Play(runs[0].Level, runs[0].Train, options) : null;
        clock.Stop();
        var report = new SoakReport { Runs = runs, Again = again };
        report.Memory(out string memory);
        output.WriteLine(memory);
        output.WriteLine(string.Format(CultureInfo.InvariantCulture, "{0} runs in {1:0.0} s wall", runs.Count, clock.Elapsed.TotalSeconds));
        output.WriteLine($"{report.Passed} passed, {runs.Count - report.Passed} failed");
        return report;
    }
}

/// <summary>What a soak found: its runs, the first run played again at the end, and the memory verdicts.</summary>
public sealed class SoakReport
{
    public List<SoakRun> Runs;
    public SoakRun Again;
    public bool ObjectsFlat, ResidentFlat;

    public int Passed => Runs.Count(r => r.Result.Completed);
    /// <summary>Every run completed and memory stayed flat.</summary>
    public bool Succeeded => Runs.Count > 0 && Passed == Runs.Count && ObjectsFlat && ResidentFlat;

    /// <summary>Nothing alive after the first run played again that was not alive after it the first
    /// time, and resident memory after the last level within the limit of its value after the first.</summary>
    public void Memory(out string report)
    {
        var runs = Runs;
        var again = Again;
        if (runs.Count == 0 || again == null)
        {
            report = "memory: no runs";
            return;
        }
        // After the first level: after its last train.
        int firstLevelRuns = 0;
        while (firstLevelRuns < runs.Count && runs[firstLevelRuns].Level == runs[0].Level) firstLevelRuns++;
        var afterFirstLevel = runs[firstLevelRuns - 1];
        var last = runs[^1];
        var (a, b) = (runs[0].AliveAfter, again.AliveAfter);
        double residentGrowth = afterFirstLevel.ResidentBytesAfter > 0
            ? (double)(last.ResidentBytesAfter - afterFirstLevel.ResidentBytesAfter) / afterFirstLevel.ResidentBytesAfter : 0;
        ObjectsFlat = again.Result.Completed && b.GameObjects <= a.GameObjects && b.Meshes <= a.Meshes && b.Textures <= a.Textures && b.Sounds <= a.Sounds;
        ResidentFlat = residentGrowth <= AutopilotSoak.ResidentGrowthLimit;
        bool flat = ObjectsFlat && ResidentFlat;
        report = string.Format(CultureInfo.InvariantCulture,
            "memory {0}: alive after level {1} train {2}: {3} objects, {4} meshes, {5} textures, {6} sounds; after it again at the end: {7}, {8}, {9}, {10}; " +
            "managed {11:0.0} MB after the first level, {12:0.0} MB after the last; resident {13:0.0} MB then {14:0.0} MB ({15:+0.0;-0.0}%, limit {16:0}%)",
            flat ? "flat" : "GREW", runs[0].Level, runs[0].Train, a.GameObjects, a.Meshes, a.Textures, a.Sounds, b.GameObjects, b.Meshes, b.Textures, b.Sounds,
            afterFirstLevel.ManagedBytesAfter / 1e6, last.ManagedBytesAfter / 1e6, afterFirstLevel.ResidentBytesAfter / 1e6, last.ResidentBytesAfter / 1e6,
            residentGrowth * 100, AutopilotSoak.ResidentGrowthLimit * 100);
    }
}
