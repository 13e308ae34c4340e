/*
 * Checks what rays, line tests, sphere overlaps and ray batches find in a scene. Each test builds
 * its colliders in the Load callback and queries through the static Physics class, with
 * hand-computed distances as the expected answers. Where steps fall between a change and a query
 * matters: some changes must show at once, others from the next step, and a few tests pin exactly
 * that. The batch test uses single rays as its yardstick, so the two ways of casting must stay in
 * agreement.
 */
using static Velmora.Tests.Engine.PhysicsFixture;

namespace Velmora.Tests.Engine;

public class PhysicsQueryTests
{
    /// <summary>
    /// The near face is at 5 - 0.5 = 4.5, so a reach of 20 gets there and a reach of 4 does not.
    /// The distance column is only read when a hit is expected.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 1f, 20f, true, 4.5f)]    // straight at the box's near face
    [InlineData(0f, 0f, -1f, 20f, false, 0f)]   // pointing away
    [InlineData(0f, 0f, 1f, 4f, false, 0f)]     // too short to reach it
    [InlineData(1f, 0f, 0f, 20f, false, 0f)]    // passing beside it
    public void A_ray_hits_the_nearest_solid_collider_in_reach(float dx, float dy, float dz, float reach, bool hits, float distance)
    {
        using var host = Host();
        host.Load(() =>
        {
            Box("Near", new Vector3(0f, 0f, 5f), Vector3.one);
            Box("Far", new Vector3(0f, 0f, 9f), Vector3.one);
        });
        bool hit = Physics.Raycast(Vector3.zero, new Vector3(dx, dy, dz), out var info, reach);
        Assert.Equal(hits, hit);
        if (!hits) return;
        Assert.Equal("Near", info.collider.name);
        Assert.Equal(distance, info.distance, 4);
        Assert.True(info.point == new Vector3(0f, 0f, 4.5f));
        Assert.True(info.normal == Vector3.back);
    }

    /// <summary>
    /// UseGlobal follows Physics.queriesHitTriggers, while Collide and Ignore override it; the last
    /// two rows set the global the opposite way to prove that.
    /// </summary>
    [Theory]
    [InlineData(false, QueryTriggerInteraction.UseGlobal, false)]
    [InlineData(true, QueryTriggerInteraction.UseGlobal, true)]
    [InlineData(false, QueryTriggerInteraction.Collide, true)]
    [InlineData(true, QueryTriggerInteraction.Ignore, false)]
    public void Rays_and_line_tests_see_triggers_only_when_asked(bool queriesHitTriggers, QueryTriggerInteraction interaction, bool seen)
    {
        using var host = Host();
        host.Load(() => Zone("SpeedLimit", new Vector3(0f, 0f, 5f), Vector3.one));
        // The setting is static and other cases turn it on, so this makes sure that a fresh host
        // starts with it off.
        Assert.False(Physics.queriesHitTriggers);
        Physics.queriesHitTriggers = queriesHitTriggers;
        Assert.Equal(seen, Physics.Raycast(Vector3.zero, Vector3.forward, out var hit, 10f, Physics.DefaultRaycastLayers, interaction));
        Assert.Equal(seen, Physics.Linecast(Vector3.zero, new Vector3(0f, 0f, 10f), Physics.DefaultRaycastLayers, interaction));
        if (seen) Assert.Equal("SpeedLimit", hit.collider.name);
    }

    /// <summary>
    /// A line that starts inside a collider does not report that collider, which lets a camera look
    /// outwards from the middle of its own target.
    /// </summary>
    [Fact]
    public void A_line_from_inside_a_collider_sees_only_what_lies_beyond_it()
    {
        using var host = Host();
        host.Load(() =>
        {
            Sphere("Target", Vector3.zero, 1f);
            Box("Wall", new Vector3(0f, 0f, -3f), new Vector3(4f, 4f, 0.5f));
        });
        // The orbit camera's line test from its target outwards.
        Assert.True(Physics.Linecast(Vector3.zero, new Vector3(0f, 0f, -5f), out var hit));
        Assert.Equal("Wall", hit.collider.name);
        // The wall is 0.5 thick and centred at -3, so the face towards the origin is at -2.75.
        Assert.Equal(2.75f, hit.distance, 4);
        // In this direction there is only the sphere around the starting point, so nothing may be
        // reported.
        Assert.False(Physics.Linecast(Vector3.zero, new Vector3(0f, 0f, 2f)));
    }

    [Fact]
    public void Rays_meet_turned_boxes_and_capsules_on_their_real_surface()
    {
        using var host = Host();
        host.Load(() =>
        {
            // Turned by 45 degrees, the box points an edge at the ray's side, root 2 = 1.414 in
            // front of its centre, at z 3.586. A ray 0.2 to the side meets the slanted face 0.2
            // later, at 3.786. At z 3.8 the box is only 0.214 wide to either side, so a ray
            // starting at x 0.5 and heading right misses it.
            Box("Diamond", new Vector3(0f, 0f, 5f), new Vector3(2f, 2f, 2f), Quaternion.Euler(0f, 45f, 0f));
            var pill = new GameObject("Pill");
            pill.transform.position = new Vector3(10f, 0f, 0f);
            var capsule = pill.AddComponent<CapsuleCollider>();
            capsule.radius = 0.5f;
            // Height includes both caps: 3 / 2 - 0.5 puts the cap centres 1.0 from the middle, and
            // the top of the pill is at 1.5.
            capsule.height = 3f;
        });
        Assert.True(Physics.Raycast(new Vector3(-0.2f, 0f, 0f), Vector3.forward, out var hit, 20f));
        Assert.Equal(5f - MathF.Sqrt(2f) + 0.2f, hit.distance, 3);
        Assert.True(Vector3.Dot(hit.normal, new Vector3(-1f, 0f, -1f).normalized) > 0.999f);
        // Through the corner of its world box, clear of the box itself.
        Assert.False(Physics.Raycast(new Vector3(0.5f, 0f, 3.8f), Vector3.right, 5f));

        // The ray runs 0.2 above the cap's centre, where the cap is root(0.25 - 0.04) = 0.458
        // deep, so the hit comes at about 9.542 and not at the 9.5 of the straight part.
        Assert.True(Physics.Raycast(new Vector3(0f, 1.2f, 0f), Vector3.right, out hit, 20f));
        Assert.Equal("Pill", hit.collider.name);
        // At height 1.2 the ray meets the upper cap, whose centre is at 1.0.
        Assert.Equal(10f - MathF.Sqrt(0.25f - 0.04f), hit.distance, 3);
        // At 1.6 the ray passes just over the top at 1.5; a test against a taller bounding shape
        // would wrongly hit.
        Assert.False(Physics.Raycast(new Vector3(0f, 1.6f, 0f), Vector3.right, 20f));
    }

    [Fact]
    public void Queries_see_changes_at_once_new_disabled_destroyed_and_moved()
    {
        using var host = Host();
        GameObject block = null;
        host.Load(() => block = Box("Block", new Vector3(0f, 0f, 5f), Vector3.one));
        Assert.True(Physics.Raycast(Vector3.zero, Vector3.forward, 10f), "a new collider is seen before any step");

        block.GetComponent<BoxCollider>().enabled = false;
        // Switching off has to show without a step in between, and the same goes for
        // SetActive(false) below. Switching back on is followed by a step before the next query.
        Assert.False(Physics.Raycast(Vector3.zero, Vector3.forward, 10f));
        block.GetComponent<BoxCollider>().enabled = true;
        host.Step();
        Assert.True(Physics.Raycast(Vector3.zero, Vector3.forward, 10f));
        block.SetActive(false);
        Assert.False(Physics.Raycast(Vector3.zero, Vector3.forward, 10f));
        block.SetActive(true);
        host.Step();

        // A falling body is seen where it is now.
        var body = Body(block);
        // Raised to 20 so that it is still falling after a second, far from both its old place and
        // the ground.
        block.transform.position = new Vector3(0f, 20f, 5f);
        host.RunFor(1f);
        // The height is read back from the transform rather than calculated, so the ray tests that
        // queries and transform agree, whatever the exact fall.
        float y = block.transform.position.y;
        Assert.True(Physics.Raycast(new Vector3(0f, y, 0f), Vector3.forward, 10f));
        Assert.False(Physics.Raycast(new Vector3(0f, y + 2f, 0f), Vector3.forward, 10f));

        EngineObject.Destroy(block);
        // Destroy must hide the collider from queries at once, with no step run after it.
        Assert.False(Physics.Raycast(new Vector3(0f, y, 0f), Vector3.forward, 10f));
        // The Rigidbody goes with its object: an engine object converts to false once destroyed.
        Assert.False(body);
    }

    /// <summary>
    /// These names select the arms of the switch in the test below. "trigger" has no arm of its own
    /// and takes the last one, so a new name needs its own arm or it would be tested as a trigger.
    /// </summary>
    public static TheoryData<string> StillColliderChanges => new() { "own move", "parent move", "new parent", "bigger", "trigger" };

    /// <summary>A collider that has stood still for a while is filed once; whatever then changes it
    /// (its own pose, a parent's, its parent, its size, its trigger flag) is seen from the next step on.</summary>
    [Theory]
    [MemberData(nameof(StillColliderChanges))]
    public void A_collider_that_stood_still_is_seen_again_after_any_change(string change)
    {
        using var host = Host();
        GameObject block = null, holder = null, elsewhere = null;
        host.Load(() =>
        {
            holder = new GameObject("Holder");
            elsewhere = new GameObject("Elsewhere");
            elsewhere.transform.position = new Vector3(0f, 0f, 20f);
            block = Box("Block", new Vector3(0f, 0f, 5f), Vector3.one);
            // Keeping the world pose leaves the block at z 5, and as the holder is at the origin
            // its local position is the same.
            block.transform.SetParent(holder.transform, true);
        });
        // Long enough standing still for the collider to be treated as one that does not move,
        // which is the state the change has to break.
        host.Step(30);
        Assert.True(Physics.Raycast(Vector3.zero, Vector3.forward, out var before, 30f));
        Assert.Equal(4.5f, before.distance, 3);

        var box = block.GetComponent<BoxCollider>();
        // Choosing an arm also makes the change, through the local functions at the end, and
        // returns the distance to expect. The near faces are 8 - 0.5, 2 + 5 - 0.5, 20 + 5 - 0.5
        // and 5 - 1.5. NaN means the ray must find nothing, since triggers are not seen by
        // default.
        float expected = change switch
        {
            "own move" => Move(block.transform, new Vector3(0f, 0f, 8f), 7.5f),
            "parent move" => Move(holder.transform, new Vector3(0f, 0f, 2f), 6.5f),
            "new parent" => Reparent(block.transform, elsewhere.transform, 24.5f),
            "bigger" => Resize(box, new Vector3(1f, 1f, 3f), 3.5f),
            _ => Trigger(box, float.NaN),
        };
        // A collider without a body is brought up to date by the next step, as in any frame.
        host.Step();
        bool seen = Physics.Raycast(Vector3.zero, Vector3.forward, out var now, 30f);
        Assert.Equal(!float.IsNaN(expected), seen);
        if (seen) Assert.Equal(expected, now.distance, 3);
        // Queried again after more steps, so that a collider which settles once more is still
        // found in its new place and not in the old one.
        host.Step(3);
        seen = Physics.Raycast(Vector3.zero, Vector3.forward, out now, 30f);
        Assert.Equal(!float.IsNaN(expected), seen);
        if (seen) Assert.Equal(expected, now.distance, 3);

        static float Move(Transform t, Vector3 to, float d) { t.position = to; return d; }
        // Passing false keeps the local position, so the block jumps to 5 units beyond its new
        // parent; true would leave it where it was and the distance unchanged.
        static float Reparent(Transform t, Transform to, float d) { t.SetParent(to, false); return d; }
        static float Resize(BoxCollider b, Vector3 size, float d) { b.size = size; return d; }
        static float Trigger(BoxCollider b, float d) { b.isTrigger = true; return d; }
    }

    [Fact]
    public void Layer_masks_pick_what_a_ray_sees()
    {
        using var host = Host();
        host.Load(() =>
        {
            // Layer 2 is the one that the default ray mask leaves out, so a ray without a mask
            // goes through this box to the one behind.
            Box("Skipped", new Vector3(0f, 0f, 3f), Vector3.one).layer = 2;
            Box("Seen", new Vector3(0f, 0f, 6f), Vector3.one).layer = 8;
        });
        Assert.True(Physics.Raycast(Vector3.zero, Vector3.forward, out var hit, 20f));
        Assert.Equal("Seen", hit.collider.name);
        // A mask has one bit per layer: 1 << 2 admits layer 2 alone, and 1 << 5 below admits
        // neither box.
        Assert.True(Physics.Raycast(Vector3.zero, Vector3.forward, out hit, 20f, 1 << 2));
        Assert.Equal("Skipped", hit.collider.name);
        Assert.False(Physics.Raycast(Vector3.zero, Vector3.forward, 20f, 1 << 5));
        // The order matters as well: results are expected nearest first.
        Assert.Equal(new[] { "Skipped", "Seen" }, Physics.RaycastAll(new Ray(Vector3.zero, Vector3.forward), 20f, Physics.AllLayers).Select(h => h.collider.name));
        // The sphere covers z 5.4 to 6.6, well clear of the skipped box, which ends at 3.5.
        Assert.Equal(new[] { "Seen" }, Physics.OverlapSphere(new Vector3(0f, 0f, 6f), 0.6f).Select(c => c.name));
    }

    [Fact]
    public void A_long_ray_across_a_wide_scene_finds_the_nearest_of_many()
    {
        using var host = Host();
        host.Load(() =>
        {
            // As 37 and 50 share no factor, the posts go through all 50 rows from z -25 to 24
            // before one repeats, which puts posts in the same row 50 apart in number and 350
            // apart in x.
            for (int i = 0; i < 200; i++) Box("Post" + i, new Vector3(i * 7f - 700f, 0f, (i * 37 % 50) - 25f), Vector3.one);
            Box("Ground", new Vector3(0f, -1f, 0f), new Vector3(2000f, 0.5f, 2000f));
        });
        host.Step();
        // Posts 20, 70, 120 and 170 stand in this row; the walk through the grid must stop at the first.
        float z = (120 * 37 % 50) - 25f;
        // Here z is 40 - 25 = 15, and the first post in the row is number 20 at x -560. The
        // ground's top is at -0.75, below the ray, so it can't be the hit.
        Assert.True(Physics.Raycast(new Vector3(-1000f, 0f, z), Vector3.right, out var hit));
        Assert.Equal(Physics.RaycastAll(new Ray(new Vector3(-1000f, 0f, z), Vector3.right))[0].collider, hit.collider);
        // Post 100 also stands at x 0, but at z -25, so nothing is between this ray and the
        // ground.
        Assert.True(Physics.Raycast(new Vector3(0f, 50f, 0f), Vector3.down, out hit));
        Assert.Equal("Ground", hit.collider.name);
    }

    [Theory]
    [InlineData(false, 1.28f)]  // a car's sensors: side by side, gathered at once
    [InlineData(true, 1.28f)]
    [InlineData(false, 300f)]   // too far apart for one gather: cast one by one
    public void A_batch_of_rays_sees_what_each_ray_cast_alone_sees(bool queriesHitTriggers, float spread)
    {
        using var host = Host();
        GameObject moved = null;
        host.Load(() =>
        {
            Box("Ground", new Vector3(0f, -1f, 0f), new Vector3(2000f, 0.5f, 2000f));
            // Two boxes in the same place: the first created is the hit.
            Box("TwinA", new Vector3(0f, 0f, 4f), Vector3.one);
            Box("TwinB", new Vector3(0f, 0f, 4f), Vector3.one);
            // The zone's near face is at 1.5 and that of the box behind it at 4, both within the
            // reach of 5, so the trigger setting alone decides which one is hit.
            Zone("Zone", new Vector3(spread, 0f, 2f), Vector3.one);
            Box("Beyond", new Vector3(spread, 0f, 4.5f), Vector3.one);
            // The third ray starts inside this one and must see past it.
            Box("Around", new Vector3(-spread, 0f, 0f), new Vector3(1f, 1f, 1f));
            Box("Turned", new Vector3(-spread, 0f, 3f), Vector3.one, Quaternion.Euler(0f, 45f, 30f));
            moved = Box("Moved", new Vector3(40f, 0f, 0f), Vector3.one);
        });
        host.Step();
        // Moved by code, so a mover from the next step on; then moved again after that step, which
        // the batch must bring up to date as a single ray would.
        moved.transform.position = new Vector3(50f, 0f, 0f);
        host.Step();
        Physics.queriesHitTriggers = queriesHitTriggers;
        // No step follows this move. Its near face is now at 2.5 in front of the fourth ray; if
        // the batch used the position from the last step, that ray would find nothing.
        moved.transform.position = new Vector3(spread * 0.5f, 0f, 3f);

        var rays = new[]
        {
            new Ray(Vector3.zero, Vector3.forward),
            new Ray(new Vector3(spread, 0f, 0f), Vector3.forward),
            new Ray(new Vector3(-spread, 0f, 0f), new Vector3(0.05f, 0f, 1f)),
            new Ray(new Vector3(spread * 0.5f, 0f, 0f), Vector3.forward),
            new Ray(new Vector3(0f, 0f, 20f), Vector3.forward),  // meets nothing in reach
        };
        var hits = new RaycastHit[rays.Length];
        // The batch has to run before the single rays: those could bring the moved box up to date
        // themselves and hide a batch that fails to.
        Physics.RaycastBatch(rays, hits, 5f);
        for (int i = 0; i < rays.Length; i++)
        {
            bool alone = Physics.Raycast(rays[i], out var expected, 5f);
            // A ray that misses must leave an empty entry, with no collider and the same zero
            // distance that a single miss gives.
            Assert.Equal(alone ? expected.collider : null, hits[i].collider);
            // Distances are compared exactly, without a tolerance, so both ways of casting must
            // arrive at the very same float.
            Assert.Equal(expected.distance, hits[i].distance);
            Assert.True(expected.point == hits[i].point && expected.normal == hits[i].normal, $"ray {i}");
        }
        // The names are also pinned outright, since the comparison above would pass if both ways
        // were wrong in the same manner. The twins share a near face at 3.5, and the tie goes to
        // the one created first.
        Assert.Equal(new[] { "TwinA", queriesHitTriggers ? "Zone" : "Beyond", "Turned", "Moved", null },
            hits.Select(h => h.collider?.name));
    }

    [Fact]
    public void A_batch_with_fewer_hits_than_rays_is_refused()
    {
        using var host = Host();
        host.Load(() => Box("Wall", new Vector3(0f, 0f, 5f), Vector3.one));
        // One ray with room for no hits must throw instead of dropping the result. Assert.Throws
        // wants exactly ArgumentException, so a derived type would fail the test.
        Assert.Throws<ArgumentException>(() => Physics.RaycastBatch(new[] { new Ray(Vector3.zero, Vector3.forward) }, Span<RaycastHit>.Empty, 10f));
    }
}
