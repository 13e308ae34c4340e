/*
 * Runs the menu with the house-ads service on and checks how its adverts steer it: the play-once
 * offer, the cash video, banners and interstitials. WithAds hands most tests a harness already
 * past the splash; they then click or call the menu directly and let game time run. Results are
 * read from the log, the store, the panels shown and the static fields of MenuScript. Two tests
 * build their harness themselves, one to catch the moment before a video has loaded, the other to
 * run without the service.
 */
using Velmora.Game.Frontend;
using Velmora.Game.Progress;
using Velmora.Game.Services;

namespace Velmora.Tests.Game;

/// <summary>The menu with the house-ads service: the play-once offer's video, the cash video, and the adverts it asks for.</summary>
public class MenuAdvertTests
{
    private const string Video = "AdsCanvas/RewardedVideo";

    /// <summary>
    /// The caller owns the harness and must dispose it. By the time PastSplash returns, the video
    /// requested at start-up has loaded, which the offer tests rely on.
    /// </summary>
    private static MenuHarness WithAds(Action<MemoryStore> seed = null)
    {
        var m = new MenuHarness(seed, ads: true);
        m.PastSplash();
        return m;
    }

    private static HouseAds HouseAds(MenuHarness m) => m.Host.Find("AdsCanvas").GetComponent<HouseAds>();

    [Fact]
    public void Accepting_the_offer_with_a_video_ready_opens_the_level_after_a_second_and_pays_when_watched()
    {
        using var m = WithAds();
        Assert.True(RewardedVideoManger.instance.IsLoaded());
        m.Menu.LevelClick(5);
        m.Click("playLevelOneTimePanel/Card/YesBtn");
        Assert.True(m.Host.IsActive(Video));

        // Just over the one second after which the level opens. The video is still playing, so
        // only the timed start has been logged so far.
        m.Host.RunFor(1.05f);
        Assert.True(m.Shown("InstructionPanel"));
        Assert.True(MenuScript.playLevelOneTimeCheck);
        Assert.Equal(1, m.LoggedCount("Run Time1122"));
        Assert.Equal("Drive Train from West Ryde Railway Station to Denistone and Eastwood Railway Station.", m.Menu.InstructionTyper.output);

        m.Host.RunUntil(() => !m.Host.IsActive(Video), 6f, "the video advert to end");
        // Watched to the end: the level is started a second time, the same way, and 200 cash are paid and kept.
        Assert.Equal(2, m.LoggedCount("Run Time1122"));
        // The store not being dirty shows that the 200 cash were saved, not merely set.
        Assert.Equal(200, m.Store.GetInt(Keys.HighScoreDB));
        Assert.False(m.Store.IsDirty);
        Assert.Equal("200", m.Text("MenuPanel/ScoreText"));
        // The counter is the level plus one, so level 5 gives 6, and the second start must not
        // push it to 7.
        Assert.Equal(6, m.Menu.LevelCounter);
        Assert.True(MenuScript.playLevelOneTimeCheck);
        Assert.Equal(1f, m.Host.Engine.TimeScale);
    }

    [Fact]
    public void A_video_closed_early_still_opens_the_level_once_and_pays_nothing()
    {
        using var m = WithAds();
        m.Menu.LevelClick(8);
        m.Click("playLevelOneTimePanel/Card/YesBtn");
        m.Click(Video + "/CloseBtn");
        // Closing the video does not cancel the timed start, so the briefing still appears after
        // one second.
        m.Host.RunFor(1.2f);
        Assert.True(m.Shown("InstructionPanel"));
        // Long enough for an unclosed video to have ended: a late completion would show up here as
        // a second start or as cash.
        m.Host.RunFor(6f);
        Assert.Equal(1, m.LoggedCount("Run Time1122"));
        Assert.Equal(0, m.Store.GetInt(Keys.HighScoreDB));
        Assert.True(MenuScript.playLevelOneTimeCheck);
    }

    [Fact]
    public void With_no_video_ready_the_offer_gives_way_to_the_no_video_panel()
    {
        // WithAds would not do here, because getting past the splash gives the video time to load.
        using var m = new MenuHarness(ads: true);
        // Just started: the video asked for at start-up has not loaded yet.
        Assert.False(RewardedVideoManger.instance.IsLoaded());
        m.Menu.LevelClick(4);
        m.Menu.playLevelOneTimeFunc();
        Assert.True(m.Shown("noAdsAvailablePanel"));
        Assert.False(m.Shown("playLevelOneTimePanel"));
        Assert.True(m.Logged("Play Watch Video Panel11223344"));
        m.PastSplash();
        m.Click("noAdsAvailablePanel/Card/OkBtn");
        Assert.False(m.Shown("noAdsAvailablePanel"));
        Assert.False(MenuScript.playLevelOneTimeCheck);
        // 1 is the counter with no level opened; opening level 4 would have made it 5.
        Assert.Equal(1, m.Menu.LevelCounter);
    }

    [Fact]
    public void Without_the_service_the_offer_shows_the_no_video_panel()
    {
        using var m = new MenuHarness();
        m.Menu.LevelClick(4);
        m.Menu.playLevelOneTimeFunc();
        Assert.True(m.Shown("noAdsAvailablePanel"));
    }

    [Fact]
    public void Each_cash_video_watched_from_the_menu_pays_200()
    {
        using var m = WithAds();
        for (int video = 1; video <= 2; video++)
        {
            // A watched video is used up, so the second round has to wait for the next one to
            // load.
            m.Host.RunUntil(() => Ads.IsRewardedVideoAvailable(3), 2f, "a rewarded video to load");
            m.Click("MenuPanel/CashVideoBtn");
            m.Host.RunUntil(() => !m.Host.IsActive(Video), 6f, "the video advert to end");
            Assert.Equal((video * 200).ToString(), m.Text("MenuPanel/ScoreText"));
        }
        Assert.Equal(400, m.Store.GetInt(Keys.HighScoreDB));
        // Only the offer's own button starts a level.
        Assert.Equal(0, m.LoggedCount("Run Time1122"));
    }

    [Fact]
    public void The_menu_asks_for_its_banner_at_start_and_the_quit_adverts_once_per_opening()
    {
        using var m = WithAds();
        var banners = AdsManager.Instance.bannerObjects;
        Assert.Contains(banners, b => b.sceneIndex == 1 && b.bannerObject.IsShown);

        // The key stays down for many frames, yet the dialog must open, and ask for its
        // interstitial, just once.
        m.Host.HoldKey(KeyCode.Escape, 1f);
        Assert.True(m.Shown("QuitPanel"));
        Assert.Equal(1, m.LoggedCount("House ads: interstitial 0"));
        Assert.Contains(banners, b => b.sceneIndex == 0 && b.bannerObject.IsShown);
        Assert.DoesNotContain(banners, b => b.sceneIndex == 1 && b.bannerObject.IsShown);

        // The advert goes first, then the dialog; declining to quit swaps banner 0 back for the
        // menu's banner 1.
        m.Click("AdsCanvas/Interstitial/CloseBtn");
        m.Click("QuitPanel/Card/NoBtn");
        Assert.Contains(banners, b => b.sceneIndex == 1 && b.bannerObject.IsShown);
        Assert.DoesNotContain(banners, b => b.sceneIndex == 0 && b.bannerObject.IsShown);
    }

    [Fact]
    public void Play_and_the_level_load_ask_for_their_interstitials()
    {
        using var m = WithAds();
        m.Click("MenuPanel/PlayBtn");
        Assert.True(m.Logged("House ads: interstitial 1"));
        m.Click("AdsCanvas/Interstitial/CloseBtn");
        m.Click("TrainSelectionArea/GarageCanvas/SelectBtn");
        m.Click("LevelScreens/ChallangeModeLevelsPanel/Levels/Level1Btn");
        m.Click("InstructionPanel/Card/PlayBtn");
        Assert.True(m.Logged("House ads: interstitial 2"));
        // Level 1 is scene 2, one above its level number; 3.5 seconds leave room for the
        // three-second loading wait.
        m.Host.RunUntil(() => m.Host.Engine.SceneIndex == 2, 3.5f, "level 1's scene");
    }
}
