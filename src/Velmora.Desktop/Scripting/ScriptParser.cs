/*
 * Turns the lines of a script into steps, or into a list of errors with line numbers. Parse trims
 * and filters the lines and passes each remaining one to ParseLine, which looks up the first word
 * in Table and hands the rest to a StepArgs. The table's lambda then picks the StepArgs readers
 * that fit its step and builds it. Bad input travels as a FormatException: ParseLine adds the
 * usage text, and Parse records the message and goes on to the next line.
 */
using System.Globalization;

namespace Velmora.Desktop.Scripting;

/// <summary>
/// Reads a script: one step a line, '#' starts a comment line. A path or text with spaces may be
/// written in double quotes; for steps that take one path, the rest of the line is the path.
/// New steps go in <see cref="Table"/>.
/// </summary>
public static class ScriptParser
{
    public sealed class Result
    {
        /// <summary>
        /// Stays null when Errors holds anything, so a script with one bad line cannot be played in
        /// part.
        /// </summary>
        public Script Script;
        public readonly List<string> Errors = new();
    }

    private sealed record StepKind(string Usage, Func<StepArgs, HostStep> Make);

    /// <summary>
    /// Names match by exact case: "Wait" is not found. A lambda's choice of reader decides whether
    /// spaces need quotes: Rest takes the whole text, while Token stops at the first space outside
    /// quotes.
    /// </summary>
    private static readonly Dictionary<string, StepKind> Table = new(StringComparer.Ordinal)
    {
        ["wait"] = new("wait <seconds>", a => new WaitStep(a.Seconds(a.Only()))),
        ["click"] = new("click <object path>", a => PointerStep.Click(a.Rest())),
        ["key"] = new("key <key name>", a => new KeyStep(a.Key(a.Only()), 0f)),
        ["hold"] = new("hold <key name> <seconds>", a => { a.Count(2); return new KeyStep(a.Key(a.Token(0)), a.Seconds(a.Token(1))); }),
        ["slider"] = new("slider <object path> <value>", a => new SliderStep(a.AllButLast(), a.Number(a.Last()))),
        ["expect-scene"] = new("expect-scene <scene index>", a => new ExpectSceneStep(a.Index(a.Only()))),
        ["expect-active"] = new("expect-active <object path>", a => new ExpectActiveStep(a.Rest())),
        ["expect-text"] = new("expect-text <object path> <text>", a => new ExpectTextStep(a.Token(0), a.RestAfterFirst())),
        ["screenshot"] = new("screenshot <file>", a => new ScreenshotStep(a.File(".png"))),
        ["dump"] = new("dump <file>", a => new DumpStep(a.File(null))),
        ["autoplay"] = new("autoplay", _ => new AutoplayStep()),
    };

    public static IEnumerable<string> StepNames => Table.Keys;

    public static Result Parse(string name, IReadOnlyList<string> lines)
    {
        var result = new Result();
        var script = new Script { Name = name };
        for (int i = 0; i < lines.Count; i++)
        {
            string line = lines[i].Trim();
            // '#' counts only as the first character after trimming; later in a line it belongs to
            // the arguments.
            if (line.Length == 0 || line[0] == '#') continue;
            try
            {
                var step = ParseLine(line);
                // Lines count from 1, with blank and comment lines included, so the number matches
                // what an editor shows.
                step.Line = i + 1;
                step.Source = line;
                script.Steps.Add(step);
            }
            catch (FormatException ex)
            {
                result.Errors.Add($"{name}:{i + 1}: {ex.Message}");
            }
        }
        if (result.Errors.Count == 0) result.Script = script;
        return result;
    }

    /// <summary>One non-empty line to a step; a FormatException says what is wrong with it.</summary>
    public static HostStep ParseLine(string line)
    {
        // Expects a line without leading blanks, as Parse passes it; a leading space would make
        // the step's name empty.
        int space = line.IndexOfAny(new[] { ' ', '\t' });
        string word = space < 0 ? line : line.Substring(0, space);
        string rest = space < 0 ? "" : line.Substring(space + 1).Trim();
        if (!Table.TryGetValue(word, out var kind))
            throw new FormatException($"'{word}' is not a step; the steps are: {string.Join(", ", Table.Keys)}.");
        try
        {
            // Building StepArgs already splits the text, so an unclosed quote is reported here
            // with the usage, even for a step that reads no arguments.
            return kind.Make(new StepArgs(rest));
        }
        catch (FormatException ex)
        {
            throw new FormatException($"{ex.Message} (usage: {kind.Usage})");
        }
    }

    /// <summary>The arguments after the step's name, read in the ways steps need them.</summary>
    private sealed class StepArgs
    {
        private readonly string _rest;
        /// <summary>
        /// Text has its quotes removed; End is the index in _rest just past the token, closing
        /// quote included, so the raw remainder can be cut from there.
        /// </summary>
        private readonly List<(string Text, int End)> _tokens;

        public StepArgs(string rest)
        {
            _rest = rest;
            _tokens = Tokenize(rest);
        }

        public void Count(int n)
        {
            if (_tokens.Count != n) throw new FormatException($"expected {n} arguments, found {_tokens.Count}.");
        }

        public string Only()
        {
            Count(1);
            return _tokens[0].Text;
        }

        public string Token(int i) => i < _tokens.Count ? _tokens[i].Text : throw new FormatException("an argument is missing.");
        public string Last() => _tokens.Count >= 2 ? _tokens[^1].Text : throw new FormatException("expected an object path and a value.");

        /// <summary>
        /// Lets a slider path hold spaces without quotes. "Canvas/Volume Bar 0.5" has three tokens,
        /// so the text is cut at the last blank and gives "Canvas/Volume Bar". With two tokens the
        /// first is the path, already unquoted.
        /// </summary>
        public string AllButLast()
        {
            if (_tokens.Count < 2) throw new FormatException("expected an object path and a value.");
            if (_tokens.Count == 2) return _tokens[0].Text;
            int lastStart = _rest.LastIndexOfAny(new[] { ' ', '\t' });
            return Unquote(_rest.Substring(0, lastStart).Trim());
        }

        /// <summary>The whole argument text as one path (quotes optional).</summary>
        public string Rest()
        {
            if (_rest.Length == 0) throw new FormatException("an object path is missing.");
            return Unquote(_rest);
        }

        /// <summary>Everything after the first token: the text of expect-text; may be "" for an empty text.</summary>
        public string RestAfterFirst()
        {
            // An empty text has to be written as "", which counts as a second token; leaving it
            // out ends here.
            if (_tokens.Count < 2) throw new FormatException("expected an object path and the text it should show.");
            // Trimming comes before unquoting, so blanks inside the quotes survive.
            return Unquote(_rest.Substring(_tokens[0].End).Trim());
        }

        public float Seconds(string s)
        {
            float v = Number(s);
            if (v < 0f) throw new FormatException($"'{s}' is not a number of seconds (it is negative).");
            return v;
        }

        /// <summary>
        /// The invariant culture makes "0.5" read the same on every machine. Exponents such as
        /// "1e3" pass; NaN, infinity and "1,5" do not.
        /// </summary>
        public float Number(string s) =>
            float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) && float.IsFinite(v)
                ? v : throw new FormatException($"'{s}' is not a number.");

        /// <summary>
        /// NumberStyles.None takes digits only, so a sign, a blank or a decimal point is refused,
        /// as is a number too large for an int.
        /// </summary>
        public int Index(string s) =>
            int.TryParse(s, NumberStyles.None, CultureInfo.InvariantCulture, out int v)
                ? v : throw new FormatException($"'{s}' is not a scene index (a whole number from 0).");

        public KeyCode Key(string s)
        {
            // Enum.TryParse also accepts plain numbers as enum values, so numeric text is turned
            // away here. That leaves "1" for the digit rule below instead of the KeyCode whose
            // value is 1.
            if (Enum.TryParse<KeyCode>(s, true, out var k) && k is not (KeyCode.None or KeyCode.Count) && !int.TryParse(s, out _))
                return k;
            // Relies on the digit keys being consecutive in KeyCode: "3" becomes Alpha0 + 3.
            if (s.Length == 1 && char.IsAsciiDigit(s[0])) return KeyCode.Alpha0 + (s[0] - '0');
            if (string.Equals(s, "Esc", StringComparison.OrdinalIgnoreCase)) return KeyCode.Escape;
            if (string.Equals(s, "Enter", StringComparison.OrdinalIgnoreCase)) return KeyCode.Return;
            throw new FormatException($"'{s}' is not a key name (for example Space, Escape, F9, A, UpArrow, 1).");
        }

        /// <summary>
        /// A null extension accepts any file name; otherwise the ending is compared without regard
        /// to case, so ".PNG" passes for ".png".
        /// </summary>
        public string File(string extension)
        {
            string f = Rest();
            if (extension != null && !f.EndsWith(extension, StringComparison.OrdinalIgnoreCase))
                throw new FormatException($"'{f}' must end in {extension}.");
            return f;
        }

        /// <summary>
        /// The length test keeps a lone quote from counting as both the opening and the closing
        /// one.
        /// </summary>
        private static string Unquote(string s) =>
            s.Length >= 2 && s[0] == '"' && s[^1] == '"' ? s.Substring(1, s.Length - 2) : s;

        /// <summary>
        /// Splits on white space, with quotes grouping words only where a token begins. For "A B"
        /// 5, with the quotes typed, it yields (A B, 5) and (5, 7).
        /// </summary>
        private static List<(string, int)> Tokenize(string s)
        {
            var list = new List<(string, int)>();
            int i = 0;
            while (i < s.Length)
            {
                if (char.IsWhiteSpace(s[i])) { i++; continue; }
                if (s[i] == '"')
                {
                    int close = s.IndexOf('"', i + 1);
                    if (close < 0) throw new FormatException("a quote is not closed.");
                    list.Add((s.Substring(i + 1, close - i - 1), close + 1));
                    i = close + 1;
                }
                else
                {
                    int start = i;
                    while (i < s.Length && !char.IsWhiteSpace(s[i])) i++;
                    list.Add((s.Substring(start, i - start), i));
                }
            }
            return list;
        }
    }
}
