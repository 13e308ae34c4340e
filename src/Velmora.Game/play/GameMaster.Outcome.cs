using System.Collections;
using Velmora.Game.Frontend;
using Velmora.Game.Progress;
using Velmora.Game.Services;
using Velmora.Game.World;

namespace Velmora.Game.Play;

// Outcome, rewards and panels: the failed presentation, the complete panel and its rewards,
// pause, resume, restart, menu and next, and the adverts between them.
public partial class GameMaster
{
    // ------------------------------------------------------------------ level failed

    /// <summary>The failure presentation: its first part once per run, the panel and the stopped
    /// clock on every frame while the failure holds.</summary>
    private void LevelFailed(bool withAdvert, FailCause cause)
    {
        if (LevelFailedAd)
        {
            FailedBy = cause;
            string key = FailCauseWatch.TextKey(cause);
            if (FailedReason != null) FailedReason.text = key != null ? TextCatalogue.Get(key) : "";
            if (withAdvert) ShowResultInterstitial(bannerAfter: true);
            if (Prefs.SoundOn && bgAudioSource != null)
            {
                PlayJingle(fail_sound);
            }
            LevelFailedAd = false;
            AdsFrame(2, true);
        }
        Show(RaceBtnPanel, false);
        Show(MissionFailed, true);
        Time.timeScale = 0f;
    }

    /// <summary>A result jingle replaces the music on its source; it plays once, where the music looped.</summary>
    private void PlayJingle(AudioClip jingle)
    {
        bgAudioSource.clip = jingle;
        bgAudioSource.loop = false;
        bgAudioSource.Play();
    }

    // ------------------------------------------------------------------ outcome and panels

    public void MissionCompleteMsg()
    {
        AdsFrame(1, true);
        Show(RaceBtnPanel, false);
        Show(MissionComplete, true);
        if (LevelClearAd)
        {
            ShowResultInterstitial(bannerAfter: true);
            if (Prefs.SoundOn && bgAudioSource != null)
            {
                PlayJingle(win_Sound);
            }
            if (IsCustomRoute) RecordCustomResult();
            else
            {
                LevelCatalogue.ApplyWin(_level, playOnceRun: MenuScript.playLevelOneTimeCheck);
            }
            LevelClearAd = false;
            // What the player earned must survive the game being closed on this panel.
            PlayerPrefs.Save();
        }
        MenuScript.playLevelOneTimeCheck = false;
    }

    /// <summary>The run counts game seconds from the level's start to the complete panel, as the autopilot does.</summary>
    private void RecordCustomResult()
    {
        var route = CustomRoutes.Playing;
        if (route == null) return;
        float seconds = Time.timeSinceLevelLoad;
        CustomResults.Record(route.Id, route.LengthKm, seconds);
    }

    public void Pause_Click()
    {
        // What Resume gives back: the controls as they were (hidden in the intro and while the
        // doors are open, which only the close-doors step ends) and the clock as it ran (a junction
        // or brake hint waits at 0).
        if (!isPauseGame)
        {
            _controlsShownAtPause = RaceBtnPanel != null && RaceBtnPanel.activeSelf;
            _timeScaleAtPause = Time.timeScale;
        }
        AdsFrame(0, true);
        ShowResultInterstitial(bannerAfter: true);
        isPauseGame = true;
        AudioListener.pause = true;
        Show(RaceBtnPanel, false);
        Show(PausePanel, true);
        ButtonClick();
        // Not 0: delayed calls and physics go on very slowly, so a pending message can still arrive.
        Time.timeScale = PauseTimeScale;
    }

    public void Resume_Click()
    {
        AdsFrames(false);
        RefreshBanner(BannerPlacement);
        bool wasPaused = isPauseGame;
        isPauseGame = false;
        AudioListener.pause = false;
        // A result that arrived during the pause keeps its panel and its clock.
        bool result = IsShown(MissionComplete) || IsShown(MissionFailed);
        Show(RaceBtnPanel, !result && (!wasPaused || _controlsShownAtPause));
        Show(PausePanel, false);
        if (!result) Time.timeScale = wasPaused ? _timeScaleAtPause : 1f;
        ButtonClick();
    }

    private bool _controlsShownAtPause = true;
    private float _timeScaleAtPause = 1f;

    private static bool IsShown(GameObject go) => go != null && go.activeSelf;

    public void Restart_Click()
    {
        LeaveLevel();
        StartCoroutine(Load());
        SceneManager.LoadScene(SceneManager.GetActiveScene().buildIndex);
        ButtonClick();
    }

    public void Menu_Click()
    {
        LeaveLevel();
        ButtonClick();
        StartCoroutine(Load());
        SceneManager.LoadScene(GameScenes.MenuScene);
    }

    private void LeaveLevel()
    {
        AdsFrames(false);
        ShowResultInterstitial(bannerAfter: false);
        AudioListener.pause = false;
        if (TrainCollisionScriptScript != null) TrainCollisionScriptScript.MissionFailedBool = false;
    }

    public void Next()
    {
        AdsFrames(false);
        if (AdsManager.Instance != null) AdsManager.Instance.HideBanner(ResultPlacement);
        ButtonClick();
        // The level just won: its scene index minus one. A route of one's own has no next level.
        if (!IsCustomRoute)
        {
            PlayerPrefs.SetInt(Keys.Next, _level);
            MenuScript.isOpenLevelScreen = true;
        }
        StartCoroutine(Load());
        SceneManager.LoadScene(GameScenes.MenuScene);
    }

    public void RateUs()
    {
        // The same store page as the menu's rate button, through the same safe opener.
        OutsideLink.Open(MenuLinks.Current.RateUs, "Can not open link");
    }

    public IEnumerator Load()
    {
        Handheld.SetActivityIndicatorStyle(BusyIndicatorStyle.Small);
        Handheld.StartActivityIndicator();
        yield return null;
    }

    /// <summary>Only on Android does losing focus stop the game; the desktop carries on.</summary>
    public override void OnApplicationPause(bool paused)
    {
        if (Application.platform != RuntimePlatform.Android) return;
        if (paused) Time.timeScale = 0f;
        else if (!isPauseGame) Time.timeScale = 1f;
    }

    private void ButtonClick()
    {
        if (Prefs.SoundOn && _ownAudio != null && btn_click != null) _ownAudio.PlayOneShot(btn_click, 1f);
    }

    private void AdsFrame(int child, bool active)
    {
        if (adsCanvas != null && child < adsCanvas.childCount) adsCanvas.GetChild(child).gameObject.SetActive(active);
    }

    private void AdsFrames(bool active)
    {
        AdsFrame(0, active);
        AdsFrame(1, active);
        AdsFrame(2, active);
    }

    /// <summary>The advert between results: the interstitial over the result banner, which comes
    /// back after it unless the level is being left.</summary>
    private static void ShowResultInterstitial(bool bannerAfter)
    {
        var ads = AdsManager.Instance;
        if (ads == null) return;
        Ads.ShowInterstitial(ResultPlacement);
        ads.HideBanner(ResultPlacement);
        if (bannerAfter) ads.ShowBanner(ResultPlacement);
    }

    private static void RefreshBanner(int placement)
    {
        var ads = AdsManager.Instance;
        if (ads == null) return;
        ads.HideBanner(placement);
        ads.ShowBanner(placement);
    }
}
