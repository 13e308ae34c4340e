/*
 * Walks the menu as a player would, on a fresh store, and checks which screens show after each
 * click, from the main menu through the garage and level screens to the level's load. Two further
 * tests look at the whole menu: one measures its buttons at several window sizes, the other counts
 * the memory allocated per frame. Each works on its own harness and gets past the splash before it
 * starts clicking or measuring.
 */
using Velmora.Game.Frontend;
using Velmora.Game.Progress;

namespace Velmora.Tests.Game;

/// <summary>The player's road through the menu on a fresh store, by clicks only, up to the level's load.</summary>
public class MenuFlowTests
{
    [Fact]
    public void From_a_fresh_menu_to_level_1_by_clicks()
    {
        using var m = new MenuHarness();
        m.PastSplash();

        m.Click("MenuPanel/PlayBtn");
        Assert.Equal(new[] { "TrainSelectionPanel", "TrainSelectionArea" }, m.ShownScreens());
        // True while a screen has taken the main menu's place; the next test sees it go back to
        // false on return.
        Assert.True(m.Menu.active_any_panel);

        m.Click("TrainSelectionArea/GarageCanvas/SelectBtn");
        Assert.Equal(new[] { "ChallangeModeLevelsPanel" }, m.ShownScreens());
        Assert.Equal(0, m.Store.GetInt(Keys.TruckSelected));

        m.Click("LevelScreens/ChallangeModeLevelsPanel/Levels/Level1Btn");
        Assert.Equal(new[] { "InstructionPanel" }, m.ShownScreens());
        Assert.Equal("Drive Train from Camellia Railway Station to Rydalmere Railway Station.", m.Briefing());

        m.Click("InstructionPanel/Card/PlayBtn");
        Assert.True(m.Shown("LoadingPanel"));
        m.Host.RunUntil(() => m.Host.Engine.SceneIndex == 2, 3.5f, "level 1's scene");
        // Level 1 is open from the start, so this was a normal opening and must not count as a
        // play-once run.
        Assert.False(MenuScript.playLevelOneTimeCheck);
        // The static reference must not outlive the menu's scene, or later code would reach a menu
        // that is gone.
        Assert.Null(MenuScript._instance);
    }

    [Fact]
    public void The_mode_screen_leads_to_the_race_levels_and_back_to_the_menu()
    {
        using var m = new MenuHarness();
        m.PastSplash();
        m.Click("MenuPanel/PlayBtn");
        m.Click("TrainSelectionArea/GarageCanvas/SelectBtn");
        m.Click("LevelScreens/ChallangeModeLevelsPanel/BackBtn");
        Assert.Equal(new[] { "ModePanel" }, m.ShownScreens());

        m.Click("ModePanel/RaceModeBtn");
        Assert.Equal(new[] { "RaceModeLevelsPanel" }, m.ShownScreens());
        m.Click("LevelScreens/RaceModeLevelsPanel/Levels/Level16Btn");
        Assert.Equal("Reach Darwin Railway Station before opponent.", m.Briefing());
        // The briefing returns to the race levels, not the passenger ones, because level 16
        // belongs to them.
        m.Click("InstructionPanel/Card/BackBtn");
        m.Click("LevelScreens/RaceModeLevelsPanel/BackBtn");

        m.Click("ModePanel/PassengerModeBtn");
        Assert.Equal(new[] { "ChallangeModeLevelsPanel" }, m.ShownScreens());
        m.Click("LevelScreens/ChallangeModeLevelsPanel/BackBtn");
        m.Click("ModePanel/ChangeTrainBtn");
        Assert.Equal(new[] { "TrainSelectionPanel", "TrainSelectionArea" }, m.ShownScreens());
        m.Click("TrainSelectionPanel/BackBtn");
        Assert.Equal(new[] { "MenuPanel" }, m.ShownScreens());
        Assert.False(m.Menu.active_any_panel);

        // Play starts at the garage again, not at the mode screen the player last used. From
        // there, that screen's own back button is tried.
        m.Click("MenuPanel/PlayBtn");
        m.Click("TrainSelectionArea/GarageCanvas/SelectBtn");
        m.Click("LevelScreens/ChallangeModeLevelsPanel/BackBtn");
        m.Click("ModePanel/BackBtn");
        Assert.Equal(new[] { "MenuPanel" }, m.ShownScreens());
    }

    [Fact]
    public void Every_screen_fits_the_window_at_several_sizes()
    {
        foreach (var (w, h) in new[] { (1280, 720), (800, 600), (1920, 1080), (2560, 1080) })
        {
            using var m = new MenuHarness();
            m.Host.SetScreen(w, h);
            m.PastSplash();
            // The true argument takes in inactive buttons, so those on closed panels are measured
            // without opening each one.
            foreach (var button in m.Host.Engine.FindObjectsOfType<Button>(true))
            {
                var r = button.GetComponent<RectTransform>().GetScreenRect();
                // Half a pixel of slack absorbs rounding in the layout.
                Assert.True(r.xMin >= -0.5f && r.yMin >= -0.5f && r.xMax <= w + 0.5f && r.yMax <= h + 0.5f,
                    $"{button.transform.GetPath()} at {r} leaves the {w}x{h} window");
                // Big enough to hit: at least 44 reference units a side.
                float scale = Canvas.ScaleFor(w, h);
                // Dividing by the canvas scale turns pixels into reference units: at a scale of
                // 0.5, a side of 22 pixels counts as 44.
                Assert.True(r.width / scale >= 44f && r.height / scale >= 44f, $"{button.transform.GetPath()} is too small");
            }
        }
    }

    [Fact]
    public void The_menu_and_the_garage_allocate_nothing_frame_by_frame()
    {
        // Adverts are on so that the service's work in each frame is counted too.
        using var m = new MenuHarness(ads: true);
        m.PastSplash();
        // This counter covers the current thread only, so it relies on Step running the frames on
        // the test's own thread.
        long before = GC.GetAllocatedBytesForCurrentThread();
        m.Host.Step(200);
        long menu = GC.GetAllocatedBytesForCurrentThread() - before;

        m.Click("MenuPanel/PlayBtn");
        m.Click("AdsCanvas/Interstitial/CloseBtn");
        // Lets the garage settle, so that the cost of opening it stays out of the measurement.
        m.Host.RunFor(2f);
        before = GC.GetAllocatedBytesForCurrentThread();
        m.Host.Step(200);
        long garage = GC.GetAllocatedBytesForCurrentThread() - before;

        // 1024 bytes over 200 frames is about 5 a frame. Even one 24-byte object per frame would
        // come to 4800 and fail, while a rare single allocation passes.
        Assert.True(menu < 1024, $"the main menu allocated {menu} bytes in 200 frames");
        Assert.True(garage < 1024, $"the garage allocated {garage} bytes in 200 frames");
    }
}
