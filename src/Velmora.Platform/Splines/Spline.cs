namespace Velmora.Platform;

/// <summary>
/// A track piece: control points in the spline object's local space, joined by a Catmull-Rom
/// curve and sampled by arc length, so positions can be asked for by distance along it.
/// At its end a spline continues onto <see cref="next"/>, or onto the branch a
/// <see cref="JunctionSwitch"/> selects.
/// </summary>
public sealed class Spline : Behaviour
{
    public List<Vector3> points = new();
    /// <summary>The piece that continues from this one's end, when there is no junction.</summary>
    public Spline next;
    /// <summary>The piece this one continues from, for controllers running backwards.</summary>
    public Spline previous;
    /// <summary>A junction at the end: its selected branch is taken on arrival.</summary>
    public JunctionSwitch junctionAtEnd;
    /// <summary>Sample spacing of the arc-length table, in scene units.</summary>
    public float resolution = 1f;

    [NonCopied] private Vector3[] _samples = Array.Empty<Vector3>();
    [NonCopied] private float[] _distances = Array.Empty<float>();
    [NonCopied] private int _builtVersion = -1;
    [NonCopied] private int _builtPointCount = -1;
    [NonCopied] private int _version;
    // Counts the times the sample table was made, so a remembered pose knows it is out of date.
    [NonCopied] private int _buildCount;

    public float Length { get { EnsureBuilt(); return _distances.Length == 0 ? 0f : _distances[^1]; } }

    /// <summary>Call after moving points; adding or removing points is noticed by itself.</summary>
    public void Rebuild() => _version++;

    public override void Awake()
    {
        // A builder that only wires the way forward still gets a route that can be run backwards
        // and seeded behind a start.
        if (next != null && next.previous == null) next.previous = this;
        if (junctionAtEnd != null)
            foreach (var branch in junctionAtEnd.branches)
                if (branch != null && branch.previous == null) branch.previous = this;
    }

    private void EnsureBuilt()
    {
        if (_builtVersion == _version && _builtPointCount == points.Count) return;
        _builtVersion = _version;
        _buildCount++;
        int n = _builtPointCount = points.Count;
        if (n == 0) { _samples = Array.Empty<Vector3>(); _distances = Array.Empty<float>(); return; }
        if (n == 1) { _samples = new[] { points[0] }; _distances = new[] { 0f }; return; }
        var samples = new List<Vector3>(n * 8);
        for (int i = 0; i < n - 1; i++)
        {
            Vector3 p0 = points[Math.Max(i - 1, 0)], p1 = points[i], p2 = points[i + 1], p3 = points[Math.Min(i + 2, n - 1)];
            if (i == 0) p0 = p1 - (p2 - p1);
            if (i + 2 > n - 1) p3 = p2 + (p2 - p1);
            int steps = Math.Max(1, (int)MathF.Ceiling(Vector3.Distance(p1, p2) / MathF.Max(0.05f, resolution)));
            for (int s = 0; s < steps; s++) samples.Add(CatmullRom(p0, p1, p2, p3, s / (float)steps));
        }
        samples.Add(points[n - 1]);
        _samples = samples.ToArray();
        _distances = new float[_samples.Length];
        for (int i = 1; i < _samples.Length; i++) _distances[i] = _distances[i - 1] + Vector3.Distance(_samples[i - 1], _samples[i]);
    }

    private static Vector3 CatmullRom(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t)
    {
        float t2 = t * t, t3 = t2 * t;
        return 0.5f * (2f * p1 + (p2 - p0) * t + (2f * p0 - 5f * p1 + 4f * p2 - p3) * t2 + (3f * p1 - p0 - 3f * p2 + p3) * t3);
    }

    private bool Holds(int segment, float distance) =>
        segment >= 0 && segment < _distances.Length - 1 && _distances[segment] <= distance && distance < _distances[segment + 1];

    private int SegmentAt(float distance)
    {
        int lo = 0, hi = _distances.Length - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (_distances[mid] <= distance) lo = mid; else hi = mid;
        }
        return lo;
    }

    /// <summary>Local-space point at a distance along the curve (clamped to its ends).</summary>
    public Vector3 GetLocalPosition(float distance)
    {
        EnsureBuilt();
        return LocalAt(distance, out _);
    }

    /// <summary>World-space point at a distance along the curve.</summary>
    public Vector3 GetPosition(float distance) => transform.TransformPoint(GetLocalPosition(distance));

    /// <summary>World-space unit direction of travel at a distance.</summary>
    public Vector3 GetTangent(float distance)
    {
        EnsureBuilt();
        return TangentAt(distance, -1);
    }

    public Quaternion GetRotation(float distance) => Quaternion.LookRotation(GetTangent(distance), Vector3.up);

    /// <summary>World pose at a distance: the point and the rotation looking along the track.</summary>
    public void GetPose(float distance, out Vector3 position, out Quaternion rotation)
    {
        // GetPosition and GetRotation in one, with the table searched once where both search it.
        EnsureBuilt();
        position = transform.TransformPoint(LocalAt(distance, out int segment));
        rotation = Quaternion.LookRotation(TangentAt(distance, segment), Vector3.up);
    }

    /// <summary>The local point at a distance; <paramref name="segment"/> is the segment searched
    /// for it, or -1 where none was (an end, or a table too short).</summary>
    private Vector3 LocalAt(float distance, out int segment) => LocalAt(distance, -1, out segment);

    /// <summary>As <see cref="LocalAt(float, out int)"/>, trying segment <paramref name="near"/> and
    /// the one after it first: the distances only grow, so a segment that holds the distance is the
    /// one the search would find.</summary>
    private Vector3 LocalAt(float distance, int near, out int segment)
    {
        segment = -1;
        if (_samples.Length == 0) return Vector3.zero;
        if (_samples.Length == 1 || distance <= 0f) return _samples[0];
        if (distance >= _distances[^1]) return _samples[^1];
        int i = segment = Holds(near, distance) ? near : Holds(near + 1, distance) ? near + 1 : SegmentAt(distance);
        float segLen = _distances[i + 1] - _distances[i];
        float t = segLen > 0f ? (distance - _distances[i]) / segLen : 0f;
        return Vector3.LerpUnclamped(_samples[i], _samples[i + 1], t);
    }

    /// <summary>The world direction at a distance; <paramref name="segment"/>, when not -1, is the
    /// segment already found for that same distance.</summary>
    private Vector3 TangentAt(float distance, int segment)
    {
        if (_samples.Length < 2) return transform.forward;
        float d = Mathf.Clamp(distance, 0f, _distances[^1]);
        int i = segment < 0 || d != distance ? SegmentAt(d) : segment;
        if (i >= _samples.Length - 1) i = _samples.Length - 2;
        return transform.TransformDirection((_samples[i + 1] - _samples[i]).normalized);
    }

    /// <summary>As <see cref="GetPose(float, out Vector3, out Quaternion)"/>, answered from
    /// <paramref name="memo"/> while it holds this piece at this distance, with neither the piece's
    /// table nor its object's pose changed since.</summary>
    internal void GetPose(float distance, ref SplinePoseMemo memo, out Vector3 position, out Quaternion rotation)
    {
        EnsureBuilt();
        var tr = transform;
        if (ReferenceEquals(memo.Piece, this) && memo.Build == _buildCount && memo.PoseVersion == tr._poseVersion
            && BitConverter.SingleToInt32Bits(memo.Distance) == BitConverter.SingleToInt32Bits(distance))
        {
            position = memo.Position;
            rotation = memo.Rotation;
            return;
        }
        // Inside a segment the direction is that segment's, whatever the distance: a moving train
        // asks a new distance every frame but stays on one segment for several.
        bool sameTable = ReferenceEquals(memo.Piece, this) && memo.Build == _buildCount;
        bool samePiece = sameTable && memo.PoseVersion == tr._poseVersion;
        position = tr.TransformPoint(LocalAt(distance, sameTable ? memo.Segment : -1, out int segment));
        if (samePiece && segment >= 0 && memo.Segment == segment) rotation = memo.Rotation;
        else rotation = Quaternion.LookRotation(TangentAt(distance, segment), Vector3.up);
        memo = new SplinePoseMemo
        {
            Piece = this, Distance = distance, Build = _buildCount, PoseVersion = tr._poseVersion,
            Segment = segment, Position = position, Rotation = rotation,
        };
    }

    /// <summary>The distance along the curve nearest to a world point.</summary>
    public float ClosestDistance(Vector3 world)
    {
        EnsureBuilt();
        if (_samples.Length < 2) return 0f;
        Vector3 p = transform.InverseTransformPoint(world);
        float best = float.MaxValue, bestD = 0f;
        for (int i = 0; i < _samples.Length - 1; i++)
        {
            Vector3 a = _samples[i], ab = _samples[i + 1] - a;
            float len2 = ab.sqrMagnitude;
            float t = len2 > 0f ? Mathf.Clamp01(Vector3.Dot(p - a, ab) / len2) : 0f;
            float dist = (a + ab * t - p).sqrMagnitude;
            if (dist < best) { best = dist; bestD = _distances[i] + (_distances[i + 1] - _distances[i]) * t; }
        }
        return bestD;
    }

    /// <summary>The piece a controller goes onto past the end: the junction's choice, else <see cref="next"/>.</summary>
    public Spline Continuation => junctionAtEnd != null ? junctionAtEnd.Selected : next;

    internal override void OnCopied(Component source) => _version++;
}

/// <summary>The last pose asked of a piece by one caller, and what it depended on.</summary>
internal struct SplinePoseMemo
{
    public Spline Piece;
    public float Distance;
    public int Build, PoseVersion;
    /// <summary>The segment the distance fell in, or -1 at an end (where the direction is looked up apart).</summary>
    public int Segment;
    public Vector3 Position;
    public Quaternion Rotation;
}

/// <summary>Points at the end of a track piece: toggles which branch a train takes.</summary>
public sealed class JunctionSwitch : Behaviour
{
    public List<Spline> branches = new();
    public int selectedIndex;
    /// <summary>Raised after a toggle with the new index (points, signal lamps).</summary>
    [field: NonCopied]
    public event Action<JunctionSwitch> Switched;

    public Spline Selected => branches.Count == 0 ? null : branches[Math.Clamp(selectedIndex, 0, branches.Count - 1)];

    public void Toggle()
    {
        if (branches.Count == 0) return;
        selectedIndex = (selectedIndex + 1) % branches.Count;
        Switched?.Invoke(this);
    }

    public void Select(int index)
    {
        if (branches.Count == 0) return;
        int clamped = Math.Clamp(index, 0, branches.Count - 1);
        if (clamped == selectedIndex) return;
        selectedIndex = clamped;
        Switched?.Invoke(this);
    }
}
