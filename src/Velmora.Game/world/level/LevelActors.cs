using System.Globalization;
using System.Text.Json;

namespace Velmora.Game.World;

/// <summary>
/// The moving world of a level, read from its "traffic", "deer", "brakeHint" and "ambient" sections:
/// <code>
/// traffic    { crossings: [{ crossing, busy = false, cars = 0 }]   road cars looping over a crossing
///                                                                  (out, round the turning circle, back);
///                                                                  busy: a crossing car waits to cross
///              roads:     [{ road, cars }]                          road cars on a level road, out and back
///              paths:     [{ points: [[x, z], ...], cars }]         a closed loop of its own, drawn as a road
///              helicopter: true|false }                             hovering over the first road car
/// deer       [{ trigger, path: [[along, offset] x 3], speed = 5 }]  along the main line and beside it
///                                                                  (offset: right positive); the train's
///                                                                  "Deer" zone starts at trigger
/// brakeHint  { at }                                                 where the early levels stop for the hint
/// ambient    { water: [{ at, side, offset = 80, length = 300, width = 40, fish = 0 }] }
/// </code>
/// </summary>
public sealed class LevelActors
{
    /// <summary>
    /// Crossing is the number of a crossing in the level, while Index is this entry's own place in
    /// the JSON list. Index can differ from the place in Crossings, because entries that are not
    /// objects are skipped but still counted.
    /// </summary>
    public sealed class CrossingTraffic { public int Crossing; public bool Busy; public int Cars; public int Index; }
    public sealed class RoadTraffic { public int Road; public int Cars; public int Index; }
    public sealed class LoopTraffic { public List<Vector2> Points = new(); public int Cars; public int Index; }
    /// <summary>
    /// Each Path point holds the distance along the main line in x and the sideways offset in y.
    /// Slots the file does not fill stay at zero.
    /// </summary>
    public sealed class Deer { public float Trigger; public Vector2[] Path = new Vector2[3]; public float Speed = 5f; public int Index; }
    /// <summary>
    /// These starting values match the defaults in ReadWater and remain when the entry is not an
    /// object. Keep the two in step.
    /// </summary>
    public sealed class Water { public float At; public Side Side; public float Offset = 80f; public float Length = 300f; public float Width = 40f; public int Fish; public int Index; }

    public readonly List<CrossingTraffic> Crossings = new();
    public readonly List<RoadTraffic> Roads = new();
    public readonly List<LoopTraffic> Loops = new();
    public bool Helicopter;
    public readonly List<Deer> DeerHerd = new();
    /// <summary>
    /// Null means the level has no brake hint, which is different from a hint at 0.
    /// </summary>
    public float? BrakeHintAt;
    public readonly List<Water> Waters = new();

    /// <summary>How close a loop's last point must come back to its first.</summary>
    public const float LoopClosure = 8f;
    /// <summary>How near the line a deer path must come to count as crossing it.</summary>
    public const float DeerMeetsLine = 2f;
    /// <summary>
    /// The upper limit for one entry of any traffic kind. A crossing may have 0 cars; a road or a
    /// loop needs at least 1.
    /// </summary>
    public const int MaxCarsPerRoad = 6;

    /// <summary>
    /// More than one entry may name the same crossing; a single busy one is enough.
    /// </summary>
    public bool IsBusy(int crossing)
    {
        foreach (var c in Crossings) if (c.Crossing == crossing && c.Busy) return true;
        return false;
    }

    /// <summary>Reads the sections; each fault goes into <paramref name="faults"/> and the read goes on.</summary>
    public static LevelActors Read(LevelData data, List<LevelFault> faults)
    {
        var a = new LevelActors();
        // The reader writes straight into the caller's list, so faults already there stay.
        var r = new Reader(data.File, faults);
        if (data.Reserved.TryGetValue("traffic", out var traffic)) a.ReadTraffic(r, traffic);
        if (data.Reserved.TryGetValue("deer", out var deer))
        {
            int k = 0;
            // Arguments are evaluated from left to right, so the first entry gets the path deer[0]
            // and the index 0 before k moves on. An entry that is not an object still adds a deer
            // with default values, unlike the traffic lists, which skip it.
            foreach (var d in r.Items(deer, "deer")) a.DeerHerd.Add(ReadDeer(r, d, $"deer[{k}]", k++));
        }
        // Only must come first: it refuses anything but an object, and looking up a property on
        // another kind of JSON value throws.
        if (data.Reserved.TryGetValue("brakeHint", out var hint) && r.Only(hint, "brakeHint", "at"))
            a.BrakeHintAt = r.Number(hint, "brakeHint", "at", 0f, float.MaxValue, null);
        if (data.Reserved.TryGetValue("ambient", out var ambient) && r.Only(ambient, "ambient", "water") && ambient.TryGetProperty("water", out var water))
        {
            int k = 0;
            foreach (var w in r.Items(water, "ambient.water")) a.Waters.Add(ReadWater(r, w, $"ambient.water[{k}]", k++));
        }
        return a;
    }

    private void ReadTraffic(Reader r, JsonElement t)
    {
        // Unknown fields are recorded but do not stop the read; only a section that is not an
        // object does.
        if (!r.Only(t, "traffic", "crossings", "roads", "paths", "helicopter")) return;
        if (t.TryGetProperty("crossings", out var crossings))
        {
            int k = 0;
            foreach (var c in r.Items(crossings, "traffic.crossings"))
            {
                string at = $"traffic.crossings[{k}]";
                // The count moves on even for a skipped entry, so that the next one's messages
                // carry its true place in the file.
                if (!r.Only(c, at, "crossing", "busy", "cars")) { k++; continue; }
                // The casts cut off fractions, so 2.7 becomes 2. The limit of 100 is only a coarse
                // bound; Check compares the number with the crossings the level really has.
                Crossings.Add(new CrossingTraffic
                {
                    Index = k++,
                    Crossing = (int)r.Number(c, at, "crossing", 0, 100, null),
                    Busy = r.Bool(c, at, "busy", false),
                    Cars = (int)r.Number(c, at, "cars", 0, MaxCarsPerRoad, 0f),
                });
            }
        }
        if (t.TryGetProperty("roads", out var roads))
        {
            int k = 0;
            foreach (var c in r.Items(roads, "traffic.roads"))
            {
                string at = $"traffic.roads[{k}]";
                if (!r.Only(c, at, "road", "cars")) { k++; continue; }
                // There is no default for cars here: leaving it out is a fault, and the entry goes
                // on with 1.
                Roads.Add(new RoadTraffic { Index = k++, Road = (int)r.Number(c, at, "road", 0, 100, null), Cars = (int)r.Number(c, at, "cars", 1, MaxCarsPerRoad, null) });
            }
        }
        if (t.TryGetProperty("paths", out var paths))
        {
            int k = 0;
            foreach (var c in r.Items(paths, "traffic.paths"))
            {
                string at = $"traffic.paths[{k}]";
                if (!r.Only(c, at, "points", "cars")) { k++; continue; }
                var loop = new LoopTraffic { Index = k++, Cars = (int)r.Number(c, at, "cars", 1, MaxCarsPerRoad, null) };
                // Without points the loop is still added with an empty list, so code that uses
                // Points must check the count first.
                if (c.TryGetProperty("points", out var pts)) loop.Points = r.Points(pts, at + ".points");
                else r.Fail(at + ".points", "is missing");
                Loops.Add(loop);
            }
        }
        if (t.TryGetProperty("helicopter", out _)) Helicopter = r.Bool(t, "traffic", "helicopter", false);
    }

    private static Deer ReadDeer(Reader r, JsonElement d, string at, int index)
    {
        var deer = new Deer { Index = index };
        if (!r.Only(d, at, "trigger", "path", "speed")) return deer;
        // No upper limit is set because the line's length is not known here; Check compares it.
        deer.Trigger = r.Number(d, at, "trigger", 0f, float.MaxValue, null);
        deer.Speed = r.Number(d, at, "speed", 0.5f, 30f, 5f);
        if (!d.TryGetProperty("path", out var path)) { r.Fail(at + ".path", "is missing"); return deer; }
        var pts = r.Points(path, at + ".path");
        // Points has already dropped malformed items, so a path of three with one bad item is also
        // reported here as having 2.
        if (pts.Count != 3) r.Fail(at + ".path", $"needs exactly 3 points [along, offset], not {pts.Count}");
        // Copies at most three points, which keeps the fixed array in bounds: of five points the
        // first three are taken, and with two the last slot stays zero.
        for (int k = 0; k < Math.Min(3, pts.Count); k++) deer.Path[k] = pts[k];
        return deer;
    }

    private static Water ReadWater(Reader r, JsonElement w, string at, int index)
    {
        var water = new Water { Index = index };
        if (!r.Only(w, at, "at", "side", "offset", "length", "width", "fish")) return water;
        water.At = r.Number(w, at, "at", 0f, float.MaxValue, null);
        // Anything but "left" ends up on the right, including the empty text that comes back after
        // a fault.
        water.Side = r.Text(w, at, "side") == "left" ? Side.Left : Side.Right;
        water.Offset = r.Number(w, at, "offset", 40f, 400f, 80f);
        water.Length = r.Number(w, at, "length", 20f, 2000f, 300f);
        water.Width = r.Number(w, at, "width", 5f, 200f, 40f);
        water.Fish = (int)r.Number(w, at, "fish", 0, 20, 0f);
        return water;
    }

    /// <summary>The rules of the moving world that keep a level sound: a car path comes back to its
    /// start, a crossing car has its crossing, a deer path meets the line, everything lies on the line.</summary>
    public static void Check(LevelGeometry g)
    {
        // This second read is what puts the format faults into the geometry's list, beside the
        // rule faults added below.
        var a = Read(g.Data, g.Faults);
        string file = g.Data.File;
        void Fault(string field, string fault) => LevelFault.AddTo(g.Faults, new LevelFault(file, field, fault));
        int crossings = g.Data.Crossings.Count, roads = g.Data.Roads.Count;
        float length = g.Main.Length;
        // Numbers count from 0, so with 2 crossings 0 and 1 pass and 2 is refused. Negative
        // numbers need no test, since the reader has already replaced them with 0.
        foreach (var c in a.Crossings)
            if (c.Crossing >= crossings)
                Fault($"traffic.crossings[{c.Index}].crossing", c.Busy
                    ? $"a crossing car needs a crossing, and the level has {crossings} (0 to {crossings - 1})"
                    : $"there is no crossing {c.Crossing} (the level has {crossings})");
        foreach (var rd in a.Roads)
            if (rd.Road >= roads) Fault($"traffic.roads[{rd.Index}].road", $"there is no road {rd.Road} (the level has {roads})");
        foreach (var loop in a.Loops)
        {
            // Short loops leave here because the first and last points are read next, which would
            // throw on an empty list.
            if (loop.Points.Count < 3) { Fault($"traffic.paths[{loop.Index}].points", "a car path needs at least 3 points"); continue; }
            // A loop starting at (0, 0) and ending at (3, 4) has a gap of 5 and passes; one ending
            // at (6, 8) has a gap of 10 and is refused.
            float gap = Vector2.Distance(loop.Points[0], loop.Points[^1]);
            if (gap > LoopClosure)
                Fault($"traffic.paths[{loop.Index}].points", $"the car path is not closed: it ends {LevelFile.Units(gap)} from its start (at most {LevelFile.Units(LoopClosure)})");
        }
        // Crossings must be asked for their cars, as they may have none. Roads and loops hold at
        // least one car each, so their count is enough.
        if (a.Helicopter && a.Crossings.TrueForAll(c => c.Cars == 0) && a.Roads.Count == 0 && a.Loops.Count == 0)
            Fault("traffic.helicopter", "the helicopter needs a road car to hover over");
        foreach (var d in a.DeerHerd)
        {
            string at = $"deer[{d.Index}]";
            if (d.Trigger > length) Fault(at + ".trigger", $"{LevelFile.Units(d.Trigger)} is not on the main line (0 to {LevelFile.Units(length)})");
            bool onLine = true, meets = false;
            for (int k = 0; k < 3; k++)
            {
                if (d.Path[k].x < 0f || d.Path[k].x > length) onLine = false;
                // The path meets the line if a point lies within 2 units of it, or if two
                // neighbouring points lie on opposite sides. Offsets 15, 6, -12 cross it, 15, 10,
                // 1.5 stop on it, and 15, 10, 6 are refused.
                if (MathF.Abs(d.Path[k].y) <= DeerMeetsLine) meets = true;
                if (k > 0 && MathF.Sign(d.Path[k].y) != MathF.Sign(d.Path[k - 1].y)) meets = true;
            }
            // A path off the end of the line gets this fault alone; whether it meets the line is
            // reported only once its points lie along it.
            if (!onLine) Fault(at + ".path", $"every point must lie along the main line (0 to {LevelFile.Units(length)})");
            else if (!meets) Fault(at + ".path", "the deer path never meets the line: it must cross it or stop on it");
        }
        if (a.BrakeHintAt is float hint)
        {
            // The hint must lie strictly beyond the train's start plus the trigger length; a hint
            // at exactly that sum is refused.
            if (hint > length) Fault("brakeHint.at", $"{LevelFile.Units(hint)} is not on the main line (0 to {LevelFile.Units(length)})");
            else if (hint <= g.Data.TrainStart + LevelGeometry.TriggerLength)
                Fault("brakeHint.at", $"{LevelFile.Units(hint)} lies under the train at its start ({LevelFile.Units(g.Data.TrainStart)})");
        }
        foreach (var w in a.Waters)
            if (w.At > length) Fault($"ambient.water[{w.Index}].at", $"{LevelFile.Units(w.At)} is not on the main line (0 to {LevelFile.Units(length)})");
    }

    /// <summary>Reads values with their paths, for messages.</summary>
    private sealed class Reader
    {
        private readonly string _file;
        private readonly List<LevelFault> _faults;

        public Reader(string file, List<LevelFault> faults) { _file = file; _faults = faults; }

        public void Fail(string field, string fault) => LevelFault.AddTo(_faults, new LevelFault(_file, field, fault));

        /// <summary>
        /// False means the value is not an object and its fields must not be read. An unknown field
        /// is a fault but still gives true, so the known ones are read too. Names must match in
        /// case: "Cars" is not "cars".
        /// </summary>
        public bool Only(JsonElement e, string at, params string[] names)
        {
            if (e.ValueKind != JsonValueKind.Object) { Fail(at, "must be an object"); return false; }
            foreach (var p in e.EnumerateObject())
                if (Array.IndexOf(names, p.Name) < 0) Fail(at + "." + p.Name, $"is not a known field here (known: {string.Join(", ", names)})");
            return true;
        }

        /// <summary>
        /// A value of the wrong kind gives one fault and an empty list, so callers can loop over
        /// the result without a test. The items themselves are not checked.
        /// </summary>
        public List<JsonElement> Items(JsonElement e, string at)
        {
            var list = new List<JsonElement>();
            if (e.ValueKind != JsonValueKind.Array) { Fail(at, "must be a list"); return list; }
            foreach (var item in e.EnumerateArray()) list.Add(item);
            return list;
        }

        /// <summary>The number; a missing one is a fault unless it has a default.</summary>
        public float Number(JsonElement e, string at, string name, float min, float max, float? fallback)
        {
            string field = at + "." + name;
            // An explicit null counts as missing, so "speed": null takes the default. The element
            // must be an object, which callers make sure of with Only.
            if (!e.TryGetProperty(name, out var v) || v.ValueKind == JsonValueKind.Null)
            {
                if (fallback is float f) return f;
                Fail(field, "is missing");
                // Every failure gives the minimum, which keeps the result in range: 9 cars become
                // 0 on a crossing and 1 on a road, with the fault recorded.
                return min;
            }
            if (v.ValueKind != JsonValueKind.Number) { Fail(field, "must be a number"); return min; }
            double d = v.GetDouble();
            if (d < min || d > max)
            {
                // A maximum of float.MaxValue stands for no upper limit, so the message names only
                // the lower one.
                Fail(field, max == float.MaxValue ? $"{Show(d)} is below {Show(min)}" : $"{Show(d)} is outside {Show(min)} to {Show(max)}");
                return min;
            }
            return (float)d;
        }

        public bool Bool(JsonElement e, string at, string name, bool fallback)
        {
            // Only an absent field takes the default quietly; unlike in Number, an explicit null
            // is a fault.
            if (!e.TryGetProperty(name, out var v)) return fallback;
            if (v.ValueKind is JsonValueKind.True or JsonValueKind.False) return v.GetBoolean();
            Fail(at + "." + name, "must be true or false");
            return fallback;
        }

        /// <summary>
        /// Accepts just the two side names, and gives an empty string after a fault, so callers
        /// must allow for that.
        /// </summary>
        public string Text(JsonElement e, string at, string name)
        {
            if (!e.TryGetProperty(name, out var v)) { Fail(at + "." + name, "is missing"); return ""; }
            string s = v.ValueKind == JsonValueKind.String ? v.GetString() : null;
            if (s is "left" or "right") return s;
            Fail(at + "." + name, "must be \"left\" or \"right\"");
            return "";
        }

        public List<Vector2> Points(JsonElement e, string at)
        {
            var list = new List<Vector2>();
            int k = 0;
            foreach (var p in Items(e, at))
            {
                // The order of these tests matters: asking for a length or an item throws if the
                // value is not an array, and so does indexing past its end.
                if (p.ValueKind != JsonValueKind.Array || p.GetArrayLength() != 2 || p[0].ValueKind != JsonValueKind.Number || p[1].ValueKind != JsonValueKind.Number)
                    Fail($"{at}[{k}]", "must be a point [x, z]");
                else list.Add(new Vector2(p[0].GetSingle(), p[1].GetSingle()));
                // Counts the bad items too, so messages give the place in the file. If the second
                // of three is bad, the fault names [1] and the list holds two points.
                k++;
            }
            return list;
        }

        /// <summary>
        /// At most three decimals, and a point whatever the player's locale: 2.50 shows as 2.5.
        /// </summary>
        private static string Show(double v) => v.ToString("0.###", CultureInfo.InvariantCulture);
    }
}
