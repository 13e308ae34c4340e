/*
 * Plays the start-up scene headless and checks how the consent answer is asked for, stored, handed
 * to the adverts service and followed by the menu. Most tests boot with a MemoryStore that is
 * empty or already holds an answer, step a frame, answer through the panel, then run game time and
 * look at the scene index, the store, Ads.Service and the event names. One test builds the consent
 * panel in another scene, where no menu load may follow.
 */
using Velmora.Game;
using Velmora.Game.Frontend;
using Velmora.Game.Progress;
using Velmora.Game.Scenes;
using Velmora.Game.Services;
using static Velmora.Tests.Game.ServicesFixtures;

namespace Velmora.Tests.Game;

public class StartupConsentTests
{
    private const string Panel = "Canvas/TermsPanel";

    /// <summary>
    /// Boots the real first scene for these options, unlike StartGame, which loads a scene holding
    /// just a camera.
    /// </summary>
    private static HeadlessHost Boot(MemoryStore store, GameOptions options = null)
    {
        options ??= Options();
        return GameBoot.CreateHeadless(options, store).Boot(GameBoot.FirstScene(options));
    }

    /// <summary>
    /// Index 0 is the start-up scene and 1 the main menu.
    /// </summary>
    private static int Scene => SceneManager.GetActiveScene().buildIndex;

    [Theory]
    [InlineData("YesBtn", 1, true, "UserConsent_Panel_Yes_BtnClick")]
    [InlineData("NoBtn", 0, false, "UserConsent_Panel_No_BtnClick")]
    public void A_first_run_asks_stores_the_answer_and_opens_the_menu_two_seconds_later(string button, int stored, bool consent, string clickEvent)
    {
        var store = new MemoryStore();
        using var host = Boot(store);
        host.Step();
        Assert.Equal("Velmora", host.TextOf("Canvas/Background/Title"));
        Assert.True(host.IsActive(Panel));
        Assert.False(host.IsActive("Canvas/PrivacyButton"));

        // Nothing goes on until the player answers.
        host.RunFor(12f);
        // Twelve seconds is well past the five a later run waits, so no timer may be running
        // behind the open panel.
        Assert.Equal(0, Scene);
        Assert.False(Ads.Service.IsInitialised);
        Assert.False(store.HasKey(Keys.TermsShown));

        host.Click(Panel + "/" + button);
        Assert.Equal(stored, store.GetInt(Keys.UserConsent));
        Assert.Equal(1, store.GetInt(Keys.TermsShown));
        Assert.True(Ads.Service.IsInitialised);
        Assert.Equal(consent, Ads.Service.Consent);
        Assert.False(host.IsActive(Panel));
        host.Step();
        Assert.True(host.IsActive("Canvas/Background/LoadingText"));

        // The step and 1.85 s stay just short of the two seconds; the next 0.2 s goes past them.
        host.RunFor(1.85f);
        Assert.Equal(0, Scene);
        host.RunFor(0.2f);
        Assert.Equal(1, Scene);
        // The order counts: the click is sent before the panel closes, and the menu's own event
        // comes last.
        Assert.Equal(new[] { "UserConsent_Panel_Opened", clickEvent, "UserConsent_Panel_Closed", "MainMenu_Screen_Opened" }, EventNames(host));
        AssertNoErrors(host);
    }

    /// <summary>
    /// The 7 shows that a stored value other than 1 can count as accepted, while 0 is declined.
    /// </summary>
    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(7, true)]
    public void A_later_run_skips_the_panel_hands_over_the_stored_answer_and_opens_the_menu_after_five_seconds(int stored, bool consent)
    {
        var store = new MemoryStore();
        store.SetInt(Keys.TermsShown, 1);
        store.SetInt(Keys.UserConsent, stored);
        using var host = Boot(store);
        host.Step();

        Assert.False(host.IsActive(Panel));
        Assert.True(Ads.Service.IsInitialised);
        Assert.Equal(consent, Ads.Service.Consent);
        Assert.Contains(host.Engine.Log.Captured, e => e.Message.StartsWith("User consent for personalised adverts: " + (consent ? "accepted" : "declined")));
        // Brackets the five seconds in the same way, with 4.8 s before and 5.1 s after.
        host.RunFor(4.8f);
        Assert.Equal(0, Scene);
        host.RunFor(0.3f);
        Assert.Equal(1, Scene);
        // No consent events here, since the panel was never opened.
        Assert.Equal(new[] { "MainMenu_Screen_Opened" }, EventNames(host));
        AssertNoErrors(host);
    }

    [Fact]
    public void Without_adverts_the_consent_is_still_stored_and_the_menu_opens()
    {
        var store = new MemoryStore();
        using var host = Boot(store, Options(noAds: true));
        host.Step();
        host.Click(Panel + "/YesBtn");
        host.RunFor(2.1f);
        Assert.Equal(1, Scene);
        Assert.Equal(1, store.GetInt(Keys.UserConsent));
        AssertNoErrors(host);
    }

    [Fact]
    public void A_double_click_on_the_answer_loads_the_menu_once()
    {
        var store = new MemoryStore();
        using var host = Boot(store);
        host.Step();
        // Calling the handlers directly lets both answers arrive with no frame between them, which
        // clicks on a closing panel might not.
        var manager = EngineObject.FindObjectOfType<UserConsentManager>();
        manager.OnClickYes();
        manager.OnClickNo();
        host.RunFor(2.1f);
        Assert.Equal(1, Scene);
        // The second answer overwrites the first in the store.
        Assert.Equal(0, store.GetInt(Keys.UserConsent));
        // Runs on for longer than the two-second wait, so a load started late by the second answer
        // would fall inside it.
        host.RunFor(2.5f);
        Assert.Equal(1, Scene);
    }

    [Fact]
    public void Outside_the_start_up_scene_the_consent_manager_only_offers_its_privacy_button()
    {
        var store = new MemoryStore();
        store.SetInt(Keys.TermsShown, 1);
        store.SetInt(Keys.UserConsent, 1);
        using var host = StartGame(Options(), store);
        // Builds only the canvas and consent panel under another scene name, so what follows comes
        // from the panel alone.
        host.Load(() =>
        {
            var canvas = Ui.Canvas("Canvas", 0);
            var background = Ui.Panel(canvas.transform, "Background");
            ConsentPanel.Build(canvas.transform, background);
        }, "Elsewhere");
        host.Step();

        Assert.False(host.IsActive("Canvas/Background"));
        Assert.True(host.IsActive("Canvas/PrivacyButton"));
        Assert.False(host.IsActive(Panel));
        // An answer is already stored, but outside the start-up scene it is not handed over until
        // the player answers again.
        Assert.False(Ads.Service.IsInitialised);

        host.Click("Canvas/PrivacyButton");
        Assert.True(host.IsActive(Panel));
        host.Click(Panel + "/NoBtn");
        Assert.Equal(0, store.GetInt(Keys.UserConsent));
        Assert.True(Ads.Service.IsInitialised);
        Assert.False(Ads.Service.Consent);

        // Six seconds outlasts both the two-second and the five-second wait, so either timer would
        // have changed the scene by now.
        host.RunFor(6f);
        Assert.Equal("Elsewhere", SceneManager.GetActiveScene().name);
        Assert.Equal(new[] { "MainMenu_PrivacyPlcy_BtnClick", "UserConsent_Panel_Opened", "UserConsent_Panel_No_BtnClick", "UserConsent_Panel_Closed" },
            EventNames(host));
    }

    [Fact]
    public void Quitting_with_the_panel_open_sends_no_closed_event()
    {
        using var host = Boot(new MemoryStore());
        host.Step();
        // Shutdown takes the open panel down with the engine, which must not be logged as the
        // player closing it.
        host.Engine.Shutdown();
        Assert.Equal(new[] { "UserConsent_Panel_Opened" }, EventNames(host));
    }

    [Fact]
    public void Accepting_on_a_fresh_data_folder_writes_the_consent_events_to_the_analytics_file()
    {
        var dir = Directory.CreateTempSubdirectory("velmora-startup-").FullName;
        try
        {
            // The inner using disposes the host before the file is read and the folder deleted.
            using (var host = Boot(new MemoryStore(), Options(dataDir: dir)))
            {
                host.Step();
                host.Click(Panel + "/YesBtn");
                host.RunFor(2.5f);
                Assert.Equal(1, Scene);
            }
            var text = File.ReadAllText(Path.Combine(dir, LocalAnalyticsService.FileName));
            // The match has no space after the colon, so it also relies on the JSON being written
            // compactly.
            Assert.Contains("\"name\":\"UserConsent_Panel_Opened\"", text);
            Assert.Contains("\"name\":\"UserConsent_Panel_Yes_BtnClick\"", text);
            Assert.Contains("\"name\":\"UserConsent_Panel_Closed\"", text);
        }
        finally { Directory.Delete(dir, true); }
    }
}
