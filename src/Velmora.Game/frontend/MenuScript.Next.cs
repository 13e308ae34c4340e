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
}
