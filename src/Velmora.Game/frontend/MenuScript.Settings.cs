/*
 * Runs the menu's side screens: settings, achievements, the quit dialog, links out of the game and
 * the house-adverts switch. Settings live in PlayerPrefs, with sound and vibration kept as the
 * strings Keys.True and Keys.False and the language as a number. The sound handler only writes its
 * value and leaves the images and music to ApplySoundState, which Update runs every frame;
 * vibration and house adverts switch their own images. Links go out through OutsideLink.Open, and
 * those sent by way of OpenLink also tell the player when the address did not open.
 */
using Velmora.Game.Progress;
using Velmora.Game.Services;

namespace Velmora.Game.Frontend;

// The settings screen, the achievements, the quit dialog, the outside links and the house adverts.
public partial class MenuScript
{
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

    /// <summary>
    /// Also the back key's step for the settings panel, so both ways out leave the same state.
    /// </summary>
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
        // A value that is neither True nor False matches no branch and stays as stored, the same
        // rule ApplySoundState keeps.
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
        // ClickSound reads the setting just written, so switching sound on is heard and switching
        // it off is silent.
        ClickSound();
    }

    public void VibrationBtn_Click()
    {
        // Start has already turned any value other than False into True, so one of the two
        // branches applies. The buttons are swapped here because, unlike the sound images, nothing
        // refreshes them each frame.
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
    /// <summary>The button of a further language: its catalogue's "@index".</summary>
    public void LanguageBtn_Click(int index) => SetLanguage(index);

    private void SetLanguage(int value)
    {
        // Stored without a range check. The next menu start keeps 1 and any higher number a text
        // catalogue claims, and resets the rest to 0; an unclaimed 7, for example, lasts only
        // until then.
        PlayerPrefs.SetInt(Keys.LanguageSet, value);
        PlayerPrefs.Save();
        ClickSound();
    }

    // ---------------------------------------------------------------- achievements and quitting

    public void AchivementsBtnClick()
    {
        // Each badge has its own unlock flag and the tests are independent, so a player with the
        // first two flags sees two badges. This code only ever shows badges; a missing flag leaves
        // its badge as it was.
        if (PlayerPrefs.GetInt(Keys.UnlockedLevel(15)) == 1) Show(ProffesionalAchive);
        if (PlayerPrefs.GetInt(Keys.UnlockedLevel30) == 1) Show(ExpertAchive);
        if (PlayerPrefs.GetInt(Keys.UnlockedLevel35) == 1) Show(LegendaryAchive);
        Hide(MenuPanel);
        Show(AchivementPanel);
    }

    /// <summary>
    /// Plays no click itself, which is why the back step in AddBackSteps adds one.
    /// </summary>
    public void Achivements_BackBtnClick()
    {
        Show(MenuPanel);
        Hide(AchivementPanel);
    }

    /// <summary>
    /// Reached from the back key too, but only when the bare main menu is showing.
    /// </summary>
    public void QuitFunction()
    {
        Show(QuitPanel);
        if (MenuAdverts.Available)
        {
            // The menu's banner goes first so that the quit placement's banner replaces it;
            // No_Btn_Click makes the opposite swap.
            MenuAdverts.HideBanners();
            MenuAdverts.ShowInterstitial(MenuAdverts.QuitPlacement);
            MenuAdverts.ShowBanner(MenuAdverts.QuitPlacement);
        }
        ClickSound();
    }

    public void Yes_Btn_Click()
    {
        // The listener is looked up in the scene at each call, and without one the report is
        // skipped and quitting goes on.
        Listener()?.Exit_Panel_Yes_BtnClick();
        Application.Quit();
        ClickSound();
        MenuAdverts.HideBanners();
    }

    /// <summary>
    /// The back key calls this while the quit dialog is open, so pressing it there means No.
    /// </summary>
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
        // Off Android and iPhone the share buttons do nothing at all, not even click.
        if (!OnPhone) return;
        var links = MenuLinks.Current;
        // Calls OutsideLink directly and drops the result, so a share page that fails to open
        // brings up no notice, unlike the links sent through OpenLink. On the iPhone the address
        // ends after the configured prefix.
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
        // The title is escaped so that its own characters cannot break the query: "A & B" becomes
        // "A%20%26%20B", and the "&url=" after it still starts a new parameter.
        OutsideLink.Open(links.TwitterShare + Uri.EscapeDataString(links.GameTitle ?? "") + "&url=" + ShareLink(links), "Can not open link");
    }

    /// <summary>
    /// Has no phone check, so this link also opens on the desktop, with failures shown by OpenLink.
    /// </summary>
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

    /// <summary>
    /// Opens the same page as OpenPrivacyPolicy, but without the click or the report to the
    /// listener.
    /// </summary>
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
            // Pushed only when it is not already on top. A second failed link then just changes
            // the address shown, and one step back still closes the notice.
            if (MenuManager.Instance.NavigationStackPeek() != GameManager.GameState.Notice) MenuManager.Instance.PushMenu(GameManager.GameState.Notice);
        }
        else Show(LinkFailedPanel);
    }

    public void CloseLinkFailed()
    {
        // Mirrors the two ways OpenLink shows the notice. The top of the stack is checked first,
        // as popping blindly would close some other screen.
        if (MenuManager.Exists && MenuManager.Instance.NavigationStackPeek() == GameManager.GameState.Notice) MenuManager.Instance.PopMenu();
        else Hide(LinkFailedPanel);
        ClickSound();
    }

    // ---------------------------------------------------------------- house adverts

    /// <summary>The settings' house-adverts toggle: off, every placement is skipped as with --no-ads.</summary>
    public void HouseAdsBtn_Click()
    {
        bool on = !HouseAdsSetting.On;
        // Whatever is on screen is taken down while the setting is still on, before placements
        // begin to be skipped.
        if (!on) Ads.HideAllAds();
        HouseAdsSetting.On = on;
        PlayerPrefs.Save();
        if (on && MenuAdverts.Available)
        {
            // Start takes these two steps only if adverts are available at that moment, so
            // switching them on later has to make up for it here.
            MenuAdverts.LoadRewardedVideo(MenuAdverts.RewardedPlacement);
            MenuAdverts.ShowBanner(MenuAdverts.MenuPlacement);
        }
        ApplyHouseAdsState();
        ClickSound();
    }

    /// <summary>
    /// Reads the stored setting afresh, so Start and the toggle share it, and the two images are
    /// given opposite states.
    /// </summary>
    private void ApplyHouseAdsState()
    {
        bool on = HouseAdsSetting.On;
        if (HouseAdsOnBtn != null) HouseAdsOnBtn.SetActive(on);
        if (HouseAdsOffBtn != null) HouseAdsOffBtn.SetActive(!on);
    }

    public void ShowLeaderBoardBtn_Click() { }
}
