/*
 * Checks who gets enter, stay and exit callbacks from trigger zones, in which step and in what
 * order. The tests share one pattern: build objects inside host.Load, attach PhysicsLog components
 * as recorders, step the host a known number of times, then compare the recorded events and step
 * numbers. Several then change the scene between steps and look at what the next step reports.
 * Start positions and speeds are chosen so that the step of first overlap can be worked out by
 * hand; change a size or a speed and the expected lists change with it.
 */
using static Velmora.Tests.Engine.PhysicsFixture;

namespace Velmora.Tests.Engine;

public class PhysicsTriggerTests
{
    public enum MoverKind { MovedByCode, KinematicBody, DynamicBody }

    /// <summary>A sphere of radius 0.5 crosses a 2-unit zone at 0.5 per step, from x = -5.25:
    /// it overlaps the zone (|x| ≤ 1.5) at x = -1.25 … 1.25, six steps.</summary>
    private static (PhysicsLog zone, PhysicsLog mover) Crossing(HeadlessHost host, MoverKind kind)
    {
        // The logs are assigned inside the load callback but handed back to the caller, so they
        // are declared out here.
        PhysicsLog zoneLog = null, moverLog = null;
        host.Load(() =>
        {
            // Above the ground plane, so the dynamic body is not pushed up by it.
            var zone = Zone("Zone", new Vector3(0f, 5f, 0f), new Vector3(2f, 2f, 2f));
            zoneLog = zone.AddComponent<PhysicsLog>();
            var mover = Sphere("Mover", new Vector3(-5.25f, 5f, 0f));
            moverLog = mover.AddComponent<PhysicsLog>();
            switch (kind)
            {
                case MoverKind.MovedByCode: Mover(mover, new Vector3(0.5f, 0f, 0f)); break;
                case MoverKind.KinematicBody: Body(mover, kinematic: true); Mover(mover, new Vector3(0.5f, 0f, 0f)); break;
                case MoverKind.DynamicBody:
                    // The step finds pairs before it moves bodies, so a body is seen where the last step left it.
                    Body(mover, gravity: false).velocity = new Vector3(25f, 0f, 0f);
                    // Starts one step's travel ahead of the other kinds to make up for being seen
                    // before it is moved. On step n the pair search then finds it at -4.75 + 0.5
                    // (n - 1), which is the same -5.25 + 0.5 n as a mover driven by code.
                    mover.transform.position = new Vector3(-4.75f, 5f, 0f);
                    break;
            }
        });
        // The eighth move reaches x = -1.25 and the fourteenth x = 1.75, past the zone, so 30
        // steps leave ample room for the exit and for any stray event after it.
        host.Step(30);
        return (zoneLog, moverLog);
    }

    /// <summary>
    /// The three ways of moving must give the same event list, and the mover's list must mirror the
    /// zone's with the names swapped.
    /// </summary>
    [Theory]
    [InlineData(MoverKind.MovedByCode)]
    [InlineData(MoverKind.KinematicBody)]
    [InlineData(MoverKind.DynamicBody)]
    public void A_collider_crossing_a_zone_gets_one_enter_a_stay_every_step_inside_and_one_exit(MoverKind kind)
    {
        using var host = Host();
        var (zone, mover) = Crossing(host, kind);

        var expected = new List<string> { "enter Mover" };
        expected.AddRange(Enumerable.Repeat("stay Mover", 6));
        expected.Add("exit Mover");
        Assert.Equal(expected, zone.Events);
        Assert.Equal(expected.Select(e => e.Replace("Mover", "Zone")), mover.Events);

        // Enter and the first stay share a step; then one stay per step; the exit comes the step after the last stay.
        var steps = zone.Steps;
        Assert.Equal(steps[0], steps[1]);
        for (int i = 2; i <= 6; i++) Assert.Equal(steps[i - 1] + 1, steps[i]);
        Assert.Equal(steps[6] + 1, steps[7]);
    }

    /// <summary>
    /// Neither object has a body, a mover or, on the solid side, a listener of its own, so the
    /// overlapping pair is left alone until the position of the ground is written.
    /// </summary>
    [Fact]
    public void Scenery_under_a_zone_stays_quiet_until_code_moves_it()
    {
        using var host = Host();
        PhysicsLog zone = null;
        host.Load(() =>
        {
            zone = Zone("Zone", Vector3.zero, new Vector3(4f, 4f, 4f)).AddComponent<PhysicsLog>();
            Box("Ground", Vector3.zero, new Vector3(10f, 1f, 10f));
        });
        host.Step(5);
        Assert.Empty(zone.Events);

        // Once code moves the ground it counts as moving, like the train on its spline.
        GameObject.Find("Ground").transform.position += new Vector3(0.1f, 0f, 0f);
        host.Step();
        // The shift of 0.1 leaves the two overlapping as before, so the enter comes from the
        // ground now counting as moving and not from a new overlap.
        Assert.Equal(new[] { "enter Ground", "stay Ground" }, zone.Events);
    }

    /// <summary>
    /// The train box has no body and is not moved, yet it is paired from the first step. Unlike the
    /// ground box in the scenery test, it carries a PhysicsLog on its own object. Three steps give
    /// one enter and three stays on both sides.
    /// </summary>
    [Fact]
    public void A_train_waiting_in_a_zone_hears_it_from_the_first_step_without_moving()
    {
        using var host = Host();
        PhysicsLog zone = null, train = null;
        host.Load(() =>
        {
            zone = Zone("StopPoint", Vector3.zero, new Vector3(4f, 4f, 4f)).AddComponent<PhysicsLog>();
            train = Box("Train", Vector3.zero, new Vector3(1f, 1f, 3f)).AddComponent<PhysicsLog>();
        });
        host.Step(3);
        Assert.Equal(new[] { "enter StopPoint", "stay StopPoint", "stay StopPoint", "stay StopPoint" }, train.Events);
        Assert.Equal(new[] { "enter Train", "stay Train", "stay Train", "stay Train" }, zone.Events);
    }

    /// <summary>
    /// The collider sits on the child and the body on the parent, and both objects must record the
    /// same events. The sensor is itself a trigger, so this also covers a trigger meeting a
    /// trigger.
    /// </summary>
    [Fact]
    public void A_child_collider_of_a_body_reports_to_its_own_object_and_to_the_body_object()
    {
        using var host = Host();
        PhysicsLog train = null, sensor = null;
        host.Load(() =>
        {
            Zone("StopPoint", new Vector3(3f, 0f, 0f), new Vector3(1f, 1f, 1f));
            var root = new GameObject("Train");
            Body(root, gravity: false, kinematic: true);
            Mover(root, new Vector3(0.5f, 0f, 0f));
            train = root.AddComponent<PhysicsLog>();
            var child = Sphere("Sensor", Vector3.zero, 0.25f, trigger: true);
            child.transform.SetParent(root.transform, false);
            sensor = child.AddComponent<PhysicsLog>();
        });
        // Sensor and zone overlap while their centres are within 0.75. At 0.5 per step the sensor
        // is inside at x = 2.5, 3 and 3.5 and outside at 4, so eight steps cover the enter, the
        // stays and the exit.
        host.Step(8);
        Assert.Equal(1, train.Count("enter"));
        Assert.Equal(1, sensor.Count("enter"));
        Assert.Equal(train.Events, sensor.Events);
    }

    /// <summary>
    /// Two logs share the zone and only one is enabled, which shows that the enabled state counts
    /// per component and not per object.
    /// </summary>
    [Fact]
    public void Disabled_behaviours_and_inactive_objects_get_no_trigger_callbacks()
    {
        using var host = Host();
        PhysicsLog listening = null, disabled = null, mover = null;
        host.Load(() =>
        {
            var zone = Zone("Zone", Vector3.zero, new Vector3(2f, 2f, 2f));
            listening = zone.AddComponent<PhysicsLog>();
            disabled = zone.AddComponent<PhysicsLog>();
            disabled.enabled = false;
            var go = Sphere("Mover", new Vector3(-2.1f, 0f, 0f));
            mover = go.AddComponent<PhysicsLog>();
            Mover(go, new Vector3(0.25f, 0f, 0f));
        });
        // Contact begins at 1.5 between centres, so the moves from -2.1 by 0.25 reach it on the
        // third, at -1.35. The wait ends with an enter and a stay recorded, and the extra step
        // adds the second stay.
        host.RunUntil(() => listening.Events.Count > 0, 1f, "the listening zone's first event");
        host.Step();
        Assert.Equal(new[] { "enter Mover", "stay Mover", "stay Mover" }, listening.Events);
        Assert.Empty(disabled.Events);

        // A mover switched off inside the zone leaves without an exit, and comes back with a new enter.
        var moverObject = mover.gameObject;
        moverObject.SetActive(false);
        host.Step(2);
        // Still the same three events: neither the switch-off nor the two steps after it raised
        // anything.
        Assert.Equal(3, listening.Events.Count);
        moverObject.SetActive(true);
        host.Step();
        // The first three events belong to the earlier visit. One step after the return is enough
        // for both the new enter and its first stay.
        Assert.Equal(new[] { "enter Mover", "stay Mover" }, listening.Events.Skip(3));

        // A disabled collider is out of the world in the same way.
        moverObject.GetComponent<SphereCollider>().enabled = false;
        host.Step();
        // Five is the three events of the first visit plus the two of the second, so disabling the
        // collider added none.
        Assert.Equal(5, listening.Events.Count);
        Assert.DoesNotContain(listening.Events, e => e.StartsWith("exit"));
    }

    /// <summary>
    /// The first listener on the zone destroys the mover from inside its enter. That one event must
    /// be the last: no call to the second listener, none to the mover and no stay.
    /// </summary>
    [Fact]
    public void An_object_destroyed_in_a_callback_raises_nothing_further_in_that_step()
    {
        using var host = Host();
        PhysicsLog first = null, second = null, mover = null;
        // Starts as true so that the final check fails if the callback does not run at all.
        bool seenAfterDestroy = true;
        host.Load(() =>
        {
            var zone = Zone("Racewin", Vector3.zero, new Vector3(2f, 2f, 2f));
            first = zone.AddComponent<PhysicsLog>();
            second = zone.AddComponent<PhysicsLog>();
            first.OnEnter = other =>
            {
                EngineObject.Destroy(other.gameObject);
                // The ray runs along x through the place where the mover was, so a miss shows that
                // it left the world at once and not at the end of the step. The ray also crosses
                // the zone, so the expected miss relies on the zone's trigger not being reported.
                seenAfterDestroy = Physics.Raycast(new Vector3(-5f, 0f, 0f), Vector3.right, 10f);
            };
            var go = Sphere("Mover", new Vector3(-1.75f, 0f, 0f));
            mover = go.AddComponent<PhysicsLog>();
            Mover(go, new Vector3(0.5f, 0f, 0f));
        });
        host.Step(5);
        Assert.Equal(new[] { "enter Mover" }, first.Events);
        Assert.Empty(second.Events);
        Assert.Empty(mover.Events);
        Assert.False(seenAfterDestroy);
    }

    /// <summary>
    /// Both spheres come within 0.75 of the zone's centre on their first move, at x = -0.7 and 0.7.
    /// The player's pair has to be reported first; its enter destroys the zone, and the rival's
    /// pair, found in the same step, must then be dropped.
    /// </summary>
    [Fact]
    public void A_zone_destroyed_by_the_first_arrival_is_not_taken_by_a_second_arrival_in_the_same_step()
    {
        using var host = Host();
        PhysicsLog player = null, rival = null;
        host.Load(() =>
        {
            Zone("Racewin", Vector3.zero, new Vector3(1f, 1f, 1f));
            var a = Sphere("Player", new Vector3(-1.2f, 0f, 0f), 0.25f);
            Mover(a, new Vector3(0.5f, 0f, 0f));
            player = a.AddComponent<PhysicsLog>();
            player.OnEnter = other => EngineObject.Destroy(other.gameObject);
            var b = Sphere("Rival", new Vector3(1.2f, 0f, 0f), 0.25f);
            Mover(b, new Vector3(-0.5f, 0f, 0f));
            rival = b.AddComponent<PhysicsLog>();
        });
        host.Step(3);
        // The spheres come close to each other on the next step, so the checks look at the zone's
        // name and ignore whatever the two record of one another.
        Assert.Equal(new[] { "enter Racewin" }, player.Events.Where(e => e.EndsWith("Racewin")));
        Assert.DoesNotContain(rival.Events, e => e.Contains("Racewin"));
    }

    /// <summary>
    /// Moving 2 per step from -4, the mover is at -2, then 0 inside A, then 2 inside B. It goes
    /// from one zone to the other with no step between, so the third step holds both an exit and an
    /// enter.
    /// </summary>
    [Fact]
    public void Zones_left_and_entered_in_one_step_report_the_exit_first()
    {
        using var host = Host();
        PhysicsLog mover = null;
        host.Load(() =>
        {
            Zone("A", new Vector3(0f, 0f, 0f), new Vector3(1f, 1f, 1f));
            Zone("B", new Vector3(2f, 0f, 0f), new Vector3(1f, 1f, 1f));
            var go = Sphere("Mover", new Vector3(-4f, 0f, 0f), 0.1f);
            Mover(go, new Vector3(2f, 0f, 0f));
            mover = go.AddComponent<PhysicsLog>();
        });
        host.Step(3);
        Assert.Equal(new[] { "enter A", "stay A", "exit A", "enter B", "stay B" }, mover.Events);
    }

    /// <summary>
    /// Covers two things: the old zone must hear no exit when a second scene replaces its scene,
    /// and an instantiated zone must track its own contacts apart from the zone it was copied from.
    /// </summary>
    [Fact]
    public void A_scene_load_drops_every_touching_pair_without_callbacks_and_copies_get_their_own()
    {
        using var host = Host();
        PhysicsLog oldZone = null;
        host.Load(() =>
        {
            oldZone = Zone("Zone", Vector3.zero, new Vector3(4f, 4f, 4f)).AddComponent<PhysicsLog>();
            Mover(Sphere("Mover", new Vector3(-1f, 0f, 0f), 0.25f), new Vector3(0.01f, 0f, 0f));
        });
        host.Step(3);
        Assert.Equal(1, oldZone.Count("enter"));
        // Everything the old zone has heard so far; the count must be the same after the second
        // scene has run.
        int heard = oldZone.Events.Count;

        PhysicsLog original = null;
        GameObject copy = null;
        host.Load(() =>
        {
            var zone = Zone("Zone", new Vector3(0f, 0f, 0f), new Vector3(1f, 1f, 1f));
            original = zone.AddComponent<PhysicsLog>();
            copy = EngineObject.Instantiate(zone, new Vector3(3f, 0f, 0f), Quaternion.identity);
            Mover(Sphere("Mover", new Vector3(-2f, 0f, 0f), 0.25f), new Vector3(0.25f, 0f, 0f));
        }, "Second");
        // At 0.25 per step from -2 the mover ends at 5.5, past both the original at 0 and the copy
        // at 3.
        host.Step(30);
        Assert.Equal(heard, oldZone.Events.Count);
        Assert.DoesNotContain(host.Engine.Log.Captured, e => e.Level == LogLevel.Error);
        // The mover lands exactly on the touching distance, at x = -0.75 and 0.75, so the number
        // of stays hangs on how bare touching is counted. Leaving the stays out keeps the check to
        // one enter and one exit.
        Assert.Equal(new[] { "enter Mover", "exit Mover" }, original.Events.Where(e => !e.StartsWith("stay")));
        var copied = copy.GetComponent<PhysicsLog>();
        Assert.NotSame(original, copied);
        Assert.Equal(new[] { "enter Mover", "exit Mover" }, copied.Events.Where(e => !e.StartsWith("stay")));
    }

    /// <summary>
    /// Ways to end an overlap without moving the probe's body: three act on the zone itself, one on
    /// the probe's collider and one on the zone's topmost parent.
    /// </summary>
    public enum ZoneChange { Shrunk, MovedAway, Turned, ProbeResized, HolderMoved }

    /// <summary>
    /// The probe stands still, so a result kept from earlier steps would go stale here. Each change
    /// has to be noticed on the very next step.
    /// </summary>
    [Theory]
    [InlineData(ZoneChange.Shrunk)]
    [InlineData(ZoneChange.MovedAway)]
    [InlineData(ZoneChange.Turned)]
    [InlineData(ZoneChange.ProbeResized)]
    [InlineData(ZoneChange.HolderMoved)]
    public void A_body_standing_in_a_zone_gets_its_exit_the_step_the_zone_or_its_own_shape_stops_overlapping(ZoneChange change)
    {
        using var host = Host();
        PhysicsLog probeLog = null;
        GameObject zone = null, probe = null;
        host.Load(() =>
        {
            // A long thin zone across the probe. Turned an eighth about y it clears the probe while its
            // world box still holds it, so only the exact test can tell.
            zone = Zone("Zone", new Vector3(0f, 5f, 0f), new Vector3(6f, 1f, 1f));
            // Two levels down, so that moving the top moves the zone only through its parents.
            var yard = new GameObject("Yard");
            new GameObject("Holder").transform.SetParent(yard.transform);
            zone.transform.SetParent(yard.transform.GetChild(0));
            probe = Box("Probe", new Vector3(2.5f, 5f, 0f), new Vector3(0.5f, 0.5f, 0.5f));
            Body(probe, kinematic: true);
            probeLog = probe.AddComponent<PhysicsLog>();
        });
        host.Step(5);
        // Where the exit has to appear in the list. The two checks below make sure that the pair
        // was in steady contact, one enter followed only by stays, before anything changes.
        int before = probeLog.Events.Count;
        Assert.True(before >= 3, string.Join(", ", probeLog.Events));
        Assert.Equal(new[] { "enter Zone" }.Concat(Enumerable.Repeat("stay Zone", before - 1)), probeLog.Events);

        switch (change)
        {
            // The zone now ends at x = 1, short of the probe, which begins at 2.25.
            case ZoneChange.Shrunk: zone.GetComponent<BoxCollider>().size = new Vector3(2f, 1f, 1f); break;
            case ZoneChange.MovedAway: zone.transform.position = new Vector3(-2f, 5f, 0f); break;
            // Across the turned zone the probe's centre is 2.5 times 0.707, or 1.77, from the long
            // axis, while the two half widths add up to only 0.85. The zone's world box reaches
            // 2.47 along x and still overlaps the probe from 2.25 on.
            case ZoneChange.Turned: zone.transform.rotation = Quaternion.Euler(0f, 45f, 0f); break;
            case ZoneChange.HolderMoved: zone.transform.root.position = new Vector3(-2f, 0f, 0f); break;
            // Shrunk about a centre moved out of the zone: the probe's own shape settings changed.
            case ZoneChange.ProbeResized:
                var box = probe.GetComponent<BoxCollider>();
                // The box now sits at x = 4.5 in the world with a half size of 0.1, clear of the
                // zone's end at 3. The object itself has not moved.
                box.center = new Vector3(2f, 0f, 0f);
                box.size = new Vector3(0.2f, 0.2f, 0.2f);
                break;
        }
        long changedAt = host.Engine.Physics.StepCount;
        host.Step(3);
        // Three steps may add only one event, so a repeated exit or a late stay fails here too.
        Assert.Equal(before + 1, probeLog.Events.Count);
        Assert.Equal("exit Zone", probeLog.Events[before]);
        Assert.Equal(changedAt + 1, probeLog.Steps[before]);
    }

    /// <summary>
    /// Turning off isTrigger on a live collider must change how the pair is treated from the next
    /// step. The log on the zone then records solid contacts, hit and touch, in place of enter and
    /// stay.
    /// </summary>
    [Fact]
    public void A_still_zone_made_solid_with_trigger_rules_of_its_own_starts_meeting_the_still_box_inside_it()
    {
        using var host = Host();
        PhysicsLog zoneLog = null;
        BoxCollider zone = null;
        host.Load(() =>
        {
            // Neither moves, so while the zone is a trigger the two never meet; made solid, the zone's
            // own trigger rules make it take part.
            zone = Zone("Zone", new Vector3(0f, 5f, 0f), new Vector3(6f, 1f, 1f)).GetComponent<BoxCollider>();
            zoneLog = zone.gameObject.AddComponent<PhysicsLog>();
            Box("Crate", new Vector3(2.5f, 5f, 0f), new Vector3(0.5f, 0.5f, 0.5f));
        });
        host.Step(5);
        Assert.Empty(zoneLog.Events);
        zone.isTrigger = false;
        long changedAt = host.Engine.Physics.StepCount;
        host.Step(3);
        // The hit and the first touch fall in the same step, so three steps give four events.
        Assert.Equal(new[] { "hit Crate", "touch Crate", "touch Crate", "touch Crate" }, zoneLog.Events);
        Assert.Equal(changedAt + 1, zoneLog.Steps[0]);
    }

    /// <summary>
    /// A wall without a body gets a velocity for the one step in which code moved it. If that
    /// velocity lingered, a standing wall would go on pushing like a moving one.
    /// </summary>
    [Fact]
    public void A_solid_box_moved_by_code_once_stands_still_again_from_the_next_step()
    {
        using var host = Host();
        PhysicsLog probeLog = null;
        GameObject wall = null;
        host.Load(() =>
        {
            wall = Box("Wall", new Vector3(0f, 5f, 0f), new Vector3(2f, 2f, 2f));
            var probe = Box("Probe", new Vector3(1.2f, 5f, 0f), new Vector3(0.5f, 0.5f, 0.5f));
            Body(probe, kinematic: true);
            probeLog = probe.AddComponent<PhysicsLog>();
        });
        host.Step(3);
        int before = probeLog.Collisions.Count;
        // Assert.All passes on an empty list, so contacts must be shown to exist first. They do
        // because the wall ends at x = 1 and the probe begins at 0.95.
        Assert.True(before > 0);
        Assert.All(probeLog.Collisions, c => Assert.Equal(Vector3.zero, c.relativeVelocity));

        float dt = host.Engine.FixedDeltaTime;
        wall.transform.position += new Vector3(0.1f, 0f, 0f);
        long movedAt = host.Engine.Physics.StepCount;
        host.Step(3);
        // Pairs each contact with its step by index. This works only while the log holds nothing
        // but collisions, so that Collisions and Steps line up.
        var after = probeLog.Collisions.Skip(before).Select((c, i) => (c.relativeVelocity, step: probeLog.Steps[before + i])).ToList();
        var onMove = after.Where(a => a.step == movedAt + 1).ToList();
        Assert.NotEmpty(onMove);
        // Moving 0.1 within one step reads as a speed of 0.1 over the step time, along +x as the
        // probe sees it.
        Assert.All(onMove, a => Assert.Equal(0.1f / dt, a.relativeVelocity.x, 2));
        var later = after.Where(a => a.step > movedAt + 1).ToList();
        Assert.NotEmpty(later);
        Assert.All(later, a => Assert.Equal(Vector3.zero, a.relativeVelocity));
    }

    public enum Listener { AddedToZone, DestroyedOnZone, BodyAddedAbove }

    /// <summary>
    /// The contact itself does not change in these cases; only the set of listeners does, so a list
    /// of receivers kept with the pair has to be refreshed.
    /// </summary>
    [Theory]
    [InlineData(Listener.AddedToZone)]
    [InlineData(Listener.DestroyedOnZone)]
    [InlineData(Listener.BodyAddedAbove)]
    public void Who_hears_a_zone_follows_its_components_from_the_next_step(Listener change)
    {
        using var host = Host();
        GameObject zone = null, rig = null;
        PhysicsLog first = null;
        host.Load(() =>
        {
            // The zone hangs under a rig; the probe stands in it and never moves.
            rig = new GameObject("Rig");
            zone = Zone("Zone", new Vector3(0f, 5f, 0f), new Vector3(6f, 1f, 1f));
            zone.transform.SetParent(rig.transform);
            first = zone.AddComponent<PhysicsLog>();
            var probe = Box("Probe", new Vector3(2.5f, 5f, 0f), new Vector3(0.5f, 0.5f, 0.5f));
            Body(probe, kinematic: true);
        });
        host.Step(3);
        // One stay per step so far, which makes 3 the base for the counts below.
        Assert.Equal(3, first.Count("stay"));

        PhysicsLog added = null;
        switch (change)
        {
            case Listener.AddedToZone: added = zone.AddComponent<PhysicsLog>(); break;
            case Listener.DestroyedOnZone: EngineObject.Destroy(first); break;
            case Listener.BodyAddedAbove:
                // A body on the rig takes the zone's callbacks on the rig's object too.
                Body(rig, gravity: false, kinematic: true);
                added = rig.AddComponent<PhysicsLog>();
                break;
        }
        host.Step(2);
        // The destroyed log can still be read, and its count must stand where it was before the
        // two further steps.
        if (change == Listener.DestroyedOnZone) Assert.Equal(3, first.Count("stay"));
        else
        {
            // The first listener keeps hearing the zone even when a body above it adds a second
            // receiver. Only stays are compared, so whether a late listener also gets an enter is
            // left open.
            Assert.Equal(5, first.Count("stay"));
            Assert.Equal(2, added.Count("stay"));
        }
    }
}
