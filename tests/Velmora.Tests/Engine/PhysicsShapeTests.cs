/*
 * Checks that trigger contacts are decided by the exact collider shapes, and that the quick box
 * overlap test agrees with the full separating axis test. Cases supplies pairs of factories, which
 * the theory runs inside host.Load before it steps the world once and reads the PhysicsLog on the
 * zone. The second test builds no scene: it feeds random box pairs straight to Geometry and counts
 * disagreements. The builders other than Capsule come in through the static import.
 */
using static Velmora.Tests.Engine.PhysicsFixture;

namespace Velmora.Tests.Engine;

/// <summary>Zone against probe shapes where the world-aligned boxes overlap but the shapes may not.</summary>
public class PhysicsShapeTests
{
    /// <summary>
    /// A box of size 2 turned by this keeps its side faces 1 from the centre, while its world box
    /// reaches the square root of 2, about 1.41, along x and z. The cases that must not touch sit
    /// in the space between the two.
    /// </summary>
    private static readonly Quaternion Diamond = Quaternion.Euler(0f, 45f, 0f);
    // The diamond's face normal along its local x axis.
    private static readonly Vector3 DiamondFace = Diamond * Vector3.right;
    private static readonly Quaternion Tilt = Quaternion.Euler(30f, 20f, 10f);

    /// <summary>
    /// Builds a solid probe whose direction picks the local axis it lies along: 1 is y, standing,
    /// and 2 is z, lying. A null rotation leaves it square to the world.
    /// </summary>
    private static GameObject Capsule(Vector3 position, int direction, float radius, float height, Quaternion? rotation = null)
    {
        var go = new GameObject("Probe");
        go.transform.position = position;
        go.transform.rotation = rotation ?? Quaternion.identity;
        var c = go.AddComponent<CapsuleCollider>();
        c.direction = direction;
        c.radius = radius;
        c.height = height;
        return go;
    }

    /// <summary>Two cubes whose edges cross at right angles; only the axis across both edges
    /// separates them, by <paramref name="gap"/>, and the whole pair is tilted off the world axes.</summary>
    private static (Func<GameObject> zone, Func<GameObject> probe) CrossedEdges(float gap) => (
        () => Zone("Zone", Vector3.zero, Vector3.one, Tilt * Quaternion.Euler(0f, 0f, 45f)),
        () => Box("Probe", Tilt * new Vector3(0f, MathF.Sqrt(2f) + gap, 0f), Vector3.one, Tilt * Quaternion.Euler(45f, 0f, 0f)));

    /// <summary>
    /// Returns factories, not objects, because the objects have to be created inside the host's
    /// load. The margins are small on purpose: a corner of the unit cube lies 0.173 from the sphere
    /// at 0.6, so radius 0.15 misses and 0.2 touches.
    /// </summary>
    public static TheoryData<string, Func<GameObject>, Func<GameObject>, bool> Cases()
    {
        var data = new TheoryData<string, Func<GameObject>, Func<GameObject>, bool>
        {
            { "point past the slanted face of a turned box", () => Zone("Zone", Vector3.zero, new Vector3(2, 2, 2), Diamond),
                () => Sphere("Probe", new Vector3(1.2f, 0f, 1.2f), 0.05f), false },
            { "point inside a turned box along its diagonal", () => Zone("Zone", Vector3.zero, new Vector3(2, 2, 2), Diamond),
                () => Sphere("Probe", new Vector3(1.3f, 0f, 0f), 0.05f), true },
            { "sphere near a corner, short of it", () => Zone("Zone", Vector3.zero, Vector3.one),
                () => Sphere("Probe", new Vector3(0.6f, 0.6f, 0.6f), 0.15f), false },
            { "sphere over a corner", () => Zone("Zone", Vector3.zero, Vector3.one),
                () => Sphere("Probe", new Vector3(0.6f, 0.6f, 0.6f), 0.2f), true },
            { "turned box face to face, a gap apart", () => Zone("Zone", Vector3.zero, new Vector3(2, 2, 2), Diamond),
                () => Box("Probe", DiamondFace * 1.27f, new Vector3(0.5f, 0.5f, 0.5f), Diamond), false },
            { "turned box face to face, overlapping", () => Zone("Zone", Vector3.zero, new Vector3(2, 2, 2), Diamond),
                () => Box("Probe", DiamondFace * 1.23f, new Vector3(0.5f, 0.5f, 0.5f), Diamond), true },
            { "lying capsule along a turned box's face, a gap apart", () => Zone("Zone", Vector3.zero, new Vector3(2, 2, 2), Diamond),
                () => Capsule(DiamondFace * 1.15f, 2, 0.1f, 2f, Diamond), false },
            { "lying capsule along a turned box's face, overlapping", () => Zone("Zone", Vector3.zero, new Vector3(2, 2, 2), Diamond),
                () => Capsule(DiamondFace * 1.05f, 2, 0.1f, 2f, Diamond), true },
            { "standing capsule in the corner gap of a turned box", () => Zone("Zone", Vector3.zero, new Vector3(2, 2, 2), Diamond),
                () => Capsule(new Vector3(1f, 0f, 1f), 1, 0.2f, 3f), false },
        };
        // Turned by 45 degrees, each unit cube reaches half the square root of 2 towards the
        // other, so their edges meet at a distance of exactly that root. The gap added to it is
        // therefore the true separation: 0.05 leaves them apart and -0.05 makes them overlap.
        var apart = CrossedEdges(0.05f);
        var touching = CrossedEdges(-0.05f);
        data.Add("crossed edges of tilted cubes, apart", apart.zone, apart.probe, false);
        data.Add("crossed edges of tilted cubes, overlapping", touching.zone, touching.probe, true);
        return data;
    }

    /// <summary>
    /// Runs one case for a single step. The world boxes are first required to overlap, since
    /// otherwise a negative case would pass without the exact shape test having been reached.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void Triggers_test_the_real_shapes_not_their_world_boxes(string name, Func<GameObject> zone, Func<GameObject> probe, bool touches)
    {
        using var host = Host();
        PhysicsLog log = null;
        Collider zoneCollider = null, probeCollider = null;
        host.Load(() =>
        {
            var z = zone();
            log = z.AddComponent<PhysicsLog>();
            zoneCollider = z.GetComponent<Collider>();
            var p = probe();
            // The body makes the probe take part; a still box without one would not be paired with
            // the zone. Kinematic and free of gravity, it stays where the case put it.
            Body(p, gravity: false, kinematic: true);
            probeCollider = p.GetComponent<Collider>();
        });
        Assert.True(zoneCollider.bounds.Intersects(probeCollider.bounds), $"{name}: the case must overlap in world boxes");
        host.Step();
        Assert.Equal(touches, log.Count("enter") == 1);
    }

    /// <summary>
    /// Compares BoxBoxOverlap with BoxBoxSat over 20000 pairs. The fixed seed repeats the same
    /// pairs on each run, so a mismatch can be reproduced.
    /// </summary>
    [Fact]
    public void The_trigger_overlap_of_two_boxes_answers_as_the_full_separating_axis_test()
    {
        // Pairs placed about touching on every axis, square to the world or turned (a quarter turn
        // leaves axes that are square only to rounding), so the answer is close on many of them.
        var rng = new System.Random(29);
        // Gives a centre distance within 2 percent of touching, on either side: halves of 1 and 1
        // give 1.96 to 2.04, with a random sign.
        float Near(float halves) => halves * (0.98f + 0.04f * (float)rng.NextDouble()) * (rng.Next(2) == 0 ? -1f : 1f);
        Quaternion Turn() => rng.Next(3) switch
        {
            0 => Quaternion.identity,
            1 => Quaternion.Euler(0f, 90f * rng.Next(4), 0f),
            _ => Quaternion.Euler(rng.Next(360), rng.Next(360), rng.Next(360)),
        };
        int overlapping = 0, mismatched = 0;
        for (int k = 0; k < 20000; k++)
        {
            var ha = new Vector3(0.1f + rng.Next(40) / 8f, 0.1f + rng.Next(40) / 8f, 0.1f + rng.Next(40) / 8f);
            var hb = new Vector3(0.1f + rng.Next(40) / 8f, 0.1f + rng.Next(40) / 8f, 0.1f + rng.Next(40) / 8f);
            var at = new Vector3(rng.Next(-50, 50), rng.Next(-5, 5), rng.Next(-50, 50));
            var gap = new Vector3(Near(ha.x + hb.x), Near(ha.y + hb.y), Near(ha.z + hb.z));
            // Most pairs touch on two axes and are about to on the third.
            if (rng.Next(3) > 0) gap[rng.Next(3)] *= 0.5f;
            // Some touch exactly, face to face: sizes in eighths add up without rounding.
            if (rng.Next(4) == 0) { int axis = rng.Next(3); gap[axis] = MathF.CopySign(ha[axis] + hb[axis], gap[axis]); }
            var a = WorldShape.Box(at, Turn(), ha);
            var b = WorldShape.Box(at + gap, Turn(), hb);
            bool full = Geometry.BoxBoxSat(a, b, out _, out _, out _, out _);
            if (full) overlapping++;
            if (Geometry.BoxBoxOverlap(a, b) != full) mismatched++;
        }
        Assert.Equal(0, mismatched);
        // Agreement would prove little if nearly all pairs gave the same answer, so both outcomes
        // must occur at least 2000 times.
        Assert.InRange(overlapping, 2000, 18000);
    }
}
