using Velmora.Game.Progress;

namespace Velmora.Game.Play;

/// <summary>Every number text the aids show while driving, made once per language from the
/// catalogue's format texts, so that driving allocates nothing.</summary>
internal sealed class AidTexts
{
    const int MaxMetres = 20000, MinMetres = -2000;
    static readonly Dictionary<Language, AidTexts> ByLanguage = new();
    static readonly string[] NotchPlain = { "", "1", "2", "3", "4", "5" };
    static readonly string[] NotchHere = { "", ">1", ">2", ">3", ">4", ">5" };

    readonly string[] _metres = new string[MaxMetres - MinMetres + 1];
    readonly string[] _inMetres = new string[MaxMetres + 1];
    readonly string[] _kmh = new string[400];
    readonly string[] _doors = new string[100];

    /// <summary>The texts of a language, made the first time it is asked for.</summary>
    public static AidTexts Of(Language language)
    {
        if (!ByLanguage.TryGetValue(language, out var texts)) ByLanguage[language] = texts = new AidTexts(language);
        return texts;
    }

    private AidTexts(Language language)
    {
        // Through the catalogue's own formatting, so a translation with broken placeholders falls back to English.
        var texts = TextCatalogue.Of(language);
        for (int m = MinMetres; m <= MaxMetres; m++)
        {
            if (!IsShown(m)) continue;
            _metres[m - MinMetres] = texts.Format("aids.metres", m);
            if (m >= 0) _inMetres[m] = texts.Format("aids.in_metres", m);
        }
        for (int k = 0; k < _kmh.Length; k++) _kmh[k] = texts.Format("units.kmh", k);
        for (int s = 0; s < _doors.Length; s++) _doors[s] = texts.Format("aids.doors_in", s);
    }

    /// <summary>Whole metres near, tens of metres beyond 100 m: a steady read-out on the approach.</summary>
    public static int Round(float metres)
    {
        if (!float.IsFinite(metres)) return 0;
        int m = (int)MathF.Round(metres);
        if (m > 100 || m < -100) m = (int)MathF.Round(metres / 10f) * 10;
        return Math.Clamp(m, MinMetres, MaxMetres);
    }

    static bool IsShown(int m) => (m >= -100 && m <= 100) || m % 10 == 0;

    public string Metres(int m) => _metres[Math.Clamp(m, MinMetres, MaxMetres) - MinMetres] ?? "";
    public string InMetres(int m) => _inMetres[Math.Clamp(m, 0, MaxMetres)] ?? "";
    public string Kmh(int k) => _kmh[Math.Clamp(k, 0, _kmh.Length - 1)];
    public string DoorsIn(int s) => _doors[Math.Clamp(s, 0, _doors.Length - 1)];
    public static string Notch(int n, bool here) => here ? NotchHere[n] : NotchPlain[n];
}
