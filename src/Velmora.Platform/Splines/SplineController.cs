namespace Velmora.Platform;

/// <summary>
/// Moves its object along a route of splines at a signed speed (units per second, negative runs
/// backwards). At the end of a piece it goes onto the piece's continuation as it is at that
/// moment, so a junction set late still counts. It records the path it took for a wagon chain.
/// </summary>
public sealed class SplineController : Behaviour
{
    public Spline spline;
    public float speed;
    public float distance;
    public bool orientToPath = true;
    /// <summary>Height above the curve, in world units.</summary>
    public float heightOffset;
    /// <summary>Move in physics steps (true) or in frames.</summary>
    public bool moveInFixedUpdate = true;

    /// <summary>Set when the route ran out ahead (or behind); the controller then stands at the end.</summary>
    public bool AtEnd { get; private set; }
    /// <summary>Total signed distance moved since start; wagon chains follow this.</summary>
    public float Travelled { get; private set; }

    public event Action<SplineController, Spline> EnteredSpline;

    [NonCopied] internal readonly PathHistory History = new(4096);

    public override void Start()
    {
        History.Clear();
        Place();
        History.Record(Travelled, transform.position, transform.rotation);
    }

    public override void FixedUpdate()
    {
        if (moveInFixedUpdate) Advance(speed * Time.deltaTime);
    }

    public override void Update()
    {
        if (!moveInFixedUpdate) Advance(speed * Time.deltaTime);
    }

    /// <summary>Moves by a signed distance along the route.</summary>
    public void Advance(float delta)
    {
        if (spline == null || delta == 0f) return;
        AtEnd = false;
        float d = distance + delta;
        int guard = 0;
        while (guard++ < 64)
        {
            float len = spline.Length;
            if (d > len)
            {
                var nextPiece = spline.Continuation;
                if (nextPiece == null) { d = len; AtEnd = true; break; }
                d -= len;
                spline = nextPiece;
                EnteredSpline?.Invoke(this, spline);
                continue;
            }
            if (d < 0f)
            {
                var prev = spline.previous;
                if (prev == null) { d = 0f; AtEnd = true; break; }
                spline = prev;
                d += prev.Length;
                EnteredSpline?.Invoke(this, spline);
                continue;
            }
            break;
        }
        float moved = delta;
        distance = d;
        Travelled += moved;
        Place();
        History.Record(Travelled, transform.position, transform.rotation);
    }

    /// <summary>Puts the object at the current distance.</summary>
    public void Place()
    {
        if (spline == null) return;
        Vector3 p = spline.GetPosition(distance);
        p.y += heightOffset;
        transform.position = p;
        if (orientToPath) transform.rotation = spline.GetRotation(distance);
    }
}

/// <summary>The positions an engine passed through, by travelled distance, for the wagons behind it.</summary>
internal sealed class PathHistory
{
    private readonly float[] _at;
    private readonly Vector3[] _pos;
    private readonly Quaternion[] _rot;
    private int _head, _count;

    public PathHistory(int capacity)
    {
        _at = new float[capacity];
        _pos = new Vector3[capacity];
        _rot = new Quaternion[capacity];
    }

    public int Count => _count;

    public void Clear() { _head = 0; _count = 0; }

    public void Record(float travelled, Vector3 p, Quaternion r)
    {
        // Running backwards: forget what lies ahead of the engine.
        while (_count > 0 && travelled < At(_count - 1) - 1e-4f && _count > 1) _count--;
        if (_count > 0 && MathF.Abs(travelled - At(_count - 1)) < 0.05f)
        {
            int last = Index(_count - 1);
            _pos[last] = p; _rot[last] = r; _at[last] = travelled;
            return;
        }
        if (_count == _at.Length) { _head = (_head + 1) % _at.Length; _count--; }
        int i = Index(_count);
        _at[i] = travelled; _pos[i] = p; _rot[i] = r;
        _count++;
    }

    private int Index(int k) => (_head + k) % _at.Length;
    private float At(int k) => _at[Index(k)];

    /// <summary>The pose at a travelled distance; false when the history does not reach back that far.</summary>
    public bool Sample(float travelled, out Vector3 p, out Quaternion r)
    {
        p = default; r = Quaternion.identity;
        if (_count == 0) return false;
        if (travelled >= At(_count - 1)) { p = _pos[Index(_count - 1)]; r = _rot[Index(_count - 1)]; return true; }
        if (travelled < At(0)) { p = _pos[Index(0)]; r = _rot[Index(0)]; return false; }
        int lo = 0, hi = _count - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (At(mid) <= travelled) lo = mid; else hi = mid;
        }
        float a = At(lo), b = At(hi);
        float t = b > a ? (travelled - a) / (b - a) : 0f;
        p = Vector3.LerpUnclamped(_pos[Index(lo)], _pos[Index(hi)], t);
        r = Quaternion.Slerp(_rot[Index(lo)], _rot[Index(hi)], t);
        return true;
    }
}
