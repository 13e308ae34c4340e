namespace Velmora.Game.Progress;

/// <summary>
/// The settings a first start writes into an empty store: the language of the system, sound on,
/// vibration on. Every way into the game writes them (the start-up scene, a level or a route file
/// from the command line), so a level started straight away hears its sounds as one reached through
/// the menu does. A value already stored is left as it is, whatever it holds.
/// </summary>
public static class FirstStartDefaults
{
    public static void Write()
    {
        bool wrote = false;
        if (PlayerPrefs.GetInt(Keys.DefaultLanguage) == 0)
        {
            // A language already chosen (a store written before the first-start mark) is kept.
            if (!PlayerPrefs.HasKey(Keys.LanguageSet))
            {
                var language = Application.systemLanguage;
                bool chinese = language is SystemLanguage.Chinese or SystemLanguage.ChineseSimplified or SystemLanguage.ChineseTraditional;
                PlayerPrefs.SetInt(Keys.LanguageSet, chinese ? (int)Language.Chinese : (int)Language.English);
            }
            PlayerPrefs.SetInt(Keys.DefaultLanguage, 1);
            wrote = true;
        }
        wrote |= Default(Keys.SoundStatus, Keys.True);
        wrote |= Default(Keys.Vibration, Keys.True);
        if (wrote) PlayerPrefs.Save();
    }

    private static bool Default(string key, string value)
    {
        if (PlayerPrefs.GetString(key) != "") return false;
        PlayerPrefs.SetString(key, value);
        return true;
    }
}
