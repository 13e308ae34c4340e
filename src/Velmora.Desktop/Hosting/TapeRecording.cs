using Velmora.Desktop.CommandLine;
using Velmora.Game;
using Velmora.Game.Play;

namespace Velmora.Desktop.Hosting;

/// <summary>--record: writes the run onto a tape (the game's version, the seed, the level, the store
/// it started from, each frame's input where it changed, the autopilot's actions) and saves it with
/// how the run ended.</summary>
public sealed class TapeRecording : RunPart
{
    private readonly string _file;
    private readonly GameOptions _game;
    private readonly Velmora.Game.World.CustomRoute _route;
    private readonly AutoplayReport _autoplay;
    private RunRecorder _recorder;

    public TapeRecording(string file, GameOptions game, Velmora.Game.World.CustomRoute route, AutoplayReport autoplay)
    {
        _file = file;
        _game = game;
        _route = route;
        _autoplay = autoplay;
    }

    /// <summary>The tape's head: taken before the first scene is built, as the replay starts from it.</summary>
    public override void BeforeBoot(Host host)
    {
        int first = GameBoot.FirstScene(_game);
        var (name, digest) = RunRecords.LevelOf(first, _route);
        var tape = new RunTape
        {
            Version = RunRecords.GameVersion, Seed = _game.Seed, FirstScene = first, LevelName = name, LevelDigest = digest,
            Store = SnapshotOf(host.Engine.Store),
        };
        _recorder = new RunRecorder(tape);
        host.Tap = _recorder;
        host.Engine.SetService(_recorder);
    }

    public override int? Finish(Host host)
    {
        var tape = _recorder.Tape;
        tape.Frames = host.Engine.FrameCount;
        tape.EndState = RunRecords.Describe(host.Engine);
        tape.EndStore = SnapshotOf(host.Engine.Store);
        tape.EndLine = _autoplay?.EndLine ?? "";
        try
        {
            tape.Save(_file);
            host.Engine.Log.Info($"Run recorded in {_file}: {tape.Frames} frames, {tape.Changes.Count} input changes.");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"velmora: the replay could not be written to '{_file}': {ex.Message}");
        }
        return null;
    }

    /// <summary>The store's keys and values in key order, as a tape holds them.</summary>
    public static SortedDictionary<string, StoreValue> SnapshotOf(IPersistentStore store) =>
        store is KeyValueStore values ? new SortedDictionary<string, StoreValue>(new Dictionary<string, StoreValue>(values.Snapshot()), StringComparer.Ordinal)
            : new SortedDictionary<string, StoreValue>(StringComparer.Ordinal);
}
