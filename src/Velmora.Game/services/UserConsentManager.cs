using Velmora.Game.Progress;

namespace Velmora.Game.Services;

/// <summary>
/// Asks the player once per installation to accept or decline personalised adverts, hands the
/// answer to the advertising service and, in the start-up scene, loads the next scene (the main
/// menu). Elsewhere it only offers its privacy button, which reopens the panel; an answer there
/// initialises the service again and loads nothing.
/// </summary>
public class UserConsentManager : Behaviour
{
    public const float NextSceneAfterAnswer = 2f;
    public const float NextSceneOnLaterRuns = 5f;

    public GameObject TermsPanel;
    public GameObject PrivacyButton;
    public GameObject Background;
    /// <summary>A test-device identifier for the advertising service; a setting, not used here.</summary>
    public string admobTestDeviceID = "";
    public bool userConsent;

    private static bool InStartupScene => SceneManager.GetActiveScene().buildIndex == GameScenes.StartupScene;

    public override void Start()
    {
        if (!InStartupScene)
        {
            if (Background != null) Background.SetActive(false);
            if (PrivacyButton != null) PrivacyButton.SetActive(true);
            return;
        }

        if (Prefs.TermsShown)
        {
            userConsent = Prefs.UserConsent;
            LogConsent();
            Ads.Initialise(userConsent);
            Invoke(nameof(LoadNextScene), NextSceneOnLaterRuns);
            return;
        }

        TermsPanel.SetActive(true);
    }

    public void OnClickYes() => Answer(true);

    public void OnClickNo() => Answer(false);

    private void Answer(bool accepted)
    {
        PlayerPrefs.SetInt(Keys.UserConsent, accepted ? 1 : 0);
        PlayerPrefs.SetInt(Keys.TermsShown, 1);
        userConsent = accepted;
        LogConsent();
        Ads.Initialise(accepted);
        if (TermsPanel != null) TermsPanel.SetActive(false);
        // A second answer before the load (a double click) must not queue a second load.
        if (InStartupScene && !IsInvoking(nameof(LoadNextScene))) Invoke(nameof(LoadNextScene), NextSceneAfterAnswer);
    }

    public void LoadNextScene() => SceneManager.LoadScene(SceneManager.GetActiveScene().buildIndex + 1);

    private void LogConsent() => Debug.Log("User consent for personalised adverts: " + (userConsent ? "accepted" : "declined"));
}
