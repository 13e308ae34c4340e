using System.Text;
using System.Text.Json;

namespace Velmora.Game.World;

/// <summary>Finds the line of each fault's field in a level file's text, so a checker can say
/// "file:line: field: fault" as a compiler does.</summary>
internal static class JsonLines
{
    /// <summary>The faults with their lines filled in where the field (or the nearest object
    /// holding it) can be found in the text.</summary>
    public static List<LevelFault> Locate(string json, IReadOnlyList<LevelFault> faults)
    {
        var located = new List<LevelFault>(faults.Count);
        Dictionary<string, int> lines = null;
        foreach (var fault in faults)
        {
            if (fault.Line > 0 || fault.Field == null)
            {
                located.Add(fault);
                continue;
            }
            lines ??= LinesOf(json);
            located.Add(fault with { Line = LineOf(lines, fault.Field) });
        }
        return located;
    }

    private static int LineOf(Dictionary<string, int> lines, string field)
    {
        // A missing field has no line of its own: the object it belongs in has.
        for (string path = field; path.Length > 0; path = Parent(path))
            if (lines.TryGetValue(path, out int line)) return line;
        return 0;
    }

    private static string Parent(string path)
    {
        int cut = Math.Max(path.LastIndexOf('.'), path.LastIndexOf('['));
        return cut > 0 ? path.Substring(0, cut) : "";
    }

    /// <summary>Each property and list item's path ("stations[1].at") and the line it begins on.</summary>
    private static Dictionary<string, int> LinesOf(string json)
    {
        var map = new Dictionary<string, int>(StringComparer.Ordinal);
        byte[] bytes = Encoding.UTF8.GetBytes(json);
        var reader = new Utf8JsonReader(bytes, new JsonReaderOptions
        {
            AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip, MaxDepth = LevelFile.MaxDepth,
        });
        // One frame per open object or list: its path, and the next item's index for a list.
        var paths = new Stack<(string Path, bool IsList, int Next)>();
        string pending = null;
        int line = 1;
        long counted = 0;
        int LineAt(long offset)
        {
            for (; counted < offset && counted < bytes.Length; counted++) if (bytes[counted] == (byte)'\n') line++;
            return line;
        }
        string ValuePath()
        {
            if (pending != null)
            {
                string p = pending;
                pending = null;
                return p;
            }
            if (paths.Count == 0) return "";
            var top = paths.Pop();
            paths.Push((top.Path, top.IsList, top.Next + 1));
            return $"{top.Path}[{top.Next}]";
        }
        try
        {
            while (reader.Read())
            {
                switch (reader.TokenType)
                {
                    case JsonTokenType.PropertyName:
                        string parent = paths.Count > 0 ? paths.Peek().Path : "";
                        pending = parent.Length == 0 ? reader.GetString() : parent + "." + reader.GetString();
                        map.TryAdd(pending, LineAt(reader.TokenStartIndex));
                        break;
                    case JsonTokenType.StartObject:
                    case JsonTokenType.StartArray:
                        string path = ValuePath();
                        if (path.Length > 0) map.TryAdd(path, LineAt(reader.TokenStartIndex));
                        paths.Push((path, reader.TokenType == JsonTokenType.StartArray, 0));
                        break;
                    case JsonTokenType.EndObject:
                    case JsonTokenType.EndArray:
                        paths.Pop();
                        break;
                    default:
                        string at = ValuePath();
                        if (at.Length > 0) map.TryAdd(at, LineAt(reader.TokenStartIndex));
                        break;
                }
            }
        }
        catch (JsonException)
        {
            // The document parsed before we came here; whatever was mapped is still good.
        }
        return map;
    }
}
