using Velmora.Game.Play;

namespace Velmora.Desktop.Hosting;

/// <summary>
/// --replay: plays a tape's input back on its frame times, on a store in memory that holds what the
/// recorded run started from (so a replay never changes the player's progress), to the recorded
/// last frame; then says whether it ended as the recorded run did.
/// </summary>
public sealed class TapePlayback : RunPart
{
    private readonly RunTape _tape;

    public TapePlayback(RunTape tape) => _tape = tape;

    public int Seed => _tape.Seed;
    /// <summary>The autopilot took over before the first frame of the recorded run.</summary>
    public bool AutoplayFromStart => _tape.AutoplayFrom == 0;
    public RunLimits Limits => new() { Frames = (int)Math.Min(_tape.Frames, int.MaxValue) };

    /// <summary>The level the recorded run started in; null when it started elsewhere (the menu, a route of the player's own).</summary>
    public int? Level
    {
        get
        {
            int level = Velmora.Game.Progress.LevelCatalogue.LevelOfScene(_tape.FirstScene);
            return level > 0 ? level : null;
        }
    }

    /// <summary>The autoplay report of the replayed run, when the recorded one had the autopilot
    /// from the start: its result line is compared with the recorded one.</summary>
    public AutoplayReport Autoplay { get; set; }

    public OpenedStore OpenStore()
    {
        var store = new MemoryStore();
        foreach (var (key, value) in _tape.Store)
        {
            if (value.IsInt) store.SetInt(key, value.Int);
            else store.SetString(key, value.Str);
        }
        return new OpenedStore(store, null);
    }

    public override void BeforeBoot(Host host)
    {
        var replayer = new RunReplayer(_tape);
        host.Tap = replayer;
        host.Engine.SetService(replayer);
        // Devices and the real clock are left out: the tape says what each frame read.
        host.InputScripted = true;
    }

    /// <summary>A replay ends where its run did: the same frames, train, result and store, or it says what differs.</summary>
    public override int? Finish(Host host)
    {
        var engine = host.Engine;
        var differences = new List<string>();
        // Compared before the line below is made: the recorded run's tape was written before it too.
        string state = RunRecords.Describe(engine);
        string endLine = Autoplay?.EndLine ?? "";
        if (engine.FrameCount != _tape.Frames) differences.Add($"frames: {_tape.Frames} recorded, {engine.FrameCount} replayed");
        if (state != _tape.EndState) differences.Add($"state: \"{_tape.EndState}\" recorded, \"{state}\" replayed");
        if (endLine != _tape.EndLine) differences.Add($"result: \"{_tape.EndLine}\" recorded, \"{endLine}\" replayed");
        foreach (var d in RunTape.Differences(_tape.EndStore, TapeRecording.SnapshotOf(engine.Store))) differences.Add("store " + d);
        // The recorded run said how its level stood when it was stopped; so does its replay.
        Autoplay?.StopWithTheRun();
        if (differences.Count == 0)
        {
            Console.Out.WriteLine($"replay: the same end as recorded ({engine.FrameCount} frames, {state})");
            return ExitCodes.Ok;
        }
        Console.Out.WriteLine("replay: ended differently from the recorded run:");
        foreach (var d in differences) Console.Out.WriteLine("  " + d);
        return ExitCodes.Failed;
    }
}
