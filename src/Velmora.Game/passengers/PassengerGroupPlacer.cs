namespace Velmora.Game.Passengers;

/// <summary>
/// Puts a group's walkers and their waypoint volumes where the coaches' doors actually are. The
/// train can come to rest anywhere in a stop zone, so the points are kept in the frame of the
/// coach they belong to and laid into the world once, when the group first shows (the train
/// stands still then). A group shown at the level's start waits for the train to be placed.
/// </summary>
public sealed class PassengerGroupPlacer : Behaviour
{
    /// <summary>One thing to lay: an object, the coach it belongs to and where it stands in that coach's frame.</summary>
    public struct Placement
    {
        public Transform Target;
        public int Coach;
        public Vector3 Local;
    }

    public Transform[] Coaches = Array.Empty<Transform>();
    /// <summary>The platform the group uses: the doors on its side are used.</summary>
    public Transform Platform;
    public readonly List<Placement> Placements = new();
    /// <summary>Set for a group shown when the level is built: it lays itself out at its start.</summary>
    public bool layAtStart;
    public bool IsLaid { get; private set; }

    public override void OnEnable()
    {
        if (!layAtStart) Lay();
    }

    public override void Start() => Lay();

    public void Lay()
    {
        if (IsLaid) return;
        IsLaid = true;
        foreach (var p in Placements)
        {
            if (p.Target == null || p.Coach < 0 || p.Coach >= Coaches.Length || Coaches[p.Coach] == null) continue;
            var coach = Coaches[p.Coach];
            var local = p.Local;
            // The points were made for the platform on the coach's right; mirror them when it is on its left.
            if (Platform != null && Vector3.Dot(Platform.position - coach.position, coach.right) < 0f) local.x = -local.x;
            p.Target.position = coach.TransformPoint(local);
            // Walkers start facing the way they will go; only the heading is kept.
            p.Target.rotation = Quaternion.Euler(0f, coach.eulerAngles.y + (local.x > 0 ? -90f : 90f), 0f);
        }
    }
}
