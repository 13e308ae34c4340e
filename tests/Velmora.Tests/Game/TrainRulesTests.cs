/*
 * Drives the train's collision rules over a simulated track and checks the flags, timers and
 * effects they leave behind. A test builds a TrainFixture, whose extra callback lays tagged zones
 * at distances along the line and wires objects into the rules; StartAt then sets the train going,
 * and RunUntil, Run and Host.Step move time on until the state can be read. Order matters: zones
 * and arrays go in through the callback, and the starting speed comes after it. The static
 * MenuScript.lvl_Index and Time.timeScale are state shared by the whole game, so tests that depend
 * on the level index set it themselves.
 */
using Velmora.Game.Frontend;
using Velmora.Game.Passengers;
using Velmora.Game.Progress;
using Velmora.Game.Train;
using Velmora.Game.World;

namespace Velmora.Tests.Game;

public class TrainRulesTests
{
    /// <summary>
    /// The speeds go down to a crawl of 0.3, because only a speed of exactly zero may count as a
    /// stop. The slowest case is the reason for the long 400 s limit.
    /// </summary>
    [Theory]
    [InlineData(20f)]
    [InlineData(4f)]
    [InlineData(0.3f)]
    public void A_train_rolling_through_the_stop_zone_raises_no_flag(float speed)
    {
        using var f = new TrainFixture(extra: t => t.Zone(SceneTags.StopPoint, 100f, 120f));
        f.StartAt(speed);
        f.Drive.LimitCrossBool = true;
        // Waiting for the back of the trigger, 5 m beyond the zone's end at 120, means the train
        // has been through the whole zone before the flags are read.
        f.RunUntil(() => f.TriggerBack > 125f, 400f, "the train to roll out of the stop zone");
        Assert.False(f.Rules.TrainStopBool);
        Assert.False(f.Rules.MissionCompleteBool);
    }

    [Fact]
    public void A_train_braked_to_rest_in_the_stop_zone_raises_both_flags_on_the_next_step_and_the_brake_holds()
    {
        using var f = new TrainFixture(extra: t => t.Zone(SceneTags.StopPoint, 100f, 130f));
        f.StartAt(4f);
        // The lever stays slightly open, so the brake alone has to stop the train, and letting the
        // brake go later would set it moving again.
        f.Lever.value = 0.1f;
        f.RunUntil(() => f.TriggerFront > 108f, 30f, "the train's front 8 m into the stop zone");
        f.Drive.BrakesApply_Click();
        f.RunUntil(() => f.Controller.speed == 0f, 5f, "the braked train to stand still");
        // RunUntil returns on the frame the speed reaches zero, and the rules have not seen the
        // train at rest yet. The single step that follows is what raises both flags, which pins
        // the delay to one step.
        Assert.False(f.Rules.TrainStopBool);
        f.Host.Step();
        Assert.True(f.Rules.TrainStopBool);
        Assert.True(f.Rules.MissionCompleteBool);
        Assert.Contains(f.Host.Engine.Log.Captured, e => e.Message == "Stay");
        // The lever is still open; the rules hold the brake and the drive stays frozen.
        f.Drive.BrakesApplyOFF_Click();
        // A hundred steps give the open lever time to move the train if the brake really had come
        // off.
        f.Host.Step(100);
        Assert.True(f.Drive.ApplyBrakesBool);
        Assert.Equal(0f, f.Controller.speed);
    }

    [Fact]
    public void A_train_stopped_by_the_closed_lever_at_the_final_stop_gets_the_brake_applied()
    {
        // Starting at 110 puts the train inside the 100 to 130 zone with no approach, so one step
        // at rest is enough for the rules to act.
        using var f = new TrainFixture(start: 110f, extra: t => t.Zone(SceneTags.StopPoint, 100f, 130f));
        f.StartAt(0f);
        f.Host.Step();
        Assert.True(f.Rules.TrainStopBool);
        Assert.True(f.Drive.ApplyBrakesBool);
        // The whole braking state is checked, not just the flag: the drive's delay and the lit
        // brake button must follow, or the controls would disagree with the train.
        Assert.Equal(TrainThrottle.BrakingDelay, f.Drive.speedDelay);
        Assert.True(f.Drive.BrakeON.activeSelf);
    }

    [Fact]
    public void Resting_at_the_intermediate_stop_raises_its_flag_and_counter_without_braking()
    {
        // Position and zone length match the final-stop test above; the tag alone makes this an
        // intermediate stop, where the counter goes up and the train stays free to leave.
        using var f = new TrainFixture(start: 110f, extra: t => t.Zone(SceneTags.StopPointMulti, 100f, 130f));
        f.StartAt(0f);
        f.Host.Step();
        Assert.True(f.Rules.TrainStopBoolMulti);
        Assert.Equal(1, f.Rules.TrainStopCounter);
        Assert.False(f.Rules.TrainStopBool);
        Assert.False(f.Drive.ApplyBrakesBool);
    }

    [Fact]
    public void Two_junction_approaches_within_4_s_arm_the_second_and_the_first_timer_still_drops_the_flag()
    {
        // The array is made here so both the callback and the rules can hold it, but its
        // GameObjects are created inside the callback, once the fixture's scene exists.
        var junctions = new GameObject[2];
        using var f = new TrainFixture(extra: t =>
        {
            t.Zone(SceneTags.TrackChangeRight, 100f, 104f);
            t.Zone(SceneTags.TrackChangeRight, 140f, 144f);
            junctions[0] = new GameObject("Junction1");
            junctions[1] = new GameObject("Junction2");
            t.Rules.TrackChangeObject = junctions;
        });
        f.StartAt(20f);
        f.Drive.LimitCrossBool = true;
        // Rules.i counts the junctions armed so far: 1 after the first approach, 2 after the
        // second.
        f.RunUntil(() => f.Rules.i == 1, 10f, "the first junction approach");
        // Taken on the frame the first approach is noticed, this is the zero point for both 4 s
        // checks below.
        float first = f.GameTime;
        Assert.True(f.Rules.TrackChangeRightBool);
        Assert.Same(f.Rules.RightIndicator_green, f.RightArrow.sprite);
        Assert.Equal(Color.white, f.RightArrow.color);
        Assert.True(f.Rules.point_image_right.gameObject.activeSelf);
        f.RunUntil(() => f.Rules.i == 2, 4f, "the second junction approach");
        Assert.True(f.GameTime - first < 4f);
        // Both approaches share one flag, and the second does not restart the first one's timer.
        // The flag therefore drops 4 s after the first approach, although the second came later.
        f.RunUntil(() => !f.Rules.TrackChangeRightBool, 10f, "the first timer to drop the right-junction flag");
        // Precision 1 compares after rounding to one decimal, which leaves room for the timer
        // firing a frame late: 4.04 passes, 4.1 does not.
        Assert.Equal(4f, f.GameTime - first, 1);
        Assert.Same(f.Rules.RightIndicator_red, f.RightArrow.sprite);
        Assert.Equal(Color.white, f.RightArrow.color);
        // The game must still be running; at a level index of 3 or less an approach would have
        // stopped it, as the next test shows.
        Assert.Equal(1f, Time.timeScale);
    }

    /// <summary>
    /// 3 and 4 sit on either side of the limit: 3 is the last index that pauses and 4 the first
    /// that does not. 0 and 12 stand for the values further out.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(3, true)]
    [InlineData(4, false)]
    [InlineData(12, false)]
    public void A_junction_approach_stops_the_game_while_the_level_index_is_3_or_less(int levelIndex, bool pauses)
    {
        using var f = new TrainFixture(extra: t =>
        {
            t.Zone(SceneTags.TrackChangeLeft, 100f, 104f);
            t.Rules.TrackChangeObject = new[] { new GameObject("Junction1") };
        });
        // The index is static and has to be in place before the train reaches the zone, since it
        // decides whether the approach pauses the game.
        MenuScript.lvl_Index = levelIndex;
        f.StartAt(10f);
        f.RunUntil(() => f.Rules.TrackChangeLefttBool, 10f, "the left junction approach");
        // The flag can rise before the pause takes hold, so one more step passes before the time
        // scale is read.
        f.Host.Step();
        Assert.Equal(pauses ? 0f : 1f, Time.timeScale);
        Assert.True(f.Rules.point_image_left.gameObject.activeSelf);
        // Run advances the host even at time scale 0. Six seconds are more than the 4 s timer
        // needs, so the flag has dropped in the running game and is still up in the paused one.
        f.Run(6f);
        // Paused, the 4 s timer waits with the game.
        Assert.Equal(pauses, f.Rules.TrackChangeLefttBool);
        if (!pauses) return;
        Time.timeScale = 1f;
        // With the game running again the full 4 s are still to come: at 3.9 s the flag holds, and
        // at 4.1 s it is gone.
        f.Run(3.9f);
        Assert.True(f.Rules.TrackChangeLefttBool);
        f.Run(0.2f);
        Assert.False(f.Rules.TrackChangeLefttBool);
        Assert.Same(f.Rules.LeftIndicator_red, f.LeftArrow.sprite);
    }

    [Fact]
    public void A_junction_approach_with_no_junction_left_to_arm_is_ignored_with_a_warning()
    {
        // One junction serves two approaches. They carry different tags, right and then left, so
        // the left flag staying down shows that the second approach was the one ignored.
        using var f = new TrainFixture(extra: t =>
        {
            t.Zone(SceneTags.TrackChangeRight, 100f, 104f);
            t.Zone(SceneTags.TrackChangeLeft, 140f, 144f);
            t.Rules.TrackChangeObject = new[] { new GameObject("Junction1") };
        });
        f.StartAt(20f);
        f.Drive.LimitCrossBool = true;
        f.RunUntil(() => f.TriggerBack > 150f, 10f, "the train to pass both junction approaches");
        Assert.Equal(1, f.Rules.i);
        Assert.False(f.Rules.TrackChangeLefttBool);
        // Assert.Single also demands that the warning comes once for the approach, not once for
        // each frame spent in the zone.
        Assert.Single(f.Warnings, w => w.Message.Contains("Junction approach 2 has no junction"));
        Assert.Equal(1f, Time.timeScale);
        f.AssertNoErrors();
    }

    /// <summary>
    /// The name serves as the tag of the object and also selects the branch in the test, so it must
    /// match the tag the rules look for. The number is the whole wait in seconds up to the failure
    /// flag.
    /// </summary>
    public static TheoryData<string, float> CrashCases => new()
    {
        { "MissionFailed", 6.5f },
        { "AiTrainCol", 7f },
        { "trainCol", 6.7f },
        { "trafficCar", 3.5f },
    };

    /// <summary>Each way to lose, with the delay from the event to the failure flag. Zones are met
    /// by driving into them; contacts are handed to the rules as the physics would hand them.</summary>
    [Theory]
    [MemberData(nameof(CrashCases))]
    public void Losing_follows_the_event_after_its_delay(string cause, float delay)
    {
        GameObject other = null;
        using var f = new TrainFixture(extra: t =>
        {
            // Two of the causes are zones the train drives into. The other two are solid objects,
            // which need a collider and a body because Contact reads both.
            if (cause is "MissionFailed" or "AiTrainCol") other = t.Zone(cause, 100f, 104f);
            else
            {
                other = new GameObject(cause) { tag = cause };
                other.AddComponent<BoxCollider>();
                // Without gravity the object does not fall while the test waits, so falling cannot
                // hide the upward speed checked at the end.
                other.AddComponent<Rigidbody>().useGravity = false;
            }
        });
        MenuScript.lvl_Index = 4;
        f.StartAt(10f);
        f.Drive.LimitCrossBool = true;
        float start;
        if (cause is "MissionFailed" or "AiTrainCol")
        {
            // For a zone the clock starts when the trigger's front touches its edge at 100; for a
            // contact it starts at the direct call, because nothing has to be driven to.
            f.RunUntil(() => f.TriggerFront >= 100f, 10f, "the train to reach the losing zone");
            start = f.GameTime;
        }
        else
        {
            start = f.GameTime;
            f.Rules.OnCollisionEnter(Contact(other, new Vector3(0f, 2f, 60f)));
        }
        f.RunUntil(() => f.Rules.MissionFailedBool, 12f, "the failure flag");
        // A delayed call fires on the first frame at or after its time (a frame late at most per call).
        float elapsed = f.GameTime - start;
        // The millisecond below allows for float rounding and the 45 ms above for late frames. A
        // trafficCar failure may thus come between 3.499 and 3.545 s.
        Assert.True(elapsed >= delay - 0.001f && elapsed <= delay + 0.045f, $"failed after {elapsed} s");

        // Only the two train collisions swap the train for its wreck. The wreck must also have
        // left its parent, since a child of an inactive object is itself inactive in the
        // hierarchy.
        bool wrecked = cause is "AiTrainCol" or "trainCol";
        Assert.Equal(wrecked, f.Wreck.activeInHierarchy);
        Assert.Equal(wrecked, f.Wreck.transform.parent == null);
        Assert.Equal(!wrecked, f.Train.activeSelf);
        if (cause == "MissionFailed") Assert.True(f.StationCrossUI.activeSelf);
        if (cause == "trafficCar") Assert.True(other.GetComponent<Rigidbody>().velocity.y > 0f);
    }

    /// <summary>
    /// Builds by hand what a physics step would pass to OnCollisionEnter. The other object must
    /// already have its collider and body, or those fields stay null. The normal points back along
    /// z, against the direction of travel.
    /// </summary>
    private static Collision Contact(GameObject other, Vector3 point) => new()
    {
        collider = other.GetComponent<Collider>(),
        rigidbody = other.GetComponent<Rigidbody>(),
        contacts = new[] { new ContactPoint { point = point, normal = Vector3.back, otherCollider = other.GetComponent<Collider>() } },
    };

    [Fact]
    public void A_crash_fails_the_level_although_it_switches_off_the_object_that_carries_the_rules()
    {
        using var f = new TrainFixture(extra: t => t.Zone(SceneTags.AiTrainCol, 100f, 104f));
        f.StartAt(10f);
        f.RunUntil(() => !f.Engine.activeInHierarchy, 10f, "the crash to switch the train off");
        // The rules sit on an object the crash has just switched off. Switching off cancels a
        // pending LevelFailDelay, as the next test shows, so it can be pending here only if it was
        // scheduled after the switch-off. Swapping those two steps would leave a crash that never
        // fails the level.
        Assert.False(f.Rules.isActiveAndEnabled);
        Assert.True(f.Rules.IsInvoking(nameof(TrainCollisionScript.LevelFailDelay)));
        f.RunUntil(() => f.Rules.MissionFailedBool, 7f, "the failure flag");
    }

    [Fact]
    public void Switching_the_train_off_cancels_the_failure_crash_and_junction_timers_but_not_an_ai_crash_or_a_pause()
    {
        using var f = new TrainFixture();
        f.StartAt(0f);
        string[] cancelled =
        {
            nameof(TrainCollisionScript.LevelFailDelay), nameof(TrainCollisionScript.DelayTrafficAccident),
            nameof(TrainCollisionScript.DelayTrainActiveMulti), nameof(TrainCollisionScript.RightBoolFalse_Delay),
            nameof(TrainCollisionScript.LeftBoolFalse_Delay),
        };
        string[] kept = { nameof(TrainCollisionScript.DelayTrainActive), nameof(TrainCollisionScript.timeScale_0) };
        // All seven calls are armed directly with the same 1 s delay, so the only thing that can
        // tell them apart is how switching off treats them.
        foreach (var name in cancelled.Concat(kept)) f.Rules.Invoke(name, 1f);
        f.Train.SetActive(false);
        foreach (var name in cancelled) Assert.False(f.Rules.IsInvoking(name), name);
        foreach (var name in kept) Assert.True(f.Rules.IsInvoking(name), name);
        // Just past the 1 s mark the two kept calls have run on the inactive object: one shows the
        // wreck, the other sets the time scale to 0. The failure flag stays down because its call
        // was cancelled.
        f.Run(1.1f);
        Assert.True(f.Wreck.activeInHierarchy);
        Assert.Equal(0f, Time.timeScale);
        Assert.False(f.Rules.MissionFailedBool);
    }

    /// <summary>
    /// The stored text is compared exactly, so lower-case "true" counts as off, and so does a
    /// setting that was never stored.
    /// </summary>
    [Theory]
    [InlineData("True", 1)]
    [InlineData("true", 0)]
    [InlineData("False", 0)]
    [InlineData(null, 0)]
    public void A_crash_vibrates_only_when_vibration_is_exactly_True(string setting, int vibrations)
    {
        using var f = new TrainFixture(extra: t => t.Zone(SceneTags.AiTrainCol, 100f, 104f), store: s =>
        {
            // A null case writes nothing, which tests a missing key and not a stored null.
            if (setting != null) s.SetString(Keys.Vibration, setting);
        });
        f.StartAt(10f);
        f.RunUntil(() => f.Wreck.activeInHierarchy, 10f, "the wreck");
        Assert.Equal(vibrations, f.Device.VibrateCount);
    }

    [Fact]
    public void The_crash_sparks_are_copies_that_vanish_after_045_s()
    {
        using var f = new TrainFixture(extra: t => t.Zone(SceneTags.AiTrainCol, 100f, 104f));
        // Instantiate adds "(Clone)" to the prefab's name, so this name matches the copies and
        // never the prefab itself.
        string copy = f.Rules.Metal_effectPrefab.name + "(Clone)";
        f.StartAt(10f);
        f.RunUntil(() => EngineObject.FindObjectsOfType<Transform>().Any(t => t.name == copy), 10f, "the first spark");
        f.Run(0.5f);
        // Passing true includes inactive objects, so sparks that were merely hidden and not
        // destroyed would fail here.
        Assert.DoesNotContain(EngineObject.FindObjectsOfType<Transform>(true), t => t.name == copy);
    }

    [Fact]
    public void A_crash_throws_sparks_and_leaves_smoke_that_outlasts_them()
    {
        using var f = new TrainFixture(extra: t => t.Zone(SceneTags.AiTrainCol, 100f, 104f));
        f.StartAt(10f);
        // An emitter counts as shown only while it has live particles, so one that lingers in the
        // scene after its last particle does not.
        bool Shown(string effect) => EngineObject.FindObjectsOfType<ParticleEmitter>().Any(e => e.name == effect + "(Clone)" && e.Alive > 0);
        f.RunUntil(() => f.Wreck.activeInHierarchy, 10f, "the wreck");
        Assert.True(Shown("CrashSparks"));
        Assert.True(Shown("CrashSmoke"));
        // Two seconds in, the sparks are spent and the smoke is still up; five more seconds, 7 s
        // in all, must clear the smoke too.
        f.Run(2f);
        Assert.False(Shown("CrashSparks"));
        Assert.True(Shown("CrashSmoke"));
        f.Run(5f);
        Assert.False(Shown("CrashSmoke"));
    }

    [Fact]
    public void The_race_finish_counts_once_for_the_first_train_to_take_it()
    {
        GameObject finish = null;
        using var f = new TrainFixture(extra: t =>
        {
            finish = t.Zone(SceneTags.Racewin, 100f, 104f);
            t.Zone(SceneTags.Points, 80f, 82f);
            t.Zone(SceneTags.Points, 90f, 92f);
        });
        f.StartAt(10f);
        f.RunUntil(() => f.Rules.PlayerTraincounter == 1, 10f, "the player's train to take the race finish");
        // The engine's == reports a destroyed object as null although the variable still holds a
        // reference. Assert.Null would test the reference itself and fail.
        Assert.True(finish == null);
        // The two Points zones at 80 and 90 lie before the finish, and each adds one.
        Assert.Equal(2, f.Rules.PlayerTrainPoints);
    }

    [Fact]
    public void The_zones_on_the_way_start_and_show_what_they_name()
    {
        // The zones follow one another in driving order, 10 m apart, so a single run meets them
        // all. The objects are declared out here so they can be checked once the callback has
        // filled them in.
        var cars = new AICarScript[2];
        var deer = new DeerRun[1];
        TrainAiControllerzz ai = null, listed = null;
        JeepPush jeep = null;
        using var f = new TrainFixture(extra: t =>
        {
            t.Zone(SceneTags.SpeedLimit, 70f, 72f);
            t.Zone(SceneTags.TrafficCar, 80f, 82f);
            t.Zone(SceneTags.Deer, 90f, 92f);
            t.Zone(SceneTags.AiTrain, 100f, 102f);
            t.Zone(SceneTags.AiTrainMulti, 110f, 112f);
            t.Zone(SceneTags.AiTrainMulti, 120f, 122f);
            t.Zone(SceneTags.PBuggy2, 130f, 132f);
            t.Zone(SceneTags.TrackBusy, 140f, 142f);
            // The cars, the deer and the jeep begin disabled, so finding them enabled later proves
            // that a zone woke them.
            for (int k = 0; k < cars.Length; k++) (cars[k] = new GameObject("Car" + k).AddComponent<AICarScript>()).enabled = false;
            (deer[0] = new GameObject("Deer").AddComponent<DeerRun>()).enabled = false;
            ai = new GameObject("Ai").AddComponent<TrainAiControllerzz>();
            listed = new GameObject("Ai2").AddComponent<TrainAiControllerzz>();
            (jeep = new GameObject("Jeep").AddComponent<JeepPush>()).enabled = false;
            t.Rules.AICarScriptArray = cars;
            t.Rules.DeerRunArray = deer;
            t.Rules.TrainAiControllerzzScript = ai;
            t.Rules.TrainAiControllerScriptMulti = new[] { listed };
            t.Rules.JeepPushScript = jeep;
        });
        f.StartAt(10f);
        f.Drive.LimitCrossBool = true;
        // The warning hides itself after 3 s, so it has to be caught while it shows; by the end of
        // the run it would be gone.
        f.RunUntil(() => f.SpeedLimitUI.activeSelf, 10f, "the speed limit warning");
        f.RunUntil(() => f.TriggerBack > 145f, 20f, "the train to pass every zone");
        Assert.All(cars, c => Assert.True(c.enabled));
        Assert.True(deer[0].enabled);
        Assert.True(ai.AiTrainStartBool);
        Assert.True(listed.AiTrainStartBool);
        // The second listed zone finds the list used up and does nothing.
        Assert.Equal(1, f.Rules.j);
        Assert.True(jeep.enabled);
        Assert.True(f.TrackBusyUI.activeSelf);
        f.AssertNoErrors();
    }

    [Fact]
    public void The_speed_limit_warning_hides_itself_3_s_after_it_is_shown()
    {
        using var f = new TrainFixture();
        f.StartAt(0f);
        // The panel is switched on directly, without a zone, so the hiding must come from the
        // panel being shown. The checks at 2.9 s and 3.1 s bracket the 3 s.
        f.SpeedLimitUI.SetActive(true);
        f.Run(2.9f);
        Assert.True(f.SpeedLimitUI.activeSelf);
        f.Run(0.2f);
        Assert.False(f.SpeedLimitUI.activeSelf);
    }

    [Fact]
    public void On_activation_the_rules_find_the_junction_arrows_while_their_panel_is_hidden()
    {
        // A search by name with GameObject.Find skips inactive objects, so arrows under a hidden
        // panel must be reached some other way. This case guards that.
        using var f = new TrainFixture(hiddenPanel: true);
        f.Host.Step();
        Assert.Same(f.RightArrow, f.Rules.RightIndicator);
        Assert.Same(f.LeftArrow, f.Rules.LeftIndicator);
        Assert.Equal(Color.red, f.RightArrow.color);
        Assert.Equal(Color.red, f.LeftArrow.color);
        Assert.False(f.Rules.point_image_left.gameObject.activeSelf);
        Assert.False(f.Rules.point_image_right.gameObject.activeSelf);
        // The play pointer should go once the train is under way, so both a speed and an open
        // lever are set before the step.
        f.Controller.speed = 1f;
        f.Lever.value = 0.1f;
        f.Host.Step();
        Assert.False(f.Rules.point_image_play.gameObject.activeSelf);
    }

    [Fact]
    public void The_stop_marker_hides_when_the_train_reaches_it()
    {
        GameObject marker = null, other = null;
        using var f = new TrainFixture(extra: t =>
        {
            marker = t.Zone(SceneTags.StopPoint, 100f, 120f);
            marker.AddComponent<MeshRenderer>();
            marker.AddComponent<TrainStopPoint>();
            // A second marker far ahead has a crate standing inside its zone. It must stay
            // visible, which shows that a collider other than the train does not hide a marker,
            // and that reaching one marker leaves the others alone.
            other = t.Zone(SceneTags.StopPoint, 900f, 920f);
            other.AddComponent<MeshRenderer>();
            other.AddComponent<TrainStopPoint>();
            var crate = new GameObject("Crate");
            crate.transform.position = new Vector3(0f, 2.5f, 910f);
            crate.AddComponent<BoxCollider>();
        });
        f.StartAt(10f);
        f.Drive.LimitCrossBool = true;
        f.RunUntil(() => f.TriggerFront > 101f, 10f, "the train's front to reach the stop marker");
        Assert.False(marker.GetComponent<MeshRenderer>().enabled);
        Assert.True(other.GetComponent<MeshRenderer>().enabled);
    }

    [Fact]
    public void The_second_rule_set_wakes_in_its_zone_and_keeps_its_flags_to_itself()
    {
        GameObject[] buttons = null;
        using var f = new TrainFixture(extra: t =>
        {
            // Made in the fixture's own scene (no engine runs before it).
            buttons = new[] { TrainFixture.Hidden("Btn0", null), TrainFixture.Hidden("Btn1", null) };
            // The waking zone comes first, because the second rule set starts disabled and has to
            // be awake for the zones after it.
            t.Zone(SceneTags.CollScript2, 60f, 62f);
            t.Zone(SceneTags.TrackChnage1, 70f, 72f);
            t.Zone(SceneTags.TrackChnage1, 80f, 82f);
            // Three approaches meet only two buttons: the counter still goes to 3, and the third
            // must not run off the end of the array.
            t.Zone(SceneTags.TrackChnage1, 90f, 92f);
            t.Zone(SceneTags.StopPoint, 120f, 150f);
            t.Rules2.TrackChangeButtons = buttons;
        });
        f.StartAt(8f);
        f.Drive.LimitCrossBool = true;
        f.RunUntil(() => f.Rules2.enabled, 10f, "the second rule set to wake");
        f.RunUntil(() => f.TriggerFront > 130f, 20f, "the train's front 10 m into the stop zone");
        // Setting the speed to zero directly skips braking, so the stop does not depend on the
        // brake or the lever.
        f.Controller.speed = 0f;
        f.Host.Step(2);
        Assert.Equal(3, f.Rules2.i);
        Assert.All(buttons, b => Assert.True(b.activeSelf));
        Assert.True(f.Rules2.TrainStopBool);
        Assert.True(f.Rules2.MissionCompleteBool);
        // The first rule set sees the same stop and ends the level as usual.
        Assert.True(f.Rules.TrainStopBool);
        Assert.Contains(f.Host.Engine.Log.Captured, e => e.Message == "i Val:3");
        Assert.Contains(f.Host.Engine.Log.Captured, e => e.Message == "Yess");
    }

    [Fact]
    public void A_wreck_gets_one_shove_on_the_first_frame_it_is_shown()
    {
        using var f = new TrainFixture();
        f.StartAt(0f);
        var push = f.Wreck.GetComponent<TrainAfterCollision>();
        var body = f.Wreck.GetComponent<Rigidbody>();
        // While the wreck is hidden its script does not update, so GoBool is still set after ten
        // steps and the shove is not used up early.
        f.Host.Step(10);
        Assert.True(push.GoBool);
        // Called directly, this brings up the wreck without a crash or the wait before it.
        f.Rules.DelayTrafficAccident();
        f.Host.Step(2);
        Assert.False(push.GoBool);
        Assert.True(body.velocity.z > 0f);
        float after = body.velocity.z;
        // A shove repeated each frame would keep adding speed; after a single one the forward
        // speed can only hold or fall.
        f.Host.Step(5);
        Assert.True(body.velocity.z <= after);
    }
}
