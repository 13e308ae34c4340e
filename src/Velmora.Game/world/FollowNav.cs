namespace Velmora.Game.World;

/// <summary>The platform buggies' path follower: hands its navigation agent the waypoint <see cref="i"/>
/// (advanced by the waypoint markers) and turns towards it as it is taken. It sets no speed of its
/// own above 0; <see cref="cruiseSpeed"/>, when set, gives the agent its speed while a waypoint is due.</summary>
public class FollowNav : Behaviour, Train.IWaypointFollower
{
    public Transform PathGroup;
    public List<Transform> target = new();
    public Vector3 destination;
    public NavMeshAgent agent;
    public int i;
    public Transform _me;
    /// <summary>The buggy's speed while it has a waypoint to go to; 0 leaves the agent's speed to others.</summary>
    public float cruiseSpeed;

    public override void Start()
    {
        if (_me == null) _me = transform;
        GetPath();
        agent = GetComponent<NavMeshAgent>();
        if (agent == null) return;
        destination = agent.destination;
        agent.speed = 0f;
        agent.autoBraking = false;
    }

    /// <summary>A waypoint marker was reached: the next one is taken on this frame's late update.</summary>
    public void NextWaypoint() => i++;

    public void GetPath()
    {
        target.Clear();
        if (PathGroup != null) Add(PathGroup);
    }

    private void Add(Transform parent)
    {
        for (int k = 0; k < parent.childCount; k++)
        {
            var child = parent.GetChild(k);
            if (!child.gameObject.activeInHierarchy) continue;
            target.Add(child);
            Add(child);
        }
    }

    public override void LateUpdate()
    {
        if (agent == null) return;
        if (i < target.Count)
        {
            Vector3 next = target[i].position;
            if ((next - destination).magnitude > 1f)
            {
                Vector3 look = next - _me.position;
                look.y = 0f;
                if (look.sqrMagnitude > 1e-8f)
                {
                    var turned = Quaternion.Slerp(_me.rotation, Quaternion.LookRotation(look, Vector3.up), Time.deltaTime * 9f);
                    _me.rotation = Quaternion.Euler(0f, turned.eulerAngles.y, 0f);
                }
                destination = next;
                agent.SetDestination(destination);
                if (cruiseSpeed > 0f) agent.speed = cruiseSpeed;
            }
        }
        else
        {
            i = 0;
            agent.speed = 0f;
        }
    }
}
