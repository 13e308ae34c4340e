/*
 * Checks the menu's show train by letting TrainMoveMenu run in a bare scene for set game times.
 * Its counter tells the stages apart: 1 while it drives to Target1, 2 once it has arrived and
 * turns towards TruckLook. A second component, TrainScriptFalseMenu, disables the mover after a
 * delay.
 */
using Velmora.Game.Train;

namespace Velmora.Tests.Game;

public class TrainMenuTests
{
    [Fact]
    public void The_show_train_drives_to_its_point_facing_level_then_looks_at_the_other_point()
    {
        using var host = new HeadlessHost(new EngineOptions());
        TrainMoveMenu show = null;
        Transform target = null, look = null;
        host.Load(() =>
        {
            target = new GameObject("Target").transform;
            target.position = new Vector3(0f, 0f, 20f);
            look = new GameObject("Look").transform;
            // The point lies 10 above the track, so from the target the train must pitch up by
            // about 27 degrees to face it. That separates the final look from the level facing on
            // the way.
            look.position = new Vector3(0f, 10f, 40f);
            show = new GameObject("ShowTrain").AddComponent<TrainMoveMenu>();
            show.Target1 = target;
            show.TruckLook = look;
            show.speed = 10f;
        });
        host.Step();
        Assert.Equal(1, show.counter);
        Assert.Same(show.transform, show._me);
        host.RunFor(1f);
        // On the way it turns only about the vertical axis.
        Assert.Equal(0f, show.transform.eulerAngles.x, 3);
        Assert.Equal(1, show.counter);
        host.RunUntil(() => show.counter == 2, 2f, "the second slide");
        Assert.True(show.transform.position == target.position);
        host.RunFor(2f);
        // Arrived, it may pitch towards the point it looks at.
        var towards = (look.position - show.transform.position).normalized;
        Assert.True(Vector3.Dot(show.transform.forward, towards) > 0.999f);
    }

    [Fact]
    public void The_show_train_stops_7_5_s_after_its_object_is_shown()
    {
        using var host = new HeadlessHost(new EngineOptions());
        TrainMoveMenu show = null;
        host.Load(() =>
        {
            var target = new GameObject("Target").transform;
            // At speed 10 the train cannot cover 1000 units in this short run, so its halt must
            // come from the timer and not from arriving.
            target.position = new Vector3(0f, 0f, 1000f);
            var go = new GameObject("ShowTrain");
            show = go.AddComponent<TrainMoveMenu>();
            show.Target1 = target;
            show.speed = 10f;
            go.AddComponent<TrainScriptFalseMenu>().TrainMoveMenuScript = show;
        });
        host.RunFor(7.4f);
        Assert.True(show.enabled);
        // The checks at 7.4 s and 7.6 s enclose the 7.5 s delay.
        host.RunFor(0.2f);
        Assert.False(show.enabled);
        float z = show.transform.position.z;
        host.RunFor(1f);
        Assert.Equal(z, show.transform.position.z);
    }
}
