using System.Globalization;
using System.Text.Json;
using Velmora.Game.Train;

namespace Velmora.Game.World;

/// <summary>One fault of a level file: which file, which field (empty for the file as a whole),
/// what is wrong.</summary>
public readonly record struct LevelFault(string File, string Field, string Fault)
{
    /// <summary>The line of the file the fault is on; 0 when unknown.</summary>
    public int Line { get; init; }

    public override string ToString() =>
        string.IsNullOrEmpty(File) ? Fault : string.IsNullOrEmpty(Field) ? $"{File}: {Fault}" : $"{File}: {Field}: {Fault}";

    /// <summary>"file:line: field: fault", as an editor jumps to it.</summary>
    public string WithLine()
    {
        string where = string.IsNullOrEmpty(File) ? "" : Line > 0 ? $"{File}:{Line}: " : $"{File}: ";
        return string.IsNullOrEmpty(Field) ? where + Fault : where + Field + ": " + Fault;
    }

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
    public static readonly string[] ReservedSections = { "traffic", "aiTrains", "passengers", "race", "deer", "brakeHint", "ambient" };

    /// <summary>The fields of each object of the format, by the object's name ("" for the file itself).</summary>
    public static readonly IReadOnlyDictionary<string, string[]> KnownFields = new Dictionary<string, string[]>
    {
        [""] = new[]
        {
            "level", "title", "route", "train", "stations", "junctions", "zones", "crossings", "roads", "scenery", "fog",
            "traffic", "aiTrains", "passengers", "race", "deer", "brakeHint", "ambient", "sideLines",
            "titleZh", "briefing", "briefingZh",
        },
        ["route"] = new[] { "points" },
        ["train"] = new[] { "start" },
        ["stations"] = new[] { "name", "role", "at", "length", "side", "waiting", "alighting", "idle", "vehicles" },
        ["junctions"] = new[] { "at", "set", "wrongLine" },
        ["wrongLine"] = new[] { "name", "side", "length", "spread", "diverge" },
        ["zones"] = new[] { "tag", "line", "from", "to", "limit" },
        ["crossings"] = new[] { "at", "angle", "length" },
        ["roads"] = new[] { "points", "width" },
        ["scenery"] = new[] { "theme", "seed", "trees", "houses", "sky" },
        ["fog"] = new[] { "color", "start", "end" },
        ["vehicles"] = new[] { "kind", "from", "to" },
        ["sideLines"] = new[] { "name", "side", "offset", "from", "to" },
        ["race"] = new[] { "line", "aiStart", "slowSpeed", "checkpoints", "finish", "aiStop", "look" },
        ["aiTrains"] = new[] { "line", "start", "direction", "startAt", "stop", "look" },
    };

    /// <summary>The largest level file read; the game's own are a few kilobytes.</summary>
    public const int MaxFileBytes = 256 * 1024;
    /// <summary>How deep objects and lists may nest.</summary>
    public const int MaxDepth = 12;
    /// <summary>The longest name or title; longer texts do not fit on a board or a button.</summary>
    public const int MaxNameLength = 48;
    public const int MaxTextLength = 400;
    public const int MaxRoutePoints = 2000;
    public const int MaxStations = 3;
    public const int MaxJunctions = 16;
    public const int MaxZones = 200;
    public const int MaxCrossings = 32;
    public const int MaxRoads = 32;
    public const int MaxRoadPoints = 200;
    /// <summary>No coordinate lies further from the origin than this.</summary>
    public const float MaxCoordinate = 100000f;

    private static string[] Fields(string name) => KnownFields[name];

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
        return Parse(name, ReadText(path, name), level);
    }

    /// <summary>The text of a level file, refused unread when it is larger than <see cref="MaxFileBytes"/>.</summary>
    public static string ReadText(string path, string name)
    {
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            if (stream.Length > MaxFileBytes)
                throw new LevelFileException(name, null, $"the file is {stream.Length} bytes; a level file may be {MaxFileBytes / 1024} KB at most");
            using var reader = new StreamReader(stream, System.Text.Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
            return reader.ReadToEnd();
        }
        catch (IOException ex) { throw new LevelFileException(name, null, "the file cannot be read: " + ex.Message); }
        catch (UnauthorizedAccessException ex) { throw new LevelFileException(name, null, "the file cannot be read: " + ex.Message); }
    }

    /// <summary>Parses and checks a route file of a player's own: the same format, except that
    /// "level" is optional (it then plays by the rules of level 1) and names no level of the
    /// game's, and the briefing is its own.</summary>
    public static LevelGeometry ParseCustom(string fileName, string json) => Parse(fileName, json, null, custom: true);

    /// <summary>Parses and checks a level file's text; with a level given, the file must say it is that level.</summary>
    public static LevelGeometry Parse(string fileName, string json, int? level = null, bool custom = false)
    {
        if (json.Length > MaxFileBytes)
            throw new LevelFileException(fileName, null, $"the file is over {MaxFileBytes / 1024} KB; a level file may be {MaxFileBytes / 1024} KB at most");
        var geometry = new LevelGeometry(ReadData(fileName, json, level, custom));
        if (geometry.Faults.Count == 0) LevelLayoutRules.Check(geometry);
        if (geometry.Faults.Count > 0) throw new LevelFileException(JsonLines.Locate(json, geometry.Faults));
        return geometry;
    }

    /// <summary>Reads the fields of a level file, checking the format only.</summary>
    internal static LevelData ReadData(string fileName, string json, int? level = null, bool custom = false)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip, MaxDepth = MaxDepth });
        }
        catch (JsonException ex)
        {
            string where = ex.LineNumber is long line ? $"line {line + 1}, column {(ex.BytePositionInLine ?? 0) + 1}: " : "";
            string why = ex.Message.Contains("maximum configured depth", StringComparison.OrdinalIgnoreCase)
                ? $"objects and lists nest deeper than {MaxDepth} levels"
                : $"not valid JSON ({FirstSentence(ex.Message)})";
            throw new LevelFileException(new[] { new LevelFault(fileName, null, where + why) { Line = ex.LineNumber is long l ? (int)l + 1 : 0 } });
        }
        using (doc)
        {
            var data = new LevelData { File = fileName, IsCustom = custom };
            var faults = new List<LevelFault>();
            var root = new Field(faults, fileName, "", doc.RootElement);
            ReadRoot(root, data, custom);
            // 0 is no level: the field was missing or bad, and said so already.
            if (level is int wanted && data.Level != 0 && data.Level != wanted)
                root.Get("level").Fail($"says level {data.Level}, but the file is level {wanted}'s");
            if (faults.Count > 0) throw new LevelFileException(JsonLines.Locate(json, faults));
            return data;
        }
    }

    private static string FirstSentence(string message)
    {
        int cut = message.IndexOf(". ", StringComparison.Ordinal);
        return (cut > 0 ? message.Substring(0, cut) : message).TrimEnd('.');
    }

    private static void ReadRoot(Field root, LevelData data, bool custom)
    {
        root.OnlyFields(Fields(""));
        if (custom && root.Element.ValueKind == JsonValueKind.Object && root.Optional("level") is null) data.Level = 1;
        else data.Level = root.Get("level").Int(1, 20);
        data.Title = root.Optional("title")?.Name(MaxTextLength) ?? "";
        data.TitleZh = root.Optional("titleZh")?.Name(MaxTextLength) ?? "";
        data.Briefing = root.Optional("briefing")?.Name(MaxTextLength) ?? "";
        data.BriefingZh = root.Optional("briefingZh")?.Name(MaxTextLength) ?? "";

        var route = root.Get("route");
        route.OnlyFields(Fields("route"));
        data.Route = route.Get("points").Points(minimum: 2, MaxRoutePoints);

        var train = root.Get("train");
        train.OnlyFields(Fields("train"));
        data.TrainStart = train.Get("start").Number(0f, MaxCoordinate);

        var stations = root.Get("stations").Items(MaxStations);
        for (int k = 0; k < stations.Count; k++) data.Stations.Add(ReadStation(stations[k], k));
        if (root.Optional("junctions") is Field junctions)
        {
            var items = junctions.Items(MaxJunctions);
            for (int k = 0; k < items.Count; k++) data.Junctions.Add(ReadJunction(items[k], k));
        }
        var zones = root.Get("zones").Items(MaxZones);
        for (int k = 0; k < zones.Count; k++) data.Zones.Add(ReadZone(zones[k], k));
        if (root.Optional("crossings") is Field crossings)
        {
            var items = crossings.Items(MaxCrossings);
            for (int k = 0; k < items.Count; k++) data.Crossings.Add(ReadCrossing(items[k], k));
        }
        if (root.Optional("roads") is Field roads)
        {
            var items = roads.Items(MaxRoads);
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
        f.OnlyFields(Fields("stations"));
        var s = new LevelStation { Index = index };
        s.Name = f.Get("name").Name(MaxNameLength);
        if (s.Name != null && s.Name.Trim().Length == 0) f.Get("name").Fail("must not be empty");
        s.Name ??= "";
        s.Role = f.Get("role").Choice("first", "intermediate", "final") switch
        {
            0 => StationRole.First,
            1 => StationRole.Intermediate,
            _ => StationRole.Final,
        };
        s.At = f.Get("at").Number(0f, MaxCoordinate);
        if (f.Optional("length") is Field length) s.Length = length.Number(LevelGeometry.TrainLength + 10f, 400f);
        s.Side = f.Get("side").Choice("left", "right") == 0 ? Side.Left : Side.Right;
        if (f.Optional("waiting") is Field waiting) s.Waiting = waiting.Int(0, 64);
        if (f.Optional("alighting") is Field alighting) s.Alighting = alighting.Int(0, 64);
        if (f.Optional("idle") is Field idle) s.Idle = idle.Int(0, 24);
        if (f.Optional("vehicles") is Field vehicles)
        {
            var items = vehicles.Items();
            for (int k = 0; k < items.Count; k++) s.Vehicles.Add(ReadVehicle(items[k], k));
        }
        return s;
    }

    private static LevelVehicle ReadVehicle(Field f, int index)
    {
        f.OnlyFields(Fields("vehicles"));
        var v = new LevelVehicle { Index = index };
        v.Kind = f.Get("kind").Choice("buggy", "jeep") == 1 ? VehicleKind.Jeep : VehicleKind.Buggy;
        v.From = f.Get("from").Number(-200f, 200f);
        v.To = f.Get("to").Number(-200f, 200f);
        return v;
    }

    private static LevelJunction ReadJunction(Field f, int index)
    {
        f.OnlyFields(Fields("junctions"));
        var j = new LevelJunction { Index = index };
        j.At = f.Get("at").Number(0f, MaxCoordinate);
        if (f.Optional("set") is Field set) j.SetWrong = set.Choice("wrong", "right") == 0;
        var w = f.Get("wrongLine");
        w.OnlyFields(Fields("wrongLine"));
        j.WrongLine.Name = w.Get("name").Name(MaxNameLength);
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
        f.OnlyFields(Fields("zones"));
        var z = new LevelZone { Index = index };
        int tag = f.Get("tag").Choice(ZoneTags);
        z.Tag = tag >= 0 ? ZoneTags[tag] : "";
        if (f.Optional("line") is Field line) z.Line = line.Name(MaxNameLength) ?? z.Line;
        int clean = f.FaultCount;
        z.From = f.Get("from").Number(0f, MaxCoordinate);
        z.To = f.Get("to").Number(0f, MaxCoordinate);
        if (f.FaultCount == clean && z.To - z.From < LevelLayoutRules.MinimumZoneLength)
            f.Get("to").Fail($"must lie at least {Units(LevelLayoutRules.MinimumZoneLength)} after \"from\" ({Units(z.From)})");
        // Whether a limit belongs here depends on the tag; an unreadable tag says nothing either way.
        if (z.Tag == SceneTags.SpeedLimit) z.Limit = f.Get("limit").Int(10, 400);
        else if (tag >= 0 && f.Optional("limit") != null) f.Get("limit").Fail("only a speed-limit zone carries a limit");
        return z;
    }

    private static LevelCrossing ReadCrossing(Field f, int index)
    {
        f.OnlyFields(Fields("crossings"));
        var c = new LevelCrossing { Index = index };
        c.At = f.Get("at").Number(0f, MaxCoordinate);
        if (f.Optional("angle") is Field angle) c.Angle = angle.Number(30f, 150f);
        if (f.Optional("length") is Field length) c.Length = length.Number(20f, 1500f);
        return c;
    }

    private static LevelRoad ReadRoad(Field f, int index)
    {
        f.OnlyFields(Fields("roads"));
        var r = new LevelRoad { Index = index };
        r.Points = f.Get("points").Points(minimum: 2, MaxRoadPoints);
        if (f.Optional("width") is Field width) r.Width = width.Number(3f, 20f);
        return r;
    }

    private static void ReadScenery(Field f, LevelScenery s)
    {
        f.OnlyFields(Fields("scenery"));
        if (f.Optional("theme") is Field theme) s.Theme = theme.Choice("suburb", "outback") == 0 ? SceneryTheme.Suburb : SceneryTheme.Outback;
        if (f.Optional("seed") is Field seed) s.Seed = seed.Int(int.MinValue, int.MaxValue);
        if (f.Optional("trees") is Field trees) s.Trees = trees.Number(0f, 1f);
        if (f.Optional("houses") is Field houses) s.Houses = houses.Number(0f, 1f);
        if (f.Optional("sky") is Field sky) s.Sky = sky.Colour() ?? s.Sky;
    }

    private static void ReadFog(Field f, LevelFog fog)
    {
        f.OnlyFields(Fields("fog"));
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

        public List<Field> Items(int maximum = int.MaxValue)
        {
            var list = new List<Field>();
            if (!Is(JsonValueKind.Array, "a list")) return list;
            int count = Element.GetArrayLength();
            if (count > maximum)
            {
                // One fault for the list, not thousands for its items.
                Fail($"has {count} items; at most {maximum} are allowed");
                return list;
            }
            int k = 0;
            foreach (var item in Element.EnumerateArray()) list.Add(new Field(_faults, File, $"{Path}[{k++}]", item));
            return list;
        }

        /// <summary>The text, or null when there is none to read.</summary>
        public string String() => Is(JsonValueKind.String, "a text") ? Element.GetString() : null;

        /// <summary>A name or a short text (null when refused): printable, of bounded length, and nothing that reads as a
        /// file path (the game never opens a file a level names, and a name should not look as if it did).</summary>
        public string Name(int maxLength)
        {
            string s = String();
            if (s == null) return null;
            if (s.Length > maxLength) Fail($"is {s.Length} characters long; at most {maxLength}");
            else if (HasControlCharacter(s)) Fail("holds a control character");
            else if (LooksLikePath(s)) Fail($"\"{s}\" looks like a file path (/, \\, : or ..); names are plain text");
            else return s;
            return null;
        }

        private static bool HasControlCharacter(string s)
        {
            foreach (char c in s) if (char.IsControl(c)) return true;
            return false;
        }

        public static bool LooksLikePath(string s) =>
            s.IndexOfAny(PathCharacters) >= 0 || s.Contains("..", StringComparison.Ordinal);

        private static readonly char[] PathCharacters = { '/', '\\', ':' };

        public float Number(float min, float max)
        {
            if (!Is(JsonValueKind.Number, "a number")) return min;
            // A number too large for a double (1e400) reads as no number at all.
            if (!Element.TryGetDouble(out double v) || !double.IsFinite(v))
            {
                Fail($"{Clip(Element.GetRawText())} is not a finite number");
                return min;
            }
            if (v < min || v > max)
            {
                Fail(v < min && max >= MaxCoordinate ? $"{Show(v)} is below {Show(min)}" : $"{Show(v)} is outside {Show(min)} to {Show(max)}");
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
                Fail($"{Clip(Element.GetRawText())} is not a whole number");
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
        public List<Vector2> Points(int minimum, int maximum)
        {
            var items = Items(maximum);
            var points = new List<Vector2>(items.Count);
            if (!IsMissing && Element.ValueKind == JsonValueKind.Array && Element.GetArrayLength() < minimum) Fail($"needs at least {minimum} points");
            foreach (var item in items)
            {
                if (!item.Is(JsonValueKind.Array, "a point [x, z]")) continue;
                if (item.Element.GetArrayLength() != 2)
                {
                    item.Fail("must be a point [x, z]");
                    continue;
                }
                int clean = item.FaultCount;
                float x = new Field(_faults, File, item.Path + "[0]", item.Element[0]).Number(-MaxCoordinate, MaxCoordinate);
                float z = new Field(_faults, File, item.Path + "[1]", item.Element[1]).Number(-MaxCoordinate, MaxCoordinate);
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

        private static string Clip(string raw) => raw.Length <= 24 ? raw : raw.Substring(0, 24) + "…";
    }
}
