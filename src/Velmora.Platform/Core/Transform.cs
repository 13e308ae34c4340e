namespace Velmora.Platform;

public enum Space { World, Self }

/// <summary>Position, rotation and scale of an object, relative to its parent.</summary>
public class Transform : Component
{
    internal Transform _parent;
    internal readonly List<Transform> _children = new();
    // A destroyed child stays listed until the end of the frame, as loops over the children expect.
    internal bool _hasDeadChildren;

    private Vector3 _localPosition = Vector3.zero;
    private Quaternion _localRotation = Quaternion.identity;
    private Vector3 _localScale = Vector3.one;

    // The world pose, worked out once after a change above or at this transform and kept until the
    // next: most of a scene stands still, and reading a pose is far more common than moving one.
    // A valid transform always has valid ancestors, so invalidation stops at one already invalid.
    private bool _worldValid;
    private Vector3 _worldPosition, _worldScale;
    private Quaternion _worldRotation;
    // Columns of the world linear map (rotation and scale of the whole chain), and the rows of its
    // inverse once asked for (none while the map squashes an axis flat).
    private Vector3 _axisX, _axisY, _axisZ;
    private Vector3 _invX, _invY, _invZ;
    private bool _inverseValid, _invertible;
    /// <summary>Changes whenever the world pose may have changed (this transform or any ancestor).</summary>
    internal int _poseVersion;
    // The colliders on this object that are registered with the physics world; null while none.
    internal List<Collider> _colliders;

    public Vector3 localPosition
    {
        get => _localPosition;
        set
        {
            _localPosition = value;
            // A top-level object that only moves keeps its turn and scale, so the rest of its world
            // pose stays worked out; only what hangs below it needs work.
            if (_parent == null && _worldValid)
            {
                _worldPosition = value;
                Moved();
            }
            else Invalidate();
        }
    }

    public Quaternion localRotation
    {
        get => _localRotation;
        set { _localRotation = value; Invalidate(); }
    }

    public Vector3 localScale
    {
        get => _localScale;
        set { _localScale = value; Invalidate(); }
    }

    /// <summary>Marks this pose and every pose below it as needing work.</summary>
    internal void Invalidate()
    {
        _poseVersion++;
        // The colliders are told on every change: one whose pose is already invalid was told when
        // it became so, and the physics world reads every pose it was told about.
        if (_colliders != null)
            for (int i = 0; i < _colliders.Count; i++) _colliders[i].MarkMoved();
        if (!_worldValid) return;
        _worldValid = false;
        _inverseValid = false;
        for (int i = 0; i < _children.Count; i++) _children[i].Invalidate();
    }

    /// <summary>As <see cref="Invalidate"/> for a transform whose own world pose was just brought up to date.</summary>
    private void Moved()
    {
        _poseVersion++;
        if (_colliders != null)
            for (int i = 0; i < _colliders.Count; i++) _colliders[i].MarkMoved();
        for (int i = 0; i < _children.Count; i++) _children[i].Invalidate();
    }

    private void EnsureWorld()
    {
        if (_worldValid) return;
        // The local rotation's matrix columns, each scaled by its axis.
        var q = _localRotation;
        float x2 = q.x * 2f, y2 = q.y * 2f, z2 = q.z * 2f;
        float xx = q.x * x2, yy = q.y * y2, zz = q.z * z2;
        float xy = q.x * y2, xz = q.x * z2, yz = q.y * z2;
        float wx = q.w * x2, wy = q.w * y2, wz = q.w * z2;
        Vector3 sx = new Vector3(1f - (yy + zz), xy + wz, xz - wy) * _localScale.x;
        Vector3 sy = new Vector3(xy - wz, 1f - (xx + zz), yz + wx) * _localScale.y;
        Vector3 sz = new Vector3(xz + wy, yz - wx, 1f - (xx + yy)) * _localScale.z;
        var p = _parent;
        if (p == null)
        {
            _worldPosition = _localPosition;
            _worldRotation = _localRotation;
            _worldScale = _localScale;
            _axisX = sx; _axisY = sy; _axisZ = sz;
        }
        else
        {
            p.EnsureWorld();
            _worldPosition = p.ApplyLinear(_localPosition) + p._worldPosition;
            _worldRotation = p._worldRotation * _localRotation;
            _worldScale = Vector3.Scale(p._worldScale, _localScale);
            _axisX = p.ApplyLinear(sx); _axisY = p.ApplyLinear(sy); _axisZ = p.ApplyLinear(sz);
        }
        _worldValid = true;
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private Vector3 ApplyLinear(Vector3 v) => new(
        _axisX.x * v.x + _axisY.x * v.y + _axisZ.x * v.z,
        _axisX.y * v.x + _axisY.y * v.y + _axisZ.y * v.z,
        _axisX.z * v.x + _axisY.z * v.y + _axisZ.z * v.z);

    /// <summary>World position, rotation and lossy scale in one read.</summary>
    internal void GetWorldPose(out Vector3 position, out Quaternion rotation, out Vector3 scale)
    {
        EnsureWorld();
        position = _worldPosition;
        rotation = _worldRotation;
        scale = _worldScale;
    }

    public Transform parent
    {
        get => _parent;
        set => SetParent(value, true);
    }

    public Transform root => _parent == null ? this : _parent.root;
    public int childCount => _children.Count;
    public Transform GetChild(int i) => _children[i];
    public int GetSiblingIndex() => _parent == null ? 0 : _parent._children.IndexOf(this);
    public void SetAsLastSibling()
    {
        if (_parent == null) return;
        _parent._children.Remove(this);
        _parent._children.Add(this);
    }
    public void SetAsFirstSibling()
    {
        if (_parent == null) return;
        _parent._children.Remove(this);
        _parent._children.Insert(0, this);
    }

    public Vector3 position
    {
        get { EnsureWorld(); return _worldPosition; }
        set => localPosition = _parent == null ? value : _parent.InverseTransformPoint(value);
    }

    public Quaternion rotation
    {
        get { EnsureWorld(); return _worldRotation; }
        set => localRotation = _parent == null ? value : Quaternion.Inverse(_parent.rotation) * value;
    }

    /// <summary>As the <see cref="position"/> setter, but leaves the transform untouched (nothing
    /// below it worked out again, no collider told) when the local position would not change a bit.</summary>
    internal void SetPositionIfChanged(Vector3 value)
    {
        var local = _parent == null ? value : _parent.InverseTransformPoint(value);
        if (SameBits(local, _localPosition)) return;
        localPosition = local;
    }

    /// <summary>As setting <see cref="position"/> and then <see cref="rotation"/>, with what hangs
    /// below marked for work once instead of twice. With <paramref name="onlyIfChanged"/>, a pose
    /// whose local values would not change a bit leaves the transform untouched.</summary>
    internal void SetWorldPose(Vector3 position, Quaternion rotation, bool onlyIfChanged = false)
    {
        Vector3 localP;
        Quaternion localR;
        if (_parent == null) { localP = position; localR = rotation; }
        else
        {
            localP = _parent.InverseTransformPoint(position);
            localR = Quaternion.Inverse(_parent.rotation) * rotation;
        }
        if (onlyIfChanged && SameBits(localP, _localPosition) && SameBits(localR, _localRotation)) return;
        _localPosition = localP;
        _localRotation = localR;
        Invalidate();
    }

    // Bit for bit, so a signed zero or a NaN payload is a change like any other.
    private static bool SameBits(Vector3 a, Vector3 b) =>
        BitConverter.SingleToInt32Bits(a.x) == BitConverter.SingleToInt32Bits(b.x)
        && BitConverter.SingleToInt32Bits(a.y) == BitConverter.SingleToInt32Bits(b.y)
        && BitConverter.SingleToInt32Bits(a.z) == BitConverter.SingleToInt32Bits(b.z);

    private static bool SameBits(Quaternion a, Quaternion b) =>
        BitConverter.SingleToInt32Bits(a.x) == BitConverter.SingleToInt32Bits(b.x)
        && BitConverter.SingleToInt32Bits(a.y) == BitConverter.SingleToInt32Bits(b.y)
        && BitConverter.SingleToInt32Bits(a.z) == BitConverter.SingleToInt32Bits(b.z)
        && BitConverter.SingleToInt32Bits(a.w) == BitConverter.SingleToInt32Bits(b.w);

    public Vector3 eulerAngles { get => rotation.eulerAngles; set => rotation = Quaternion.Euler(value); }
    public Vector3 localEulerAngles { get => localRotation.eulerAngles; set => localRotation = Quaternion.Euler(value); }

    public Vector3 lossyScale
    {
        get { EnsureWorld(); return _worldScale; }
    }

    public Vector3 forward { [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)] get => rotation * Vector3.forward; set => rotation = Quaternion.LookRotation(value); }
    public Vector3 right { [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)] get => rotation * Vector3.right; }
    public Vector3 up { [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)] get => rotation * Vector3.up; }

    public Vector3 TransformPoint(Vector3 p)
    {
        EnsureWorld();
        return ApplyLinear(p) + _worldPosition;
    }

    public Vector3 InverseTransformPoint(Vector3 p)
    {
        EnsureInverse();
        if (_invertible)
        {
            Vector3 d = p - _worldPosition;
            return new Vector3(Vector3.Dot(_invX, d), Vector3.Dot(_invY, d), Vector3.Dot(_invZ, d));
        }
        return InverseTransformPointByChain(p);
    }

    private void EnsureInverse()
    {
        EnsureWorld();
        if (_inverseValid) return;
        _inverseValid = true;
        // Rows of the inverse are the cross products of the columns over the determinant.
        Vector3 r0 = Vector3.Cross(_axisY, _axisZ), r1 = Vector3.Cross(_axisZ, _axisX), r2 = Vector3.Cross(_axisX, _axisY);
        float det = Vector3.Dot(_axisX, r0);
        float scale = _axisX.sqrMagnitude * _axisY.sqrMagnitude * _axisZ.sqrMagnitude;
        _invertible = det != 0f && float.IsFinite(det) && det * det > 1e-12f * scale;
        if (!_invertible) return;
        float inv = 1f / det;
        _invX = r0 * inv; _invY = r1 * inv; _invZ = r2 * inv;
    }

    /// <summary>Up the chain one parent at a time, where a flat scale leaves an axis at zero.</summary>
    private Vector3 InverseTransformPointByChain(Vector3 p)
    {
        if (_parent != null) p = _parent.InverseTransformPointByChain(p);
        Vector3 v = Quaternion.Inverse(localRotation) * (p - localPosition);
        return new Vector3(SafeDiv(v.x, localScale.x), SafeDiv(v.y, localScale.y), SafeDiv(v.z, localScale.z));
    }

    public Vector3 TransformDirection(Vector3 d) => rotation * d;
    public Vector3 InverseTransformDirection(Vector3 d) => Quaternion.Inverse(rotation) * d;
    public Vector3 TransformVector(Vector3 v) => rotation * Vector3.Scale(lossyScale, v);

    private static float SafeDiv(float a, float b) => b == 0f ? 0f : a / b;

    public void SetParent(Transform newParent) => SetParent(newParent, true);

    /// <summary>Re-parents; with keepWorldPose the object stays where it is in the world.</summary>
    public void SetParent(Transform newParent, bool keepWorldPose)
    {
        if (ReferenceEquals(newParent, this)) throw new ArgumentException($"'{gameObject.name}' cannot be its own parent.");
        if (ReferenceEquals(newParent, _parent)) return;
        if (newParent is not null && newParent.IsChildOf(this))
            throw new ArgumentException($"'{newParent.GetPath()}' is below '{gameObject.name}', so it cannot become its parent.");
        Vector3 worldPos = position;
        Quaternion worldRot = rotation;
        Vector3 worldScale = lossyScale;
        bool wasActive = gameObject._activeInHierarchy;
        _parent?._children.Remove(this);
        _parent = newParent;
        newParent?._children.Add(this);
        Invalidate();
        gameObject._engine.StructureVersion++;
        // An object moved under a kept object is kept with it, and one moved under a scene object
        // belongs to that scene; detached to the top it stays where it was.
        if (newParent is not null) gameObject.SetKeptInSubtree(newParent.gameObject._kept);
        if (keepWorldPose)
        {
            position = worldPos;
            rotation = worldRot;
            if (newParent != null)
            {
                Vector3 ps = newParent.lossyScale;
                localScale = new Vector3(SafeDiv(worldScale.x, ps.x), SafeDiv(worldScale.y, ps.y), SafeDiv(worldScale.z, ps.z));
            }
            else localScale = worldScale;
        }
        gameObject.PropagateActivation(wasActive);
    }

    public void DetachChildren()
    {
        for (int i = _children.Count - 1; i >= 0; i--) _children[i].SetParent(null, true);
    }

    /// <summary>Finds a descendant by a slash-separated path of child names; inactive children count.</summary>
    public Transform Find(string path) => string.IsNullOrEmpty(path) ? null : Find(path.AsSpan());

    internal Transform Find(ReadOnlySpan<char> path)
    {
        if (path.IsEmpty) return null;
        Transform current = this;
        while (true)
        {
            int slash = path.IndexOf('/');
            var name = slash < 0 ? path : path[..slash];
            Transform next = null;
            foreach (var c in current._children)
                if (!c._destroyed && name.SequenceEqual(c.gameObject.name)) { next = c; break; }
            if (next == null) return null;
            current = next;
            if (slash < 0) return current;
            path = path[(slash + 1)..];
        }
    }

    public Transform FindChild(string path) => Find(path);

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t._parent) if (ReferenceEquals(t, other)) return true;
        return false;
    }

    public void Translate(Vector3 delta, Space relativeTo = Space.Self)
    {
        if (relativeTo == Space.World) position += delta;
        else position += TransformDirection(delta);
    }

    public void Translate(float x, float y, float z, Space relativeTo = Space.Self) => Translate(new Vector3(x, y, z), relativeTo);

    public void Rotate(Vector3 eulers, Space relativeTo = Space.Self)
    {
        Quaternion q = Quaternion.Euler(eulers);
        if (relativeTo == Space.Self) localRotation = localRotation * q;
        else rotation = q * rotation;
    }

    public void Rotate(float x, float y, float z, Space relativeTo = Space.Self) => Rotate(new Vector3(x, y, z), relativeTo);

    public void Rotate(Vector3 axis, float angle, Space relativeTo = Space.Self)
    {
        Quaternion q = Quaternion.AngleAxis(angle, relativeTo == Space.Self ? TransformDirection(axis) : axis);
        rotation = q * rotation;
    }

    public void RotateAround(Vector3 point, Vector3 axis, float angle)
    {
        Quaternion q = Quaternion.AngleAxis(angle, axis);
        position = point + q * (position - point);
        rotation = q * rotation;
    }

    public void LookAt(Transform target) => LookAt(target.position, Vector3.up);
    public void LookAt(Vector3 worldPosition) => LookAt(worldPosition, Vector3.up);
    public void LookAt(Vector3 worldPosition, Vector3 worldUp)
    {
        Vector3 dir = worldPosition - position;
        if (dir.sqrMagnitude > 1e-12f) rotation = Quaternion.LookRotation(dir, worldUp);
    }

    /// <summary>The path of names from the root, as the script "dump" prints it.</summary>
    public string GetPath()
    {
        if (_parent == null) return gameObject.name;
        return _parent.GetPath() + "/" + gameObject.name;
    }
}
