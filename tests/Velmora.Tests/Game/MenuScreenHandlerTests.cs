/*
 * Calls the parameterless screen handlers of MenuScript one at a time and compares the screens
 * left up, the stored "TrainDB" and the active_any_panel flag. Before the call the test raises
 * nine screens, so a hide shows up as a missing name; the shown list therefore mixes screens the
 * handler raised with those it left alone. The theory rows are the full specification: a handler
 * that starts to hide or show something else needs its row changed too.
 */
using Velmora.Game.Frontend;
using Velmora.Game.Progress;

namespace Velmora.Tests.Game;

/// <summary>Every screen handler, started with all screens up so that each hide and show it does is seen.</summary>
public class MenuScreenHandlerTests
{
    /// <summary>
    /// Paths as MenuHarness.Path takes them, while the rows use the bare screen name:
    /// "LevelScreens/RaceModeLevelsPanel" here is "RaceModeLevelsPanel" there.
    /// </summary>
    private static readonly string[] Everything =
    {
        "MenuPanel", "ModePanel", "TrainSelectionPanel", "LevelScreens/ChallangeModeLevelsPanel", "LevelScreens/RaceModeLevelsPanel",
        "InstructionPanel", "SettingsPanel", "AchivementPanel", "TrainSelectionArea",
    };

    // handler, screens left up, "TrainDB" after (stored 5 before), the sub-screen flag after (set before)
    [Theory]
    [InlineData(nameof(MenuScript.Play_Click), "ModePanel TrainSelectionPanel ChallangeModeLevelsPanel AchivementPanel TrainSelectionArea", 5, true)]
    [InlineData(nameof(MenuScript.TrainSelection_Click), "ModePanel TrainSelectionPanel ChallangeModeLevelsPanel AchivementPanel TrainSelectionArea", 5, true)]
    [InlineData(nameof(MenuScript.ChallangeMode_Click), "TrainSelectionPanel AchivementPanel TrainSelectionArea", 5, true)]
    [InlineData(nameof(MenuScript.RaceMode_Click), "TrainSelectionPanel RaceModeLevelsPanel AchivementPanel TrainSelectionArea", 5, true)]
    [InlineData(nameof(MenuScript.EasyMode_Click), "TrainSelectionPanel AchivementPanel TrainSelectionArea", 5, true)]
    [InlineData(nameof(MenuScript.ModeBack_Click), "ModePanel TrainSelectionPanel AchivementPanel TrainSelectionArea", 5, true)]
    [InlineData(nameof(MenuScript.PassangerTrain_Select_Click), "ChallangeModeLevelsPanel AchivementPanel TrainSelectionArea", 0, true)]
    [InlineData(nameof(MenuScript.CargoTrain_Select_Click), "ChallangeModeLevelsPanel AchivementPanel TrainSelectionArea", 5, true)]
    [InlineData(nameof(MenuScript.Select_Btn), "ModePanel ChallangeModeLevelsPanel AchivementPanel", 5, true)]
    [InlineData(nameof(MenuScript.CarrerMode_Back_Click), "MenuPanel ModePanel AchivementPanel", 0, false)]
    [InlineData(nameof(MenuScript.Train_Back_Click), "ModePanel TrainSelectionPanel AchivementPanel TrainSelectionArea", 0, true)]
    [InlineData(nameof(MenuScript.Settings_Click), "TrainSelectionPanel SettingsPanel TrainSelectionArea", 5, true)]
    [InlineData(nameof(MenuScript.SettingsBack_Click), "MenuPanel TrainSelectionPanel ChallangeModeLevelsPanel RaceModeLevelsPanel AchivementPanel TrainSelectionArea", 5, false)]
    [InlineData(nameof(MenuScript.AchivementsBtnClick), "ModePanel TrainSelectionPanel ChallangeModeLevelsPanel RaceModeLevelsPanel InstructionPanel SettingsPanel AchivementPanel TrainSelectionArea", 5, true)]
    [InlineData(nameof(MenuScript.Achivements_BackBtnClick), "MenuPanel ModePanel TrainSelectionPanel ChallangeModeLevelsPanel RaceModeLevelsPanel InstructionPanel SettingsPanel TrainSelectionArea", 5, true)]
    public void Each_screen_handler_hides_and_shows_its_screens(string handler, string shown, int trainDb, bool subScreen)
    {
        // Seeding 5 makes a written 0 tell itself apart from an untouched value.
        using var m = new MenuHarness(s => s.SetInt(Keys.TrainDB, 5));
        m.PastSplash();
        foreach (var s in Everything) m.Host.Find(MenuHarness.Path(s)).SetActive(true);
        // Starting from true, a false afterwards can only come from the handler, as with
        // CarrerMode_Back_Click and SettingsBack_Click.
        m.Menu.active_any_panel = true;
        // GetMethod by name finds public methods only and must match a single one, so a tested
        // handler has to stay public and without overloads.
        typeof(Velmora.Game.Frontend.MenuScript).GetMethod(handler)!.Invoke(m.Menu, null);
        // Settings_Click, for example, must leave three of the nine up: TrainSelectionPanel,
        // SettingsPanel and TrainSelectionArea.
        Assert.Equal(shown.Split(' ').OrderBy(x => x), m.ShownScreens().OrderBy(x => x));
        Assert.Equal(trainDb, m.Store.GetInt(Keys.TrainDB));
        Assert.Equal(subScreen, m.Menu.active_any_panel);
    }
}
