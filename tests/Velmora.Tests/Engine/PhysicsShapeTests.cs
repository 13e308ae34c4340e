/*
 * Tests that triggers respond to the true shapes of boxes, spheres and capsules rather than to
 * their world-aligned bounds. Cases pairs a zone with a probe and states whether they touch,
 * mostly as twins on either side of the exact contact distance. The theory builds each pair in a
 * fresh host, confirms that the bounds overlap, runs one step and looks for an enter event in the
 * zone's log.
 */
using static Velmora.Tests.Engine.PhysicsFixture;

namespace Velmora.Tests.Engine;

/// <summary>Zone against probe shapes where the world-aligned boxes overlap but the shapes may not.</summary>
public class PhysicsShapeTests
{
    private static readonly Quaternion Diamond = Quaternion.Euler(0f, 45f, 0f);
    // The diamond's face normal along its local x axis.
    private static readonly Vector3 DiamondFace = Diamond * Vector3.right;
    private static readonly Quaternion Tilt = Quaternion.Euler(30f, 20f, 10f);

    /// <summary>
    /// Direction picks the capsule's long axis, 1 for y and 2 for z, and height includes both round
    /// caps.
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
    /// Zone and probe are given as functions, so that their objects are created only when the test
    /// calls them inside Load, not while the case list is being built.
    /// </summary>
    public static TheoryData<string, Func<GameObject>, Func<GameObject>, bool> Cases()
    {
        // The two-unit box reaches 1 along its face normals and √2 ≈ 1.41 along its diagonals. The
        // small box adds 0.25, so contact is at 1.25, between 1.23 and 1.27; the lying capsule
        // adds 0.1, so it is at 1.1, between 1.05 and 1.15. The sphere's centre is 0.1 × √3 ≈
        // 0.173 from the unit cube's corner, between the radii 0.15 and 0.2. The standing
        // capsule's axis is √2 - 1 ≈ 0.41 from the face, beyond its radius of 0.2.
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
        // Each unit cube turns an edge towards the other, √0.5 ≈ 0.707 from its centre, so the
        // edges meet when the centres are √2 apart. The gap is added to that, and a negative gap
        // makes the cubes overlap by 0.05.
        var apart = CrossedEdges(0.05f);
        var touching = CrossedEdges(-0.05f);
        data.Add("crossed edges of tilted cubes, apart", apart.zone, apart.probe, false);
        data.Add("crossed edges of tilted cubes, overlapping", touching.zone, touching.probe, true);
        return data;
    }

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
            // Kinematic and without gravity, the probe stays exactly where the case put it during
            // the step, which matters with margins as small as 0.02.
            Body(p, gravity: false, kinematic: true);
            probeCollider = p.GetComponent<Collider>();
        });
        // Guards the case itself: if the bounds were already apart, a row expecting no touch would
        // pass without the exact shape test being needed.
        Assert.True(zoneCollider.bounds.Intersects(probeCollider.bounds), $"{name}: the case must overlap in world boxes");
        host.Step();
        Assert.Equal(touches, log.Count("enter") == 1);
    }
}
