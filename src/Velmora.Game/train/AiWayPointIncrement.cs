namespace Velmora.Game.Train;

/// <summary>What a platform buggy that follows waypoints offers the waypoint markers.</summary>
public interface IWaypointFollower
{
    /// <summary>Heads for the next waypoint (adds 1 to the waypoint index).</summary>
    void NextWaypoint();
}

/// <summary>A waypoint of the platform buggies: a buggy of one of the four buggy tags that enters
/// it heads for its next waypoint. The player's train and anything else pass by.</summary>
public class AiWayPointIncrement : Behaviour
{
    public static readonly string[] BuggyTags = { "PBuggy1", SceneTags.PBuggy2, "PBuggy3", "PBuggy4" };

    public override void OnTriggerEnter(Collider other)
    {
        var go = other.gameObject;
        if (go.tag == SceneTags.Player) return;
        for (int k = 0; k < BuggyTags.Length; k++)
        {
            if (go.tag != BuggyTags[k]) continue;
            var follower = go.GetComponent<IWaypointFollower>();
            follower?.NextWaypoint();
        }
    }
}
