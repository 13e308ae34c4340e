/*
 * Runs road vehicles in a headless engine and checks what they do to their wheels, horn and crash
 * state. Car loads a scene holding a parent object of waypoints and puts one vehicle at the
 * origin; the tests that use it advance the host by steps or seconds and then read torques,
 * steering angles, counters and flags. Where an obstacle is placed after loading, one Step runs
 * first so that the components have started. The crash test also relies on a static flag of
 * TrafficCarCollision, which outlives any one scene.
 */
using Velmora.Game.Train;
using Velmora.Game.World;
using static Velmora.Tests.Engine.PhysicsFixture;

namespace Velmora.Tests.Game;

/// <summary>The road cars' machine on real wheel colliders: steering, top speed and torques, the three
/// forward rays, the horn's rest, and the crossing crash as the car stages it.</summary>
public class TrafficCarTests
{
    /// <summary>A car as the level builds it, at the origin facing +z, with a straight path ahead.</summary>
    private static RoadVehicle Car(HeadlessHost host, bool crossingCar, Vector3? waypoint = null, Action<RoadVehicle> extra = null)
    {
        // Filled in by the Load callback, because the vehicle has to be created inside the scene
        // build; it is returned once Load has run that callback.
        RoadVehicle car = null;
        host.Load(() =>
        {
            var group = new GameObject("Path");
            var points = new List<Transform>();
            // A given waypoint is followed by a second one 400 units further along +z, so the
            // vehicle still has somewhere to go after the first. Without one, the points lie
            // straight ahead at z = 200 and z = 400.
            foreach (var p in waypoint is Vector3 w ? new[] { w, w + Vector3.forward * 400f } : new[] { new Vector3(0f, 0f, 200f), new Vector3(0f, 0f, 400f) })
            {
                var wp = new GameObject("WP", group.transform).transform;
                wp.position = p;
                points.Add(wp);
            }
            var start = new GameObject("Start", group.transform).transform;
            start.position = Vector3.zero;
            // The start point goes first both in the list and among the parent's children, so the
            // two orders agree. Index 0 is then the car's own position, and the index 1 set below
            // is the first point to drive to.
            points.Insert(0, start);
            start.SetAsFirstSibling();
            car = LevelTrafficBuilder.Car(new BuildParts(), null, "Car", 1, points, 0, crossingCar);
            car.transform.position = new Vector3(0f, 0.6f, 0f);
            car.transform.rotation = Quaternion.identity;
            car.currentPathobj = 1;
            // Runs last within the build, so a test can override the pose or add components before
            // the first step.
            extra?.Invoke(car);
        });
        return car;
    }

    /// <summary>
    /// Compared without a tolerance, so the measure must come out as a whole number. The rows fit
    /// 0.18 × radius × rpm: 0.5 × 100 gives 9, and 0.34 × 300 gives 18.36, expected as 18. A wheel
    /// at rest gives 0.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 100f, 9f)]
    [InlineData(0.34f, 300f, 18f)]
    [InlineData(0.5f, 0f, 0f)]
    public void The_speed_measure_comes_from_the_rear_left_wheel(float radius, float rpm, float expected) =>
        Assert.Equal(expected, RoadVehicle.SpeedMeasure(radius, rpm));

    /// <summary>
    /// The share is x divided by the length of the way to the waypoint: for (10, 10) that is 10 /
    /// 14.14 = 0.7071, negative to the left, and 1 for a point straight to the side. The waypoint
    /// shares the car's height of 0.6, so height adds nothing to the length.
    /// </summary>
    [Theory]
    [InlineData(10f, 10f, 0.7071f)]
    [InlineData(-10f, 10f, -0.7071f)]
    [InlineData(0f, 10f, 0f)]
    [InlineData(10f, 0f, 1f)]
    public void The_front_wheels_steer_towards_the_next_waypoint(float x, float z, float share)
    {
        using var host = Host();
        var car = Car(host, crossingCar: false, waypoint: new Vector3(x, 0.6f, z));
        host.Step();
        // Full lock times the sideways share of the way to the waypoint.
        Assert.Equal(car.maxSteer * share, car.wheelFL.steerAngle, 1);
        Assert.Equal(car.maxSteer * share, car.wheelFR.steerAngle, 1);
    }

    public enum Situation { UnderTopSpeed, OverTopSpeed, Increased, IncreasedTwice }

    /// <summary>
    /// One entry into the Increase zone raises the motor torque from 500 to 2000, and a second
    /// entry brings it back to 500. The zone therefore acts as a toggle, not as a step that adds
    /// up.
    /// </summary>
    [Theory]
    [InlineData(Situation.UnderTopSpeed, 500f, 0f, 0f)]
    [InlineData(Situation.Increased, 2000f, 0f, 0f)]
    [InlineData(Situation.IncreasedTwice, 500f, 0f, 0f)]
    // Over the top speed the torque step's 200 replaces the drive step's rear brake.
    [InlineData(Situation.OverTopSpeed, 0f, 200f, 200f)]
    public void The_torques_hold_the_top_speed(Situation situation, float motor, float frontBrake, float rearBrake)
    {
        using var host = Host();
        var car = Car(host, crossingCar: false);
        host.Step();
        // A negative limit puts even a standing car over its top speed, so the braking branch is
        // reached without a long run-up.
        if (situation == Situation.OverTopSpeed) car.topSpeed = -1f;
        var zone = new GameObject("Zone") { tag = SceneTags.Increase }.AddComponent<BoxCollider>();
        if (situation is Situation.Increased or Situation.IncreasedTwice) car.OnTriggerEnter(zone);
        if (situation == Situation.IncreasedTwice) car.OnTriggerEnter(zone);
        host.Step();
        host.Step();
        Assert.Equal(motor, car.wheelRL.motorTorque);
        Assert.Equal(motor, car.wheelRR.motorTorque);
        Assert.Equal(0f, car.wheelFL.motorTorque);
        Assert.Equal(frontBrake, car.wheelFL.brakeTorque);
        Assert.Equal(rearBrake, car.wheelRL.brakeTorque);
    }

    /// <summary>
    /// Index 2 after 32 s means the point at z = 200 was taken and the one at z = 400 is now the
    /// target. The narrow range on x shows that the steering kept to the straight line.
    /// </summary>
    [Fact]
    public void A_road_car_holds_its_top_speed_and_takes_its_waypoints_in_turn()
    {
        using var host = Host();
        var car = Car(host, crossingCar: false);
        host.RunFor(32f);
        Assert.InRange(car.currentSpeed, car.topSpeed - 1f, car.topSpeed + 1f);
        Assert.Equal(2, car.currentPathobj);
        Assert.InRange(car.transform.position.x, -0.5f, 0.5f);
    }

    /// <summary>
    /// The side values place the post before the middle ray (0) or an outer one (±1.28). The Player
    /// tag brakes a road car but not a crossing car, which must be able to drive into the train's
    /// way; Traffic and StopTraffic brake both kinds, while TrafficCar and untagged objects brake
    /// neither in the rows given.
    /// </summary>
    [Theory]
    [InlineData(SceneTags.Player, 0f, false, true)]
    [InlineData(SceneTags.Player, 1.28f, false, true)]
    [InlineData(SceneTags.Player, 0f, true, false)]
    [InlineData(SceneTags.Player, -1.28f, true, false)]
    [InlineData(SceneTags.Traffic, 0f, true, true)]
    [InlineData(SceneTags.Traffic, -1.28f, false, true)]
    [InlineData(SceneTags.StopTraffic, 1.28f, true, true)]
    [InlineData(SceneTags.StopTraffic, 0f, false, true)]
    [InlineData(SceneTags.TrafficCar, 0f, false, false)]
    [InlineData("Untagged", 0f, false, false)]
    public void Each_forward_ray_brakes_for_what_it_should(string tag, float side, bool crossingCar, bool brakes)
    {
        using var host = Host();
        var car = Car(host, crossingCar);
        host.Step();
        // A thin post in one ray's way, 3 units past the ray origin.
        var post = Box("Obstacle", new Vector3(side, 1f, car.frontSensorstartpoint + 3f), new Vector3(0.3f, 3f, 0.3f));
        post.tag = tag;
        // The post was created after the last step, so its pose is pushed to the physics scene
        // before the next step casts the rays.
        Physics.SyncTransforms();
        host.Step();
        Assert.Equal(brakes ? car.decellerationSpeed : 0f, car.wheelFL.brakeTorque);
        Assert.Equal(brakes ? car.decellerationSpeed : 0f, car.wheelRR.brakeTorque);
    }

    [Fact]
    public void The_horn_sounds_at_the_train_at_most_once_every_10_s()
    {
        using var host = Host();
        var car = (FollowScript)Car(host, crossingCar: false);
        host.Step();
        // The box is 14 long and centred 9 past the ray origin, so its near face lies 2 units
        // ahead of the rays.
        var train = Box("Train", new Vector3(0f, 1f, car.frontSensorstartpoint + 9f), new Vector3(3f, 3f, 14f));
        train.tag = SceneTags.Player;
        Body(train, kinematic: true);
        // The two runs end at 9.5 s and 10.2 s, either side of the 10 s rest: one sounding before
        // it, two after it.
        host.RunFor(9.5f);
        Assert.Equal(1, car.HornsSounded);
        Assert.False(car.HornPlayBool);
        host.RunFor(0.7f);
        Assert.Equal(2, car.HornsSounded);
        // Out of view, the horn rests ready.
        EngineObject.Destroy(train);
        host.RunFor(11f);
        Assert.Equal(2, car.HornsSounded);
        Assert.True(car.HornPlayBool);
    }

    [Fact]
    public void A_crossing_car_hit_by_the_train_stages_the_crash_in_order_and_fails_the_level_6_5_s_later()
    {
        using var host = Host();
        GameObject trainObject = null, wreck = null, other = null;
        TrafficCarCollision crash = null;
        // Set beforehand so that the check after the first step proves the flag is cleared at
        // start, rather than merely never set.
        TrafficCarCollision.MissionFailedBool = true;
        var car = (AICarScript)Car(host, crossingCar: true, extra: car =>
        {
            trainObject = new GameObject("PlayerTrain");
            // The engine starts 12 units to the side and is given 0.4 along +x per step, towards
            // the car at the origin.
            var engine = Box("Engine", new Vector3(-12f, 1.5f, 0f), new Vector3(3f, 2f, 6f));
            engine.tag = SceneTags.Player;
            engine.transform.SetParent(trainObject.transform, true);
            Body(engine, kinematic: true);
            engine.AddComponent<Velmora.Tests.Engine.StepMover>().perStep = new Vector3(0.4f, 0f, 0f);
            // The wreck starts as an inactive child of the train. The train is switched off in the
            // crash, and a child of an inactive object cannot be active in the hierarchy, so the
            // wreck must be detached to be seen; the checks on its parent and activity cover this.
            wreck = new GameObject("Wreck", trainObject.transform);
            wreck.SetActive(false);
            other = new GameObject("OtherCar");
            var otherCar = other.AddComponent<AICarScript>();
            crash = car.gameObject.AddComponent<TrafficCarCollision>();
            crash.AICarScriptArray = new[] { (AICarScript)car, otherCar };
            car.enabled = false;
            crash.DupPlayerTrain = wreck;
            crash.TrainManager = trainObject;
        });
        host.Step();
        Assert.False(TrafficCarCollision.MissionFailedBool); // cleared when the crash car starts
        // Enabled only now, as the next wait ends when the car is disabled and would otherwise be
        // met at once.
        car.enabled = true;
        host.RunUntil(() => !car.enabled, 5f, "the crash car to touch the other car and stop");
        double touched = host.Engine.GameTime;
        Assert.False(other.GetComponent<AICarScript>().enabled);
        Assert.Equal(0, crash.Accidents);
        host.RunUntil(() => crash.Accidents > 0, 1f, "the accident");
        Assert.Equal(TrafficCarCollision.AccidentDelay, (float)(host.Engine.GameTime - touched), 1);
        Assert.True(wreck.activeInHierarchy);
        Assert.Null(wreck.transform.parent);
        Assert.False(trainObject.activeSelf);
        Assert.True(car.GetComponent<Rigidbody>().velocity.y > 0.5f, "thrown up");
        double accident = host.Engine.GameTime;
        host.RunUntil(() => TrafficCarCollision.MissionFailedBool, 10f, "the failure after the accident");
        Assert.Equal(TrafficCarCollision.FailDelay, (float)(host.Engine.GameTime - accident), 1);
    }
}
