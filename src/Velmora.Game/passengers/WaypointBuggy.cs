using Velmora.Game.Train;
using Velmora.Game.World;

namespace Velmora.Game.Passengers;

/// <summary>
/// The luggage buggy at the other end of a platform that has a passenger buggy: it drives a loop of
/// waypoint markers on its navigation agent, and each marker it enters sends it on to the next.
/// </summary>
internal static class WaypointBuggy
{
    public const string Tag = "PBuggy3";
    public const float CruiseSpeed = 6f;
    /// <summary>A marker is a box this wide across, so the agent surely drives into it.</summary>
    public const float MarkerSize = 1.4f;

    public static FollowNav Build(LevelBuildContext ctx, Transform parent, Func<float, float, Vector3> at, LevelVehicle v, Mesh wheel, Mesh body, Mesh frame, Material paint)
    {
        // The passenger buggy's loop, mirrored to the platform's other half.
        float from = -v.From, to = -v.To;
        var path = ctx.AddObject("LuggageBuggyPath", parent);
        foreach (var (along, lateral) in new[] { (from, 4.6f), (from, 6.3f), (to, 6.3f), (to, 4.6f) })
        {
            var marker = ctx.AddObject("Waypoint", path.transform);
            marker.transform.position = at(along, lateral);
            var box = marker.AddComponent<BoxCollider>();
            box.isTrigger = true;
            box.size = new Vector3(MarkerSize, 2f, MarkerSize);
            box.center = new Vector3(0f, 1f, 0f);
            marker.AddComponent<AiWayPointIncrement>();
        }

        var go = ctx.AddObject("LuggageBuggy", parent);
        go.tag = Tag;
        // Half way along the loop's last side, heading for its first waypoint.
        go.transform.position = at((from + to) * 0.5f, 4.6f);
        go.transform.rotation = Quaternion.LookRotation(at(from, 4.6f) - go.transform.position);
        var shape = go.AddComponent<BoxCollider>();
        shape.isTrigger = true;
        shape.size = new Vector3(1.2f, 1.6f, 2.4f);
        shape.center = new Vector3(0f, 0.8f, 0f);
        var agent = go.AddComponent<NavMeshAgent>();
        agent.acceleration = 4f;
        agent.angularSpeed = 160f;
        var follow = go.AddComponent<FollowNav>();
        follow.PathGroup = path.transform;
        follow.cruiseSpeed = CruiseSpeed;

        ctx.AddMeshObject("Car", go.transform, body, paint);
        ctx.AddMeshObject("Frame", go.transform, frame, ctx.VertexColoured);
        foreach (var (x, z) in new[] { (0.72f, -0.85f), (-0.72f, -0.85f), (0.72f, 0.85f), (-0.72f, 0.85f) })
            ctx.AddMeshObject("Wheel", go.transform, wheel, ctx.VertexColoured).transform.localPosition = new Vector3(x, 0.25f, z);
        return follow;
    }
}
