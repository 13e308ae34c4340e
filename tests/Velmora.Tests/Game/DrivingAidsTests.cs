/*
 * Checks the driving aids from three sides: a small fixture scene with hand-set route data, the
 * real level 1 booted headless, and the stop-record storage on its own. Fixture tests call Scene()
 * to build the track and give the aids a LevelRoute, then StartDriving, then place the train with
 * MoveTo and set its pace with Cruise. After that they step the game and read the HUD by path, or
 * the aids' own figures. Settings such as the aids switch and the UI scale go into the store
 * before the scene that reads them is built or booted. Positions are in track units along the
 * line, while grades and shown distances are in metres.
 */
using Velmora.Game;
using Velmora.Game.Play;
using Velmora.Game.Progress;
using Velmora.Game.Train;
using Velmora.Game.World;
using Velmora.Tests.Support;

namespace Velmora.Tests.Game;

/// <summary>The driving aids on the fixture level: its stops at 700 (failing zone at 760) and 1300.</summary>
public class DrivingAidsTests : PlayTest
{
    private readonly Xunit.Abstractions.ITestOutputHelper _output;
    public DrivingAidsTests(Xunit.Abstractions.ITestOutputHelper output) => _output = output;

    /// <summary>
    /// Short names for the HUD paths used below; child parts such as the stop score are reached by
    /// appending to Aids.
    /// </summary>
    const string Aids = HudPaths.Aids;
    const string Gauge = HudPaths.StopGauge;
    const string Cue = HudPaths.GaugeCue;
    const string Overshoot = HudPaths.Overshoot;
    /// <summary>
    /// Distance from the train's centre to its front, about 7.1 units. MoveTo places the centre
    /// while stops and limits are judged by the front, so tests add or subtract this to pass from
    /// one to the other.
    /// </summary>
    const float Front = TrainModel.EngineLength / 2f;

    /// <summary>
    /// Builds the fixture with two stops and one 80 km/h limit from 400 to 500. The route arrays
    /// are parallel: index 0 in every Stop array is "Middle" and index 1 is "End", so a new stop
    /// needs an entry in all of them. The route must be handed to the aids before StartDriving is
    /// called.
    /// </summary>
    PlayScene Scene(bool aids = true)
    {
        // Written before Build so that the scene already finds the aids switched off when it is
        // put together.
        if (!aids) Game.Store.SetInt(DrivingAidPrefs.AidsKey, 0);
        var s = PlayScene.Build(Game);
        // The fixture's drive moves nothing by itself; here it drives the engine.
        s.Drive.splineController = new[] { s.Engine };
        var route = new GameObject("Route").AddComponent<LevelRoute>();
        route.Level = 1;
        route.TrainStart = PlayScene.TrainStart;
        // The centre is the mark a stop is measured from, halfway along the zone that StopFrom and
        // StopTo bound.
        route.StopCentres = new[] { PlayScene.IntermediateStop + PlayScene.StopLength / 2f, PlayScene.FinalStop + PlayScene.StopLength / 2f };
        route.StopFrom = new[] { PlayScene.IntermediateStop, PlayScene.FinalStop };
        route.StopTo = new[] { PlayScene.IntermediateStop + PlayScene.StopLength, PlayScene.FinalStop + PlayScene.StopLength };
        route.StopFailFrom = new[] { PlayScene.IntermediateFail, PlayScene.FinalFail };
        route.StopStation = new[] { "Middle", "End" };
        route.LimitFrom = new[] { 400f };
        route.LimitTo = new[] { 500f };
        route.LimitKmh = new[] { 80 };
        s.Play.Aids.Route = route;
        return s;
    }

    /// <summary>Puts the train's centre at a point of the line, moving as a drive would.</summary>
    static void MoveTo(PlayScene s, float centre) => s.Engine.Advance(centre - (PlayScene.TrainStart + s.Engine.Travelled));

    /// <summary>Holds the lever at a notch with the train at that notch's speed.</summary>
    void Cruise(PlayScene s, int notch)
    {
        // Lever and speed are set together. With the lever alone the train would still have to
        // gain or lose speed to reach the notch, and the distances the tests rely on would shift.
        Game.Get<Scrollbar>(HudPaths.Lever).value = TrainThrottle.LeverStops[notch];
        s.Engine.speed = TrainThrottle.TargetSpeed(notch);
    }

    /// <summary>
    /// Compares the gauge's forecast first with the throttle model's formula and then with a real
    /// braking run, over speeds from 4 to 20.
    /// </summary>
    [Theory]
    [InlineData(4f)]
    [InlineData(8f)]
    [InlineData(12f)]
    [InlineData(16f)]
    [InlineData(20f)]
    public void The_braking_distance_the_gauge_shows_is_how_far_the_brake_takes_the_train(float speed)
    {
        // The speed is set directly and one step lets the aids work out their forecast from it.
        // PredictedStop is a point on the line, so taking FrontAlong from it leaves a distance.
        var s = Scene();
        s.StartDriving(Game);
        s.Engine.speed = speed;
        Game.Step();
        float predicted = s.Play.Aids.PredictedStop - s.Play.Aids.FrontAlong;
        // The throttle model's braking distance, and the drive's steps on top of it.
        Assert.InRange(predicted - TrainThrottle.BrakingDistance(speed), 0f, speed * 0.05f);
        // Taken after the forecast and before the brake, so that the measured run starts where the
        // forecast was made.
        float from = s.Engine.Travelled;
        Game.Click(HudPaths.BrakeOff);
        Game.RunUntil(() => s.Engine.speed <= 0f, 30f, "the train to stop");
        // The bounds below grow with speed: at 20 the train may stop up to 0.4 units short of the
        // forecast, at 4 only 0.08, and in both cases no more than 0.01 beyond it.
        float braked = s.Engine.Travelled - from;
        // Never past the figure, and short of it by less than a physics step's travel.
        Assert.InRange(braked, predicted - speed * 0.02f, predicted + 0.01f);
    }

    /// <summary>
    /// Follows the cue as a player would, at a slow, a middle and a fast notch, and then checks the
    /// stop's position, grade, score panel and stored record against one another.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(5)]
    public void Braking_when_the_gauge_says_brake_now_stops_the_front_in_the_zone_and_scores_the_stop(int notch)
    {
        var s = Scene();
        s.StartDriving(Game);
        // The centre starts 200 units before the zone, at 500, which leaves the cue room to appear
        // even at notch 5.
        MoveTo(s, PlayScene.IntermediateStop - 200f);
        Cruise(s, notch);
        // Waits for both the gauge and its text, so that a cue text on a hidden gauge does not
        // count.
        Game.RunUntil(() => Game.IsActive(Gauge) && Game.TextOf(Cue) == "BRAKE NOW", 120f, "brake now");
        Game.Click(HudPaths.BrakeOff);
        Game.Step();
        Assert.Equal("BRAKING: STOPS IN ZONE", Game.TextOf(Cue));
        Game.RunUntil(() => s.Rules.TrainStopBoolMulti, 60f, "the stop");

        var aids = s.Play.Aids;
        // Worked out from the engine's travel and not from the aids' FrontAlong, so an error in
        // the aids' own position cannot hide itself.
        float front = PlayScene.TrainStart + s.Engine.Travelled + Front;
        Assert.InRange(front, PlayScene.IntermediateStop, PlayScene.IntermediateStop + PlayScene.StopLength);
        float middle = PlayScene.IntermediateStop + PlayScene.StopLength / 2f;
        // The grade's distance is unsigned: stopping 2 units short of the middle and 2 units past
        // it give the same metres. The comparison is to one decimal.
        Assert.Equal(MathF.Abs(front - middle) * TrainThrottle.MetresPerUnit, aids.Grade.LastStopMetres, 1);
        Assert.True(Game.IsActive(Aids + "/StopScore"));
        Assert.StartsWith(aids.Grade.LastGrade + "  ", Game.TextOf(Aids + "/StopScore/Text"));
        Assert.Equal(StopRecord.Grade(aids.Grade.LastStopMetres), aids.Grade.LastGrade);
        // The record is filed under the route's Level and StopStation, which Scene() sets to 1 and
        // "Middle".
        Assert.NotNull(DrivingAidPrefs.BestStop(1, "Middle"));
        // Half a second more than the panel's showing time, so that it is surely gone.
        Game.RunFor(ArrivalGradeAid.ScoreSeconds + 0.5f);
        Assert.False(Game.IsActive(Aids + "/StopScore"));
    }

    /// <summary>
    /// The rows sit close to the grade borders: exactly 2 m is still PERFECT and 2.01 m is GREAT, 6
    /// m is still GREAT, and GOOD gives way to FAIR between 14.9 and 15.1 m. However far off, a
    /// stop gets no grade below FAIR here, as the 60 m row shows.
    /// </summary>
    [Theory]
    [InlineData(0f, "PERFECT")]
    [InlineData(2f, "PERFECT")]
    [InlineData(2.01f, "GREAT")]
    [InlineData(6f, "GREAT")]
    [InlineData(14.9f, "GOOD")]
    [InlineData(15.1f, "FAIR")]
    [InlineData(60f, "FAIR")]
    public void A_stop_is_graded_by_its_metres_from_the_mark(float metres, string grade) =>
        Assert.Equal(grade, StopRecord.Grade(metres));

    /// <summary>
    /// Walks one station's record through a series of stops. A smaller first number wins, and the
    /// second number decides only between equal first ones.
    /// </summary>
    [Fact]
    public void The_best_stop_is_kept_and_a_worse_one_leaves_it()
    {
        using var game = new TestGame();
        game.Build(() => { });
        string key = DrivingAidPrefs.BestStopKey(3, "Villawood");
        // The rows build on each other, so their order matters: each stop is compared with what
        // the earlier rows left in the store. The last row wins with 120 against 500 although its
        // second number, 9, is the worse one.
        var steps = new (StopRecord Stop, bool Kept, string Stored)[]
        {
            (new StopRecord(500, 4), true, "500;4"),
            (new StopRecord(800, 0), false, "500;4"),   // farther: the best stays
            (new StopRecord(500, 6), false, "500;4"),   // as close, longer over a limit
            (new StopRecord(500, 1), true, "500;1"),
            (new StopRecord(120, 9), true, "120;9"),
        };
        foreach (var (stop, kept, stored) in steps)
        {
            // RecordStop answers whether the stop became the best, and the stored text is checked
            // as well, so that a refused stop is seen to leave the store untouched.
            Assert.Equal(kept, DrivingAidPrefs.RecordStop(3, "Villawood", stop));
            Assert.Equal(stored, game.Store.GetString(key));
        }
        // Records are kept per station, so a station never stopped at has none even though the
        // level has one.
        Assert.Null(DrivingAidPrefs.BestStop(3, "Leightonfield"));

        // A tampered record counts as none, says so, and the next stop replaces it.
        game.Store.SetString(key, "12x;3");
        Assert.Null(DrivingAidPrefs.BestStop(3, "Villawood"));
        Assert.Contains(game.Warnings, w => w.Contains(key));
        Assert.True(DrivingAidPrefs.RecordStop(3, "Villawood", new StopRecord(900, 0)));
        // 900 is farther than the 120 stored earlier, and is kept only because the unreadable text
        // no longer counts as a record to beat.
        Assert.Equal(new StopRecord(900, 0), DrivingAidPrefs.BestStop(3, "Villawood"));
    }

    /// <summary>
    /// The message belongs to a narrow stretch. With the failing zone at 760, the last row puts the
    /// centre at 748 and the front at about 755, past the stop zone but not yet failing. In the
    /// third row the centre is 6 units past the zone's end, so the rear, about 7.1 behind it, is
    /// still inside.
    /// </summary>
    [Theory]
    [InlineData(PlayScene.IntermediateStop - 60f, false)]                       // short of the zone
    [InlineData(PlayScene.IntermediateStop + PlayScene.StopLength / 2f, false)] // in it
    [InlineData(PlayScene.IntermediateStop + PlayScene.StopLength + 6f, false)] // the trigger still touches it
    [InlineData(PlayScene.IntermediateFail - 12f, true)]                        // between it and the failing zone
    public void Standing_past_the_stop_zone_and_short_of_the_failing_zone_says_so_and_offers_a_restart(float centre, bool message)
    {
        var s = Scene();
        s.StartDriving(Game);
        MoveTo(s, centre);
        s.Engine.speed = 0f;
        Game.RunFor(1f);
        Assert.Equal(message, Game.IsActive(Overshoot));
        Assert.False(Game.IsActive(HudPaths.Failed));
        // The remaining checks apply only to the row that shows the message.
        if (!message) return;
        // An overshoot must not count as a stop, so the doors are not offered either.
        Assert.False(s.Rules.TrainStopBoolMulti);
        Assert.False(Game.IsActive(HudPaths.OpenDoors));
        // The rules are as they were: no failure comes of it.
        Game.RunFor(10f);
        Assert.False(Game.IsActive(HudPaths.Failed));
        Assert.True(Game.IsActive(Overshoot + "/RestartBtn"));
    }

    /// <summary>
    /// Runs on the real level 1 because the restart has to load a scene again, which the fixture
    /// does not cover.
    /// </summary>
    [Fact]
    public void The_overshoot_message_restarts_level_1_past_Rydalmere()
    {
        var options = new GameOptions { Level = 1, Headless = true, NoAds = true };
        using var host = GameBoot.CreateHeadless(options, new MemoryStore());
        host.Boot(GameBoot.FirstScene(options));
        host.RunFor(1.1f);
        host.Click(HudPaths.Skip);
        host.Click(HudPaths.CloseDoors);
        // Kept to compare with the instance that exists after the restart.
        var gm = GameMaster._instance;
        var route = host.Engine.FindObjectOfType<LevelRoute>(false);
        // Rydalmere's zone ends at 1392 and its failing zone begins at 1414.
        gm.TrainEngineController.Advance(1403f - route.TrainStart - gm.TrainEngineController.Travelled);
        // The train now stands with its centre at 1403, so its front is near 1410, still short of
        // the failing zone, and its rear near 1396, clear of the stop zone.
        gm.TrainEngineController.speed = 0f;
        host.RunFor(1f);
        Assert.True(host.IsActive(Overshoot));
        host.Click(Overshoot + "/RestartBtn");
        host.Step();
        Assert.Equal(2, host.Engine.SceneIndex);
        // The scene index alone would look the same if nothing had been reloaded; a different
        // GameMaster shows that the level was built anew.
        Assert.NotSame(gm, GameMaster._instance);
        Assert.False(host.IsActive(Overshoot));
    }

    /// <summary>
    /// Takes the train through three states of the limit box: ahead of the limit, inside it too
    /// fast, and inside it at a permitted speed.
    /// </summary>
    [Fact]
    public void The_limit_line_names_the_next_limit_then_the_one_in_force_and_counts_time_over_it()
    {
        var s = Scene();
        s.StartDriving(Game);
        MoveTo(s, 300f);
        Cruise(s, 3);
        Game.Step();
        Assert.Equal("NEXT LIMIT", Game.TextOf(Aids + "/LimitBox/Caption"));
        Assert.Equal("80 km/h", Game.TextOf(Aids + "/LimitBox/Value"));
        Assert.Equal("in 230 m", Game.TextOf(Aids + "/LimitBox/Distance")); // 400 - 7.1 - 300 units, in tens of metres
        // Inside the 400 to 500 stretch, with enough of it left for the one second that follows.
        MoveTo(s, 420f);
        Cruise(s, 5); // 180 km/h in an 80 zone
        Game.RunFor(1f);
        Assert.Equal("OVER THE LIMIT!", Game.TextOf(Aids + "/LimitBox/Caption"));
        Assert.Equal("", Game.TextOf(Aids + "/LimitBox/Distance"));
        // The range allows a tenth of a second either way for the steps in which the count begins
        // and ends.
        Assert.InRange(s.Play.Aids.Limits.SecondsOverLimit, 0.9f, 1.1f);
        // Notch 2 is within the limit, so the caption drops the warning but still reports the
        // limit, since the train has not left the stretch.
        Cruise(s, 2);
        Game.Step();
        Assert.Equal("LIMIT IN FORCE", Game.TextOf(Aids + "/LimitBox/Caption"));
    }

    /// <summary>
    /// Follows the door countdown from the click that opens them until the button to close them
    /// appears.
    /// </summary>
    [Fact]
    public void At_the_intermediate_stop_a_countdown_runs_to_the_doors()
    {
        var s = Scene();
        s.StartDriving(Game);
        // Taking Front off the zone's middle puts the train's front, not its centre, on the mark.
        MoveTo(s, PlayScene.IntermediateStop + PlayScene.StopLength / 2f - Front);
        s.Engine.speed = 0f;
        Game.RunUntil(() => Game.IsActive(HudPaths.OpenDoors), 5f, "the open-doors button");
        Game.Click(HudPaths.OpenDoors);
        Game.Step();
        Assert.Equal("Doors can close in 26 s", Game.TextOf(Aids + "/DoorCountdown/Text"));
        Game.RunFor(10f);
        Assert.Equal("Doors can close in 16 s", Game.TextOf(Aids + "/DoorCountdown/Text"));
        // About 16 seconds remain at this point, so the 20 second allowance covers them with a
        // little to spare.
        Game.RunUntil(() => Game.IsActive(HudPaths.CloseDoors), 20f, "the close-doors button");
        Game.Step();
        Assert.False(Game.IsActive(Aids + "/DoorCountdown"));
    }

    /// <summary>
    /// Compares everything visible during a short drive in two separate games, so that a stray
    /// text, sprite or object added by switched-off aids shows up as a difference.
    /// </summary>
    [Fact]
    public void With_the_aids_off_the_display_shows_what_it_showed_without_them()
    {
        // The same drive twice: aids off, and with the aids taken out before they start.
        var off = ShownAlongTheDrive(s => { });
        var without = ShownAlongTheDrive(s => s.Play.Aids.gameObject.SetActive(false));
        Assert.Equal(without, off);
        // Equal lists could still both hold the aids' objects, so their root is also looked for by
        // name.
        Assert.DoesNotContain(off, p => p.Contains(DrivingAidsBuilder.RootName));
    }

    /// <summary>
    /// Drives one fresh game and lists what is on screen. The before callback runs after the scene
    /// is built but before StartDriving, which lets a caller remove the aids before they start.
    /// Both runs store the aids as off, so the callback is the only difference between them.
    /// </summary>
    List<string> ShownAlongTheDrive(Action<PlayScene> before)
    {
        using var game = TestGame.OfGame();
        game.Store.SetInt(DrivingAidPrefs.AidsKey, 0);
        var s = PlayScene.Build(game);
        before(s);
        var shown = new List<string>();
        s.StartDriving(game);
        s.Engine.Advance(PlayScene.IntermediateStop - 120f - PlayScene.TrainStart);
        s.Engine.speed = 12f;
        // Six samples a second apart on the approach to the first stop. The sample number leads
        // each entry, so an object that appears at a different moment also counts as a difference.
        for (int k = 0; k < 6; k++)
        {
            game.RunFor(1f);
            foreach (var go in game.Engine.FindObjectsOfType<RectTransform>(false))
                shown.Add(k + " " + go.transform.GetPath() + " " + (go.GetComponent<Text>()?.text ?? "")
                          + " " + (go.GetComponent<Image>()?.sprite?.name ?? ""));
        }
        // Sorted so that the order in which the engine returns its objects plays no part in the
        // comparison.
        shown.Sort(StringComparer.Ordinal);
        return shown;
    }

    /// <summary>
    /// Checks the shapes that tell warnings and arrows apart without relying on colour, and the
    /// mark beside the chosen notch.
    /// </summary>
    [Fact]
    public void With_the_aids_on_the_warnings_wear_signs_the_unarmed_arrows_are_outlines_and_the_lever_marks_its_notch()
    {
        var s = Scene();
        s.StartDriving(Game);
        Game.Step();
        // The warnings are hidden until a zone shows them.
        Assert.Equal(SpriteShape.Ring, Game.Engine.FindIncludingInactive(HudPaths.SpeedLimit + "/SignLeft").GetComponent<Image>().sprite.shape);
        Assert.Equal(SpriteShape.Triangle, Game.Engine.FindIncludingInactive(HudPaths.TrackBusy + "/SignRight").GetComponent<Image>().sprite.shape);
        Assert.Equal("LeftArrowOutline", s.Hud.LeftArrow.sprite.name);
        Assert.Equal("RightArrowOutline", s.Hud.RightArrow.sprite.name);
        Game.Get<Scrollbar>(HudPaths.Lever).value = TrainThrottle.LeverStops[3];
        Game.Step();
        // The notch labels are siblings of the lever, so their paths come from swapping the last
        // part of its path. Only the chosen notch gets the ">" mark; its neighbour stays plain.
        Assert.Equal(">3", Game.TextOf(HudPaths.Lever.Replace("/Lever", "/Notch3")));
        Assert.Equal("2", Game.TextOf(HudPaths.Lever.Replace("/Lever", "/Notch2")));
    }

    /// <summary>
    /// Drives the whole level with station braking left to the cue alone. Control passes back and
    /// forth: the autopilot drives until BRAKE NOW, the test brakes, and the autopilot takes over
    /// again once the stop has registered.
    /// </summary>
    [Fact]
    public void Level_1_driven_by_braking_at_brake_now_stops_in_every_zone_and_is_completed()
    {
        var store = new MemoryStore();
        var options = new GameOptions { Level = 1, Headless = true, NoAds = true };
        using var host = GameBoot.CreateHeadless(options, store);
        host.Boot(GameBoot.FirstScene(options));
        // The autopilot only does the rest (doors, limits, throttle); it never brakes for a station.
        var pilot = Autopilot.Attach(host.Engine);
        pilot.IgnoreStops = true;
        var stops = new List<(float Front, float From, float To)>();
        bool braking = false;
        // The cap of 36,000 frames turns a stuck drive into a failed outcome check instead of an
        // endless loop.
        for (int frame = 0; frame < 60 * 600 && pilot.Outcome == AutopilotOutcome.Running; frame++)
        {
            host.Step();
            var gm = GameMaster._instance;
            var rules = gm.TrainCollisionScriptScript;
            var aids = host.Engine.FindObjectOfType<DrivingAids>(false);
            // Either flag may report the stop, and braking limits it to one entry for each stop
            // made on the cue.
            if (braking && (rules.TrainStopBoolMulti || rules.TrainStopBool))
            {
                // Read in the same frame in which the stop registers, so the index, the front and
                // the grade belong to one station.
                int k = aids.StopIndex;
                stops.Add((aids.FrontAlong, aids.Route.StopFrom[k], aids.Route.StopTo[k]));
                _output.WriteLine($"{aids.Route.StopStation[k]}: {aids.Grade.LastStopMetres:0.00} m from the mark, {aids.Grade.LastGrade}");
                braking = false;
                // Needed for the doors and for pulling away; without it the train would stay in
                // the station.
                pilot.enabled = true;
            }
            if (!braking && host.IsActive(Gauge) && host.TextOf(Cue) == "BRAKE NOW")
            {
                // The autopilot is switched off before the brake is pressed, so that it cannot
                // work the throttle while the train slows down.
                pilot.enabled = false;
                host.Click(HudPaths.BrakeOff);
                braking = true;
            }
        }
        Assert.Equal(AutopilotOutcome.Complete, pilot.Outcome);
        // Guards the loop below, which would pass without checking anything if no stop had been
        // recorded.
        Assert.Equal(2, stops.Count);
        foreach (var (front, from, to) in stops) Assert.InRange(front, from, to);
        Assert.NotNull(DrivingAidPrefs.BestStop(1, "Rydalmere"));
        Assert.NotNull(DrivingAidPrefs.BestStop(1, "Dundas"));
        Assert.Equal(1, store.GetInt("UnlockedLevel2"));
    }

    /// <summary>
    /// Boots level 1 in several window sizes and UI scales, including a portrait one, and measures
    /// the graphics under the canvas, hidden ones too.
    /// </summary>
    [Theory]
    [InlineData(450, 900, 100)]
    [InlineData(1280, 720, 75)]
    [InlineData(1280, 720, 150)]
    [InlineData(1920, 1080, 150)]
    public void The_driving_display_fits_the_window_and_its_controls_stay_large_enough(int w, int h, int percent)
    {
        var store = new MemoryStore();
        store.SetInt(DrivingAidPrefs.UiScaleKey, percent);
        var options = new GameOptions { Level = 1, Headless = true, NoAds = true };
        using var host = GameBoot.CreateHeadless(options, store);
        host.SetScreen(w, h);
        host.Boot(GameBoot.FirstScene(options));
        host.Step();
        Assert.Equal(percent / 100f, host.Engine.UI.UserScale);
        // Applied by hand, inactive ones included, so that parts not yet shown are also in their
        // places when measured.
        foreach (var place in host.Engine.FindObjectsOfType<Velmora.Game.Frontend.PortraitPlacement>(true)) place.Apply();
        var canvas = host.Find("Canvas");
        var parts = canvas.GetComponentsInChildren<Graphic>(true).Select(g => g.rectTransform).ToList();
        // Makes sure the search really found the display, as an empty list would pass the loop
        // unnoticed.
        Assert.True(parts.Count > 100);
        foreach (var rt in parts)
        {
            var r = rt.GetScreenRect();
            // Half a pixel of slack absorbs rounding at the window's edges.
            Assert.True(r.xMin >= -0.5f && r.yMin >= -0.5f && r.xMax <= w + 0.5f && r.yMax <= h + 0.5f,
                $"{rt.transform.GetPath()} at {r} leaves the {w}x{h} window at {percent} %");
        }
        var lever = host.Find(HudPaths.Lever).GetComponent<RectTransform>().GetScreenRect();
        Assert.True(lever.width >= 30f, $"the lever is {lever.width} px wide");
        foreach (var path in new[] { HudPaths.BrakeOff, HudPaths.LeftButton, HudPaths.RightButton, HudPaths.PauseButton })
        {
            var r = host.Find(path).GetComponent<RectTransform>().GetScreenRect();
            Assert.True(r.width >= 40f && r.height >= 40f, $"{path} is {r.width}x{r.height} px");
        }
    }

    /// <summary>
    /// Brings the gauge up on the approach to the first stop and compares its screen rectangle with
    /// those of the controls and signs around it.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 100)]
    [InlineData(1280, 720, 150)]
    [InlineData(1140, 660, 100)]
    [InlineData(1920, 1080, 150)]
    public void The_stop_gauge_keeps_clear_of_the_driving_controls_at_every_ui_scale(int w, int h, int percent)
    {
        var s = Scene();
        Game.Host.SetScreen(w, h);
        Game.Host.Engine.UI.UserScale = percent / 100f;
        s.StartDriving(Game);
        // Far enough back that the gauge has to come up while the train approaches, with the train
        // still moving.
        MoveTo(s, PlayScene.IntermediateStop - 250f);
        Cruise(s, 3);
        Game.RunUntil(() => Game.IsActive(Gauge), 30f, "the gauge");
        Game.Step();
        var gauge = Game.Find(Gauge).GetComponent<RectTransform>().GetScreenRect();
        Assert.True(gauge.xMin >= 0 && gauge.yMin >= 0 && gauge.xMax <= w && gauge.yMax <= h, $"the gauge at {gauge} leaves the window");
        foreach (var path in new[] { HudPaths.Horn, HudPaths.BrakeOff, HudPaths.Lever, HudPaths.RightButton, HudPaths.TrackChangeSlider,
                     HudPaths.StationDistance, HudPaths.SpeedLimit, HudPaths.JunctionHelp, HudPaths.LimitBox })
        {
            var r = Game.Find(path).GetComponent<RectTransform>().GetScreenRect();
            // Two rectangles overlap only if they do so on both axes. The comparisons are strict,
            // so a gauge ending at x = 200 beside a control starting at 200 is accepted.
            bool overlap = gauge.xMin < r.xMax && r.xMin < gauge.xMax && gauge.yMin < r.yMax && r.yMin < gauge.yMax;
            Assert.False(overlap, $"the gauge at {gauge} covers {path} at {r} in {w}x{h} at {percent} %");
        }
    }

    /// <summary>
    /// The train runs towards the limit at 400, which brings up the box; its rectangle is then
    /// compared with the banner and the speedometer.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 100)]
    [InlineData(1280, 720, 150)]
    [InlineData(1920, 1080, 150)]
    public void The_limit_box_keeps_clear_of_the_warning_banners_and_the_speedometer(int w, int h, int percent)
    {
        var s = Scene();
        Game.Host.SetScreen(w, h);
        Game.Host.Engine.UI.UserScale = percent / 100f;
        s.StartDriving(Game);
        MoveTo(s, 300f);
        Cruise(s, 4);
        Game.RunUntil(() => Game.IsActive(HudPaths.LimitBox), 10f, "the limit box");
        Game.Step();
        var box = Game.Find(HudPaths.LimitBox).GetComponent<RectTransform>().GetScreenRect();
        foreach (var path in new[] { HudPaths.SpeedLimit, HudPaths.KPH })
        {
            var r = Game.Find(path).GetComponent<RectTransform>().GetScreenRect();
            bool overlap = box.xMin < r.xMax && r.xMin < box.xMax && box.yMin < r.yMax && r.yMin < box.yMax;
            Assert.False(overlap, $"the limit box at {box} covers {path} at {r} in {w}x{h} at {percent} %");
        }
        foreach (var text in Game.Find(HudPaths.LimitBox).GetComponentsInChildren<Text>())
        {
            var r = text.rectTransform.GetScreenRect();
            // Only the width is checked, since a long caption or value would run out sideways.
            Assert.True(r.xMin >= box.xMin && r.xMax <= box.xMax, $"{text.name} at {r} sticks out of the limit box at {box}");
        }
    }

    /// <summary>
    /// Measures two stretches separately, one with the limit box showing and one with the stop
    /// gauge.
    /// </summary>
    [Fact]
    public void Driving_past_a_limit_and_up_to_a_stop_with_the_aids_on_allocates_nothing_frame_by_frame()
    {
        var s = Scene();
        s.StartDriving(Game);
        MoveTo(s, 300f);
        Cruise(s, 4);
        // Running for a while before measuring keeps the one-time work of showing the box out of
        // the count; the half second after the gauge appears does the same below.
        Game.RunFor(1f);
        Assert.True(Game.IsActive(Aids + "/LimitBox"));
        long limit = Allocations.Of(() => Game.Step(), 100);
        MoveTo(s, PlayScene.IntermediateStop - 250f);
        Game.RunUntil(() => Game.IsActive(Gauge), 30f, "the gauge");
        Game.RunFor(0.5f);
        long gauge = Allocations.Of(() => Game.Step(), 100);
        // Comparing both counts at once lets a failure show which of the two stretches allocated.
        Assert.Equal((0L, 0L), (limit, gauge));
    }
}
