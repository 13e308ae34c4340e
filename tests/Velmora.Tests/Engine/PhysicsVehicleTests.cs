/*
 * Checks wheel colliders under a car: ground contact, suspension, drive, brakes, steering and
 * repeatability. BuildCar makes a car and lets it settle for a second, so the tests that use it
 * begin with the car at rest on its wheels. They then set torques or angles through Car, run the
 * host and compare the motion with simple hand formulas. Two tests reach into the wheel internals
 * and compare floats by their bits, because there a faster path must give exactly the plain
 * result. The last test builds its own car over separate blocks.
 */
using static Velmora.Tests.Engine.PhysicsFixture;

namespace Velmora.Tests.Engine;

public class PhysicsVehicleTests
{
    /// <summary>
    /// Enters both the build of the car and the expected values, as the lever arm that turns torque
    /// into force and speed into rpm.
    /// </summary>
    private const float WheelRadius = 0.35f;
    private const float Wheelbase = 2.6f;

    /// <summary>A 1000 kg car on four wheels, facing +z on the ground plane.</summary>
    private sealed class Car
    {
        public Rigidbody Body;
        public WheelCollider FrontLeft, FrontRight, RearLeft, RearRight;
        /// <summary>
        /// Builds a new array in the fixed order front left, front right, rear left, rear right.
        /// The tests that list expected ground names depend on that order.
        /// </summary>
        public WheelCollider[] All => new[] { FrontLeft, FrontRight, RearLeft, RearRight };
        /// <summary>
        /// Signed speed along the car's own nose, so rolling backwards gives a negative value.
        /// </summary>
        public float Speed => Vector3.Dot(Body.velocity, Body.transform.forward);

        /// <summary>
        /// Drives the rear pair only, with the full torque on each of the two wheels, while Brake
        /// acts on all four and Steer on the front pair.
        /// </summary>
        public void Motor(float torque) { RearLeft.motorTorque = torque; RearRight.motorTorque = torque; }
        public void Brake(float torque) { foreach (var w in All) w.brakeTorque = torque; }
        public void Steer(float degrees) { FrontLeft.steerAngle = degrees; FrontRight.steerAngle = degrees; }
    }

    /// <summary>On the ground plane, or on a road slab (a solid box) with the plane switched off.</summary>
    private static Car BuildCar(HeadlessHost host, bool onRoad = false)
    {
        var car = new Car();
        host.Load(() =>
        {
            if (onRoad)
            {
                // Without the plane the wheels can only stand on the slab, whose top is also at y
                // = 0, so the car rests at the same height either way.
                host.Engine.Physics.HasGroundPlane = false;
                Box("Road", new Vector3(0f, -0.5f, 50f), new Vector3(20f, 1f, 200f));
            }
            var root = new GameObject("Car");
            // A little above the resting height of 0.5, so the car drops onto its springs.
            root.transform.position = new Vector3(0f, 0.6f, 0f);
            var shell = root.AddComponent<BoxCollider>();
            shell.size = new Vector3(1.8f, 0.6f, 4f);
            // The bottom of the shell is 0.1 above the body's origin, so at rest it clears the
            // ground and the wheels carry the weight.
            shell.center = new Vector3(0f, 0.4f, 0f);
            car.Body = Body(root, mass: 1000f);
            WheelCollider Wheel(string name, float x, float z)
            {
                var go = new GameObject(name);
                go.transform.SetParent(root.transform, false);
                go.transform.localPosition = new Vector3(x, 0f, z);
                var w = go.AddComponent<WheelCollider>();
                w.radius = WheelRadius;
                w.suspensionDistance = 0.3f;
                return w;
            }
            car.FrontLeft = Wheel("FL", -0.8f, Wheelbase / 2f);
            car.FrontRight = Wheel("FR", 0.8f, Wheelbase / 2f);
            car.RearLeft = Wheel("RL", -0.8f, -Wheelbase / 2f);
            car.RearRight = Wheel("RR", 0.8f, -Wheelbase / 2f);
        });
        // Lets the drop die out, so that callers start from rest.
        host.RunFor(1f);
        return car;
    }

    /// <summary>
    /// The expected heading is the car's forward, flattened onto the ground and then turned by the
    /// steer angle about the ground normal. The cases take in zero, a fraction, a negative angle
    /// and a steep one.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(12.5f)]
    [InlineData(-30f)]
    [InlineData(80f)]
    public void A_wheel_heads_where_its_steering_turns_it_about_the_ground_bit_for_bit(float steer)
    {
        using var host = new HeadlessHost(new EngineOptions());
        var car = BuildCar(host, onRoad: true);
        // Kinematic, so the springs and tyres cannot change the pose during the step.
        car.Body.isKinematic = true;
        car.Body.transform.rotation = Quaternion.Euler(0f, 23f, 0f);
        car.Steer(steer);
        // Negative zero equals zero as a float but has other bits, so a shortcut for unsteered
        // wheels has to get this case right too.
        car.RearLeft.steerAngle = -0f;
        host.Step();
        Vector3 up = Vector3.up, forward = Vector3.ProjectOnPlane(car.Body._rotation * Vector3.forward, up).normalized;
        foreach (var w in car.All)
        {
            Assert.True(w.isGrounded, w.name);
            Vector3 expected = Quaternion.AngleAxis(w.steerAngle, up) * forward;
            // Compares raw bits, since plain float equality would let a zero of the wrong sign
            // through.
            Assert.Equal((BitConverter.SingleToInt32Bits(expected.x), BitConverter.SingleToInt32Bits(expected.y), BitConverter.SingleToInt32Bits(expected.z)),
                (BitConverter.SingleToInt32Bits(w._forward.x), BitConverter.SingleToInt32Bits(w._forward.y), BitConverter.SingleToInt32Bits(w._forward.z)));
        }
    }

    /// <summary>
    /// Casts the wheel rays twice, first against the colliders gathered for the car and then alone,
    /// and wants the same hit, distance, normal and collider to the last bit.
    /// </summary>
    [Fact]
    public void A_wheel_ray_against_the_colliders_gathered_for_its_car_is_bit_for_bit_a_ray_cast_alone()
    {
        using var host = new HeadlessHost(new EngineOptions());
        var car = BuildCar(host, onRoad: true);
        // A patch flush with the road under the front wheels, a kerb under one rear wheel, and the
        // car tilted off every axis.
        Box("Patch", new Vector3(0f, -0.5f, 1.3f), new Vector3(4f, 1f, 1f));
        // Its top is at 0.07, above the road, so the wheel over it must report the kerb. The patch
        // ends level with the road at y = 0, where the two distances tie but for rounding and the
        // choice of collider shows in the name.
        Box("Kerb", new Vector3(-1.1f, 0.02f, -1.3f), new Vector3(1f, 0.1f, 1f));
        car.Body.transform.rotation = Quaternion.Euler(3f, 17f, -2f);
        host.Step();
        var world = host.Engine.Physics;
        var wheels = car.All.ToList();
        Vector3 down = -(car.Body._rotation * Vector3.up);
        string Cast(WheelCollider w)
        {
            bool hit = world.WheelRay(w._origin, down, w.RayLength, car.Body, out float distance, out Vector3 normal, out Collider under);
            return $"{hit} {BitConverter.SingleToInt32Bits(distance)} {BitConverter.SingleToInt32Bits(normal.x)} {BitConverter.SingleToInt32Bits(normal.y)} "
                + $"{BitConverter.SingleToInt32Bits(normal.z)} {under?.name}";
        }
        world.GatherWheelRays(car.Body, wheels, down);
        // ToList has to run the casts here. Left lazy, they would run after EndWheelRays and the
        // test would compare the lone casts with themselves.
        var gathered = wheels.Select(Cast).ToList();
        world.EndWheelRays();
        Assert.Equal(wheels.Select(Cast).ToList(), gathered);
        // The collider's name is the last word of the string, so names in this scene must not
        // contain spaces.
        Assert.Equal(new[] { "Patch", "Road", "Kerb", "Road" }, gathered.Select(g => g.Split(' ')[^1]));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_car_settles_on_its_suspension_and_its_motor_drives_it_forward(bool onRoad)
    {
        using var host = Host();
        var car = BuildCar(host, onRoad);
        // Resting at half travel: wheel centres 0.15 below the body, wheels on the ground.
        Assert.All(car.All, w => Assert.True(w.isGrounded));
        // Separates three outcomes: a named collider, the ground plane, which counts as a hit but
        // has no collider, and no hit at all.
        Assert.All(car.All, w => Assert.Equal(onRoad ? "Road" : null, w.GetGroundHit(out var hit) ? hit.collider?.name : "in the air"));
        Assert.InRange(car.Body.transform.position.y, WheelRadius + 0.15f - 0.02f, WheelRadius + 0.15f + 0.02f);
        Assert.True(car.Body.velocity.magnitude < 0.01f);
        car.FrontLeft.GetWorldPose(out var wheelAt, out _);
        Assert.Equal(WheelRadius, wheelAt.y, 1);

        car.Motor(500f);
        host.RunFor(3f);
        // Two wheels of 500 N·m over 0.35 m on 1000 kg, less rolling resistance.
        float expected = (2f * 500f / WheelRadius / 1000f - 0.015f * 9.81f) * 3f;
        Assert.InRange(car.Speed, expected * 0.93f, expected * 1.03f);
        Assert.InRange(car.Body.transform.position.x, -0.01f, 0.01f);
        // Speed over the wheel's circumference, in turns per minute: 8.1 over 2.2 metres is about
        // 221 rpm. Staying within 1 percent of it means that the wheels roll without spinning.
        float rolling = car.Speed / (2f * MathF.PI * WheelRadius) * 60f;
        Assert.All(car.All, w => Assert.InRange(w.rpm, rolling * 0.99f, rolling * 1.01f));
    }

    /// <summary>
    /// Four brakes of 1500 N·m at a radius of 0.35 ask for about 17000 N, more than the car's
    /// weight of 9810 N. The tyres and not the brakes therefore set the stopping time.
    /// </summary>
    [Fact]
    public void Brakes_stop_a_car_within_the_grip_and_hold_it_without_rolling_back()
    {
        using var host = Host();
        var car = BuildCar(host);
        car.Motor(800f);
        host.RunUntil(() => car.Speed > 10f, 10f, "the car to pass 10 units a second");
        car.Motor(0f);
        car.Brake(1500f);
        float from = car.Speed;
        double start = host.Engine.GameTime;
        host.RunUntil(() => MathF.Abs(car.Speed) < 1e-3f, 5f, "the braked car to stand still");
        float seconds = (float)(host.Engine.GameTime - start);
        // The tyres cannot slow it faster than about 1 g.
        Assert.InRange(seconds, from / 10.2f, from / 9.0f);
        float z = car.Body.transform.position.z;
        // Another second with the brakes still on shows any creep or backward roll that the moment
        // of stopping would hide.
        host.RunFor(1f);
        Assert.Equal(0f, car.Speed, 3);
        Assert.Equal(z, car.Body.transform.position.z, 2);
        Assert.All(car.All, w => Assert.Equal(0f, w.rpm, 1));
    }

    /// <summary>
    /// Runs both signs, so that a mistake in the turning direction cannot pass.
    /// </summary>
    [Theory]
    [InlineData(15f)]
    [InlineData(-15f)]
    public void The_steer_angle_turns_the_car_like_a_bicycle(float steer)
    {
        using var host = Host();
        var car = BuildCar(host);
        car.Steer(steer);
        car.Motor(300f);
        host.RunUntil(() => car.Speed > 3f, 10f, "the steered car to pass 3 units a second");
        // Yaw rate over speed is tan(steer) over the wheelbase, turning right for a positive angle.
        float yawRate = car.Body.angularVelocity.y;
        // For 15 degrees this is 0.268 over 2.6, about 0.103 radians per unit travelled. Dividing
        // by speed removes the effect of the exact moment at which the wait ended.
        Assert.Equal(MathF.Tan(steer * Mathf.Deg2Rad) / Wheelbase, yawRate / car.Speed, 2);
        host.RunFor(1f);
        Assert.True(MathF.Sign(car.Body.transform.position.x) == MathF.Sign(steer), $"car at {car.Body.transform.position}");
        car.FrontLeft.GetWorldPose(out _, out var wheelTurn);
        // The axle is untouched by the wheel's roll, so its heading shows the steer.
        float wheelHeading = Mathf.DeltaAngle(Heading(car.Body.transform.forward), Heading(wheelTurn * Vector3.right) - 90f);
        Assert.Equal(steer, wheelHeading, 1);
    }

    /// <summary>Compass heading in degrees, clockwise from +z seen from above.</summary>
    private static float Heading(Vector3 v) => MathF.Atan2(v.x, v.z) * Mathf.Rad2Deg;

    /// <summary>
    /// Run builds a new host and car on both calls, so nothing carries over. The drive mixes motor,
    /// steering and braking, and the end positions must be equal with no tolerance.
    /// </summary>
    [Fact]
    public void The_same_drive_gives_the_same_run()
    {
        Vector3 Run()
        {
            using var host = Host();
            var car = BuildCar(host);
            car.Motor(600f);
            car.Steer(10f);
            host.RunFor(2f);
            car.Steer(-20f);
            car.Brake(200f);
            host.RunFor(2f);
            return car.Body.transform.position;
        }
        Assert.True(Run().Equals(Run()));
    }

    [Fact]
    public void Each_wheel_finds_the_nearest_solid_under_it_and_a_slab_shown_later_is_found_too()
    {
        using var host = Host();
        Car car = null;
        GameObject late = null;
        host.Load(() =>
        {
            // With the plane gone, a wheel with no box below it can be reported as in the air.
            host.Engine.Physics.HasGroundPlane = false;
            var root = new GameObject("Car");
            root.transform.position = new Vector3(0f, 0.6f, 0f);
            var shell = root.AddComponent<BoxCollider>();
            shell.size = new Vector3(1.8f, 0.6f, 4f);
            shell.center = new Vector3(0f, 0.4f, 0f);
            // Kinematic, so the car hangs at 0.6 although two of its wheels have nothing under
            // them at first.
            car = new Car { Body = Body(root, mass: 1000f, kinematic: true) };
            WheelCollider Wheel(string name, float x, float z)
            {
                var go = new GameObject(name);
                go.transform.SetParent(root.transform, false);
                go.transform.localPosition = new Vector3(x, 0f, z);
                var w = go.AddComponent<WheelCollider>();
                w.radius = WheelRadius;
                w.suspensionDistance = 0.3f;
                return w;
            }
            car.FrontLeft = Wheel("FL", -0.8f, Wheelbase / 2f);
            car.FrontRight = Wheel("FR", 0.8f, Wheelbase / 2f);
            car.RearLeft = Wheel("RL", -0.8f, -Wheelbase / 2f);
            car.RearRight = Wheel("RR", 0.8f, -Wheelbase / 2f);
            // Tops at 0.3 under FL; under FR a plank (top 0.2) over a block (top 0), below a trigger;
            // nothing under RL; under RR a slab (top 0.1) on an object not shown yet.
            Box("Kerb", new Vector3(-0.8f, 0.1f, Wheelbase / 2f), new Vector3(0.5f, 0.4f, 0.5f));
            Box("Plank", new Vector3(0.8f, 0.15f, Wheelbase / 2f), new Vector3(0.5f, 0.1f, 0.5f));
            Box("Block", new Vector3(0.8f, -0.5f, Wheelbase / 2f), new Vector3(0.5f, 1f, 0.5f));
            Zone("Mist", new Vector3(0.8f, 0.45f, Wheelbase / 2f), new Vector3(0.5f, 0.1f, 0.5f));
            late = Box("Slab", new Vector3(0.8f, 0.05f, -Wheelbase / 2f), new Vector3(0.5f, 0.1f, 0.5f));
            // Hidden before the first step, so the slab must be picked up when it is shown and not
            // from the set of colliders present at the start.
            late.SetActive(false);
        });
        host.RunFor(0.5f);

        static string Under(WheelCollider w) => w.GetGroundHit(out var hit) ? $"{hit.collider?.name} at {hit.point.y:0.00}" : "in the air";
        // The plank wins over the lower block, and the trigger above it is passed over although it
        // is nearer to the wheel.
        Assert.Equal(new[] { "Kerb at 0.30", "Plank at 0.20", "in the air", "in the air" }, car.All.Select(Under));

        late.SetActive(true);
        host.RunFor(0.1f);
        // Only the last entry changes: the slab's top at 0.10 now carries the rear right wheel.
        Assert.Equal(new[] { "Kerb at 0.30", "Plank at 0.20", "in the air", "Slab at 0.10" }, car.All.Select(Under));
    }
}
