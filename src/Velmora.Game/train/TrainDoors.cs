namespace Velmora.Game.Train;

/// <summary>Slides a car's door leaves open or shut as its animator's "DoorOpen" and "DoorClosed"
/// say (the level controller sets them as a pair).</summary>
public class TrainDoors : Behaviour
{
    public Animator animator;
    public Transform[] leaves = Array.Empty<Transform>();
    /// <summary>Local positions of the leaves when shut.</summary>
    public Vector3[] closedPositions = Array.Empty<Vector3>();
    /// <summary>Local positions of the leaves when open.</summary>
    public Vector3[] openPositions = Array.Empty<Vector3>();
    /// <summary>Units per second a leaf slides.</summary>
    public float slideSpeed = 1.4f;

    public const string DoorOpen = "DoorOpen";
    public const string DoorClosed = "DoorClosed";

    private bool _settledOpen;
    private bool _settled = true;

    public bool IsOpen => animator != null && animator.GetBool(DoorOpen) && !animator.GetBool(DoorClosed);

    public override void Update()
    {
        bool open = IsOpen;
        if (_settled && open == _settledOpen) return;
        var targets = open ? openPositions : closedPositions;
        float step = slideSpeed * Time.deltaTime;
        bool done = true;
        for (int k = 0; k < leaves.Length && k < targets.Length; k++)
        {
            var leaf = leaves[k];
            if (leaf == null) continue;
            leaf.localPosition = Vector3.MoveTowards(leaf.localPosition, targets[k], step);
            if (leaf.localPosition != targets[k]) done = false;
        }
        _settled = done;
        _settledOpen = open;
    }
}
