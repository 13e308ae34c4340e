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

/// <summary>When a level can be opened from its button.</summary>
public enum OpenRule
{
    /// <summary>Levels 1 and 16: their handlers test no key.</summary>
    Always,
    /// <summary>Passenger levels 2 to 15: their key at 1 and the passenger train set ("TrainDB" 0).</summary>
    KeyAndPassengerTrain,
    /// <summary>Race levels 17 to 20: their key at 1.</summary>
    Key,
}

/// <summary>What the menu opens by itself when the player left a level through Next.</summary>
public enum AfterNext
{
    /// <summary>The handler of the following level (its briefing, or its offer while it is locked).</summary>
    FollowingLevel,
    /// <summary>After the last passenger level: the menu goes on with the race level screen.</summary>
    EndOfPassengerLevels,
    /// <summary>After the last race level: the main menu.</summary>
    MainMenu,
}

/// <summary>One row of the catalogue: everything the game decides about one level.</summary>
public sealed class LevelInfo
{
    public int Number { get; }
    public int Scene => LevelCatalogue.SceneOf(Number);
    public LevelGroup Group { get; }
    /// <summary>"UnlockedLevel" + N; null for levels 1 and 16, which are always open.</summary>
    public string UnlockKey { get; }
    public OpenRule OpenRule { get; }
    /// <summary>A locked level of this row can be played once after a rewarded video (passenger levels 2 to 15).</summary>
    public bool HasPlayOnceOffer { get; }
    /// <summary>Level 3's quirk: the first click on it while it is locked, after the menu loads, only clicks.</summary>
    public bool FirstLockedClickOnlyClicks { get; }
    /// <summary>The keys a win writes (value 1, in this order) unless the run was a play-once run.</summary>
    public IReadOnlyList<string> KeysOnWin { get; }
    /// <summary>The keys a win writes (value 1, in this order) on any run.</summary>
    public IReadOnlyList<string> KeysOnAnyWin { get; }
    public AfterNext AfterNext { get; }
    /// <summary>The level's controller shows the passenger train's own controls (brake, horn, stations): levels 1 to 10.</summary>
    public bool ShowsPassengerTrainControls { get; }
    /// <summary>The distance to go (km) at which the "reduce speed" message shows; 0 where it never does (all but level 20).</summary>
    public float ReduceSpeedAtKm { get; }
    /// <summary>Closing the full-screen map turns the fog back on (level 19, whose fog is the point of its look);
    /// elsewhere it stays off until the level turns it on again.</summary>
    public bool MapRestoresFog { get; }
    /// <summary>The text key of the briefing opened from the level button, the select button or after Next.</summary>
    public string BriefingKey { get; }
    /// <summary>The text key of the English play-once briefing; null where there is none (1, 16 never locked; 17 to 20 no offer).</summary>
    public string PlayOnceBriefingKey { get; }

    public string EnglishButton => TextCatalogue.Get(BriefingKey, Language.English);
    /// <summary>The English play-once text; null where the level has none.</summary>
    public string EnglishPlayOnce => PlayOnceBriefingKey == null ? null : TextCatalogue.Get(PlayOnceBriefingKey, Language.English);
    /// <summary>The Chinese text, the same on every path.</summary>
    public string Chinese => TextCatalogue.Get(BriefingKey, Language.Chinese);

    internal LevelInfo(int number, LevelGroup group, OpenRule openRule, string[] keysOnWin, string[] keysOnAnyWin,
        AfterNext afterNext, string playOnceBriefingKey)
    {
        Number = number;
        Group = group;
        OpenRule = openRule;
        UnlockKey = openRule == OpenRule.Always ? null : Keys.UnlockedLevel(number);
        HasPlayOnceOffer = openRule == OpenRule.KeyAndPassengerTrain;
        FirstLockedClickOnlyClicks = number == 3;
        KeysOnWin = keysOnWin;
        KeysOnAnyWin = keysOnAnyWin;
        AfterNext = afterNext;
        ShowsPassengerTrainControls = number <= LevelCatalogue.LastLevelWithPassengerTrainControls;
        ReduceSpeedAtKm = number == LevelCatalogue.LastLevel ? 4f : 0f;
        MapRestoresFog = number == LevelCatalogue.LastLevel - 1;
        BriefingKey = LevelCatalogue.BriefingKeyOf(number);
        PlayOnceBriefingKey = playOnceBriefingKey;
    }
}

/// <summary>
/// The twenty levels and every rule the game keeps about them: scene, group, when a level opens,
/// what winning it pays and writes, what Next opens, and its briefing. Level N is scene N + 1;
/// levels 1 to 15 are passenger levels, 16 to 20 race levels. The menu, the lock icons and the level
/// controller ask here; nothing else decides. The briefings are texts of the catalogue
/// (`level.N.briefing`, `level.N.briefing.offer`), kept exactly as they were shipped, spelling slips
/// included ("Adeliade", "Hotsworhty", "St MarysRailway"); level 13's Chinese text names only
/// "Wentworth", and the Chinese race texts end without a full stop.
/// </summary>
public static class LevelCatalogue
{
    public const int FirstLevel = 1;
    public const int LastPassengerLevel = 15;
    public const int FirstRaceLevel = 16;
    public const int LastLevel = 20;
    public const int Count = LastLevel - FirstLevel + 1;

    /// <summary>Levels up to this one show the passenger train's own brake, horn and stations.</summary>
    public const int LastLevelWithPassengerTrainControls = 10;

    /// <summary>What a win pays, on every run, played once or not.</summary>
    public const int WinCash = 300;

    /// <summary>Runs whose last confirmed level ("lvl_Index", 0 before the select button is first used)
    /// is at most this stop the clock for the brake hint and wait at every junction for the player.</summary>
    public const int LastLevelThatWaitsForThePlayer = 3;

    /// <summary>Whether closing the map turns the fog back on in this level (0 or a custom route: no).</summary>
    public static bool MapRestoresFog(int level) => IsLevel(level) && Get(level).MapRestoresFog;

    /// <summary>Whether a run with this "lvl_Index" stops for the brake hint and at junctions.</summary>
    public static bool WaitsForThePlayer(int lvlIndex) => lvlIndex <= LastLevelThatWaitsForThePlayer;

    private static readonly LevelInfo[] Levels = Enumerable.Range(FirstLevel, Count).Select(MakeRow).ToArray();

    private static LevelInfo MakeRow(int n)
    {
        var none = Array.Empty<string>();
        if (n >= FirstRaceLevel)
        {
            // Race levels unlock on any run, play-once or not (there is no offer for them anyway).
            string[] anyWin = n < LastLevel - 1 ? new[] { Keys.UnlockedLevel(n + 1) }
                : n == LastLevel - 1 ? new[] { Keys.UnlockedLevel(n + 1), Keys.AchivementUnlocked }
                : new[] { Keys.AchivementUnlocked };
            return new LevelInfo(n, LevelGroup.Race, n == FirstRaceLevel ? OpenRule.Always : OpenRule.Key, none, anyWin,
                n == LastLevel ? AfterNext.MainMenu : AfterNext.FollowingLevel, null);
        }
        // Levels 1 to 10 also mark themselves completed; 11 to 13 only unlock; 14 unlocks 15 and
        // raises the achievement; 15 only raises it.
        string[] win = n <= Keys.LastCompletedLevel ? new[] { Keys.UnlockedLevel(n + 1), Keys.CompletedLevel(n) }
            : n < LastPassengerLevel - 1 ? new[] { Keys.UnlockedLevel(n + 1) }
            : n == LastPassengerLevel - 1 ? new[] { Keys.UnlockedLevel(n + 1), Keys.AchivementUnlocked }
            : new[] { Keys.AchivementUnlocked };
        // Levels 2 to 8 have a play-once text of their own; 9 to 15 use the button text on both paths.
        string playOnce = n == FirstLevel ? null : n <= 8 ? BriefingKeyOf(n) + ".offer" : BriefingKeyOf(n);
        return new LevelInfo(n, LevelGroup.Passenger, n == FirstLevel ? OpenRule.Always : OpenRule.KeyAndPassengerTrain, win, none,
            n == LastPassengerLevel ? AfterNext.EndOfPassengerLevels : AfterNext.FollowingLevel, playOnce);
    }

    internal static string BriefingKeyOf(int level) => "level." + level.ToString(System.Globalization.CultureInfo.InvariantCulture) + ".briefing";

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
    /// Whether the level's button opens it, read from the store now. Levels 1 and 16 are always open
    /// ("UnlockedLevel1" and "UnlockedLevel16" are never read); passenger levels 2 to 15 need their
    /// key at 1 and the passenger train set ("TrainDB" 0); race levels 17 to 20 only their key.
    /// </summary>
    public static bool IsOpen(int level)
    {
        var row = Get(level);
        return row.OpenRule switch
        {
            OpenRule.Always => true,
            OpenRule.Key => Prefs.IsSet(row.UnlockKey),
            _ => Prefs.IsSet(row.UnlockKey) && Prefs.PassengerTrainSet,
        };
    }

    /// <summary>
    /// The level screen's select button: level 1 always; any other chosen level by its key and the
    /// passenger train set, whatever its group (the button lives on the passenger screen).
    /// </summary>
    public static bool OpensFromSelectButton(int level) =>
        level == FirstLevel || (Prefs.IsSet(Keys.UnlockedLevel(level)) && Prefs.PassengerTrainSet);

    /// <summary>
    /// Whether the lock icon over a level button shows: passenger levels 2 to 15 exactly while they are
    /// not open; race levels 16 to 20 while their key is not 1. Level 16 is open whatever its key says,
    /// and the lock component writes "UnlockedLevel16" when it first shows, so its icon never does.
    /// </summary>
    public static bool LockIconShown(int level)
    {
        var row = Get(level);
        if (level == FirstLevel) return false;
        return row.Group == LevelGroup.Race ? !Prefs.IsSet(Keys.UnlockedLevel(level)) : !IsOpen(level);
    }

    /// <summary>Locked passenger levels (2 to 15) can be played once after a rewarded video; race levels cannot.</summary>
    public static bool HasPlayOnceOffer(int level) => Get(level).HasPlayOnceOffer;

    /// <summary>
    /// Pays a won level and writes its keys: the cash on every run; the keys of a normal win unless
    /// this was a play-once run; the keys of any win in every case.
    /// </summary>
    public static void ApplyWin(int level, bool playOnceRun)
    {
        var row = Get(level);
        Cash.Add(WinCash);
        if (!playOnceRun)
            foreach (var key in row.KeysOnWin) PlayerPrefs.SetInt(key, 1);
        foreach (var key in row.KeysOnAnyWin) PlayerPrefs.SetInt(key, 1);
    }

    /// <summary>The level whose handler Next opens after level k, or 0 when Next opens none (k is 15, 20,
    /// or not a level).</summary>
    public static int LevelOpenedAfterNext(int k) =>
        IsLevel(k) && Get(k).AfterNext == AfterNext.FollowingLevel ? k + 1 : 0;

    /// <summary>
    /// The briefing shown before the level loads. Chinese is the same on every path. A level with
    /// no play-once text of its own (1, 16 to 20, which the offer never reaches) gives its button
    /// text on the play-once path, so the briefing panel never comes up empty.
    /// </summary>
    public static string Briefing(int level, Language language, BriefingPath path)
    {
        var row = Get(level);
        // Chinese carries the same text under both keys.
        if (path == BriefingPath.PlayOnce && row.PlayOnceBriefingKey != null) return TextCatalogue.Get(row.PlayOnceBriefingKey, language);
        return TextCatalogue.Get(row.BriefingKey, language);
    }

    /// <summary>The briefing in the stored language ("LanguageSet").</summary>
    public static string Briefing(int level, BriefingPath path) => Briefing(level, Prefs.Language, path);

    private static int Check(int level)
    {
        if (!IsLevel(level)) throw new ArgumentOutOfRangeException(nameof(level), level, $"Levels are numbered {FirstLevel} to {LastLevel}.");
        return level;
    }
}
