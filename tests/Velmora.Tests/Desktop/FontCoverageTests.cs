/*
 * Collects the texts found in the game's source and content files and checks each of their
 * characters against the code points in the shipped font's cmap. GameTexts yields file and text
 * pairs: CSharpLiterals scans the C# sources by hand, and Collect walks the JSON of levels and
 * text catalogues. The first test gathers every lacking character before it fails, so one run
 * reports them all. The second checks the font's own extent, and the theory pins down the scanner
 * on which the first depends.
 */
using System.Text;
using System.Text.Json;
using Velmora.Desktop.Fonts;

namespace Velmora.Tests.Desktop;

/// <summary>
/// The shipped font must draw every character the game shows: each character of a string literal
/// in the game's code and of a level file must be in the font's cmap. After adding a Chinese label,
/// run tools/make-font-subset.py (needs apt-get install fonts-noto-cjk fonttools).
/// </summary>
public class FontCoverageTests
{
    private static string Root => ProgramRunner.RepoRoot;
    private static string FontPath => Path.Combine(Root, "src", "Velmora.Game", "content", "fonts", "NotoSansCJKsc-Subset.otf");
    /// <summary>
    /// Tests lie outside these folders, so a character used just here, such as the one the subset
    /// test expects to be absent, is not demanded of the font.
    /// </summary>
    private static readonly string[] SourceDirs = { "src/Velmora.Game", "src/Velmora.Desktop" };

    [Fact]
    public void Every_character_of_the_games_texts_is_in_the_shipped_font()
    {
        var font = OpenTypeCmap.ReadCodepoints(FontPath);
        // Keyed by code point and sorted, so the report comes out in a stable order, with each
        // file named once per character however often it uses it.
        var missing = new SortedDictionary<int, SortedSet<string>>();
        foreach (var (file, text) in GameTexts())
        {
            for (int i = 0; i < text.Length; i++)
            {
                // Works in code points because the cmap does: a character above U+FFFF takes two
                // chars, and the extra i++ below steps over its second half, which would make
                // ConvertToUtf32 throw if read alone.
                int cp = char.ConvertToUtf32(text, i);
                if (char.IsSurrogatePair(text, i)) i++;
                // Control characters, such as the newline that an escaped \n becomes, have no
                // glyph to look for.
                if (cp < 0x20 || cp == 0x7F || font.Contains(cp)) continue;
                if (!missing.TryGetValue(cp, out var files)) missing[cp] = files = new SortedSet<string>();
                files.Add(file);
            }
        }
        var report = new StringBuilder();
        foreach (var (cp, files) in missing)
            report.AppendLine($"  '{char.ConvertFromUtf32(cp)}' U+{cp:X4} in {string.Join(", ", files)}");
        Assert.True(missing.Count == 0,
            $"The shipped font lacks {missing.Count} characters the game shows; run tools/make-font-subset.py:\n{report}");
    }

    [Fact]
    public void The_font_holds_latin_1_and_the_chinese_of_the_texts_and_nothing_it_was_not_cut_for()
    {
        var font = OpenTypeCmap.ReadCodepoints(FontPath);
        // Printable ASCII, then Latin-1 from 0xA1. The control codes between the ranges and the
        // no-break space 0xA0 are not asked for.
        for (int cp = 0x20; cp <= 0x7E; cp++) Assert.Contains(cp, font);
        for (int cp = 0xA1; cp <= 0xFF; cp++) Assert.Contains(cp, font);
        Assert.Contains((int)'中', font);
        Assert.Contains((int)'站', font);
        // A character no text uses: the subset was cut, not the whole face shipped.
        Assert.DoesNotContain((int)'龘', font);
        Assert.True(font.Count < 2000, $"the font holds {font.Count} characters; it should be a subset");
    }

    /// <summary>
    /// Each case is one trap for the scanner: escapes, doubled quotes, interpolation, a raw string
    /// holding quotes, a quote as a char, quotes within comments, and slashes within a string.
    /// </summary>
    [Theory]
    [InlineData("var s = \"车站\";", new[] { "车站" })]
    [InlineData("var s = \"a\\u4E2Db\\n\";", new[] { "a中b\n" })]
    [InlineData("var s = @\"say \"\"站\"\"\";", new[] { "say \"站\"" })]
    [InlineData("var s = $\"{n} 列车\";", new[] { "{n} 列车" })]
    [InlineData("var s = \"\"\"\n 乘客 \"\" \n\"\"\";", new[] { "\n 乘客 \"\" \n" })]
    [InlineData("char c = '\\'', d = '门';", new[] { "'", "门" })]
    [InlineData("// 注释 \"not this\"\nvar s = \"this\"; /* 也不 \"nor\" */", new[] { "this" })]
    [InlineData("var url = \"http://x/y\"; // 注释", new[] { "http://x/y" })]
    public void Literals_are_read_from_code_and_comments_are_not(string source, string[] expected)
    {
        Assert.Equal(expected, CSharpLiterals.Read(source));
    }

    /// <summary>
    /// Lazy: files are read as the caller enumerates. The first item of each pair is the path
    /// relative to the repository root, used to name the file in the failure report.
    /// </summary>
    private static IEnumerable<(string File, string Text)> GameTexts()
    {
        foreach (var dir in SourceDirs)
            foreach (var path in Directory.EnumerateFiles(Path.Combine(Root, dir), "*.cs", SearchOption.AllDirectories))
            {
                string rel = Path.GetRelativePath(Root, path);
                // Build output can hold generated C# files, whose literals are not the game's
                // texts.
                if (rel.Contains("/bin/") || rel.Contains("/obj/")) continue;
                foreach (var literal in CSharpLiterals.Read(File.ReadAllText(path))) yield return (rel, literal);
            }
        // The level files and the text catalogues of every language.
        foreach (var folder in new[] { "levels", "text" })
        {
            string dir = Path.Combine(Root, "src", "Velmora.Game", "content", folder);
            if (!Directory.Exists(dir)) continue;
            foreach (var path in Directory.EnumerateFiles(dir, "*.json"))
            {
                using var doc = JsonDocument.Parse(File.ReadAllText(path));
                var texts = new List<string>();
                Collect(doc.RootElement, texts);
                foreach (var t in texts) yield return (Path.GetRelativePath(Root, path), t);
            }
        }
    }

    /// <summary>
    /// Recurses to every string value in document order. Property names are not collected, and
    /// numbers, booleans and nulls fall through the switch.
    /// </summary>
    private static void Collect(JsonElement e, List<string> texts)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.String: texts.Add(e.GetString()); break;
            case JsonValueKind.Array: foreach (var x in e.EnumerateArray()) Collect(x, texts); break;
            case JsonValueKind.Object: foreach (var p in e.EnumerateObject()) Collect(p.Value, texts); break;
        }
    }
}

/// <summary>The contents of a C# file's string and character literals, comments skipped; mirrors tools/make-font-subset.py.</summary>
public static class CSharpLiterals
{
    public static List<string> Read(string s)
    {
        var result = new List<string>();
        int i = 0;
        while (i < s.Length)
        {
            char c = s[i];
            if (c == '/' && i + 1 < s.Length && s[i + 1] == '/')
            {
                int end = s.IndexOf('\n', i);
                // Stops on the newline itself, which the next pass steps over; a comment left open
                // at the end of the text finishes the scan.
                i = end < 0 ? s.Length : end;
            }
            else if (c == '/' && i + 1 < s.Length && s[i + 1] == '*')
            {
                int end = s.IndexOf("*/", i + 2, StringComparison.Ordinal);
                i = end < 0 ? s.Length : end + 2;
            }
            else if (c == '"' || c == '\'' || (c is '@' or '$' && i + 1 < s.Length && s[i + 1] is '"' or '@' or '$'))
                i = ReadLiteral(s, i, result);
            else i++;
        }
        return result;
    }

    /// <summary>
    /// Expects i on a quote or on the first of its @ and $ prefixes, adds one decoded text to
    /// result and returns the index where scanning resumes. Interpolation holes stay in the text as
    /// written, so $"{n} 列车" gives "{n} 列车".
    /// </summary>
    private static int ReadLiteral(string s, int i, List<string> result)
    {
        bool verbatim = false;
        while (s[i] is '@' or '$')
        {
            verbatim |= s[i] == '@';
            i++;
        }
        char quote = s[i];
        if (quote == '"' && string.CompareOrdinal(s, i, "\"\"\"", 0, 3) == 0)
        {
            // A raw string closes with as many quotes as opened it, so a shorter run inside is
            // content: between fences of three, a pair of quotes is kept. Nothing is unescaped
            // here.
            int q = i;
            while (q < s.Length && s[q] == '"') q++;
            string fence = s.Substring(i, q - i);
            int end = s.IndexOf(fence, q, StringComparison.Ordinal);
            if (end < 0) end = s.Length;
            result.Add(s.Substring(q, end - q));
            return Math.Min(s.Length, end + fence.Length);
        }
        i++;
        var sb = new StringBuilder();
        while (i < s.Length)
        {
            char c = s[i];
            if (verbatim && c == '"')
            {
                // In a verbatim string a doubled quote stands for one quote, and a single one ends
                // the literal.
                if (i + 1 < s.Length && s[i + 1] == '"') { sb.Append('"'); i += 2; continue; }
                break;
            }
            if (!verbatim && c == '\\' && i + 1 < s.Length)
            {
                char e = s[i + 1];
                if (e == 'u' && i + 6 <= s.Length) { sb.Append((char)Convert.ToInt32(s.Substring(i + 2, 4), 16)); i += 6; continue; }
                if (e == 'U' && i + 10 <= s.Length) { sb.Append(char.ConvertFromUtf32(Convert.ToInt32(s.Substring(i + 2, 8), 16))); i += 10; continue; }
                // Any other escaped character stands for itself, which covers \\, \" and \'.
                // Taking both chars at once keeps an escaped quote from ending the literal.
                sb.Append(e switch { 'n' => '\n', 't' => '\t', 'r' => '\r', '0' => '\0', _ => e });
                i += 2;
                continue;
            }
            // A newline also ends a plain literal, so an unpaired quote cannot swallow the lines
            // after it.
            if (c == quote || (c == '\n' && !verbatim)) break;
            sb.Append(c);
            i++;
        }
        result.Add(sb.ToString());
        // Steps past the closing quote. When the text ran out first this is one beyond its length,
        // which simply ends the loop in Read.
        return i + 1;
    }
}
