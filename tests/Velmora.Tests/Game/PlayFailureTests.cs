/*
 * Covers the ways a level fails or is abandoned, and what must not leak from one level into the
 * next. A failure is raised by setting the flag or the counters that the controller polls, and one
 * step then shows the panel and stops the clock. Adverts are observed through the captured log and
 * through the advert service's own card, so the tests close that card before they go on.
 */
using Velmora.Game;
using Velmora.Game.Play;
using Velmora.Game.Services;
using Velmora.Game.World;
using Velmora.Tests.Support;

namespace Velmora.Tests.Game;

public class PlayFailureTests : PlayTest
{
    // A run that skipped the start-up scene: the adverts are initialised with the stored consent.
    protected override TestGame CreateGame() => TestGame.OfGame(o => o.Level = 1);

    private HouseAds Ads => (HouseAds)Game.Engine.GetService<IAdsService>();

    /// <summary>
    /// Adds up each entry's Count instead of counting entries, so messages gathered into one log
    /// entry are still all counted.
    /// </summary>
    private int Interstitials => Game.Log.Captured.Where(e => e.Message.StartsWith("House ads: interstitial", StringComparison.Ordinal)).Sum(e => e.Count);

    [Theory]
    [InlineData("train", true)]
    [InlineData("traffic", false)]
    [InlineData("race", false)]
    public void A_failure_plays_the_jingle_once_and_holds_the_failed_panel_and_the_stopped_clock(string cause, bool advert)
    {
        Game.Store.SetString("Sound Status", "True");
        // A race can be lost only on a race level, hence 16 for that cause; the other two causes
        // use level 2.
        var s = PlayScene.Build(Game, level: cause == "race" ? 16 : 2);
        var jingle = new AudioClip("fail", new float[44100]);
        s.GM.fail_sound = jingle;
        s.StartDriving(Game);
        var ads = Game.Find("AdsCanvas");

        switch (cause)
        {
            case "train": s.Rules.MissionFailedBool = true; break;
            case "traffic": TrafficCarCollision.MissionFailedBool = true; break;
            case "race":
                // A lost race has no failure flag of its own here: it follows from the two
                // counters both standing at 2.
                s.GM.PlayerWinCounter = 2;
                Velmora.Game.Train.AiRaceTrain.counter = 2;
                break;
        }
        Game.Step();
        Assert.True(Active(s.Hud.MissionFailed));
        Assert.False(Active(s.Hud.DrivingControls));
        Assert.Equal(0f, Time.timeScale);
        Assert.Same(jingle, s.GM.bgAudioSource.clip);
        // Only the failure raised through the train's own rules brings an advert; a traffic crash
        // or a lost race shows the panel without one.
        Assert.Equal(advert ? 1 : 0, Interstitials);
        Assert.False(s.GM.LevelFailedAd);
        Assert.True(s.GM.adsCanvas.GetChild(2).gameObject.activeSelf);
        Assert.NotSame(Ads.transform, s.GM.adsCanvas); // the level's frames, not the advert service's canvas
        Ads.CloseInterstitial();

        // While the flag holds, every frame shows the panel and stops the clock again, but the
        // jingle and the advert belong to the first frame only.
        s.GM.bgAudioSource.Stop();
        for (int f = 0; f < 30; f++)
        {
            // Each pass undoes the panel, the controls and the clock, so the assertions below
            // prove that the step set them again and did not merely find them unchanged.
            s.Hud.DrivingControls.SetActive(true);
            s.Hud.MissionFailed.SetActive(false);
            Time.timeScale = 1f;
            Game.Step();
            Assert.True(Active(s.Hud.MissionFailed));
            Assert.False(Active(s.Hud.DrivingControls));
            Assert.Equal(0f, Time.timeScale);
        }
        Assert.False(s.GM.bgAudioSource.isPlaying);
        Assert.Equal(advert ? 1 : 0, Interstitials);
        Assert.False(Ads.Interstitial.activeSelf);
    }

    [Fact]
    public void A_crossing_crash_of_the_level_before_does_not_fail_this_one()
    {
        // Set after the base constructor has cleared it, so only building the level can account
        // for the false read below.
        TrafficCarCollision.MissionFailedBool = true;
        var s = PlayScene.Build(Game);
        Assert.False(TrafficCarCollision.MissionFailedBool);
        Game.RunFor(2f);
        Assert.False(Active(s.Hud.MissionFailed));
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void The_failed_panel_restarts_the_level_or_goes_to_the_menu()
    {
        var s = PlayScene.Build(Game);
        s.StartDriving(Game);
        s.Rules.MissionFailedBool = true;
        Game.Step();
        // A failure by the train's rules puts up an advert, which has to go before the panel's
        // button is used.
        Ads.CloseInterstitial();
        Game.Click(HudPaths.FailedMenu);
        Assert.Equal(GameScenes.MenuScene, Game.Engine.SceneIndex);
        Assert.False(AudioListener.pause);
        Assert.Null(Game.Find(HudPaths.Failed));
    }

    [Theory]
    [InlineData(2.1f, true)]
    [InlineData(1.5f, false)]
    public void The_level_reports_its_start_2_s_in_and_its_end_when_left(float leaveAfter, bool started)
    {
        // The event names carry this index: the scene itself is built as level 1, yet the events
        // say 12. It must be set before the build, and after the base constructor has reset it to
        // 0.
        Velmora.Game.Frontend.MenuScript.lvl_Index = 12;
        var s = PlayScene.Build(Game);
        // The start event is due at 2 s, so leaving after 1.5 s must not report it and leaving
        // after 2.1 s must. The closing event is expected both times.
        Game.RunFor(leaveAfter);
        s.GM.Menu_Click();
        Game.Step();
        var names = ServicesFixtures.EventNames(Game.Host);
        Assert.Equal(started, names.Contains("Level_12_Started"));
        Assert.Contains("Level_:12_closed", names);
    }
}
