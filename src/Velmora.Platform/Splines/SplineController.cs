namespace Velmora.Platform;

/// <summary>
/// Moves its object along a route of splines at a signed speed (units per second, negative runs
/// backwards). At the end of a piece it goes onto the piece's continuation as it is at that
/// moment, so a junction set late still counts, and one switched after the train arrived does
/// not. It remembers the pieces it took, so wagons behind it (and the controller itself, when it
/// reverses) follow the route actually driven.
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
    /// <summary>Total signed distance moved along the route since start; wagon chains follow this.</summary>
    public float Travelled => (float)_travelled;

    /// <summary>Raised when the controller goes onto another piece, forwards or backwards.</summary>
    [field: NonCopied]
    public event Action<SplineController, Spline> EnteredSpline;
    /// <summary>Raised after every move and placement (wagon chains place their wagons on it).</summary>
    [field: NonCopied]
    public event Action<SplineController> Moved;

    [NonCopied] internal readonly RouteHistory History = new();
    [NonCopied] private double _travelled;
    [NonCopied] private bool _ready;
    [NonCopied] private Spline _placedSpline;
    [NonCopied] private float _placedDistance;
    [NonCopied] private SplinePoseMemo _placeMemo;

    public override void Start() => EnsureReady();

    public override void FixedUpdate()
    {
        if (moveInFixedUpdate) Advance(speed * Time.deltaTime);
    }

    public override void Update()
    {
        if (!moveInFixedUpdate) Advance(speed * Time.deltaTime);
    }

    /// <summary>Places the controller and starts its route memory; again whenever game code moved
    /// it by hand (a new piece or distance), so a chain behind it is re-seeded there.</summary>
    internal void EnsureReady()
    {
        if (spline == null) return;
        if (_ready && ReferenceEquals(spline, _placedSpline) && distance == _placedDistance) return;
        _ready = true;
        distance = Mathf.Clamp(distance, 0f, spline.Length);
        History.Reset(_travelled, spline, distance);
        Place();
    }

    /// <summary>Moves by a signed distance along the route.</summary>
    public void Advance(float delta)
    {
        if (spline == null) return;
        EnsureReady();
        if (delta == 0f || float.IsNaN(delta) || float.IsInfinity(delta)) return;
        AtEnd = false;
        // Work from the travelled distance, so the controller and the wagons read the same number.
        double d = _travelled - History.CurrentOffset;
        double remaining = delta;
        for (int guard = 0; guard < 256; guard++)
        {
            float len = spline.Length;
            if (remaining > 0)
            {
                double room = len - d;
                if (remaining <= room) { d += remaining; _travelled += remaining; break; }
                var nextPiece = spline.Continuation;
                _travelled += room;
                d = len;
                if (nextPiece == null) { AtEnd = true; break; }
                remaining -= room;
                spline = nextPiece;
                d = 0;
                History.EnterForward(_travelled, spline);
                EnteredSpline?.Invoke(this, spline);
            }
            else
            {
                double room = d;
                if (-remaining <= room) { d += remaining; _travelled += remaining; break; }
                _travelled -= room;
                d = 0;
                // Back over the pieces the train came along (where its wagons stand), else the wiring.
                var prev = History.PieceBefore(spline) ?? spline.previous;
                if (prev == null) { AtEnd = true; break; }
                remaining += room;
                History.EnterBackward(_travelled, prev);
                spline = prev;
                d = _travelled - History.CurrentOffset;
                EnteredSpline?.Invoke(this, spline);
            }
        }
        distance = (float)Math.Clamp(d, 0.0, spline.Length);
        Place();
    }

    /// <summary>Puts the object at the current distance.</summary>
    public void Place()
    {
        if (spline == null) return;
        _placedSpline = spline;
        _placedDistance = distance;
        // Read together and set together, unless the track hangs below the controller itself
        // and so moves with it before its direction is read.
        if (orientToPath && !Carries(spline.transform))
        {
            spline.GetPose(distance, ref _placeMemo, out var p, out var r);
            p.y += heightOffset;
            transform.SetWorldPose(p, r);
        }
        else
        {
            Vector3 p = spline.GetPosition(distance);
            p.y += heightOffset;
            transform.position = p;
            if (orientToPath) transform.rotation = spline.GetRotation(distance);
        }
        Moved?.Invoke(this);
    }

    private bool Carries(Transform t)
    {
        var self = transform;
        for (; t != null; t = t._parent)
            if (ReferenceEquals(t, self)) return true;
        return false;
    }

    /// <summary>The pose on the route driven, <paramref name="behind"/> units back from the controller
    /// (at its height). False when the route behind ran out; the pose is then at its start.</summary>
    public bool GetPoseBehind(float behind, out Vector3 position, out Quaternion rotation)
    {
        SplinePoseMemo none = default;
        return GetPoseBehind(behind, ref none, out position, out rotation);
    }

    /// <summary>As <see cref="GetPoseBehind(float, out Vector3, out Quaternion)"/>, with the piece's
    /// pose remembered in <paramref name="memo"/> (one for each place asked for).</summary>
    internal bool GetPoseBehind(float behind, ref SplinePoseMemo memo, out Vector3 position, out Quaternion rotation)
    {
        position = transform.position;
        rotation = transform.rotation;
        if (spline == null) return false;
        EnsureReady();
        History.RequireBehind(behind);
        bool reached = History.Sample(_travelled - behind, out var piece, out float d);
        piece.GetPose(d, ref memo, out position, out rotation);
        position.y += heightOffset;
        return reached;
    }
}

/// <summary>
/// The pieces a controller went along, as a list of (piece, offset) where a point of the piece
/// at distance d was passed at travelled distance offset + d. Positions behind the controller are
/// read back exactly on the track; the list is extended behind the start through the pieces'
/// <see cref="Spline.previous"/> when a chain needs more than was driven.
/// </summary>
internal sealed class RouteHistory
{
    private struct Segment
    {
        public Spline Piece;
        public double Offset;
    }

    private Segment[] _segments = new Segment[16];
    private int _count;
    private float _keepBehind;

    public int Count => _count;

    public void Reset(double travelled, Spline piece, float distance)
    {
        _count = 0;
        Append(piece, travelled - distance);
    }

    /// <summary>How far behind the controller the route must stay known (the longest chain).</summary>
    public void RequireBehind(float length)
    {
        if (length > _keepBehind) _keepBehind = length;
    }

    public void EnterForward(double travelled, Spline piece)
    {
        TruncateFrom(travelled);
        Append(piece, travelled);
        Prune(travelled);
    }

    /// <summary>Back from the current piece onto the end of <paramref name="piece"/>.</summary>
    public void EnterBackward(double travelled, Spline piece)
    {
        if (_count > 0) _count--;
        if (_count > 0 && ReferenceEquals(_segments[_count - 1].Piece, piece)) return;
        double offset = travelled - piece.Length;
        TruncateFrom(offset);
        Append(piece, offset);
    }

    public double CurrentOffset => _count > 0 ? _segments[_count - 1].Offset : 0.0;

    /// <summary>The piece driven before the current one, if it is remembered.</summary>
    public Spline PieceBefore(Spline current)
    {
        if (_count >= 2 && ReferenceEquals(_segments[_count - 1].Piece, current)) return _segments[_count - 2].Piece;
        return null;
    }

    /// <summary>Piece and distance along it of a point passed at <paramref name="travelled"/>.
    /// False when the route behind ran out: the point is then the start of the first piece.</summary>
    public bool Sample(double travelled, out Spline piece, out float distance)
    {
        ExtendBehind(travelled);
        int k = _count - 1;
        while (k > 0 && _segments[k].Offset > travelled) k--;
        piece = _segments[k].Piece;
        double d = travelled - _segments[k].Offset;
        float len = piece.Length;
        distance = (float)Math.Clamp(d, 0.0, len);
        return d >= -1e-4;
    }

    private void ExtendBehind(double travelled)
    {
        for (int guard = 0; guard < 64 && _segments[0].Offset > travelled; guard++)
        {
            var prev = _segments[0].Piece.previous;
            if (prev == null) return;
            if (_count == _segments.Length) Array.Resize(ref _segments, _segments.Length * 2);
            Array.Copy(_segments, 0, _segments, 1, _count);
            _segments[0] = new Segment { Piece = prev, Offset = _segments[1].Offset - prev.Length };
            _count++;
        }
    }

    private void TruncateFrom(double travelled)
    {
        // Keep the first segment: the list always holds the piece the controller stands on.
        while (_count > 1 && _segments[_count - 1].Offset >= travelled - 1e-6) _count--;
        if (_count == 1 && _segments[0].Offset >= travelled - 1e-6) _count = 0;
    }

    private void Append(Spline piece, double offset)
    {
        if (_count == _segments.Length) Array.Resize(ref _segments, _segments.Length * 2);
        _segments[_count++] = new Segment { Piece = piece, Offset = offset };
    }

    /// <summary>Forgets pieces lying wholly further behind than any chain needs.</summary>
    private void Prune(double travelled)
    {
        double keepFrom = travelled - _keepBehind - 50.0;
        int drop = 0;
        while (drop < _count - 2 && _segments[drop + 1].Offset < keepFrom) drop++;
        if (drop == 0) return;
        Array.Copy(_segments, drop, _segments, 0, _count - drop);
        Array.Clear(_segments, _count - drop, drop);
        _count -= drop;
    }
}
