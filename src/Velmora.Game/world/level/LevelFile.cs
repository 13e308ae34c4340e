using System.Globalization;
using System.Text.Json;
using Velmora.Game.Train;

namespace Velmora.Game.World;

/// <summary>One fault of a level file: which file, which field (empty for the file as a whole),
/// what is wrong.</summary>
public readonly record struct LevelFault(string File, string Field, string Fault)
{
    public override string ToString() =>
        string.IsNullOrEmpty(File) ? Fault : string.IsNullOrEmpty(Field) ? $"{File}: {Fault}" : $"{File}: {Field}: {Fault}";

    /// <summary>Adds a fault unless the list holds it already: a field of the wrong kind is met
    /// by every read below it, and says so once.</summary>
    internal static void AddTo(List<LevelFault> faults, LevelFault fault)
    {
        if (!faults.Contains(fault)) faults.Add(fault);
    }
}

/// <summary>A level file that was refused, with every fault found in it (at least one).</summary>
public sealed class LevelFileException : Exception
{
    public IReadOnlyList<LevelFault> Faults { get; }
    public string File => Faults[0].File;
    public string Field => Faults[0].Field;
    public string Fault => Faults[0].Fault;
    /// <summary>The level has no file at all (not made yet), rather than a broken one.</summary>
    public bool Missing { get; init; }

    public LevelFileException(string file, string field, string fault)
        : this(new[] { new LevelFault(file, field, fault) })
    {
    }

    public LevelFileException(IReadOnlyList<LevelFault> faults)
        : base(string.Join("; ", faults))
    {
        if (faults.Count == 0) throw new ArgumentException("a refused level file has at least one fault", nameof(faults));
        Faults = faults;
    }
}

/// <summary>
/// Reads and checks a level file. A file is refused when a field is missing, of the wrong kind or
/// out of range, and when its layout would make the level unwinnable (see <see cref="LevelLayoutRules"/>).
/// Every fault of a stage is reported at once, like a compiler's error list; the layout is only
/// judged once the format is sound, as its rules need every field in place.
/// </summary>
public static partial class LevelFile
{
    /// <summary>Tags a zone may carry in a level file.</summary>
    public static readonly string[] ZoneTags =
    {
        SceneTags.SpeedLimit, SceneTags.ReduceSpeed, SceneTags.TrackBusy, SceneTags.TrackChangeRight,
        SceneTags.TrackChangeLeft, SceneTags.StopPoint, SceneTags.StopPointMulti, SceneTags.MissionFailed,
        SceneTags.CollScript2, SceneTags.Points, SceneTags.Racewin, SceneTags.AiTrain, SceneTags.AiTrainMulti,
        SceneTags.Deer,
    };

    /// <summary>Sections later content fills in; accepted and kept as written.</summary>
    public static readonly string[] ReservedSections = { "traffic", "aiTrains", "passengers", "race", "deer", "brakeHint" };

    private static readonly string[] TopFields =
    {
        "level", "title", "route", "train", "stations", "junctions", "zones", "crossings", "roads", "scenery", "fog",
        "traffic", "aiTrains", "passengers", "race", "deer", "brakeHint", "sideLines",
    };

    /// <summary>The folder the game reads level files from; tests may point it elsewhere.</summary>
    public static string Folder { get; set; } = Path.Combine(AppContext.BaseDirectory, "content", "levels");

    public static string FileNameOf(int level) => "level" + level.ToString("00", CultureInfo.InvariantCulture) + ".json";

    public static string PathOf(int level) => Path.Combine(Folder, FileNameOf(level));

    /// <summary>Reads level N from the level folder; the geometry comes with it, already checked.</summary>
    public static LevelGeometry Load(int level)
    {
        string path = PathOf(level);
        string name = FileNameOf(level);
        if (!System.IO.File.Exists(path)) throw new LevelFileException(name, null, $"there is no level file (looked in {Folder})") { Missing = true };
        string text;
        try { text = System.IO.File.ReadAllText(path); }
        catch (IOException ex) { throw new LevelFileException(name, null, "the file cannot be read: " + ex.Message); }
        catch (UnauthorizedAccessException ex) { throw new LevelFileException(name, null, "the file cannot be read: " + ex.Message); }
        return Parse(name, text, level);
    }

    /// <summary>Parses and checks a level file's text; with a level given, the file must say it is that level.</summary>
    public static LevelGeometry Parse(string fileName, string json, int? level = null)
    {
        var geometry = new LevelGeometry(ReadData(fileName, json, level));
        if (geometry.Faults.Count == 0) LevelLayoutRules.Check(geometry);
        if (geometry.Faults.Count > 0) throw new LevelFileException(geometry.Faults);
        return geometry;
    }

    /// <summary>Reads the fields of a level file, checking the format only.</summary>
    internal static LevelData ReadData(string fileName, string json, int? level = null)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        }
        catch (JsonException ex)
        {
            string where = ex.LineNumber is long line ? $"line {line + 1}, column {(ex.BytePositionInLine ?? 0) + 1}: " : "";
            throw new LevelFileException(fileName, null, $"{where}not valid JSON ({FirstSentence(ex.Message)})");
        }
        using (doc)
        {
            var data = new LevelData { File = fileName };
            var faults = new List<LevelFault>();
            var root = new Field(faults, fileName, "", doc.RootElement);
            ReadRoot(root, data);
            // 0 is no level: the field was missing or bad, and said so already.
            if (level is int wanted && data.Level != 0 && data.Level != wanted)
                root.Get("level").Fail($"says level {data.Level}, but the file is level {wanted}'s");
            if (faults.Count > 0) throw new LevelFileException(faults);
            return data;
        }
    }

    private static string FirstSentence(string message)
    {
        int cut = message.IndexOf(". ", StringComparison.Ordinal);
        return (cut > 0 ? message.Substring(0, cut) : message).TrimEnd('.');
    }

    private static void ReadRoot(Field root, LevelData data)
    {
        root.OnlyFields(TopFields);
        data.Level = root.Get("level").Int(1, 20);
        data.Title = root.Optional("title")?.String() ?? "";

        var route = root.Get("route");
        route.OnlyFields("points");
        data.Route = route.Get("points").Points(minimum: 2);

        var train = root.Get("train");
        train.OnlyFields("start");
        data.TrainStart = train.Get("start").Number(0f, float.MaxValue);

        var stations = root.Get("stations").Items();
        for (int k = 0; k < stations.Count; k++) data.Stations.Add(ReadStation(stations[k], k));
        if (root.Optional("junctions") is Field junctions)
        {
            var items = junctions.Items();
            for (int k = 0; k < items.Count; k++) data.Junctions.Add(ReadJunction(items[k], k));
        }
        var zones = root.Get("zones").Items();
        for (int k = 0; k < zones.Count; k++) data.Zones.Add(ReadZone(zones[k], k));
        if (root.Optional("crossings") is Field crossings)
        {
            var items = crossings.Items();
            for (int k = 0; k < items.Count; k++) data.Crossings.Add(ReadCrossing(items[k], k));
        }
        if (root.Optional("roads") is Field roads)
        {
            var items = roads.Items();
            for (int k = 0; k < items.Count; k++) data.Roads.Add(ReadRoad(items[k], k));
        }
        if (root.Optional("scenery") is Field scenery) ReadScenery(scenery, data.Scenery);
        if (root.Optional("fog") is Field fog) ReadFog(fog, data.Fog);
        foreach (var name in ReservedSections)
        {
            if (root.Optional(name) is not Field section) continue;
            if (section.Element.ValueKind is not (JsonValueKind.Object or JsonValueKind.Array))
                section.Fail("must be an object or a list");
            else data.Reserved[name] = section.Element.Clone();
        }
        ReadTrainsAndLines(root, data);
    }

    private static LevelStation ReadStation(Field f, int index)
    {
        f.OnlyFields("name", "role", "at", "length", "side");
        var s = new LevelStation { Index = index };
        s.Name = f.Get("name").String();
        if (s.Name != null && s.Name.Trim().Length == 0) f.Get("name").Fail("must not be empty");
        s.Name ??= "";
        s.Role = f.Get("role").Choice("first", "intermediate", "final") switch
        {
            0 => StationRole.First,
            1 => StationRole.Intermediate,
            _ => StationRole.Final,
        };
        s.At = f.Get("at").Number(0f, float.MaxValue);
        if (f.Optional("length") is Field length) s.Length = length.Number(LevelGeometry.TrainLength + 10f, 400f);
        s.Side = f.Get("side").Choice("left", "right") == 0 ? Side.Left : Side.Right;
        return s;
    }

    private static LevelJunction ReadJunction(Field f, int index)
    {
        f.OnlyFields("at", "set", "wrongLine");
        var j = new LevelJunction { Index = index };
        j.At = f.Get("at").Number(0f, float.MaxValue);
        if (f.Optional("set") is Field set) j.SetWrong = set.Choice("wrong", "right") == 0;
        var w = f.Get("wrongLine");
        w.OnlyFields("name", "side", "length", "spread", "diverge");
        j.WrongLine.Name = w.Get("name").String();
        if (j.WrongLine.Name != null && (j.WrongLine.Name == LevelGeometry.MainLine || j.WrongLine.Name.Trim().Length == 0))
            w.Get("name").Fail($"must name the wrong line (not \"{LevelGeometry.MainLine}\", not empty)");
        j.WrongLine.Name ??= "";
        j.WrongLine.Side = w.Get("side").Choice("left", "right") == 0 ? Side.Left : Side.Right;
        j.WrongLine.Length = w.Get("length").Number(LevelLayoutRules.WrongLineRunOut, 2000f);
        if (w.Optional("spread") is Field spread) j.WrongLine.Spread = spread.Number(12f, 200f);
        if (w.Optional("diverge") is Field diverge) j.WrongLine.Diverge = diverge.Number(40f, 600f);
        return j;
    }

    private static LevelZone ReadZone(Field f, int index)
    {
        f.OnlyFields("tag", "line", "from", "to", "limit");
        var z = new LevelZone { Index = index };
        int tag = f.Get("tag").Choice(ZoneTags);
        z.Tag = tag >= 0 ? ZoneTags[tag] : "";
        if (f.Optional("line") is Field line) z.Line = line.String() ?? z.Line;
        int clean = f.FaultCount;
        z.From = f.Get("from").Number(0f, float.MaxValue);
        z.To = f.Get("to").Number(0f, float.MaxValue);
        if (f.FaultCount == clean && z.To - z.From < LevelLayoutRules.MinimumZoneLength)
            f.Get("to").Fail($"must lie at least {Units(LevelLayoutRules.MinimumZoneLength)} after \"from\" ({Units(z.From)})");
        // Whether a limit belongs here depends on the tag; an unreadable tag says nothing either way.
        if (z.Tag == SceneTags.SpeedLimit) z.Limit = f.Get("limit").Int(10, 400);
        else if (tag >= 0 && f.Optional("limit") != null) f.Get("limit").Fail("only a speed-limit zone carries a limit");
        return z;
    }

    private static LevelCrossing ReadCrossing(Field f, int index)
    {
        f.OnlyFields("at", "angle", "length");
        var c = new LevelCrossing { Index = index };
        c.At = f.Get("at").Number(0f, float.MaxValue);
        if (f.Optional("angle") is Field angle) c.Angle = angle.Number(30f, 150f);
        if (f.Optional("length") is Field length) c.Length = length.Number(20f, 1500f);
        return c;
    }

    private static LevelRoad ReadRoad(Field f, int index)
    {
        f.OnlyFields("points", "width");
        var r = new LevelRoad { Index = index };
        r.Points = f.Get("points").Points(minimum: 2);
        if (f.Optional("width") is Field width) r.Width = width.Number(3f, 20f);
        return r;
    }

    private static void ReadScenery(Field f, LevelScenery s)
    {
        f.OnlyFields("theme", "seed", "trees", "houses", "sky");
        if (f.Optional("theme") is Field theme) s.Theme = theme.Choice("suburb", "outback") == 0 ? SceneryTheme.Suburb : SceneryTheme.Outback;
        if (f.Optional("seed") is Field seed) s.Seed = seed.Int(int.MinValue, int.MaxValue);
        if (f.Optional("trees") is Field trees) s.Trees = trees.Number(0f, 1f);
        if (f.Optional("houses") is Field houses) s.Houses = houses.Number(0f, 1f);
        if (f.Optional("sky") is Field sky) s.Sky = sky.Colour() ?? s.Sky;
    }

    private static void ReadFog(Field f, LevelFog fog)
    {
        f.OnlyFields("color", "start", "end");
        if (f.Optional("color") is Field colour) fog.Color = colour.Colour() ?? fog.Color;
        if (f.Optional("start") is Field start) fog.Start = start.Number(0f, 10000f);
        if (f.Optional("end") is Field end) fog.End = end.Number(fog.Start + 1f, 20000f);
    }

    internal static string Units(float v) => v.ToString("0.#", CultureInfo.InvariantCulture) + " units";

    /// <summary>A value in the file with its path ("stations[1].at"), for messages. A fault is
    /// added to the file's list and the read goes on with a stand-in value, so one pass finds
    /// every fault; a missing value (already reported) reads as nothing without a second fault.</summary>
    private readonly struct Field
    {
        private readonly List<LevelFault> _faults;
        public readonly string File;
        public readonly string Path;
        public readonly JsonElement Element;

        public Field(List<LevelFault> faults, string file, string path, JsonElement element)
        {
            _faults = faults;
            File = file;
            Path = path;
            Element = element;
        }

        public int FaultCount => _faults.Count;

        public void Fail(string fault) => LevelFault.AddTo(_faults, new LevelFault(File, Path.Length == 0 ? null : Path, fault));

        private string Child(string name) => Path.Length == 0 ? name : Path + "." + name;

        private bool IsMissing => Element.ValueKind == JsonValueKind.Undefined;

        public Field Get(string name)
        {
            if (!Is(JsonValueKind.Object, "an object")) return new Field(_faults, File, Child(name), default);
            if (!Element.TryGetProperty(name, out var value) || value.ValueKind == JsonValueKind.Null)
            {
                var missing = new Field(_faults, File, Child(name), default);
                missing.Fail("is missing");
                return missing;
            }
            return new Field(_faults, File, Child(name), value);
        }

        public Field? Optional(string name)
        {
            if (!Is(JsonValueKind.Object, "an object")) return null;
            if (!Element.TryGetProperty(name, out var value) || value.ValueKind == JsonValueKind.Null) return null;
            return new Field(_faults, File, Child(name), value);
        }

        /// <summary>A misspelt field would otherwise be silently left out.</summary>
        public void OnlyFields(params string[] names)
        {
            if (!Is(JsonValueKind.Object, "an object")) return;
            foreach (var p in Element.EnumerateObject())
                if (Array.IndexOf(names, p.Name) < 0)
                    new Field(_faults, File, Child(p.Name), p.Value).Fail($"is not a known field here (known: {string.Join(", ", names)})");
        }

        public List<Field> Items()
        {
            var list = new List<Field>();
            if (!Is(JsonValueKind.Array, "a list")) return list;
            int k = 0;
            foreach (var item in Element.EnumerateArray()) list.Add(new Field(_faults, File, $"{Path}[{k++}]", item));
            return list;
        }

        /// <summary>The text, or null when there is none to read.</summary>
        public string String() => Is(JsonValueKind.String, "a text") ? Element.GetString() : null;

        public float Number(float min, float max)
        {
            if (!Is(JsonValueKind.Number, "a number")) return min;
            double v = Element.GetDouble();
            if (double.IsNaN(v) || v < min || v > max)
            {
                Fail(max == float.MaxValue ? $"{Show(v)} is below {Show(min)}" : $"{Show(v)} is outside {Show(min)} to {Show(max)}");
                return min;
            }
            return (float)v;
        }

        /// <summary>The number, or 0 when there is none to read or it is out of range.</summary>
        public int Int(int min, int max)
        {
            if (!Is(JsonValueKind.Number, "a whole number")) return 0;
            if (!Element.TryGetInt32(out int v))
            {
                Fail($"{Element.GetRawText()} is not a whole number");
                return 0;
            }
            if (v < min || v > max)
            {
                Fail($"{v} is outside {min} to {max}");
                return 0;
            }
            return v;
        }

        /// <summary>The index of the option given, or -1.</summary>
        public int Choice(params string[] options)
        {
            string s = String();
            if (s == null) return -1;
            int k = Array.IndexOf(options, s);
            if (k < 0) Fail($"\"{s}\" is not one of: {string.Join(", ", options)}");
            return k;
        }

        public Color? Colour()
        {
            string s = String();
            if (s == null) return null;
            // Level colours are opaque: the alpha form is refused too.
            if (s.Length == 7 && Color.TryParseHtml(s, out var colour)) return colour;
            Fail($"\"{s}\" is not a colour like \"#88AACC\"");
            return null;
        }

        /// <summary>The points that read well; each bad one is reported and left out.</summary>
        public List<Vector2> Points(int minimum)
        {
            var items = Items();
            var points = new List<Vector2>(items.Count);
            if (!IsMissing && Element.ValueKind == JsonValueKind.Array && items.Count < minimum) Fail($"needs at least {minimum} points");
            foreach (var item in items)
            {
                if (!item.Is(JsonValueKind.Array, "a point [x, z]")) continue;
                if (item.Element.GetArrayLength() != 2)
                {
                    item.Fail("must be a point [x, z]");
                    continue;
                }
                int clean = item.FaultCount;
                float x = new Field(_faults, File, item.Path + "[0]", item.Element[0]).Number(-100000f, 100000f);
                float z = new Field(_faults, File, item.Path + "[1]", item.Element[1]).Number(-100000f, 100000f);
                if (item.FaultCount != clean) continue;
                var p = new Vector2(x, z);
                if (points.Count > 0 && Vector2.Distance(points[^1], p) < 1f)
                {
                    item.Fail("lies on the point before it");
                    continue;
                }
                points.Add(p);
            }
            return points;
        }

        /// <summary>Whether the value is of the kind wanted; a wrong kind is a fault, a missing value
        /// was one already.</summary>
        private bool Is(JsonValueKind kind, string what)
        {
            if (Element.ValueKind == kind) return true;
            if (!IsMissing) Fail($"must be {what}, not {Describe(Element.ValueKind)}");
            return false;
        }

        private static string Describe(JsonValueKind k) => k switch
        {
            JsonValueKind.Object => "an object",
            JsonValueKind.Array => "a list",
            JsonValueKind.String => "a text",
            JsonValueKind.Number => "a number",
            JsonValueKind.True or JsonValueKind.False => "true/false",
            _ => "empty",
        };

        private static string Show(double v) => v.ToString("0.###", CultureInfo.InvariantCulture);
    }
}
