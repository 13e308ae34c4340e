namespace Velmora.Platform;

/// <summary>
/// A navigation agent that walks its object straight to its destination in the XZ plane (no
/// mesh: the way is always open and the height stays as it is), once per frame on game time. It
/// speeds up and slows down by <see cref="acceleration"/>, turns towards where it is going by
/// <see cref="angularSpeed"/> degrees per second, and stops once within <see cref="stoppingDistance"/>.
/// With <see cref="autoBraking"/> it slows so as to stop there; without it, it runs at full speed
/// and stops on arrival, which suits an agent that is given the next waypoint as it reaches one.
/// An agent with a collider is a collider moved by code: it raises triggers against everything.
/// </summary>
public sealed class NavMeshAgent : Behaviour
{
    public float speed = 3.5f;
    public float acceleration = 8f;
    public float angularSpeed = 120f;
    public float stoppingDistance;
    public bool autoBraking = true;
    public bool updatePosition = true;
    public bool updateRotation = true;
    public float radius = 0.5f;
    public float height = 2f;
    public float baseOffset;

    private Vector3 _destination;
    private bool _hasDestination;
    private bool _hasPath;
    private bool _isStopped;
    private Vector3 _velocity;
    private float _currentSpeed;

    /// <summary>Where the agent is going; before any destination is given, where it stands.</summary>
    public Vector3 destination
    {
        get => _hasDestination ? _destination : transform.position;
        set => SetDestination(value);
    }

    /// <summary>Sets a new destination; false (and ignored) when it is not a finite point.</summary>
    public bool SetDestination(Vector3 target)
    {
        if (!float.IsFinite(target.x) || !float.IsFinite(target.y) || !float.IsFinite(target.z)) return false;
        _destination = target;
        _hasDestination = true;
        _hasPath = true;
        return true;
    }

    public bool isStopped
    {
        get => _isStopped;
        set => _isStopped = value;
    }

    public bool hasPath => _hasPath;
    public bool pathPending => false;
    public bool isOnNavMesh => true;
    public Vector3 velocity { get => _velocity; set { _velocity = new Vector3(value.x, 0f, value.z); _currentSpeed = _velocity.magnitude; } }
    public Vector3 desiredVelocity => _hasPath && !_isStopped ? Flat(_destination - transform.position).normalized * speed : Vector3.zero;
    public Vector3 steeringTarget => destination;
    public Vector3 nextPosition => transform.position;

    /// <summary>The distance left to the destination in the XZ plane; 0 before any destination.</summary>
    public float remainingDistance => _hasDestination ? Flat(_destination - transform.position).magnitude : 0f;

    /// <summary>Drops the destination; the agent then slows to a stop.</summary>
    public void ResetPath() => _hasPath = false;

    public void Stop() => _isStopped = true;
    public void Resume() => _isStopped = false;

    /// <summary>Puts the agent at a point at once, without walking there.</summary>
    public bool Warp(Vector3 position)
    {
        transform.position = position;
        _velocity = Vector3.zero;
        _currentSpeed = 0f;
        return true;
    }

    /// <summary>Moves the agent by an offset on top of its own walking.</summary>
    public void Move(Vector3 offset) => transform.position += Flat(offset);

    private static Vector3 Flat(Vector3 v) => new(v.x, 0f, v.z);

    public override void Update()
    {
        float dt = Time.deltaTime;
        if (dt <= 0f) return;
        Vector3 position = transform.position;
        Vector3 toGoal = _hasPath ? Flat(_destination - position) : Vector3.zero;
        float distance = toGoal.magnitude;
        float stopAt = MathF.Max(stoppingDistance, 0f);

        if (_hasPath && distance <= stopAt + 1e-4f)
        {
            // Arrived: the path is done and the agent stands.
            _hasPath = false;
            _currentSpeed = 0f;
            _velocity = Vector3.zero;
            return;
        }

        float target = _hasPath && !_isStopped ? MathF.Max(speed, 0f) : 0f;
        if (target > 0f && autoBraking)
            target = MathF.Min(target, MathF.Sqrt(2f * MathF.Max(acceleration, 1e-3f) * (distance - stopAt)));
        _currentSpeed = Mathf.MoveTowards(_currentSpeed, target, MathF.Max(acceleration, 0f) * dt);

        Vector3 direction = distance > 1e-6f ? toGoal / distance : (_velocity.sqrMagnitude > 0f ? _velocity.normalized : Vector3.zero);
        float step = _currentSpeed * dt;
        if (_hasPath && step > distance - stopAt)
        {
            // The last bit: stop exactly where the agent counts as arrived.
            step = MathF.Max(distance - stopAt, 0f);
        }
        _velocity = direction * _currentSpeed;
        if (updatePosition && step > 0f) transform.position = position + direction * step;
        if (updateRotation && direction.sqrMagnitude > 0f && _currentSpeed > 0f)
            transform.rotation = Quaternion.RotateTowards(transform.rotation, Quaternion.LookRotation(direction), angularSpeed * dt);
        if (_hasPath && Flat(_destination - transform.position).magnitude <= stopAt + 1e-4f)
        {
            _hasPath = false;
            _currentSpeed = 0f;
            _velocity = Vector3.zero;
        }
    }
}
