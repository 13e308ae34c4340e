using Velmora.Game.Train;
using Velmora.Game.World;

namespace Velmora.Tests.Game;

/// <summary>The luggage buggy of a platform: it drives its loop of waypoint markers, each marker
/// sending it on to the next, and round again.</summary>
public class LuggageBuggyTests
{
    [Fact]
    public void The_luggage_buggy_goes_round_its_waypoints_in_order_each_marker_sending_it_on()
    {
        using var host = LevelHost.Boot(1);
        var buggy = host.Find("LuggageBuggy");
        Assert.NotNull(buggy);
        Assert.Equal("PBuggy3", buggy.tag);
        var follow = buggy.GetComponent<FollowNav>();
        var markers = host.Find("LuggageBuggyPath").GetComponentsInChildren<AiWayPointIncrement>();
        Assert.Equal(4, markers.Length);
        Assert.Equal(4, follow.target.Count);

        // Which waypoint it heads for, each time that changes, for the first laps.
        var heading = new List<int> { follow.i };
        for (int frame = 0; frame < 60 * 50 && heading.Count < 10; frame++)
        {
            host.Step();
            if (follow.i != heading[^1]) heading.Add(follow.i);
        }
        // Past the last waypoint the index starts again at the first (0 is taken as it wraps).
        Assert.Equal(new[] { 0, 1, 2, 3, 0, 1, 2, 3 }, heading.Where(i => i < 4).Take(8));
        Assert.True(buggy.GetComponent<NavMeshAgent>().speed > 0f, "still driving its loop");
    }

    [Theory]
    [InlineData("PBuggy1", 1)]
    [InlineData("PBuggy2", 1)]
    [InlineData("PBuggy3", 1)]
    [InlineData("PBuggy4", 1)]
    [InlineData("Player", 0)]
    [InlineData("Untagged", 0)]
    public void A_marker_sends_on_only_a_buggy_of_the_four_buggy_tags(string tag, int waypoint)
    {
        using var game = new TestGame();
        var (_, mover) = game.Build(() =>
        {
            var m = new GameObject("Waypoint");
            var box = m.AddComponent<BoxCollider>();
            box.isTrigger = true;
            box.size = new Vector3(2f, 2f, 2f);
            m.AddComponent<AiWayPointIncrement>();
            var go = new GameObject("Mover") { tag = tag };
            go.transform.position = new Vector3(0f, 0f, -10f);
            go.AddComponent<BoxCollider>().isTrigger = true;
            go.AddComponent<FollowNav>();
            return (m, go);
        });
        game.Step();
        mover.transform.position = Vector3.zero;
        game.Step(3);
        Assert.Equal(waypoint, mover.GetComponent<FollowNav>().i);
    }
}
