/*
 * Takes the player from the main menu to a loading level. The screen handlers only switch panels
 * and sounds, while the level buttons go through LevelButton, which asks the catalogue whether to
 * open the briefing or offer play-once. Both ways end in OpenLevel, which puts the scene number in
 * LevelCounter, and PlayLoadLevel_Click later loads whatever scene stands there. The play-once way
 * also relies on the static selectedLevelNum, set when the button was clicked and read again once
 * the offer is taken. playLevelOneTimeCheck tells the two kinds of run apart, so each way in must
 * set or clear it.
 */
using System.Collections;
using Velmora.Game.Progress;

namespace Velmora.Game.Frontend;

// The way to a level: the mode and train screens, the level buttons, the highlight and select
// button, the play-once offer, the briefing and the loading of the level.
public partial class MenuScript
{
    // ---------------------------------------------------------------- mode and train screens

    public void Play_Click()
    {
        active_any_panel = true;
        if (MenuAdverts.Available) MenuAdverts.ShowInterstitial(MenuAdverts.MenuPlacement);
        TrainSelection_Click();
        Hide(InstructionPanel);
        Hide(SettingsPanel);
        Hide(RaceModeLevelsPanel);
        // Awake reads this static and opens the passenger levels instead of the main menu while it
        // is true. As it outlives scene loads, it is cleared here so that the next menu load does
        // not jump there again.
        isOpenLevelScreen = false;
        // Sounds on top of the ordinary click that TrainSelection_Click has already played.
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

    /// <summary>
    /// Swaps the music for the train screen's clip. CarrerMode_Back_Click puts BG_sound back, so a
    /// new way out of the train screen to the main menu has to do the same.
    /// </summary>
    public void TrainSelection_sound_()
    {
        if (!SoundOn || bgAudioSource == null) return;
        bgAudioSource.clip = trainSelection_sound;
        bgAudioSource.Play();
    }

    /// <summary>
    /// Leads to the train screen and not straight to levels; the passenger levels follow once
    /// Select_Btn or CargoTrain_Select_Click is pressed.
    /// </summary>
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

    /// <summary>
    /// Race levels have no train step: their panel opens directly.
    /// </summary>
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

    /// <summary>
    /// Besides being a button handler, this is the back key's step for both the passenger and the
    /// race level panel (see AddBackSteps).
    /// </summary>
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
        // CargoTrain_Select_Click does not write TrainDB, so the value is stored here before
        // taking the same route to the level panel.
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

    /// <summary>
    /// Undoes what opening the train screen did: the music, the panel flag and the panels. It
    /// leaves ModePanel alone, so the back steps in AddBackSteps hide that panel before calling
    /// here.
    /// </summary>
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
        // TrainSelection_Click does not touch the passenger level panel, so it must be closed here
        // or it would stay open together with the train screen.
        Hide(ChallangeModeLevelsPanel);
        Hide(RaceModeLevelsPanel);
        ClickSound();
    }

    public void click_btn_sound() => ClickSound();

    // ---------------------------------------------------------------- level handlers

    public void Level1_Click() => LevelButton(1);
    /// <summary>
    /// These handlers skip the range check that LevelClick makes, so a number written here must be
    /// one the catalogue knows.
    /// </summary>
    public void Level2_Click() => LevelButton(2);
    public void Level3_Click() => LevelButton(3);
    public void Level4_Click() => LevelButton(4);
    public void Level5_Click() => LevelButton(5);
    public void Level6_Click() => LevelButton(6);
    public void Level7_Click() => LevelButton(7);
    public void Level8_Click() => LevelButton(8);
    public void Level9_Click() => LevelButton(9);
    public void Level10_Click() => LevelButton(10);
    public void Level11_Click() => LevelButton(11);
    public void Level12_Click() => LevelButton(12);
    public void Level13_Click() => LevelButton(13);
    public void Level14_Click() => LevelButton(14);
    public void Level15_Click() => LevelButton(15);
    public void Level16_Click() => LevelButton(16);
    public void Level17_Click() => LevelButton(17);
    public void Level18_Click() => LevelButton(18);
    public void Level19_Click() => LevelButton(19);
    public void Level20_Click() => LevelButton(20);

    /// <summary>The button handler of level <paramref name="level"/> (1 to 20); other numbers do nothing.</summary>
    public void LevelClick(int level)
    {
        // ApplyNext also comes through here with the level to open after Next, so that level meets
        // the same lock rules as a clicked one.
        if (LevelCatalogue.IsLevel(level)) LevelButton(level);
    }

    /// <summary>A level button, by the catalogue's open rule: levels that are always open test no key;
    /// a passenger level is remembered as chosen and, while locked, offers play-once (level 3's first
    /// click after the menu loads only clicks); a locked race level only clicks.</summary>
    private void LevelButton(int level)
    {
        var row = LevelCatalogue.Get(level);
        if (row.OpenRule == OpenRule.Always) OpenLevelNormally(level);
        else if (!row.HasPlayOnceOffer)
        {
            // A locked level without an offer falls through to the click sound, and
            // selectedLevelNum keeps its earlier value.
            if (LevelCatalogue.IsOpen(level)) OpenLevelNormally(level);
        }
        else
        {
            // Stored before the lock is tested, because playLevelFunc has only this number to tell
            // which level the accepted offer was for.
            selectedLevelNum = level;
            if (LevelCatalogue.IsOpen(level)) OpenLevelNormally(level);
            else if (row.FirstLockedClickOnlyClicks)
            {
                // The flag is tested before it is set. On level 3, still locked, the first click
                // finds false, shows nothing and sets it; the second finds true and brings up the
                // offer. Setting it first would make the offer appear at once.
                if (justOneTimePlay) OfferPlayOnce();
                justOneTimePlay = true;
            }
            else OfferPlayOnce();
        }
        ClickSound();
    }

    /// <summary>
    /// Only shows the panel. The offer is taken in playLevelOneTimeFunc, which needs no level
    /// passed because selectedLevelNum already holds it.
    /// </summary>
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
        // Checked before anything is changed, so a refused level leaves LevelCounter, the briefing
        // and the panels as they were.
        if (!MenuLevels.Exists(level))
        {
            Debug.LogWarning($"There is no level {level} to open; the menu stays as it is.");
            return;
        }
        // Scenes are numbered one above levels, so level 4 stores 5. LoadNewScene loads this
        // number and PlayLoadLevelBack_Click turns it back into a level.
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
        // Levels count from 1 and highlights from 0, so level 5 lights index 4. The number is
        // stored unchecked; its readers do the checking.
        selectedLevelNum = data;
        SetLevlGlow(data - 1);
    }

    public void SetLevlGlow(int index)
    {
        // All highlights go off first, so at most one is lit afterwards, and an index outside the
        // array leaves none.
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
        // The first level opens without asking the catalogue. Any other number must pass
        // OpensFromSelectButton, and a refused one opens nothing and brings up no offer.
        if (n == LevelCatalogue.FirstLevel) OpenLevelNormally(n);
        else
        {
            if (LevelCatalogue.OpensFromSelectButton(n)) OpenLevelNormally(n);
            else Debug.Log("watch video");
            ClickSound();
        }
        // Set even when nothing opened; PlayLoadLevel_Click overwrites it from LevelCounter once a
        // level's briefing has been opened.
        lvl_Index = n;
    }

    // ---------------------------------------------------------------- play-once offer

    public void playLevelOneTimeFunc()
    {
        if (MenuAdverts.PlayOnceVideoReady())
        {
            MenuAdverts.ShowPlayOnceVideo(playLevelOneTimeBtn);
            // Runs alongside the video and does not look at how it ended.
            StartCoroutine(delay());
        }
        else
        {
            Debug.Log("Play Watch Video Panel11223344");
            // With no video ready the offer cannot be taken, so this notice replaces its panel and
            // no level opens.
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
        // The mark must survive until the level runs, so the briefing is opened with OpenLevel;
        // OpenLevelNormally would clear it again.
        playLevelOneTimeCheck = true;
        // ButtonInput can store any number, so IsLevel is asked first and HasPlayOnceOffer sees
        // only known levels.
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
        // The two coroutines run side by side: one starts the busy indicator, the other waits and
        // then loads the scene.
        StartCoroutine(Load());
        StartCoroutine(LoadNewScene());
    }

    /// <summary>
    /// Starts the indicator without stopping it; the menu's Start does that when a menu next comes
    /// up.
    /// </summary>
    private IEnumerator Load()
    {
        Handheld.SetActivityIndicatorStyle(BusyIndicatorStyle.Small);
        Handheld.StartActivityIndicator();
        yield return new WaitForSeconds(0f);
    }

    private IEnumerator LoadNewScene()
    {
        // LevelCounter is read only after these 3 s, so it must not change meanwhile. The loading
        // panel covers the back key during the wait, which keeps PlayLoadLevelBack_Click from
        // resetting it.
        yield return new WaitForSeconds(3f);
        var load = SceneManager.LoadSceneAsync(LevelCounter);
        while (!load.isDone) yield return null;
    }

    public void PlayLoadLevelBack_Click()
    {
        // A Next of 0 makes ApplyNext show the main menu alone at the next menu start.
        PlayerPrefs.SetInt(Keys.Next, 0);
        Hide(MenuPanel);
        Hide(ModePanel);
        // Has to be worked out before LevelCounter is reset below. It decides which list the
        // player returns to: passenger or race. A result of 0 switches neither list.
        int level = LevelCatalogue.LevelOfScene(LevelCounter);
        if (level != 0 && !LevelCatalogue.IsRaceLevel(level))
        {
            Show(ChallangeModeLevelsPanel);
            Hide(RaceModeLevelsPanel);
        }
        else if (level != 0)
        {
            Show(RaceModeLevelsPanel);
            Hide(ChallangeModeLevelsPanel);
        }
        Hide(InstructionPanel);
        // Back to the no-level value, so lvl_Index is no longer derived from the abandoned level.
        LevelCounter = 1;
        // Backing out of a play-once briefing ends that offer: a later normal win must unlock again.
        playLevelOneTimeCheck = false;
        ClickSound();
    }
}
