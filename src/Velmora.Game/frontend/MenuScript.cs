using System.Collections;
using Velmora.Game.Progress;
using Velmora.Game.Services;

namespace Velmora.Game.Frontend;

/// <summary>The main menu's controller. Its statics outlive scene loads and carry the player's
/// choices into the level and back.</summary>
public class MenuScript : Behaviour
{
    public static MenuScript _instance;
    public static int selectedLevelNum;
    public static int lvl_Index;
    public static bool playLevelOneTimeCheck;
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
    public AudioSource bgAudioSource;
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
    private float _splashShownAt;

    private AudioSource _audio;

    // ---------------------------------------------------------------- creation and start

    public override void Awake()
    {
        _instance = this;
        _audio = gameObject.GetComponent<AudioSource>();
        if (PlayerPrefs.GetInt(Keys.DefaultLanguage) == 0)
        {
            var language = Application.systemLanguage;
            bool chinese = language is SystemLanguage.Chinese or SystemLanguage.ChineseSimplified or SystemLanguage.ChineseTraditional;
            PlayerPrefs.SetInt(Keys.LanguageSet, chinese ? 1 : 0);
            PlayerPrefs.SetInt(Keys.DefaultLanguage, 1);
        }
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

        if (PlayerPrefs.GetString(Keys.SoundStatus) == "")
        {
            PlayerPrefs.SetString(Keys.SoundStatus, Keys.True);
            PlayerPrefs.Save();
        }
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

        PlayerPrefs.SetInt(Keys.LanguageSet, PlayerPrefs.GetInt(Keys.LanguageSet) == 1 ? 1 : 0);
        PlayerPrefs.Save();

        Handheld.StopActivityIndicator();
        ShowCash();
        Invoke(nameof(ShowingAdsStart), 7f);
        _splashShownAt = Time.unscaledTime;
        ApplyHouseAdsState();

        int current = PlayerPrefs.GetInt(Keys.CurrentUnlockLevel);
        selectedLevelNum = current + 1;
        SetLevlGlow(current);
    }

    /// <summary>The splash cover goes 7 s after the menu starts.</summary>
    public void ShowingAdsStart() => Hide(SplashPanel);

    public override void Update()
    {
        if (Input.GetKeyDown(Input.BackKey)) BackKeyPressed();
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
    /// The back key (Escape, the gamepad's back button): one step back from whatever is on top,
    /// an advert card first, then a dialog, then a panel; only on the bare main menu does it open
    /// the quit dialog. Returns false when there was nothing to go back from (the splash, loading).
    /// </summary>
    public bool BackKeyPressed()
    {
        var stack = MenuManager.Exists ? MenuManager.Instance : null;
        // A screen of the stack on top (a notice) has already gone back this frame.
        if (stack != null && stack.BackTookAStep) return true;
        if (Ads.Service is IFullScreenAds cards && cards.CloseFullScreen()) return true;
        if (Shown(LoadingPanel) || Shown(SplashPanel)) return false;
        if (stack != null && stack.StackCount >= 2 && !stack.BackHandledThisFrame) return stack.Back();
        if (Shown(QuitPanel)) { No_Btn_Click(); return true; }
        if (Shown(noAdsAvailablePanel)) { Hide(noAdsAvailablePanel); ClickSound(); return true; }
        if (Shown(playLevelOneTimePanel)) { Hide(playLevelOneTimePanel); ClickSound(); return true; }
        if (Shown(PrivacyDialog)) { Hide(PrivacyDialog); ClickSound(); return true; }
        if (Shown(InstructionPanel)) { PlayLoadLevelBack_Click(); return true; }
        if (Shown(SettingsPanel)) { SettingsBack_Click(); return true; }
        if (Shown(AchivementPanel)) { Achivements_BackBtnClick(); ClickSound(); return true; }
        if (Shown(ChallangeModeLevelsPanel) || Shown(RaceModeLevelsPanel)) { ModeBack_Click(); return true; }
        // As the screens' own back buttons: the mode screen's also hides itself.
        if (Shown(ModePanel) || Shown(TrainSelectionPanel)) { Hide(ModePanel); CarrerMode_Back_Click(); return true; }
        if (Shown(MenuPanel)) { QuitFunction(); return true; }
        return false;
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

    public override void OnEnable() => MenuAdverts.SubscribeRewardCompleted(OnCashCalculate);
    public override void OnDisable() => MenuAdverts.UnsubscribeRewardCompleted(OnCashCalculate);

    public override void OnDestroy()
    {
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
        if (ScoreText != null) ScoreText.text = Cash.Balance.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    public void RewardedVideoButton()
    {
        ClickSound();
        if (MenuAdverts.Available) MenuAdverts.ShowRewardedVideo(MenuAdverts.RewardedPlacement);
    }

    public override void OnApplicationPause(bool paused)
    {
        if (Application.platform != RuntimePlatform.Android) return;
        Time.timeScale = paused ? 0f : 1f;
    }

    // ---------------------------------------------------------------- settings

    public void Settings_Click()
    {
        active_any_panel = true;
        ClickSound();
        Hide(MenuPanel);
        Hide(ModePanel);
        Hide(ChallangeModeLevelsPanel);
        Hide(RaceModeLevelsPanel);
        Hide(AchivementPanel);
        Hide(InstructionPanel);
        Show(SettingsPanel);
        ClickSound();
    }

    public void SettingsBack_Click()
    {
        active_any_panel = false;
        Show(MenuPanel);
        Hide(ModePanel);
        Hide(InstructionPanel);
        Hide(SettingsPanel);
        ClickSound();
    }

    public void SoundBtn_Click()
    {
        string sound = PlayerPrefs.GetString(Keys.SoundStatus);
        if (sound == Keys.False)
        {
            PlayerPrefs.SetString(Keys.SoundStatus, Keys.True);
            PlayerPrefs.Save();
        }
        else if (sound == Keys.True)
        {
            PlayerPrefs.SetString(Keys.SoundStatus, Keys.False);
            PlayerPrefs.Save();
        }
        ClickSound();
    }

    public void VibrationBtn_Click()
    {
        string vibration = PlayerPrefs.GetString(Keys.Vibration);
        if (vibration == Keys.False)
        {
            PlayerPrefs.SetString(Keys.Vibration, Keys.True);
            PlayerPrefs.Save();
            Hide(VibrationOffBtn);
            Show(VibrationONBtn);
        }
        else if (vibration == Keys.True)
        {
            PlayerPrefs.SetString(Keys.Vibration, Keys.False);
            PlayerPrefs.Save();
            Show(VibrationOffBtn);
            Hide(VibrationONBtn);
        }
        ClickSound();
    }

    /// <summary>The settings' language switch: the desktop has no device language to change.</summary>
    public void EnglishBtn_Click() => SetLanguage(0);
    public void ChineseBtn_Click() => SetLanguage(1);

    private void SetLanguage(int value)
    {
        PlayerPrefs.SetInt(Keys.LanguageSet, value);
        PlayerPrefs.Save();
        ClickSound();
    }

    // ---------------------------------------------------------------- achievements and quitting

    public void AchivementsBtnClick()
    {
        if (PlayerPrefs.GetInt(Keys.UnlockedLevel(15)) == 1) Show(ProffesionalAchive);
        if (PlayerPrefs.GetInt(Keys.UnlockedLevel30) == 1) Show(ExpertAchive);
        if (PlayerPrefs.GetInt(Keys.UnlockedLevel35) == 1) Show(LegendaryAchive);
        Hide(MenuPanel);
        Show(AchivementPanel);
    }

    public void Achivements_BackBtnClick()
    {
        Show(MenuPanel);
        Hide(AchivementPanel);
    }

    public void QuitFunction()
    {
        Show(QuitPanel);
        if (MenuAdverts.Available)
        {
            MenuAdverts.HideBanners();
            MenuAdverts.ShowInterstitial(MenuAdverts.QuitPlacement);
            MenuAdverts.ShowBanner(MenuAdverts.QuitPlacement);
        }
        ClickSound();
    }

    public void Yes_Btn_Click()
    {
        Listener()?.Exit_Panel_Yes_BtnClick();
        Application.Quit();
        ClickSound();
        MenuAdverts.HideBanners();
    }

    public void No_Btn_Click()
    {
        Listener()?.Exit_Panel_No_BtnClick();
        Hide(QuitPanel);
        ClickSound();
        if (MenuAdverts.Available)
        {
            MenuAdverts.HideBanners();
            MenuAdverts.ShowBanner(MenuAdverts.MenuPlacement);
        }
    }

    // ---------------------------------------------------------------- outside links

    private static bool OnPhone => Application.platform is RuntimePlatform.Android or RuntimePlatform.IPhonePlayer;

    /// <summary>The share pages carry the store address on Android and nothing on the iPhone.</summary>
    private static string ShareLink(MenuLinks links) =>
        Application.platform == RuntimePlatform.Android ? Uri.EscapeDataString(links.StorePage ?? "") : "";

    public void FBBtn_Click()
    {
        if (!OnPhone) return;
        var links = MenuLinks.Current;
        OutsideLink.Open(links.FacebookShare + ShareLink(links), "Can not open link");
    }

    public void g_plusBtn_Click()
    {
        if (!OnPhone) return;
        var links = MenuLinks.Current;
        OutsideLink.Open(links.GooglePlusShare + ShareLink(links), "Can not open link");
    }

    public void TwitterBtn_Click()
    {
        if (!OnPhone) return;
        var links = MenuLinks.Current;
        OutsideLink.Open(links.TwitterShare + Uri.EscapeDataString(links.GameTitle ?? "") + "&url=" + ShareLink(links), "Can not open link");
    }

    public void RateUs()
    {
        ClickSound();
        Listener()?.RateUs_BtnClick();
        OpenLink(MenuLinks.Current.RateUs, "Can not open link");
    }

    public void moreGames()
    {
        ClickSound();
        Listener()?.MoreApps_BtnClick();
        OpenLink(MenuLinks.Current.MoreGames, "Can not open the more-games page");
    }

    public void OpenPrivacyPolicy()
    {
        ClickSound();
        Listener()?.PrivacyBtnClick();
        OpenLink(MenuLinks.Current.PrivacyPolicy, "Can not open the privacy policy");
    }

    public void ShowingPrivacyPolicyLink() => OpenLink(MenuLinks.Current.PrivacyPolicy, "Can not open the privacy policy");

    /// <summary>Opens an outside address; one that does not open is said on screen, with the address.</summary>
    private void OpenLink(string address, string failureWarning)
    {
        // An address refused as unsafe is only logged: it is not shown to the player.
        if (OutsideLink.Open(address, failureWarning) != OutsideLink.Result.Failed) return;
        if (LinkFailedAddress != null) LinkFailedAddress.text = OutsideLink.Printable(address);
        // The notice is a screen of the menu's stack, over whatever is shown; the back key pops it.
        if (MenuManager.Exists && MenuManager.Instance.GetMenuForState(GameManager.GameState.Notice) != null)
        {
            if (MenuManager.Instance.NavigationStackPeek() != GameManager.GameState.Notice) MenuManager.Instance.PushMenu(GameManager.GameState.Notice);
        }
        else Show(LinkFailedPanel);
    }

    public void CloseLinkFailed()
    {
        if (MenuManager.Exists && MenuManager.Instance.NavigationStackPeek() == GameManager.GameState.Notice) MenuManager.Instance.PopMenu();
        else Hide(LinkFailedPanel);
        ClickSound();
    }

    // ---------------------------------------------------------------- house adverts

    /// <summary>The settings' house-adverts toggle: off, every placement is skipped as with --no-ads.</summary>
    public void HouseAdsBtn_Click()
    {
        bool on = !HouseAdsSetting.On;
        if (!on) Ads.HideAllAds();
        HouseAdsSetting.On = on;
        PlayerPrefs.Save();
        if (on && MenuAdverts.Available)
        {
            MenuAdverts.LoadRewardedVideo(MenuAdverts.RewardedPlacement);
            MenuAdverts.ShowBanner(MenuAdverts.MenuPlacement);
        }
        ApplyHouseAdsState();
        ClickSound();
    }

    private void ApplyHouseAdsState()
    {
        bool on = HouseAdsSetting.On;
        if (HouseAdsOnBtn != null) HouseAdsOnBtn.SetActive(on);
        if (HouseAdsOffBtn != null) HouseAdsOffBtn.SetActive(!on);
    }

    public void ShowLeaderBoardBtn_Click() { }

    // ---------------------------------------------------------------- mode and train screens

    public void Play_Click()
    {
        active_any_panel = true;
        if (MenuAdverts.Available) MenuAdverts.ShowInterstitial(MenuAdverts.MenuPlacement);
        TrainSelection_Click();
        Hide(InstructionPanel);
        Hide(SettingsPanel);
        Hide(RaceModeLevelsPanel);
        isOpenLevelScreen = false;
        if (SoundOn) _audio?.PlayOneShot(play_btn_click, 1f);
    }

    public void TrainSelection_Click()
    {
        active_any_panel = true;
        TrainSelection_sound_();
        Hide(MenuPanel);
        Show(TrainSelectionPanel);
        Show(TrainSelectionArea);
        Hide(InstructionPanel);
        Hide(SettingsPanel);
        Hide(RaceModeLevelsPanel);
        ClickSound();
    }

    public void TrainSelection_sound_()
    {
        if (!SoundOn || bgAudioSource == null) return;
        bgAudioSource.clip = trainSelection_sound;
        bgAudioSource.Play();
    }

    public void ChallangeMode_Click()
    {
        Hide(MenuPanel);
        Hide(ModePanel);
        Hide(ChallangeModeLevelsPanel);
        Hide(RaceModeLevelsPanel);
        Show(TrainSelectionPanel);
        Hide(InstructionPanel);
        Hide(SettingsPanel);
        ClickSound();
    }

    public void RaceMode_Click()
    {
        Hide(MenuPanel);
        Hide(ModePanel);
        Hide(ChallangeModeLevelsPanel);
        Show(RaceModeLevelsPanel);
        Hide(InstructionPanel);
        Hide(SettingsPanel);
        ClickSound();
    }

    public void EasyMode_Click()
    {
        Hide(MenuPanel);
        Hide(ModePanel);
        Hide(ChallangeModeLevelsPanel);
        Hide(RaceModeLevelsPanel);
        Hide(InstructionPanel);
        Hide(SettingsPanel);
        ClickSound();
    }

    public void ModeBack_Click()
    {
        Hide(MenuPanel);
        Show(ModePanel);
        Hide(InstructionPanel);
        Hide(SettingsPanel);
        Hide(ChallangeModeLevelsPanel);
        Hide(RaceModeLevelsPanel);
        ClickSound();
    }

    public void PassangerTrain_Select_Click()
    {
        PlayerPrefs.SetInt(Keys.TrainDB, 0);
        CargoTrain_Select_Click();
    }

    public void CargoTrain_Select_Click()
    {
        Hide(MenuPanel);
        Hide(ModePanel);
        Show(ChallangeModeLevelsPanel);
        Hide(RaceModeLevelsPanel);
        Hide(InstructionPanel);
        Hide(SettingsPanel);
        Hide(TrainSelectionPanel);
        ClickSound();
    }

    public void Select_Btn()
    {
        Hide(MenuPanel);
        Hide(TrainSelectionPanel);
        Hide(TrainSelectionArea);
        Show(ChallangeModeLevelsPanel);
        Hide(InstructionPanel);
        Hide(SettingsPanel);
        Hide(RaceModeLevelsPanel);
        ClickSound();
    }

    public void CarrerMode_Back_Click()
    {
        active_any_panel = false;
        if (SoundOn && bgAudioSource != null)
        {
            bgAudioSource.clip = BG_sound;
            bgAudioSource.Play();
        }
        PlayerPrefs.SetInt(Keys.TrainDB, 0);
        Show(MenuPanel);
        Hide(TrainSelectionArea);
        Hide(InstructionPanel);
        Hide(SettingsPanel);
        Hide(ChallangeModeLevelsPanel);
        Hide(RaceModeLevelsPanel);
        Hide(TrainSelectionPanel);
        ClickSound();
    }

    public void Train_Back_Click()
    {
        active_any_panel = false;
        PlayerPrefs.SetInt(Keys.TrainDB, 0);
        TrainSelection_Click();
        Hide(InstructionPanel);
        Hide(SettingsPanel);
        Hide(ChallangeModeLevelsPanel);
        Hide(RaceModeLevelsPanel);
        ClickSound();
    }

    public void click_btn_sound() => ClickSound();

    // ---------------------------------------------------------------- level handlers

    public void Level1_Click() => OpenAlwaysOpenLevel(1);
    public void Level2_Click() => OpenPassengerLevel(2);
    public void Level3_Click() => OpenPassengerLevel(3);
    public void Level4_Click() => OpenPassengerLevel(4);
    public void Level5_Click() => OpenPassengerLevel(5);
    public void Level6_Click() => OpenPassengerLevel(6);
    public void Level7_Click() => OpenPassengerLevel(7);
    public void Level8_Click() => OpenPassengerLevel(8);
    public void Level9_Click() => OpenPassengerLevel(9);
    public void Level10_Click() => OpenPassengerLevel(10);
    public void Level11_Click() => OpenPassengerLevel(11);
    public void Level12_Click() => OpenPassengerLevel(12);
    public void Level13_Click() => OpenPassengerLevel(13);
    public void Level14_Click() => OpenPassengerLevel(14);
    public void Level15_Click() => OpenPassengerLevel(15);
    public void Level16_Click() => OpenAlwaysOpenLevel(16);
    public void Level17_Click() => OpenRaceLevel(17);
    public void Level18_Click() => OpenRaceLevel(18);
    public void Level19_Click() => OpenRaceLevel(19);
    public void Level20_Click() => OpenRaceLevel(20);

    /// <summary>The button handler of level <paramref name="level"/> (1 to 20); other numbers do nothing.</summary>
    public void LevelClick(int level)
    {
        switch (level)
        {
            case 1: Level1_Click(); break;
            case 2: Level2_Click(); break;
            case 3: Level3_Click(); break;
            case 4: Level4_Click(); break;
            case 5: Level5_Click(); break;
            case 6: Level6_Click(); break;
            case 7: Level7_Click(); break;
            case 8: Level8_Click(); break;
            case 9: Level9_Click(); break;
            case 10: Level10_Click(); break;
            case 11: Level11_Click(); break;
            case 12: Level12_Click(); break;
            case 13: Level13_Click(); break;
            case 14: Level14_Click(); break;
            case 15: Level15_Click(); break;
            case 16: Level16_Click(); break;
            case 17: Level17_Click(); break;
            case 18: Level18_Click(); break;
            case 19: Level19_Click(); break;
            case 20: Level20_Click(); break;
        }
    }

    /// <summary>Levels 1 and 16 test no key.</summary>
    private void OpenAlwaysOpenLevel(int level)
    {
        OpenLevelNormally(level);
        ClickSound();
    }

    private void OpenPassengerLevel(int level)
    {
        selectedLevelNum = level;
        if (LevelCatalogue.IsOpen(level)) OpenLevelNormally(level);
        else if (LevelCatalogue.Get(level).FirstLockedClickOnlyClicks)
        {
            if (justOneTimePlay) OfferPlayOnce();
            justOneTimePlay = true;
        }
        else OfferPlayOnce();
        ClickSound();
    }

    private void OpenRaceLevel(int level)
    {
        if (LevelCatalogue.IsOpen(level)) OpenLevelNormally(level);
        ClickSound();
    }

    private void OfferPlayOnce()
    {
        Debug.Log("watch video");
        Show(playLevelOneTimePanel);
    }

    /// <summary>A briefing opened the normal way is a normal run: an earlier play-once mark must not
    /// stop this run from unlocking the next level.</summary>
    private void OpenLevelNormally(int level)
    {
        playLevelOneTimeCheck = false;
        OpenLevel(level, MenuLevels.ButtonBriefing(level));
    }

    /// <summary>The open step: remember the scene, show the briefing.</summary>
    private void OpenLevel(int level, string briefing)
    {
        if (!MenuLevels.Exists(level))
        {
            Debug.LogWarning($"There is no level {level} to open; the menu stays as it is.");
            return;
        }
        LevelCounter = MenuLevels.SceneOf(level);
        if (InstructionText != null) InstructionText.text = briefing;
        if (InstructionTyper != null) InstructionTyper.Restart(briefing);
        Hide(MenuPanel);
        Hide(ModePanel);
        Hide(ChallangeModeLevelsPanel);
        Hide(RaceModeLevelsPanel);
        Show(InstructionPanel);
    }

    // ---------------------------------------------------------------- highlight and select button

    public void ButtonInput(int data)
    {
        selectedLevelNum = data;
        SetLevlGlow(data - 1);
    }

    public void SetLevlGlow(int index)
    {
        for (int i = 0; i < levelGlow.Length; i++) Hide(levelGlow[i]);
        if (index >= 0 && index < levelGlow.Length)
        {
            Show(levelGlow[index]);
            return;
        }
        // A stored or tampered number past the buttons (15 after the last passenger level) lights nothing.
        Debug.LogWarning($"No level highlight {index} (there are {levelGlow.Length}); no level button is highlighted.");
    }

    public void SelectButtonPressed()
    {
        int n = selectedLevelNum;
        if (n == LevelCatalogue.FirstLevel) OpenLevelNormally(n);
        else
        {
            if (LevelCatalogue.OpensFromSelectButton(n)) OpenLevelNormally(n);
            else Debug.Log("watch video");
            ClickSound();
        }
        lvl_Index = n;
    }

    // ---------------------------------------------------------------- play-once offer

    public void playLevelOneTimeFunc()
    {
        if (MenuAdverts.PlayOnceVideoReady())
        {
            MenuAdverts.ShowPlayOnceVideo(playLevelOneTimeBtn);
            StartCoroutine(delay());
        }
        else
        {
            Debug.Log("Play Watch Video Panel11223344");
            Show(noAdsAvailablePanel);
            Hide(playLevelOneTimePanel);
        }
    }

    /// <summary>The level opens 1 s after the offer is taken, whether the video was watched to the end or not.</summary>
    private IEnumerator delay()
    {
        yield return new WaitForSeconds(1f);
        playLevelFunc();
    }

    public virtual void playLevelFunc()
    {
        Debug.Log("Run Time1122");
        Hide(playLevelOneTimePanel);
        playLevelOneTimeCheck = true;
        if (LevelCatalogue.IsLevel(selectedLevelNum) && LevelCatalogue.HasPlayOnceOffer(selectedLevelNum)) OpenLevel(selectedLevelNum, MenuLevels.PlayOnceBriefing(selectedLevelNum));
    }

    // ---------------------------------------------------------------- briefing and loading

    public void PlayLoadLevel_Click()
    {
        // The level events name the level the player set off to drive, however its briefing was opened.
        if (LevelCounter >= 2) lvl_Index = LevelCounter - 1;
        if (MenuAdverts.Available) MenuAdverts.ShowInterstitial(MenuAdverts.LevelLoadPlacement);
        Show(LoadingPanel);
        ClickSound();
        StartCoroutine(Load());
        StartCoroutine(LoadNewScene());
    }

    private IEnumerator Load()
    {
        Handheld.SetActivityIndicatorStyle(BusyIndicatorStyle.Small);
        Handheld.StartActivityIndicator();
        yield return new WaitForSeconds(0f);
    }

    private IEnumerator LoadNewScene()
    {
        yield return new WaitForSeconds(3f);
        var load = SceneManager.LoadSceneAsync(LevelCounter);
        while (!load.isDone) yield return null;
    }

    public void PlayLoadLevelBack_Click()
    {
        PlayerPrefs.SetInt(Keys.Next, 0);
        Hide(MenuPanel);
        Hide(ModePanel);
        if (LevelCounter >= 2 && LevelCounter <= 16)
        {
            Show(ChallangeModeLevelsPanel);
            Hide(RaceModeLevelsPanel);
        }
        else if (LevelCounter >= 17 && LevelCounter <= 21)
        {
            Show(RaceModeLevelsPanel);
            Hide(ChallangeModeLevelsPanel);
        }
        Hide(InstructionPanel);
        LevelCounter = 1;
        // Backing out of a play-once briefing ends that offer: a later normal win must unlock again.
        playLevelOneTimeCheck = false;
        ClickSound();
    }

    // ---------------------------------------------------------------- the opening after Next

    /// <summary>What the menu opens by itself when the player left a level through Next.</summary>
    public void ApplyNext(int next)
    {
        if (next <= 0)
        {
            LevelCounter = 1;
            Show(MenuPanel);
            Hide(ModePanel);
            Hide(AchivementPanel);
            Hide(ChallangeModeLevelsPanel);
            Hide(RaceModeLevelsPanel);
            Hide(SettingsPanel);
            Hide(InstructionPanel);
        }
        else if (LevelCatalogue.LevelOpenedAfterNext(next) is int following and > 0)
        {
            LevelClick(following);
        }
        else if (LevelCatalogue.IsLevel(next) && LevelCatalogue.Get(next).AfterNext == AfterNext.EndOfPassengerLevels)
        {
            LevelCounter = 1;
            Hide(ModePanel);
            Hide(ChallangeModeLevelsPanel);
            Hide(RaceModeLevelsPanel);
            Hide(SettingsPanel);
            Hide(InstructionPanel);
            // After the last passenger level the player goes on with the races.
            Hide(MenuPanel);
            Show(RaceModeLevelsPanel);
        }
        else if (LevelCatalogue.IsLevel(next) && LevelCatalogue.Get(next).AfterNext == AfterNext.MainMenu)
        {
            LevelCounter = 1;
            Show(MenuPanel);
            Hide(AchivementPanel);
            Hide(ModePanel);
            Hide(ChallangeModeLevelsPanel);
            Hide(RaceModeLevelsPanel);
            Hide(SettingsPanel);
            Hide(InstructionPanel);
        }
    }

    // ---------------------------------------------------------------- small helpers

    private static bool SoundOn => PlayerPrefs.GetString(Keys.SoundStatus) == Keys.True;

    private void ClickSound()
    {
        if (SoundOn && _audio != null) _audio.PlayOneShot(btn_click, 1f);
    }

    private static void Show(GameObject go) { if (go != null) go.SetActive(true); }
    private static bool Shown(GameObject go) => go != null && go.activeInHierarchy;
    private static FireBaseListener Listener() => FindObjectOfType<FireBaseListener>();
    private static void Hide(GameObject go) { if (go != null) go.SetActive(false); }
}
