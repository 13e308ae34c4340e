/*
 * Puts a built PlayScene through its station stops and checks what opening and closing the doors
 * changes: animators, HUD, cameras, passenger groups, timers and stored values. Each test builds
 * its own scene and skips the intro. Where a stop is needed, the test sets the stop flags on
 * s.Rules by hand and lets the play code react in one update, instead of driving the train into a
 * zone. AssertDoors and Groups condense the scene's state so that it can be compared before and
 * after a step.
 */
using Velmora.Game.Play;
using Velmora.Game.Train;

namespace Velmora.Tests.Game;

public class PlayDoorTests : PlayTest
{
    /// <summary>
    /// Checks both animator flags on each entry of Doors, because they are separate parameters: a
    /// door with both set, or neither, fails here.
    /// </summary>
    private static void AssertDoors(PlayScene s, bool open)
    {
        foreach (var a in s.Doors)
        {
            Assert.Equal(open, a.GetBool("DoorOpen"));
            Assert.Equal(!open, a.GetBool("DoorClosed"));
        }
    }

    /// <summary>
    /// Gives one digit per passenger group in the array's order, 1 for on. "1,1,0,0,0,0" means that
    /// just PassangerEnter0 and StaticPassanger0 are on. The expected strings in the tests depend
    /// on this order. It reads activeSelf, so an inactive parent does not turn a 1 into 0.
    /// </summary>
    private static string Groups(PlayScene s)
    {
        var gm = s.GM;
        return string.Join(",", new[] { gm.PassangerEnter0, gm.StaticPassanger0, gm.PassangerExit0, gm.PassangerEnterAgian0, gm.PassangerEnter, gm.PassangerExit }
            .Select(g => g.activeSelf ? "1" : "0"));
    }

    [Fact]
    public void The_first_station_opens_the_doors_and_keeps_the_controls_hidden_until_they_close()
    {
        var s = PlayScene.Build(Game);
        s.SkipIntro(Game);
        AssertDoors(s, open: true);
        Assert.False(Active(s.Hud.OpenDoorBtn.gameObject));
        Assert.True(Active(s.Hud.CloseDoorBtn.gameObject));
        // The intro's end shows the read-outs, not the driving controls: the doors are still open.
        Assert.True(Active(s.Hud.Frame));
        Assert.False(Active(s.Hud.DrivingControls));
        Assert.Equal("1,1,0,0,0,0", Groups(s));
        Assert.False(s.Rig.ExitCamera0.activeSelf);
        Assert.True(s.Rig.MainStaticCamera.activeSelf);
        Assert.True(RenderSettings.fog); // the end of the intro turns the effect on

        Game.Click(HudPaths.CloseDoors);
        AssertDoors(s, open: false);
        Assert.True(Active(s.Hud.DrivingControls));
        Assert.False(Active(s.Hud.CloseDoorBtn.gameObject));
        // Closing at the first station leaves the counter at 0 and the target unchanged; closing
        // at the intermediate station raises it to 1 and moves the target on.
        Assert.Equal(0, AiRaceTrain.counter);
        Assert.Same(s.Target, s.GM.TargetObj);
        Assert.Equal("1,1,0,0,0,0", Groups(s));
    }

    [Fact]
    public void Open_doors_away_from_a_station_changes_only_the_doors_the_button_and_the_effect()
    {
        var s = PlayScene.Build(Game);
        s.StartDriving(Game);
        // Fog has to be on here, or the check that opening the doors turns it off would prove
        // nothing.
        Assert.True(RenderSettings.fog);
        // Called directly with neither stop flag set, which is what makes this "away from a
        // station".
        s.GM.DoorsOpenAll();
        AssertDoors(s, open: true);
        Assert.False(s.Hud.OpenDoorBtn.gameObject.activeSelf);
        Assert.False(RenderSettings.fog);
        Assert.True(Active(s.Hud.DrivingControls));
        Assert.Equal("1,1,0,0,0,0", Groups(s));
        Assert.True(s.StopZoneMulti.activeSelf);
        Assert.False(s.GM.ExitCamBool);
        // IsInvoking looks for a pending delayed call, so the test need not run the clock to show
        // that none was scheduled.
        Assert.False(s.GM.IsInvoking(nameof(GameMaster.TrainMoveAgain)));
        Assert.False(s.GM.IsInvoking(nameof(GameMaster.MissionCompleteMsg)));
    }

    [Fact]
    public void The_intermediate_station_runs_open_wait_and_close_and_then_measures_to_the_final_station()
    {
        var s = PlayScene.Build(Game);
        s.StartDriving(Game);
        // Stands in for a stop inside the intermediate zone. The step that follows lets the play
        // code see it and show the open button, which the test then clicks.
        s.Rules.TrainStopCounter = 1;
        s.Rules.TrainStopBoolMulti = true;
        Game.Step();
        Assert.True(Active(s.Hud.OpenDoorBtn.gameObject));

        Game.Click(HudPaths.OpenDoors);
        AssertDoors(s, open: true);
        Assert.True(s.Rig.ExitCamera0.activeSelf);
        Assert.False(s.Rig.MainStaticCamera.activeSelf);
        Assert.False(Active(s.Hud.DrivingControls));
        Assert.False(s.StopZoneMulti.activeSelf);
        Assert.False(s.FailZoneMulti.activeSelf);
        Assert.Equal("0,0,1,1,1,0", Groups(s));
        Assert.Equal(0, s.Rules.TrainStopCounter);
        Assert.False(Active(s.Hud.OpenDoorBtn.gameObject));
        Assert.Same(s.Rig.ExitCamera0.GetComponent<Camera>(), Camera.main);

        // Brackets the wait: the close button must still be hidden 25.3 s after the doors open and
        // be shown by 25.7 s.
        Game.RunFor(25.3f);
        Assert.False(Active(s.Hud.CloseDoorBtn.gameObject));
        Game.RunFor(0.4f);
        Assert.True(Active(s.Hud.CloseDoorBtn.gameObject));
        Assert.True(s.Rig.MainStaticCamera.activeSelf);
        Assert.False(s.Rig.ExitCamera0.activeSelf);
        Assert.True(RenderSettings.fog);

        Game.Click(HudPaths.CloseDoors);
        AssertDoors(s, open: false);
        Assert.Equal(1, AiRaceTrain.counter);
        Assert.Same(s.TargetMulti, s.GM.TargetObj);
        Assert.False(s.Rules.TrainStopBoolMulti);
        Assert.False(s.GM.PassangerExit0.activeSelf);
        Assert.True(Active(s.Hud.DrivingControls));
        // The bar now runs over the rest of the route, not the finished part.
        float rest = Vector3.Distance(s.Engine.transform.position, s.TargetMulti.position);
        // Compares to one decimal place. The final marker stands at 1318, so an engine still at
        // 150 gives about 1168.
        Assert.Equal(rest, s.Hud.DistanceScrolbar.maxValue, 1);
        Game.Step();
        Assert.Equal(rest, s.GM.Distance, 1);
        Assert.Equal(s.Hud.DistanceScrolbar.maxValue, s.Hud.DistanceScrolbar.value, 1);
    }

    [Fact]
    public void The_final_station_opens_the_doors_switches_to_the_exit_camera_and_completes_5_s_later()
    {
        // Without an intermediate stop, Target is the final station's marker and TargetMulti is
        // null.
        var s = PlayScene.Build(Game, level: 4, intermediate: false);
        s.StartDriving(Game);
        s.Rules.TrainStopBool = true;
        s.Rules.MissionCompleteBool = true;
        Game.Step();
        Assert.True(Active(s.Hud.Congratulations));
        Assert.Equal(4, Game.Store.GetInt("CurrentUnlockLevel"));
        Assert.True(s.GM.ExitCamBool);
        Assert.False(s.Rules.MissionCompleteBool);
        Assert.False(Active(s.Hud.DrivingControls));
        Assert.False(s.StopZone.activeSelf);
        Assert.Equal("1,1,0,0,0,1", Groups(s));
        AssertDoors(s, open: true);
        // The exit flag is set in the first step; the main camera is checked only after one more.
        Game.Step();
        Assert.Same(s.Rig.CameraExit.GetComponent<Camera>(), Camera.main);

        // Brackets the 5 s delay: no panel after 4.8 s, but there after 5.1 s.
        Game.RunFor(4.8f);
        Assert.False(Active(s.Hud.MissionComplete));
        Game.RunFor(0.3f);
        Assert.True(Active(s.Hud.MissionComplete));
        Assert.Equal(300, Game.Store.GetInt("HighScoreDB"));
        // The doors open again 2 s after the stop, so a second message follows; it pays nothing.
        Game.RunFor(2.5f);
        // By now about 7.6 s have passed, beyond the 2 s + 5 s = 7 s at which the second message
        // is due, so an extra payment would show as more than 300.
        Assert.Equal(300, Game.Store.GetInt("HighScoreDB"));
        Assert.False(s.GM.IsInvoking(nameof(GameMaster.MissionCompleteMsg)));
    }

    [Fact]
    public void Level_10_stores_0_as_the_current_level()
    {
        var s = PlayScene.Build(Game, level: 10, intermediate: false);
        s.StartDriving(Game);
        s.Rules.TrainStopBool = true;
        s.Rules.MissionCompleteBool = true;
        Game.Step();
        Assert.Equal(0, Game.Store.GetInt("CurrentUnlockLevel"));
        // The game master's own level number drops from 10 to 0 as well, not just the stored
        // value.
        Assert.Equal(0, s.GM.levelNum);
    }

    /// <summary>
    /// The row with 2 matters: completion needs a count of exactly 1, not 1 or more.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(2, false)]
    [InlineData(1, true)]
    public void A_race_level_completes_at_its_final_station_only_after_a_win(int winCounter, bool completes)
    {
        var s = PlayScene.Build(Game, level: 17, intermediate: false);
        s.StartDriving(Game);
        s.GM.PlayerWinCounter = winCounter;
        s.Rules.TrainStopBool = true;
        s.Rules.MissionCompleteBool = true;
        // Runs this one update directly instead of stepping the whole game, so the scheduled
        // message is still pending when IsInvoking asks for it.
        s.GM.Update();
        Assert.Equal(completes, s.GM.IsInvoking(nameof(GameMaster.MissionCompleteMsg)));
        Assert.Equal(completes, s.GM.ExitCamBool);
        // The highlight key belongs to the passenger screen: a race writes none.
        Assert.False(Game.Store.HasKey("CurrentUnlockLevel"));
    }
}
