/*
 * Drives engines and wagon chains along splines in a headless host and checks where they stand.
 * Piece, Straight and Junction build the track, Engine and Chain put a train on it, and all of
 * this happens inside the host's Load. A test then sets speeds or switches, steps the host, and
 * compares positions with AlongRoute or with plain sums along z. Other tests cover copying a
 * train, reading poses bit for bit, and what moving or standing still costs.
 */
namespace Velmora.Tests.Engine;

public class SplineTests
{
    /// <summary>
    /// The largest distance, in units, allowed between an expected and an actual place.
    /// </summary>
    private const float Tolerance = 2e-3f;

    /// <summary>
    /// Leaves the piece unconnected; the caller wires next, previous or a junction. Tests that
    /// change the points later call Rebuild afterwards.
    /// </summary>
    private static Spline Piece(string name, params Vector3[] points)
    {
        var s = new GameObject(name).AddComponent<Spline>();
        s.points.AddRange(points);
        return s;
    }

    private static Vector3 Z(float z) => new(0f, 0f, z);

    /// <summary>Three straight pieces end to end along z: 0..100, 100..200, 200..300.</summary>
    private static Spline[] Straight(int pieces = 3)
    {
        var route = new Spline[pieces];
        for (int i = 0; i < pieces; i++)
        {
            route[i] = Piece("S" + i, Z(i * 100f), Z(i * 100f + 100f));
            // Only the forward link is set. Tests that run backwards over these pieces therefore
            // rely on the piece before being found without a previous link.
            if (i > 0) route[i - 1].next = route[i];
        }
        return route;
    }

    /// <summary>A trunk (z 0..100) ending at a junction: branch 0 runs straight on, branch 1 bends off to +x.</summary>
    private static (Spline Trunk, Spline Straight, Spline Bend, JunctionSwitch Junction) Junction()
    {
        // All three pieces meet at z 100, so positions run on without a gap whichever branch is
        // taken.
        var trunk = Piece("Trunk", Z(0), Z(100));
        var straight = Piece("Straight", Z(100), Z(200));
        var bend = Piece("Bend", Z(100), new Vector3(5, 0, 130), new Vector3(30, 0, 170), new Vector3(60, 0, 200));
        var junction = trunk.gameObject.AddComponent<JunctionSwitch>();
        // The order matters: the first branch is the one taken until Toggle is called, and the
        // tests count on one Toggle leading to the bend.
        junction.branches.Add(straight);
        junction.branches.Add(bend);
        trunk.junctionAtEnd = junction;
        return (trunk, straight, bend, junction);
    }

    private static SplineController Engine(Spline on, float distance, float speed = 0f)
    {
        var c = new GameObject("Engine").AddComponent<SplineController>();
        c.spline = on;
        c.distance = distance;
        c.speed = speed;
        return c;
    }

    /// <summary>
    /// Wagon i belongs (i + 1) * spacing behind the engine, so the first hangs one full spacing
    /// back. The engine may be null here and set afterwards.
    /// </summary>
    private static WagonChain Chain(SplineController engine, int wagons, float spacing = 12f)
    {
        var chain = new GameObject("Train").AddComponent<WagonChain>();
        chain.engine = engine;
        chain.spacing = spacing;
        for (int i = 0; i < wagons; i++) chain.wagons.Add(new GameObject("Wagon" + i, chain.transform).transform);
        return chain;
    }

    /// <summary>The point at a distance along a list of pieces driven one after the other.</summary>
    private static Vector3 AlongRoute(float along, params Spline[] route)
    {
        // Takes off the length of each piece passed: 130 along a trunk of 100 is 30 along the
        // branch. A distance below zero is held at the start of the first piece, and one beyond
        // the route at the end of the last.
        foreach (var piece in route)
        {
            if (along <= piece.Length || piece == route[^1]) return piece.GetPosition(Mathf.Clamp(along, 0f, piece.Length));
            along -= piece.Length;
        }
        throw new InvalidOperationException("empty route");
    }

    /// <summary>
    /// Unlike ==, comparing bits treats the same NaN pattern as equal and tells 0 from -0. The pose
    /// tests need this, as they also ask for the pose at NaN.
    /// </summary>
    private static bool SameBits(Vector3 a, Vector3 b) =>
        BitConverter.SingleToInt32Bits(a.x) == BitConverter.SingleToInt32Bits(b.x)
        && BitConverter.SingleToInt32Bits(a.y) == BitConverter.SingleToInt32Bits(b.y)
        && BitConverter.SingleToInt32Bits(a.z) == BitConverter.SingleToInt32Bits(b.z);

    private static bool SameBits(Quaternion a, Quaternion b) =>
        SameBits(new Vector3(a.x, a.y, a.z), new Vector3(b.x, b.y, b.z))
        && BitConverter.SingleToInt32Bits(a.w) == BitConverter.SingleToInt32Bits(b.w);

    private static void AssertNear(Vector3 expected, Vector3 actual, string what)
    {
        float off = Vector3.Distance(expected, actual);
        // A NaN position fails too, because NaN is not less than the tolerance.
        Assert.True(off < Tolerance, $"{what}: expected {expected}, was {actual} ({off:F4} away)");
    }

    /// <summary>
    /// The engine starts 50 along the middle piece, at z 150. At 20 units a second for 4 s it
    /// covers 80 and stands at 230; at 50 for 10 s it would reach 650 but stops at 300.
    /// </summary>
    [Theory]
    [InlineData(10f, 2f, 170f, false)]     // forwards on one piece
    [InlineData(-10f, 2f, 130f, false)]    // backwards on one piece
    [InlineData(20f, 4f, 230f, false)]     // onto the next piece
    [InlineData(-20f, 4f, 70f, false)]     // back onto the piece before (wired only forwards)
    [InlineData(50f, 10f, 300f, true)]     // runs out ahead: stands at the end
    [InlineData(-50f, 10f, 0f, true)]      // runs out behind: stands at the start
    public void A_controller_covers_speed_times_time_along_its_route(float speed, float seconds, float expectedZ, bool atEnd)
    {
        using var host = new HeadlessHost(new EngineOptions());
        SplineController engine = null;
        host.Load(() => engine = Engine(Straight()[1], 50f, speed));
        host.RunFor(seconds);
        AssertNear(Z(expectedZ), engine.transform.position, "engine");
        // Travelled counts the way really covered, with its sign: an engine stopped at the far end
        // shows 150, not the 500 its speed would have given.
        Assert.Equal(expectedZ - 150f, engine.Travelled, 2);
        Assert.Equal(atEnd, engine.AtEnd);
    }

    /// <summary>
    /// The engine has 10 units of trunk left at 10 units a second, so it arrives after 1 s.
    /// </summary>
    [Theory]
    [InlineData(0.5f, "Bend")]      // switched before the train arrives at 1 s: taken
    [InlineData(1.3f, "Straight")]  // switched just after it arrived: that pass keeps its branch
    public void A_junction_counts_as_it_is_set_when_the_train_arrives(float switchAt, string expected)
    {
        using var host = new HeadlessHost(new EngineOptions());
        SplineController engine = null;
        JunctionSwitch junction = null;
        host.Load(() =>
        {
            var j = Junction();
            junction = j.Junction;
            engine = Engine(j.Trunk, 90f, 10f);
        });
        host.RunFor(switchAt);
        junction.Toggle();
        host.RunFor(3f - switchAt);
        Assert.Equal(expected, engine.spline.name);
        // 3 s cover 30 units, of which 10 were on the trunk, so 20 lie on either branch.
        Assert.Equal(20f, engine.distance, 2);
    }

    /// <summary>
    /// From 60 along the trunk the engine needs 4 s to the junction, and the last wagon, 48 units
    /// back, needs 4.8 s more. The 300 frames checked after the switch last 6 s, so every wagon
    /// crosses while it is watched.
    /// </summary>
    [Theory]
    [InlineData(3.5f, "Bend")]
    [InlineData(4.1f, "Straight")]  // the engine passed at 4 s; its wagons must not split off onto the bend
    public void Wagons_keep_their_spacing_along_the_path_the_engine_took(float switchAt, string expected)
    {
        using var host = new HeadlessHost(new EngineOptions());
        SplineController engine = null;
        WagonChain chain = null;
        (Spline Trunk, Spline Straight, Spline Bend, JunctionSwitch Junction) j = default;
        host.Load(() =>
        {
            j = Junction();
            engine = Engine(j.Trunk, 60f, 10f);
            chain = Chain(engine, 4);
        });
        var taken = expected == "Bend" ? j.Bend : j.Straight;
        host.RunFor(switchAt);
        j.Junction.Toggle();
        for (int frame = 0; frame < 300; frame++)
        {
            host.Step();
            // Distance from the start of the trunk, counted over both pieces, so one sum places a
            // wagon on either side of the junction.
            float head = 60f + engine.Travelled;
            for (int i = 0; i < 4; i++)
                AssertNear(AlongRoute(head - 12f * (i + 1), j.Trunk, taken), chain.wagons[i].position, $"wagon {i} at frame {frame}");
        }
        Assert.Equal(expected, engine.spline.name);
    }

    /// <summary>
    /// A chain may be built before its engine is known. Its wagons can then be placed only by the
    /// first frame, so the check right after the build is left out in that case.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Wagons_stand_on_the_track_behind_the_start_before_the_first_frame(bool chainCreatedFirst)
    {
        using var host = new HeadlessHost(new EngineOptions());
        WagonChain chain = null;
        Spline trunk = null;
        host.Load(() =>
        {
            var j = Junction();
            trunk = j.Trunk;
            // The engine starts 5 units onto a branch; its wagons reach back onto the trunk.
            if (chainCreatedFirst)
            {
                chain = Chain(null, 3);
                chain.engine = Engine(j.Bend, 5f);
            }
            else chain = Chain(Engine(j.Bend, 5f), 3);
        });
        void AssertOnTrunk(string when)
        {
            // The first wagon is 12 behind an engine 5 along the branch, so it stands 7 before the
            // trunk's end, at 93, and the others at 81 and 69. The junction is still set to the
            // straight branch, so its setting must not decide the way back.
            for (int i = 0; i < 3; i++)
                AssertNear(trunk.GetPosition(100f - 7f - 12f * i), chain.wagons[i].position, $"wagon {i} {when}");
        }
        if (!chainCreatedFirst) AssertOnTrunk("after the build");
        host.Step();
        AssertOnTrunk("after the first frame");
        host.RunFor(1f);
        AssertOnTrunk("standing");
    }

    [Fact]
    public void Running_backwards_the_wagons_keep_their_spacing_and_stop_at_the_route_start()
    {
        using var host = new HeadlessHost(new EngineOptions());
        SplineController engine = null;
        WagonChain chain = null;
        host.Load(() =>
        {
            engine = Engine(Straight()[2], 10f, 10f);
            chain = Chain(engine, 3);
        });
        host.RunFor(2f);
        // The engine has gone from z 210 to 230. Backwards, 1300 frames at 0.02 s cover up to 260
        // units, enough to reach the start and stay there for a while.
        engine.speed = -10f;
        for (int frame = 0; frame < 1300; frame++)
        {
            host.Step();
            float head = engine.transform.position.z;
            // Wagons that reach the start wait there while the engine closes up, so near the end
            // several share z 0.
            for (int i = 0; i < 3; i++)
                AssertNear(Z(MathF.Max(0f, head - 12f * (i + 1))), chain.wagons[i].position, $"wagon {i} at frame {frame}");
        }
        Assert.True(engine.AtEnd);
        AssertNear(Z(0f), engine.transform.position, "engine");
    }

    /// <summary>
    /// Two pieces run into one, so the joint alone cannot tell which way the train came.
    /// </summary>
    [Fact]
    public void Reversing_over_a_merge_goes_back_the_way_the_train_came()
    {
        using var host = new HeadlessHost(new EngineOptions());
        SplineController engine = null;
        Spline right = null;
        host.Load(() =>
        {
            var left = Piece("Left", new Vector3(-20, 0, 0), Z(100));
            right = Piece("Right", new Vector3(20, 0, 0), Z(100));
            var joint = Piece("Joint", Z(100), Z(200));
            left.next = right.next = joint;
            // The wired link back points to the other piece on purpose: an engine that followed it
            // would end up on the left one.
            joint.previous = left;
            engine = Engine(right, 80f, 10f);
            Chain(engine, 2);
        });
        // The right piece is about 102 long, so 40 units from 80 leave the engine some 18 onto the
        // joint. The same 40 back bring it to 80 again.
        host.RunFor(4f);
        Assert.Equal("Joint", engine.spline.name);
        engine.speed = -10f;
        host.RunFor(4f);
        Assert.Same(right, engine.spline);
        Assert.Equal(80f, engine.distance, 1);
    }

    [Fact]
    public void A_long_run_round_a_loop_keeps_the_wagons_on_the_track_with_bounded_memory()
    {
        using var host = new HeadlessHost(new EngineOptions());
        SplineController engine = null;
        WagonChain chain = null;
        var corners = new[] { new Vector3(0, 0, 0), new Vector3(0, 0, 100), new Vector3(100, 0, 100), new Vector3(100, 0, 0) };
        var loop = new Spline[4];
        host.Load(() =>
        {
            for (int i = 0; i < 4; i++) loop[i] = Piece("Side" + i, corners[i], corners[(i + 1) % 4]);
            for (int i = 0; i < 4; i++) loop[i].next = loop[(i + 1) % 4];
            engine = Engine(loop[0], 50f, 20f);
            chain = Chain(engine, 6, 15f);
        });
        // 10 minutes of play at 0.02 s steps: 12,000 units, 120 times round.
        host.RunFor(600f);
        Assert.Equal(12000f, engine.Travelled, 0);
        for (int i = 0; i < 6; i++)
        {
            // Folds the distance into one round of 400, and the added 400 keeps it from going
            // negative. Wagon 3 is at 50 + 12000 - 60 = 11990, which folds to 390: side 3, 90
            // along.
            float along = ((50f + engine.Travelled - 15f * (i + 1)) % 400f + 400f) % 400f;
            int side = (int)(along / 100f) % 4;
            AssertNear(loop[side].GetPosition(along - side * 100f), chain.wagons[i].position, $"wagon {i}");
        }
        // The engine enters a new side every 100 units, but the last wagon is only 90 behind.
        // Pieces further back have to be dropped from the history, or it would grow with the
        // length of the run.
        Assert.InRange(engine.History.Count, 1, 6);
    }

    [Fact]
    public void Moving_along_the_route_allocates_nothing()
    {
        using var host = new HeadlessHost(new EngineOptions());
        SplineController engine = null;
        host.Load(() =>
        {
            var route = Straight(3);
            route[2].next = route[0];   // a ring, so pieces change all the time
            route[0].previous = route[2];
            engine = Engine(route[0], 0f, 0f);
            Chain(engine, 5);
        });
        host.Step();
        // Runs the same pattern before measuring, so lists have grown to their full size. Each 500
        // calls go 680 units forward and 130 back, which crosses pieces in both directions.
        for (int i = 0; i < 2000; i++) engine.Advance(i % 500 < 400 ? 1.7f : -1.3f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 5000; i++) engine.Advance(i % 500 < 400 ? 1.7f : -1.3f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void A_copied_train_moves_its_own_wagons_only()
    {
        using var host = new HeadlessHost(new EngineOptions());
        WagonChain chain = null;
        Spline[] route = null;
        host.Load(() =>
        {
            route = Straight();
            // The engine and the chain become children of one object, so copying it copies both.
            // The track stays outside, and original and copy run on the same pieces.
            var train = new GameObject("Train");
            var engine = Engine(route[1], 50f);
            engine.transform.SetParent(train.transform);
            chain = Chain(engine, 2);
            chain.transform.SetParent(train.transform);
        });
        int heardByOriginal = 0;
        // Subscribed before the copy is made and never raised by the standing original, so any
        // count would mean the copy had taken the handler along.
        chain.engine.EnteredSpline += (_, _) => heardByOriginal++;
        // The chain's own object is also named Train but has no engine under it, so the lookup
        // must give the outer one.
        var copy = EngineObject.Instantiate(host.Find("Train"));
        var copyEngine = copy.GetComponentInChildren<SplineController>();
        var copyChain = copy.GetComponentInChildren<WagonChain>();
        copyEngine.distance = 80f;
        copyEngine.speed = 10f;
        host.RunFor(3f);                                  // onto the next piece
        Assert.Equal(0, heardByOriginal);
        // The copy goes from z 180 to 210, which puts its first wagon at 198. The original still
        // stands at 150, with its wagon at 138.
        AssertNear(Z(198f), copyChain.wagons[0].position, "copy's first wagon");
        AssertNear(Z(138f), chain.wagons[0].position, "original's first wagon");
        Assert.NotSame(chain.wagons[0], copyChain.wagons[0]);
    }

    [Fact]
    public void A_controller_moved_by_hand_takes_its_wagons_with_it()
    {
        using var host = new HeadlessHost(new EngineOptions());
        SplineController engine = null;
        WagonChain chain = null;
        Spline[] route = null;
        host.Load(() =>
        {
            route = Straight();
            engine = Engine(route[0], 50f, 0f);
            chain = Chain(engine, 2);
        });
        host.Step();
        // Moves the engine two pieces on without driving there. The wagons must be placed behind
        // the new spot, not along the way driven before, so they stand at 260 - 12 and 260 - 24.
        engine.spline = route[2];
        engine.distance = 60f;
        host.Step();
        AssertNear(Z(260f), engine.transform.position, "engine");
        AssertNear(Z(248f), chain.wagons[0].position, "first wagon");
        AssertNear(Z(236f), chain.wagons[1].position, "second wagon");
    }

    [Fact]
    public void A_pose_read_in_one_call_is_bit_for_bit_the_position_and_rotation_read_apart()
    {
        using var host = new HeadlessHost(new EngineOptions());
        Spline bend = null, single = null, empty = null;
        host.Load(() =>
        {
            bend = Junction().Bend;
            // Moved and turned, so the comparison also covers the step from the piece's own space
            // to the world.
            bend.transform.position = new Vector3(3f, 1f, -2f);
            bend.transform.rotation = Quaternion.Euler(0f, 30f, 0f);
            single = Piece("Single", Z(5f));
            empty = Piece("Empty");
        });
        // Covers both ends, beyond them, and NaN. The single-point and empty pieces get the same
        // list, so they too must give matching answers at every distance.
        float[] distances = { -1f, 0f, 0.3f, 17.25f, 40f, bend.Length - 1e-3f, bend.Length, bend.Length + 5f, float.NaN };
        foreach (var piece in new[] { bend, single, empty })
            foreach (float d in distances)
            {
                piece.GetPose(d, out var p, out var r);
                Assert.True(SameBits(p, piece.GetPosition(d)) && SameBits(r, piece.GetRotation(d)), $"{piece.name} at {d}: {p} {r}");
            }
    }

    [Fact]
    public void A_pose_read_through_a_kept_memo_is_bit_for_bit_the_pose_read_afresh()
    {
        using var host = new HeadlessHost(new EngineOptions());
        Spline bend = null, straight = null;
        host.Load(() =>
        {
            var j = Junction();
            bend = j.Bend;
            straight = j.Straight;
            bend.transform.rotation = Quaternion.Euler(0f, 30f, 0f);
        });
        // One memo is handed through all the calls below. It may save work but must never change a
        // result, so each check compares it with a read that has no memo.
        var memo = default(SplinePoseMemo);
        void Check(Spline piece, float d, string when)
        {
            piece.GetPose(d, ref memo, out var p, out var r);
            piece.GetPose(d, out var freshP, out var freshR);
            Assert.True(SameBits(p, freshP) && SameBits(r, freshR), $"{when}: {piece.name} at {d}: {r} against {freshR}");
        }
        // Small steps within a segment and across into the next ones, back again, and off both ends.
        for (float d = 0.05f; d < 25f; d += 0.37f) Check(bend, d, "forward");
        for (float d = 25f; d > -1f; d -= 0.9f) Check(bend, d, "backward");
        Check(bend, bend.Length + 1f, "past the end");
        Check(bend, bend.Length - 0.01f, "just before the end");
        Check(bend, float.NaN, "no distance");
        // The NaN just before must leave nothing behind in the memo that spoils an ordinary read.
        Check(bend, 3f, "after no distance");
        // The same segment index on another piece, after the piece turns, and after its points change.
        Check(straight, 3.1f, "another piece");
        Check(bend, 3.2f, "back on the bend");
        // A turn of the piece comes without a Rebuild, while changed points come with one. The
        // memo has to notice both, as well as a change of piece.
        bend.transform.rotation = Quaternion.Euler(0f, -50f, 0f);
        Check(bend, 3.3f, "piece turned");
        bend.points[1] = new Vector3(-5f, 0f, 130f);
        bend.Rebuild();
        Check(bend, 3.4f, "points moved");
    }

    /// <summary>
    /// The engine's speed is 0 throughout, so a chain that only looked at whether the engine moved
    /// would leave its wagons on the old track.
    /// </summary>
    [Theory]
    [InlineData("piece moved")]
    [InlineData("points moved")]
    public void Standing_wagons_follow_the_track_under_them_when_it_changes(string change)
    {
        using var host = new HeadlessHost(new EngineOptions());
        WagonChain chain = null;
        Spline[] route = null;
        host.Load(() =>
        {
            route = Straight();
            chain = Chain(Engine(route[1], 50f, 0f), 2);
        });
        host.RunFor(0.5f);
        // The wagons stand at z 138 and 126, both on the middle piece.
        AssertNear(Z(126f), chain.wagons[1].position, "second wagon before");
        if (change == "piece moved") route[1].transform.position = new Vector3(4f, 0f, 0f);
        else
        {
            route[1].points[0] = new Vector3(4f, 0f, 100f);
            route[1].points[1] = new Vector3(4f, 0f, 200f);
            route[1].Rebuild();
        }
        host.Step();
        AssertNear(new Vector3(4f, 0f, 126f), chain.wagons[1].position, "second wagon after");
    }

    [Fact]
    public void Wagons_of_a_standing_train_leave_what_rides_on_them_untouched()
    {
        using var host = new HeadlessHost(new EngineOptions());
        SplineController engine = null;
        WagonChain chain = null;
        Transform rider = null;
        host.Load(() =>
        {
            engine = Engine(Straight()[0], 50f, 0f);
            chain = Chain(engine, 2);
            // A child of the second wagon, so its pose version shows whether that wagon's
            // transform was written to.
            rider = new GameObject("Rider", chain.wagons[1]).transform;
        });
        host.Step();
        _ = rider.position;
        int before = rider._poseVersion;
        for (int frame = 0; frame < 30; frame++)
        {
            host.Step();
            Assert.Equal(before, rider._poseVersion);
            // Read again after each check, so every frame starts from a pose that has been read,
            // like the first one.
            _ = rider.position;
        }
        engine.speed = 10f;
        host.Step();
        // Shows that the version does change once the wagon moves, so the equal values above mean
        // something.
        Assert.NotEqual(before, rider._poseVersion);
        AssertNear(chain.wagons[1].position, rider.position, "rider on the moving wagon");
    }
}
