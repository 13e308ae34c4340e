namespace Velmora.Game.Progress;

/// <summary>Every key of the persistent store, spelled exactly as stored (misspellings included).</summary>
public static class Keys
{
    public const string TrainDB = "TrainDB";
    public const string HighScoreDB = "HighScoreDB";
    public const string AchivementUnlocked = "AchivementUnlocked";
    public const string CurrentUnlockLevel = "CurrentUnlockLevel";
    public const string Next = "Next";
    public const string SoundStatus = "Sound Status";
    public const string Vibration = "Vibration";
    public const string LanguageSet = "LanguageSet";
    public const string DefaultLanguage = "DefaultLanguage";
    public const string TruckSelected = "TruckSelected";
    public const string UserTrain = "UserTrain";
    public const string PassTrainDb = "PassTrainDb";
    public const string UnlockedLevel30 = "UnlockedLevel30";
    public const string UnlockedLevel35 = "UnlockedLevel35";
    public const string TermsShown = "TermsShown";
    public const string UserConsent = "userConsent";

    private static readonly string[] Unlocked = BuildKeys("UnlockedLevel", 40);
    private static readonly string[] Completed = BuildKeys("Completed", 40);
    private static readonly string[] Purchased = BuildKeys("TrainPurchased", 16);

    private static string[] BuildKeys(string prefix, int count)
    {
        var keys = new string[count];
        for (int i = 0; i < count; i++) keys[i] = prefix + i.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return keys;
    }

    /// <summary>"UnlockedLevel" + N, without leading zeros.</summary>
    public static string UnlockedLevel(int level) => level >= 0 && level < Unlocked.Length ? Unlocked[level] : "UnlockedLevel" + level;
    /// <summary>"Completed" + N.</summary>
    public static string CompletedLevel(int level) => level >= 0 && level < Completed.Length ? Completed[level] : "Completed" + level;
    /// <summary>"TrainPurchased" + i.</summary>
    public static string TrainPurchased(int index) => index >= 0 && index < Purchased.Length ? Purchased[index] : "TrainPurchased" + index;

    /// <summary>Sound and vibration settings compare exactly with this text.</summary>
    public const string True = "True";
    public const string False = "False";
}
