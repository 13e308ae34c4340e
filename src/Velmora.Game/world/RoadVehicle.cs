using Velmora.Game.Train;

namespace Velmora.Game.World;

/// <summary>
/// The car on four wheel colliders that the road cars and the crossing cars share: it steers for
/// the next waypoint of its loop, holds its top speed with motor and brake torque and brakes while
/// one of its three forward rays sees something it must stop for. The two kinds differ only in what
/// their rays stop for and in the horn.
/// </summary>
public abstract class RoadVehicle : Behaviour
{
    public List<Transform> path = new();
    public Transform PathGroup;
    public float maxSteer = 20f;
    public int currentPathobj;
    public float distFrompath = 4f;
    public float maxTorque;
    public float currentSpeed;
    public float topSpeed = 14f;
    public float decellerationSpeed = 3000f;
    public float decellerationSpeed2 = 600f;
    public bool inSector;
    public float sensorPlace = 0.6f;
    public float sensorLength = 5f;
    public float frontSensorstartpoint = 4.19f;
    public float frontSensorSideDist = 1.28f;
    public int flag;
    public bool reversing;
    public WheelCollider wheelFL, wheelFR, wheelRL, wheelRR;
    public Vector3 centerOfmass;
    public bool Increase;
    public float requiredmaxtorque = 500f;

    public const float NormalTorque = 500f;
    public const float IncreasedTorque = 2000f;
    /// <summary>What the torque step brakes with above the top speed; it replaces the sensors' brake.</summary>
    public const float OverSpeedBrake = 200f;

    /// <summary>Laps of the loop completed, for the soak and the tests.</summary>
    public int Laps { get; private set; }
    /// <summary>Waypoints reached so far.</summary>
    public int WaypointsTaken { get; private set; }

    public override void Awake()
    {
        var body = GetComponent<Rigidbody>();
        if (body != null) body.centerOfMass = centerOfmass;
    }

    public override void Start()
    {
        Increase = false;
        requiredmaxtorque = NormalTorque;
        BuildPath();
    }

    /// <summary>Every active object below the path group, depth first, the group itself left out.</summary>
    public void BuildPath()
    {
        path.Clear();
        if (PathGroup == null) return;
        AddChildren(PathGroup);
    }

    private void AddChildren(Transform parent)
    {
        for (int k = 0; k < parent.childCount; k++)
        {
            var child = parent.GetChild(k);
            if (!child.gameObject.activeInHierarchy) continue;
            path.Add(child);
            AddChildren(child);
        }
    }

    public override void Update()
    {
        if (flag == 0) Steer();
        Drive();
        Sensors();
        Torque();
    }

    private void Steer()
    {
        if (path.Count == 0) return;
        if (currentPathobj >= path.Count) currentPathobj = 0;
        Vector3 target = path[currentPathobj].position;
        target.y = transform.position.y;
        Vector3 v = transform.InverseTransformPoint(target);
        float length = v.magnitude;
        float steer = length > 1e-5f ? maxSteer * v.x / length : 0f;
        if (wheelFL != null) wheelFL.steerAngle = steer;
        if (wheelFR != null) wheelFR.steerAngle = steer;
        if (length <= distFrompath)
        {
            WaypointsTaken++;
            currentPathobj++;
            if (currentPathobj >= path.Count)
            {
                currentPathobj = 0;
                Laps++;
            }
        }
    }

    /// <summary>The speed measure of the rear-left wheel, rounded half to even.</summary>
    public static float SpeedMeasure(float radius, float rpm) => Mathf.Round(radius * 6f * rpm * 60f / 2000f);

    private void Drive()
    {
        if (wheelRL == null) return;
        currentSpeed = SpeedMeasure(wheelRL.radius, wheelRL.rpm);
        if (currentSpeed <= topSpeed && !inSector)
        {
            float torque = reversing ? -maxTorque : maxTorque;
            SetMotor(torque);
            SetBrakes(0f, 0f);
        }
        else if (currentSpeed > topSpeed)
        {
            SetMotor(0f);
            if (wheelRL != null) wheelRL.brakeTorque = decellerationSpeed2;
            if (wheelRR != null) wheelRR.brakeTorque = decellerationSpeed2;
        }
    }

    private readonly RaycastHit[] _sensorHits = new RaycastHit[3];

    private void Sensors()
    {
        Vector3 forward = transform.forward, right = transform.right;
        Vector3 origin = transform.position + forward * frontSensorstartpoint + Vector3.up * sensorPlace;
        // The centre ray and the two beside it, cast together: nothing moves between them.
        Span<Ray> rays = stackalloc Ray[3];
        var hits = _sensorHits;
        rays[0] = new Ray(origin, forward);
        rays[1] = new Ray(origin + right * frontSensorSideDist, forward);
        rays[2] = new Ray(origin - right * frontSensorSideDist, forward);
        Physics.RaycastBatch(rays, hits, sensorLength);
        if (hits[0].collider != null)
        {
            string tag = hits[0].collider.gameObject.tag;
            if (tag == SceneTags.Player)
            {
                if (StopsForTrain) SetBrakes(decellerationSpeed, decellerationSpeed);
                OnTrainAhead();
            }
            else if (tag == SceneTags.Traffic || tag == SceneTags.StopTraffic) SetBrakes(decellerationSpeed, decellerationSpeed);
        }
        SideRay(hits[1]);
        SideRay(hits[2]);
        // Holds no collider past the frame, so nothing of a scene stays reachable through a car.
        Array.Clear(hits);
    }

    private void SideRay(in RaycastHit hit)
    {
        if (hit.collider == null) return;
        string tag = hit.collider.gameObject.tag;
        if ((tag == SceneTags.Player && StopsForTrain) || tag == SceneTags.Traffic || tag == SceneTags.StopTraffic)
            SetBrakes(decellerationSpeed, decellerationSpeed);
    }

    private void Torque()
    {
        if (currentSpeed <= topSpeed) maxTorque = requiredmaxtorque;
        else
        {
            maxTorque = 0f;
            SetBrakes(OverSpeedBrake, OverSpeedBrake);
        }
    }

    public override void OnTriggerEnter(Collider other)
    {
        if (other.gameObject.tag != SceneTags.Increase) return;
        Increase = !Increase;
        requiredmaxtorque = Increase ? IncreasedTorque : NormalTorque;
    }

    /// <summary>Road cars stop for the player's train; crossing cars drive on regardless.</summary>
    protected abstract bool StopsForTrain { get; }

    /// <summary>The centre ray sees the player's train.</summary>
    protected virtual void OnTrainAhead() { }

    private void SetMotor(float torque)
    {
        if (wheelRL != null) wheelRL.motorTorque = torque;
        if (wheelRR != null) wheelRR.motorTorque = torque;
    }

    private void SetBrakes(float front, float rear)
    {
        if (wheelFL != null) wheelFL.brakeTorque = front;
        if (wheelFR != null) wheelFR.brakeTorque = front;
        if (wheelRL != null) wheelRL.brakeTorque = rear;
        if (wheelRR != null) wheelRR.brakeTorque = rear;
    }
}
