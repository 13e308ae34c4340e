/*
 * Checks how a single rigid body reacts to forces, torque, drag, constraints and gravity. FreeBody
 * loads one unit cube at height 50, far from anything it could touch, and the tests then set its
 * properties, push it, step the host and compare velocity or pose with values worked out by hand.
 * The expected numbers rest on a physics step of 0.02 seconds, so another step length would change
 * them.
 */
using static Velmora.Tests.Engine.PhysicsFixture;

namespace Velmora.Tests.Engine;

public class PhysicsBodyTests
{
    /// <summary>A free body high above the ground, without gravity unless asked.</summary>
    private static Rigidbody FreeBody(HeadlessHost host, float mass = 1f, bool gravity = false, Vector3? colliderCenter = null)
    {
        Rigidbody body = null;
        host.Load(() =>
        {
            var go = Box("Body", new Vector3(0f, 50f, 0f), Vector3.one);
            // Moved before the body is made, so the body's first centre of mass is already worked
            // out from the shifted collider.
            if (colliderCenter.HasValue) go.GetComponent<BoxCollider>().center = colliderCenter.Value;
            body = Body(go, mass, gravity);
            // Without this a spin would fade, and the tests that expect an exact turn would miss
            // their numbers.
            body.angularDrag = 0f;
        });
        return body;
    }

    [Theory]
    [InlineData(ForceMode.Force, 2f, 0f, 0.1f)]          // 10 N on 2 kg for one 0.02 s step
    [InlineData(ForceMode.Acceleration, 2f, 0f, 0.2f)]   // 10 m/s² whatever the mass
    [InlineData(ForceMode.Impulse, 2f, 5f, 5f)]          // 10 N·s on 2 kg, at once
    [InlineData(ForceMode.VelocityChange, 2f, 10f, 10f)] // at once, whatever the mass
    public void Force_modes_change_the_velocity_by_their_rule(ForceMode mode, float mass, float before, float after)
    {
        using var host = Host();
        var body = FreeBody(host, mass);
        body.AddForce(new Vector3(10f, 0f, 0f), mode);
        // Read before any step: Impulse and VelocityChange act within the call, while Force and
        // Acceleration are stored until the step and still show 0.
        Assert.Equal(before, body.velocity.x, 4);
        host.Step();
        Assert.Equal(after, body.velocity.x, 4);
        host.Step();
        // The second step must change nothing, which shows that a stored force is used once and
        // then cleared.
        Assert.Equal(after, body.velocity.x, 4);
    }

    [Theory]
    [InlineData(0f, 0f, false)]  // pushed through the centre of mass: no turn
    [InlineData(0.5f, 0f, true)] // pushed above it: turns about -z
    [InlineData(0.5f, 0.5f, false)] // the centre of mass moved up to the push point: no turn again
    public void A_push_off_the_centre_of_mass_turns_the_body(float pushHeight, float centerOfMassHeight, bool turns)
    {
        using var host = Host();
        var body = FreeBody(host);
        // Set before the push, because the lever arm runs from the centre of mass to the push
        // point: 0.5 minus 0.5 leaves none.
        body.centerOfMass = new Vector3(0f, centerOfMassHeight, 0f);
        body.AddForceAtPosition(new Vector3(10f, 0f, 0f), body.transform.position + new Vector3(0f, pushHeight, 0f), ForceMode.Impulse);
        host.Step(5);
        // The speed gained does not depend on where the push lands; only the spin does.
        Assert.Equal(10f, body.velocity.x, 3);
        // An arm of 0.5 up crossed with 10 along x gives -5 about z, so the spin must be negative
        // there and absent about x.
        if (turns) Assert.True(body.angularVelocity.z < -1f && MathF.Abs(body.angularVelocity.x) < 1e-4f, $"spin {body.angularVelocity}");
        else Assert.True(body.angularVelocity.magnitude < 1e-4f, $"spin {body.angularVelocity}");
    }

    [Fact]
    public void The_centre_of_mass_follows_the_colliders_until_set()
    {
        using var host = Host();
        var body = FreeBody(host, colliderCenter: new Vector3(0f, 1f, 0f));
        Assert.Equal(new Vector3(0f, 1f, 0f), body.centerOfMass);
        Assert.Equal(new Vector3(0f, 51f, 0f), body.worldCenterOfMass);
        // A unit cube of 1 kg: (1² + 1²) / 12 about every axis.
        Assert.Equal(1f / 6f, body.inertiaTensor.x, 4);
        // A centre set by hand must outlast the step and not be worked out again from the
        // collider.
        body.centerOfMass = new Vector3(0f, -1f, 0f);
        host.Step();
        Assert.Equal(new Vector3(0f, -1f, 0f), body.centerOfMass);
    }

    [Fact]
    public void Angular_velocity_turns_the_body_and_torque_respects_the_inertia()
    {
        using var host = Host();
        var body = FreeBody(host, mass: 3f);
        // VelocityChange ignores the inertia, so the 3 kg body turns at exactly 1 radian per
        // second.
        body.AddTorque(new Vector3(0f, 1f, 0f), ForceMode.VelocityChange);
        host.RunFor(1f);
        // One radian per second for one second.
        Assert.Equal(Mathf.Rad2Deg, body.transform.eulerAngles.y, 1);

        body.angularVelocity = Vector3.zero;
        body.AddTorque(new Vector3(0f, 0.5f, 0f), ForceMode.Impulse);
        // An impulse is divided by the inertia: a 3 kg unit cube has 3 * 2 / 12 = 0.5, so 0.5
        // gives about 1 radian per second.
        Assert.Equal(0.5f / body.inertiaTensor.y, body.angularVelocity.y, 4);

        // The speed is far above the limit on purpose; the cap is checked after the step.
        body.angularVelocity = new Vector3(0f, 100f, 0f);
        host.Step();
        Assert.Equal(body.maxAngularVelocity, body.angularVelocity.magnitude, 3);
    }

    [Theory]
    [InlineData(RigidbodyConstraints.FreezeRotation, false, true)]
    [InlineData(RigidbodyConstraints.FreezePositionY, true, false)]
    [InlineData(RigidbodyConstraints.None, true, true)]
    public void Frozen_axes_stay_put(RigidbodyConstraints constraints, bool turns, bool falls)
    {
        using var host = Host();
        var body = FreeBody(host, gravity: true);
        body.constraints = constraints;
        // This spins the body about z, and the push one unit above the centre adds a turn about x,
        // so freezing the rotation has to stop both.
        body.AddTorque(new Vector3(0f, 0f, 2f), ForceMode.VelocityChange);
        body.AddForceAtPosition(new Vector3(0f, 0f, 5f), body.transform.position + Vector3.up, ForceMode.Impulse);
        host.RunFor(0.5f);
        Assert.Equal(turns, Quaternion.Angle(body.transform.rotation, Quaternion.identity) > 1f);
        // Half a second of free fall at earth gravity is about 1.2 m, enough to get below 49 from
        // a start at 50.
        Assert.Equal(falls, body.transform.position.y < 49f);
    }

    [Fact]
    public void Drag_slows_a_body_and_a_kinematic_body_ignores_gravity_and_forces()
    {
        using var host = Host();
        var body = FreeBody(host);
        body.drag = 1f;
        body.velocity = new Vector3(10f, 0f, 0f);
        host.RunFor(1f);
        // (1 - 0.02)^50 of the speed is left after a second.
        Assert.Equal(10f * MathF.Pow(0.98f, 50), body.velocity.x, 2);

        // The body still moves at about 3.6 along x at this point, so staying in place also means
        // that its leftover speed no longer carries it.
        body.isKinematic = true;
        body.useGravity = true;
        Vector3 at = body.transform.position;
        body.AddForce(new Vector3(0f, 100f, 0f));
        host.Step(10);
        Assert.Equal(at, body.transform.position);
    }
}
