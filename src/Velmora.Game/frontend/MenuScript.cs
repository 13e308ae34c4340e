using System.Collections;
using Velmora.Game.Progress;
using Velmora.Game.Services;

namespace Velmora.Game.Frontend;

/// <summary>The main menu's controller. Its statics outlive scene loads and carry the player's
/// choices into the level and back.</summary>
public partial class MenuScript : Behaviour
{
    public static MenuScript _instance;
    /// <summary>
    /// One-based level number. The passenger level handlers, ButtonInput and Start write it;
    /// SelectButtonPressed and playLevelFunc read it to know which level to open.
    /// </summary>
    public static int selectedLevelNum;
    /// <summary>
    /// Number of the level being set off for. SelectButtonPressed stores the selection, and
    /// PlayLoadLevel_Click replaces it with the level behind LevelCounter, so the value at load
    /// time matches the scene.
    /// </summary>
    public static int lvl_Index;
    /// <summary>
    /// Marks a run started from the play-once offer. playLevelFunc sets it; Start,
    /// OpenLevelNormally and backing out of a briefing clear it. A new way of opening a level must
    /// decide which of the two it is.
    /// </summary>
    public static bool playLevelOneTimeCheck;
    /// <summary>
    /// Read once in Awake, where true swaps the main menu for the passenger level list. Play_Click
    /// clears it so that a later menu load starts from the main menu again.
    /// </summary>
    public static bool isOpenLevelScreen;

    // The menu itself.
    public bool active_any_panel;
    public GameObject SplashPanel;
    public GameObject AchivementPanel;
    public GameObject MenuPanel;
    public GameObject ChallangeModeLevelsPanel;
    public GameObject SettingsPanel;
    public GameObject QuitPanel;
    public AudioClip btn_click;
    public GameObject BackgroundMusic;
    public GameObject SondOffBtn, SondONBtn;
    public GameObject VibrationOffBtn, VibrationONBtn;
    public GameObject ProffesionalAchive, ExpertAchive, LegendaryAchive;
    public Text ScoreText;

    // The selection screens.
    public GameObject LoadingPanel;
    public GameObject ModePanel;
    public GameObject RaceModeLevelsPanel;
    public GameObject TrainSelectionPanel;
    public GameObject TrainSelectionArea;
    /// <summary>
    /// Highlights indexed by level minus one: levelGlow[0] belongs to level 1. SetLevlGlow checks
    /// the bounds, so a shorter array costs a highlight and a warning, not an exception.
    /// </summary>
    public GameObject[] levelGlow = Array.Empty<GameObject>();
    public GameObject InstructionPanel;
    public Text InstructionText;

    /// <summary>The scene to load: 1 while no level is chosen, level N sets N + 1.</summary>
    public int LevelCounter = 1;

    public AudioClip play_btn_click;
    public AudioClip trainSelection_sound;
    public AudioClip BG_sound;
    /// <summary>Named "YesBtn" in the scene: the rewarded-video manager starts the level only for that name.</summary>
    public GameObject playLevelOneTimeBtn;
    public GameObject playLevelOneTimePanel;
    public GameObject noAdsAvailablePanel;
    /// <summary>
    /// Plays one clip at a time: TrainSelection_sound_ puts in the train screen's clip and
    /// CarrerMode_Back_Click puts BG_sound back. Both leave it alone while sound is not on.
    /// </summary>
    public AudioSource bgAudioSource;
    /// <summary>
    /// Set by the first click on a locked level 3 and read by the next one. It is an instance
    /// field, so a newly loaded menu starts over.
    /// </summary>
    public bool justOneTimePlay;

    // Desktop additions: the privacy dialog of the menu, the notice of a link that did not open,
    // the house-adverts toggle and the briefing's typewriter.
    public GameObject PrivacyDialog;
    public GameObject LinkFailedPanel;
    public Text LinkFailedAddress;
    public GameObject HouseAdsOnBtn, HouseAdsOffBtn;
    public TypeWritter InstructionTyper;
    /// <summary>The splash can be skipped with a click or Return once it has shown this long.</summary>
    public const float SplashSkippableAfter = 1f;
    /// <summary>
    /// Taken from Time.unscaledTime, so the skip delay measured in Update does not depend on
    /// Time.timeScale.
    /// </summary>
    private float _splashShownAt;

    /// <summary>
    /// Source of the one-shot click sounds, fetched in Awake. It may be null when the object has no
    /// AudioSource; the places that play through it check for that and stay silent.
    /// </summary>
    private AudioSource _audio;

    // ---------------------------------------------------------------- creation and start

    public override void Awake()
    {
        _instance = this;
        _audio = gameObject.GetComponent<AudioSource>();
        FirstStartDefaults.Write();
        Show(MenuPanel);
        if (isOpenLevelScreen)
        {
            Hide(MenuPanel);
            Show(ChallangeModeLevelsPanel);
        }
    }

    public override void Start()
    {
        if (MenuAdverts.Available)
        {
            MenuAdverts.LoadRewardedVideo(MenuAdverts.RewardedPlacement);
            MenuAdverts.ShowBanner(MenuAdverts.MenuPlacement);
        }
        playLevelOneTimeCheck = false;
        Time.timeScale = 1f;
        AudioListener.pause = false;

        ApplyNext(PlayerPrefs.GetInt(Keys.Next));

        string sound = PlayerPrefs.GetString(Keys.SoundStatus);
        if (sound != Keys.True && sound != Keys.False)
            Debug.LogWarning($"The sound setting holds \"{sound}\", neither True nor False; it is left as it is and the game stays silent.");
        ApplySoundState();

        if (PlayerPrefs.GetString(Keys.Vibration) == Keys.False)
        {
            Show(VibrationOffBtn);
            Hide(VibrationONBtn);
            PlayerPrefs.SetString(Keys.Vibration, Keys.False);
        }
        else
        {
            Hide(VibrationOffBtn);
            Show(VibrationONBtn);
            PlayerPrefs.SetString(Keys.Vibration, Keys.True);
        }

        // 1 stays, as does a further language a text catalogue claims; anything else is English.
        int language = PlayerPrefs.GetInt(Keys.LanguageSet);
        bool claimed = language == (int)Language.Chinese || (language > 1 && TextCatalogue.Claims(language));
        PlayerPrefs.SetInt(Keys.LanguageSet, claimed ? language : 0);
        PlayerPrefs.Save();

        Handheld.StopActivityIndicator();
        ShowCash();
        Invoke(nameof(ShowingAdsStart), 7f);
        _splashShownAt = Time.unscaledTime;
        ApplyHouseAdsState();

        ChooseStoredLevel();
    }

    /// <summary>The splash cover goes 7 s after the menu starts.</summary>
    public void ShowingAdsStart() => Hide(SplashPanel);

    public override void Update()
    {
        if (Shown(SplashPanel) && Time.unscaledTime - _splashShownAt >= SplashSkippableAfter
            && (Input.GetMouseButtonDown(0) || Input.GetKeyDown(KeyCode.Return)))
        {
            CancelInvoke(nameof(ShowingAdsStart));
            ShowingAdsStart();
        }
        // Also commits, once a frame, whatever other components wrote without flushing.
        ApplySoundState();
    }

    /// <summary>
    /// What the back key (Escape, the gamepad's back button) closes, top layer first: an advert card,
    /// then a dialog, then the controls screen, then a panel, as each one's own back button would; only the bare main menu opens
    /// the quit dialog. The splash and the loading screen take the key and do nothing. The menu's
    /// stack reads the key and goes one step back, never two.
    /// </summary>
    internal void AddBackSteps(MenuManager stack, ControlsScreen controls, GameObject customRoutes)
    {
        stack.AddBackStep(BackLayers.AdvertCard, () => Ads.Service is IFullScreenAds cards && cards.CloseFullScreen());
        stack.AddBackCover(BackLayers.Cover, LoadingPanel);
        stack.AddBackCover(BackLayers.Cover, SplashPanel);
        stack.AddBackStep(BackLayers.Dialog, QuitPanel, No_Btn_Click);
        stack.AddBackStep(BackLayers.Dialog, noAdsAvailablePanel, () => { Hide(noAdsAvailablePanel); ClickSound(); });
        stack.AddBackStep(BackLayers.Dialog, playLevelOneTimePanel, () => { Hide(playLevelOneTimePanel); ClickSound(); });
        stack.AddBackStep(BackLayers.Dialog, PrivacyDialog, () => { Hide(PrivacyDialog); ClickSound(); });
        // Over the settings: a key wait first, then the screen itself.
        if (controls != null) stack.AddBackStep(BackLayers.OverPanel, controls.Back);
        if (SettingsPanel != null && SettingsPanel.transform.parent.GetComponentInChildren<VolumePanel>(true) is { } volume) stack.AddBackStep(BackLayers.OverPanel, volume.gameObject, () => { volume.Close(); ClickSound(); });
        stack.AddBackStep(BackLayers.Panel, InstructionPanel, PlayLoadLevelBack_Click);
        stack.AddBackStep(BackLayers.Panel, SettingsPanel, SettingsBack_Click);
        // MY ROUTES goes back as its header's back button does, whatever that button is given to do.
        stack.AddBackStep(BackLayers.Panel, customRoutes, () => PressHeaderBack(customRoutes));
        stack.AddBackStep(BackLayers.Panel, AchivementPanel, () => { Achivements_BackBtnClick(); ClickSound(); });
        stack.AddBackStep(BackLayers.Panel, ChallangeModeLevelsPanel, ModeBack_Click);
        stack.AddBackStep(BackLayers.Panel, RaceModeLevelsPanel, ModeBack_Click);
        // As the screens' own back buttons: the mode screen's also hides itself.
        stack.AddBackStep(BackLayers.Panel, ModePanel, () => { Hide(ModePanel); CarrerMode_Back_Click(); });
        stack.AddBackStep(BackLayers.Panel, TrainSelectionPanel, () => { Hide(ModePanel); CarrerMode_Back_Click(); });
        stack.AddBackStep(BackLayers.MainMenu, MenuPanel, QuitFunction);
    }

    /// <summary>The menu's back layers, top first; the stack's notices stand between the covers and the dialogs.</summary>
    internal static class BackLayers
    {
        public const int AdvertCard = 90;
        public const int Cover = 80;
        public const int Notice = 70;
        public const int Dialog = 60;
        public const int OverPanel = 50;
        public const int Panel = 40;
        public const int MainMenu = 10;
        public const int RootScreen = 0;
    }

    /// <summary>The toggle images and the music follow the stored sound setting; other values are left alone.</summary>
    private void ApplySoundState()
    {
        string sound = PlayerPrefs.GetString(Keys.SoundStatus);
        if (sound == Keys.False)
        {
            Show(SondOffBtn);
            Hide(SondONBtn);
            Hide(BackgroundMusic);
            PlayerPrefs.SetString(Keys.SoundStatus, Keys.False);
            PlayerPrefs.Save();
        }
        else if (sound == Keys.True)
        {
            Hide(SondOffBtn);
            Show(SondONBtn);
            Show(BackgroundMusic);
            PlayerPrefs.SetString(Keys.SoundStatus, Keys.True);
            PlayerPrefs.Save();
        }
    }

    /// <summary>
    /// OnEnable and OnDisable must stay a matched pair with the same handler. A subscription left
    /// behind could pay for one video more than once after the menu is enabled again.
    /// </summary>
    public override void OnEnable() => MenuAdverts.SubscribeRewardCompleted(OnCashCalculate);
    public override void OnDisable() => MenuAdverts.UnsubscribeRewardCompleted(OnCashCalculate);

    public override void OnDestroy()
    {
        // Clears the static only if it still points here. A newly loaded menu may have run its
        // Awake before the old one is destroyed, and an unconditional null would wipe out the new
        // instance.
        if (ReferenceEquals(_instance, this)) _instance = null;
    }

    /// <summary>Every rewarded video watched to the end while the menu runs pays 200.</summary>
    public void OnCashCalculate()
    {
        Cash.Add(200);
        // Earned cash must survive a crash or a kill straight after the video.
        PlayerPrefs.Save();
        ShowCash();
    }

    private void ShowCash()
    {
        // The invariant culture keeps the digits and the minus sign the same on every system
        // locale.
        if (ScoreText != null) ScoreText.text = Cash.Balance.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    public void RewardedVideoButton()
    {
        ClickSound();
        if (MenuAdverts.Available) MenuAdverts.ShowRewardedVideo(MenuAdverts.RewardedPlacement);
    }

    public override void OnApplicationPause(bool paused)
    {
        // Off Android the time scale is left untouched. On Android resuming sets it to 1 rather
        // than to an earlier value, which matches the 1 that Start sets for the menu.
        if (Application.platform != RuntimePlatform.Android) return;
        Time.timeScale = paused ? 0f : 1f;
    }

    // ---------------------------------------------------------------- small helpers

    private static bool SoundOn => PlayerPrefs.GetString(Keys.SoundStatus) == Keys.True;

    private void ClickSound()
    {
        if (SoundOn && _audio != null) _audio.PlayOneShot(btn_click, 1f);
    }

    private static void PressHeaderBack(GameObject screen)
    {
        var back = screen.transform.Find("BackBtn");
        if (back != null) Engine.Current.UI.Submit(back.gameObject);
    }

    /// <summary>
    /// Show and Hide skip a null object, so a panel that the scene does not supply is passed over
    /// and the handlers can list their panels without checks.
    /// </summary>
    private static void Show(GameObject go) { if (go != null) go.SetActive(true); }
    /// <summary>
    /// activeInHierarchy also takes the parents into account: a panel that is switched on under an
    /// inactive parent does not count as shown, and the back key passes over it.
    /// </summary>
    private static bool Shown(GameObject go) => go != null && go.activeInHierarchy;
    private static FireBaseListener Listener() => FindObjectOfType<FireBaseListener>();
    private static void Hide(GameObject go) { if (go != null) go.SetActive(false); }
}
