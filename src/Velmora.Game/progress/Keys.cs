namespace Velmora.Game.Progress;

/// <summary>
/// Every key of the persistent store, spelled exactly as stored (misspellings included). The store
/// is the whole saved format: integers read 0 when absent, strings read "". Flags hold 1 or 0 and
/// readers test for exactly 1. Read them through the typed helpers where there is one
/// (<see cref="Cash"/>, <see cref="Prefs"/>, <see cref="LevelCatalogue"/>).
/// </summary>
public static class Keys
{
    /// <summary>int: the train set of the next level; 0, the passenger set, is the only value stored.</summary>
    public const string TrainDB = "TrainDB";
    /// <summary>int: the cash balance, never negative; go through <see cref="Cash"/>.</summary>
    public const string HighScoreDB = "HighScoreDB";
    /// <summary>int flag: an achievement message is pending.</summary>
    public const string AchivementUnlocked = "AchivementUnlocked";
    /// <summary>int: the level button to highlight (levelNum, with 10 stored as 0).</summary>
    public const string CurrentUnlockLevel = "CurrentUnlockLevel";
    /// <summary>int: 0, or the level just left through Next (1 to 20).</summary>
    public const string Next = "Next";
    /// <summary>string: "True" or "False"; sounds play only on exactly "True".</summary>
    public const string SoundStatus = "Sound Status";
    /// <summary>string: "True" or "False"; the device vibrates only on exactly "True".</summary>
    public const string Vibration = "Vibration";
    /// <summary>int: 0 English; any other value selects Chinese.</summary>
    public const string LanguageSet = "LanguageSet";
    /// <summary>int flag: the language was chosen from the system language.</summary>
    public const string DefaultLanguage = "DefaultLanguage";
    /// <summary>int: index of the chosen garage train.</summary>
    public const string TruckSelected = "TruckSelected";
    /// <summary>int: tutorial flag; the dialogue shows only for 10.</summary>
    public const string UserTrain = "UserTrain";
    /// <summary>int: platform-car skin choice.</summary>
    public const string PassTrainDb = "PassTrainDb";
    /// <summary>int flags of the achievements panel; nothing writes them.</summary>
    public const string UnlockedLevel30 = "UnlockedLevel30";
    public const string UnlockedLevel35 = "UnlockedLevel35";
    /// <summary>int flag: the consent panel has been answered.</summary>
    public const string TermsShown = "TermsShown";
    /// <summary>int: the consent answer, 1 accepted, 0 declined.</summary>
    public const string UserConsent = "userConsent";

    // Keys built at run time: the prefix and the decimal number, without leading zeros.
    public const string UnlockedLevelPrefix = "UnlockedLevel";
    public const string CompletedPrefix = "Completed";
    public const string TrainPurchasedPrefix = "TrainPurchased";

    /// <summary>Only passenger levels 1 to 10 have a "Completed" key.</summary>
    public const int LastCompletedLevel = 10;

    // Built once, so that asking for a key in a frame allocates nothing.
    private static readonly string[] Unlocked = BuildKeys(UnlockedLevelPrefix, 40);
    private static readonly string[] Completed = BuildKeys(CompletedPrefix, 40);
    private static readonly string[] Purchased = BuildKeys(TrainPurchasedPrefix, 16);

    private static string[] BuildKeys(string prefix, int count)
    {
        var keys = new string[count];
        for (int i = 0; i < count; i++) keys[i] = Build(prefix, i);
        return keys;
    }

    private static string Build(string prefix, int number) => prefix + number.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>"UnlockedLevel" + N, without leading zeros.</summary>
    public static string UnlockedLevel(int level) => level >= 0 && level < Unlocked.Length ? Unlocked[level] : Build(UnlockedLevelPrefix, level);
    /// <summary>"Completed" + N.</summary>
    public static string CompletedLevel(int level) => level >= 0 && level < Completed.Length ? Completed[level] : Build(CompletedPrefix, level);
    /// <summary>"TrainPurchased" + i.</summary>
    public static string TrainPurchased(int index) => index >= 0 && index < Purchased.Length ? Purchased[index] : Build(TrainPurchasedPrefix, index);

    /// <summary>string: "False" turns the sun's shadows off (for slow machines); anything else, or absent, keeps them on.</summary>
    public const string Shadows = "Shadows";

    /// <summary>Sound and vibration settings compare exactly with this text.</summary>
    public const string True = "True";
    public const string False = "False";
}
