using System.Globalization;
using System.Text.Json;

namespace Velmora.Game.Progress;

/// <summary>
/// Every text the player reads, one catalogue per language: `content/text/&lt;code&gt;.json`, a flat
/// object of key → text that translation tools read as it is. Two entries describe the file itself:
/// "@language" (the name the settings show) and "@index" (the "LanguageSet" value that selects it).
/// A third language is a third file (and its glyphs in the font subset).
/// Texts are looked up by key; a key a language lacks falls back to English and is logged once, so a
/// half-translated file never shows a blank. Placeholders are {0}, {1}, … as in string.Format.
/// </summary>
public static class TextCatalogue
{
    public const string LanguageEntry = "@language";
    public const string IndexEntry = "@index";
    public const string EnglishCode = "en";

    private static string _folder = Path.Combine(AppContext.BaseDirectory, "content", "text");
    private static Lazy<Catalogues> _catalogues = new(Load);

    /// <summary>Where the catalogues are read from; tests point it at a fixture folder.</summary>
    public static string Folder
    {
        get => _folder;
        set { _folder = value; _catalogues = new Lazy<Catalogues>(Load); }
    }

    /// <summary>The languages, ordered by their "LanguageSet" value (English first).</summary>
    public static IReadOnlyList<LanguageCatalogue> Languages => _catalogues.Value.Ordered;

    /// <summary>The catalogue of a "LanguageSet" value; a value no file claims is Chinese (any value but 0 was).</summary>
    public static LanguageCatalogue Of(Language language)
    {
        var all = _catalogues.Value;
        if (all.ByIndex.TryGetValue((int)language, out var c)) return c;
        if (all.ByIndex.TryGetValue((int)Language.Chinese, out c)) return c;
        // Asked for every frame (the language marks): said once, not every time.
        if (!all.ReportedNoCatalogue)
        {
            all.ReportedNoCatalogue = true;
            Debug.LogWarning($"No text catalogue in {_folder} has {IndexEntry} {(int)language}; texts show in English");
        }
        return all.English;
    }

    /// <summary>Whether a catalogue file claims this "LanguageSet" value.</summary>
    public static bool Claims(int languageSet) => _catalogues.Value.ByIndex.ContainsKey(languageSet);

    /// <summary>The text of a key in the stored language.</summary>
    public static string Get(string key) => Get(key, Prefs.Language);

    public static string Get(string key, Language language) => Of(language).Get(key);

    /// <summary>A text with its placeholders filled in (allocates: not for per-frame code).</summary>
    public static string Format(string key, params object[] args) => Format(key, Prefs.Language, args);

    public static string Format(string key, Language language, params object[] args) => Of(language).Format(key, args);

    /// <summary>Whether the key exists in English, the catalogue every other language follows.</summary>
    public static bool Has(string key) => _catalogues.Value.English.Contains(key);

    private static Catalogues Load()
    {
        var byIndex = new Dictionary<int, LanguageCatalogue>();
        LanguageCatalogue english = null;
        if (Directory.Exists(_folder))
        {
            foreach (var path in Directory.EnumerateFiles(_folder, "*.json").OrderBy(p => p, StringComparer.Ordinal))
            {
                var catalogue = LanguageCatalogue.Read(path);
                if (catalogue == null) continue;
                if (byIndex.TryGetValue(catalogue.Index, out var other))
                {
                    Debug.LogWarning($"{Path.GetFileName(path)}: {IndexEntry} {catalogue.Index} is already {other.Code}; file skipped");
                    continue;
                }
                byIndex[catalogue.Index] = catalogue;
                if (catalogue.Code == EnglishCode) english = catalogue;
            }
        }
        if (english == null)
        {
            Debug.LogError($"{Path.Combine(_folder, EnglishCode + ".json")}: the English text catalogue is missing; texts show their keys");
            english = LanguageCatalogue.Empty(EnglishCode, (int)Language.English);
            byIndex[english.Index] = english;
        }
        foreach (var c in byIndex.Values) c.Fallback = c == english ? null : english;
        return new Catalogues(english, byIndex, byIndex.OrderBy(p => p.Key).Select(p => p.Value).ToArray());
    }

    private sealed record Catalogues(LanguageCatalogue English, Dictionary<int, LanguageCatalogue> ByIndex, LanguageCatalogue[] Ordered)
    {
        public bool ReportedNoCatalogue;
    }
}

/// <summary>One language's texts, read from its file.</summary>
public sealed class LanguageCatalogue
{
    private readonly Dictionary<string, string> _texts;
    private readonly HashSet<string> _reportedMissing = new(StringComparer.Ordinal);

    public string Code { get; }
    public string Name { get; }
    public int Index { get; }
    public string File { get; }
    internal LanguageCatalogue Fallback { get; set; }

    private LanguageCatalogue(string code, string name, int index, string file, Dictionary<string, string> texts)
    {
        Code = code;
        Name = name;
        Index = index;
        File = file;
        _texts = texts;
    }

    /// <summary>The keys of this language, without the file's own entries.</summary>
    public IEnumerable<string> Keys => _texts.Keys;

    public IReadOnlyDictionary<string, string> Texts => _texts;

    public bool Contains(string key) => _texts.ContainsKey(key);

    public string Get(string key)
    {
        if (key != null && _texts.TryGetValue(key, out var text)) return text;
        lock (_reportedMissing)
        {
            if (_reportedMissing.Add(key ?? "")) Debug.LogWarning($"{Path.GetFileName(File)}: no text for \"{key}\"");
        }
        return Fallback != null ? Fallback.Get(key) : key ?? "";
    }

    /// <summary>A text with its placeholders filled in; a text whose placeholders do not parse is
    /// reported once and the English one is used, so a slip in a translation cannot stop the game.</summary>
    public string Format(string key, params object[] args)
    {
        string text = Get(key);
        try { return string.Format(CultureInfo.InvariantCulture, text, args); }
        catch (FormatException)
        {
            lock (_reportedMissing)
            {
                if (_reportedMissing.Add("{}" + key)) Debug.LogWarning($"{Path.GetFileName(File)}: \"{key}\" = \"{text}\" has placeholders that do not fit {args.Length} value(s)");
            }
            if (Fallback != null) return Fallback.Format(key, args);
            return text;
        }
    }

    internal static LanguageCatalogue Empty(string code, int index) => new(code, code, index, code + ".json", new Dictionary<string, string>(StringComparer.Ordinal));

    /// <summary>Reads a catalogue; a broken file is reported and skipped, so the game still starts.</summary>
    internal static LanguageCatalogue Read(string path)
    {
        string file = Path.GetFileName(path);
        try
        {
            using var doc = JsonDocument.Parse(System.IO.File.ReadAllText(path), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip });
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new FormatException("the file is not a JSON object of keys and texts");
            var texts = new Dictionary<string, string>(StringComparer.Ordinal);
            string name = null;
            int? index = null;
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                if (p.Value.ValueKind != JsonValueKind.String) throw new FormatException($"\"{p.Name}\": a text must be a string");
                string value = p.Value.GetString();
                if (p.Name == TextCatalogue.LanguageEntry) name = value;
                else if (p.Name == TextCatalogue.IndexEntry)
                {
                    if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out int i)) throw new FormatException($"\"{p.Name}\": not a whole number");
                    index = i;
                }
                else texts[p.Name] = value;
            }
            if (name == null || index == null) throw new FormatException($"\"{TextCatalogue.LanguageEntry}\" and \"{TextCatalogue.IndexEntry}\" are needed");
            return new LanguageCatalogue(Path.GetFileNameWithoutExtension(path), name, index.Value, path, texts);
        }
        catch (Exception e) when (e is JsonException or FormatException or IOException or UnauthorizedAccessException)
        {
            Debug.LogError($"{file}: text catalogue refused: {e.Message}");
            return null;
        }
    }
}
