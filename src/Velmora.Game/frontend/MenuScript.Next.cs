using Velmora.Game.Progress;

namespace Velmora.Game.Frontend;

// What the menu opens by itself when the player comes back through the level-complete panel's Next.
public partial class MenuScript
{
    // ---------------------------------------------------------------- the opening after Next

    /// <summary>What the menu opens by itself when the player left a level through Next.</summary>
    public void ApplyNext(int next)
    {
        if (next <= 0)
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
        else if (LevelCatalogue.LevelOpenedAfterNext(next) is int following and > 0)
        {
            LevelClick(following);
        }
        else if (LevelCatalogue.IsLevel(next) && LevelCatalogue.Get(next).AfterNext == AfterNext.EndOfPassengerLevels)
        {
            LevelCounter = 1;
            Hide(ModePanel);
            Hide(ChallangeModeLevelsPanel);
            Hide(RaceModeLevelsPanel);
            Hide(SettingsPanel);
            Hide(InstructionPanel);
            // After the last passenger level the player goes on with the races.
            Hide(MenuPanel);
            Show(RaceModeLevelsPanel);
        }
        else if (LevelCatalogue.IsLevel(next) && LevelCatalogue.Get(next).AfterNext == AfterNext.MainMenu)
        {
            LevelCounter = 1;
            Show(MenuPanel);
            Hide(AchivementPanel);
            Hide(ModePanel);
            Hide(ChallangeModeLevelsPanel);
            Hide(RaceModeLevelsPanel);
            Hide(SettingsPanel);
            Hide(InstructionPanel);
        }
    }
}
