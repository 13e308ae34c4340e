using System.Globalization;
using System.Text.Json;
using Velmora.Game.Train;

namespace Velmora.Game.World;

/// <summary>
/// The one reader of level files: reads a file once, at load, into <see cref="LevelData"/> (every
/// section of the format has its typed home there) and checks it. A file is refused when a field
/// is missing, of the wrong kind or out of range, and when its layout would make the level
/// unwinnable (see <see cref="LevelLayoutRules"/>). Every fault of a stage is reported at once,
/// like a compiler's error list; the layout is only judged once the format is sound, as its rules
/// need every field in place. The game's load, --check-level, --check-levels and the MY ROUTES
/// screen all come here, so they see the same faults; the builders take the data it read.
/// The sections are read in LevelFile.Sections.cs, LevelFile.Race.cs and LevelFile.Traffic.cs.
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

    /// <summary>A section the format once reserved and nothing ever read (a level's passengers are given on
    /// its stations). Files written then still load: the section is skipped, whatever it holds.</summary>
    public const string RetiredPassengersSection = "passengers";

    /// <summary>The fields of each object of the format, by the object's name ("" for the file itself).</summary>
    public static readonly IReadOnlyDictionary<string, string[]> KnownFields = new Dictionary<string, string[]>
    {
        [""] = new[]
        {
            "level", "title", "route", "train", "stations", "junctions", "zones", "crossings", "roads", "scenery", "fog",
            "traffic", "aiTrains", "race", "deer", "brakeHint", "ambient", "sideLines",
            "titleZh", "briefing", "briefingZh", RetiredPassengersSection,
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
        ["traffic"] = new[] { "crossings", "roads", "paths", "helicopter" },
        ["traffic.crossings"] = new[] { "crossing", "busy", "cars" },
        ["traffic.roads"] = new[] { "road", "cars" },
        ["traffic.paths"] = new[] { "points", "cars" },
        ["deer"] = new[] { "trigger", "path", "speed" },
        ["brakeHint"] = new[] { "at" },
        ["ambient"] = new[] { "water" },
        ["ambient.water"] = new[] { "at", "side", "offset", "length", "width", "fish" },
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
    public const int MaxCarsPerRoad = 6;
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
        if (geometry.Faults.Count == 0 && !PassedLast(fileName, json, level, custom))
        {
            LevelLayoutRules.Check(geometry);
            if (geometry.Faults.Count == 0) _lastPassed = (fileName, json, level, custom);
        }
        if (geometry.Faults.Count > 0) throw new LevelFileException(JsonLines.Locate(json, geometry.Faults));
        return geometry;
    }

    // The layout rules only read the geometry, which only the text makes: the same text passes
    // them again. A level played again (or the soak's next train) is read afresh but not checked
    // twice; only the text that passed last is kept.
    [ThreadStatic] private static (string File, string Json, int? Level, bool Custom) _lastPassed;

    private static bool PassedLast(string fileName, string json, int? level, bool custom) =>
        _lastPassed.Json != null && _lastPassed.Level == level && _lastPassed.Custom == custom
        && string.Equals(_lastPassed.File, fileName, StringComparison.Ordinal) && string.Equals(_lastPassed.Json, json, StringComparison.Ordinal);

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
            var root = new LevelField(faults, fileName, "", doc.RootElement);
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

    internal static string Units(float v) => v.ToString("0.#", CultureInfo.InvariantCulture) + " units";
}
