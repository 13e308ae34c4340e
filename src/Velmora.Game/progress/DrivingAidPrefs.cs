using System.Globalization;

namespace Velmora.Game.Progress;

/// <summary>
/// The driving aids' settings and the stop-precision records, under keys of our own (the game's
/// own keys are never touched). A tampered value gives one warning and reads as the default, or as
/// no record; it is never written back on a guess.
/// </summary>
public static class DrivingAidPrefs
{
    /// <summary>int: 0 aids off; absent or any other value, on (new players start with them).</summary>
    public const string AidsKey = "VelmoraDrivingAids";
    /// <summary>int: the UI scale in percent, 75 to 150; absent is 100.</summary>
    public const string UiScaleKey = "VelmoraUiScale";
    /// <summary>string per level and station: "centimetres;seconds over a limit" of the best stop.</summary>
    public const string BestStopPrefix = "VelmoraBestStop_";

    public static readonly int[] UiScaleSteps = { 75, 100, 125, 150 };
    public const int DefaultUiScale = 100;

    public static bool AidsOn
    {
        get => !PlayerPrefs.HasKey(AidsKey) || PlayerPrefs.GetInt(AidsKey, 1) != 0;
        set => PlayerPrefs.SetInt(AidsKey, value ? 1 : 0);
    }

    /// <summary>The stored UI scale in percent; a value out of range reads as 100, with a warning.</summary>
    public static int UiScalePercent
    {
        get
        {
            if (!PlayerPrefs.HasKey(UiScaleKey)) return DefaultUiScale;
            int stored = PlayerPrefs.GetInt(UiScaleKey, DefaultUiScale);
            if (stored >= UiScaleSteps[0] && stored <= UiScaleSteps[^1]) return stored;
            Debug.LogWarning($"Stored \"{UiScaleKey}\" = {stored} is not a UI scale ({UiScaleSteps[0]} to {UiScaleSteps[^1]} %); 100 % is used.");
            return DefaultUiScale;
        }
        set => PlayerPrefs.SetInt(UiScaleKey, Math.Clamp(value, UiScaleSteps[0], UiScaleSteps[^1]));
    }

    /// <summary>Puts the stored UI scale on the running engine's canvases.</summary>
    public static void ApplyUiScale()
    {
        var engine = Engine.Current;
        if (engine != null) engine.UI.UserScale = UiScalePercent / 100f;
    }

    /// <summary>The next step of the UI scale after the stored one, round to the smallest.</summary>
    public static int NextUiScale(int percent)
    {
        for (int i = 0; i < UiScaleSteps.Length; i++)
            if (UiScaleSteps[i] > percent) return UiScaleSteps[i];
        return UiScaleSteps[0];
    }

    public static string BestStopKey(int level, string station) =>
        BestStopPrefix + level.ToString(CultureInfo.InvariantCulture) + "_" + station;

    /// <summary>The best stop at a station of a level, or null when there is none (or it cannot be read).</summary>
    public static StopRecord? BestStop(int level, string station)
    {
        string key = BestStopKey(level, station);
        if (!PlayerPrefs.HasKey(key)) return null;
        string text = PlayerPrefs.GetString(key);
        if (StopRecord.TryParse(text, out var record)) return record;
        Debug.LogWarning($"Stored \"{key}\" = \"{text}\" is not a stop record; it counts as none.");
        return null;
    }

    /// <summary>Keeps a stop when it beats the best one (closer; as close with fewer seconds over a
    /// limit). Answers whether it did.</summary>
    public static bool RecordStop(int level, string station, StopRecord stop)
    {
        var best = BestStop(level, station);
        if (best is { } b && !stop.Beats(b)) return false;
        PlayerPrefs.SetString(BestStopKey(level, station), stop.ToString());
        return true;
    }
}

/// <summary>One stop: how far the train's front stood from the middle of the stop zone and the
/// whole seconds spent over a speed limit on the way.</summary>
public readonly record struct StopRecord(int Centimetres, int SecondsOverLimit)
{
    public float Metres => Centimetres / 100f;

    public bool Beats(StopRecord other) =>
        Centimetres < other.Centimetres || (Centimetres == other.Centimetres && SecondsOverLimit < other.SecondsOverLimit);

    public override string ToString() =>
        Centimetres.ToString(CultureInfo.InvariantCulture) + ";" + SecondsOverLimit.ToString(CultureInfo.InvariantCulture);

    public static bool TryParse(string text, out StopRecord record)
    {
        record = default;
        if (string.IsNullOrEmpty(text)) return false;
        int split = text.IndexOf(';');
        if (split <= 0) return false;
        if (!int.TryParse(text.AsSpan(0, split), NumberStyles.None, CultureInfo.InvariantCulture, out int cm)) return false;
        if (!int.TryParse(text.AsSpan(split + 1), NumberStyles.None, CultureInfo.InvariantCulture, out int s)) return false;
        record = new StopRecord(cm, s);
        return true;
    }

    /// <summary>The grade of a stop by its distance from the mark: its name in code and in the log.</summary>
    public static string Grade(float metres) =>
        metres <= PerfectWithin ? "PERFECT" : metres <= GreatWithin ? "GREAT" : metres <= GoodWithin ? "GOOD" : "FAIR";

    /// <summary>The key of a grade's word in the text catalogues; a name that is no grade is the lowest.</summary>
    public static string GradeKey(string grade) =>
        grade == "PERFECT" ? "stop.grade.perfect" : grade == "GREAT" ? "stop.grade.great" : grade == "GOOD" ? "stop.grade.good" : "stop.grade.fair";

    /// <summary>The word the player reads for a grade.</summary>
    public static string GradeText(string grade, Language language) => TextCatalogue.Get(GradeKey(grade), language);

    public const float PerfectWithin = 2f, GreatWithin = 6f, GoodWithin = 15f;
}
