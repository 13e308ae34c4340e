namespace Velmora.Game.Passengers;

/// <summary>
/// A passenger buggy that drives over the station area on its navigation agent, from one path
/// point to the next, its wheels spinning while the agent has a speed. <see cref="GetPath"/> and
/// <see cref="CarSpeed"/> are called by the scene; until the path is built the buggy does nothing.
/// </summary>
public sealed class PassangerBuggy1Move : Behaviour
{
    public Transform PathGroup;
    public List<Transform> target = new();
    public Vector3 destination;
    public NavMeshAgent agent;
    public int i;
    public GameObject Wheel_RR, Wheel_RL, Wheel_FR, Wheel_FL;

    /// <summary>How near a point counts as reached, when the buggy moves on to the next.</summary>
    public const float ReachedWithin = 1f;

    private bool _hasPath;

    public override void Start()
    {
        agent = GetComponent<NavMeshAgent>();
        if (agent != null) destination = agent.destination;
    }

    /// <summary>The path points: every transform below <see cref="PathGroup"/>, in hierarchy order.</summary>
    public void GetPath()
    {
        target.Clear();
        if (PathGroup != null) Collect(PathGroup);
        _hasPath = true;
    }

    private void Collect(Transform parent)
    {
        for (int k = 0; k < parent.childCount; k++)
        {
            var child = parent.GetChild(k);
            target.Add(child);
            Collect(child);
        }
    }

    public void CarSpeed()
    {
        if (agent != null) agent.speed = 12f;
    }

    public override void Update()
    {
        if (!_hasPath) return;
        int count = target.Count;
        // Moving on: once the agent stands at the point it was given, the next point is taken.
        if (agent != null && i < count && target[i] != null && !agent.hasPath && Vector3.Distance(destination, target[i].position) <= ReachedWithin
            && Flat(transform.position - destination).magnitude <= ReachedWithin) i++;
        if (i != count && i < count && target[i] != null && Vector3.Distance(destination, target[i].position) > 1f)
        {
            destination = target[i].position;
            if (agent != null) agent.SetDestination(destination);
        }
        if (i >= count) i = 0;
        // The wheels are bare models: a run that nothing shows leaves them still.
        if (agent != null && agent.speed > 0f && !Application.isBatchMode)
        {
            float turn = Time.deltaTime * 500f;
            Spin(Wheel_RR, turn);
            Spin(Wheel_RL, turn);
            Spin(Wheel_FR, turn);
            Spin(Wheel_FL, turn);
        }
    }

    private static Vector3 Flat(Vector3 v) => new(v.x, 0f, v.z);

    private static void Spin(GameObject wheel, float degrees)
    {
        if (wheel != null) wheel.transform.Rotate(degrees, 0f, 0f);
    }
}
