/*
 * Plays real level scenes to check the route map, the cab view and the AI train, and tests the two
 * timed wagon animations in small built scenes. The level tests boot a scene, get past the intro
 * and the doors or attach the autopilot, then click HUD paths and read the state through
 * GameMaster._instance. Much of that state is static, such as the time scale, the fog, the camera
 * index and the menu's level index, so a test sets what it depends on before acting.
 */
using Velmora.Game.Cameras;
using Velmora.Game.Play;
using Velmora.Game.Train;
using Velmora.Tests.Support;

namespace Velmora.Tests.Game;

/// <summary>The route map, the driver's cab and the AI trains of the route, in real level scenes.</summary>
public class CabinMapTests : PlayTest
{
    /// <summary>
    /// The button sits under the driving controls, so it can be clicked only once the train is
    /// ready to drive; Drive brings a level to that point.
    /// </summary>
    private const string MapButton = HudPaths.DrivingControls + "/MapBtn";

    /// <summary>Counts a delayed call, to see game time stand still.</summary>
    private sealed class Ticker : Behaviour
    {
        public int Ticks;
        /// <summary>
        /// The call is repeated on game time, so the count freezes while the time scale is zero.
        /// Tick is looked up by its name.
        /// </summary>
        public override void Start() => InvokeRepeating(nameof(Tick), 0.5f, 0.5f);
        public void Tick() => Ticks++;
    }

    /// <summary>
    /// Brings a level to the state in which the player drives. The scene number is one above the
    /// level number, so level 19 is scene 20. The 1.1 s wait is needed because the skip button is
    /// not shown during the first moments of the intro, and the doors can be closed only after the
    /// intro.
    /// </summary>
    private void Drive(int level)
    {
        Game.Boot(level + 1);
        Game.RunFor(1.1f);
        Game.Click(HudPaths.Skip);
        Game.Click(HudPaths.CloseDoors);
        Game.Step();
    }

    /// <summary>Level, fog before the map, and whether closing the map brings it back (scene 20 only).</summary>
    [Theory]
    [InlineData(19, true, true)]
    [InlineData(19, false, true)]
    [InlineData(16, true, false)]
    [InlineData(5, true, false)]
    public void The_map_stops_the_game_while_open_and_only_level_19_gets_its_fog_back(int level, bool fogBefore, bool fogAfter)
    {
        Drive(level);
        var ticker = new GameObject("Ticker").AddComponent<Ticker>();
        // Ticks fall at 0.5 s and 1.0 s, so 1.2 s is enough for two.
        Game.RunFor(1.2f);
        int ticks = ticker.Ticks;
        Assert.True(ticks >= 2);
        // Set just before the map opens, so the row decides the state the map finds. The second
        // row starts without fog and still ends with it: closing the map on level 19 switches fog
        // on instead of restoring what was there.
        RenderSettings.fog = fogBefore;

        Game.Click(MapButton);
        Assert.Equal(0f, Time.timeScale);
        Assert.False(RenderSettings.fog);
        Assert.False(Game.IsActive("Canvas"));
        Assert.True(Game.IsActive("MapCanvas/CloseBtn"));
        Assert.NotNull(Game.Engine.Find("Level/RouteMap/MapCamera"));
        Assert.True(Game.Find("Level/RouteMap/MapCamera").GetComponent<Camera>().orthographic);
        var engine = GameMaster._instance.TrainEngineController;
        float at = engine.distance;
        // Frames keep running although game time stands still, so unchanged ticks and distance
        // show a real stop and not merely that nothing was stepped.
        Game.RunFor(3f);
        Assert.Equal(ticks, ticker.Ticks);
        Assert.Equal(at, engine.distance);

        Game.Click("MapCanvas/CloseBtn");
        Assert.Equal(1f, Time.timeScale);
        Assert.Equal(fogAfter, RenderSettings.fog);
        Assert.True(Game.IsActive(HudPaths.DrivingControls));
        Assert.False(Game.IsActive("MapCanvas"));
        // More than two tick intervals, so the repeating call must show that it has resumed.
        Game.RunFor(1.1f);
        Assert.True(ticker.Ticks > ticks);
    }

    [Fact]
    public void The_map_shows_the_train_and_the_destination_and_switches_between_its_two_views()
    {
        Drive(16);
        Assert.False(Game.IsActive("Level/RouteMap/Path"));
        Time.timeScale = 0f; // closing sets it to 1 whatever it was
        Game.Click(MapButton);
        Assert.True(Game.IsActive("Level/RouteMap/DestinationPoint"));
        // The train carries two arrow markers, and on this level only PlayerArrow may appear, and
        // only while the map is open.
        Assert.True(GameMaster._instance.TrainObj.Find("PlayerArrow").gameObject.activeInHierarchy);
        Assert.False(GameMaster._instance.TrainObj.Find("Cargo_PlayerArrow").gameObject.activeInHierarchy);
        Assert.True(Game.IsActive("Level/RouteMap/Path/RouteMapView"));
        // The button on show is the one for the view that is not showing, so the two swap with
        // each click. The spelling of the paths is that of the scene objects.
        Assert.True(Game.IsActive("MapCanvas/OrignalMapBtn"));
        Assert.False(Game.IsActive("MapCanvas/RouteMapBtn"));

        Game.Click("MapCanvas/OrignalMapBtn");
        Assert.True(Game.IsActive("Level/RouteMap/Path/OrignalMapView"));
        Assert.False(Game.IsActive("Level/RouteMap/Path/RouteMapView"));
        Assert.True(Game.IsActive("MapCanvas/RouteMapBtn"));
        Assert.False(Game.IsActive("MapCanvas/OrignalMapBtn"));
        Game.Click("MapCanvas/RouteMapBtn");
        Assert.True(Game.IsActive("Level/RouteMap/Path/RouteMapView"));

        Game.Click("MapCanvas/CloseBtn");
        Assert.Equal(1f, Time.timeScale);
        Assert.False(Game.IsActive("Level/RouteMap/Path"));
        Assert.False(GameMaster._instance.TrainObj.Find("PlayerArrow").gameObject.activeInHierarchy);
    }

    [Fact]
    public void The_cabin_camera_sits_in_the_cab_whose_dial_and_lever_follow_the_train()
    {
        Drive(16);
        var cab = GameMaster._instance.TrainObj.Find("Driver");
        Assert.False(cab.gameObject.activeInHierarchy);
        Game.Click(HudPaths.CameraChange); // static → main
        Game.Click(HudPaths.CameraChange); // main → cabin
        Game.Step();
        Assert.Equal(2, CameraControllerScript.CamCounter);
        Assert.True(cab.gameObject.activeInHierarchy);
        // The shell's child is switched off itself, so activeSelf is checked here, not just
        // visibility.
        Assert.False(GameMaster._instance.TrainObj.Find("EngineShell").GetChild(0).gameObject.activeSelf);

        var lever = Game.Get<Scrollbar>(HudPaths.Lever);
        lever.value = 1f;
        // Waits for a real speed, because a dial still at rest would match even if it never
        // followed the train.
        Game.RunUntil(() => GameMaster._instance.TrainEngineController.speed > 10f, 60f, "the train at speed");
        Game.Step();
        var instruments = cab.GetComponent<CabinInstruments>();
        float kmh = Velmora.Game.Train.TrainThrottle.ToKmh(GameMaster._instance.TrainEngineController.speed);
        // Euler angles come back as 0 to 360, and DeltaAngle from 0 turns them into signed angles,
        // so a needle at 300 compares as -60.
        Assert.Equal(CabinInstruments.DialAngle(kmh), Mathf.DeltaAngle(0f, instruments.needle.localEulerAngles.y), 1);
        Assert.Equal(CabinInstruments.LeverOpen, Mathf.DeltaAngle(0f, instruments.leverHandle.localEulerAngles.x), 1);
        Assert.EndsWith(" km/h", instruments.readout.text);
        // The camera is at the driver's eye, behind the windscreen, looking ahead along the engine.
        var camera = Game.Engine.Render.MainCamera.transform;
        // Measured in the train's own space, so the check holds wherever the train stands on the
        // route.
        var eye = GameMaster._instance.TrainObj.InverseTransformPoint(camera.position);
        Assert.InRange(Vector3.Distance(eye, CabinBuilder.Eye), 0f, 0.3f);
        // A dot product of 0.95 allows about 18 degrees between the view and the engine's heading.
        Assert.True(Vector3.Dot(camera.forward, GameMaster._instance.TrainObj.forward) > 0.95f);
    }

    [Fact]
    public void The_route_train_stands_until_the_player_reaches_its_start_zone_then_runs_at_17_and_sounds_its_horn_4_5_s_later()
    {
        // The sound setting and the menu index are set before the scene boots, so the level starts
        // with sound on and a known index.
        Game.Store.SetString("Sound Status", "True");
        MenuScriptIndex();
        Game.Boot(11); // level 10: an AI train comes the other way on the down line
        var pilot = Autopilot.Attach(Game.Engine);
        var rules = GameMaster._instance.TrainCollisionScriptScript;
        var ai = rules.TrainAiControllerzzScript;
        var controller = ai.splineController[0];
        var horn = ai.GetComponent<AudioSource>();
        float standing = controller.distance;
        // The autopilot drives the player's train until the start flag rises, which marks the
        // moment all later timings are measured from.
        Game.RunUntil(() => ai.AiTrainStartBool, 400f, "the player reaching the AI train's start zone");
        var route = Game.Engine.FindObjectOfType<LevelRoute>(false);
        // Turns the distance travelled into a position of the train's front along the route; 7.1
        // is added to get from the measured point to the front.
        float front = route.TrainStart + GameMaster._instance.TrainEngineController.Travelled + 7.1f;
        Assert.InRange(front, 1597f, 1601f); // the zone stands 2 units either side of "startAt"
        // On the frame the flag rises the AI train has not moved yet; the speed arrives with the
        // next step.
        Assert.Equal(standing, controller.distance);
        double started = Game.Engine.GameTime;
        Game.Step();
        Assert.Equal(TrainAiControllerzz.RunSpeed, controller.speed);
        // The go flag is already down again after that step, while the train keeps running.
        Assert.False(ai.GoBool);
        Game.RunUntil(() => horn.OneShots.Count > 0, 10f, "the horn");
        Assert.InRange(Game.Engine.GameTime - started, 4.5 - 0.05, 4.5 + 0.05);
        // A second start request changes nothing: no second horn, the same speed.
        int hornSerial = horn.OneShots[^1].Serial, laterHorns = 0;
        ai.AiTrainStartBool = true;
        for (int f = 0; f < 300; f++)
        {
            Game.Step();
            foreach (var shot in horn.OneShots)
                if (shot.Serial > hornSerial)
                {
                    laterHorns++;
                    hornSerial = shot.Serial;
                }
        }
        Assert.Equal(0, laterHorns);
        Assert.Equal(TrainAiControllerzz.RunSpeed, controller.speed);
        Assert.True(controller.distance > standing + 100f);
        pilot.enabled = false;
    }

    /// <summary>
    /// The index is static and outlives a test, so it is put back to 0 instead of relying on what
    /// ran before.
    /// </summary>
    private static void MenuScriptIndex() => Velmora.Game.Frontend.MenuScript.lvl_Index = 0;
}

/// <summary>The wagon's slide and the camera's look, 1.5 s after each activation.</summary>
public class WagonAnimTests : GameTest
{
    /// <summary>Speed, distance to the target, and how far the wagon ends from it.</summary>
    [Theory]
    [InlineData(2f, 10f, 7f)]
    [InlineData(10f, 5f, 0f)]
    [InlineData(4f, 6f, 0f)]
    public void The_wagon_slides_towards_its_target_for_1_5_s_and_stops_where_it_got_to(float speed, float distance, float left)
    {
        var (wagon, target) = Game.Build(() =>
        {
            var t = new GameObject("Target").transform;
            t.position = new Vector3(0f, 0f, distance);
            var w = new GameObject("Wagon").AddComponent<WagonAnim>();
            w.Target1 = t;
            w.speed = speed;
            return (w, t);
        });
        // The counter reads 1 while the slide is on and 2 once the 1.5 s are over.
        Assert.Equal(1, wagon.counter);
        Game.RunFor(3f);
        Assert.Equal(2, wagon.counter);
        // The slide covers speed x 1.5 but stops at the target: 2 x 1.5 = 3 leaves 7 of 10, 10 x
        // 1.5 = 15 overshoots 5 and leaves 0, and 4 x 1.5 = 6 arrives exactly.
        Assert.Equal(left, Vector3.Distance(wagon.transform.position, target.position), 1);

        // Activated again, it slides for another 1.5 s from where it stands.
        target.position += new Vector3(0f, 0f, 20f);
        wagon.gameObject.SetActive(false);
        wagon.gameObject.SetActive(true);
        Assert.Equal(1, wagon.counter);
        Game.RunFor(3f);
        // The gap is now left + 20, less what another slide covers. The first row gives 27 - 3 =
        // 24, the second 20 - 15 = 5 and the third 20 - 6 = 14.
        Assert.Equal(left + 20f - MathF.Min(speed * 1.5f, left + 20f), Vector3.Distance(wagon.transform.position, target.position), 1);
    }

    [Fact]
    public void The_camera_keeps_looking_at_its_target_for_1_5_s_then_holds_its_last_orientation()
    {
        var (cam, target) = Game.Build(() =>
        {
            var t = new GameObject("Target").transform;
            t.position = new Vector3(0f, 0f, 10f);
            var c = new GameObject("Camera").AddComponent<WagonAnimCam>();
            c.Target1 = t;
            return (c, t);
        });
        Game.RunFor(1f);
        // One second in, the camera still tracks. It stands at the origin, so a target at x 10
        // makes it face right.
        target.position = new Vector3(10f, 0f, 0f);
        Game.Step();
        Assert.True(Vector3.Dot(cam.transform.forward, Vector3.right) > 0.99f);
        Game.RunFor(1f);
        Assert.Equal(2, cam.counter);
        // By now 1.5 s have passed, so moving the target behind the camera must change nothing.
        target.position = new Vector3(0f, 0f, -10f);
        Game.RunFor(0.5f);
        Assert.True(Vector3.Dot(cam.transform.forward, Vector3.right) > 0.99f);
    }
}
