using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Velmora.Platform;

/// <summary>One frame's input as the engine's input model reads it: the keys held (a tap shorter
/// than a frame included), the pointer, the wheel, the screen, and the frame's real length.</summary>
public sealed class RecordedInput
{
    public readonly bool[] Keys = new bool[(int)KeyCode.Count];
    public Vector2 Pointer;
    public bool PointerHeld;
    public float Wheel;
    public int ScreenWidth;
    public int ScreenHeight;
    public float FrameTime;

    public bool SameAs(RecordedInput o)
    {
        if (Pointer.x != o.Pointer.x || Pointer.y != o.Pointer.y || PointerHeld != o.PointerHeld || Wheel != o.Wheel
            || ScreenWidth != o.ScreenWidth || ScreenHeight != o.ScreenHeight || FrameTime != o.FrameTime) return false;
        for (int i = 0; i < Keys.Length; i++) if (Keys[i] != o.Keys[i]) return false;
        return true;
    }

    public RecordedInput Copy()
    {
        var c = new RecordedInput
        {
            Pointer = Pointer, PointerHeld = PointerHeld, Wheel = Wheel, ScreenWidth = ScreenWidth, ScreenHeight = ScreenHeight, FrameTime = FrameTime,
        };
        Array.Copy(Keys, c.Keys, Keys.Length);
        return c;
    }
}

/// <summary>A tape that could not be read, or that does not fit this game or its level.</summary>
public sealed class ReplayException : Exception
{
    public ReplayException(string message) : base(message) { }
}

/// <summary>
/// A recorded run: what it started from (game version, seed, first scene, the level file's digest,
/// the store) and the input of every frame, written only where it changed; at the end, how the run
/// ended, so a replay can say whether it ended the same. A text file of a few kilobytes per level.
/// </summary>
public sealed class RunTape
{
    public const string Magic = "velmora-replay 1";
    /// <summary>A tape is outside input: one larger than this is not read.</summary>
    public const int MaxBytes = 8 * 1024 * 1024;

    public string Version = "";
    public int Seed;
    public int FirstScene;
    /// <summary>The level file the run started on ("level03.json", or a route file's name) and its digest.</summary>
    public string LevelName = "";
    public string LevelDigest = "";
    public SortedDictionary<string, StoreValue> Store = new(StringComparer.Ordinal);
    /// <summary>The frames ticked before the autopilot took the controls; -1 when it never did.</summary>
    public long AutoplayFrom = -1;
    /// <summary>Each change of the input: the frame (1 for the first) from which it holds.</summary>
    public readonly List<(long Frame, RecordedInput Input)> Changes = new();
    /// <summary>What the autopilot did, when it drove: each action by name under its frame, in order.</summary>
    public readonly List<(long Frame, string Action)> Actions = new();

    // How it ended.
    public long Frames;
    public string EndState = "";
    public SortedDictionary<string, StoreValue> EndStore = new(StringComparer.Ordinal);
    public string EndLine = "";

    public void Save(string path)
    {
        using var w = new StreamWriter(path, false, new UTF8Encoding(false));
        Write(w);
    }

    public void Write(TextWriter w)
    {
        w.WriteLine(Magic);
        w.WriteLine("version " + Version);
        w.WriteLine("seed " + Seed.ToString(CultureInfo.InvariantCulture));
        w.WriteLine("scene " + FirstScene.ToString(CultureInfo.InvariantCulture));
        w.WriteLine("level " + LevelName + " " + LevelDigest);
        w.WriteLine("store " + StoreJson(Store));
        w.WriteLine("autoplay " + AutoplayFrom.ToString(CultureInfo.InvariantCulture));
        foreach (var (frame, input) in Changes) w.WriteLine(FrameLine(frame, input));
        for (int i = 0; i < Actions.Count;)
        {
            long frame = Actions[i].Frame;
            var line = new StringBuilder("a ").Append(frame.ToString(CultureInfo.InvariantCulture)).Append(' ').Append(Actions[i++].Action);
            for (; i < Actions.Count && Actions[i].Frame == frame; i++) line.Append(',').Append(Actions[i].Action);
            w.WriteLine(line.ToString());
        }
        w.WriteLine("end " + Frames.ToString(CultureInfo.InvariantCulture));
        w.WriteLine("state " + EndState);
        w.WriteLine("endstore " + StoreJson(EndStore));
        w.WriteLine("line " + EndLine);
    }

    private static string F(float v) => v.ToString("R", CultureInfo.InvariantCulture);

    private static string FrameLine(long frame, RecordedInput f)
    {
        var sb = new StringBuilder("f ");
        sb.Append(frame.ToString(CultureInfo.InvariantCulture)).Append(" dt=").Append(F(f.FrameTime))
          .Append(" p=").Append(F(f.Pointer.x)).Append(',').Append(F(f.Pointer.y)).Append(',').Append(f.PointerHeld ? '1' : '0')
          .Append(" w=").Append(F(f.Wheel))
          .Append(" s=").Append(f.ScreenWidth.ToString(CultureInfo.InvariantCulture)).Append('x').Append(f.ScreenHeight.ToString(CultureInfo.InvariantCulture))
          .Append(" k=");
        bool first = true;
        for (int i = 1; i < f.Keys.Length; i++)
        {
            if (!f.Keys[i]) continue;
            if (!first) sb.Append(',');
            sb.Append(((KeyCode)i).ToString());
            first = false;
        }
        return sb.ToString();
    }

    public static string StoreJson(IReadOnlyDictionary<string, StoreValue> store)
    {
        using var ms = new MemoryStream();
        using (var j = new Utf8JsonWriter(ms))
        {
            j.WriteStartObject();
            foreach (var (key, value) in store)
            {
                if (value.IsInt) j.WriteNumber(key, value.Int);
                else j.WriteString(key, value.Str);
            }
            j.WriteEndObject();
        }
        return Encoding.UTF8.GetString(ms.ToArray());
    }

    /// <summary>Reads a tape, naming the line of the first thing wrong with it.</summary>
    public static RunTape Load(string path)
    {
        string name = Path.GetFileName(path);
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists) throw new ReplayException($"{name}: there is no such file");
            if (info.Length > MaxBytes) throw new ReplayException($"{name}: the file is {info.Length} bytes; a replay may be {MaxBytes / (1024 * 1024)} MB at most");
            return Parse(name, File.ReadAllLines(path));
        }
        catch (IOException ex) { throw new ReplayException($"{name}: cannot be read: {ex.Message}"); }
        catch (UnauthorizedAccessException ex) { throw new ReplayException($"{name}: cannot be read: {ex.Message}"); }
    }

    public static RunTape Parse(string name, IReadOnlyList<string> lines)
    {
        var tape = new RunTape();
        int n = 0;
        string Next(string word)
        {
            if (n >= lines.Count) throw new ReplayException($"{name}: ends early; \"{word}\" was expected at line {n + 1}");
            string line = lines[n++];
            if (!line.StartsWith(word + " ", StringComparison.Ordinal) && line != word)
                throw new ReplayException($"{name}:{n}: \"{word}\" was expected");
            return line.Length > word.Length ? line.Substring(word.Length + 1) : "";
        }
        ReplayException Bad(string what) => new($"{name}:{n}: {what}");
        if (lines.Count == 0 || lines[0] != Magic) throw new ReplayException($"{name}: not a Velmora replay (the first line is not \"{Magic}\")");
        n = 1;
        tape.Version = Next("version");
        if (!int.TryParse(Next("seed"), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out tape.Seed)) throw Bad("the seed is not a whole number");
        if (!int.TryParse(Next("scene"), NumberStyles.None, CultureInfo.InvariantCulture, out tape.FirstScene)) throw Bad("the scene is not a scene number");
        var level = Next("level").Split(' ');
        if (level.Length != 2) throw Bad("the level line is \"level NAME DIGEST\"");
        (tape.LevelName, tape.LevelDigest) = (level[0], level[1]);
        tape.Store = ReadStore(Next("store"), Bad);
        if (!long.TryParse(Next("autoplay"), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out tape.AutoplayFrom)) throw Bad("not a frame number");
        long last = 0;
        while (n < lines.Count && lines[n].StartsWith("f ", StringComparison.Ordinal))
        {
            string line = lines[n++];
            var input = ReadFrame(line, out long frame, Bad);
            if (frame <= last) throw Bad("the frames must follow each other");
            last = frame;
            tape.Changes.Add((frame, input));
        }
        long lastAction = 0;
        while (n < lines.Count && lines[n].StartsWith("a ", StringComparison.Ordinal))
        {
            var parts = lines[n++].Split(' ');
            if (parts.Length != 3 || !long.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out long frame) || frame <= lastAction
                || parts[2].Length == 0 || parts[2].Length > 200)
                throw Bad("an action line is \"a FRAME ACTION,ACTION\", frames in order");
            lastAction = frame;
            foreach (var action in parts[2].Split(',')) tape.Actions.Add((frame, action));
        }
        if (!long.TryParse(Next("end"), NumberStyles.None, CultureInfo.InvariantCulture, out tape.Frames) || tape.Frames < 1) throw Bad("not a frame count");
        tape.EndState = Next("state");
        tape.EndStore = ReadStore(Next("endstore"), Bad);
        tape.EndLine = Next("line");
        return tape;
    }

    private static RecordedInput ReadFrame(string line, out long frame, Func<string, ReplayException> bad)
    {
        var parts = line.Split(' ');
        if (parts.Length != 7 || !long.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out frame) || frame < 1)
            throw bad("a frame line is \"f FRAME dt= p= w= s= k=\"");
        var f = new RecordedInput();
        float Float(string s)
        {
            if (!float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) || !float.IsFinite(v)) throw bad($"\"{s}\" is not a number");
            return v;
        }
        string Field(string part, string key) => part.StartsWith(key, StringComparison.Ordinal) ? part.Substring(key.Length) : throw bad($"\"{key}\" was expected");
        f.FrameTime = Float(Field(parts[2], "dt="));
        if (f.FrameTime <= 0f || f.FrameTime > 1f) throw bad("a frame lasts more than 0 and at most 1 s");
        var p = Field(parts[3], "p=").Split(',');
        if (p.Length != 3) throw bad("the pointer is \"p=X,Y,HELD\"");
        f.Pointer = new Vector2(Float(p[0]), Float(p[1]));
        f.PointerHeld = p[2] == "1";
        f.Wheel = Float(Field(parts[4], "w="));
        var s = Field(parts[5], "s=").Split('x');
        if (s.Length != 2 || !int.TryParse(s[0], NumberStyles.None, CultureInfo.InvariantCulture, out f.ScreenWidth)
            || !int.TryParse(s[1], NumberStyles.None, CultureInfo.InvariantCulture, out f.ScreenHeight) || f.ScreenWidth < 1 || f.ScreenHeight < 1)
            throw bad("the screen is \"s=WxH\"");
        string keys = Field(parts[6], "k=");
        if (keys.Length > 0)
            foreach (var key in keys.Split(','))
            {
                if (!Enum.TryParse(key, out KeyCode code) || code <= KeyCode.None || code >= KeyCode.Count || int.TryParse(key, out _))
                    throw bad($"\"{key}\" is not a key");
                f.Keys[(int)code] = true;
            }
        return f;
    }

    private static SortedDictionary<string, StoreValue> ReadStore(string json, Func<string, ReplayException> bad)
    {
        var store = new SortedDictionary<string, StoreValue>(StringComparer.Ordinal);
        try
        {
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { MaxDepth = 2 });
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw bad("the store is not an object");
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                if (p.Value.ValueKind == JsonValueKind.String) store[p.Name] = StoreValue.Of(p.Value.GetString());
                else if (p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetInt32(out int v)) store[p.Name] = StoreValue.Of(v);
                else throw bad($"the stored \"{p.Name}\" is neither a whole number nor a text");
            }
        }
        catch (JsonException ex) { throw bad("the store is not valid JSON: " + ex.Message); }
        return store;
    }

    /// <summary>Every key where two stores differ, as "key: a → b"; empty when they are the same.</summary>
    public static List<string> Differences(IReadOnlyDictionary<string, StoreValue> a, IReadOnlyDictionary<string, StoreValue> b)
    {
        var found = new List<string>();
        foreach (var (key, value) in a)
            if (!b.TryGetValue(key, out var other)) found.Add($"{key}: {value} → (none)");
            else if (!value.Equals(other)) found.Add($"{key}: {value} → {other}");
        foreach (var (key, value) in b)
            if (!a.ContainsKey(key)) found.Add($"{key}: (none) → {value}");
        return found;
    }
}

/// <summary>Looks at the input of a frame before the engine ticks it, and may put another in its place.</summary>
public interface IFrameTap
{
    /// <returns>The frame's real length to tick.</returns>
    float BeforeTick(Host host, float frameTime);
}

/// <summary>Writes each frame's input onto a tape, only where it changed.</summary>
public sealed class RunRecorder : IFrameTap
{
    private readonly RecordedInput _frame = new();
    private RecordedInput _last;

    public RunTape Tape { get; }

    public RunRecorder(RunTape tape) => Tape = tape;

    public float BeforeTick(Host host, float frameTime)
    {
        host.Input.CaptureFrame(_frame);
        _frame.FrameTime = frameTime;
        if (_last == null || !_frame.SameAs(_last))
        {
            _last = _frame.Copy();
            Tape.Changes.Add((host.Engine.FrameCount + 1, _last));
        }
        return frameTime;
    }

    /// <summary>An action of the autopilot on a frame; the names are the autopilot's own constants.</summary>
    public void NoteAction(long frame, string action) => Tape.Actions.Add((frame, action));

    /// <summary>The autopilot took the controls before the next frame.</summary>
    public void NoteAutoplay(Engine engine)
    {
        if (Tape.AutoplayFrom < 0) Tape.AutoplayFrom = engine.FrameCount;
    }
}

/// <summary>Plays a tape's input back frame by frame in place of the devices, on the tape's frame
/// times, and hands the controls to the autopilot where the recorded run did.</summary>
public sealed class RunReplayer : IFrameTap
{
    private readonly RunTape _tape;
    private int _next;
    private RecordedInput _current;

    public RunReplayer(RunTape tape) => _tape = tape;

    private int _nextAction;

    /// <summary>The next thing the autopilot did on a frame of the recorded run, in order; false
    /// when it did nothing more on that frame.</summary>
    public bool NextAction(long frame, out string action)
    {
        var actions = _tape.Actions;
        while (_nextAction < actions.Count && actions[_nextAction].Frame < frame) _nextAction++;
        if (_nextAction < actions.Count && actions[_nextAction].Frame == frame)
        {
            action = actions[_nextAction++].Action;
            return true;
        }
        action = null;
        return false;
    }

    public float BeforeTick(Host host, float frameTime)
    {
        var engine = host.Engine;
        long frame = engine.FrameCount + 1;
        if (_tape.AutoplayFrom > 0 && engine.FrameCount == _tape.AutoplayFrom) engine.GetService<IAutoplay>()?.Start(engine);
        while (_next < _tape.Changes.Count && _tape.Changes[_next].Frame <= frame) _current = _tape.Changes[_next++].Input;
        if (_current == null) return frameTime;
        host.Input.ApplyFrame(_current);
        return _current.FrameTime;
    }
}
