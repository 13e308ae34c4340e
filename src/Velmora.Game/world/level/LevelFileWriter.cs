/*
 * Turns a LevelData into JSON text in two stages: Write has a builder per section make a tree of
 * Node values, then the root's Emit lays that tree out as text. The order of the Add calls is the
 * order of the fields in the file, as a Node keeps its fields as they were added. Builders leave a
 * field out by comparing it with a fresh instance of the same data class, held in the static
 * defaults. Emit first renders a node on one line with Inline, and only opens it onto several
 * lines when that text is too wide.
 */
using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Velmora.Game.Train;

namespace Velmora.Game.World;

/// <summary>
/// Writes level data in the documented format, the reader's counterpart: fields in the reader's
/// order, optional fields left out where they hold their default, small objects on one line and
/// one list item a line, so a saved route diffs small. What it writes reads back to the same data.
/// </summary>
public static class LevelFileWriter
{
    /// <summary>Lines longer than this are broken up.</summary>
    private const int LineWidth = 110;

    /// <summary>
    /// The values a new object starts with are the format's defaults here. Changing an initial
    /// value in one of these data classes also changes which fields are left out, so the reader has
    /// to fall back to the same value or a saved file loads differently. The instances are shared
    /// by all calls and must not be modified.
    /// </summary>
    private static readonly LevelStation DefaultStation = new();
    private static readonly LevelWrongLine DefaultWrongLine = new();
    private static readonly LevelCrossing DefaultCrossing = new();
    private static readonly LevelRoad DefaultRoad = new();
    private static readonly LevelScenery DefaultScenery = new();
    private static readonly LevelFog DefaultFog = new();
    private static readonly LevelSideLine DefaultSideLine = new();
    private static readonly LevelRace DefaultRace = new();
    private static readonly LevelAiTrain DefaultAiTrain = new();
    private static readonly LevelDeer DefaultDeer = new();
    private static readonly LevelWater DefaultWater = new();

    public static string Write(LevelData d)
    {
        var root = new Node();
        // A player's own route leaves "level" out only when it plays by level 1, which is what a
        // missing field means there. The game's own levels always state theirs, since Parse
        // compares it with the level asked for.
        if (!d.IsCustom || d.Level != 1) root.Add("level", d.Level);
        root.AddText("title", d.Title);
        root.AddText("titleZh", d.TitleZh);
        root.AddText("briefing", d.Briefing);
        root.AddText("briefingZh", d.BriefingZh);
        root.Add("route", new Node().Add("points", PointList(d.Route)));
        root.Add("train", new Node().Add("start", d.TrainStart));
        // Stations and zones are written even when empty, as [], unlike the lists guarded by a
        // count.
        root.Add("stations", List(d.Stations, Station));
        if (d.Junctions.Count > 0) root.Add("junctions", List(d.Junctions, Junction));
        root.Add("zones", List(d.Zones, Zone));
        if (d.Crossings.Count > 0) root.Add("crossings", List(d.Crossings, Crossing));
        if (d.Roads.Count > 0) root.Add("roads", List(d.Roads, Road));
        // The builder returns a node without fields when everything holds its default, and the
        // whole section is then dropped. Fog and traffic work the same way.
        var scenery = Scenery(d.Scenery);
        if (scenery.Count > 0) root.Add("scenery", scenery);
        var fog = Fog(d.Fog);
        if (fog.Count > 0) root.Add("fog", fog);
        var traffic = Traffic(d.Traffic);
        if (traffic.Count > 0) root.Add("traffic", traffic);
        if (d.AiTrains.Count > 0) root.Add("aiTrains", List(d.AiTrains, AiTrain));
        if (d.Race != null) root.Add("race", Race(d.Race));
        if (d.Deer.Count > 0) root.Add("deer", List(d.Deer, Deer));
        if (d.BrakeHint != null) root.Add("brakeHint", new Node().Add("at", d.BrakeHint.At));
        if (d.Ambient.Water.Count > 0) root.Add("ambient", new Node().Add("water", List(d.Ambient.Water, Water)));
        if (d.SideLines.Count > 0) root.Add("sideLines", List(d.SideLines, SideLine));
        var text = new StringBuilder(4096);
        // Indent 0 marks the root, which Emit opens up however short it is.
        root.Emit(text, 0);
        text.Append('\n');
        return text.ToString();
    }

    /// <summary>
    /// The name, role and side are written even when they hold a default or empty text; only the
    /// counts of people and the vehicles are optional.
    /// </summary>
    private static Node Station(LevelStation s)
    {
        var n = new Node().AddText("name", s.Name, always: true).AddText("role", Role(s.Role), always: true).Add("at", s.At);
        n.Add("length", s.Length);
        n.AddText("side", SideName(s.Side), always: true);
        if (s.Waiting != DefaultStation.Waiting) n.Add("waiting", s.Waiting);
        if (s.Alighting != DefaultStation.Alighting) n.Add("alighting", s.Alighting);
        if (s.Idle != DefaultStation.Idle) n.Add("idle", s.Idle);
        if (s.Vehicles.Count > 0)
            n.Add("vehicles", List(s.Vehicles, v => new Node().AddText("kind", v.Kind == VehicleKind.Jeep ? "jeep" : "buggy", always: true).Add("from", v.From).Add("to", v.To)));
        return n;
    }

    private static Node Junction(LevelJunction j)
    {
        var w = j.WrongLine;
        var line = new Node().AddText("name", w.Name, always: true).AddText("side", SideName(w.Side), always: true).Add("length", w.Length);
        if (w.Spread != DefaultWrongLine.Spread) line.Add("spread", w.Spread);
        if (w.Diverge != DefaultWrongLine.Diverge) line.Add("diverge", w.Diverge);
        var n = new Node().Add("at", j.At);
        // Only the right setting is written; a junction set wrong is expressed by leaving "set"
        // out.
        if (!j.SetWrong) n.AddText("set", "right");
        return n.Add("wrongLine", line);
    }

    private static Node Zone(LevelZone z)
    {
        var n = new Node().AddText("tag", z.Tag, always: true);
        // A zone without "line" lies on the main line, so that name is not written.
        if (z.Line != LevelGeometry.MainLine) n.AddText("line", z.Line, always: true);
        n.Add("from", z.From).Add("to", z.To);
        // The limit belongs to speed limit zones alone; a value held by a zone with another tag is
        // not saved.
        if (z.Tag == SceneTags.SpeedLimit) n.Add("limit", z.Limit);
        return n;
    }

    private static Node Crossing(LevelCrossing c)
    {
        var n = new Node().Add("at", c.At);
        if (c.Angle != DefaultCrossing.Angle) n.Add("angle", c.Angle);
        if (c.Length != DefaultCrossing.Length) n.Add("length", c.Length);
        return n;
    }

    private static Node Road(LevelRoad r)
    {
        var n = new Node().Add("points", PointList(r.Points));
        if (r.Width != DefaultRoad.Width) n.Add("width", r.Width);
        return n;
    }

    private static Node Scenery(LevelScenery s)
    {
        var n = new Node();
        // Any theme other than Outback is written as "suburb", so a new theme needs a case here.
        if (s.Theme != DefaultScenery.Theme) n.AddText("theme", s.Theme == SceneryTheme.Outback ? "outback" : "suburb");
        if (s.Seed != DefaultScenery.Seed) n.Add("seed", s.Seed);
        if (s.Trees != DefaultScenery.Trees) n.Add("trees", s.Trees);
        if (s.Houses != DefaultScenery.Houses) n.Add("houses", s.Houses);
        if (s.Sky != DefaultScenery.Sky) n.AddText("sky", Hex(s.Sky));
        return n;
    }

    private static Node Fog(LevelFog f)
    {
        var n = new Node();
        if (f.Color != DefaultFog.Color) n.AddText("color", Hex(f.Color));
        if (f.Start != DefaultFog.Start) n.Add("start", f.Start);
        if (f.End != DefaultFog.End) n.Add("end", f.End);
        return n;
    }

    /// <summary>
    /// Absent traffic is written as nothing at all: a crossing's "busy" and "cars" are left out at
    /// false and zero, and so is the helicopter flag.
    /// </summary>
    private static Node Traffic(LevelTraffic t)
    {
        var n = new Node();
        if (t.Crossings.Count > 0)
            n.Add("crossings", List(t.Crossings, c =>
            {
                var item = new Node().Add("crossing", c.Crossing);
                if (c.Busy) item.Add("busy", true);
                if (c.Cars != 0) item.Add("cars", c.Cars);
                return item;
            }));
        if (t.Roads.Count > 0) n.Add("roads", List(t.Roads, r => new Node().Add("road", r.Road).Add("cars", r.Cars)));
        if (t.Paths.Count > 0) n.Add("paths", List(t.Paths, p => new Node().Add("points", PointList(p.Points)).Add("cars", p.Cars)));
        if (t.Helicopter) n.Add("helicopter", true);
        return n;
    }

    private static Node AiTrain(LevelAiTrain t)
    {
        var n = new Node().AddText("line", t.Line, always: true).Add("start", t.Start);
        // Any direction but the default becomes "towards"; a further direction would need its own
        // text.
        if (t.Direction != DefaultAiTrain.Direction) n.AddText("direction", "towards");
        n.Add("startAt", t.StartAt);
        if (t.Stop != DefaultAiTrain.Stop) n.Add("stop", t.Stop);
        if (t.Look != DefaultAiTrain.Look) n.Add("look", t.Look);
        return n;
    }

    private static Node Race(LevelRace r)
    {
        var n = new Node().AddText("line", r.Line, always: true).Add("aiStart", r.AiStart);
        if (r.SlowSpeed != DefaultRace.SlowSpeed) n.Add("slowSpeed", r.SlowSpeed);
        // Checkpoints are bare numbers rather than objects, so the list is filled here instead of
        // through List.
        if (r.Checkpoints.Count > 0)
        {
            var list = Node.List();
            foreach (float c in r.Checkpoints) list.Items.Add(Node.Number(c));
            n.Add("checkpoints", list);
        }
        n.Add("finish", r.Finish).Add("aiStop", r.AiStop);
        if (r.Look != DefaultRace.Look) n.Add("look", r.Look);
        return n;
    }

    private static Node Deer(LevelDeer d)
    {
        var n = new Node().Add("trigger", d.Trigger).Add("path", PointList(d.Path));
        if (d.Speed != DefaultDeer.Speed) n.Add("speed", d.Speed);
        return n;
    }

    private static Node Water(LevelWater w)
    {
        var n = new Node().Add("at", w.At).AddText("side", SideName(w.Side), always: true);
        if (w.Offset != DefaultWater.Offset) n.Add("offset", w.Offset);
        if (w.Length != DefaultWater.Length) n.Add("length", w.Length);
        if (w.Width != DefaultWater.Width) n.Add("width", w.Width);
        if (w.Fish != DefaultWater.Fish) n.Add("fish", w.Fish);
        return n;
    }

    private static Node SideLine(LevelSideLine s)
    {
        var n = new Node().AddText("name", s.Name, always: true).AddText("side", SideName(s.Side), always: true);
        if (s.Offset != DefaultSideLine.Offset) n.Add("offset", s.Offset);
        if (s.From != DefaultSideLine.From) n.Add("from", s.From);
        // LevelGeometry takes an end of zero or less as the end of the main line, so such a value
        // is no mistake to be replaced by a length here.
        if (s.To != DefaultSideLine.To) n.Add("to", s.To);
        return n;
    }

    /// <summary>
    /// Keeps the order of the source; an empty source gives a list node that prints as [].
    /// </summary>
    private static Node List<T>(IEnumerable<T> items, Func<T, Node> make)
    {
        var list = Node.List();
        foreach (var item in items) list.Items.Add(make(item));
        return list;
    }

    /// <summary>
    /// Each point is a two-number list, x first, not an object. That is what lets Emit put several
    /// on one line.
    /// </summary>
    private static Node PointList(IEnumerable<Vector2> points)
    {
        var list = Node.List();
        foreach (var p in points)
        {
            var point = Node.List();
            point.Items.Add(Node.Number(p.x));
            point.Items.Add(Node.Number(p.y));
            list.Items.Add(point);
        }
        return list;
    }

    /// <summary>
    /// Values not named here fall through to "final", and in SideName to "right", so a new enum
    /// member would be written as one of these without an error.
    /// </summary>
    private static string Role(StationRole r) => r switch { StationRole.First => "first", StationRole.Intermediate => "intermediate", _ => "final" };
    private static string SideName(Side s) => s == Side.Left ? "left" : "right";

    public static string Hex(Color c)
    {
        // Rounds to the nearest step and clamps, so each channel fills exactly two hex digits: 0.5
        // gives 127.5, rounded to 128, written 80; 1.2 gives 306, clamped to 255, written FF.
        static int Byte(float v) => Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
        return string.Create(CultureInfo.InvariantCulture, $"#{Byte(c.r):X2}{Byte(c.g):X2}{Byte(c.b):X2}");
    }

    /// <summary>Shortest text that reads back to the same float.</summary>
    private static string Format(float v) => v.ToString("R", CultureInfo.InvariantCulture);

    private static readonly JsonWriterOptions TextOptions = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    /// <summary>A text as a JSON string, Chinese and other letters as they are (only what JSON needs escaped).</summary>
    private static string Quoted(string v)
    {
        var buffer = new System.Buffers.ArrayBufferWriter<byte>();
        // The writer holds its bytes back until it is flushed, which disposing does; reading the
        // buffer before the end of this using would give an incomplete text.
        using (var writer = new Utf8JsonWriter(buffer, TextOptions)) writer.WriteStringValue(v);
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    /// <summary>A value to write: a literal, an object of named fields or a list.</summary>
    private sealed class Node
    {
        /// <summary>
        /// Finished JSON text, appended as it stands, so strings must arrive quoted and escaped. At
        /// most one of these three fields is set; with none set the node is an empty object.
        /// </summary>
        public string Literal;
        public List<(string Name, Node Value)> Fields;
        public List<Node> Items;

        /// <summary>
        /// Zero for a literal too, so this only tells whether an object or a list is empty.
        /// </summary>
        public int Count => Fields?.Count ?? Items?.Count ?? 0;

        public static Node List() => new() { Items = new List<Node>() };
        public static Node Number(float v) => new() { Literal = Format(v) };

        /// <summary>
        /// Returns the node itself so that calls can be chained. Names are neither checked for
        /// duplicates nor escaped when written, so each must be added once and be plain text.
        /// </summary>
        private Node Field(string name, Node value)
        {
            (Fields ??= new List<(string, Node)>()).Add((name, value));
            return this;
        }

        public Node Add(string name, Node value) => Field(name, value);
        public Node Add(string name, float v) => Field(name, Number(v));
        /// <summary>
        /// An int binds to this overload rather than the float one, which cannot hold every whole
        /// number above 16,777,216 exactly.
        /// </summary>
        public Node Add(string name, int v) => Field(name, new Node { Literal = v.ToString(CultureInfo.InvariantCulture) });
        /// <summary>
        /// Spelled out because bool.ToString gives "True" with a capital, which is not JSON.
        /// </summary>
        public Node Add(string name, bool v) => Field(name, new Node { Literal = v ? "true" : "false" });

        /// <summary>An empty optional text is left out.</summary>
        public Node AddText(string name, string v, bool always = false) =>
            !always && string.IsNullOrEmpty(v) ? this : Field(name, new Node { Literal = Quoted(v ?? "") });

        private bool IsObject => Fields != null || (Items == null && Literal == null);

        private string Inline()
        {
            if (Literal != null) return Literal;
            var sb = new StringBuilder();
            if (IsObject)
            {
                // Needed before the loop: an object that never had a field added has no Fields
                // list.
                if (Count == 0) return "{}";
                sb.Append("{ ");
                for (int k = 0; k < Fields.Count; k++)
                {
                    if (k > 0) sb.Append(", ");
                    sb.Append('"').Append(Fields[k].Name).Append("\": ").Append(Fields[k].Value.Inline());
                }
                return sb.Append(" }").ToString();
            }
            sb.Append('[');
            for (int k = 0; k < Items.Count; k++)
            {
                if (k > 0) sb.Append(", ");
                sb.Append(Items[k].Inline());
            }
            return sb.Append(']').ToString();
        }

        /// <summary>
        /// The indent is that of the line the value starts on, and prefix is what already stands on
        /// it before the value: the name plus 4 for its quotes, colon and space. For "fog" at
        /// indent 2 that is 2 + 7, leaving 101 characters for the value. A comma after it is not
        /// counted.
        /// </summary>
        public void Emit(StringBuilder sb, int indent, int prefix = 0)
        {
            string inline = Inline();
            // The file itself always opens onto lines of its own.
            if (indent > 0 && indent + prefix + inline.Length <= LineWidth)
            {
                sb.Append(inline);
                return;
            }
            string pad = new(' ', indent + 2);
            if (IsObject)
            {
                sb.Append("{\n");
                // Fields cannot be null here: an empty object below the root has gone out as {},
                // and Write always gives the root a route.
                for (int k = 0; k < Fields.Count; k++)
                {
                    sb.Append(pad).Append('"').Append(Fields[k].Name).Append("\": ");
                    Fields[k].Value.Emit(sb, indent + 2, Fields[k].Name.Length + 4);
                    sb.Append(k + 1 < Fields.Count ? ",\n" : "\n");
                }
                sb.Append(' ', indent).Append('}');
                return;
            }
            sb.Append("[\n");
            // Short items (points, numbers) share a line; anything else stands on its own.
            int column = 0;
            // Column counts the characters on the open line, 0 meaning none is open. For route
            // points the pad is 6, so the first "[0, 0]" brings it to 12 and its comma to 13; each
            // further one adds 8. Thirteen fit, ending at 109, and the next starts a new line.
            for (int k = 0; k < Items.Count; k++)
            {
                string item = Items[k].Inline();
                bool shares = item.Length <= 24 && Items[k].Fields == null;
                // The 2 stands for the space before the item and the comma after it.
                if (shares && column > 0 && column + item.Length + 2 <= LineWidth)
                {
                    sb.Append(' ');
                    column++;
                }
                else
                {
                    // Ends a line of short items before a long one, or one that is full.
                    if (column > 0) sb.Append('\n');
                    sb.Append(pad);
                    column = pad.Length;
                }
                Items[k].Emit(sb, indent + 2);
                // For an item that opened onto several lines this length is wrong, but such an
                // item does not share, so column is reset below before it is used again.
                column += item.Length;
                if (k + 1 < Items.Count) { sb.Append(','); column++; }
                if (!shares) { sb.Append('\n'); column = 0; }
            }
            // Only a last item that shares leaves its line open; the others have ended theirs
            // already.
            if (column > 0) sb.Append('\n');
            sb.Append(' ', indent).Append(']');
        }
    }
}
