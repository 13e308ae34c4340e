/*
 * Tests walkers and platform vehicles in two settings. The small tests build single objects in a
 * TestGame, with short hand-made paths, and step it frame by frame. The larger ones boot a whole
 * level through Level, which has its own host that the test must dispose, and wait until
 * GameMaster's groups appear. Walkers advance a step counter as they touch trigger volumes of
 * their own kind, and most walker tests compare that counter with the position and animation
 * state. The last part parses a small level as JSON, spoils one thing in it and expects a refusal
 * that names the field.
 */
using System.Text.Json.Nodes;
using Velmora.Game;
using Velmora.Game.Passengers;
using Velmora.Game.Play;
using Velmora.Game.Frontend;
using Velmora.Game.Progress;
using Velmora.Game.Train;
using Velmora.Game.World;
using Velmora.Tests.Support;

namespace Velmora.Tests.Game;

/// <summary>Boarding and alighting walkers, their waypoint volumes, the groups at the stops, the
/// platform vehicles and the level rule that every group can reach a door.</summary>
public class PassengerTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each test, so every test has its own game, which Dispose
    /// ends.
    /// </summary>
    private readonly TestGame _game = new();
    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Five points, 2 units apart, the first also 2 units from the origin where walkers start. At
    /// speed 2 a boarder needs about 5 s for the 10 units; an alighter uses the first three points
    /// and needs about 3 s.
    /// </summary>
    private static readonly Vector3[] Walk = { new(0, 0, 2), new(0, 0, 4), new(2, 0, 4), new(2, 0, 6), new(4, 0, 6) };

    /// <summary>
    /// A bare walker with the tag that the volumes look at and a small trigger box. The behaviour
    /// is added last, when the box and the Animator are already on the object.
    /// </summary>
    private static GameObject Walker(string tag, Func<GameObject, Behaviour> add)
    {
        var go = new GameObject("Walker") { tag = tag };
        var box = go.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = new Vector3(0.2f, 0.2f, 0.2f);
        go.AddComponent<Animator>();
        add(go);
        return go;
    }

    /// <summary>
    /// With a null add the result is a plain point: a walker can still head for it and reach it,
    /// but nothing there moves its counter on.
    /// </summary>
    private static Transform Volume(Vector3 at, Func<GameObject, Behaviour> add)
    {
        var go = new GameObject("Volume");
        go.transform.position = at;
        var box = go.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = new Vector3(0.3f, 0.3f, 0.3f);
        add?.Invoke(go);
        return go.transform;
    }

    /// <summary>
    /// One entry per kind, in kind order, so kind k is at index k - 1. They are lambdas because
    /// AddComponent needs its type at compile time.
    /// </summary>
    private static readonly Func<GameObject, Behaviour>[] EnterKinds =
        { g => g.AddComponent<Character1Enter>(), g => g.AddComponent<Character2Enter>(), g => g.AddComponent<Character3Enter>(), g => g.AddComponent<Character4Enter>() };
    private static readonly Func<GameObject, Behaviour>[] EnterVolumes =
        { g => g.AddComponent<PassEnter1Waypoint>(), g => g.AddComponent<PassEnter2Waypoint>(), g => g.AddComponent<PassEnter3Waypoint>(), g => g.AddComponent<PassEnter4Waypoint>() };
    private static readonly Func<GameObject, Behaviour>[] ExitKinds =
        { g => g.AddComponent<Character1Exit>(), g => g.AddComponent<Character2Exit>(), g => g.AddComponent<Character3Exit>(), g => g.AddComponent<Character4Exit>() };
    private static readonly Func<GameObject, Behaviour>[] ExitVolumes =
        { g => g.AddComponent<PassExit1Waypoint>(), g => g.AddComponent<PassExit2Waypoint>(), g => g.AddComponent<PassExit3Waypoint>(), g => g.AddComponent<PassExit4Waypoint>() };

    /// <summary>A boarding walker of a kind, with the volumes of <paramref name="volumeKind"/> at the
    /// points that have one (<paramref name="volumes"/>, 1-based).</summary>
    private CharacterEnter Boarder(int kind, int volumeKind, string tag = null, int[] volumes = null, float speed = 2f)
    {
        return _game.Build(() =>
        {
            // Without an explicit tag the walker gets its kind's own. The tests of refused walkers
            // pass a wrong one on purpose.
            var go = Walker(tag ?? PassengerTags.EnterOf(kind), EnterKinds[kind - 1]);
            var c = go.GetComponent<CharacterEnter>();
            c.speed = speed;
            var points = new Transform[5];
            // k counts from 0 and the volume numbers from 1. A point left out of volumes is still
            // built as a target, only without its waypoint behaviour.
            for (int k = 0; k < 5; k++)
                points[k] = Volume(Walk[k], (volumes ?? new[] { 1, 2, 3, 4, 5 }).Contains(k + 1) ? EnterVolumes[volumeKind - 1] : null);
            (c.Target1, c.Target2, c.Target3, c.Target4, c.Target5) = (points[0], points[1], points[2], points[3], points[4]);
            c.SitLook = new GameObject("SitLook").transform;
            // Straight ahead of the last point along z, while the last leg runs along x. Facing it
            // therefore takes a quarter turn, which a walker that simply kept its heading would
            // fail.
            c.SitLook.position = new Vector3(4, 0, 10);
            return c;
        });
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void A_boarder_advances_one_step_per_volume_of_its_kind_and_sits_at_step_6(int kind)
    {
        var c = Boarder(kind, kind);
        _game.Step();
        // The first frame shows the state set at the start: idle.
        Assert.True(c.anim.GetBool("Idle"));
        _game.Step();
        Assert.True(c.anim.GetBool("Walk"));
        var seen = new List<(int Step, CharacterEnter.PlayAnim State)>();
        // 600 frames of 0.02 s are 12 s, more than twice the walking time, and they keep the loop
        // finite if the walker gets stuck.
        for (int frame = 0; frame < 600 && c.counter < 6; frame++)
        {
            _game.Step();
            // Keeps only the first frame of each step, so seen[2] is the moment step 3 begins and
            // still carries the state of the leg just finished.
            if (seen.Count == 0 || seen[^1].Step != c.counter) seen.Add((c.counter, c.CurrentState));
            // On the way to the seat the walker may look at most about 101 degrees away from
            // SitLook, as the cosine has to stay above -0.2.
            if (c.counter == 5) Assert.True(Vector3.Dot(c.transform.forward, (c.SitLook.position - c.transform.position).normalized) > -0.2f || frame < 3);
        }
        Assert.Equal(6, c.counter);
        var steps = seen.Select(s => s.Step).ToArray();
        // The exact list also rules out a skipped step and a step counted twice by one volume.
        Assert.Equal(new[] { 1, 2, 3, 4, 5, 6 }, steps);
        // The state a step shows is the one set while walking it.
        Assert.Equal(CharacterEnter.PlayAnim.WalkAnim, seen[2].State);
        Assert.Equal(CharacterEnter.PlayAnim.ChnagetoSitAnim, seen[3].State);
        Assert.Equal(CharacterEnter.PlayAnim.SitAnim, seen[4].State);
        // Further frames inside the last volume must not push the counter past 6.
        _game.Step(30);
        Assert.Equal(6, c.counter);
        Assert.True(c.anim.GetBool("Sit"));
        // Seated, it faces the seat's look point.
        var towards = c.SitLook.position - c.transform.position;
        // Only the heading is compared, so the height difference is taken out first.
        towards.y = 0f;
        Assert.True(Vector3.Angle(c.transform.forward, towards) < 5f, $"facing {c.transform.forward}");
    }

    [Theory]
    [InlineData(1, 2, null)]              // a volume of another kind
    [InlineData(3, 4, null)]
    [InlineData(1, 1, "Untagged")]         // the kind's volume, but an object without the kind's tag
    [InlineData(2, 2, "PassangerExit2")]   // an alighter's tag
    public void A_volume_advances_only_walkers_of_its_kind(int kind, int volumeKind, string tag)
    {
        var c = Boarder(kind, volumeKind, tag);
        // The first point is 1 s away, so after 5 s the walker has long arrived. It stands exactly
        // on the point with the counter still at 1, which shows that arriving alone does not
        // advance it.
        _game.RunFor(5f);
        Assert.Equal(1, c.counter);
        Assert.Equal(c.Target1.position, c.transform.position);
        Assert.Equal(CharacterEnter.PlayAnim.WalkAnim, c.CurrentState);
    }

    /// <summary>
    /// The fifth point is built without its volume. Kind 1 arrives, shows the sitting state and
    /// stays at step 5; kind 4 goes on to step 6 without being touched.
    /// </summary>
    [Theory]
    [InlineData(1, 5)]
    [InlineData(4, 6)]
    public void At_the_seat_without_its_volume_only_kind_4_sits_down(int kind, int counter)
    {
        var c = Boarder(kind, kind, volumes: new[] { 1, 2, 3, 4 });
        _game.RunFor(12f);
        Assert.Equal(c.Target5.position, c.transform.position);
        Assert.Equal(counter, c.counter);
        Assert.Equal(CharacterEnter.PlayAnim.SitAnim, c.CurrentState);
    }

    [Fact]
    public void With_speed_0_a_boarder_turns_to_its_target_but_stays()
    {
        var c = Boarder(1, 1, speed: 0f);
        // Starts facing away from the first point, which lies along positive z, so the angle check
        // needs a real half turn.
        c.transform.rotation = Quaternion.Euler(0, 180, 0);
        _game.RunFor(2f);
        Assert.Equal(Vector3.zero, c.transform.position);
        Assert.True(Vector3.Angle(c.transform.forward, Vector3.forward) < 2f);
        Assert.Equal(1, c.counter);
    }

    /// <summary>
    /// Builds an alighter on the first three points of Walk. volumeKind may differ from kind to
    /// give it volumes that do not count for it, and lastVolume: false leaves the third point bare.
    /// </summary>
    private CharacterExit Alighter(int kind, int volumeKind, bool lastVolume = true)
    {
        return _game.Build(() =>
        {
            var go = Walker(PassengerTags.ExitOf(kind), ExitKinds[kind - 1]);
            var c = go.GetComponent<CharacterExit>();
            c.speed = 2f;
            c.Target1 = Volume(Walk[0], ExitVolumes[volumeKind - 1]);
            c.Target2 = Volume(Walk[1], ExitVolumes[volumeKind - 1]);
            c.Target3 = Volume(Walk[2], lastVolume ? ExitVolumes[volumeKind - 1] : null);
            return c;
        });
    }

    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    public void An_alighter_sits_stands_up_walks_out_and_stands_idle_at_step_4(int kind)
    {
        var c = Alighter(kind, kind);
        _game.Step();
        // An alighter begins at step 0, seated, whereas a boarder begins at step 1.
        Assert.Equal(0, c.counter);
        Assert.True(c.anim.GetBool("Sit"));
        // Frames of 0.02 s: seated for 0.8 s, standing up for 0.8 s, then walking.
        _game.Step(38);
        // 39 frames have run, 0.78 s, and two more make 0.82 s, so the checks stand either side of
        // 0.8 s. The second pair, at 79 and 81 frames, does the same around 1.6 s.
        Assert.Equal(CharacterExit.PlayAnim.SitAnim, c.CurrentState);
        Assert.Equal(Vector3.zero, c.transform.position);
        _game.Step(2);
        Assert.Equal(CharacterExit.PlayAnim.ExittoStandAnim, c.CurrentState);
        _game.Step(38);
        // Standing up happens on the spot: the position must not change before step 1.
        Assert.Equal(Vector3.zero, c.transform.position);
        Assert.Equal(0, c.counter);
        _game.Step(2);
        Assert.Equal(1, c.counter);
        // The counter changes first, and the walking state and the first movement are seen one
        // frame later.
        _game.Step();
        Assert.Equal(CharacterExit.PlayAnim.WalkAnim, c.CurrentState);
        Assert.NotEqual(Vector3.zero, c.transform.position);
        // Step 1 comes from time, and the three volumes bring it to 4.
        _game.RunUntil(() => c.counter == 4, 10f, "the alighter reaching its last point");
        _game.Step(2);
        Assert.True(c.anim.GetBool("Idle"));
        Assert.False(c.anim.GetBool("Walk"));
    }

    [Fact]
    public void An_alighter_of_another_kind_is_not_advanced_and_one_without_the_last_volume_keeps_walking()
    {
        var other = Alighter(1, 2);
        _game.RunFor(5f);
        // Standing up goes by time and still gives step 1. The volumes of kind 2 add nothing, so
        // the walker waits at its first point.
        Assert.Equal(1, other.counter);
        Assert.Equal(other.Target1.position, other.transform.position);

        var noLast = Alighter(2, 2, lastVolume: false);
        // About 1.6 s to stand up and 3 s to walk leave time to spare. The two volumes give step
        // 3, and at the bare third point the walker stays in its walking state.
        _game.RunFor(8f);
        Assert.Equal(3, noLast.counter);
        Assert.Equal(noLast.Target3.position, noLast.transform.position);
        Assert.Equal(CharacterExit.PlayAnim.WalkAnim, noLast.CurrentState);
    }

    // ---------------------------------------------------------------- the level's groups

    private static (HeadlessHost Host, GameMaster GM) Level(int level)
    {
        // A static of the menu that would otherwise carry over from an earlier test.
        MenuScript.lvl_Index = 0;
        var options = new GameOptions { Level = level, Headless = true, NoAds = true };
        var host = GameBoot.CreateHeadless(options, new MemoryStore());
        host.Boot(GameBoot.FirstScene(options));
        // The tests give no driving input themselves. They run the host and wait for the stops, so
        // this has to be attached before time runs.
        Autopilot.Attach(host.Engine);
        // Read after the boot, when the instance belongs to the scene just started. The caller
        // disposes the host.
        return (host, GameMaster._instance);
    }

    /// <summary>
    /// Includes inactive objects, since a group may be switched off when its walkers are counted.
    /// Asking for the base class finds the walkers of the four kinds together.
    /// </summary>
    private static IEnumerable<T> In<T>(GameObject group) where T : class =>
        group.GetComponentsInChildren<T>(true);

    [Fact]
    public void Level_1_boards_and_alights_at_each_kind_of_stop_within_the_stop()
    {
        var (host, gm) = Level(1);
        using var _ = host;
        var data = LevelFile.Load(1).Data;
        // Made into a list at once, so the same walkers are followed later.
        var boarders0 = In<CharacterEnter>(gm.PassangerEnter0).ToList();
        Assert.Equal(data.StationOf(StationRole.First).Waiting, boarders0.Count);
        Assert.Equal(data.StationOf(StationRole.First).Idle, gm.StaticPassanger0.transform.childCount);
        Assert.Equal(4, boarders0.Select(b => b.Kind).Distinct().Count());
        // The first station: everyone is seated before the player could have closed the doors.
        host.RunUntil(() => boarders0.All(b => b.counter >= 6), 20f, "every boarder of the first stop to sit", () => "steps " + string.Join(",", boarders0.Select(b => b.counter)));
        // A seated boarder's figure is hidden, although its object and counter remain.
        Assert.All(boarders0, b => Assert.True(b.GetComponent<PassengerFigure>().IsHidden));

        // The intermediate stop: alighters out, boarders in, before the stop's 25.5 s are up.
        host.RunUntil(() => gm.PassangerExit0.activeSelf, 300f, "the intermediate stop");
        // The time at which the stop's first group appears, kept to measure the 25.5 s below.
        double opened = host.Engine.GameTime;
        var middle = data.StationOf(StationRole.Intermediate);
        var alighters = In<CharacterExit>(gm.PassangerExit0).ToList();
        // The boarders of this stop are split over two groups, and only their sum equals the
        // level's waiting number.
        var boarders = In<CharacterEnter>(gm.PassangerEnterAgian0).Concat(In<CharacterEnter>(gm.PassangerEnter)).ToList();
        Assert.Equal(middle.Alighting, alighters.Count);
        Assert.Equal(middle.Waiting, boarders.Count);
        // The two groups of the first station must be gone by the time the next stop opens.
        Assert.False(gm.PassangerEnter0.activeSelf);
        Assert.False(gm.StaticPassanger0.activeSelf);
        // Each walker's door is one of the train's: within a step of a coach's doorway.
        var coaches = gm.TrainObj.parent.GetComponent<WagonChain>().wagons;
        // Works in the coach's own space. The x of the door is compared with itself and so left
        // free; what counts is a height of 1 and a distance of 3.3 to either side of the centre
        // line, both within 0.01.
        foreach (var b in boarders)
            Assert.Contains(coaches, c => Vector3.Distance(c.InverseTransformPoint(b.Target3.position), new Vector3(c.InverseTransformPoint(b.Target3.position).x, 1f, c.InverseTransformPoint(b.Target3.position).z)) < 0.01f
                                          && MathF.Abs(MathF.Abs(c.InverseTransformPoint(b.Target3.position).z) - 3.3f) < 0.01f);
        host.RunUntil(() => boarders.All(b => b.counter >= 6) && alighters.All(a => a.counter == 4), 25.5f, "every boarder to sit and every alighter to walk off",
            () => $"boarders {string.Join(",", boarders.Select(b => b.counter))}; alighters {string.Join(",", alighters.Select(a => a.counter))}");
        Assert.True(host.Engine.GameTime - opened < 25.5);

        // The final stop: the alighters stand up and walk out to the platform.
        host.RunUntil(() => gm.PassangerExit.activeSelf, 300f, "the final stop");
        var last = In<CharacterExit>(gm.PassangerExit).ToList();
        Assert.True(data.StationOf(StationRole.Final).Alighting == last.Count, $"{last.Count} alighters of {data.StationOf(StationRole.Final).Alighting}");
        // Out through the doors and on the platform before the level-complete message, 5 s on.
        host.RunUntil(() => last.All(a => a.counter >= 2), 4.9f, "every alighter of the final stop to pass its second point", () => "steps " + string.Join(",", last.Select(a => a.counter)));
        // Having left the train, the alighters must be visible, the opposite of the seated
        // boarders above.
        Assert.All(last, a => Assert.False(a.GetComponent<PassengerFigure>().IsHidden));
    }

    [Fact]
    public void The_steady_walk_of_a_full_platform_allocates_nothing()
    {
        var (host, gm) = Level(1);
        using var _ = host;
        // Lets the start-up work finish first, so that one-time allocations do not count against
        // the walking itself.
        host.RunFor(2f);
        long bytes = Allocations.Of(() => host.RunFor(0.02f), 200);
        Assert.Equal(0, bytes);
    }

    // ---------------------------------------------------------------- platform vehicles

    private PassangerBuggy1Move Buggy(float speed)
    {
        // A vehicle at the origin with a path of three corners and a fourth point back at the
        // origin, a loop of 40 units. Without auto braking the agent does not slow down before its
        // points.
        return _game.Build(() =>
        {
            var go = new GameObject("Buggy") { tag = "PBuggy1" };
            var agent = go.AddComponent<NavMeshAgent>();
            agent.speed = speed;
            agent.acceleration = 50f;
            agent.autoBraking = false;
            var move = go.AddComponent<PassangerBuggy1Move>();
            var path = new GameObject("Path");
            move.PathGroup = path.transform;
            foreach (var p in new[] { new Vector3(0, 0, 10), new Vector3(10, 0, 10), new Vector3(10, 0, 0) })
                new GameObject("Point", path.transform).transform.position = p;
            // A point below a point is a point too, after it.
            new GameObject("Sub", path.transform.GetChild(2)).transform.position = Vector3.zero;
            move.Wheel_FL = new GameObject("Wheel", go.transform);
            return move;
        });
    }

    [Fact]
    public void A_buggy_does_nothing_until_its_path_is_built_then_drives_its_points_in_order_with_turning_wheels()
    {
        var buggy = Buggy(5f);
        _game.RunFor(1f);
        Assert.Equal(Vector3.zero, buggy.transform.position);
        buggy.GetPath();
        // GetPath takes the points below Path in hierarchy order and leaves out Path itself. The
        // nested "Sub" follows its parent.
        Assert.Equal(new[] { "Point", "Point", "Point", "Sub" }, buggy.target.Select(t => t.name));
        var visited = new List<int>();
        var wheel = buggy.Wheel_FL.transform;
        var before = wheel.localRotation;
        // 800 frames are 16 s. At speed 5 a lap takes about 8 s and the next first point comes 2 s
        // later, so the wrap from index 3 to 0 and on to 1 is seen.
        for (int f = 0; f < 800; f++)
        {
            _game.Step();
            // Notes the target index only when it changes, which turns frames into an order of
            // visits.
            if (visited.Count == 0 || visited[^1] != buggy.i) visited.Add(buggy.i);
        }
        Assert.Equal(new[] { 0, 1, 2, 3, 0, 1 }, visited.Take(6));
        Assert.NotEqual(before, wheel.localRotation);
        // One frame turns the wheel by Δt × 500 degrees about its own X axis.
        var a = wheel.localRotation;
        _game.Step();
        // One frame is 0.02 s, so the expected turn is 10 degrees, give or take 0.5.
        Assert.InRange(Quaternion.Angle(a, wheel.localRotation), 0.02f * 500f - 0.5f, 0.02f * 500f + 0.5f);
    }

    [Fact]
    public void A_buggy_with_agent_speed_0_keeps_its_wheels_still_until_its_speed_is_set_to_12()
    {
        var buggy = Buggy(0f);
        // The path is built, so the speed of 0 is the only thing that holds the wheels.
        buggy.GetPath();
        var before = buggy.Wheel_FL.transform.localRotation;
        _game.RunFor(1f);
        Assert.Equal(before, buggy.Wheel_FL.transform.localRotation);
        buggy.CarSpeed();
        Assert.Equal(12f, buggy.agent.speed);
        _game.Step();
        Assert.NotEqual(before, buggy.Wheel_FL.transform.localRotation);
    }

    /// <summary>
    /// Builds a jeep at the origin, switched off, with a goal at z 20 and a pusher as its child
    /// that refers back to it. With traffic, two boxes stand on its way, of which only the one at z
    /// 10 carries the traffic tag.
    /// </summary>
    private (JeepPush Jeep, JeepPushCharacter Pusher) Jeep(bool traffic = false)
    {
        return _game.Build(() =>
        {
            if (traffic)
            {
                // The box spans z 3 to 5 across the jeep's path, so driving on past it shows that
                // the tag decides and not the contact.
                Obstacle("trafficCar", new Vector3(0, 0, 4)); // not road traffic: nothing
                Obstacle(SceneTags.Traffic, new Vector3(0, 0, 10));
            }
            var go = new GameObject("Jeep");
            var box = go.AddComponent<BoxCollider>();
            box.isTrigger = true;
            go.AddComponent<Animator>();
            var jeep = go.AddComponent<JeepPush>();
            jeep.speed = 2f;
            jeep.Target1 = new GameObject("Goal").transform;
            jeep.Target1.position = new Vector3(0, 0, 20);
            jeep.RedLight = new GameObject("Red", go.transform);
            jeep.GreenLight = new GameObject("Green", go.transform);
            // Off from the start, so that finding it on later means the jeep lit it.
            jeep.GreenLight.SetActive(false);
            jeep.enabled = false;
            var pusher = new GameObject("Pusher", go.transform);
            pusher.AddComponent<Animator>();
            var push = pusher.AddComponent<JeepPushCharacter>();
            push.JeepPushScript = jeep;
            return (jeep, push);
        });
    }

    private static void Obstacle(string tag, Vector3 at)
    {
        var go = new GameObject("Car") { tag = tag };
        go.transform.position = at;
        go.AddComponent<BoxCollider>().size = new Vector3(3, 2, 2);
    }

    [Fact]
    public void The_jeep_moves_only_when_enabled_and_stops_for_good_with_a_green_light_at_traffic()
    {
        var (jeep, pusher) = Jeep(traffic: true);
        _game.RunFor(1f);
        Assert.Equal(Vector3.zero, jeep.transform.position);

        jeep.enabled = true;
        // At speed 2 the jeep covers up to 5 units here, far enough to be in the untagged box and
        // short of the real traffic.
        _game.RunFor(2.5f);
        Assert.Equal(1, jeep.counter);
        Assert.True(jeep.RedLight.activeSelf);
        Assert.True(pusher.anim.GetBool("Walk"));
        _game.RunUntil(() => jeep.counter == 2, 5f, "the jeep meeting traffic");
        float z = jeep.transform.position.z;
        // The traffic box begins at z 9, and the jeep's own box reaches ahead of its centre, so it
        // stops somewhat before that.
        Assert.InRange(z, 8f, 10f);
        Assert.False(jeep.RedLight.activeSelf);
        Assert.True(jeep.GreenLight.activeSelf);
        _game.RunFor(3f);
        // Exact equality after three more seconds: the stop is final and leaves no creeping.
        Assert.Equal(z, jeep.transform.position.z);
        Assert.True(pusher.anim.GetBool("IdleAnim"));
    }

    [Fact]
    public void A_jeep_that_reaches_its_point_first_stays_there_still_pushed()
    {
        var (jeep, _) = Jeep();
        jeep.enabled = true;
        // 20 units at speed 2 take 10 s, so 12 s are enough to arrive. Step 1 and the red light
        // stay, as only traffic changes them.
        _game.RunFor(12f);
        Assert.Equal(jeep.Target1.position, jeep.transform.position);
        Assert.Equal(1, jeep.counter);
        Assert.True(jeep.RedLight.activeSelf);
        // The train's rules disable it (a crossing crash): no more moving.
        jeep.Target1.position = new Vector3(0, 0, 30);
        // The goal was just moved 10 units on, so an enabled jeep would have somewhere to go;
        // staying at 20 is due to the switch.
        jeep.enabled = false;
        _game.RunFor(1f);
        Assert.Equal(20f, jeep.transform.position.z, 3);
    }

    [Fact]
    public void A_buggy_car_always_shows_its_second_look_and_writes_PassTrainDb_1()
    {
        // Starts from 0 so that the 1 read at the end must have been written by the component.
        PlayerPrefs.SetInt(Keys.PassTrainDb, 0);
        var car = _game.Build(() =>
        {
            var go = new GameObject("Car");
            // Kept inactive while it is put together, so that the component wakes only after both
            // materials are assigned.
            go.SetActive(false);
            var r = go.AddComponent<MeshRenderer>();
            var skin = go.AddComponent<CarBuggyTexChange>();
            skin.PassCar1 = new Material(Color.red, "PassCar1");
            skin.PassCar2 = new Material(Color.blue, "PassCar2");
            // Begins with the first look, which makes the change to the second one visible.
            r.sharedMaterial = skin.PassCar1;
            return go;
        });
        car.SetActive(true);
        var change = car.GetComponent<CarBuggyTexChange>();
        Assert.Same(change.PassCar2, change.TempMat);
        Assert.Same(change.PassCar2, car.GetComponent<MeshRenderer>().sharedMaterial);
        Assert.Equal(1, PlayerPrefs.GetInt(Keys.PassTrainDb));
    }

    [Fact]
    public void A_level_with_a_jeep_hands_it_to_the_train_rules_and_the_train_sets_it_going()
    {
        var (host, gm) = Level(2);
        using var _ = host;
        var jeep = gm.TrainCollisionScriptScript.JeepPushScript;
        Assert.NotNull(jeep);
        // The level hands over the jeep switched off; enabling it is how the train sets it going.
        Assert.False(jeep.enabled);
        var start = jeep.transform.position;
        // The start position was taken before this wait, so the distance below covers the movement
        // since the marker.
        host.RunUntil(() => jeep.enabled, 120f, "the train passing the jeep's marker");
        host.RunFor(3f);
        Assert.True(Vector3.Distance(start, jeep.transform.position) > 2f);
    }

    // ---------------------------------------------------------------- the level rule

    private static JsonObject SmallLevel() => JsonNode.Parse("""
        {
          "level": 5,
          "route": { "points": [[0, 0], [0, 1200], [0, 2400]] },
          "train": { "start": 150 },
          "stations": [
            { "name": "West Ryde", "role": "first", "at": 110, "side": "left", "waiting": 32 },
            { "name": "Denistone", "role": "intermediate", "at": 900, "side": "left", "alighting": 24, "waiting": 24 },
            { "name": "Eastwood", "role": "final", "at": 1500, "side": "right", "alighting": 24 }
          ],
          "zones": [
            { "tag": "StopPointMulti", "from": 906, "to": 942 },
            { "tag": "MissionFailed", "from": 964, "to": 978 },
            { "tag": "StopPoint", "from": 1506, "to": 1542 },
            { "tag": "MissionFailed", "from": 1564, "to": 1578 }
          ]
        }
        """)!.AsObject();

    /// <summary>
    /// Returns the live node, so an edit through it changes the level passed in.
    /// </summary>
    private static JsonObject Station(JsonObject l, int i) => l["stations"]![i]!.AsObject();

    [Fact]
    public void A_full_train_at_every_stop_is_a_good_level()
    {
        var g = LevelFile.Parse("test.json", SmallLevel().ToJsonString());
        // Eight doors for 32 waiting and, on the next line, six for 24 come to four passengers a
        // door. This is why 33 and 25 are refused below.
        Assert.Equal(8, PassengerLayout.UsableDoors(g.Data.Stations[0], PassengerLayout.RestRange(g.Data, g.Data.Stations[0]).Value).Count);
        Assert.Equal(6, PassengerLayout.UsableDoors(g.Data.Stations[1], PassengerLayout.RestRange(g.Data, g.Data.Stations[1]).Value).Count);
    }

    /// <summary>
    /// Pairs a piece of the expected message with the edit that provokes it, applied to a level
    /// that is otherwise accepted. The edits cover too many passengers, groups at the wrong kind of
    /// station, numbers out of range, and vehicles off the platform, with too short a run (-40 to
    /// -37 is 3 of the needed 6 units), of an unknown kind or with a second jeep.
    /// </summary>
    public static TheoryData<string, Action<JsonObject>> Refused => new()
    {
        { "stations[0].waiting: 33 passengers cannot all reach a door", l => Station(l, 0)["waiting"] = 33 },
        { "stations[1].alighting: 25 passengers cannot all reach a door: with the engine at rest anywhere from 898.9 units to 949.1 units only 6 coach doors", l => Station(l, 1)["alighting"] = 25 },
        // A stop zone at the platform's far end leaves the back coaches' doors off the platform.
        { "stations[2].waiting: nobody boards at the final station", l => Station(l, 2)["waiting"] = 3 },
        { "stations[0].alighting: nobody leaves the train at the first station", l => Station(l, 0)["alighting"] = 1 },
        { "stations[1].idle: only the first station", l => Station(l, 1)["idle"] = 2 },
        { "stations[0].vehicles[0]: runs from -60 units to -40 units from the platform's centre, off the platform", l => Station(l, 0)["vehicles"] = JsonNode.Parse("""[{ "kind": "buggy", "from": -60, "to": -40 }]""") },
        { "stations[0].vehicles[0].to: needs at least 6 units", l => Station(l, 0)["vehicles"] = JsonNode.Parse("""[{ "kind": "buggy", "from": -40, "to": -37 }]""") },
        { "stations[1].vehicles[0]: a level has one jeep at most", l => { Station(l, 0)["vehicles"] = JsonNode.Parse("""[{ "kind": "jeep", "from": 36, "to": 50 }]"""); Station(l, 1)["vehicles"] = JsonNode.Parse("""[{ "kind": "jeep", "from": 36, "to": 50 }]"""); } },
        { "stations[0].vehicles[0].kind: \"tram\" is not one of", l => Station(l, 0)["vehicles"] = JsonNode.Parse("""[{ "kind": "tram", "from": 36, "to": 50 }]""") },
        { "stations[0].waiting: -1 is outside 0 to 64", l => Station(l, 0)["waiting"] = -1 },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void A_group_that_cannot_reach_a_door_is_refused_with_its_field(string fault, Action<JsonObject> spoil)
    {
        // Parsed afresh for each row, because the edit changes it in place.
        var level = SmallLevel();
        spoil(level);
        var ex = Assert.Throws<LevelFileException>(() => LevelFile.Parse("test.json", level.ToJsonString()));
        // The message must open with the name given to Parse and contain the row's text exactly,
        // compared by characters and not by culture. The message itself is passed on so that a
        // failure shows what was said.
        Assert.True(ex.Message.StartsWith("test.json: ", StringComparison.Ordinal), ex.Message);
        Assert.True(ex.Message.Contains(fault, StringComparison.Ordinal), ex.Message);
    }
}
