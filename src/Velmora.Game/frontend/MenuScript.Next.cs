using Velmora.Game.Progress;

namespace Velmora.Game.Frontend;

// What the menu opens by itself when the player comes back through the level-complete panel's Next.
public partial class MenuScript
{
    // ---------------------------------------------------------------- the opening after Next

    /// <summary>What the menu opens by itself when the player left a level through Next: the level
    /// catalogue says, per level; 0 or below is no Next, and any other value opens nothing.</summary>
    public void ApplyNext(int next)
    {
        if (next <= 0)
        {
            ShowMainMenuAlone();
            return;
        }
        if (!LevelCatalogue.IsLevel(next)) return;
        switch (LevelCatalogue.Get(next).AfterNext)
        {
            case AfterNext.FollowingLevel:
                LevelClick(LevelCatalogue.LevelOpenedAfterNext(next));
                break;
            case AfterNext.EndOfPassengerLevels:
                LevelCounter = 1;
                Hide(ModePanel);
                Hide(ChallangeModeLevelsPanel);
                Hide(RaceModeLevelsPanel);
                Hide(SettingsPanel);
                Hide(InstructionPanel);
                // After the last passenger level the player goes on with the races.
                Hide(MenuPanel);
                Show(RaceModeLevelsPanel);
                break;
            case AfterNext.MainMenu:
                ShowMainMenuAlone();
                break;
        }
    }

    private void ShowMainMenuAlone()
    {
        LevelCounter = 1;
        Show(MenuPanel);
        Hide(ModePanel);
        Hide(AchivementPanel);
        Hide(ChallangeModeLevelsPanel);
        Hide(RaceModeLevelsPanel);
        Hide(SettingsPanel);
        Hide(InstructionPanel);
    }

    // ---------------------------------------------------------------- the level chosen at start

    /// <summary>At menu start the passenger screen's highlight and CONTINUE go to the level after the
    /// one last completed there ("CurrentUnlockLevel", see <see cref="PassengerLevelAfter"/>).</summary>
    internal void ChooseStoredLevel()
    {
        int stored = PlayerPrefs.GetInt(Keys.CurrentUnlockLevel);
        int level = PassengerLevelAfter(stored);
        if (level < 0)
        {
            Debug.LogWarning($"Stored \"{Keys.CurrentUnlockLevel}\" = {stored} names no level; level {LevelCatalogue.FirstLevel} is chosen.");
            level = LevelCatalogue.FirstLevel;
        }
        selectedLevelNum = level;
        SetLevlGlow(level - 1);
    }

    /// <summary>
    /// The passenger level the screen offers after the stored "CurrentUnlockLevel" (-1 for a value the
    /// game never writes). 0 to 14 name the level after them, as they always have (10 is stored as 0).
    /// The last passenger level has none after it on this screen, so it stays chosen: CONTINUE opens a
    /// level of the screen it is on, never a race. 16 to 20 were written by race levels in earlier
    /// versions; they say nothing about the passenger levels, so the screen starts from level 1.
    /// </summary>
    public static int PassengerLevelAfter(int stored)
    {
        if (stored >= 0 && stored < LevelCatalogue.LastPassengerLevel) return stored + 1;
        if (stored == LevelCatalogue.LastPassengerLevel) return LevelCatalogue.LastPassengerLevel;
        if (stored >= LevelCatalogue.FirstRaceLevel && stored <= LevelCatalogue.LastLevel) return LevelCatalogue.FirstLevel;
        return -1;
    }
}
