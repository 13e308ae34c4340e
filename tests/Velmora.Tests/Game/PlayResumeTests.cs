/*
 * Pauses the game at different moments and checks that resuming restores that moment and nothing
 * more. PauseAndResumeByKey does the round trip with Escape, closing any advert in between, and
 * the tests then look at the controls, the door button, the train and the time scale. Most run in
 * the small PlayScene; the level 4 intro and the route map are tried in real levels booted through
 * LevelHost. The rule behind them is that the driving controls come back only if they were showing
 * before the pause.
 */
using Velmora.Game.Play;
using Velmora.Tests.Support;

namespace Velmora.Tests.Game;

/// <summary>Resume gives back exactly what was paused: the doors stay open, the controls stay hidden
/// and the throttle stays dead until the close-doors step.</summary>
public class PlayResumeTests : PlayTest
{
    /// <summary>
    /// Moments at which the doors are open, or not yet closed, and the train must not answer the
    /// throttle.
    /// </summary>
    public enum PausedAt { Intro, FirstStation, ReadyToLeave }

    private void CloseAdvert()
    {
        var card = Game.Host.Find("AdsCanvas/Interstitial");
        if (card != null && card.activeSelf) Game.Click("AdsCanvas/Interstitial/CloseBtn");
    }

    private void PauseAndResumeByKey()
    {
        Game.TapKey(KeyCode.Escape);
        // An advert left up would take the second Escape, and the game would stay paused.
        CloseAdvert();
        Assert.True(Game.Find(HudPaths.PausePanel).activeInHierarchy);
        Game.TapKey(KeyCode.Escape);
        Assert.False(Game.Find(HudPaths.PausePanel).activeInHierarchy);
    }

    [Theory]
    [InlineData(PausedAt.Intro)]
    [InlineData(PausedAt.FirstStation)]
    [InlineData(PausedAt.ReadyToLeave)]
    public void After_resume_the_doors_must_still_be_closed_before_the_train_moves(PausedAt at)
    {
        var s = PlayScene.Build(Game);
        // The fixture's drive moves the engine, so a throttle that answered would show as speed.
        s.Drive.splineController = new[] { s.Engine };
        switch (at)
        {
            case PausedAt.Intro:
                // Long enough to be past loading and inside the intro, which can then still be
                // skipped after the resume.
                Game.RunFor(1.1f);
                PauseAndResumeByKey();
                Game.Click(HudPaths.Skip);
                break;
            case PausedAt.FirstStation:
                s.SkipIntro(Game);
                PauseAndResumeByKey();
                break;
            case PausedAt.ReadyToLeave:
                s.StartDriving(Game);
                // Imitates the arrival at the intermediate station. Opening the doors and waiting
                // out the delay then leads to the moment when the close-doors button is offered
                // again.
                s.Rules.TrainStopCounter = 1;
                s.Rules.TrainStopBoolMulti = true;
                Game.Step();
                Game.Click(HudPaths.OpenDoors);
                Game.RunFor(GameMaster.TrainMoveAgainDelay + 0.2f);
                PauseAndResumeByKey();
                break;
        }

        Assert.False(Active(s.Hud.DrivingControls));
        Assert.True(Active(s.Hud.CloseDoorBtn.gameObject));
        // Three throttle presses and 3 s of running would show any leak as a moved lever, a speed
        // or a changed distance.
        float start = s.Engine.distance;
        for (int k = 0; k < 3; k++) Game.TapKey(KeyCode.W);
        Game.RunFor(3f);
        Assert.Equal(0f, s.Hud.Lever.value);
        Assert.Equal(0f, s.Engine.speed);
        Assert.Equal(start, s.Engine.distance);
        // Time runs at full speed, so the train stood still because the throttle was dead and not
        // because the game was frozen.
        Assert.Equal(1f, Time.timeScale);

        // The counter-check: after the doors close, a single press moves the same train, so the
        // stillness above was not a scene that can't drive at all.
        Game.TapKey(KeyCode.C);
        Assert.True(Active(s.Hud.DrivingControls));
        Game.TapKey(KeyCode.W);
        Game.RunFor(1f);
        Assert.True(s.Engine.speed > 0f, $"lever {s.Hud.Lever.value}, speed {s.Engine.speed}, brake {s.Drive.ApplyBrakesBool}");
    }

    [Fact]
    public void Resume_while_driving_shows_the_controls_again()
    {
        var s = PlayScene.Build(Game);
        s.StartDriving(Game);
        PauseAndResumeByKey();
        Assert.True(Active(s.Hud.DrivingControls));
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void Resume_during_a_junction_wait_keeps_the_train_waiting_for_the_player()
    {
        var s = PlayScene.Build(Game, junctions: 1);
        s.StartDriving(Game);
        // Set before the pause, so resume has to bring back 0 and not the usual 1. Only the
        // player's choice of track lets time run again.
        Time.timeScale = 0f; // the early levels' junction wait
        PauseAndResumeByKey();
        Assert.Equal(0f, Time.timeScale);
        Assert.True(Active(s.Hud.DrivingControls));
        Game.Click(HudPaths.RightButton);
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void Pausing_in_the_intro_of_level_4_leaves_no_controls_when_the_intro_ends()
    {
        using var host = LevelHost.Boot(4);
        host.RunUntil(() => !host.IsActive(HudPaths.LoadingPanel), 10f, "the loading panel gone");
        // Runs on into the intro, so that the pause falls in the middle of it.
        host.RunFor(2f);
        host.TapKey(KeyCode.Escape);
        Assert.True(host.IsActive(HudPaths.PausePanel));
        host.TapKey(KeyCode.Escape);
        Assert.False(host.IsActive(HudPaths.PausePanel));
        // The intro runs out by itself.
        host.RunUntil(() => host.IsActive(HudPaths.CloseDoors), 30f, "the intro's end");
        // One second more, to catch controls that appear shortly after the intro has ended.
        host.RunFor(1f);
        Assert.False(host.IsActive(HudPaths.DrivingControls));
        Assert.True(host.IsActive(HudPaths.CloseDoors));
    }
}

/// <summary>The back key over the route map of a real level.</summary>
public class MapBackKeyTests
{
    [Fact]
    public void Escape_on_the_route_map_closes_it_and_the_game_drives_on_unpaused()
    {
        using var host = LevelHost.Boot(1);
        var pilot = Autopilot.Attach(host.Engine);
        var engine = GameMaster._instance.TrainEngineController;
        host.RunUntil(() => engine.speed > 2f, 300f, "the train under way", () => pilot.Doing);
        // The autopilot is switched off so that only the test's own clicks and keys act from here.
        pilot.enabled = false;
        host.Click(HudPaths.DrivingControls + "/MapBtn");
        Assert.True(host.IsActive("MapCanvas"));
        // The open map stops time completely, unlike the pause, which leaves it at 0.0001. That
        // Escape ends at 1 with no pause flag shows it closed the map and did not go on to pause.
        Assert.Equal(0f, Time.timeScale);

        host.TapKey(KeyCode.Escape);
        Assert.False(host.IsActive("MapCanvas"));
        Assert.False(GameMaster._instance.isPauseGame);
        Assert.False(host.Find(HudPaths.PausePanel).activeSelf);
        Assert.Equal(1f, Time.timeScale);
        Assert.True(host.IsActive(HudPaths.DrivingControls));
    }
}
