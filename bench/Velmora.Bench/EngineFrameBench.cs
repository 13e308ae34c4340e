using System.Diagnostics;

namespace Velmora.Bench;

/// <summary>
/// The engine frame under a level-sized load: 2,000 components updating every frame, 300 colliders
/// moved by code through 1,000 trigger volumes (enter, stay, exit on every physics step) and 500
/// delayed calls always pending (each one reschedules itself when it fires).
/// </summary>
public static class EngineFrameBench
{
    private const int Updaters = 2000, Movers = 300, Volumes = 1000, PendingCalls = 500;
    // Warm up for at least 120 frames and 2 s; then measure up to 3,000 frames, or 20 s once 100 are in.
    private const int WarmUpFrames = 120, MaxMeasuredFrames = 3000, MinMeasuredFrames = 100;
    private const double WarmUpSeconds = 2, MeasureBudgetSeconds = 20;
    private const float FrameTime = 1f / 60f;

    /// <summary>Turns a little every frame, like the scenery and gauges of a level.</summary>
    private sealed class Spinner : Behaviour
    {
        public float speed;
        public int fired;
        public override void Update() => transform.Rotate(0f, speed * Time.deltaTime, 0f);

        public void Fire()
        {
            fired++;
            Invoke(nameof(Fire), Random.Range(0.5f, 5f));
        }
    }

    /// <summary>Driven along its lane in the physics step, like the train on its spline.</summary>
    private sealed class Mover : Behaviour
    {
        public float speed;
        public float laneLength;
        public int entered, stays, exited;

        public override void FixedUpdate()
        {
            var p = transform.position;
            p.x += speed * Time.deltaTime;
            if (p.x > laneLength) p.x -= laneLength;
            transform.position = p;
        }

        public override void OnTriggerEnter(Collider other) => entered++;
        public override void OnTriggerStay(Collider other) => stays++;
        public override void OnTriggerExit(Collider other) => exited++;
    }

    public static int Run(string[] args)
    {
        if (args.Length > 0)
        {
            Console.Error.WriteLine("The engine mode takes no arguments.");
            return 2;
        }

        using var host = new HeadlessHost(new EngineOptions { Log = new Log(), Seed = 1 }, FrameTime);
        var spinners = new List<Spinner>(Updaters);
        var movers = new List<Mover>(Movers);
        host.Load(() => Build(spinners, movers), "Bench");

        // One frame a call, so the loop itself is called often enough to reach its final compiled form
        // before the measurement; counting frames all along, so that path is warm too.
        host.Stats = new FrameStats(WarmUpFrames, warmUpSeconds: 0);
        long warmUpStart = Stopwatch.GetTimestamp();
        int warmUp = 0;
        while (warmUp < WarmUpFrames || Stopwatch.GetElapsedTime(warmUpStart).TotalSeconds < WarmUpSeconds)
        {
            if (host.Stats.Frames == WarmUpFrames) host.Stats.Clear();
            host.Step();
            warmUp++;
        }
        // The host counts the frames itself, as it does for --fps-report; nothing here is warm-up any more.
        var stats = host.Stats = new FrameStats(MaxMeasuredFrames, warmUpSeconds: 0);
        int firedBefore = spinners.Sum(s => s.fired);
        var (enteredBefore, exitedBefore) = (movers.Sum(m => m.entered), movers.Sum(m => m.exited));
        host.Run(RunLimits.OfFrames(MaxMeasuredFrames), new Budget(MinMeasuredFrames, MeasureBudgetSeconds));
        host.Stats = null;

        int fired = spinners.Sum(s => s.fired) - firedBefore;
        int entered = movers.Sum(m => m.entered) - enteredBefore, exited = movers.Sum(m => m.exited) - exitedBefore;
        Console.WriteLine($"scene: {Updaters} updating components, {Movers} moving colliders, {Volumes} trigger volumes, " +
                          $"{host.Engine.PendingInvokeCount} pending delayed calls");
        Console.WriteLine($"measured {stats.Frames} frames of {FrameTime * 1000f:F1} ms after {warmUp} to warm up: " +
                          $"{entered} trigger enters, {exited} exits, {fired} delayed calls fired; {stats.AllocatedBytes} B allocated in all");
        if (host.Engine.Log.Captured.Count > 0 || entered == 0 || fired == 0)
        {
            Console.Error.WriteLine("The scene did not run as built (no triggers or calls, or a logged error).");
            return 1;
        }
        // Allocation rounded up, so any allocation at all shows.
        Console.WriteLine($"frame: median {Math.Round(stats.PercentileMilliseconds(50) * 1000)} us, p99 {Math.Round(stats.PercentileMilliseconds(99) * 1000)} us, " +
                          $"allocated {Math.Ceiling((double)stats.AllocatedBytes / Math.Max(1, stats.Frames))} B/frame");
        return 0;
    }

    /// <summary>Ends the measurement once the time budget is spent and enough frames are in.</summary>
    private sealed class Budget : IRunWatcher
    {
        private readonly int _minFrames;
        private readonly long _deadline;

        public Budget(int minFrames, double seconds)
        {
            _minFrames = minFrames;
            _deadline = Stopwatch.GetTimestamp() + (long)(seconds * Stopwatch.Frequency);
        }

        public bool BeforeFrame(Host host) => false;
        public bool AfterFrame(Host host) => host.Stats.Frames >= _minFrames && Stopwatch.GetTimestamp() >= _deadline;
    }

    private static void Build(List<Spinner> spinners, List<Mover> movers)
    {
        // Volumes on a 40 x 25 grid, 10 units apart; each lane of movers runs along one row.
        const int columns = 40, rows = Volumes / columns;
        const float spacing = 10f, laneLength = columns * spacing;
        for (int i = 0; i < Volumes; i++)
        {
            var volume = new GameObject("Zone" + i);
            volume.transform.position = new Vector3(i % columns * spacing, 0f, i / columns * spacing);
            var box = volume.AddComponent<BoxCollider>();
            box.isTrigger = true;
            box.size = new Vector3(4f, 4f, 4f);
        }
        for (int i = 0; i < Movers; i++)
        {
            var go = new GameObject("Mover" + i);
            go.transform.position = new Vector3(Random.Range(0f, laneLength), 0f, i % rows * spacing);
            go.AddComponent<BoxCollider>().size = new Vector3(1f, 1f, 2f);
            var mover = go.AddComponent<Mover>();
            mover.speed = Random.Range(5f, 20f);
            mover.laneLength = laneLength;
            movers.Add(mover);
        }
        for (int i = 0; i < Updaters; i++)
        {
            var spinner = new GameObject("Spinner" + i).AddComponent<Spinner>();
            spinner.speed = Random.Range(-90f, 90f);
            if (i < PendingCalls) spinner.Invoke(nameof(Spinner.Fire), Random.Range(0.1f, 5f));
            spinners.Add(spinner);
        }
    }
}
