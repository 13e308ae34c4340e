using System.Text.Json;

namespace Velmora.Platform;

/// <summary>
/// The store file: one JSON object, a key per member, a JSON number for an integer and a JSON string
/// for a string, keys in ordinal order so the same values always give the same bytes.
/// </summary>
internal static class StoreFileFormat
{
    private static readonly JsonWriterOptions WriterOptions = new() { Indented = true };

    // Hand edits are welcome, so comments and trailing commas are forgiven.
    private static readonly JsonDocumentOptions ReaderOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    public static byte[] Write(IReadOnlyDictionary<string, StoreValue> values)
    {
        var keys = new List<string>(values.Keys);
        keys.Sort(StringComparer.Ordinal);
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer, WriterOptions))
        {
            writer.WriteStartObject();
            foreach (var key in keys)
            {
                var v = values[key];
                if (v.IsInt) writer.WriteNumber(key, v.Int);
                else writer.WriteString(key, v.Str);
            }
            writer.WriteEndObject();
        }
        buffer.WriteByte((byte)'\n');
        return buffer.ToArray();
    }

    /// <summary>
    /// Reads a whole file. Returns false with a reason when it is not a JSON object. A member that is
    /// neither a 32-bit integer nor a string is left out and named in <paramref name="skipped"/>.
    /// </summary>
    public static bool TryRead(byte[] bytes, Dictionary<string, StoreValue> values, List<string> skipped, out string problem)
    {
        values.Clear();
        skipped.Clear();
        var text = new ReadOnlyMemory<byte>(bytes);
        if (text.Span.StartsWith("\uFEFF"u8)) text = text[3..];
        if (text.IsEmpty)
        {
            problem = "the file is empty";
            return false;
        }
        // The parser checks names and values only as they are read out; check the whole text first.
        if (!System.Text.Unicode.Utf8.IsValid(text.Span))
        {
            problem = "it is not valid UTF-8 text";
            return false;
        }
        try
        {
            using var doc = JsonDocument.Parse(text, ReaderOptions);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                problem = $"it holds a JSON {doc.RootElement.ValueKind.ToString().ToLowerInvariant()} where an object of keys was expected";
                return false;
            }
            foreach (var member in doc.RootElement.EnumerateObject())
            {
                var v = member.Value;
                if (v.ValueKind == JsonValueKind.String) values[member.Name] = StoreValue.Of(v.GetString());
                else if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int i)) values[member.Name] = StoreValue.Of(i);
                else skipped.Add($"\"{member.Name}\" ({Describe(v)})");
            }
        }
        catch (JsonException e)
        {
            problem = $"it is not valid JSON: {e.Message}";
            return false;
        }
        problem = null;
        return true;
    }

    private static string Describe(JsonElement v)
    {
        string raw = v.GetRawText();
        if (raw.Length > 40) raw = raw[..40] + "...";
        return v.ValueKind == JsonValueKind.Number ? $"{raw} is not a 32-bit integer" : $"{raw} is neither an integer nor a string";
    }
}
