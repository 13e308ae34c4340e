using Velmora.Game.Train;
using Velmora.Game.World;

namespace Velmora.Game.Editor;

/// <summary>
/// The edits the editor makes, with the layout rules worked out for the player: a station comes
/// with its stop zone (where a train at rest stands along the platform) and the failing zone a
/// little past it; a junction comes with its approach zone well before the points and the failing
/// zone on its wrong line from where it parts; the train starts along the first platform.
/// Distances are scene units along the main line, as in the file.
/// </summary>
public static class RouteLayout
{
    /// <summary>Room kept inside each limit the check measures, so a placed zone is not on the edge.</summary>
    private const float Margin = 1f;
    /// <summary>Length of a placed failing zone.</summary>
    public const float FailingZoneLength = 12f;
    /// <summary>Length of a placed junction approach zone, and how far before the least lead it begins.</summary>
    public const float ApproachLength = 20f;
    public const float ApproachExtraLead = 20f;
    public const float DefaultWrongLineLength = 300f;
    public const int DefaultLimit = 60;
    /// <summary>How far past the parting point a wrong line's failing zone begins (the checker allows up to 10).</summary>
    private const float PartingMargin = 4f;

    public static float MainLength(LevelData d) => d.Route.Count >= 2 ? new LevelGeometry(d).Main.Length : 0f;

    public static float Kilometres(float units) => units * TrainThrottle.MetresPerUnit / 1000f;

    // The main line.

    public static void AddPoint(LevelData d, Vector2 p) => d.Route.Add(p);

    public static void InsertPoint(LevelData d, int index, Vector2 p) => d.Route.Insert(Math.Clamp(index, 0, d.Route.Count), p);

    public static void MovePoint(LevelData d, int index, Vector2 p)
    {
        if (index >= 0 && index < d.Route.Count) d.Route[index] = p;
    }

    public static void DeletePoint(LevelData d, int index)
    {
        if (index >= 0 && index < d.Route.Count) d.Route.RemoveAt(index);
    }

    // Stations.

    public static void PlaceStation(LevelData d, StationRole role, float at, Side side, string name)
    {
        var old = d.StationOf(role);
        if (old != null) RemoveStation(d, old);
        var s = new LevelStation { Name = name, Role = role, At = at, Side = side };
        d.Stations.Add(s);
        d.Stations.Sort((a, b) => a.Role.CompareTo(b.Role));
        PlaceStationZones(d, s);
    }

    /// <summary>Moves a station along the line; its zones (or the train's start) move with it.</summary>
    public static void MoveStation(LevelData d, LevelStation s, float at)
    {
        var (stop, fail) = ZonesOf(d, s);
        if (stop != null) d.Zones.Remove(stop);
        if (fail != null) d.Zones.Remove(fail);
        s.At = at;
        PlaceStationZones(d, s);
    }

    public static void RemoveStation(LevelData d, LevelStation s)
    {
        var (stop, fail) = ZonesOf(d, s);
        if (stop != null) d.Zones.Remove(stop);
        if (fail != null) d.Zones.Remove(fail);
        d.Stations.Remove(s);
    }

    /// <summary>The stop zone of a station and the failing zone past it (null where there is none).</summary>
    public static (LevelZone Stop, LevelZone Fail) ZonesOf(LevelData d, LevelStation s)
    {
        string tag = s.Role switch { StationRole.Final => SceneTags.StopPoint, StationRole.Intermediate => SceneTags.StopPointMulti, _ => null };
        if (tag == null) return (null, null);
        LevelZone stop = null;
        foreach (var z in d.Zones) if (z.Tag == tag && z.OnMain) stop = z;
        if (stop == null) return (null, null);
        LevelZone fail = null;
        foreach (var z in d.Zones)
            if (z.Tag == SceneTags.MissionFailed && z.OnMain && z.From >= stop.To && (fail == null || z.From < fail.From)) fail = z;
        return (stop, fail);
    }

    /// <summary>Where a train at rest stands along the platform: the stop zone, by the checker's own measure.</summary>
    public static (float From, float To) StopZone(LevelStation s)
    {
        float half = LevelGeometry.TriggerLength * 0.5f;
        float from = s.Start - LevelLayoutRules.PlatformSlack + LevelGeometry.TailBehindEngine + half + Margin;
        float to = s.End + LevelLayoutRules.PlatformSlack - LevelGeometry.EngineLength * 0.5f - half - Margin;
        return (from, to);
    }

    /// <summary>Where the engine stands at the start: the whole train along the first platform.</summary>
    public static float TrainStartAt(LevelStation first) => first.Start + LevelGeometry.TailBehindEngine + 2f * Margin;

    private static void PlaceStationZones(LevelData d, LevelStation s)
    {
        if (s.Role == StationRole.First)
        {
            d.TrainStart = TrainStartAt(s);
            return;
        }
        var (from, to) = StopZone(s);
        string tag = s.Role == StationRole.Final ? SceneTags.StopPoint : SceneTags.StopPointMulti;
        d.Zones.Add(new LevelZone { Tag = tag, From = MathF.Max(0f, from), To = MathF.Max(0f, to) });
        float failFrom = to + LevelGeometry.TriggerLength + 2f * Margin;
        d.Zones.Add(new LevelZone { Tag = SceneTags.MissionFailed, From = failFrom, To = failFrom + FailingZoneLength });
    }

    // Speed limits and crossings.

    public static LevelZone PlaceSpeedLimit(LevelData d, float from, float to, int kmh)
    {
        if (to < from) (from, to) = (to, from);
        to = MathF.Max(to, from + LevelLayoutRules.MinimumZoneLength);
        var z = new LevelZone { Tag = SceneTags.SpeedLimit, From = MathF.Max(0f, from), To = to, Limit = Math.Clamp(kmh, 10, 400) };
        d.Zones.Add(z);
        return z;
    }

    public static void PlaceCrossing(LevelData d, float at)
    {
        d.Crossings.Add(new LevelCrossing { At = at });
        d.Crossings.Sort((a, b) => a.At.CompareTo(b.At));
    }

    // Junctions.

    /// <summary>A junction at <paramref name="at"/> with its wrong line to one side, its approach
    /// zone and the wrong line's failing zone. Junctions stay in the order the train meets them.</summary>
    public static LevelJunction PlaceJunction(LevelData d, float at, Side side, float length = DefaultWrongLineLength)
    {
        var j = new LevelJunction { At = at, WrongLine = new LevelWrongLine { Name = FreeLineName(d), Side = side, Length = length } };
        int index = 0;
        while (index < d.Junctions.Count && d.Junctions[index].At < at) index++;
        d.Junctions.Insert(index, j);
        PlaceJunctionZones(d, j);
        return j;
    }

    /// <summary>Moves the points along the line or changes the wrong line; the zones follow.</summary>
    public static void ChangeJunction(LevelData d, LevelJunction j, float at, Side side, float length)
    {
        RemoveJunctionZones(d, j);
        d.Junctions.Remove(j);
        j.At = at;
        j.WrongLine.Side = side;
        j.WrongLine.Length = length;
        int index = 0;
        while (index < d.Junctions.Count && d.Junctions[index].At < at) index++;
        d.Junctions.Insert(index, j);
        PlaceJunctionZones(d, j);
    }

    public static void RemoveJunction(LevelData d, LevelJunction j)
    {
        RemoveJunctionZones(d, j);
        d.Junctions.Remove(j);
    }

    /// <summary>The approach zone of a junction: the one of its rank among the approaches, as the checker pairs them.</summary>
    public static LevelZone ApproachOf(LevelData d, LevelJunction j)
    {
        var approaches = new List<LevelZone>();
        foreach (var z in d.Zones)
            if (z.Tag is SceneTags.TrackChangeLeft or SceneTags.TrackChangeRight) approaches.Add(z);
        approaches.Sort((a, b) => a.From.CompareTo(b.From));
        int rank = d.Junctions.IndexOf(j);
        return rank >= 0 && rank < approaches.Count ? approaches[rank] : null;
    }

    private static void RemoveJunctionZones(LevelData d, LevelJunction j)
    {
        var approach = ApproachOf(d, j);
        if (approach != null) d.Zones.Remove(approach);
        d.Zones.RemoveAll(z => z.Line == j.WrongLine.Name);
    }

    private static void PlaceJunctionZones(LevelData d, LevelJunction j)
    {
        // The geometry finds a junction by its index.
        RouteDocument.Renumber(d);
        float from = j.At - LevelLayoutRules.ApproachLead - ApproachExtraLead;
        d.Zones.Add(new LevelZone
        {
            Tag = j.RightWaySide == Side.Left ? SceneTags.TrackChangeLeft : SceneTags.TrackChangeRight,
            From = MathF.Max(0f, from), To = MathF.Max(LevelLayoutRules.MinimumZoneLength, from + ApproachLength),
        });
        // Where the wrong line has parted far enough depends on the curve: the checker's own measure.
        float parted = 0f;
        if (d.Route.Count >= 2)
        {
            var g = new LevelGeometry(d);
            if (g.WrongLines.TryGetValue(j.WrongLine.Name, out var line)) parted = LevelLayoutRules.PartingPoint(g, line, FailingZoneLength);
        }
        // The measure finds the very edge; a few units on keep a slightly changed curve clear of it.
        parted = MathF.Min(parted + PartingMargin, j.WrongLine.Length);
        d.Zones.Add(new LevelZone { Tag = SceneTags.MissionFailed, Line = j.WrongLine.Name, From = parted, To = parted + FailingZoneLength });
        float needed = parted + LevelLayoutRules.WrongLineRunOut + 10f;
        if (j.WrongLine.Length < needed) j.WrongLine.Length = MathF.Min(2000f, needed);
    }

    private static string FreeLineName(LevelData d)
    {
        for (int n = 1; ; n++)
        {
            string name = "siding" + n;
            bool taken = false;
            foreach (var j in d.Junctions) taken |= j.WrongLine.Name == name;
            foreach (var s in d.SideLines) taken |= s.Name == name;
            if (!taken) return name;
        }
    }

    // The race: the race train's side line, its set-up and the checkpoints.

    public const string RaceLine = "raceline";

    /// <summary>Makes the route a race (the race rules of level 16): a side line for the race train, on a
    /// side with no platform where there is one, else kept clear of the end platforms on its side; the
    /// race train starts a little behind the player and stops after the finish, before the final station.</summary>
    public static void MakeRace(LevelData d, Side preferred)
    {
        var first = d.StationOf(StationRole.First);
        var final = d.StationOf(StationRole.Final);
        bool Taken(Side side)
        {
            foreach (var s in d.Stations) if (s.Side == side) return true;
            return false;
        }
        var sideOf = !Taken(preferred) ? preferred : !Taken(Other(preferred)) ? Other(preferred) : preferred;
        var line = new LevelSideLine { Name = RaceLine, Side = sideOf, Offset = 6f };
        if (first != null && first.Side == sideOf) line.From = first.End + 10f;
        if (final != null && final.Side == sideOf) line.To = final.Start - 5f;
        d.Level = 16;
        d.SideLines.RemoveAll(s => s.Name == RaceLine);
        d.SideLines.Add(line);
        // As the game's own races have it: the race train a little behind the player's engine, the
        // finish well before the final platform and the race train's stop after it.
        float finish = final != null ? final.Start - RaceFinishBefore : MainLength(d) * 0.8f;
        float aiStart = MathF.Max(d.TrainStart - RaceStartBehind, line.From + 10f);
        d.Race = new LevelRace { Line = RaceLine, AiStart = aiStart, Finish = finish, AiStop = finish + RaceStopAfter };
    }

    public const float RaceStartBehind = 40f;
    public const float RaceFinishBefore = 115f;
    public const float RaceStopAfter = 100f;

    private static Side Other(Side s) => s == Side.Left ? Side.Right : Side.Left;

    public static void RemoveRace(LevelData d)
    {
        d.Race = null;
        d.SideLines.RemoveAll(s => s.Name == RaceLine);
        d.AiTrains.RemoveAll(t => t.Line == RaceLine);
        if (d.Level >= 16) d.Level = 1;
    }

    public static void AddCheckpoint(LevelData d, float at)
    {
        if (d.Race == null) return;
        d.Race.Checkpoints.Add(at);
        d.Race.Checkpoints.Sort();
    }

    /// <summary>An AI train on a line of the route, started when the player passes <paramref name="startAt"/>.</summary>
    public static void AddAiTrain(LevelData d, string line, float start, float startAt, AiDirection direction) =>
        d.AiTrains.Add(new LevelAiTrain { Line = line, Start = start, StartAt = startAt, Direction = direction });
}
