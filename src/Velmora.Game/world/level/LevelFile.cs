using System.Globalization;
using System.Text.Json;
using Velmora.Game.Train;

namespace Velmora.Game.World;

/// <summary>A level file that was refused: which file, which field, what is wrong.</summary>
public sealed class LevelFileException : Exception
{
    public string File { get; }
    public string Field { get; }
    public string Fault { get; }
    /// <summary>The level has no file at all (not made yet), rather than a broken one.</summary>
    public bool Missing { get; init; }

    public LevelFileException(string file, string field, string fault)
        : base(string.IsNullOrEmpty(field) ? $"{file}: {fault}" : $"{file}: {field}: {fault}")
    {
        File = file;
        Field = field;
        Fault = fault;
    }
}

/// <summary>
/// Reads and checks a level file. A file is refused when a field is missing, of the wrong kind or
/// out of range, and when its layout would make the level unwinnable (see <see cref="LevelLayoutRules"/>).
/// </summary>
public static class LevelFile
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
        "traffic", "aiTrains", "passengers", "race", "deer", "brakeHint",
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
        var geometry = Parse(name, text);
        if (geometry.Data.Level != level)
            throw new LevelFileException(name, "level", $"says level {geometry.Data.Level}, but the file is level {level}'s");
        return geometry;
    }

    /// <summary>Parses and checks a level file's text.</summary>
    public static LevelGeometry Parse(string fileName, string json)
    {
        var geometry = new LevelGeometry(ReadData(fileName, json));
        LevelLayoutRules.Check(geometry);
        return geometry;
    }

    /// <summary>Reads the fields of a level file, checking the format only.</summary>
    internal static LevelData ReadData(string fileName, string json)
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
            ReadRoot(new Field(fileName, "", doc.RootElement), data);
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
            data.Reserved[name] = section.Element.Clone();
        }
    }

    private static LevelStation ReadStation(Field f, int index)
    {
        f.OnlyFields("name", "role", "at", "length", "side");
        var s = new LevelStation { Index = index };
        s.Name = f.Get("name").String();
        if (s.Name.Trim().Length == 0) f.Get("name").Fail("must not be empty");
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
        if (j.WrongLine.Name == LevelGeometry.MainLine || j.WrongLine.Name.Trim().Length == 0)
            w.Get("name").Fail($"must name the wrong line (not \"{LevelGeometry.MainLine}\", not empty)");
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
        z.Tag = ZoneTags[tag];
        if (f.Optional("line") is Field line) z.Line = line.String();
        z.From = f.Get("from").Number(0f, float.MaxValue);
        z.To = f.Get("to").Number(0f, float.MaxValue);
        if (z.To - z.From < LevelLayoutRules.MinimumZoneLength)
            f.Get("to").Fail($"must lie at least {Units(LevelLayoutRules.MinimumZoneLength)} after \"from\" ({Units(z.From)})");
        if (z.Tag == SceneTags.SpeedLimit) z.Limit = f.Get("limit").Int(10, 400);
        else if (f.Optional("limit") != null) f.Get("limit").Fail("only a speed-limit zone carries a limit");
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
        if (f.Optional("sky") is Field sky) s.Sky = sky.Colour();
    }

    private static void ReadFog(Field f, LevelFog fog)
    {
        f.OnlyFields("color", "start", "end");
        if (f.Optional("color") is Field colour) fog.Color = colour.Colour();
        if (f.Optional("start") is Field start) fog.Start = start.Number(0f, 10000f);
        if (f.Optional("end") is Field end) fog.End = end.Number(fog.Start + 1f, 20000f);
    }

    internal static string Units(float v) => v.ToString("0.#", CultureInfo.InvariantCulture) + " units";

    /// <summary>A value in the file with its path ("stations[1].at"), for messages.</summary>
    private readonly struct Field
    {
        public readonly string File;
        public readonly string Path;
        public readonly JsonElement Element;

        public Field(string file, string path, JsonElement element)
        {
            File = file;
            Path = path;
            Element = element;
        }

        public void Fail(string fault) => throw new LevelFileException(File, Path, fault);

        private string Child(string name) => Path.Length == 0 ? name : Path + "." + name;

        public Field Get(string name)
        {
            RequireKind(JsonValueKind.Object, "an object");
            if (!Element.TryGetProperty(name, out var value) || value.ValueKind == JsonValueKind.Null)
                throw new LevelFileException(File, Child(name), "is missing");
            return new Field(File, Child(name), value);
        }

        public Field? Optional(string name)
        {
            RequireKind(JsonValueKind.Object, "an object");
            if (!Element.TryGetProperty(name, out var value) || value.ValueKind == JsonValueKind.Null) return null;
            return new Field(File, Child(name), value);
        }

        /// <summary>A misspelt field would otherwise be silently left out.</summary>
        public void OnlyFields(params string[] names)
        {
            RequireKind(JsonValueKind.Object, "an object");
            foreach (var p in Element.EnumerateObject())
                if (Array.IndexOf(names, p.Name) < 0)
                    throw new LevelFileException(File, Child(p.Name), $"is not a known field here (known: {string.Join(", ", names)})");
        }

        public List<Field> Items()
        {
            RequireKind(JsonValueKind.Array, "a list");
            var list = new List<Field>();
            int k = 0;
            foreach (var item in Element.EnumerateArray()) list.Add(new Field(File, $"{Path}[{k++}]", item));
            return list;
        }

        public string String()
        {
            RequireKind(JsonValueKind.String, "a text");
            return Element.GetString();
        }

        public float Number(float min, float max)
        {
            RequireKind(JsonValueKind.Number, "a number");
            double v = Element.GetDouble();
            if (double.IsNaN(v) || v < min || v > max)
                Fail(max == float.MaxValue ? $"{Show(v)} is below {Show(min)}" : $"{Show(v)} is outside {Show(min)} to {Show(max)}");
            return (float)v;
        }

        public int Int(int min, int max)
        {
            RequireKind(JsonValueKind.Number, "a whole number");
            if (!Element.TryGetInt32(out int v)) Fail($"{Element.GetRawText()} is not a whole number");
            if (v < min || v > max) Fail($"{v} is outside {min} to {max}");
            return v;
        }

        public int Choice(params string[] options)
        {
            string s = String();
            int k = Array.IndexOf(options, s);
            if (k < 0) Fail($"\"{s}\" is not one of: {string.Join(", ", options)}");
            return k;
        }

        public Color Colour()
        {
            string s = String();
            int rgb = 0;
            if (s.Length != 7 || s[0] != '#' || !int.TryParse(s.AsSpan(1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out rgb))
                Fail($"\"{s}\" is not a colour like \"#88AACC\"");
            return new Color(((rgb >> 16) & 255) / 255f, ((rgb >> 8) & 255) / 255f, (rgb & 255) / 255f);
        }

        public List<Vector2> Points(int minimum)
        {
            var items = Items();
            if (items.Count < minimum) Fail($"needs at least {minimum} points");
            var points = new List<Vector2>(items.Count);
            foreach (var item in items)
            {
                item.RequireKind(JsonValueKind.Array, "a point [x, z]");
                if (item.Element.GetArrayLength() != 2) item.Fail("must be a point [x, z]");
                float x = new Field(File, item.Path + "[0]", item.Element[0]).Number(-100000f, 100000f);
                float z = new Field(File, item.Path + "[1]", item.Element[1]).Number(-100000f, 100000f);
                var p = new Vector2(x, z);
                if (points.Count > 0 && Vector2.Distance(points[^1], p) < 1f) item.Fail("lies on the point before it");
                points.Add(p);
            }
            return points;
        }

        private void RequireKind(JsonValueKind kind, string what)
        {
            if (Element.ValueKind != kind)
                throw new LevelFileException(File, Path.Length == 0 ? null : Path, $"must be {what}, not {Describe(Element.ValueKind)}");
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
