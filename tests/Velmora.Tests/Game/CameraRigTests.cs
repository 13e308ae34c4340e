/*
 * Checks the camera rig in a built play scene, from the intro through the camera cycle to the exit
 * shot, and the single camera movers in small scenes. The rig tests build a PlayScene, advance
 * game time or click the HUD, then compare which cameras are switched on.
 * CameraControllerScript.CamCounter is the shared index behind the views: 0 is static, 1 main, 2
 * cabin and 3 car. During the intro the index may change without showing; the first frame after it
 * applies the choice.
 */
using Velmora.Game.Cameras;
using Velmora.Game.Play;
using Velmora.Tests.Support;

namespace Velmora.Tests.Game;

public class CameraRigTests : PlayTest
{
    /// <summary>
    /// The end of the intro is seen through its log message "5". An entry carries its own repeat
    /// count, so the counts are summed; counting entries alone could hide a second end.
    /// </summary>
    private int IntroEnds => Game.Log.Captured.Where(e => e.Message == "5").Sum(e => e.Count);

    /// <summary>
    /// Encodes the rig as five flags in the order static, main, cabin, car, driver. The cabin view
    /// reads "0,0,1,0,1", because the driver is shown along with the cabin camera.
    /// </summary>
    private static string Shown(PlayScene s)
    {
        var r = s.Rig;
        return string.Join(",", new[] { r.StaticCamera, r.MainCamera, r.CabinCamera, r.CarCamera, r.Driver }.Select(g => g.activeSelf ? "1" : "0"));
    }

    /// <summary>
    /// One row skips early and the other half a second before the intro would end by itself at 27
    /// s. In both, the timer that is still pending must not end it again.
    /// </summary>
    [Theory]
    [InlineData(5f)]
    [InlineData(26.5f)]
    public void The_intro_ends_once_whether_skipped_or_timed_out(float skipAt)
    {
        var s = PlayScene.Build(Game);
        Game.RunFor(0.9f);
        Assert.False(Active(s.Hud.SkipBtn.gameObject));
        Game.RunFor(0.2f);
        Assert.True(Active(s.Hud.SkipBtn.gameObject));
        Assert.True(s.Rig.IntroCamera.activeSelf);
        Assert.Same(s.Rig.IntroCamera.GetComponent<Camera>(), Camera.main);
        Assert.False(Active(s.Hud.DoorBtnsPanel));

        // 1.1 s have already run, so this lands the click at skipAt.
        Game.RunFor(skipAt - 1.1f);
        Game.Click(HudPaths.Skip);
        Assert.Equal(1, IntroEnds);
        Assert.False(s.Rig.IntroCamera.activeSelf);
        Assert.False(Active(s.Hud.SkipBtn.gameObject));
        Assert.True(Active(s.Hud.DoorBtnsPanel));
        Assert.True(Active(s.Hud.CameraBtnPanel));
        Assert.True(RenderSettings.fog);

        // Runs past the 27 s mark in both rows, where a second end would show in the log.
        Game.RunFor(30f);
        Assert.Equal(1, IntroEnds);
    }

    [Fact]
    public void Without_a_skip_the_intro_ends_at_27_s()
    {
        var s = PlayScene.Build(Game);
        // The two waits bracket the limit: 26.9 s is before it and 27.1 s after it.
        Game.RunFor(26.9f);
        Assert.True(s.Rig.IntroCamera.activeSelf);
        Game.RunFor(0.2f);
        Assert.False(s.Rig.IntroCamera.activeSelf);
        Assert.Equal("1,0,0,0,0", Shown(s));
        Assert.Equal(1, IntroEnds);
        Game.RunFor(30f);
        Assert.Equal(1, IntroEnds);
    }

    [Fact]
    public void The_camera_button_cycles_static_main_cabin_car_and_back()
    {
        var s = PlayScene.Build(Game);
        s.SkipIntro(Game);
        Game.Step();
        var seen = new List<string> { Shown(s) };
        // Four clicks go once round, so the last entry must equal the first and the index must be
        // back at 0.
        for (int k = 0; k < 4; k++)
        {
            Game.Click(HudPaths.CameraChange);
            Game.Step();
            seen.Add(Shown(s));
        }
        Assert.Equal(new[] { "1,0,0,0,0", "0,1,0,0,0", "0,0,1,0,1", "0,0,0,1,0", "1,0,0,0,0" }, seen);
        Assert.Equal(0, CameraControllerScript.CamCounter);
        Assert.True(s.Hud.CabinTouchArea.activeSelf == false && s.Hud.MainTouchArea.activeSelf == false);
    }

    [Fact]
    public void A_camera_chosen_during_the_intro_is_shown_when_it_ends()
    {
        var s = PlayScene.Build(Game);
        Game.RunFor(1.2f);
        // The handler is called directly, so the index moves to 2 without a HUD click while the
        // intro is running.
        s.Rig.Controller.CameraChangeBtn_Click();
        s.Rig.Controller.CameraChangeBtn_Click();
        Game.Step(3);
        // None of the rig's views is on yet, although the index already points at the cabin.
        Assert.Equal("0,0,0,0,0", Shown(s));
        Game.Click(HudPaths.Skip);
        Game.Step();
        Assert.Equal("0,0,1,0,1", Shown(s));
        Assert.Same(s.Rig.CabinCamera.GetComponent<Camera>(), Camera.main);
    }

    [Fact]
    public void The_cabin_view_hides_the_engine_body_but_not_the_driver_or_the_cab()
    {
        var s = PlayScene.Build(Game);
        s.StartDriving(Game);
        var body = s.Drive.trainBody[0];
        body.SetActive(true); // the drive shows the selected look
        var holder = body.transform.parent.gameObject;
        // Fixes where the body hangs: two levels of objects lie between it and the engine. The
        // cabin view hides it through one of those, which the checks below depend on.
        Assert.Same(s.Engine.transform, holder.transform.parent.parent);
        Game.Step();
        Assert.True(body.activeInHierarchy);
        CameraControllerScript.CamCounter = 2;
        Game.Step();
        Assert.False(body.activeInHierarchy);
        // Hidden from above but still on by itself, so the selected look survives and returns when
        // the view changes.
        Assert.True(body.activeSelf);
        Assert.True(s.Rig.Driver.activeInHierarchy);
        Assert.True(s.Rig.CabinCamera.activeSelf);
        CameraControllerScript.CamCounter = 3;
        Game.Step();
        Assert.True(body.activeInHierarchy);
        Assert.False(s.Rig.Driver.activeInHierarchy);
    }

    [Fact]
    public void After_the_final_stop_the_exit_camera_stays_whatever_the_camera_index()
    {
        var s = PlayScene.Build(Game, intermediate: false);
        s.StartDriving(Game);
        Game.Click(HudPaths.CameraChange);
        Game.Step();
        // Sets the rules' two flags by hand in place of driving to the last station.
        s.Rules.TrainStopBool = true;
        s.Rules.MissionCompleteBool = true;
        Game.Step(2);
        // The static camera may be on or off at this point; the loop requires only that the button
        // no longer changes it.
        bool staticBefore = s.Rig.StaticCamera.activeSelf;
        for (int k = 0; k < 4; k++)
        {
            s.Rig.Controller.CameraChangeBtn_Click();
            Game.Step();
            Assert.True(s.Rig.CameraExit.activeSelf);
            Assert.EndsWith(",0,0,0,0", Shown(s));
            Assert.Equal(staticBefore, s.Rig.StaticCamera.activeSelf);
        }
        Assert.Same(s.Rig.CameraExit.GetComponent<Camera>(), Camera.main);

        // 2.5 s after it is shown it takes its second pose, and holds it.
        var exit = s.Rig.CameraExit.transform;
        var second = exit.GetComponent<CameraExitAnim>().CamTarget2.transform;
        Assert.NotEqual(second.position, exit.position);
        Game.RunFor(2.6f);
        Assert.Equal(second.position, exit.position);
        // Pushing the camera away shows that the pose is written again while it is held, not just
        // once.
        exit.position += Vector3.up;
        Game.Step(2);
        Assert.Equal(second.position, exit.position);
    }

    [Theory]
    [InlineData(KeyCode.J, "0,1,0,0,0")]
    [InlineData(KeyCode.K, "0,0,1,0,1")]
    [InlineData(KeyCode.L, "0,0,0,1,0")]
    public void The_camera_keys_switch_only_while_the_intro_runs(KeyCode key, string shown)
    {
        var s = PlayScene.Build(Game);
        Game.Step();
        Game.Host.Input.SetKey(key, true);
        Game.Step();
        Assert.Equal(shown, Shown(s)); // the intro camera stays on top: it has the higher depth
        Assert.Same(s.Rig.IntroCamera.GetComponent<Camera>(), Camera.main);
        Game.Host.Input.SetKey(key, false);
        // The key is up during the skip, so holding it down afterwards counts as a new press.
        s.SkipIntro(Game);
        Game.Host.Input.SetKey(key, true);
        Game.Step();
        // After the intro the camera index rules: the keys are undone in the same frame.
        Assert.Equal("1,0,0,0,0", Shown(s));
        Game.Host.Input.SetKey(key, false);
    }
}

public class CameraMoverTests : GameTest
{
    /// <summary>
    /// The start lies 20 units from T1 and the speed is 10, so the flight takes 2 s. The later
    /// waits bring the clock to 6.7 s, by when the camera has cut to T2, and to 13.3 s, by when it
    /// has cut to T3.
    /// </summary>
    [Fact]
    public void The_fly_in_reaches_its_target_then_cuts_twice_and_a_second_flight_cuts_no_more()
    {
        CameraAnimation fly = null;
        Transform t1 = null, look = null;
        GameObject t2 = null, t3 = null;
        Game.Build(() =>
        {
            look = new GameObject("Train").transform;
            look.position = new Vector3(0, 2, 0);
            t1 = new GameObject("T1").transform;
            t1.position = new Vector3(10, 5, 0);
            t2 = new GameObject("T2");
            t2.transform.position = new Vector3(0, 9, -30);
            t3 = new GameObject("T3");
            t3.transform.position = new Vector3(40, 30, 0);
            t3.transform.rotation = Quaternion.Euler(30, 0, 0);
            var cam = new GameObject("Intro");
            cam.transform.position = new Vector3(10, 5, 20);
            fly = cam.AddComponent<CameraAnimation>();
            fly.Target1 = t1;
            fly.speed = 10f;
            fly.TruckLook = look;
            fly.Target2 = t2;
            fly.Target3 = t3;
        });
        Game.RunFor(1f);
        Assert.Equal(1, fly.counter);
        // The train it looks at lies 3 units lower, so an unrestricted look would tilt the camera
        // down.
        Assert.Equal(0f, fly.transform.eulerAngles.x, 3); // kept level while flying
        Game.RunFor(1.1f);
        Assert.Equal(2, fly.counter);
        Assert.Equal(t1.position, fly.transform.position);
        Game.RunFor(4.6f);
        Assert.Equal(t2.transform.position, fly.transform.position);
        Game.RunFor(6.6f);
        Assert.Equal(t3.transform.position, fly.transform.position);
        Assert.Equal(30f, fly.transform.eulerAngles.x, 2);

        // Switching the object off and on starts a new flight, with the start position put back by
        // hand.
        fly.gameObject.SetActive(false);
        fly.transform.position = new Vector3(10, 5, 20);
        fly.gameObject.SetActive(true);
        Assert.Equal(1, fly.counter);
        // Longer than the whole first run with both cuts, yet the camera has to stay at T1.
        Game.RunFor(15f);
        Assert.Equal(t1.position, fly.transform.position);
        Assert.False(fly.MoveBool);
    }

    [Fact]
    public void The_chase_camera_sits_behind_its_target_and_does_nothing_without_one()
    {
        SmoothFollowScript follow = null;
        Transform target = null;
        Game.Build(() =>
        {
            target = new GameObject("Target").transform;
            target.position = new Vector3(5, 1, 5);
            target.rotation = Quaternion.Euler(0, 90, 0);
            follow = new GameObject("Cam").AddComponent<SmoothFollowScript>();
            follow.target = target;
            // Such strong damping makes the camera arrive within one step, so its resting place
            // can be checked at once.
            follow.heightDamping = follow.rotationDamping = 1000f;
        });
        Game.Step();
        // The target faces along +x, so behind it means smaller x: 15 units back and 5 up from (5,
        // 1, 5) is (-10, 6, 5).
        Near(new Vector3(-10, 6, 5), follow.transform.position);
        Near(new Vector3(15, -5, 0).normalized, follow.transform.forward);
        follow.target = null;
        follow.transform.position = Vector3.zero;
        Game.Step();
        Near(Vector3.zero, follow.transform.position);
    }

    /// <summary>
    /// Compares by distance, since positions reached by smoothing rarely match bit for bit.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float within = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < within, $"expected {expected}, got {actual}");

    /// <summary>
    /// Stations are numbered 1 to 4. Next from 4 wraps to 1 and previous from 1 wraps to 4; 0 is
    /// outside the range, and next from there leads to 1.
    /// </summary>
    [Theory]
    [InlineData(4, true, 1)]
    [InlineData(1, false, 4)]
    [InlineData(0, true, 1)]
    [InlineData(2, true, 3)]
    [InlineData(3, false, 2)]
    public void The_four_station_camera_wraps_both_ways(int from, bool next, int to)
    {
        cameraSwitchingScript cams = null;
        Game.Build(() =>
        {
            cams = new GameObject("Cam").AddComponent<cameraSwitchingScript>();
            for (int k = 1; k <= 4; k++)
            {
                var t = new GameObject("Station" + k).transform;
                t.position = new Vector3(k * 10, 0, 0);
                if (k == 1) cams.CameraTarget1 = t;
                if (k == 2) cams.CameraTarget2 = t;
                if (k == 3) cams.CameraTarget3 = t;
                if (k == 4) cams.CameraTarget4 = t;
            }
        });
        Game.Step();
        // Set after the first step, so start-up code cannot overwrite the station under test.
        cams.CurrentTarget = from;
        if (next) cams.swithCameraNext();
        else cams.swithCameraPrev();
        Assert.Equal(to, cams.CurrentTarget);
        // The camera glides rather than jumps, so it gets 200 frames to settle; station 3, for
        // example, stands at x 30.
        Game.Step(200);
        Near(new Vector3(to * 10, 0, 0), cams.transform.position);
    }
}
