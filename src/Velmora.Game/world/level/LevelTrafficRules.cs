namespace Velmora.Game.World;

/// <summary>
/// Layout rules of the moving world that keep a level sound: a car path comes back to its start,
/// road cars have their crossing or road, the helicopter has a car to hover over, a deer path meets
/// the line, and the deer, the brake hint and the water lie on the line.
/// </summary>
internal static class LevelTrafficRules
{
    /// <summary>How close a loop's last point must come back to its first.</summary>
    public const float LoopClosure = 8f;
    /// <summary>How near the line a deer path must come to count as crossing it.</summary>
    public const float DeerMeetsLine = 2f;

    public static void Check(LevelGeometry g)
    {
        var d = g.Data;
        var t = d.Traffic;
        int crossings = d.Crossings.Count, roads = d.Roads.Count;
        float length = g.Main.Length;
        foreach (var c in t.Crossings)
            if (c.Crossing >= crossings)
                Fault(g, $"traffic.crossings[{c.Index}].crossing", c.Busy
                    ? $"a crossing car needs a crossing, and the level has {crossings} (0 to {crossings - 1})"
                    : $"there is no crossing {c.Crossing} (the level has {crossings})");
        foreach (var r in t.Roads)
            if (r.Road >= roads) Fault(g, $"traffic.roads[{r.Index}].road", $"there is no road {r.Road} (the level has {roads})");
        foreach (var loop in t.Paths)
        {
            if (loop.Points.Count < 3) { Fault(g, $"traffic.paths[{loop.Index}].points", "a car path needs at least 3 points"); continue; }
            float gap = Vector2.Distance(loop.Points[0], loop.Points[^1]);
            if (gap > LoopClosure)
                Fault(g, $"traffic.paths[{loop.Index}].points", $"the car path is not closed: it ends {U(gap)} from its start (at most {U(LoopClosure)})");
        }
        if (t.Helicopter && !HasRoadCar(t))
            Fault(g, "traffic.helicopter", "the helicopter needs a road car to hover over");
        foreach (var deer in d.Deer) CheckDeer(g, deer, length);
        if (d.BrakeHint is LevelBrakeHint hint)
        {
            if (hint.At > length) Fault(g, "brakeHint.at", $"{U(hint.At)} is not on the main line (0 to {U(length)})");
            else if (hint.At <= d.TrainStart + LevelGeometry.TriggerLength)
                Fault(g, "brakeHint.at", $"{U(hint.At)} lies under the train at its start ({U(d.TrainStart)})");
        }
        foreach (var w in d.Ambient.Water)
            if (w.At > length) Fault(g, $"ambient.water[{w.Index}].at", $"{U(w.At)} is not on the main line (0 to {U(length)})");
    }

    private static bool HasRoadCar(LevelTraffic t)
    {
        foreach (var c in t.Crossings) if (c.Cars > 0) return true;
        return t.Roads.Count > 0 || t.Paths.Count > 0;
    }

    private static void CheckDeer(LevelGeometry g, LevelDeer d, float length)
    {
        string at = $"deer[{d.Index}]";
        if (d.Trigger > length) Fault(g, at + ".trigger", $"{U(d.Trigger)} is not on the main line (0 to {U(length)})");
        bool onLine = true, meets = false;
        for (int k = 0; k < 3; k++)
        {
            if (d.Path[k].x < 0f || d.Path[k].x > length) onLine = false;
            if (MathF.Abs(d.Path[k].y) <= DeerMeetsLine) meets = true;
            if (k > 0 && MathF.Sign(d.Path[k].y) != MathF.Sign(d.Path[k - 1].y)) meets = true;
        }
        if (!onLine) Fault(g, at + ".path", $"every point must lie along the main line (0 to {U(length)})");
        else if (!meets) Fault(g, at + ".path", "the deer path never meets the line: it must cross it or stop on it");
    }

    private static void Fault(LevelGeometry g, string field, string fault) => LevelFault.AddTo(g.Faults, new LevelFault(g.Data.File, field, fault));

    private static string U(float v) => LevelFile.Units(v);
}
