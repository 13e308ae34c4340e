/*
 * Checks what stops and restarts the game: the pause button, the Escape key and loss of focus, and
 * with them the driving keys. Each test brings a PlayScene to some moment of the level with
 * SkipIntro, StartDriving or a short run, acts, and then compares Time.timeScale, the panels and
 * GameMaster's pause flag. Pausing slows time to 0.0001 and does not stop it, so delayed calls
 * still come due, very slowly. An advert card may come up with the pause and takes the next
 * Escape, so tests close it where it would get in the way.
 */
using Velmora.Game.Play;

namespace Velmora.Tests.Game;

public class PlayPauseTests : PlayTest
{
    [Fact]
    public void Pause_slows_time_to_a_crawl_and_resume_brings_it_back()
    {
        var s = PlayScene.Build(Game);
        s.StartDriving(Game);
        Game.Click(HudPaths.PauseButton);
        Assert.Equal(0.0001f, Time.timeScale);
        Assert.True(s.GM.isPauseGame);
        Assert.True(AudioListener.pause);
        Assert.True(Active(s.Hud.PausePanel));
        Assert.False(Active(s.Hud.DrivingControls));
        // The first child of the advert canvas follows the pause: it is switched on here and off
        // again by Resume.
        Assert.True(s.GM.adsCanvas.GetChild(0).gameObject.activeSelf);

        Game.Click(HudPaths.Resume);
        Assert.Equal(1f, Time.timeScale);
        Assert.False(s.GM.isPauseGame);
        Assert.False(AudioListener.pause);
        Assert.False(Active(s.Hud.PausePanel));
        Assert.True(Active(s.Hud.DrivingControls));
        Assert.False(s.GM.adsCanvas.GetChild(0).gameObject.activeSelf);
    }

    [Fact]
    public void A_completion_message_due_during_a_pause_still_arrives_and_pays()
    {
        var s = PlayScene.Build(Game, level: 5, intermediate: false);
        s.StartDriving(Game);
        Game.Click(HudPaths.PauseButton);
        // Invoke counts scaled time, so the delay has to be tiny to come due while paused. The two
        // runs below look at 4.5 s and 5.5 s, on either side of the 5 s mark.
        s.GM.Invoke(nameof(GameMaster.MissionCompleteMsg), 0.0005f);
        // 0.0005 s of game time at 0.0001 is 5 s of real time: the message comes while paused.
        Game.RunFor(4.5f);
        Assert.False(Active(s.Hud.MissionComplete));
        Game.RunFor(1f);
        Assert.True(Active(s.Hud.MissionComplete));
        Assert.True(Active(s.Hud.PausePanel));
        // The level's pay goes into a store that began without a score, so 300 is the whole
        // reward, paid once. Finishing level 5 unlocks level 6.
        Assert.Equal(300, Game.Store.GetInt("HighScoreDB"));
        Assert.Equal(1, Game.Store.GetInt("UnlockedLevel6"));
        // The completion leaves the paused time scale as it was.
        Assert.Equal(0.0001f, Time.timeScale);
        // The complete panel lies over the pause panel and takes the clicks.
        Game.Host.ClickPoint(HudPaths.Next);
    }

    /// <summary>
    /// The states in which Escape can find a level, in the order a player meets them.
    /// </summary>
    public enum LevelMoment { Loading, Intro, FirstStation, Driving, Paused, PausedUnderAdvert }

    /// <summary>
    /// While loading, Escape does nothing, hence no pause in that row. Once paused, it resumes,
    /// unless an advert is up: then it closes only that, and the row expects the pause to remain.
    /// </summary>
    public static TheoryData<LevelMoment, bool, bool> BackCases => new()
    {
        // where the level stands, then after Escape: paused?, advert card up?
        { LevelMoment.Loading, false, false },
        { LevelMoment.Intro, true, false },
        { LevelMoment.FirstStation, true, false },
        { LevelMoment.Driving, true, false },
        { LevelMoment.Paused, false, false },
        // the advert over the pause panel goes first, the pause stays
        { LevelMoment.PausedUnderAdvert, true, false },
    };

    [Theory]
    [MemberData(nameof(BackCases))]
    public void Escape_takes_one_step_from_wherever_the_level_stands(LevelMoment moment, bool pausedAfter, bool advertAfter)
    {
        var s = PlayScene.Build(Game);
        var interstitial = Game.Host.Find("AdsCanvas/Interstitial");
        // Does nothing when no card is up, so it can be called whether or not the pause showed
        // one.
        void CloseAdvert() { if (interstitial.activeSelf) Game.Click("AdsCanvas/Interstitial/CloseBtn"); }
        switch (moment)
        {
            case LevelMoment.Loading: Game.Step(); break;
            // 1.1 s is enough for the loading stage to pass and the intro to be running.
            case LevelMoment.Intro: Game.RunFor(1.1f); break;
            case LevelMoment.FirstStation: s.SkipIntro(Game); break;
            case LevelMoment.Driving: s.StartDriving(Game); break;
            case LevelMoment.Paused: s.StartDriving(Game); Game.Click(HudPaths.PauseButton); CloseAdvert(); break;
            // Switched on by hand, so the case holds whether or not this pause put up an advert
            // itself.
            case LevelMoment.PausedUnderAdvert: s.StartDriving(Game); Game.Click(HudPaths.PauseButton); interstitial.SetActive(true); break;
        }
        // Clears any card left from reaching the moment, or Escape would close that instead of
        // acting on the level.
        if (moment != LevelMoment.PausedUnderAdvert) CloseAdvert();

        // In the PausedUnderAdvert case the card is not closed for the test afterwards. Escape
        // itself must have done it, and helping would hide a failure.
        Game.TapKey(KeyCode.Escape);
        // Pausing may put up its own advert; that is the pause's, not a second step.
        if (pausedAfter && moment != LevelMoment.PausedUnderAdvert) CloseAdvert();
        Assert.Equal(pausedAfter, Active(s.Hud.PausePanel));
        Assert.Equal(pausedAfter, s.GM.isPauseGame);
        Assert.Equal(advertAfter, interstitial.activeSelf);
        Assert.Equal(pausedAfter ? GameMaster.PauseTimeScale : 1f, Time.timeScale);
    }

    [Fact]
    public void Paused_from_the_first_station_the_player_can_leave_for_the_menu()
    {
        var s = PlayScene.Build(Game);
        s.SkipIntro(Game);
        Game.TapKey(KeyCode.Escape);
        var interstitial = Game.Host.Find("AdsCanvas/Interstitial");
        // The first Escape pauses. A second is sent only to close an advert, since without one it
        // would resume the game.
        if (interstitial.activeSelf) Game.TapKey(KeyCode.Escape);
        Assert.True(Active(s.Hud.PausePanel));
        Game.Click(HudPaths.PauseMenu);
        Game.RunUntil(() => Game.Engine.SceneIndex == Velmora.Game.GameScenes.MenuScene, 3f, "the menu");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Escape_does_nothing_on_the_result_panels(bool complete)
    {
        var s = PlayScene.Build(Game);
        s.StartDriving(Game);
        Game.Click(HudPaths.PauseButton);
        if (complete) s.GM.MissionCompleteMsg();
        else s.Rules.MissionFailedBool = true;
        Game.Step();
        // Read once the result is up, because the time scale may differ between a completed and a
        // failed level. What counts is that Escape leaves it alone.
        float scale = Time.timeScale;
        Game.TapKey(KeyCode.Escape);
        Assert.True(Active(s.Hud.PausePanel));
        Assert.Equal(scale, Time.timeScale);
    }

    [Fact]
    public void Losing_focus_changes_nothing_on_the_desktop()
    {
        var s = PlayScene.Build(Game);
        s.StartDriving(Game);
        Game.Engine.SetFocus(false);
        Game.Step();
        Assert.Equal(1f, Time.timeScale);
        Game.Engine.SetFocus(true);
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void On_a_phone_focus_stops_the_game_and_a_paused_game_comes_back_stopped()
    {
        // Set before the scene is built, so the game's objects see a phone from the start.
        Game.Device.Platform = RuntimePlatform.Android;
        var s = PlayScene.Build(Game);
        s.StartDriving(Game);
        Game.Engine.SetFocus(false);
        Assert.Equal(0f, Time.timeScale);
        Game.Engine.SetFocus(true);
        Assert.Equal(1f, Time.timeScale);

        Game.Click(HudPaths.PauseButton);
        // Losing and regaining focus while paused. Returning gives 0 here, where the unpaused game
        // above returned to 1.
        Game.Engine.SetFocus(false);
        Game.Engine.SetFocus(true);
        Assert.Equal(0f, Time.timeScale); // not 0.0001: the phone rule is kept as it is
    }

    /// <summary>
    /// The stops seen here and in the next test are 0, 0.1, 0.3, 0.5, 0.7 and 1. From 0.19, still
    /// in notch 1, W goes to notch 2's stop at 0.3; from 0.2, already in notch 2, it goes on to
    /// 0.5. S from 1 gives 0.7.
    /// </summary>
    [Theory]
    // Where a drag left the lever, key, where the lever goes: a notch up or down from the notch it
    // stands in, to that notch's stop; past either end it stays.
    [InlineData(0.2f, KeyCode.W, 0.5f)]       // 0.2f lies in notch 2, not 1
    [InlineData(0.19f, KeyCode.W, 0.3f)]
    [InlineData(0.85f, KeyCode.W, 1f)]
    [InlineData(1f, KeyCode.W, 1f)]
    [InlineData(1f, KeyCode.S, 0.7f)]
    [InlineData(0.05f, KeyCode.S, 0f)]
    [InlineData(0f, KeyCode.S, 0f)]
    public void The_lever_keys_step_a_notch_from_where_the_lever_stands(float from, KeyCode key, float to)
    {
        var s = PlayScene.Build(Game);
        s.StartDriving(Game);
        s.Hud.Lever.value = from;
        Game.TapKey(key);
        Assert.Equal(to, s.Hud.Lever.value);
    }

    [Fact]
    public void The_driving_keys_act_only_through_shown_controls()
    {
        var s = PlayScene.Build(Game);
        // Stops at the first station with the doors open and the driving controls hidden.
        s.SkipIntro(Game);
        Game.TapKey(KeyCode.W);
        Assert.Equal(0f, s.Hud.Lever.value); // the lever is hidden while the doors are open
        // C stands for the close-doors button, which is up at this point, and so brings out the
        // controls.
        Game.TapKey(KeyCode.C);
        Assert.True(Active(s.Hud.DrivingControls));

        // W and the up arrow do the same, so the two presses climb two notches, from 0 through 0.1
        // to 0.3.
        Game.TapKey(KeyCode.W);
        Game.TapKey(KeyCode.UpArrow);
        Assert.Equal(0.3f, s.Hud.Lever.value);
        Game.TapKey(KeyCode.S);
        Assert.Equal(0.1f, s.Hud.Lever.value);
        // Space toggles the brake: the first press sets it and the second lets it go.
        Game.TapKey(KeyCode.Space);
        Assert.True(s.Drive.ApplyBrakesBool);
        Game.TapKey(KeyCode.Space);
        Assert.False(s.Drive.ApplyBrakesBool);
        Game.TapKey(KeyCode.D);
        Assert.True(s.Hud.TrackChangeSlider.value > 0.85f);
        Game.TapKey(KeyCode.V);
        Assert.Equal(1, Velmora.Game.Cameras.CameraControllerScript.CamCounter);
        Game.TapKey(KeyCode.O); // no open-doors button away from a station
        Assert.False(Active(s.Hud.OpenDoorBtn.gameObject));
    }
}
