namespace Velmora.Platform;

/// <summary>
/// The car model behind wheel colliders, run once per physics step for each body with wheels.
/// Suspension: each grounded wheel pushes the body up along its own up axis with a spring that
/// holds it at half its travel under the body's weight, critically damped. Driving: the grounded
/// wheels' motor torque over radius pushes the body along its heading, brake torque (and a little
/// rolling resistance) slows it to a stop without reversing it, both within the tyres' grip
/// (friction 1 times the load). Steering is the bicycle model: the yaw rate is speed × tan(steer)
/// / wheelbase, with the rear axle rolling without side slip; at speed the yaw rate is held to what
/// the grip allows, so a car understeers rather than spins. Wheels are told apart as front and rear
/// by where they sit along the body (ahead of or behind their average). Everything is a plain
/// function of the state, so the same inputs drive the same way every run.
/// </summary>
internal static class VehicleModel
{
    public const float Grip = 1f;
    public const float RollingResistance = 0.015f;
    private const float MaxSteerDegrees = 80f;
    private const float TwoPi = MathF.PI * 2f;

    /// <summary>The suspension, before gravity and forces of the step: a spring that reacted to the
    /// step's own fall would hold the body higher than its rest point.</summary>
    public static void Suspend(PhysicsWorld world, Rigidbody body, float dt)
    {
        var wheels = body._wheels;
        int count = wheels.Count;
        bool dynamic = body.IsDynamic;
        Quaternion rotation = body._rotation;
        Vector3 up = rotation * Vector3.up;
        float g = world.Gravity.magnitude;
        float share = MathF.Max(body.mass, 1e-7f) / count;
        Vector3 center = dynamic ? body._worldCenter : body._position;
        for (int i = 0; i < count; i++)
        {
            var w = wheels[i];
            w._origin = Collider.LocalToWorld(w.center, w._position, w._rotation, w._scale);
        }
        Vector3 down = -up;
        world.GatherWheelRays(body, wheels, down);
        for (int i = 0; i < count; i++)
        {
            var w = wheels[i];
            w._sprungMass = share;
            Vector3 origin = w._origin;
            float travel = MathF.Max(w.suspensionDistance, 0f), r = MathF.Max(w.radius, 0.01f);
            float length = w.RayLength;
            // By reference: the vectors are passed from memory as they are, not gathered into registers.
            if (!world.WheelRay(origin, down, length, body, out float distance, out Vector3 normal, out Collider under))
            {
                w._grounded = false;
                w._extension = travel;
                w._load = 0f;
                w._hitCollider = null;
                continue;
            }
            w._grounded = true;
            w._hitNormal = normal;
            w._hitPoint = origin - up * distance;
            w._hitCollider = under;
            w._extension = Mathf.Clamp(distance - r, 0f, travel);
            if (dynamic)
            {
                float stiffness = MathF.Min(share * g / MathF.Max(0.5f * travel, 0.01f), share * 0.25f / (dt * dt));
                float damper = 2f * MathF.Sqrt(stiffness * share);
                Vector3 arm = origin - center;
                float rising = Vector3.Dot(body.velocity + Vector3.Cross(body.angularVelocity, arm), up);
                float force = MathF.Max(0f, stiffness * (length - distance) - damper * rising);
                Vector3 impulse = up * (force * dt);
                body.velocity += body.Masked(impulse * body.InverseMass);
                body.angularVelocity += body._inverseInertiaWorld.Multiply(Vector3.Cross(arm, impulse));
                w._load = force;
            }
            else w._load = share * g;
        }
        world.EndWheelRays();
    }

    /// <summary>Motor, brakes and steering, after gravity and forces, then the wheels' spin.</summary>
    public static void Drive(PhysicsWorld world, Rigidbody body, float dt)
    {
        var wheels = body._wheels;
        int count = wheels.Count;
        bool dynamic = body.IsDynamic;
        Vector3 bodyForward = body._rotation * Vector3.forward;
        float g = world.Gravity.magnitude;
        float mass = MathF.Max(body.mass, 1e-7f);
        float totalLoad = 0f;
        int grounded = 0;
        Vector3 normalSum = Vector3.zero;
        for (int i = 0; i < count; i++)
        {
            if (!wheels[i]._grounded) continue;
            grounded++;
            totalLoad += wheels[i]._load;
            normalSum += wheels[i]._hitNormal;
        }
        Vector3 groundUp = grounded > 0 ? normalSum.normalized : body._rotation * Vector3.up;
        Vector3 forward = Vector3.ProjectOnPlane(bodyForward, groundUp).normalized;
        if (forward.sqrMagnitude < 0.5f) forward = bodyForward;
        Vector3 right = Vector3.Cross(groundUp, forward);

        if (dynamic && grounded > 0) Move(body, wheels, grounded, totalLoad, mass, g, groundUp, forward, right, bodyForward, dt);
        Spin(body, wheels, dynamic, dynamic ? body._worldCenter : body._position, groundUp, forward, dt);
    }

    private static void Move(Rigidbody body, List<WheelCollider> wheels, int grounded, float totalLoad, float mass, float g,
        Vector3 groundUp, Vector3 forward, Vector3 right, Vector3 bodyForward, float dt)
    {
        int count = wheels.Count;
        if (totalLoad < 1e-6f) totalLoad = mass * g * grounded / count;
        float grip = Grip * totalLoad;

        float drive = 0f, brake = 0f;
        float averageAlong = 0f;
        for (int i = 0; i < count; i++)
        {
            var w = wheels[i];
            averageAlong += Vector3.Dot(w._origin - body._position, bodyForward);
            if (!w._grounded) continue;
            float r = MathF.Max(w.radius, 0.01f);
            drive += w.motorTorque / r;
            brake += MathF.Abs(w.brakeTorque) / r;
        }
        averageAlong /= count;
        drive = Mathf.Clamp(drive, -grip, grip);
        brake = MathF.Min(brake, grip);

        Vector3 v = body.velocity;
        float along = Vector3.Dot(v, forward), side = Vector3.Dot(v, right), normal = Vector3.Dot(v, groundUp);
        along += drive / mass * dt;
        float slowing = (brake + RollingResistance * totalLoad) / mass * dt;
        along = MathF.Abs(along) <= slowing ? 0f : along - MathF.Sign(along) * slowing;

        // The two axles: wheels ahead of the average are the front (steering) axle.
        float frontAlong = 0f, rearAlong = 0f, steer = 0f;
        int front = 0, rear = 0, frontDown = 0, rearDown = 0;
        Vector3 rearAxle = Vector3.zero;
        for (int i = 0; i < count; i++)
        {
            var w = wheels[i];
            float z = Vector3.Dot(w._origin - body._position, bodyForward);
            if (z > averageAlong + 1e-3f)
            {
                front++;
                frontAlong += z;
                if (w._grounded) { frontDown++; steer += w.steerAngle; }
            }
            else if (z < averageAlong - 1e-3f)
            {
                rear++;
                rearAlong += z;
                rearAxle += w._origin;
                if (w._grounded) rearDown++;
            }
        }

        Vector3 spin = body.angularVelocity;
        float sideTarget = 0f;
        if (frontDown > 0 && rearDown > 0)
        {
            float wheelbase = frontAlong / front - rearAlong / rear;
            if (wheelbase > 0.05f)
            {
                float delta = Mathf.Clamp(steer / frontDown, -MaxSteerDegrees, MaxSteerDegrees) * Mathf.Deg2Rad;
                float yawRate = along * MathF.Tan(delta) / wheelbase;
                float limit = Grip * g / MathF.Max(MathF.Abs(along), 0.5f);
                yawRate = Mathf.Clamp(yawRate, -limit, limit);
                Vector3 arm = body._worldCenter - rearAxle / rear;
                sideTarget = Vector3.Dot(Vector3.Cross(groundUp * yawRate, arm), right);
                spin = spin - groundUp * Vector3.Dot(spin, groundUp) + groundUp * yawRate;
            }
        }
        side = Mathf.MoveTowards(side, sideTarget, Grip * g * dt);
        body.velocity = body.Masked(forward * along + right * side + groundUp * normal);
        body.angularVelocity = body.MaskedAngular(spin);
    }

    /// <summary>Wheel speed: rolling with the ground while grounded, spun by the motor in the air.</summary>
    private static void Spin(Rigidbody body, List<WheelCollider> wheels, bool dynamic, Vector3 center, Vector3 groundUp, Vector3 forward, float dt)
    {
        // Quaternion.AngleAxis(steerAngle, groundUp) for each wheel, with the axis made unit once;
        // a wheel that does not steer (sin ±0 is ±0, cos ±0 is 1) needs no sine.
        Vector3 axis = groundUp.normalized;
        for (int i = 0; i < wheels.Count; i++)
        {
            var w = wheels[i];
            float r = MathF.Max(w.radius, 0.01f);
            float half = w.steerAngle * Mathf.Deg2Rad * 0.5f;
            float sin = half == 0f ? half : MathF.Sin(half), cos = half == 0f ? 1f : MathF.Cos(half);
            Vector3 heading = new Quaternion(axis.x * sin, axis.y * sin, axis.z * sin, cos) * forward;
            w._forward = heading;
            w._sideways = Vector3.Cross(groundUp, heading);
            float rpm;
            if (w._grounded)
            {
                Vector3 pointVelocity = dynamic ? body.velocity + Vector3.Cross(body.angularVelocity, w._origin - center) : body._kinematicVelocity;
                rpm = Vector3.Dot(pointVelocity, heading) / (TwoPi * r) * 60f;
            }
            else
            {
                float inertia = MathF.Max(0.5f * w.mass * r * r, 1e-4f);
                float omega = w._rpm * TwoPi / 60f + w.motorTorque / inertia * dt;
                float slowing = (MathF.Abs(w.brakeTorque) + w.wheelDampingRate) / inertia * dt;
                omega = MathF.Abs(omega) <= slowing ? 0f : omega - MathF.Sign(omega) * slowing;
                rpm = omega * 60f / TwoPi;
            }
            w._rpm = rpm;
            w._spinDegrees = Mathf.Repeat(w._spinDegrees + rpm * 6f * dt, 360f);
        }
    }
}
