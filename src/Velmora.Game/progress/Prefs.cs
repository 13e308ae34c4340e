namespace Velmora.Game.Progress;

/// <summary>The game's typed reads of its settings and flags, taken from the store at the moment of
/// asking (no value is cached across scenes). A key stored with the other type reads as absent, and
/// the store says so once in the log.</summary>
public static class Prefs
{
    /// <summary>A flag key holds exactly 1.</summary>
    public static bool IsSet(string key) => PlayerPrefs.GetInt(key) == 1;

    public static bool SoundOn => PlayerPrefs.GetString(Keys.SoundStatus) == Keys.True;
    public static bool ShadowsOn => ShadowsOnIn(Engine.Current.Store);
    public static bool ShadowsOnIn(IPersistentStore store) => store == null || store.GetString(Keys.Shadows) != Keys.False;
    public static bool VibrationOn => PlayerPrefs.GetString(Keys.Vibration) == Keys.True;

    /// <summary>"LanguageSet" 0 (or absent) is English; a value a text catalogue claims is that language;
    /// any other value is Chinese.</summary>
    public static Language Language => LanguageOf(PlayerPrefs.GetInt(Keys.LanguageSet));

    /// <summary>The language a "LanguageSet" value selects.</summary>
    public static Language LanguageOf(int value)
    {
        if (value == 0) return Language.English;
        return TextCatalogue.Claims(value) ? (Language)value : Language.Chinese;
    }

    /// <summary>"TrainDB" 0 is the passenger train set, the only one play uses.</summary>
    public static bool PassengerTrainSet => PlayerPrefs.GetInt(Keys.TrainDB) == 0;

    /// <summary>The consent panel was answered on an earlier run (any value but 0).</summary>
    public static bool TermsShown => PlayerPrefs.GetInt(Keys.TermsShown) != 0;

    /// <summary>The stored consent answer (any value but 0 is an accept).</summary>
    public static bool UserConsent => PlayerPrefs.GetInt(Keys.UserConsent) != 0;
}
