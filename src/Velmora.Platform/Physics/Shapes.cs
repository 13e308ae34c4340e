using System.Runtime.CompilerServices;

namespace Velmora.Platform;

internal enum ShapeKind : byte { Box, Round }

/// <summary>
/// A collider's shape in world space for one physics step. Boxes are oriented boxes; spheres and
/// capsules are both "round": a segment swept by a radius (a sphere's segment has no length).
/// </summary>
internal struct WorldShape
{
    /// <summary>
    /// Box shapes fill the axes and Half, round ones P0, P1 and Radius; the other group stays zero,
    /// so check Kind before reading either.
    /// </summary>
    public ShapeKind Kind;
    public Vector3 Center;
    /// <summary>
    /// Unit length and mutually perpendicular as long as the rotation is normalized. ToBoxLocal
    /// depends on this, since it projects with plain dot products and no division.
    /// </summary>
    public Vector3 AxisX, AxisY, AxisZ;
    public Vector3 Half;
    public Vector3 P0, P1;
    public float Radius;
    /// <summary>
    /// World bounds, radius included, worked out once at construction. Changing another field
    /// afterwards leaves them stale, and the early rejections would then use the old bounds.
    /// </summary>
    public Vector3 Min, Max;

    public static WorldShape Box(Vector3 center, Quaternion rotation, Vector3 half)
    {
        // Half sizes are made non-negative because the later clamps run from -Half to Half and the
        // axis tests add them up as lengths.
        var s = new WorldShape
        {
            Kind = ShapeKind.Box,
            Center = center,
            AxisX = rotation * Vector3.right,
            AxisY = rotation * Vector3.up,
            AxisZ = rotation * Vector3.forward,
            Half = new Vector3(MathF.Abs(half.x), MathF.Abs(half.y), MathF.Abs(half.z)),
        };
        // The reach along each world axis is the sum of the three half edges projected on it. With
        // Half (2, 1, 1) turned 45 degrees about y, the x reach is 0.707 * 2 + 0.707 * 1, about
        // 2.12.
        var e = new Vector3(
            MathF.Abs(s.AxisX.x) * s.Half.x + MathF.Abs(s.AxisY.x) * s.Half.y + MathF.Abs(s.AxisZ.x) * s.Half.z,
            MathF.Abs(s.AxisX.y) * s.Half.x + MathF.Abs(s.AxisY.y) * s.Half.y + MathF.Abs(s.AxisZ.y) * s.Half.z,
            MathF.Abs(s.AxisX.z) * s.Half.x + MathF.Abs(s.AxisY.z) * s.Half.y + MathF.Abs(s.AxisZ.z) * s.Half.z);
        s.Min = center - e;
        s.Max = center + e;
        return s;
    }

    public static WorldShape Round(Vector3 p0, Vector3 p1, float radius)
    {
        // The radius is squared in some tests and added in others, so a negative one would give
        // answers that disagree.
        radius = MathF.Abs(radius);
        var r = new Vector3(radius, radius, radius);
        return new WorldShape
        {
            Kind = ShapeKind.Round,
            Center = (p0 + p1) * 0.5f,
            P0 = p0,
            P1 = p1,
            Radius = radius,
            Min = Vector3.Min(p0, p1) - r,
            Max = Vector3.Max(p0, p1) + r,
        };
    }

    /// <summary>A box whose axes are exactly the world's.</summary>
    public readonly bool IsWorldAligned =>
        AxisX.x == 1f && AxisX.y == 0f && AxisX.z == 0f && AxisY.x == 0f && AxisY.y == 1f && AxisY.z == 0f
        && AxisZ.x == 0f && AxisZ.y == 0f && AxisZ.z == 1f;

    /// <summary>
    /// Any index other than 0 or 1 gives the z axis; HalfOf uses the same order, so the two can be
    /// paired by index.
    /// </summary>
    public readonly Vector3 Axis(int i) => i == 0 ? AxisX : i == 1 ? AxisY : AxisZ;
    public readonly float HalfOf(int i) => i == 0 ? Half.x : i == 1 ? Half.y : Half.z;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public readonly bool AabbOverlaps(in WorldShape o) =>
        Min.x <= o.Max.x && Max.x >= o.Min.x && Min.y <= o.Max.y && Max.y >= o.Min.y && Min.z <= o.Max.z && Max.z >= o.Min.z;

    public readonly Bounds Aabb => new() { center = (Min + Max) * 0.5f, extents = (Max - Min) * 0.5f };
}

/// <summary>One point of a solid contact; the normal points from the first shape to the second.</summary>
internal struct ContactData
{
    /// <summary>
    /// Lies halfway between the two surfaces along the normal, so neither shape is favoured.
    /// </summary>
    public Vector3 Point;
    public Vector3 Normal;
    /// <summary>
    /// Overlap along the normal, never negative; 0 means the surfaces just touch.
    /// </summary>
    public float Depth;
}

/// <summary>Overlap tests, contact points and ray tests for the shapes the world knows.</summary>
internal static class Geometry
{
    /// <summary>
    /// A span of this length is enough for Contacts: a face pair is reduced to four points, a box
    /// and a round shape give at most three, and the other pairs one.
    /// </summary>
    public const int MaxContacts = 4;

    // ---------------------------------------------------------------- points and segments

    public static Vector3 ClosestOnSegment(Vector3 p, Vector3 a, Vector3 b, out float t)
    {
        // Projects p on the line through a and b and clamps the parameter to 0..1. A segment of
        // almost no length would divide by nearly zero, so it gives t = 0 and the point a.
        Vector3 ab = b - a;
        float len2 = Vector3.Dot(ab, ab);
        t = len2 < 1e-12f ? 0f : Mathf.Clamp01(Vector3.Dot(p - a, ab) / len2);
        return a + ab * t;
    }

    /// <summary>Closest points of two segments (p1-q1 and p2-q2); returns their squared distance.</summary>
    public static float ClosestSegmentSegment(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2, out Vector3 c1, out Vector3 c2)
    {
        // Solves for the nearest points of the two endless lines, then clamps s and t to the
        // segments. Clamping one parameter moves the best place for the other, which is why s may
        // be computed twice.
        Vector3 d1 = q1 - p1, d2 = q2 - p2, r = p1 - p2;
        float a = Vector3.Dot(d1, d1), e = Vector3.Dot(d2, d2), f = Vector3.Dot(d2, r);
        float s, t;
        const float eps = 1e-12f;
        // Segments without length come first, since a and e are divisors further down; spheres
        // arrive here as such points.
        if (a <= eps && e <= eps) { s = t = 0f; }
        else if (a <= eps) { s = 0f; t = Mathf.Clamp01(f / e); }
        else
        {
            float c = Vector3.Dot(d1, r);
            if (e <= eps) { t = 0f; s = Mathf.Clamp01(-c / a); }
            else
            {
                float b = Vector3.Dot(d1, d2);
                float denom = a * e - b * b;
                // Parallel lines have no single nearest pair, so s starts at 0 and the steps on t
                // correct it. For (0,0,0)-(2,0,0) against (5,1,0)-(3,1,0), t comes out as 2.5, is
                // cut to 1, and s becomes 1: the ends (2,0,0) and (3,1,0), squared distance 2.
                s = denom > eps ? Mathf.Clamp01((b * f - c * e) / denom) : 0f;
                t = (b * s + f) / e;
                if (t < 0f) { t = 0f; s = Mathf.Clamp01(-c / a); }
                else if (t > 1f) { t = 1f; s = Mathf.Clamp01((b - c) / a); }
            }
        }
        c1 = p1 + d1 * s;
        c2 = p2 + d2 * t;
        return (c1 - c2).sqrMagnitude;
    }

    /// <summary>
    /// Coordinates along the box's axes, measured from its centre in world units, not in fractions
    /// of Half. FromBoxLocal is the inverse.
    /// </summary>
    public static Vector3 ToBoxLocal(in WorldShape box, Vector3 p)
    {
        Vector3 d = p - box.Center;
        return new Vector3(Vector3.Dot(d, box.AxisX), Vector3.Dot(d, box.AxisY), Vector3.Dot(d, box.AxisZ));
    }

    public static Vector3 FromBoxLocal(in WorldShape box, Vector3 l) => box.Center + box.AxisX * l.x + box.AxisY * l.y + box.AxisZ * l.z;

    /// <summary>
    /// Clamping each local coordinate gives the nearest point of the solid box, so a point already
    /// inside comes back as itself, up to rounding.
    /// </summary>
    public static Vector3 ClosestOnBox(in WorldShape box, Vector3 p)
    {
        Vector3 l = ToBoxLocal(box, p);
        l = new Vector3(Mathf.Clamp(l.x, -box.Half.x, box.Half.x), Mathf.Clamp(l.y, -box.Half.y, box.Half.y), Mathf.Clamp(l.z, -box.Half.z, box.Half.z));
        return FromBoxLocal(box, l);
    }

    public static float SqrDistanceToBox(in WorldShape box, Vector3 p) => (ClosestOnBox(box, p) - p).sqrMagnitude;

    /// <summary>The parameter of the segment point nearest the box. The distance along a segment to a
    /// convex shape is convex, so a golden-section search finds it without special cases.</summary>
    public static float SegmentNearestToBox(in WorldShape box, Vector3 a, Vector3 b)
    {
        // Probes squared distances, which have their minimum at the same place as the distances
        // and need no square root.
        if ((b - a).sqrMagnitude < 1e-12f) return 0f;
        const float g = 0.618034f;
        float lo = 0f, hi = 1f;
        float x1 = hi - g * (hi - lo), x2 = lo + g * (hi - lo);
        float f1 = SqrDistanceToBox(box, a + (b - a) * x1), f2 = SqrDistanceToBox(box, a + (b - a) * x2);
        // Each step keeps 0.618 of the interval and reuses one of the two old probes, so it costs
        // one new distance. After 24 steps about 0.00001 of the segment is left.
        for (int i = 0; i < 24; i++)
        {
            if (f1 <= f2) { hi = x2; x2 = x1; f2 = f1; x1 = hi - g * (hi - lo); f1 = SqrDistanceToBox(box, a + (b - a) * x1); }
            else { lo = x1; x1 = x2; f1 = f2; x2 = lo + g * (hi - lo); f2 = SqrDistanceToBox(box, a + (b - a) * x2); }
        }
        float t = (lo + hi) * 0.5f;
        // The ends are often the answer (a capsule standing on a box); the search only comes near them.
        float ft = SqrDistanceToBox(box, a + (b - a) * t), f0 = SqrDistanceToBox(box, a), fb = SqrDistanceToBox(box, b);
        // A tie goes to the start of the segment. A capsule lying flat on a box with both ends
        // equally near therefore gives 0, and BoxRound adds the far end itself.
        if (f0 <= ft && f0 <= fb) return 0f;
        if (fb < ft) return 1f;
        return t;
    }

    /// <summary>
    /// Points exactly on the surface count as inside for both kinds.
    /// </summary>
    public static bool ContainsPoint(in WorldShape s, Vector3 p)
    {
        if (s.Kind == ShapeKind.Round)
        {
            ClosestOnSegment(p, s.P0, s.P1, out float t);
            return (s.P0 + (s.P1 - s.P0) * t - p).sqrMagnitude <= s.Radius * s.Radius;
        }
        Vector3 l = ToBoxLocal(s, p);
        return MathF.Abs(l.x) <= s.Half.x && MathF.Abs(l.y) <= s.Half.y && MathF.Abs(l.z) <= s.Half.z;
    }

    public static Vector3 ClosestPoint(in WorldShape s, Vector3 p)
    {
        if (s.Kind == ShapeKind.Box) return ClosestOnBox(s, p);
        Vector3 q = ClosestOnSegment(p, s.P0, s.P1, out _);
        Vector3 d = p - q;
        float m = d.magnitude;
        // A point inside is returned unchanged. This also covers m = 0, where the division would
        // fail, because the radius is never negative.
        return m <= s.Radius ? p : q + d * (s.Radius / m);
    }

    /// <summary>The lowest point of the shape along -up; used for the ground plane.</summary>
    public static int LowestPoints(in WorldShape s, Span<Vector3> points)
    {
        // Down is world -y here. The span needs room for eight points: a sphere writes one, a
        // capsule two, and a box all its corners in no order of height, so choosing among them is
        // left to the caller.
        if (s.Kind == ShapeKind.Round)
        {
            points[0] = s.P0 - new Vector3(0f, s.Radius, 0f);
            if ((s.P1 - s.P0).sqrMagnitude < 1e-10f) return 1;
            points[1] = s.P1 - new Vector3(0f, s.Radius, 0f);
            return 2;
        }
        int n = 0;
        for (int i = 0; i < 8; i++)
        {
            // The bits of i pick the sign on each axis: i = 5, binary 101, gives +x, -y, +z.
            Vector3 c = s.Center + s.AxisX * ((i & 1) == 0 ? -s.Half.x : s.Half.x) + s.AxisY * ((i & 2) == 0 ? -s.Half.y : s.Half.y)
                        + s.AxisZ * ((i & 4) == 0 ? -s.Half.z : s.Half.z);
            points[n++] = c;
        }
        return n;
    }

    // ---------------------------------------------------------------- overlap (triggers)

    public static bool Overlaps(in WorldShape a, in WorldShape b)
    {
        if (!a.AabbOverlaps(b)) return false;
        if (a.Kind == ShapeKind.Round && b.Kind == ShapeKind.Round)
        {
            float r = a.Radius + b.Radius;
            return ClosestSegmentSegment(a.P0, a.P1, b.P0, b.P1, out _, out _) <= r * r;
        }
        if (a.Kind == ShapeKind.Box && b.Kind == ShapeKind.Box) return BoxBoxOverlap(a, b);
        ref readonly WorldShape box = ref a.Kind == ShapeKind.Box ? ref a : ref b;
        ref readonly WorldShape round = ref a.Kind == ShapeKind.Box ? ref b : ref a;
        float t = SegmentNearestToBox(box, round.P0, round.P1);
        Vector3 p = round.P0 + (round.P1 - round.P0) * t;
        return SqrDistanceToBox(box, p) <= round.Radius * round.Radius;
    }

    /// <summary>Whether two oriented boxes overlap: <see cref="BoxBoxSat"/>'s test, each axis worked out
    /// with the same sums in the same order, without keeping the axis of least penetration (a trigger
    /// asks only yes or no, and asks it for every pair on every step).</summary>
    public static bool BoxBoxOverlap(in WorldShape a, in WorldShape b)
    {
        Vector3 t = b.Center - a.Center;
        // Two boxes square to the world (most scenery and zones placed by hand): the edge axes are
        // then the world axes, and the test comes down to three sums, the same ones.
        if (a.IsWorldAligned && b.IsWorldAligned && float.IsFinite(a.Half.x + a.Half.y + a.Half.z + b.Half.x + b.Half.y + b.Half.z + t.x + t.y + t.z))
            return !FaceSeparates(a.Half.x, b.Half.x, t.x) && !FaceSeparates(a.Half.y, b.Half.y, t.y) && !FaceSeparates(a.Half.z, b.Half.z, t.z);
        Vector3 a0 = a.AxisX, a1 = a.AxisY, a2 = a.AxisZ, b0 = b.AxisX, b1 = b.AxisY, b2 = b.AxisZ;
        float m00 = MathF.Abs(Vector3.Dot(a0, b0)) + 1e-6f, m01 = MathF.Abs(Vector3.Dot(a0, b1)) + 1e-6f, m02 = MathF.Abs(Vector3.Dot(a0, b2)) + 1e-6f;
        float m10 = MathF.Abs(Vector3.Dot(a1, b0)) + 1e-6f, m11 = MathF.Abs(Vector3.Dot(a1, b1)) + 1e-6f, m12 = MathF.Abs(Vector3.Dot(a1, b2)) + 1e-6f;
        float m20 = MathF.Abs(Vector3.Dot(a2, b0)) + 1e-6f, m21 = MathF.Abs(Vector3.Dot(a2, b1)) + 1e-6f, m22 = MathF.Abs(Vector3.Dot(a2, b2)) + 1e-6f;
        Vector3 bh = b.Half, ah = a.Half;
        if (FaceSeparates(ah.x, bh.x * m00 + bh.y * m01 + bh.z * m02, Vector3.Dot(t, a0))) return false;
        if (FaceSeparates(ah.y, bh.x * m10 + bh.y * m11 + bh.z * m12, Vector3.Dot(t, a1))) return false;
        if (FaceSeparates(ah.z, bh.x * m20 + bh.y * m21 + bh.z * m22, Vector3.Dot(t, a2))) return false;
        if (FaceSeparates(ah.x * m00 + ah.y * m10 + ah.z * m20, bh.x, Vector3.Dot(t, b0))) return false;
        if (FaceSeparates(ah.x * m01 + ah.y * m11 + ah.z * m21, bh.y, Vector3.Dot(t, b1))) return false;
        if (FaceSeparates(ah.x * m02 + ah.y * m12 + ah.z * m22, bh.z, Vector3.Dot(t, b2))) return false;
        return !EdgeSeparates(a, b, a0, b0, t) && !EdgeSeparates(a, b, a0, b1, t) && !EdgeSeparates(a, b, a0, b2, t)
            && !EdgeSeparates(a, b, a1, b0, t) && !EdgeSeparates(a, b, a1, b1, t) && !EdgeSeparates(a, b, a1, b2, t)
            && !EdgeSeparates(a, b, a2, b0, t) && !EdgeSeparates(a, b, a2, b1, t) && !EdgeSeparates(a, b, a2, b2, t);
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private static bool FaceSeparates(float ra, float rb, float along) => ra + rb - MathF.Abs(along) < 0f;

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private static bool EdgeSeparates(in WorldShape a, in WorldShape b, Vector3 ai, Vector3 bj, Vector3 t)
    {
        Vector3 l = Vector3.Cross(ai, bj);
        float len = l.magnitude;
        if (len < 1e-4f) return false;
        l /= len;
        float ra = a.Half.x * MathF.Abs(Vector3.Dot(a.AxisX, l)) + a.Half.y * MathF.Abs(Vector3.Dot(a.AxisY, l)) + a.Half.z * MathF.Abs(Vector3.Dot(a.AxisZ, l));
        float rb = b.Half.x * MathF.Abs(Vector3.Dot(b.AxisX, l)) + b.Half.y * MathF.Abs(Vector3.Dot(b.AxisY, l)) + b.Half.z * MathF.Abs(Vector3.Dot(b.AxisZ, l));
        return ra + rb - MathF.Abs(Vector3.Dot(t, l)) < 0f;
    }

    /// <summary>
    /// Separating-axis test of two oriented boxes (3 + 3 face axes, 9 edge axes). On overlap gives the
    /// axis of least penetration (pointing from a to b), its depth and which kind of axis it is:
    /// 0 a face of a, 1 a face of b, 2 an edge pair; index is the face axis or 3 * i + j for edges.
    /// Faces are preferred over edges of nearly the same depth so resting boxes keep face contacts.
    /// </summary>
    public static bool BoxBoxSat(in WorldShape a, in WorldShape b, out Vector3 axis, out float depth, out int kind, out int index)
    {
        // Any axis with a gap ends the test at once with false, and the out values then describe
        // only the axes tried so far; read them only after true.
        axis = Vector3.up; depth = float.MaxValue; kind = 0; index = 0;
        Vector3 t = b.Center - a.Center;
        Span<float> rm = stackalloc float[9];
        Span<float> am = stackalloc float[9];
        for (int i = 0; i < 3; i++)
            for (int j = 0; j < 3; j++)
            {
                float v = Vector3.Dot(a.Axis(i), b.Axis(j));
                rm[i * 3 + j] = v;
                // The small addition lengthens the projected sizes slightly, so rounding on nearly
                // parallel axes leans towards overlap instead of a false gap.
                am[i * 3 + j] = MathF.Abs(v) + 1e-6f;
            }

        for (int i = 0; i < 3; i++)
        {
            float ta = Vector3.Dot(t, a.Axis(i));
            // Row i of the table holds a's axis i against b's three axes; the loop over b's faces
            // reads the same table by column.
            float rb = b.Half.x * am[i * 3] + b.Half.y * am[i * 3 + 1] + b.Half.z * am[i * 3 + 2];
            float overlap = a.HalfOf(i) + rb - MathF.Abs(ta);
            if (overlap < 0f) return false;
            // The sign of the centre offset along the axis turns it to point from a to b.
            if (overlap < depth) { depth = overlap; kind = 0; index = i; axis = ta >= 0f ? a.Axis(i) : -a.Axis(i); }
        }
        for (int j = 0; j < 3; j++)
        {
            float tb = Vector3.Dot(t, b.Axis(j));
            float ra = a.Half.x * am[j] + a.Half.y * am[3 + j] + a.Half.z * am[6 + j];
            float overlap = ra + b.HalfOf(j) - MathF.Abs(tb);
            if (overlap < 0f) return false;
            // A face of b must be clearly better to replace a face of a: against a depth of 0.1 it
            // needs less than 0.0979. Without the margin, near ties could switch the reference box
            // between steps.
            if (overlap < depth * 0.98f - 1e-4f) { depth = overlap; kind = 1; index = j; axis = tb >= 0f ? b.Axis(j) : -b.Axis(j); }
        }
        for (int i = 0; i < 3; i++)
            for (int j = 0; j < 3; j++)
            {
                Vector3 l = Vector3.Cross(a.Axis(i), b.Axis(j));
                float len = l.magnitude;
                // Nearly parallel edges have a cross product close to zero that cannot be
                // normalized reliably. The face axes already cover that direction.
                if (len < 1e-4f) continue;
                l /= len;
                float ra = a.Half.x * MathF.Abs(Vector3.Dot(a.AxisX, l)) + a.Half.y * MathF.Abs(Vector3.Dot(a.AxisY, l)) + a.Half.z * MathF.Abs(Vector3.Dot(a.AxisZ, l));
                float rb = b.Half.x * MathF.Abs(Vector3.Dot(b.AxisX, l)) + b.Half.y * MathF.Abs(Vector3.Dot(b.AxisY, l)) + b.Half.z * MathF.Abs(Vector3.Dot(b.AxisZ, l));
                float tl = Vector3.Dot(t, l);
                float overlap = ra + rb - MathF.Abs(tl);
                if (overlap < 0f) return false;
                // Edges need a larger margin still: below 0.094 against a depth of 0.1. When the
                // best depth is under about 0.00105 the limit is no longer positive, so an edge
                // cannot win.
                if (overlap < depth * 0.95f - 1e-3f) { depth = overlap; kind = 2; index = i * 3 + j; axis = tl >= 0f ? l : -l; }
            }
        return true;
    }

    // ---------------------------------------------------------------- contacts (solid pairs)

    /// <summary>Contact points of two shapes, normals pointing from a to b; 0 when apart.</summary>
    public static int Contacts(in WorldShape a, in WorldShape b, Span<ContactData> output)
    {
        // Writes from the start of output and returns how many entries are valid; entries past
        // that count are left as they were.
        if (!a.AabbOverlaps(b)) return 0;
        if (a.Kind == ShapeKind.Round && b.Kind == ShapeKind.Round) return RoundRound(a, b, output);
        if (a.Kind == ShapeKind.Box && b.Kind == ShapeKind.Box) return BoxBox(a, b, output);
        if (a.Kind == ShapeKind.Box) return BoxRound(a, b, output, flip: false);
        // BoxRound wants the box first, so the shapes are swapped and flip turns the normals back
        // to run from a to b.
        return BoxRound(b, a, output, flip: true);
    }

    private static int RoundRound(in WorldShape a, in WorldShape b, Span<ContactData> output)
    {
        float r = a.Radius + b.Radius;
        float d2 = ClosestSegmentSegment(a.P0, a.P1, b.P0, b.P1, out Vector3 ca, out Vector3 cb);
        if (d2 > r * r) return 0;
        float d = MathF.Sqrt(d2);
        // When the two core segments cross or coincide there is no direction between them, so
        // world up is used to keep the normal at unit length.
        Vector3 n = d > 1e-6f ? (cb - ca) / d : Vector3.up;
        float depth = r - d;
        // With both radii 1 and the nearest points 1.5 apart, depth is 0.5 and the point lies 0.75
        // from ca, the middle of the overlap.
        output[0] = new ContactData { Normal = n, Depth = depth, Point = ca + n * (a.Radius - depth * 0.5f) };
        return 1;
    }

    /// <summary>A box against a round shape: the segment point nearest the box, and its ends when they
    /// touch too (so a capsule lying on a box rests on two points).</summary>
    private static int BoxRound(in WorldShape box, in WorldShape round, Span<ContactData> output, bool flip)
    {
        float tn = SegmentNearestToBox(box, round.P0, round.P1);
        int n = 0;
        n += SphereBox(box, round.P0 + (round.P1 - round.P0) * tn, round.Radius, output.Slice(n));
        if ((round.P1 - round.P0).sqrMagnitude > 1e-10f)
        {
            // An end is tested only if the nearest point is not already within a hundredth of the
            // segment from it, otherwise the same contact would be reported twice.
            if (tn > 0.01f) n += SphereBox(box, round.P0, round.Radius, output.Slice(n));
            if (tn < 0.99f) n += SphereBox(box, round.P1, round.Radius, output.Slice(n));
        }
        if (flip)
            for (int i = 0; i < n; i++) output[i].Normal = -output[i].Normal;
        return n;
    }

    /// <summary>A sphere against a box; the normal points from the box to the sphere.</summary>
    private static int SphereBox(in WorldShape box, Vector3 c, float r, Span<ContactData> output)
    {
        // Works in box coordinates: q is the centre clamped to the box, and the offset from q to
        // the centre gives the normal. Returns 0 or 1, the number of contacts written.
        Vector3 l = ToBoxLocal(box, c);
        Vector3 q = new(Mathf.Clamp(l.x, -box.Half.x, box.Half.x), Mathf.Clamp(l.y, -box.Half.y, box.Half.y), Mathf.Clamp(l.z, -box.Half.z, box.Half.z));
        Vector3 d = l - q;
        float d2 = d.sqrMagnitude;
        Vector3 normalLocal;
        float depth;
        if (d2 > 1e-12f)
        {
            if (d2 > r * r) return 0;
            float dist = MathF.Sqrt(d2);
            normalLocal = d / dist;
            depth = r - dist;
        }
        else
        {
            // The centre is inside the box: push out through the nearest face.
            float dx = box.Half.x - MathF.Abs(l.x), dy = box.Half.y - MathF.Abs(l.y), dz = box.Half.z - MathF.Abs(l.z);
            // Depth is the way to the nearest face plus the radius. With Half (1, 1, 1), a centre
            // at (0.8, 0, 0) and radius 0.5, dx is 0.2, q.x moves to 1 and depth is 0.7. A tie
            // prefers x, then y.
            if (dx <= dy && dx <= dz) { normalLocal = new Vector3(l.x >= 0f ? 1f : -1f, 0f, 0f); q.x = l.x >= 0f ? box.Half.x : -box.Half.x; depth = r + dx; }
            else if (dy <= dz) { normalLocal = new Vector3(0f, l.y >= 0f ? 1f : -1f, 0f); q.y = l.y >= 0f ? box.Half.y : -box.Half.y; depth = r + dy; }
            else { normalLocal = new Vector3(0f, 0f, l.z >= 0f ? 1f : -1f); q.z = l.z >= 0f ? box.Half.z : -box.Half.z; depth = r + dz; }
        }
        Vector3 n = box.AxisX * normalLocal.x + box.AxisY * normalLocal.y + box.AxisZ * normalLocal.z;
        Vector3 surface = FromBoxLocal(box, q);
        output[0] = new ContactData { Normal = n, Depth = depth, Point = surface - n * (depth * 0.5f) };
        return 1;
    }

    private static int BoxBox(in WorldShape a, in WorldShape b, Span<ContactData> output)
    {
        if (!BoxBoxSat(a, b, out Vector3 axis, out float depth, out int kind, out int index)) return 0;
        if (kind == 0) return FaceContacts(a, b, index, axis, output, flip: false);
        // Here b owns the reference face, so the axis is reversed to point from b to a, and flip
        // restores the direction from a to b in the output.
        if (kind == 1) return FaceContacts(b, a, index, -axis, output, flip: true);

        // Edge against edge: the nearest points of the two supporting edges.
        int i = index / 3, j = index % 3;
        // Starts at each centre and moves along the two axes other than the edge's own, a towards
        // b and b towards a. That ends at the middle of the edge of each box that faces the other.
        Vector3 ea = a.Center, eb = b.Center;
        for (int k = 0; k < 3; k++)
        {
            if (k != i) ea += a.Axis(k) * (Vector3.Dot(a.Axis(k), axis) >= 0f ? a.HalfOf(k) : -a.HalfOf(k));
            if (k != j) eb += b.Axis(k) * (Vector3.Dot(b.Axis(k), axis) >= 0f ? -b.HalfOf(k) : b.HalfOf(k));
        }
        Vector3 da = a.Axis(i) * a.HalfOf(i), db = b.Axis(j) * b.HalfOf(j);
        ClosestSegmentSegment(ea - da, ea + da, eb - db, eb + db, out Vector3 ca, out Vector3 cb);
        output[0] = new ContactData { Normal = axis, Depth = depth, Point = (ca + cb) * 0.5f };
        return 1;
    }

    /// <summary>
    /// Contacts across a face of the reference box: the incident face of the other box is clipped
    /// by the side planes of the reference face, and the points below that face are kept (at most
    /// four, the extremes along the face). The normal points from the reference box to the other.
    /// </summary>
    private static int FaceContacts(in WorldShape reference, in WorldShape incident, int faceAxis, Vector3 normal, Span<ContactData> output, bool flip)
    {
        // The face of the incident box that looks most against the normal.
        int m = 0;
        // Starts below any absolute dot product, so the first axis is taken and m always names a
        // real face.
        float best = -1f;
        for (int k = 0; k < 3; k++)
        {
            float d = MathF.Abs(Vector3.Dot(incident.Axis(k), normal));
            if (d > best) { best = d; m = k; }
        }
        Vector3 incNormal = Vector3.Dot(incident.Axis(m), normal) > 0f ? -incident.Axis(m) : incident.Axis(m);
        Vector3 incCenter = incident.Center + incNormal * incident.HalfOf(m);
        int ua = (m + 1) % 3, ub = (m + 2) % 3;
        Vector3 eu = incident.Axis(ua) * incident.HalfOf(ua), ev = incident.Axis(ub) * incident.HalfOf(ub);

        // Clipping a convex four-sided face by four planes adds at most one corner per plane,
        // eight in all, so sixteen leaves room to spare.
        Span<Vector3> poly = stackalloc Vector3[16];
        Span<Vector3> tmp = stackalloc Vector3[16];
        poly[0] = incCenter + eu + ev;
        poly[1] = incCenter - eu + ev;
        poly[2] = incCenter - eu - ev;
        poly[3] = incCenter + eu - ev;
        int count = 4;

        int sa = (faceAxis + 1) % 3, sb = (faceAxis + 2) % 3;
        // The two buffers swap roles on each call because Clip cannot write over its own input.
        // After four calls, an even number, the result is back in poly, which the loop below
        // reads.
        count = Clip(poly, count, tmp, reference.Axis(sa), Vector3.Dot(reference.Axis(sa), reference.Center) + reference.HalfOf(sa));
        count = Clip(tmp, count, poly, -reference.Axis(sa), -Vector3.Dot(reference.Axis(sa), reference.Center) + reference.HalfOf(sa));
        count = Clip(poly, count, tmp, reference.Axis(sb), Vector3.Dot(reference.Axis(sb), reference.Center) + reference.HalfOf(sb));
        count = Clip(tmp, count, poly, -reference.Axis(sb), -Vector3.Dot(reference.Axis(sb), reference.Center) + reference.HalfOf(sb));

        // The normal is plus or minus the reference axis, so adding the half size to the centre's
        // projection gives the plane of the face turned towards the other box.
        float facePlane = Vector3.Dot(normal, reference.Center) + reference.HalfOf(faceAxis);
        Span<ContactData> found = stackalloc ContactData[16];
        int n = 0;
        for (int k = 0; k < count; k++)
        {
            // With the face plane at 1, a corner at 0.9 has depth 0.1 and its contact point is put
            // at 0.95. Corners beyond the plane do not touch and are skipped.
            float depth = facePlane - Vector3.Dot(normal, poly[k]);
            if (depth < 0f) continue;
            found[n++] = new ContactData { Normal = flip ? -normal : normal, Depth = depth, Point = poly[k] + normal * (depth * 0.5f) };
        }
        if (n == 0)
        {
            // Numerically touching only: one point at the middle of the overlap.
            Vector3 p = ClosestOnBox(reference, incident.Center);
            found[n++] = new ContactData { Normal = flip ? -normal : normal, Depth = 0f, Point = p };
        }
        return Reduce(found.Slice(0, n), reference.Axis(sa), reference.Axis(sb), output);
    }

    /// <summary>Keeps the polygon part on the inner side of the plane dot(normal, p) &lt;= offset.</summary>
    private static int Clip(Span<Vector3> input, int count, Span<Vector3> output, Vector3 normal, float offset)
    {
        // An earlier plane may have cut everything away; reading the last corner would then index
        // out of range.
        if (count == 0) return 0;
        int n = 0;
        // Starting from the last corner makes the closing edge of the polygon the first one
        // handled.
        Vector3 prev = input[count - 1];
        float dPrev = Vector3.Dot(normal, prev) - offset;
        for (int i = 0; i < count; i++)
        {
            Vector3 cur = input[i];
            float dCur = Vector3.Dot(normal, cur) - offset;
            // The signs differ, so the divisor cannot be zero. Distances of -1 and 3 put the
            // crossing a quarter of the way along. It is written before the current corner to keep
            // the outline in order.
            if ((dPrev <= 0f) != (dCur <= 0f) && n < output.Length)
                output[n++] = prev + (cur - prev) * (dPrev / (dPrev - dCur));
            if (dCur <= 0f && n < output.Length) output[n++] = cur;
            prev = cur;
            dPrev = dCur;
        }
        return n;
    }

    /// <summary>At most four points: the extremes along the two face directions, deepest first on ties.</summary>
    private static int Reduce(Span<ContactData> found, Vector3 u, Vector3 v, Span<ContactData> output)
    {
        // Few enough points are passed on in the order found, with no selection.
        if (found.Length <= MaxContacts)
        {
            found.CopyTo(output);
            return found.Length;
        }
        Span<int> pick = stackalloc int[4];
        float minU = float.MaxValue, maxU = float.MinValue, minV = float.MaxValue, maxV = float.MinValue;
        for (int k = 0; k < found.Length; k++)
        {
            float pu = Vector3.Dot(found[k].Point, u), pv = Vector3.Dot(found[k].Point, v);
            // Strict comparisons keep the first point found on a tie; depth plays no part in the
            // choice.
            if (pu < minU) { minU = pu; pick[0] = k; }
            if (pu > maxU) { maxU = pu; pick[1] = k; }
            if (pv < minV) { minV = pv; pick[2] = k; }
            if (pv > maxV) { maxV = pv; pick[3] = k; }
        }
        int n = 0;
        for (int k = 0; k < 4; k++)
        {
            bool seen = false;
            // One corner can be the extreme in two directions, so repeated picks are dropped and
            // fewer than four points may come out.
            for (int q = 0; q < k; q++) seen |= pick[q] == pick[k];
            if (!seen) output[n++] = found[pick[k]];
        }
        return n;
    }

    // ---------------------------------------------------------------- rays

    /// <summary>Ray against a shape. A ray that starts inside the shape does not hit it, so a line
    /// test from inside an object (a camera's target) sees only what lies outside.</summary>
    public static bool Raycast(in WorldShape s, Vector3 origin, Vector3 dir, float maxDistance, out float distance, out Vector3 normal)
    {
        // Expects dir at unit length: the round tests leave its squared length out of their
        // equations, and distance is compared directly with maxDistance. On a miss, distance is 0
        // and normal is zero.
        return s.Kind == ShapeKind.Box
            ? RayBox(s, origin, dir, maxDistance, out distance, out normal)
            : RayRound(s, origin, dir, maxDistance, out distance, out normal);
    }

    /// <summary>
    /// Cheap slab test to run before Raycast. invDir holds 1 / dir per component, infinite where
    /// dir is zero. Unlike the exact tests, a ray starting inside the bounds passes.
    /// </summary>
    public static bool RayAabb(Vector3 min, Vector3 max, Vector3 origin, Vector3 invDir, float maxDistance)
    {
        float t1 = (min.x - origin.x) * invDir.x, t2 = (max.x - origin.x) * invDir.x;
        float tmin = MathF.Min(t1, t2), tmax = MathF.Max(t1, t2);
        t1 = (min.y - origin.y) * invDir.y; t2 = (max.y - origin.y) * invDir.y;
        tmin = MathF.Max(tmin, MathF.Min(t1, t2)); tmax = MathF.Min(tmax, MathF.Max(t1, t2));
        t1 = (min.z - origin.z) * invDir.z; t2 = (max.z - origin.z) * invDir.z;
        tmin = MathF.Max(tmin, MathF.Min(t1, t2)); tmax = MathF.Min(tmax, MathF.Max(t1, t2));
        // NaN from 0 * infinity (a ray lying in a slab's face) reads as a hit; the exact test decides.
        return !(tmax < MathF.Max(tmin, 0f)) && !(tmin > maxDistance);
    }

    private static bool RayBox(in WorldShape box, Vector3 origin, Vector3 dir, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0f; normal = Vector3.zero;
        Vector3 o = ToBoxLocal(box, origin);
        Vector3 d = new(Vector3.Dot(dir, box.AxisX), Vector3.Dot(dir, box.AxisY), Vector3.Dot(dir, box.AxisZ));
        float tmin = float.NegativeInfinity, tmax = float.PositiveInfinity;
        int enterAxis = -1;
        float enterSign = 0f;
        for (int i = 0; i < 3; i++)
        {
            float oi = o[i], di = d[i], h = box.HalfOf(i);
            // A ray parallel to this pair of faces either runs outside them and misses, or lies
            // between them and the pair sets no limit.
            if (MathF.Abs(di) < 1e-9f)
            {
                if (oi < -h || oi > h) return false;
                continue;
            }
            float inv = 1f / di;
            float t1 = (-h - oi) * inv, t2 = (h - oi) * inv;
            float sign = -1f;
            // Swapping puts the entry first and marks the positive face as the one entered. With h
            // = 1, a start at 3 and direction -1, t1 = 4 and t2 = 2 swap, so the ray enters at 2
            // with normal +1.
            if (t1 > t2) { (t1, t2) = (t2, t1); sign = 1f; }
            if (t1 > tmin) { tmin = t1; enterAxis = i; enterSign = sign; }
            if (t2 < tmax) tmax = t2;
            if (tmin > tmax) return false;
        }
        // A negative entry means that the box is behind the origin or around it; neither is a hit.
        if (enterAxis < 0 || tmin < 0f || tmin > maxDistance) return false;
        distance = tmin;
        normal = box.Axis(enterAxis) * enterSign;
        return true;
    }

    private static bool RayRound(in WorldShape s, Vector3 origin, Vector3 dir, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0f; normal = Vector3.zero;
        float r = s.Radius;
        Vector3 a = s.P0, b = s.P1;
        Vector3 q0 = ClosestOnSegment(origin, a, b, out _);
        // A start on the surface counts as inside too, so it gives no hit.
        if ((origin - q0).sqrMagnitude <= r * r) return false;

        float best = float.PositiveInfinity;
        Vector3 ba = b - a, oa = origin - a;
        float baba = Vector3.Dot(ba, ba);
        if (baba > 1e-10f)
        {
            // The side of the cylinder between the two caps.
            float bard = Vector3.Dot(ba, dir), baoa = Vector3.Dot(ba, oa), rdoa = Vector3.Dot(dir, oa), oaoa = Vector3.Dot(oa, oa);
            // Coefficients of qa * t² + 2 * qb * t + qc = 0 for the endless cylinder, multiplied
            // through by baba to avoid a division. Since qb is half the linear term, h needs no
            // factor of 4.
            float qa = baba - bard * bard, qb = baba * rdoa - baoa * bard, qc = baba * oaoa - baoa * baoa - r * r * baba;
            // A value near zero means that the ray runs along the capsule's axis, so only the caps
            // can be entered.
            if (qa > 1e-10f)
            {
                float h = qb * qb - qa * qc;
                if (h >= 0f)
                {
                    float t = (-qb - MathF.Sqrt(h)) / qa;
                    // Position along the axis scaled by baba: 0 at P0 and baba at P1. Outside that
                    // range the point is beyond the straight side.
                    float y = baoa + t * bard;
                    if (t >= 0f && y > 0f && y < baba) best = t;
                }
            }
        }
        // The caps matter only without a side hit: the whole capsule lies within the endless
        // cylinder, so a side entry between the ends is already the first touch.
        if (float.IsPositiveInfinity(best))
        {
            best = RaySphere(origin, dir, a, r);
            if (baba > 1e-10f) best = MathF.Min(best, RaySphere(origin, dir, b, r));
        }
        if (float.IsPositiveInfinity(best) || best > maxDistance) return false;
        distance = best;
        Vector3 p = origin + dir * best;
        normal = (p - ClosestOnSegment(p, a, b, out _)).normalized;
        return true;
    }

    /// <summary>
    /// Returns the nearer root only, and infinity for a miss, a sphere behind, or a start inside,
    /// so callers can take a plain minimum. For a centre 5 ahead and radius 1, b = -5, cc = 24, h =
    /// 1 and t = 4.
    /// </summary>
    private static float RaySphere(Vector3 origin, Vector3 dir, Vector3 c, float r)
    {
        Vector3 oc = origin - c;
        float b = Vector3.Dot(oc, dir), cc = Vector3.Dot(oc, oc) - r * r;
        float h = b * b - cc;
        if (h < 0f) return float.PositiveInfinity;
        float t = -b - MathF.Sqrt(h);
        return t >= 0f ? t : float.PositiveInfinity;
    }
}
