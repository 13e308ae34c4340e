using Velmora.Game.Train;

namespace Velmora.Game.World;

/// <summary>
/// A line of track sampled evenly along its length (just under 1 unit apart). The spline pieces the
/// builder makes use these very samples as control points, so a distance here is the same distance
/// a spline controller counts.
/// </summary>
public sealed class TrackLine
{
    public readonly string Name;
    public readonly Vector3[] Points;
    public readonly float[] Distances;
    /// <summary>The junction a wrong line leaves the main line at; null for the main line.</summary>
    public readonly LevelJunction Junction;

    public TrackLine(string name, Vector3[] points, LevelJunction junction = null)
    {
        Name = name;
        Points = points;
        Junction = junction;
        Distances = new float[points.Length];
        for (int k = 1; k < points.Length; k++) Distances[k] = Distances[k - 1] + Vector3.Distance(points[k - 1], points[k]);
    }

    public float Length => Distances[^1];
    public bool IsMain => Junction == null;

    /// <summary>The sample at or before a distance.</summary>
    public int IndexAt(float distance)
    {
        if (distance <= 0f) return 0;
        if (distance >= Length) return Points.Length - 2;
        int lo = 0, hi = Distances.Length - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (Distances[mid] <= distance) lo = mid; else hi = mid;
        }
        return lo;
    }

    /// <summary>The sample nearest to a distance.</summary>
    public int NearestIndex(float distance)
    {
        int k = IndexAt(distance);
        return k + 1 < Points.Length && Distances[k + 1] - distance < distance - Distances[k] ? k + 1 : k;
    }

    public Vector3 PositionAt(float distance)
    {
        if (distance <= 0f) return Points[0];
        if (distance >= Length) return Points[^1];
        int k = IndexAt(distance);
        float seg = Distances[k + 1] - Distances[k];
        return Vector3.LerpUnclamped(Points[k], Points[k + 1], seg > 0f ? (distance - Distances[k]) / seg : 0f);
    }

    public Vector3 TangentAt(float distance)
    {
        int k = IndexAt(Mathf.Clamp(distance, 0f, Length));
        return (Points[k + 1] - Points[k]).normalized;
    }

    /// <summary>The right-hand side of the direction of travel, in the ground plane.</summary>
    public Vector3 RightAt(float distance)
    {
        var t = TangentAt(distance);
        return new Vector3(t.z, 0f, -t.x).normalized;
    }

    public Quaternion RotationAt(float distance) => Quaternion.LookRotation(TangentAt(distance), Vector3.up);

    /// <summary>The right-hand side averaged over a few units, for things laid beside the line.</summary>
    public Vector3 SmoothRightAt(float distance)
    {
        var t = PositionAt(distance + 3f) - PositionAt(distance - 3f);
        t.y = 0f;
        if (t.sqrMagnitude < 1e-6f) return RightAt(distance);
        t = t.normalized;
        return new Vector3(t.z, 0f, -t.x);
    }
}

/// <summary>
/// The lines of a level worked out from its data: the main line through the route points, and
/// each wrong line running beside it from its junction. Also the boxes the physics will see: the
/// zones, and the train's trigger wherever the engine stands.
/// </summary>
public sealed partial class LevelGeometry
{
    public const string MainLine = "main";

    // The train, as its model makes it (the layout rules measure with these). The trigger is the
    // engine's collider that carries the rules.
    public const float RailTop = 0.6f;
    public const float EngineLength = TrainModel.EngineLength;
    public const float CoachLength = TrainModel.CoachLength;
    public const int CoachCount = TrainModel.CoachCount;
    public const float CoachSpacing = TrainModel.CoachSpacing;
    public const float FirstCoachGap = TrainModel.FirstCoachGap;
    public static readonly Vector3 TriggerCenter = new(0f, 2.3f, 0f);
    public static readonly Vector3 TriggerSize = new(3f, 3.4f, 14.2f);
    public static float TriggerLength => TriggerSize.z;
    /// <summary>From the engine's centre to the tail of the last coach.</summary>
    public static float TailBehindEngine => FirstCoachGap + CoachSpacing * CoachCount + CoachLength * 0.5f;
    /// <summary>Front of the engine to tail of the last coach.</summary>
    public static float TrainLength => EngineLength * 0.5f + TailBehindEngine;

    // Zones stand across the track, tall enough for the train's trigger.
    public const float ZoneWidth = 6f;
    public const float ZoneHeight = 7f;
    public const float ZoneBase = -1f;

    /// <summary>Spacing of the line samples (at most).</summary>
    public const float SampleSpacing = 1f;

    public readonly LevelData Data;
    public readonly TrackLine Main;
    public readonly Dictionary<string, TrackLine> WrongLines = new(StringComparer.Ordinal);
    /// <summary>Per junction, in data order: the main-line sample its points stand on.</summary>
    public readonly int[] JunctionSamples;
    /// <summary>What is wrong with the level, found while it was laid out and by its layout rules.</summary>
    public readonly List<LevelFault> Faults = new();

    public LevelGeometry(LevelData data)
    {
        Data = data;
        Main = new TrackLine(MainLine, Resample(CatmullRom(data.Route)));
        JunctionSamples = new int[data.Junctions.Count];
        for (int k = 0; k < data.Junctions.Count; k++)
        {
            var j = data.Junctions[k];
            int faults = Faults.Count;
            if (j.At <= 0f || j.At >= Main.Length)
                Faults.Add(new LevelFault(data.File, $"junctions[{k}].at", $"{LevelFile.Units(j.At)} is not on the main line (0 to {LevelFile.Units(Main.Length)})"));
            else if (j.At + j.WrongLine.Length > Main.Length)
                Faults.Add(new LevelFault(data.File, $"junctions[{k}].wrongLine.length",
                    $"the wrong line would run past the end of the main line ({LevelFile.Units(j.At + j.WrongLine.Length)} > {LevelFile.Units(Main.Length)})"));
            if (WrongLines.ContainsKey(j.WrongLine.Name))
                Faults.Add(new LevelFault(data.File, $"junctions[{k}].wrongLine.name", $"\"{j.WrongLine.Name}\" names another wrong line already"));
            if (Faults.Count > faults) continue;
            JunctionSamples[k] = Main.NearestIndex(j.At);
            WrongLines[j.WrongLine.Name] = new TrackLine(j.WrongLine.Name, Resample(WrongLinePath(j, Main.Distances[JunctionSamples[k]])), j);
        }
        BuildSideLines();
    }

    public TrackLine LineOf(LevelZone zone) =>
        zone.OnMain ? Main : WrongLines.TryGetValue(zone.Line, out var line) ? line : null;

    public IEnumerable<TrackLine> AllLines()
    {
        yield return Main;
        foreach (var w in WrongLines.Values) yield return w;
    }

    /// <summary>The pose of a zone's box: across its line at the middle of its stretch.</summary>
    public void ZonePose(LevelZone zone, out Vector3 position, out Quaternion rotation, out Vector3 size)
    {
        var line = LineOf(zone);
        float mid = (zone.From + zone.To) * 0.5f;
        position = line.PositionAt(mid) + Vector3.up * (ZoneBase + ZoneHeight * 0.5f);
        rotation = line.RotationAt(mid);
        size = new Vector3(ZoneWidth, ZoneHeight, zone.Length);
    }

    public Bounds ZoneBounds(LevelZone zone)
    {
        ZonePose(zone, out var p, out var r, out var s);
        return BoxBounds(p, r, Vector3.zero, s);
    }

    /// <summary>Where the physics sees the train's trigger with the engine's centre at a distance along a line.</summary>
    public static Bounds TriggerBounds(TrackLine line, float distance)
    {
        Vector3 p = line.PositionAt(distance);
        p.y += RailTop;
        return BoxBounds(p, line.RotationAt(distance), TriggerCenter, TriggerSize);
    }

    /// <summary>The world-aligned box around a turned box, worked out as the physics does it.</summary>
    public static Bounds BoxBounds(Vector3 position, Quaternion rotation, Vector3 center, Vector3 size)
    {
        Vector3 half = size * 0.5f;
        Vector3 ax = rotation * new Vector3(half.x, 0, 0), ay = rotation * new Vector3(0, half.y, 0), az = rotation * new Vector3(0, 0, half.z);
        var ext = new Vector3(
            MathF.Abs(ax.x) + MathF.Abs(ay.x) + MathF.Abs(az.x),
            MathF.Abs(ax.y) + MathF.Abs(ay.y) + MathF.Abs(az.y),
            MathF.Abs(ax.z) + MathF.Abs(ay.z) + MathF.Abs(az.z));
        return new Bounds { center = position + rotation * center, extents = ext };
    }

    /// <summary>The route's curve through its points, finely sampled (same curve as the splines draw).</summary>
    private static List<Vector3> CatmullRom(List<Vector2> route)
    {
        int n = route.Count;
        var pts = new Vector3[n];
        for (int k = 0; k < n; k++) pts[k] = new Vector3(route[k].x, 0f, route[k].y);
        var fine = new List<Vector3>(n * 64);
        for (int k = 0; k < n - 1; k++)
        {
            Vector3 p1 = pts[k], p2 = pts[k + 1];
            Vector3 p0 = k == 0 ? p1 - (p2 - p1) : pts[k - 1];
            Vector3 p3 = k + 2 > n - 1 ? p2 + (p2 - p1) : pts[k + 2];
            int steps = Math.Max(1, (int)MathF.Ceiling(Vector3.Distance(p1, p2) / 0.25f));
            for (int s = 0; s < steps; s++)
            {
                float t = s / (float)steps, t2 = t * t, t3 = t2 * t;
                fine.Add(0.5f * (2f * p1 + (p2 - p0) * t + (2f * p0 - 5f * p1 + 4f * p2 - p3) * t2 + (3f * p1 - p0 - 3f * p2 + p3) * t3));
            }
        }
        fine.Add(pts[n - 1]);
        return fine;
    }

    /// <summary>A wrong line: from the points it parts from the main line along a smooth S, then
    /// runs beside it at the spread.</summary>
    private List<Vector3> WrongLinePath(LevelJunction j, float from)
    {
        var w = j.WrongLine;
        float sign = w.Side == Side.Right ? 1f : -1f;
        var raw = new List<Vector3>((int)w.Length * 2 + 2);
        for (float s = 0f; s <= w.Length + 1e-3f; s += 0.5f)
        {
            float u = Mathf.Clamp01(s / w.Diverge);
            float offset = w.Spread * u * u * (3f - 2f * u);
            raw.Add(Main.PositionAt(from + s) + Main.SmoothRightAt(from + s) * (sign * offset));
        }
        return raw;
    }

    /// <summary>Evenly spaced points along a fine polyline, just under <see cref="SampleSpacing"/> apart.</summary>
    private static Vector3[] Resample(List<Vector3> fine)
    {
        var cum = new float[fine.Count];
        for (int k = 1; k < fine.Count; k++) cum[k] = cum[k - 1] + Vector3.Distance(fine[k - 1], fine[k]);
        float total = cum[^1];
        int segments = Math.Max(1, (int)MathF.Ceiling(total / SampleSpacing));
        float h = total / segments;
        var result = new Vector3[segments + 1];
        int j = 0;
        for (int k = 0; k <= segments; k++)
        {
            float d = k == segments ? total : k * h;
            while (j < cum.Length - 2 && cum[j + 1] < d) j++;
            float seg = cum[j + 1] - cum[j];
            result[k] = Vector3.LerpUnclamped(fine[j], fine[j + 1], seg > 0f ? (d - cum[j]) / seg : 0f);
        }
        result[segments] = fine[^1];
        return result;
    }
}
