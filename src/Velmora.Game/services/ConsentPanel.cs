using Velmora.Game.Frontend;

namespace Velmora.Game.Services;

/// <summary>The advertising-consent panel, built for the start-up scene and again for the menu's privacy button.</summary>
public static class ConsentPanel
{
    private static readonly string[] LineKeys = { "consent.line.1", "consent.line.2", "consent.line.3" };

    /// <summary>
    /// The consent panel, the privacy button and their manager under a canvas; the menu scene can
    /// reuse it for its privacy button. The panel's analytics events are bound to the kept
    /// <see cref="FireBaseListener"/>.
    /// </summary>
    public static UserConsentManager Build(Transform canvas, GameObject background)
    {
        var analytics = EngineObject.FindObjectOfType<FireBaseListener>();
        var manager = new GameObject("UserConsentManager").AddComponent<UserConsentManager>();
        manager.Background = background;
        manager.admobTestDeviceID = Engine.Current.GetService<GameOptions>()?.Ads.TestDeviceId ?? "";

        var panel = Ui.Panel(canvas, "TermsPanel", new Color(0f, 0f, 0f, 0.38f));
        var card = Ui.Image(panel.transform, "Card", new Vector2(0, -60), new Vector2(820, 400), new Color(0.07f, 0.1f, 0.17f, 0.97f));
        card.cornerRadius = 22f;
        var accent = Ui.Image(card.transform, "Accent", new Vector2(0, -4), new Vector2(820, 8), new Color(0.98f, 0.6f, 0.3f), new Vector2(0.5f, 1f));
        accent.cornerRadius = 4f;
        var heading = LanguageLabel.Bind(Ui.Label(card.transform, "Heading", "", 42, new Vector2(0, 135), new Vector2(760, 60)), "consent.heading");
        heading.fontStyle = FontStyle.Bold;
        for (int i = 0; i < LineKeys.Length; i++)
        {
            var line = LanguageLabel.Bind(Ui.Label(card.transform, "Line" + (i + 1), "", 25, new Vector2(0, 60 - i * 40), new Vector2(780, 38)), LineKeys[i]);
            line.color = new Color(0.86f, 0.89f, 0.95f);
        }
        var yes = LanguageLabel.Bind(Ui.Button(panel.transform, "YesBtn", "", new Vector2(150, -180), new Vector2(250, 72), color: new Color(0.18f, 0.6f, 0.32f), fontSize: 32), "consent.accept");
        var no = LanguageLabel.Bind(Ui.Button(panel.transform, "NoBtn", "", new Vector2(-150, -180), new Vector2(250, 72), color: new Color(0.3f, 0.34f, 0.44f), fontSize: 32), "consent.decline");
        if (analytics != null)
        {
            var events = panel.AddComponent<PanelEvents>();
            events.onOpened.AddListener(analytics.UserConsent_Panel_Opened);
            events.onClosed.AddListener(analytics.UserConsent_Panel_Closed);
            yes.onClick.AddListener(analytics.UserConsentYes_BtnClick);
            no.onClick.AddListener(analytics.UserConsentNo_BtnClick);
        }
        yes.onClick.AddListener(manager.OnClickYes);
        no.onClick.AddListener(manager.OnClickNo);
        panel.SetActive(false);
        manager.TermsPanel = panel;

        var privacy = LanguageLabel.Bind(Ui.Button(canvas, "PrivacyButton", "", new Vector2(110, 48), new Vector2(180, 56),
            anchor: Vector2.zero, color: new Color(0.2f, 0.24f, 0.32f, 0.92f), fontSize: 26), "consent.privacy");
        if (analytics != null) privacy.onClick.AddListener(analytics.PrivacyBtnClick);
        privacy.onClick.AddListener(() => panel.SetActive(true));
        privacy.gameObject.SetActive(false);
        manager.PrivacyButton = privacy.gameObject;
        // Over everything of its screen, the privacy button included, so the dim covers the whole screen.
        panel.transform.SetAsLastSibling();
        return manager;
    }
}
