/*
 * Checks the small scripted movers and the brake hint by building a bare scene per test, advancing
 * a headless host and reading back transforms, counters and the time scale. A test creates its
 * objects inside host.Load, then moves on with Step, RunFor or RunUntil before it asserts. The two
 * deer tests share one builder that hands the deer over disabled, so each test chooses the frame
 * in which it starts. The two brake-hint tests change the static level index and the time scale,
 * and put both back in a finally block.
 */
using Velmora.Game.Frontend;
using Velmora.Game.World;
using static Velmora.Tests.Engine.PhysicsFixture;

namespace Velmora.Tests.Game;

/// <summary>The deer, the brake hint and the small movers, each in a small fixture.</summary>
public class WorldMoverTests
{
    private static (DeerRun Deer, Animation Clips) Deer(HeadlessHost host, Vector3 start, Vector3 t1, Vector3 t2, Vector3 t3, float speed = 5f)
    {
        // Both start as null because the compiler does not count assignments made inside the
        // lambda; they hold real objects once host.Load has run it.
        DeerRun deer = null;
        Animation clips = null;
        host.Load(() =>
        {
            var go = new GameObject("Deer");
            go.transform.position = start;
            var model = new GameObject("Model", go.transform);
            clips = model.AddComponent<Animation>();
            clips.playAutomatically = false;
            var walk = new AnimationClip("Walk", 1f, null);
            var idle = new AnimationClip("Idle", 1f, null);
            clips.AddClip(walk);
            clips.AddClip(idle);
            deer = go.AddComponent<DeerRun>();
            Transform T(Vector3 p) { var t = new GameObject("T").transform; t.position = p; return t; }
            deer.Target1 = T(t1);
            deer.Target2 = T(t2);
            deer.Target3 = T(t3);
            deer.speed = speed;
            deer.Walkcarry = walk;
            deer.IdleAnim = idle;
            deer.model = model.transform;
            // Switched off while still inside the load, so the deer cannot move until a test
            // enables it.
            deer.enabled = false;
        });
        return (deer, clips);
    }

    [Fact]
    public void The_deer_walks_its_three_legs_facing_its_way_only_about_the_vertical_and_then_stands_idle()
    {
        using var host = Host();
        // The second target lies 4 units higher than the first and the third comes down again, so
        // the later legs would tilt a deer that looked straight at its target.
        var (deer, clips) = Deer(host, Vector3.zero, new Vector3(0f, 0f, 10f), new Vector3(10f, 4f, 10f), new Vector3(10f, 0f, 20f));
        host.RunFor(1f);
        Assert.Equal(Vector3.zero, deer.transform.position); // disabled: it waits for the train's zone
        deer.enabled = true;
        host.RunFor(1f);
        Assert.Equal(1, deer.counter);
        Assert.Equal("Walk", clips.CurrentClipName);
        host.RunUntil(() => deer.counter == 2, 10f, "the deer to reach its second point");
        // Gives the deer time to turn into the second leg before its angles are read.
        host.RunFor(1.5f);
        // Its second leg climbs, but it never pitches or rolls.
        Assert.Equal(0f, deer.transform.eulerAngles.x, 3);
        Assert.Equal(0f, deer.transform.eulerAngles.z, 3);
        // The second leg runs from (0, 0, 10) to (10, 4, 10), along +x, which is a yaw of 90;
        // precision 0 compares whole degrees.
        Assert.Equal(90f, deer.transform.eulerAngles.y, 0);
        // There are three targets, so a counter of 4 means that the third has been reached and no
        // leg is left.
        host.RunUntil(() => deer.counter == 4, 10f, "the deer to reach its fourth point");
        Assert.Equal("Idle", clips.CurrentClipName);
        host.RunFor(2f);
        Assert.Equal(new Vector3(10f, 0f, 20f), deer.transform.position);
    }

    [Fact]
    public void A_deer_enabled_at_its_first_point_starts_the_second_leg_in_the_same_frame()
    {
        using var host = Host();
        // Start and first target are the same point, which makes the first leg zero units long.
        var (deer, _) = Deer(host, new Vector3(0f, 0f, 10f), new Vector3(0f, 0f, 10f), new Vector3(10f, 0f, 10f), new Vector3(10f, 0f, 20f));
        deer.enabled = true;
        host.Step();
        // One step must both move the counter from 1 to 2 and carry the deer along +x; an arrival
        // that used up the frame would leave x at 0.
        Assert.Equal(2, deer.counter);
        Assert.True(deer.transform.position.x > 0f);
    }

    /// <summary>
    /// Indices 3 and 4 sit on either side of the limit: 3 is still paused by the hint, 4 shows the
    /// picture with time running on.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(3, true)]
    [InlineData(4, false)]
    public void The_brake_hint_stops_the_early_levels_until_the_brake_or_5_s_of_real_time(int lvlIndex, bool pauses)
    {
        using var host = Host();
        // Set before the scene is built, so the hint finds the wanted level whenever it reads the
        // index.
        MenuScript.lvl_Index = lvlIndex;
        break_with_time_scale hint = null;
        GameObject image = null;
        host.Load(() =>
        {
            var go = Zone("BrakeHint", Vector3.zero, new Vector3(6f, 6f, 4f));
            go.tag = break_with_time_scale.Tag;
            hint = go.AddComponent<break_with_time_scale>();
            image = new GameObject("Hint");
            hint.point_image_play = image.AddComponent<Image>();
            image.SetActive(false);
            var train = Box("Train", new Vector3(0f, 0f, -20f), new Vector3(3f, 3f, 10f));
            Body(train, kinematic: true);
            train.AddComponent<Velmora.Tests.Engine.StepMover>().perStep = new Vector3(0f, 0f, 0.4f);
        });
        try
        {
            host.RunUntil(() => image.activeSelf, 5f, "the brake hint's picture");
            Assert.Equal(pauses ? 0f : 1f, Time.timeScale);
            // Together with the 0.6 s below this brackets the 5 s: the picture must still be there
            // at 4.5 s and gone by 5.1 s. RunFor has to count unscaled time, since the scale is 0
            // in the pausing cases.
            host.RunFor(4.5f);
            Assert.True(image.activeSelf);
            Assert.Equal(pauses ? 0f : 1f, Time.timeScale);
            host.RunFor(0.6f);
            Assert.False(image.activeSelf);
            Assert.False(hint.gameObject.activeSelf);
            Assert.Equal(1f, Time.timeScale);
        }
        finally
        {
            // The level index is static and outlives the host, so a failed assertion must not
            // leave it, or a stopped clock, to the next test.
            Time.timeScale = 1f;
            MenuScript.lvl_Index = 0;
        }
    }

    [Fact]
    public void The_brake_resumes_the_paused_hint_at_once_and_the_5_s_routine_never_ends_it_again()
    {
        using var host = Host();
        MenuScript.lvl_Index = 1;
        break_with_time_scale hint = null;
        host.Load(() =>
        {
            var go = Zone("BrakeHint", Vector3.zero, new Vector3(6f, 6f, 4f));
            go.tag = break_with_time_scale.Tag;
            hint = go.AddComponent<break_with_time_scale>();
        });
        try
        {
            // Calls the trigger directly with no collider, so this test needs neither a train nor
            // physics steps.
            hint.OnTriggerEnter(null);
            Assert.Equal(0f, Time.timeScale);
            host.RunFor(1f);
            hint.start_afterBreak();
            Assert.Equal(1f, Time.timeScale);
            Assert.False(hint.gameObject.activeSelf);
            // A marker value: the hint's routine would put the scale back to 1, so a scale still
            // at 0.5 shows that it did not run. With the second already spent, the 5 s below reach
            // 6 s, past its end.
            Time.timeScale = 0.5f;
            host.RunFor(5f);
            Assert.Equal(0.5f, Time.timeScale);
        }
        finally
        {
            Time.timeScale = 1f;
            MenuScript.lvl_Index = 0;
        }
    }

    [Fact]
    public void The_movers_do_what_each_says()
    {
        using var host = Host();
        HeliFollow heli = null;
        GameObject car = null;
        WaterFallmOVE water = null;
        ToolController tool = null;
        FollowNav nav = null;
        host.Load(() =>
        {
            car = new GameObject("Car");
            car.transform.position = new Vector3(5f, 1f, 7f);
            car.transform.rotation = Quaternion.Euler(10f, 30f, 0f);
            heli = new GameObject("Heli").AddComponent<HeliFollow>();
            heli.Enemycar = car;
            var w = new GameObject("Water");
            w.AddComponent<MeshRenderer>().sharedMaterial = new Material(Color.white);
            water = w.AddComponent<WaterFallmOVE>();
            tool = new GameObject("Tool").AddComponent<ToolController>();
            var group = new GameObject("Path");
            new GameObject("WP", group.transform).transform.position = new Vector3(0f, 0f, 10f);
            var buggy = new GameObject("Buggy");
            buggy.AddComponent<NavMeshAgent>();
            nav = buggy.AddComponent<FollowNav>();
            nav.PathGroup = group.transform;
        });
        // Gives the components a first frame before the tool is pushed away from its place at the
        // origin.
        host.Step();
        tool.transform.localPosition = new Vector3(10f, 10f, 10f);
        // Exactly one frame, because the expected value is one spring-back step: 10 - 0.08 * 10 =
        // 9.2.
        host.Step();
        // The spring-back closes 8 % of the gap in x and y each frame; z stays.
        Assert.Equal(new Vector3(9.2f, 9.2f, 10f), tool.transform.localPosition);
        // The helicopter takes x and z from the car but its own fixed height, and of the car's
        // rotation only the yaw of 30, not the pitch of 10.
        Assert.Equal(new Vector3(5f, HeliFollow.Height, 7f), heli.transform.position);
        Assert.Equal(30f, heli.transform.eulerAngles.y, 2);
        Assert.Equal(0f, heli.transform.eulerAngles.x, 2);
        var material = water.GetComponent<MeshRenderer>().material;
        Assert.Equal(Time.time * 0.25f, material.mainTextureOffset.x, 1);
        // The first trigger stops the scrolling, so the offset must stay the same over a full
        // second; the second one, below, starts it again along y.
        water.DoActivateTrigger();
        var held = material.mainTextureOffset;
        host.RunFor(1f);
        Assert.Equal(held, material.mainTextureOffset);
        water.DoActivateTrigger();
        host.RunFor(0.1f);
        Assert.Equal(Time.time * 0.25f, material.mainTextureOffset.y, 1);
        Assert.Equal(new Vector3(0f, 0f, 10f), nav.destination);
        // The path has a single waypoint, so 5 is past its end; the next frame must bring the
        // index back to 0 rather than read beyond the list.
        nav.i = 5;
        host.Step();
        Assert.Equal(0, nav.i);
        Assert.Equal(0f, nav.agent.speed);
    }
}
