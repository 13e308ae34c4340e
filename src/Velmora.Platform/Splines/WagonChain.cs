namespace Velmora.Platform;

/// <summary>
/// Keeps wagons spaced behind an engine along the path the engine actually took, so a junction
/// switched after the engine passed cannot split the train.
/// </summary>
public sealed class WagonChain : Behaviour
{
    public SplineController engine;
    public List<Transform> wagons = new();
    /// <summary>Distance along the path from one wagon's centre to the next (the engine counts as the first).</summary>
    public float spacing = 12f;
    /// <summary>Extra distance between the engine and the first wagon, when the engine is longer.</summary>
    public float firstGap;
    public float heightOffset;
    /// <summary>The train's speed as the drive hands it over every frame; the wagons follow the
    /// engine's path, so nothing here moves by it.</summary>
    public float Speed;

    public override void Start()
    {
        if (engine == null) return;
        engine.Start();
        SeedBehind(engine, firstGap + spacing * (wagons.Count + 1));
        Place();
    }

    public override void LateUpdate() => Place();

    /// <summary>Records the route behind the engine's start, so the wagons stand on the track from the first frame.</summary>
    private static void SeedBehind(SplineController c, float length)
    {
        var history = c.History;
        history.Clear();
        var piece = c.spline;
        float d = c.distance;
        var poses = new List<(float, Vector3, Quaternion)>();
        for (float back = 0f; back <= length + 1f; back += 1f)
        {
            float at = d - back;
            var s = piece;
            while (at < 0f && s?.previous != null) { s = s.previous; at += s.Length; }
            if (s == null) break;
            at = MathF.Max(0f, at);
            Vector3 p = s.GetPosition(at);
            p.y += c.heightOffset;
            poses.Add((c.Travelled - back, p, s.GetRotation(at)));
        }
        for (int i = poses.Count - 1; i >= 0; i--) history.Record(poses[i].Item1, poses[i].Item2, poses[i].Item3);
    }

    public void Place()
    {
        if (engine == null) return;
        for (int i = 0; i < wagons.Count; i++)
        {
            var w = wagons[i];
            if (w == null) continue;
            float at = engine.Travelled - firstGap - spacing * (i + 1);
            engine.History.Sample(at, out var p, out var r);
            p.y += heightOffset;
            w.position = p;
            w.rotation = r;
        }
    }
}
