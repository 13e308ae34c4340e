using System.Globalization;
using System.Text.Json;

namespace Velmora.Game.World;

/// <summary>
/// The one reader of a level file's values: a value with its path ("stations[1].at"), for
/// messages. A fault is added to the file's list and the read goes on with a stand-in value, so
/// one pass finds every fault; a missing value (already reported) reads as nothing without a
/// second fault. Every section of the file is read through it, so every fault reads alike.
/// </summary>
internal readonly struct LevelField
{
    private readonly List<LevelFault> _faults;
    public readonly string File;
    public readonly string Path;
    public readonly JsonElement Element;

    public LevelField(List<LevelFault> faults, string file, string path, JsonElement element)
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

    public LevelField Get(string name)
    {
        if (!Is(JsonValueKind.Object, "an object")) return new LevelField(_faults, File, Child(name), default);
        if (!Element.TryGetProperty(name, out var value) || value.ValueKind == JsonValueKind.Null)
        {
            var missing = new LevelField(_faults, File, Child(name), default);
            missing.Fail("is missing");
            return missing;
        }
        return new LevelField(_faults, File, Child(name), value);
    }

    public LevelField? Optional(string name)
    {
        if (!Is(JsonValueKind.Object, "an object")) return null;
        if (!Element.TryGetProperty(name, out var value) || value.ValueKind == JsonValueKind.Null) return null;
        return new LevelField(_faults, File, Child(name), value);
    }

    /// <summary>A misspelt field would otherwise be silently left out.</summary>
    public void OnlyFields(params string[] names)
    {
        if (!Is(JsonValueKind.Object, "an object")) return;
        foreach (var p in Element.EnumerateObject())
            if (Array.IndexOf(names, p.Name) < 0)
                new LevelField(_faults, File, Child(p.Name), p.Value).Fail($"is not a known field here (known: {string.Join(", ", names)})");
    }

    public List<LevelField> Items(int maximum = int.MaxValue)
    {
        var list = new List<LevelField>();
        if (!Is(JsonValueKind.Array, "a list")) return list;
        int count = Element.GetArrayLength();
        if (count > maximum)
        {
            // One fault for the list, not thousands for its items.
            Fail($"has {count} items; at most {maximum} are allowed");
            return list;
        }
        int k = 0;
        foreach (var item in Element.EnumerateArray()) list.Add(new LevelField(_faults, File, $"{Path}[{k++}]", item));
        return list;
    }

    /// <summary>How many items a list holds; -1 for anything else.</summary>
    public int ItemCount => Element.ValueKind == JsonValueKind.Array ? Element.GetArrayLength() : -1;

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

    private static bool LooksLikePath(string s) =>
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
            Fail(v < min && max >= LevelFile.MaxCoordinate ? $"{Show(v)} is below {Show(min)}" : $"{Show(v)} is outside {Show(min)} to {Show(max)}");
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

    /// <summary>The value, or false when there is none to read.</summary>
    public bool Bool()
    {
        if (Element.ValueKind is JsonValueKind.True or JsonValueKind.False) return Element.GetBoolean();
        if (!IsMissing) Fail($"must be true or false, not {Describe(Element.ValueKind)}");
        return false;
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

    /// <summary>The points that read well; each bad one is reported and left out. A line's points
    /// must stand <paramref name="apart"/>; a car's or a deer's path may pause on one.</summary>
    public List<Vector2> Points(int minimum, int maximum, bool apart = true)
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
            float x = new LevelField(_faults, File, item.Path + "[0]", item.Element[0]).Number(-LevelFile.MaxCoordinate, LevelFile.MaxCoordinate);
            float z = new LevelField(_faults, File, item.Path + "[1]", item.Element[1]).Number(-LevelFile.MaxCoordinate, LevelFile.MaxCoordinate);
            if (item.FaultCount != clean) continue;
            var p = new Vector2(x, z);
            if (apart && points.Count > 0 && Vector2.Distance(points[^1], p) < 1f)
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
