using Velmora.Game.Frontend;
using Velmora.Game.Play;
using Velmora.Game.Progress;

namespace Velmora.Tests.Game;

/// <summary>The menu's ways into the race levels, up to a race that runs.</summary>
public class RaceMenuPathTests
{
    [Theory]
    [InlineData("continue")]
    [InlineData("race screen")]
    public void Continue_after_level_15_stays_on_its_screen_and_the_race_screen_opens_race_level_16_and_it_plays(string way)
    {
        using var m = new MenuHarness(s => { s.SetInt(Keys.CurrentUnlockLevel, 15); s.SetInt(Keys.UnlockedLevel(15), 1); });
        m.PastSplash();
        m.Click("MenuPanel/PlayBtn");
        m.Click("TrainSelectionArea/GarageCanvas/SelectBtn");
        if (way == "continue")
        {
            // CONTINUE opens a level of the passenger screen (the last one), never a race.
            m.Click("LevelScreens/ChallangeModeLevelsPanel/SelectBtn");
            Assert.Equal(16, m.Menu.LevelCounter);
            Assert.Equal(MenuLevels.ButtonBriefing(15), m.Text("InstructionPanel/Card/InstructionText"));
            return;
        }
        m.Click("LevelScreens/ChallangeModeLevelsPanel/BackBtn");
        m.Click("ModePanel/RaceModeBtn");
        m.Click("LevelScreens/RaceModeLevelsPanel/Levels/Level16Btn");
        Assert.Equal("Reach Darwin Railway Station before opponent.", m.Text("InstructionPanel/Card/InstructionText"));
        m.Click("InstructionPanel/Card/PlayBtn");
        m.Host.RunUntil(() => m.Host.Engine.SceneIndex == 17, 5f, "the race level's scene");

        // The race level stays: its controller runs with the race train's counter, and no file was missing.
        m.Host.RunFor(8f);
        Assert.Equal(17, m.Host.Engine.SceneIndex);
        Assert.NotNull(GameMaster._instance);
        Assert.NotNull(GameMaster._instance.RaceTrainColScript);
        Assert.DoesNotContain(m.Warnings, w => w.Message.StartsWith("Level not loaded", StringComparison.Ordinal));
        Assert.True(m.Host.IsActive(HudPaths.Skip) || m.Host.IsActive(HudPaths.CloseDoors));
    }
}
