using Velmora.Game.Frontend;
using Velmora.Game.Progress;
using Velmora.Game.Services;

namespace Velmora.Game.Scenes;

/// <summary>
/// Scene 0: the start-up background with the game's name, and the consent panel that asks once per
/// installation about personalised adverts. Paths a script can use: "Canvas/TermsPanel/YesBtn",
/// "Canvas/TermsPanel/NoBtn", "Canvas/PrivacyButton", "Canvas/Background".
/// </summary>
public static class StartupSceneBuilder
{

    public static void Build()
    {
        var cam = new GameObject("Main Camera").AddComponent<Camera>();
        cam.backgroundColor = StartupBackdrop.SkyTop;
        var canvas = Ui.Canvas("Canvas", 0);

        var background = Ui.Panel(canvas.transform, "Background", StartupBackdrop.SkyTop);
        // The background is art only: presses fall through to nothing.
        background.GetComponent<Image>().raycastTarget = false;
        var train = StartupBackdrop.Build(background.transform);

        var title = LanguageLabel.Bind(Ui.Label(background.transform, "Title", "", 128, new Vector2(0, 250), new Vector2(1000, 170)), "startup.title");
        title.fontStyle = FontStyle.Bold;
        title.color = new Color(1f, 0.95f, 0.86f);
        title.outlineColor = new Color(0.12f, 0.05f, 0.14f, 0.9f);
        var tagline = LanguageLabel.Bind(Ui.Label(background.transform, "Tagline", "", 32, new Vector2(0, 172), new Vector2(1000, 50)), "startup.tagline");
        tagline.color = new Color(1f, 0.86f, 0.7f);
        var loading = Ui.Label(background.transform, "LoadingText", TextCatalogue.Format(StartupScreen.LoadingKey, ""), 28, new Vector2(0, 48), new Vector2(400, 44), new Vector2(0.5f, 0f));
        loading.color = new Color(1f, 0.9f, 0.75f);
        loading.gameObject.SetActive(false);

        var consent = ConsentPanel.Build(canvas.transform, background);

        var screen = background.AddComponent<StartupScreen>();
        screen.Train = train;
        screen.LoadingText = loading;
        screen.Consent = consent;
    }
}
