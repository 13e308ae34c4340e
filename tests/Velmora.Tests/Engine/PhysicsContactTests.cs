/*
 * Checks what the physics engine reports and does when solid shapes meet: events, contact points,
 * resting poses and pushing. Each test opens a host, builds its scene inside the Load callback,
 * which fills the captured locals, then steps time and reads the results. PhysicsLog components
 * record what their objects are told, as "hit", "touch" and "part" events. Its Events, Contacts
 * and Collisions lists run in parallel, so an index found in Events picks the matching entry in
 * the other two.
 */
using static Velmora.Tests.Engine.PhysicsFixture;

namespace Velmora.Tests.Engine;

public class PhysicsContactTests
{
    [Fact]
    public void A_falling_crate_lands_on_a_platform_with_points_on_its_top_face_and_comes_to_rest()
    {
        using var host = Host();
        PhysicsLog crate = null, platform = null;
        Rigidbody body = null;
        host.Load(() =>
        {
            // The top face lies at 5 + 0.5 = 5.5 and the crate's underside starts at 7 - 0.5 =
            // 6.5, so the crate falls one unit before it hits.
            var p = Box("Platform", new Vector3(0f, 5f, 0f), new Vector3(4f, 1f, 4f));
            platform = p.AddComponent<PhysicsLog>();
            var c = Box("Crate", new Vector3(0.3f, 7f, -0.2f), Vector3.one);
            body = Body(c, mass: 2f);
            crate = c.AddComponent<PhysicsLog>();
        });
        host.RunUntil(() => crate.Count("hit") > 0, 2f, "the body to hit the crate");

        int hit = crate.Events.IndexOf("hit Platform");
        var points = crate.Contacts[hit];
        // The platform reaches 2 units out from its centre, so the crate's whole bottom face lies
        // over it and gives one point per corner. In x these are 0.3 ± 0.5, that is -0.2 and 0.8,
        // and the ranges below add 0.01 of slack.
        Assert.Equal(4, points.Length);
        foreach (var p in points)
        {
            Assert.InRange(p.point.y, 5.4f, 5.6f);
            Assert.InRange(p.point.x, -0.21f, 0.81f);
            Assert.InRange(p.point.z, -0.71f, 0.31f);
            Assert.True(Vector3.Dot(p.normal, Vector3.up) > 0.999f, $"the crate is pushed up, got {p.normal}");
            Assert.Equal("Crate", p.thisCollider.name);
            Assert.Equal("Platform", p.otherCollider.name);
        }
        var seen = crate.Collisions[hit];
        Assert.Equal("Platform", seen.collider.name);
        // The platform has a collider but no Rigidbody, so the crate gets the collider alone,
        // while the platform's own record carries the crate's body.
        Assert.Null(seen.rigidbody);
        // Relative velocity is the other side's minus the listener's own: zero minus a downward
        // speed gives a positive y.
        Assert.True(seen.relativeVelocity.y > 1f, "the platform comes up at the falling crate");

        int platformHit = platform.Events.IndexOf("hit Crate");
        Assert.Same(body, platform.Collisions[platformHit].rigidbody);
        // Normals point towards the object that hears the event, so the same contact reads up on
        // the crate and down here.
        Assert.All(platform.Contacts[platformHit], p => Assert.True(Vector3.Dot(p.normal, Vector3.down) > 0.999f));

        host.RunFor(2f);
        // Exact rest is 5.5 + 0.5 = 6; the range lets the crate sink by up to 0.03.
        Assert.InRange(body.transform.position.y, 5.97f, 6.01f);
        Assert.True(body.velocity.magnitude < 0.05f, $"still moving at {body.velocity}");
        Assert.True(Quaternion.Angle(body.transform.rotation, Quaternion.identity) < 1f);
        Assert.Equal(0, crate.Count("part"));
        int touches = crate.Count("touch");
        host.Step(10);
        // A resting body must go on reporting one touch per step, even though it has stopped
        // moving.
        Assert.Equal(touches + 10, crate.Count("touch"));
    }

    /// <summary>
    /// The 25 degree box comes down on an edge and must tip over to end flat at the same height as
    /// the level one.
    /// </summary>
    [Theory]
    [InlineData("sphere", 0f, 0.5f)]
    [InlineData("box", 0f, 0.5f)]
    [InlineData("box", 25f, 0.5f)]
    public void Bodies_come_to_rest_on_the_ground_plane(string shape, float tilt, float restingHeight)
    {
        using var host = Host();
        Rigidbody body = null;
        host.Load(() =>
        {
            var go = shape == "sphere" ? Sphere("Ball", new Vector3(0f, 3f, 0f)) : Box("Crate", new Vector3(0f, 3f, 0f), Vector3.one, Quaternion.Euler(0f, 0f, tilt));
            body = Body(go);
        });
        host.RunFor(4f);
        Assert.InRange(body.transform.position.y, restingHeight - 0.03f, restingHeight + 0.01f);
        Assert.True(body.velocity.magnitude < 0.05f, $"still moving at {body.velocity}");
        if (shape == "box")
        {
            // It settles on a face: one of its axes points straight up.
            var r = body.transform.rotation;
            // The box may come to rest on another face than it started on, so the steepest of its
            // three axes counts, whichever way it points. Left at 25 degrees it would score cos 25
            // = 0.906 and fail.
            float upright = MathF.Max(MathF.Abs((r * Vector3.up).y), MathF.Max(MathF.Abs((r * Vector3.right).y), MathF.Abs((r * Vector3.forward).y)));
            Assert.True(upright > 0.999f, $"resting tilted: {r.eulerAngles}");
        }
    }

    [Fact]
    public void Bodies_dropped_into_each_other_are_pushed_apart_and_stack()
    {
        using var host = Host();
        Rigidbody lower = null, upper = null;
        host.Load(() =>
        {
            lower = Body(Box("Lower", new Vector3(0f, 0.5f, 0f), Vector3.one), mass: 5f);
            // Starts a quarter unit inside the lower crate.
            upper = Body(Box("Upper", new Vector3(0.1f, 1.25f, 0f), Vector3.one), mass: 1f);
        });
        host.RunFor(3f);
        Assert.InRange(lower.transform.position.y, 0.47f, 0.51f);
        Assert.InRange(upper.transform.position.y, 1.45f, 1.51f);
        // The overlap must be resolved upwards: a sideways push would carry the upper crate away
        // from its starting x of 0.1.
        Assert.InRange(upper.transform.position.x, 0.05f, 0.15f);
        Assert.True(upper.velocity.magnitude < 0.05f && lower.velocity.magnitude < 0.05f);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Colliders_moved_by_code_push_bodies_and_are_not_pushed(bool kinematicBody)
    {
        using var host = Host();
        Rigidbody crate = null;
        GameObject pusher = null;
        PhysicsLog crateLog = null;
        host.Load(() =>
        {
            // Its underside is at 0.1, clear of the ground, and its front face is one unit behind
            // the car, so contact comes after about 20 of the 60 steps.
            pusher = Box("Train", new Vector3(-2f, 0.6f, 0f), new Vector3(1f, 1f, 1f));
            if (kinematicBody) Body(pusher, kinematic: true);
            Mover(pusher, new Vector3(0.05f, 0f, 0f));
            var c = Box("Car", new Vector3(0f, 0.5f, 0f), Vector3.one);
            crate = Body(c, mass: 50f);
            crateLog = c.AddComponent<PhysicsLog>();
        });
        host.Step(60);
        // The pusher went exactly where its code sent it; the car was shoved ahead of it.
        Assert.Equal(-2f + 60 * 0.05f, pusher.transform.position.x, 3);
        Assert.True(crate.transform.position.x > pusher.transform.position.x + 0.9f, $"car at {crate.transform.position.x}");
        Assert.Equal(1, crateLog.Count("hit"));
        // The pusher's speed must show here even without a Rigidbody, when only its changing
        // position can reveal it.
        Assert.True(crateLog.Collisions[crateLog.Events.IndexOf("hit Train")].relativeVelocity.x > 2f);
    }

    [Fact]
    public void A_train_moved_by_code_through_a_solid_body_reports_contact_on_both_sides_and_moves_nothing()
    {
        using var host = Host();
        PhysicsLog train = null, wreck = null;
        host.Load(() =>
        {
            // The front face covers the 1.5 units to the wreck in 6 steps, and the rear face
            // clears it after 18, so 30 steps hold the whole passage. Neither object has a body.
            var t = Box("Train", new Vector3(-3f, 1f, 0f), new Vector3(2f, 1f, 1f));
            Mover(t, new Vector3(0.25f, 0f, 0f));
            train = t.AddComponent<PhysicsLog>();
            var w = Box("trainCol", new Vector3(0f, 1f, 0f), new Vector3(1f, 1f, 1f));
            wreck = w.AddComponent<PhysicsLog>();
        });
        host.Step(30);
        Assert.Equal(1, train.Count("hit"));
        Assert.Equal(1, train.Count("part"));
        Assert.Equal(train.Count("touch"), wreck.Count("touch"));
        Assert.True(train.Count("touch") > 5);
        var first = train.Contacts[train.Events.IndexOf("hit trainCol")];
        Assert.NotEmpty(first);
        Assert.All(first, p => Assert.True(p.normal.x < -0.99f, "the struck body pushes the train back"));
        Assert.Equal(Vector3.zero, wreck.transform.position - new Vector3(0f, 1f, 0f));
        // A "part" event still gets an entry in Contacts, an empty one, which keeps the lists in
        // step.
        Assert.Empty(train.Contacts[train.Events.IndexOf("part trainCol")]);
    }
}
