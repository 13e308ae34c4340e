namespace Velmora.Game.Train;

/// <summary>Drives a show train in a menu scene to a point, turning it towards another.</summary>
public class TrainMoveMenu : Behaviour
{
    public Transform Target1;
    public float speed;
    /// <summary>1 while driving, 2 once arrived.</summary>
    public int counter;
    /// <summary>The object that is turned; the component's own when the scene leaves it empty.</summary>
    public Transform _me;
    public Transform TruckLook;

    public const float TurnRate = 9f;

    public override void Start()
    {
        counter = 1;
        if (_me == null) _me = transform;
    }

    public override void Update()
    {
        if (Target1 == null) return;
        if (counter == 1)
        {
            transform.position = Vector3.MoveTowards(transform.position, Target1.position, speed * Time.deltaTime);
            TurnTowardsLook();
            _me.eulerAngles = new Vector3(0f, _me.eulerAngles.y, 0f);
        }
        if (transform.position == Target1.position) counter = 2;
        // On arrival the heading is no longer held level, so the train may pitch towards the point.
        if (counter == 2) TurnTowardsLook();
    }

    private void TurnTowardsLook()
    {
        if (TruckLook == null) return;
        var look = Quaternion.LookRotation(TruckLook.position - _me.position);
        _me.rotation = Quaternion.Slerp(_me.rotation, look, Time.deltaTime * TurnRate);
    }
}
