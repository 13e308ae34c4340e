namespace Velmora.Game.Progress;

public enum LevelGroup
{
    Passenger,
    Race,
}

/// <summary>How a level's briefing was reached: its level button (or the select button, or Next),
/// or the play-once offer after a rewarded video.</summary>
public enum BriefingPath
{
    Button,
    PlayOnce,
}

/// <summary>One row of the catalogue.</summary>
public sealed class LevelInfo
{
    public int Number { get; }
    public int Scene => LevelCatalogue.SceneOf(Number);
    public LevelGroup Group => Number >= LevelCatalogue.FirstRaceLevel ? LevelGroup.Race : LevelGroup.Passenger;
    /// <summary>"UnlockedLevel" + N; null for levels 1 and 16, which are always open.</summary>
    public string UnlockKey { get; }
    public string EnglishButton { get; }
    /// <summary>The English play-once text; null where the level has none (1, 16 never locked; 17 to 20 no offer).</summary>
    public string EnglishPlayOnce { get; }
    /// <summary>The Chinese text, the same on every path.</summary>
    public string Chinese { get; }

    internal LevelInfo(int number, string englishButton, string englishPlayOnce, string chinese)
    {
        Number = number;
        UnlockKey = number == LevelCatalogue.FirstLevel || number == LevelCatalogue.FirstRaceLevel ? null : Keys.UnlockedLevel(number);
        EnglishButton = englishButton;
        EnglishPlayOnce = englishPlayOnce;
        Chinese = chinese;
    }
}

/// <summary>
/// The twenty levels: scene, group, unlock key, open rule and briefing. Level N is scene N + 1;
/// levels 1 to 15 are passenger levels, 16 to 20 race levels. The texts are the game's own, kept
/// exactly as they were shipped, spelling slips included ("Adeliade", "Hotsworhty",
/// "St MarysRailway"); level 13's Chinese text names only "Wentworth", and the Chinese race texts
/// end without a full stop.
/// </summary>
public static class LevelCatalogue
{
    public const int FirstLevel = 1;
    public const int LastPassengerLevel = 15;
    public const int FirstRaceLevel = 16;
    public const int LastLevel = 20;
    public const int Count = LastLevel - FirstLevel + 1;

    private static readonly LevelInfo[] Levels =
    {
        // Level 1 drives on past Rydalmere to Dundas (its Chinese text and level file say so); the
        // English text named Rydalmere alone as the destination, and now names both.
        Row(1, "Drive Train from Camellia Railway Station to Rydalmere and Dundas Railway Station.",
            null,
            "驾驶 培养 从 Camellia 铁路 站 至 Rydalmere 和 Dundas 铁路 站."),
        Row(2, "Drive Train from Adeliade Railway Station to Alice Springs Railway Station.",
            "Drive Train from Adeliade Railway Station to Alice Springs and Darwin Railway Station.",
            "驾驶 培养 从 Adeliade 铁路 站 至 Alice Springs 和 Darwin 铁路 站."),
        Row(3, "Drive Train from Carramar Railway Station to Villawood Railway Station.",
            "Drive Train from Carramar Railway Station to Villawood and Leightonfield Railway Station.",
            "驾驶 培养 从 Carramar 铁路 站 至 Villawood 和 Leightonfield 铁路 站."),
        Row(4, "Drive Train from Hotsworhty Railway Station to East Hills Railway Station.",
            "Drive Train from Hotsworhty Railway Station to East Hills and Panania Railway Station.",
            "驾驶 培养 从 Hotsworhty 铁路 站 至 East Hills 和 Panania 铁路 站."),
        Row(5, "Drive Train from West Ryde Railway Station to Denistone Railway Station.",
            "Drive Train from West Ryde Railway Station to Denistone and Eastwood Railway Station.",
            "驾驶 培养 从 West Ryde 铁路 站 至 Denistone 和 Eastwood 铁路 站."),
        Row(6, "Drive Train from Narwee Railway Station to Beverly Hills Railway Station.",
            "Drive Train from Narwee Railway Station to Beverly Hills and Kingsgrove Railway Station.",
            "驾驶 培养 从 Narwee 铁路 站 至 Beverly Hills 和 Kingsgrove 铁路 站."),
        Row(7, "Drive Train from Werrington Railway Station to St MarysRailway Station.",
            "Drive Train from Werrington Railway Station to St Marys and Mount Druitt Railway Station.",
            "驾驶 培养 从 Werrington 铁路 站 至 St Marys 和 Mount Druitt 铁路 站."),
        Row(8, "Drive Train from Seven Hills Railway Station to Toongabbie Railway Station.",
            "Drive Train from Seven Hills Railway Station to Toongabbie and Pendle Hill Railway Station.",
            "驾驶 培养 从 Seven Hills 铁路 站 至 Toongabbie 和 Pendle Hill 铁路 站."),
        OneText(9, "Drive Train from Flemington Railway Station to Homebush and Strathfield Railway Station.",
            "驾驶 培养 从 Flemington 铁路 站 至 Homebush 和 Strathfield 铁路 站."),
        OneText(10, "Drive Train from Asquith Railway Station to Mount Colah and Mount Kuring-gai Railway Station.",
            "驾驶 培养 从 Asquith 铁路 站 至 Mount Colah 和 Mount Kuring-gai 铁路 站."),
        OneText(11, "Drive Train from Guildford Railway Station to Merrylands and Harris Park Railway Station.",
            "驾驶 培养 从 Guildford 铁路 站 至 Merrylands 和 Harris Park 铁路 站."),
        OneText(12, "Drive Train from Doonside Railway Station to Rooty Hill and Mount Druitt Railway Station.",
            "驾驶 培养 从 Doonside 铁路 站 至 Rooty Hill 和 Mount Druitt 铁路 站."),
        OneText(13, "Drive Train from Wentworth Falls Railway Station to Leura and Katoomba Railway Station.",
            "驾驶 培养 从 Wentworth 铁路 站 至 Leura 和 Katoomba 铁路 站."),
        OneText(14, "Drive Train from Kulgera Railway Station to Alice Springs and Barrow Creek Railway Station.",
            "驾驶 培养 从 Kulgera 铁路 站 至 Alice Springs 和 Barrow Creek 铁路 站."),
        OneText(15, "Drive Train from Pennant Hills Railway Station to Thornleigh and Normanhurst Railway Station.",
            "驾驶 培养 从 Pennant Hills 铁路 站 至 Thornleigh 和 Normanhurst 铁路 站."),
        Row(16, "Reach Darwin Railway Station before opponent.",
            null,
            "达到 Darwin 铁路 站 之前 对手"),
        Row(17, "Reach Leightonfield Railway Station before opponent.",
            null,
            "达到 Leightonfield 铁路 站 之前 对手"),
        Row(18, "Reach Panania Railway Station before opponent.",
            null,
            "达到 Panania 铁路 站 之前 对手"),
        Row(19, "Reach Kingsgrove Railway Station before opponent.",
            null,
            "达到 Kingsgrove 铁路 站 之前 对手"),
        Row(20, "Reach Dundas Railway Station before opponent.",
            null,
            "达到 Dundas 铁路 站 之前 对手"),
    };

    private static LevelInfo Row(int number, string englishButton, string englishPlayOnce, string chinese) =>
        new(number, englishButton, englishPlayOnce, chinese);

    // Levels 9 to 15 use one English text on both paths.
    private static LevelInfo OneText(int number, string english, string chinese) => new(number, english, english, chinese);

    public static bool IsLevel(int level) => level >= FirstLevel && level <= LastLevel;

    /// <summary>The row of level N (1 to 20).</summary>
    public static LevelInfo Get(int level) => Levels[Check(level) - 1];

    public static IReadOnlyList<LevelInfo> All => Levels;

    public static int SceneOf(int level) => Check(level) + 1;

    /// <summary>The level a scene holds (scenes 2 to 21), or 0 for a scene that holds no level.</summary>
    public static int LevelOfScene(int sceneIndex) => IsLevel(sceneIndex - 1) ? sceneIndex - 1 : 0;

    public static LevelGroup GroupOf(int level) => Get(level).Group;

    public static bool IsRaceLevel(int level) => GroupOf(level) == LevelGroup.Race;

    /// <summary>"UnlockedLevel" + N for levels 2 to 15 and 17 to 20; null for 1 and 16.</summary>
    public static string UnlockKeyOf(int level) => Get(level).UnlockKey;

    /// <summary>
    /// Whether the level can be opened, read from the store now. Levels 1 and 16 are always open
    /// ("UnlockedLevel1" and "UnlockedLevel16" are never read); passenger levels 2 to 15 need their
    /// key at 1 and the passenger train set ("TrainDB" 0); race levels 17 to 20 only their key.
    /// </summary>
    public static bool IsOpen(int level)
    {
        var row = Get(level);
        if (row.UnlockKey == null) return true;
        if (!Prefs.IsSet(row.UnlockKey)) return false;
        return row.Group == LevelGroup.Race || Prefs.PassengerTrainSet;
    }

    /// <summary>Locked passenger levels (2 to 15) can be played once after a rewarded video; race levels cannot.</summary>
    public static bool HasPlayOnceOffer(int level) => Get(level).Group == LevelGroup.Passenger && Get(level).UnlockKey != null;

    /// <summary>
    /// The briefing shown before the level loads. Chinese is the same on every path. A level with
    /// no play-once text of its own (1, 16 to 20, which the offer never reaches) gives its button
    /// text on the play-once path, so the briefing panel never comes up empty.
    /// </summary>
    public static string Briefing(int level, Language language, BriefingPath path)
    {
        var row = Get(level);
        if (language == Language.Chinese) return row.Chinese;
        if (path == BriefingPath.PlayOnce && row.EnglishPlayOnce != null) return row.EnglishPlayOnce;
        return row.EnglishButton;
    }

    /// <summary>The briefing in the stored language ("LanguageSet").</summary>
    public static string Briefing(int level, BriefingPath path) => Briefing(level, Prefs.Language, path);

    private static int Check(int level)
    {
        if (!IsLevel(level)) throw new ArgumentOutOfRangeException(nameof(level), level, $"Levels are numbered {FirstLevel} to {LastLevel}.");
        return level;
    }
}
