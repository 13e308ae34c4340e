/*
 * Tests banners, interstitials and rewarded videos on a headless game, by stepping frames and then
 * reading the canvas, the counters and the log. StartWithAds builds the fixture game and then
 * initialises the service; StartWithMenu adds a menu that counts level starts and loads a video.
 * The fixture options make a video last 1 second and its loading 0.5 seconds, and the waits are
 * chosen to fall just before or after those marks. Managers, menu and time scale are reached
 * through static members, so a test has to leave them as the next one expects them.
 */
using Velmora.Game;
using Velmora.Game.Frontend;
using Velmora.Game.Progress;
using Velmora.Game.Services;
using static Velmora.Tests.Game.ServicesFixtures;

namespace Velmora.Tests.Game;

public class ServicesAdsTests : IDisposable
{
    /// <summary>
    /// The menu instance is static and outlives a test. Clearing it before and after each one keeps
    /// a menu set by StartWithMenu from receiving the rewards of another test.
    /// </summary>
    public ServicesAdsTests() => MenuScript._instance = null;
    public void Dispose() => MenuScript._instance = null;

    private static HeadlessHost StartWithAds()
    {
        var host = StartGame(Options());
        Ads.Initialise(true);
        return host;
    }

    /// <summary>
    /// Children are listed whether active or not, so the length counts the views that exist and
    /// activeSelf tells which of them are shown.
    /// </summary>
    private static GameObject[] BannerStrips(HeadlessHost host)
    {
        var banners = host.Find(HouseAds.CanvasName + "/Banners").transform;
        return Enumerable.Range(0, banners.childCount).Select(i => banners.GetChild(i).gameObject).ToArray();
    }

    /// <summary>
    /// The cast fails the test if another kind of service is in place. The property shares its
    /// type's name, so HouseAds.CanvasName can still reach a static member of the type.
    /// </summary>
    private static HouseAds HouseAds => (HouseAds)Ads.Service;

    [Fact]
    public void Without_the_service_every_advert_request_is_skipped()
    {
        using var host = StartGame(Options(noAds: true));
        var button = new GameObject("YesBtn");
        host.Step();

        Assert.False(Ads.Available);
        AdsManager.Instance.ShowBanner(3);
        AdsManager.Instance.HideBanner(1);
        AdsManager.Instance.HideAllBanner(0);
        AdsManager.Instance.hideAllAds();
        Ads.ShowInterstitial(5);
        Ads.LoadRewardedVideo(3);
        Ads.ShowRewardedVideo(3);
        Assert.False(RewardedVideoManger.instance.IsLoaded());
        RewardedVideoManger.instance.Show(button);
        // Three seconds outlast loading and playing together (0.5 + 1), so a video started by
        // mistake would have left its traces by now.
        host.RunFor(3f);

        Assert.Empty(AdsManager.Instance.bannerObjects);
        Assert.Null(host.Find(HouseAds.CanvasName));
        // The flag is set by the request itself, even though no video could be played.
        Assert.True(RewardedVideoManger.instance.RVshown);
        AssertNoErrors(host);
    }

    [Fact]
    public void ShowBanner_3_twice_makes_one_banner_view()
    {
        using var host = StartWithAds();
        AdsManager.Instance.ShowBanner(3);
        AdsManager.Instance.ShowBanner(3);

        // The second request has to find the first entry: one record in the manager and one strip
        // on the canvas.
        var entry = Assert.Single(AdsManager.Instance.bannerObjects);
        Assert.Equal(3, entry.sceneIndex);
        var strip = Assert.Single(BannerStrips(host));
        Assert.True(strip.activeSelf);
        Assert.Equal(3, entry.bannerObject.Placement);
    }

    [Fact]
    public void HideBanner_1_also_hides_the_banner_of_placement_5()
    {
        using var host = StartWithAds();
        AdsManager.Instance.ShowBanner(1);
        AdsManager.Instance.ShowBanner(5);
        Assert.All(BannerStrips(host), s => Assert.True(s.activeSelf));

        AdsManager.Instance.HideBanner(1);
        // Still two strips: hiding switches the views off and does not destroy them.
        Assert.Equal(2, BannerStrips(host).Length);
        Assert.All(BannerStrips(host), s => Assert.False(s.activeSelf));

        // Shown again, placement 5 reuses its view.
        AdsManager.Instance.ShowBanner(5);
        // The list keeps the order of first requests and gains no third entry. Placement 1 stays
        // hidden, which leaves one active strip.
        Assert.Equal(new[] { 1, 5 }, AdsManager.Instance.bannerObjects.Select(b => b.sceneIndex));
        Assert.Single(BannerStrips(host), s => s.activeSelf);
    }

    [Fact]
    public void A_second_AdsManager_destroys_itself_and_the_first_stays_across_scene_loads()
    {
        using var host = StartWithAds();
        var first = AdsManager.Instance;
        AdsManager second = null;
        host.Load(() => second = new GameObject("AdsManager").AddComponent<AdsManager>());
        host.Step();

        // The variable still holds a C# reference, so this relies on the engine's == treating a
        // destroyed object as null; Assert.Null would look at the reference alone.
        Assert.True(second == null);
        // Same proves that the instance was not replaced, and the != null check after it that the
        // object is still alive.
        Assert.Same(first, AdsManager.Instance);
        Assert.True(AdsManager.Instance != null);
        Assert.Equal(1, host.Engine.CountOf<AdsManager>());
    }

    [Fact]
    public void Banners_take_no_presses_meant_for_the_game()
    {
        using var host = StartWithAds();
        int clicks = 0;
        host.Load(() =>
        {
            var canvas = Velmora.Game.Frontend.Ui.Canvas("Canvas", 0);
            // The button sits at the top edge of the screen, where a banner strip could lie over
            // it and take the press.
            Velmora.Game.Frontend.Ui.Button(canvas.transform, "TopBtn", "Top", new Vector2(0, -44), new Vector2(300, 60), () => clicks++, new Vector2(0.5f, 1f));
        });
        AdsManager.Instance.ShowBanner(3);
        host.Click("Canvas/TopBtn");
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void An_interstitial_covers_the_game_until_its_close_button_is_pressed()
    {
        using var host = StartWithAds();
        int clicks = 0;
        host.Load(() =>
        {
            var canvas = Velmora.Game.Frontend.Ui.Canvas("Canvas", 0);
            Velmora.Game.Frontend.Ui.Button(canvas.transform, "PlayBtn", "Play", Vector2.zero, new Vector2(300, 80), () => clicks++);
        });
        Ads.ShowInterstitial(1);
        Assert.True(host.IsActive(HouseAds.CanvasName + "/Interstitial"));
        // Click throws when something else covers the button, so the exception is the proof that
        // the advert blocks the game. The final count of 1 shows that the blocked press never
        // reached the handler.
        Assert.Throws<InvalidOperationException>(() => host.Click("Canvas/PlayBtn"));

        host.Click(HouseAds.CanvasName + "/Interstitial/CloseBtn");
        Assert.False(host.IsActive(HouseAds.CanvasName + "/Interstitial"));
        host.Click("Canvas/PlayBtn");
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Requests_before_initialisation_are_skipped()
    {
        // The service exists after StartGame but is not initialised, which is the state these
        // requests are made in.
        using var host = StartGame(Options());
        Assert.False(Ads.Service.IsInitialised);
        Ads.ShowInterstitial(0);
        AdsManager.Instance.ShowBanner(0);
        Ads.LoadRewardedVideo(3);
        host.RunFor(2f);
        Assert.False(host.IsActive(HouseAds.CanvasName + "/Interstitial"));
        // Assert.All also passes on an empty array, so this holds whether no strip was made or one
        // was made and kept hidden.
        Assert.All(BannerStrips(host), s => Assert.False(s.activeSelf));
        Assert.False(Ads.IsRewardedVideoAvailable(3));

        // The load asked for earlier goes ahead once the service is up.
        Ads.Initialise(false);
        // Loading takes 0.5 seconds from the initialisation, not from the earlier request, so 0.6
        // is just enough.
        host.RunFor(0.6f);
        Assert.True(Ads.IsRewardedVideoAvailable(3));
    }

    [Fact]
    public void A_rewarded_video_loads_on_real_time_counts_down_and_pays_only_when_watched_to_the_end()
    {
        using var host = StartWithAds();
        int completed = 0;
        Ads.Service.RewardedVideoCompleted += () => completed++;
        // Time scale 0 is what ShowPanel leaves while a video plays. Clocks that ran on scaled
        // time would stand still here, and neither the loading nor the countdown would end.
        Time.timeScale = 0f;
        try
        {
            Assert.False(Ads.IsRewardedVideoAvailable(3));
            Ads.LoadRewardedVideo(3);
            // 0.3 seconds is short of the 0.5 second load; the second 0.3 brings it to 0.6 and
            // past it.
            host.RunFor(0.3f);
            Assert.False(Ads.IsRewardedVideoAvailable(3));
            host.RunFor(0.3f);
            Assert.True(Ads.IsRewardedVideoAvailable(3));

            // Closed early: no reward, used up, and loading again in the background.
            Ads.ShowRewardedVideo(3);
            host.Step();
            Assert.Equal("Reward in 1 s", host.TextOf(HouseAds.CanvasName + "/RewardedVideo/Countdown"));
            // A video is used up when it is shown, not when it ends.
            Assert.False(Ads.IsRewardedVideoAvailable(3));
            host.Click(HouseAds.CanvasName + "/RewardedVideo/CloseBtn");
            Assert.False(host.IsActive(HouseAds.CanvasName + "/RewardedVideo"));
            // Two seconds cover the 0.5 second reload and also the full length of the closed
            // video, so a reward that still came late would be counted.
            host.RunFor(2f);
            Assert.Equal(0, completed);
            Assert.True(Ads.IsRewardedVideoAvailable(3));

            // Watched to the end, at time scale 0: one reward.
            Ads.ShowRewardedVideo(3);
            // 0.9 seconds is just short of the 1 second video, and 0.2 more makes 1.1. By then the
            // reload has had only about 0.1 of its 0.5 seconds, so no new video is available yet.
            host.RunFor(0.9f);
            Assert.Equal(0, completed);
            host.RunFor(0.2f);
            Assert.Equal(1, completed);
            Assert.False(host.IsActive(HouseAds.CanvasName + "/RewardedVideo"));
            Assert.False(Ads.IsRewardedVideoAvailable(3));
        }
        finally { Time.timeScale = 1f; }
    }

    /// <summary>
    /// The caller owns the returned host and must dispose of it. The menu is put into
    /// MenuScript._instance by hand so that rewards reach it, and the last wait leaves a loaded
    /// video ready to show.
    /// </summary>
    private static (HeadlessHost Host, PlayOnceCountingMenu Menu) StartWithMenu()
    {
        var host = StartWithAds();
        PlayOnceCountingMenu menu = null;
        host.Load(() => menu = new GameObject("MenuScript").AddComponent<PlayOnceCountingMenu>());
        MenuScript._instance = menu;
        host.Step();
        Ads.LoadRewardedVideo(RewardedVideoManger.Placement);
        host.RunFor(0.6f);
        return (host, menu);
    }

    [Theory]
    [InlineData("YesBtn", 1)]
    [InlineData("TASKS", 0)]
    public void CompleteReward_restores_the_time_scale_and_only_YesBtn_starts_the_level(string buttonName, int starts)
    {
        var (host, menu) = StartWithMenu();
        using (host)
        {
            var videos = RewardedVideoManger.instance;
            videos.RewardPanel = new GameObject("RewardPanel");
            videos.RewardPanel.SetActive(false);
            videos.ShowPanel();
            Assert.Equal(0f, Time.timeScale);

            Assert.True(videos.IsLoaded());
            // Only the name of this object matters: the reward looks at it to decide whether to
            // start the level.
            videos.Show(new GameObject(buttonName));
            Assert.True(videos.RVshown);
            // 1.2 seconds outlast the 1 second video, although ShowPanel has stopped game time.
            host.RunFor(1.2f);

            Assert.Equal(1f, Time.timeScale);
            Assert.Equal(starts, menu.PlayOnceStarts);
            Assert.Contains(host.Engine.Log.Captured, e => e.Message == "Check Load");
        }
    }

    [Fact]
    public void A_video_closed_early_leaves_the_time_scale_and_the_panel_until_OnNo()
    {
        var (host, menu) = StartWithMenu();
        using (host)
        {
            var videos = RewardedVideoManger.instance;
            var panel = videos.RewardPanel = new GameObject("RewardPanel");
            panel.SetActive(false);
            videos.ShowPanel();
            videos.Show(new GameObject("YesBtn"));
            host.Click(HouseAds.CanvasName + "/RewardedVideo/CloseBtn");
            // Longer than the whole video, so a completion that still came after the early close
            // would show in the time scale or in the start count.
            host.RunFor(2f);
            Assert.Equal(0f, Time.timeScale);
            Assert.True(panel.activeSelf);
            Assert.Equal(0, menu.PlayOnceStarts);

            // Closing the video changes nothing about the panel; OnNo is the step that hides it
            // and lets time run again.
            videos.OnNo();
            Assert.False(panel.activeSelf);
            Assert.Equal(1f, Time.timeScale);
        }
    }

    [Fact]
    public void ShowPanel_without_a_panel_does_not_stop_time()
    {
        using var host = StartWithAds();
        host.Step();
        // No RewardPanel has been assigned. Stopping time here would freeze the game with no panel
        // on screen to answer, so a warning is logged instead.
        RewardedVideoManger.instance.ShowPanel();
        Assert.Equal(1f, Time.timeScale);
        Assert.Contains(host.Engine.Log.Captured, e => e.Level == LogLevel.Warning && e.Message.Contains("no reward panel"));
    }

    /// <summary>
    /// The service is initialised in both cases: a stored 0 only turns the consent to false and
    /// does not switch the adverts off.
    /// </summary>
    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    public void Starting_in_a_level_initialises_the_adverts_with_the_stored_consent(int stored, bool consent)
    {
        var store = new MemoryStore();
        // The store is filled before the game is created, because the consent is taken from it
        // during start-up.
        store.SetInt(Keys.TermsShown, 1);
        store.SetInt(Keys.UserConsent, stored);
        var options = Options(level: 4);
        using var host = GameBoot.CreateHeadless(options, store).Boot(GameBoot.FirstScene(options));
        host.Step();

        Assert.True(Ads.Service.IsInitialised);
        Assert.Equal(consent, Ads.Service.Consent);
        Assert.True(AdsManager.Instance != null);
        Assert.True(RewardedVideoManger.instance != null);
        Assert.NotNull(EngineObject.FindObjectOfType<FireBaseListener>());
        AssertNoErrors(host);
    }

    [Fact]
    public void The_kept_services_outlive_scene_loads()
    {
        var options = Options();
        using var host = GameBoot.CreateHeadless(options, new MemoryStore()).Boot(1);
        host.Step();
        var ads = AdsManager.Instance;
        var videos = RewardedVideoManger.instance;
        var listener = EngineObject.FindObjectOfType<FireBaseListener>();
        Assert.NotNull(videos);
        SceneManager.LoadScene(3);
        host.Step(2);
        // Confirms that the scene did change; without this, the checks that the same objects are
        // still there would prove nothing.
        Assert.Equal(3, SceneManager.GetActiveScene().buildIndex);
        Assert.Same(ads, AdsManager.Instance);
        // The engine's != also rejects destroyed objects, so this asks for living ones and not
        // merely for references that are set.
        Assert.True(ads != null && listener != null && host.Find(HouseAds.CanvasName) != null);
        Assert.Same(listener, EngineObject.FindObjectOfType<FireBaseListener>());
        Assert.Same(videos, RewardedVideoManger.instance);
        Assert.True(videos != null);
    }
}
