/*
 * Runs real levels from start to end without a window and checks how they finish: completed with
 * rewards, failed by overshooting, sent back to the menu for want of a level file, or left from
 * the pause panel. AutopilotRun.Run plays a whole level and returns a result with a summary line.
 * The tests that steer themselves create a host with GameBoot, boot its first scene, and drive it
 * with RunUntil and clicks. Each run gets its own MemoryStore, so no progress passes between
 * tests, but static state such as LevelFile.Folder is shared and has to be put back.
 */
using Velmora.Game;
using Velmora.Game.Frontend;
using Velmora.Game.Play;
using Xunit.Abstractions;

namespace Velmora.Tests.Game;

/// <summary>Whole levels played headless through the controls, by the autopilot or by hand.</summary>
public class PlayThroughTests
{
    private readonly ITestOutputHelper _output;
    public PlayThroughTests(ITestOutputHelper output) => _output = output;

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void The_autopilot_completes_the_level_and_the_store_holds_its_rewards(int level)
    {
        var store = new MemoryStore();
        // A score from before, so the expected 350 shows that the 300 reward is added to it, and
        // added once.
        store.SetInt("HighScoreDB", 50);
        var result = AutopilotRun.Run(level, new AutopilotOptions { Store = store });
        _output.WriteLine($"{result.Line}  ({result.GameSeconds:0} game s in {result.WallSeconds:0.00} wall s)");
        Assert.True(result.Completed, result.Line);
        // The whole line is matched, with one decimal in the time, so a change to its wording
        // fails here.
        Assert.Matches($"^level {level}: complete in [0-9]+\\.[0-9] s$", result.Line);
        Assert.Equal(350, store.GetInt("HighScoreDB"));
        Assert.Equal(1, store.GetInt("UnlockedLevel" + (level + 1)));
        Assert.Equal(1, store.GetInt("Completed" + level));
        Assert.Equal(level, store.GetInt("CurrentUnlockLevel"));
        Assert.False(store.IsDirty); // flushed on the complete panel
    }

    [Fact]
    public void Overshooting_the_final_station_fails_6_5_s_after_the_overshoot_zone_and_stops_time()
    {
        // A static that outlives a single test, set so that the run starts from a known value.
        MenuScript.lvl_Index = 0;
        var options = new GameOptions { Level = 1, Headless = true, NoAds = true };
        using var host = GameBoot.CreateHeadless(options, new MemoryStore());
        host.Boot(GameBoot.FirstScene(options));
        var pilot = Autopilot.Attach(host.Engine);
        // The autopilot takes the train through the intermediate stop; then the player keeps the
        // throttle open past the final platform.
        host.RunUntil(() => GameMaster._instance.TargetObj == GameMaster._instance.TargetObjMulti
                                        && GameMaster._instance.TrainEngineController.speed > 1f, 300f, "the train to leave the intermediate stop", () => pilot.Doing);
        // Switched off only after the intermediate stop is behind, so nothing brakes for the final
        // station once the lever is fully open.
        pilot.enabled = false;
        var lever = host.Find(HudPaths.Lever).GetComponent<Scrollbar>();
        lever.value = 1f;
        var warning = host.Find(HudPaths.StationCross);
        var failed = host.Find(HudPaths.Failed);
        host.RunUntil(() => warning.activeSelf, 300f, "the train to reach the overshoot zone");
        // Game time at the end of the step that showed the warning. The 0.05 s of slack below
        // allows for the delay ending between steps.
        double entered = host.Engine.GameTime;
        Assert.False(failed.activeSelf);
        host.RunUntil(() => failed.activeSelf, 10f, "the failed panel");
        double after = host.Engine.GameTime - entered;
        Assert.InRange(after, 6.5, 6.5 + 0.05);
        Assert.Equal(0f, Time.timeScale);
        var engine = GameMaster._instance.TrainEngineController.transform;
        var at = engine.position;
        // With time stopped the train must stay exactly where it is, although the lever was left
        // open.
        host.RunFor(3f);
        Assert.Equal(at, engine.position);
        Assert.True(failed.activeSelf);
        Assert.False(host.IsActive(HudPaths.DrivingControls));
        Assert.False(host.IsActive(HudPaths.Complete));
    }

    [Fact]
    public void A_level_without_its_file_goes_back_to_the_menu_and_the_run_says_so()
    {
        string old = Velmora.Game.World.LevelFile.Folder;
        string dir = Directory.CreateTempSubdirectory("velmora-levels").FullName;
        try
        {
            // The temporary folder holds level 1's file alone, so asking for level 16 finds none.
            File.Copy(Path.Combine(old, "level01.json"), Path.Combine(dir, "level01.json"));
            Velmora.Game.World.LevelFile.Folder = dir;
            var result = AutopilotRun.Run(16, new AutopilotOptions { Store = new MemoryStore() });
            Assert.False(result.Completed);
            Assert.Equal("level 16: failed (the level went back to the menu) after 0.0 s", result.Line);
        }
        finally
        {
            // The folder is static and used by other levels, so it is restored even when an
            // assertion fails, and before the delete, which could itself throw.
            Velmora.Game.World.LevelFile.Folder = old;
            Directory.Delete(dir, true);
        }
    }
}

/// <summary>
/// Both ways out of the pause panel, tried on the real level 1 after the intro is skipped and the
/// doors are closed.
/// </summary>
public class PlayThroughPanelTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_pause_panel_restarts_the_level_or_leaves_it_for_the_menu(bool restart)
    {
        var options = new GameOptions { Level = 1, Headless = true, NoAds = true };
        using var host = GameBoot.CreateHeadless(options, new MemoryStore());
        host.Boot(GameBoot.FirstScene(options));
        // Kept to prove after a restart that a new GameMaster has taken over and the old one was
        // not reused.
        var first = GameMaster._instance;
        host.RunFor(1.1f);
        host.Click(HudPaths.Skip);
        host.Click(HudPaths.CloseDoors);
        host.Click(HudPaths.PauseButton);
        Assert.Equal(0.0001f, Time.timeScale);
        host.Click(restart ? HudPaths.PauseRestart : HudPaths.PauseMenu);
        // The scene has already changed when the click returns. The step after it gives the new
        // scene its first update before its state is read.
        Assert.Equal(restart ? 2 : GameScenes.MenuScene, host.Engine.SceneIndex);
        Assert.False(AudioListener.pause);
        host.Step();
        if (restart)
        {
            Assert.NotSame(first, GameMaster._instance);
            Assert.Equal(1f, Time.timeScale);
            Assert.True(GameMaster._instance.LevelClearAd);
        }
        // Looks at the whole run, so an error logged while the old scene was torn down fails
        // either case.
        Assert.DoesNotContain(host.Engine.Log.Captured, e => e.Level == LogLevel.Error);
    }
}
