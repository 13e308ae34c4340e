/*
 * Walks the first session of a new player twice: once in this process, clicking the player's
 * buttons on a headless host, and once by running the program with a script. The in-process test
 * waits for each scene or panel before clicking in it, closes any advert in the way, and leaves
 * the driving to the autopilot. The results are read from the store, which outlives the scene
 * changes, and from the menu texts.
 */
using Velmora.Game;
using Velmora.Game.Play;
using Velmora.Game.Progress;
using Velmora.Tests.Desktop;

namespace Velmora.Tests.Game;

/// <summary>A first run from a fresh store, as a new player walks it: consent, menu, garage,
/// level 1 driven by the autopilot through the player's controls, Next, and back to the menu.</summary>
public class FirstRunEndToEndTests
{
    /// <summary>
    /// Compared letter for letter with the text on the card, so it must keep the game's own
    /// spelling.
    /// </summary>
    private const string Level2Briefing = "Drive Train from Adeliade Railway Station to Alice Springs Railway Station.";

    [Fact]
    public void A_fresh_player_goes_from_the_consent_panel_through_level_1_to_level_2s_briefing_with_300_cash()
    {
        var store = new MemoryStore();
        // Each frame stands for 0.05 s, so one second of play takes 20 steps.
        using var host = GameBoot.CreateHeadless(new GameOptions(), store, frameTime: 0.05f);
        host.Boot(GameScenes.StartupScene);
        host.RunFor(0.5f);

        host.Click("Canvas/TermsPanel/YesBtn");
        host.RunUntil(() => host.Engine.SceneIndex == GameScenes.MenuScene, 5f, "the menu to load after the consent answer");
        host.RunFor(8.5f); // the splash cover and the buttons' slide

        host.Click("MenuCanvas/MenuPanel/PlayBtn");
        CloseInterstitial(host);
        host.Click("TrainSelectionArea/GarageCanvas/SelectBtn");
        host.Click("MenuCanvas/LevelScreens/ChallangeModeLevelsPanel/Levels/Level1Btn");
        host.RunFor(5f); // the briefing types itself out
        Assert.Equal("Drive Train from Camellia Railway Station to Rydalmere Railway Station.",
            host.TextOf("MenuCanvas/InstructionPanel/Card/InstructionText"));
        host.Click("MenuCanvas/InstructionPanel/Card/PlayBtn");
        host.RunUntil(() => host.Engine.SceneIndex == LevelCatalogue.SceneOf(1), 10f, "level 1 to load");

        CloseInterstitial(host); // the advert shown while the level loaded
        var pilot = Autopilot.Attach(host.Engine);
        // Ends on any outcome, not just success, so a failed drive is reported at once by the next
        // check and not by running out of time.
        host.RunUntil(() => pilot.Outcome != AutopilotOutcome.Running, AutopilotSession.DefaultTimeLimit, "the autopilot to finish level 1", () => pilot.Doing);
        Assert.Equal(AutopilotOutcome.Complete, pilot.Outcome);
        // The reward, the unlocking of level 2 and the completion of level 1 are checked in the
        // store before Next is clicked.
        Assert.Equal(300, store.GetInt(Keys.HighScoreDB));
        Assert.Equal(1, store.GetInt(Keys.UnlockedLevel(2)));
        Assert.Equal(1, store.GetInt(Keys.CompletedLevel(1)));

        CloseInterstitial(host);
        host.Click(HudPaths.Next);
        host.RunUntil(() => host.Engine.SceneIndex == GameScenes.MenuScene, 10f, "Next to bring the menu back");
        // A separate wait, because the menu scene being loaded does not yet mean that the briefing
        // has opened.
        host.RunUntil(() => host.IsActive("MenuCanvas/InstructionPanel"), 10f, "the menu to open the next briefing by itself");
        host.RunFor(5f);
        Assert.Equal(Level2Briefing, host.TextOf("MenuCanvas/InstructionPanel/Card/InstructionText"));
        Assert.Equal("300", host.TextOf("MenuCanvas/MenuPanel/ScoreText"));
        // Covers the log of the whole session, including the scene changes.
        Assert.DoesNotContain(host.Engine.Log.Captured, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void The_first_run_script_plays_the_same_path_headless_from_outside()
    {
        // A fresh data folder gives the program an empty store, as on a first start.
        string dir = ProgramRunner.TempDir();
        string script = Path.Combine(ProgramRunner.RepoRoot, "tests", "scripts", "first-run.txt");
        var run = ProgramRunner.Run(new[] { "--headless", "--data-dir", dir, "--script", script }, dir, timeoutSeconds: 300);
        // Checked with True so that the program's output can serve as the failure message.
        Assert.True(run.ExitCode == 0, run.Stdout + run.Stderr);
        Assert.Contains("\"HighScoreDB\": 300", File.ReadAllText(Path.Combine(dir, "store.json")));
    }

    /// <summary>
    /// Steps once first, so that an advert just asked for has a frame in which to appear, and does
    /// nothing more if none is showing. It can therefore be called wherever an advert might come.
    /// </summary>
    private static void CloseInterstitial(HeadlessHost host)
    {
        host.Step();
        if (host.IsActive("AdsCanvas/Interstitial")) host.Click("AdsCanvas/Interstitial/CloseBtn");
    }
}
