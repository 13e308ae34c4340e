using Velmora.Game.Progress;

namespace Velmora.Game.Play;

/// <summary>Every text the aids show while driving, made once, so that driving allocates nothing.</summary>
internal static class AidTexts
{
    const int MaxMetres = 20000, MinMetres = -2000;
    static string[] _metres, _inMetres, _kmh, _doors, _metresZh, _inMetresZh, _kmhZh, _doorsZh;
    static readonly string[] NotchPlain = { "", "1", "2", "3", "4", "5" };
    static readonly string[] NotchHere = { "", ">1", ">2", ">3", ">4", ">5" };

    public static void Warm()
    {
        if (_metres != null) return;
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        _metres = new string[MaxMetres - MinMetres + 1];
        _inMetres = new string[MaxMetres + 1];
        _metresZh = new string[MaxMetres - MinMetres + 1];
        _inMetresZh = new string[MaxMetres + 1];
        for (int m = MinMetres; m <= MaxMetres; m++)
        {
            if (!IsShown(m)) continue;
            _metres[m - MinMetres] = m.ToString(inv) + " m";
            _metresZh[m - MinMetres] = m.ToString(inv) + " 米";
            if (m >= 0) _inMetres[m] = "in " + m.ToString(inv) + " m";
            if (m >= 0) _inMetresZh[m] = m.ToString(inv) + " 米后";
        }
        _kmh = new string[400];
        _kmhZh = new string[400];
        for (int k = 0; k < _kmh.Length; k++) _kmh[k] = k.ToString(inv) + " km/h";
        for (int k = 0; k < _kmhZh.Length; k++) _kmhZh[k] = k.ToString(inv) + " 公里/时";
        _doors = new string[100];
        _doorsZh = new string[100];
        for (int s = 0; s < _doors.Length; s++) _doors[s] = "Doors can close in " + s.ToString(inv) + " s";
        for (int s = 0; s < _doorsZh.Length; s++) _doorsZh[s] = s.ToString(inv) + " 秒后可关门";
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

    public static string Metres(int m, bool zh = false) { Warm(); return (zh ? _metresZh : _metres)[Math.Clamp(m, MinMetres, MaxMetres) - MinMetres] ?? ""; }
    public static string InMetres(int m, bool zh = false) { Warm(); return (zh ? _inMetresZh : _inMetres)[Math.Clamp(m, 0, MaxMetres)] ?? ""; }
    public static string Kmh(int k, bool zh = false) { Warm(); return (zh ? _kmhZh : _kmh)[Math.Clamp(k, 0, _kmh.Length - 1)]; }
    public static string DoorsIn(int s, bool zh = false) { Warm(); return (zh ? _doorsZh : _doors)[Math.Clamp(s, 0, _doors.Length - 1)]; }
    public static string Notch(int n, bool here) => here ? NotchHere[n] : NotchPlain[n];
}
