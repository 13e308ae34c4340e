using Velmora.Game.Train;
using Velmora.Game.World;

namespace Velmora.Game.Editor;

// The map under the pointer: presses, drags and right-clicks for the tool in hand, panning and zooming.
public partial class RouteEditorScreen
{
    private void Pointer()
    {
        var pos = new Vector2(Input.mousePosition.x, Input.mousePosition.y);
        bool overUi = EventSystem.current.IsPointerOverGameObject();
        if (Input.GetMouseButtonDown(0) && !overUi) Press(pos);
        else if (_drag != Drag.None && Input.GetMouseButton(0) && pos != _lastPointer) Move(pos);
        if (_drag != Drag.None && !Input.GetMouseButton(0)) Release(pos);
        if (Input.GetMouseButtonDown(1) && !overUi) DeleteAt(pos);
        float wheel = Input.mouseScrollDelta.y;
        if (wheel != 0f && !overUi) Zoom(pos, wheel);
        _lastPointer = pos;
    }

    public Vector2 WorldAt(Vector2 screen)
    {
        var w = MapCamera.ScreenToWorldPoint(new Vector3(screen.x, screen.y, 0f));
        return new Vector2(w.x, w.z);
    }

    public Vector2 ScreenOf(Vector2 world)
    {
        var s = MapCamera.WorldToScreenPoint(new Vector3(world.x, 0f, world.y));
        return new Vector2(s.x, s.y);
    }

    public float UnitsPerPixel => 2f * MapCamera.orthographicSize / MathF.Max(1, Screen.height);

    private void Zoom(Vector2 pointer, float notches)
    {
        var before = WorldAt(pointer);
        MapCamera.orthographicSize = Mathf.Clamp(MapCamera.orthographicSize * MathF.Pow(1.25f, -notches), MinZoom, MaxZoom);
        var after = WorldAt(pointer);
        MapCamera.transform.position += new Vector3(before.x - after.x, 0f, before.y - after.y);
    }

    private void Press(Vector2 pos)
    {
        _pressAt = pos;
        _lastPointer = pos;
        var world = WorldAt(pos);
        float grab = GrabPixels * UnitsPerPixel;
        var d = Document.Data;
        if (Tool == EditorTool.Line)
        {
            int k = NearestPoint(world, grab);
            if (k >= 0)
            {
                SelectedPoint = k;
                _dragIndex = k;
                _drag = Drag.Point;
                Document.BeginGesture("move point");
                return;
            }
            _drag = Drag.Pending;
            return;
        }
        var lines = Check?.Lines;
        if (lines == null)
        {
            _drag = Drag.Pending;
            return;
        }
        float at = Along(lines.Main, world, out float off);
        var thing = NearestThing(world, grab, out bool fromEnd);
        if (thing != null)
        {
            _dragThing = thing;
            _dragFromEnd = fromEnd;
            _drag = Drag.Along;
            Document.BeginGesture("move " + Tool);
            return;
        }
        if (off > LinePixels * UnitsPerPixel)
        {
            _drag = Drag.Pending;
            return;
        }
        Document.BeginGesture("place " + Tool);
        Place(at);
        _drag = Tool == EditorTool.SpeedLimit ? Drag.LimitEnd : Drag.Along;
        _dragFromEnd = true;
    }

    private void Move(Vector2 pos)
    {
        var world = WorldAt(pos);
        switch (_drag)
        {
            case Drag.Pending:
                if (Vector2.Distance(pos, _pressAt) > ClickPixels) _drag = Drag.Pan;
                else break;
                goto case Drag.Pan;
            case Drag.Pan:
                var from = WorldAt(_lastPointer);
                MapCamera.transform.position -= new Vector3(world.x - from.x, 0f, world.y - from.y);
                break;
            case Drag.Point:
                int index = _dragIndex;
                Document.Do("move point", dd => RouteLayout.MovePoint(dd, index, world));
                break;
            case Drag.Along:
            case Drag.LimitEnd:
                if (Check?.Lines == null || _dragThing == null) break;
                float at = Along(Check.Lines.Main, world, out _);
                MoveThing(_dragThing, at, _dragFromEnd);
                break;
        }
    }

    private void Release(Vector2 pos)
    {
        if (_drag == Drag.Pending && Tool == EditorTool.Line)
        {
            var world = WorldAt(pos);
            Document.Do("add point", d => RouteLayout.AddPoint(d, world));
            SelectedPoint = Document.Data.Route.Count - 1;
        }
        Document.EndGesture();
        if (_dragThing != null) _selected = _dragThing;
        _drag = Drag.None;
        _dragThing = null;
    }

    private void DeleteAt(Vector2 pos)
    {
        var world = WorldAt(pos);
        float grab = GrabPixels * UnitsPerPixel;
        if (Tool == EditorTool.Line)
        {
            int k = NearestPoint(world, grab);
            if (k >= 0) DeletePoint(k);
            return;
        }
        var thing = NearestThing(world, grab, out _);
        if (thing == null) return;
        Document.Do("delete " + Tool, d =>
        {
            switch (thing)
            {
                case LevelStation s: RouteLayout.RemoveStation(d, Same(d.Stations, s)); break;
                case LevelJunction j: RouteLayout.RemoveJunction(d, Same(d.Junctions, j)); break;
                case LevelZone z: d.Zones.RemoveAt(d.Zones.IndexOf(Same(d.Zones, z))); break;
                case LevelCrossing c: d.Crossings.Remove(Same(d.Crossings, c)); break;
                case Checkpoint cp: d.Race?.Checkpoints.RemoveAt(cp.Index); break;
            }
        });
    }

    public void DeletePoint(int index)
    {
        Document.Do("delete point", d => RouteLayout.DeletePoint(d, index));
        SelectedPoint = -1;
    }

    /// <summary>A checkpoint of the race, by its place in the list.</summary>
    private sealed record Checkpoint(int Index);

    /// <summary>The same thing in the data now held (an undo swaps the data for a copy).</summary>
    private static T Same<T>(List<T> list, T thing) where T : class => list.Contains(thing) ? thing : null;

    private void Place(float at)
    {
        var side = PlaceSide;
        int kmh = LimitKmh;
        switch (Tool)
        {
            case EditorTool.FirstStation:
            case EditorTool.IntermediateStation:
            case EditorTool.FinalStation:
                var role = Tool == EditorTool.FirstStation ? StationRole.First : Tool == EditorTool.FinalStation ? StationRole.Final : StationRole.Intermediate;
                string name = FreeName(role);
                Document.Do("place station", d =>
                {
                    RouteLayout.PlaceStation(d, role, at, side, name);
                    NameRoute(d);
                });
                _dragThing = Document.Data.StationOf(role);
                break;
            case EditorTool.SpeedLimit:
                LevelZone made = null;
                Document.Do("place speed limit", d => made = RouteLayout.PlaceSpeedLimit(d, at, at + LevelLayoutRules.MinimumZoneLength, kmh));
                _dragThing = made;
                break;
            case EditorTool.Junction:
                LevelJunction junction = null;
                Document.Do("place junction", d => junction = RouteLayout.PlaceJunction(d, at, side));
                _dragThing = junction;
                break;
            case EditorTool.Crossing:
                Document.Do("place crossing", d => RouteLayout.PlaceCrossing(d, at));
                foreach (var c in Document.Data.Crossings) if (c.At == at) _dragThing = c;
                break;
            case EditorTool.Checkpoint:
                if (Document.Data.Race == null) ToggleRace();
                Document.Do("place checkpoint", d => RouteLayout.AddCheckpoint(d, at));
                _dragThing = new Checkpoint(Document.Data.Race.Checkpoints.IndexOf(at));
                break;
        }
    }

    private void MoveThing(object thing, float at, bool fromEnd)
    {
        switch (thing)
        {
            case LevelStation s:
                Document.Do("move station", d => RouteLayout.MoveStation(d, s, at));
                break;
            case LevelJunction j:
                Document.Do("move junction", d => RouteLayout.ChangeJunction(d, j, at, j.WrongLine.Side, j.WrongLine.Length));
                break;
            case LevelZone z:
                Document.Do("move speed limit", d =>
                {
                    if (fromEnd) z.To = MathF.Max(at, z.From + LevelLayoutRules.MinimumZoneLength);
                    else z.From = MathF.Max(0f, MathF.Min(at, z.To - LevelLayoutRules.MinimumZoneLength));
                });
                break;
            case LevelCrossing c:
                Document.Do("move crossing", d => c.At = at);
                break;
            case Checkpoint cp:
                Document.Do("move checkpoint", d =>
                {
                    if (d.Race != null && cp.Index >= 0 && cp.Index < d.Race.Checkpoints.Count) d.Race.Checkpoints[cp.Index] = at;
                });
                break;
        }
    }

    private int NearestPoint(Vector2 world, float within)
    {
        var pts = Document.Data.Route;
        int best = -1;
        float bestDistance = within;
        for (int k = 0; k < pts.Count; k++)
        {
            float dist = Vector2.Distance(pts[k], world);
            if (dist <= bestDistance)
            {
                best = k;
                bestDistance = dist;
            }
        }
        return best;
    }

    /// <summary>The placed thing of the tool's kind nearest the pointer along the line; for a limit, which end.</summary>
    private object NearestThing(Vector2 world, float within, out bool fromEnd)
    {
        fromEnd = true;
        var lines = Check?.Lines;
        if (lines == null) return null;
        var d = Document.Data;
        object best = null;
        float bestDistance = within;
        bool bestEnd = true;
        void Consider(object thing, float at, bool end)
        {
            var p = lines.Main.PositionAt(at);
            float dist = Vector2.Distance(new Vector2(p.x, p.z), world);
            if (dist > bestDistance) return;
            best = thing;
            bestDistance = dist;
            bestEnd = end;
        }
        switch (Tool)
        {
            case EditorTool.FirstStation: if (d.StationOf(StationRole.First) is LevelStation a) Consider(a, a.At, true); break;
            case EditorTool.IntermediateStation: if (d.StationOf(StationRole.Intermediate) is LevelStation b) Consider(b, b.At, true); break;
            case EditorTool.FinalStation: if (d.StationOf(StationRole.Final) is LevelStation c) Consider(c, c.At, true); break;
            case EditorTool.SpeedLimit:
                foreach (var z in d.Zones)
                    if (z.Tag == SceneTags.SpeedLimit && z.OnMain)
                    {
                        Consider(z, z.From, false);
                        Consider(z, z.To, true);
                    }
                break;
            case EditorTool.Junction: foreach (var j in d.Junctions) Consider(j, j.At, true); break;
            case EditorTool.Crossing: foreach (var x in d.Crossings) Consider(x, x.At, true); break;
            case EditorTool.Checkpoint:
                if (d.Race != null)
                    for (int k = 0; k < d.Race.Checkpoints.Count; k++) Consider(new Checkpoint(k), d.Race.Checkpoints[k], true);
                break;
        }
        fromEnd = bestEnd;
        return best;
    }

    /// <summary>The distance along a line nearest a point, and how far from the line the point is.</summary>
    public static float Along(TrackLine line, Vector2 world, out float offLine)
    {
        var pts = line.Points;
        float best = float.MaxValue;
        int at = 0;
        for (int k = 0; k < pts.Length; k++)
        {
            float dx = pts[k].x - world.x, dz = pts[k].z - world.y;
            float d2 = dx * dx + dz * dz;
            if (d2 < best)
            {
                best = d2;
                at = k;
            }
        }
        offLine = MathF.Sqrt(best);
        return line.Distances[at];
    }

    private string FreeName(StationRole role)
    {
        var names = role == StationRole.First ? FirstNames : role == StationRole.Final ? FinalNames : MiddleNames;
        foreach (var n in names)
        {
            bool taken = false;
            foreach (var s in Document.Data.Stations) taken |= s.Name == n && s.Role != role;
            if (!taken) return n;
        }
        return names[0] + " " + (int)role;
    }

    /// <summary>A route without a title is named after its end stations.</summary>
    private static void NameRoute(LevelData d)
    {
        var first = d.StationOf(StationRole.First);
        var final = d.StationOf(StationRole.Final);
        if (first == null || final == null) return;
        if (d.Title.Length == 0 || d.Title.Contains(" - ", StringComparison.Ordinal)) d.Title = first.Name + " - " + final.Name;
    }
}
