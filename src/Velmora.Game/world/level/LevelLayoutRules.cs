using Velmora.Game.Train;

namespace Velmora.Game.World;

/// <summary>
/// The rules that keep a level winnable by its layout, checked on every load:
/// the train starts along its first platform touching no zone; every station and zone lies on its
/// line; a train at rest in a stop zone stands along the platform and touches no failing zone (the
/// next failing zone begins at least a trigger's length after the stop zone ends); the only failing
/// zone a train meets on the right way before its final stop is the one past the intermediate
/// station, which the stop there removes; each wrong line fails the level from where it parts from
/// the main line, with room after it to show the failure; junction approaches match the junctions
/// in count and order, each well before its points and on the side of the right way.
/// Every fault found goes into the geometry's list; a rule that needs what an earlier one found
/// broken (the stations, the lines of the zones, the stop zones) is left out rather than guessed at.
/// </summary>
public static class LevelLayoutRules
{
    /// <summary>Track a wrong line needs after its failing zone begins: 6.5 s at the top speed.</summary>
    public const float WrongLineRunOut = 6.5f * TrainThrottle.TopSpeed;
    /// <summary>An approach zone begins at least this far before its points: 4 s at the top speed.</summary>
    public const float ApproachLead = 4f * TrainThrottle.TopSpeed;
    public const float MinimumZoneLength = 2f;
    /// <summary>How far past the point where a wrong line parts its failing zone may begin.</summary>
    public const float WrongLineZoneSlack = 10f;
    /// <summary>How far a stopped train may stand off the end of its platform.</summary>
    public const float PlatformSlack = 8f;
    /// <summary>Steps of the engine along the right way when sweeping the train's trigger.</summary>
    private const float SweepStep = 0.5f;

    /// <summary>Adds every layout fault of the level to <see cref="LevelGeometry.Faults"/>.</summary>
    public static void Check(LevelGeometry g)
    {
        bool stationsSound = CheckStations(g);
        bool zonesSound = CheckZonesOnLines(g);
        if (stationsSound)
        {
            if (zonesSound) CheckStart(g);
            bool stopsSound = CheckStops(g);
            if (zonesSound && stopsSound) CheckFailingZones(g);
            CheckJunctions(g);
        }
        CheckCrossings(g);
        if (stationsSound) LevelRaceRules.Check(g);
        LevelTrafficRules.Check(g);
        // Where passengers can reach a door depends on sound stations and stops.
        if (g.Faults.Count == 0) Passengers.PassengerLayout.Check(g);
    }

    private static void Fault(LevelGeometry g, string field, string fault) => LevelFault.AddTo(g.Faults, new LevelFault(g.Data.File, field, fault));

    private static string Zone(LevelZone z) => $"zones[{z.Index}]";
    private static string U(float v) => LevelFile.Units(v);

    /// <summary>False when the roles or the order of the stations are broken.</summary>
    private static bool CheckStations(LevelGeometry g)
    {
        var d = g.Data;
        var main = g.Main;
        int first = 0, intermediate = 0, final = 0;
        foreach (var s in d.Stations)
        {
            string f = $"stations[{s.Index}]";
            if (s.Start < 0f) Fault(g, f + ".at", $"the platform would begin before the main line does ({U(s.Start)})");
            else if (s.End > main.Length)
                Fault(g, f + ".at", $"the platform runs to {U(s.End)}, beyond the end of the main line ({U(main.Length)})");
            foreach (var o in d.Stations)
                if (o.Index < s.Index && o.Name == s.Name)
                {
                    Fault(g, f + ".name", $"\"{s.Name}\" is the name of stations[{o.Index}] too");
                    break;
                }
            if (s.Role == StationRole.First) first++;
            else if (s.Role == StationRole.Intermediate) intermediate++;
            else final++;
        }
        if (first != 1) Fault(g, "stations", $"needs exactly one first station (has {first})");
        if (final != 1) Fault(g, "stations", $"needs exactly one final station (has {final})");
        if (intermediate > 1) Fault(g, "stations", $"may have one intermediate station at most (has {intermediate})");
        if (first != 1 || final != 1 || intermediate > 1) return false;
        var a = d.StationOf(StationRole.First);
        var b = d.StationOf(StationRole.Intermediate);
        var c = d.StationOf(StationRole.Final);
        if (b != null && !(a.End < b.Start && b.End < c.Start))
        {
            Fault(g, $"stations[{b.Index}].at", "the stations must follow each other along the line, first, intermediate, final, without their platforms overlapping");
            return false;
        }
        if (b == null && !(a.End < c.Start))
        {
            Fault(g, $"stations[{c.Index}].at", "the final station must lie after the first one, without their platforms overlapping");
            return false;
        }
        return true;
    }

    /// <summary>False when a zone lies on no line or off its end (no box can be placed for it).</summary>
    private static bool CheckZonesOnLines(LevelGeometry g)
    {
        bool sound = true;
        foreach (var z in g.Data.Zones)
        {
            var line = g.LineOf(z);
            if (line == null)
            {
                Fault(g, Zone(z) + ".line", $"\"{z.Line}\" is not a line of this level (\"main\" or a wrong line's name)");
                sound = false;
                continue;
            }
            if (z.To > line.Length)
            {
                Fault(g, Zone(z) + ".to", $"{U(z.To)} lies beyond the end of line \"{line.Name}\" ({U(line.Length)})");
                sound = false;
            }
            bool approach = z.Tag is SceneTags.TrackChangeLeft or SceneTags.TrackChangeRight;
            bool stop = z.Tag is SceneTags.StopPoint or SceneTags.StopPointMulti;
            if ((approach || stop) && !z.OnMain)
            {
                Fault(g, Zone(z) + ".line", $"a \"{z.Tag}\" zone belongs on the main line");
                sound = false;
            }
        }
        return sound;
    }

    private static void CheckStart(LevelGeometry g)
    {
        var d = g.Data;
        var first = d.StationOf(StationRole.First);
        float front = d.TrainStart + LevelGeometry.EngineLength * 0.5f;
        float tail = d.TrainStart - LevelGeometry.TailBehindEngine;
        if (tail < first.Start - PlatformSlack || front > first.End + PlatformSlack)
            Fault(g, "train.start", $"the train ({U(tail)} to {U(front)}) must stand along the first station's platform ({U(first.Start)} to {U(first.End)})");
        var trigger = LevelGeometry.TriggerBounds(g.Main, d.TrainStart);
        foreach (var z in d.Zones)
            if (trigger.Intersects(g.ZoneBounds(z)))
                Fault(g, "train.start", $"the train starts inside {Zone(z)} (\"{z.Tag}\"); nothing may happen where it starts");
    }

    private static LevelZone Only(LevelGeometry g, string tag, string missing)
    {
        LevelZone found = null;
        foreach (var z in g.Data.Zones)
        {
            if (z.Tag != tag) continue;
            if (found != null)
            {
                Fault(g, Zone(z), $"a second \"{tag}\" zone; a level has one");
                continue;
            }
            found = z;
        }
        if (found == null && missing != null) Fault(g, "zones", missing);
        return found;
    }

    /// <summary>False when a stop zone is missing, doubled or has no station to stop at.</summary>
    private static bool CheckStops(LevelGeometry g)
    {
        var d = g.Data;
        var final = d.StationOf(StationRole.Final);
        var intermediate = d.StationOf(StationRole.Intermediate);
        int before = g.Faults.Count;
        var stop = Only(g, SceneTags.StopPoint, $"needs a \"{SceneTags.StopPoint}\" zone at the final station");
        var multi = Only(g, SceneTags.StopPointMulti, intermediate != null ? $"needs a \"{SceneTags.StopPointMulti}\" zone at the intermediate station" : null);
        if (multi != null && intermediate == null) Fault(g, Zone(multi), "there is no intermediate station to stop at");
        bool sound = g.Faults.Count == before;
        if (stop != null) CheckStopAlongPlatform(g, stop, final);
        if (multi != null && intermediate != null) CheckStopAlongPlatform(g, multi, intermediate);
        return sound;
    }

    /// <summary>Wherever the train can come to rest in the zone, the whole train stands along the platform.</summary>
    private static void CheckStopAlongPlatform(LevelGeometry g, LevelZone zone, LevelStation station)
    {
        float half = LevelGeometry.TriggerLength * 0.5f;
        float firstRest = zone.From - half, lastRest = zone.To + half;
        if (firstRest - LevelGeometry.TailBehindEngine < station.Start - PlatformSlack ||
            lastRest + LevelGeometry.EngineLength * 0.5f > station.End + PlatformSlack)
            Fault(g, Zone(zone), $"a train at rest in this stop zone (engine at {U(firstRest)} to {U(lastRest)}) would not stand along " +
                                        $"the platform of {station.Name} ({U(station.Start)} to {U(station.End)})");
    }

    private static void CheckFailingZones(LevelGeometry g)
    {
        var d = g.Data;
        var main = g.Main;
        var stop = Only(g, SceneTags.StopPoint, null);
        var multi = Only(g, SceneTags.StopPointMulti, null);
        var final = d.StationOf(StationRole.Final);
        // A zone found at fault once is not reported again by a later sweep.
        var faulted = new HashSet<LevelZone>();

        // Past each stop zone, the next failing zone on the main line.
        LevelZone intermediateFail = null;
        if (multi != null)
        {
            CheckNoOverlap(g, multi, faulted);
            intermediateFail = NextFailingZone(g, multi.To);
            if (intermediateFail == null) Fault(g, Zone(multi), "there is no failing zone past the intermediate station");
            else if (intermediateFail.To >= final.Start)
                Fault(g, Zone(intermediateFail), $"the failing zone past the intermediate station must end before the final station's platform ({U(final.Start)})");
            else CheckGap(g, multi, intermediateFail);
        }
        CheckNoOverlap(g, stop, faulted);
        var finalFail = NextFailingZone(g, stop.To);
        if (finalFail == null) Fault(g, Zone(stop), "there is no failing zone past the final station");
        else CheckGap(g, stop, finalFail);

        foreach (var z in d.Zones)
        {
            if (z.Tag != SceneTags.MissionFailed || !z.OnMain || z == intermediateFail || z.From >= stop.To || faulted.Contains(z)) continue;
            Fault(g, Zone(z), "a failing zone on the main line before the final stop would fail every run " +
                              "(only the one just past the intermediate station is taken away by the stop there)");
            faulted.Add(z);
        }

        // Sweep the right way from the start to the last place the train can rest at the final stop.
        float end = stop.To + LevelGeometry.TriggerLength * 0.5f;
        var failing = new List<(LevelZone Zone, Bounds Box)>();
        foreach (var z in d.Zones)
            if (z.Tag == SceneTags.MissionFailed && z != intermediateFail && !faulted.Contains(z)) failing.Add((z, g.ZoneBounds(z)));
        for (float at = d.TrainStart; at <= end; at += SweepStep)
        {
            var trigger = LevelGeometry.TriggerBounds(main, at);
            foreach (var (z, box) in failing)
                if (!faulted.Contains(z) && trigger.Intersects(box))
                {
                    Fault(g, Zone(z), $"a train on the right way touches this failing zone with its engine at {U(at)} on the main line");
                    faulted.Add(z);
                }
        }
        CheckRestTouchesNoFailingZone(g, stop, faulted);
        if (multi != null) CheckRestTouchesNoFailingZone(g, multi, faulted);

        foreach (var line in g.WrongLines.Values) CheckWrongLine(g, line);
    }

    /// <summary>The failing zone just past the intermediate station (the level's
    /// MissionFailedColliderMulti), or null when the level has no intermediate stop.</summary>
    public static LevelZone IntermediateFailingZone(LevelGeometry g)
    {
        LevelZone multi = null;
        foreach (var z in g.Data.Zones) if (z.Tag == SceneTags.StopPointMulti) multi = z;
        return multi == null ? null : NextFailingZone(g, multi.To);
    }

    private static LevelZone NextFailingZone(LevelGeometry g, float after)
    {
        LevelZone best = null;
        foreach (var z in g.Data.Zones)
            if (z.Tag == SceneTags.MissionFailed && z.OnMain && z.From >= after && (best == null || z.From < best.From)) best = z;
        return best;
    }

    private static void CheckNoOverlap(LevelGeometry g, LevelZone stop, HashSet<LevelZone> faulted)
    {
        foreach (var z in g.Data.Zones)
            if (z.Tag == SceneTags.MissionFailed && z.OnMain && z.From < stop.To && z.To > stop.To && faulted.Add(z))
                Fault(g, Zone(z), "the failing zone overlaps a stop zone");
    }

    private static void CheckGap(LevelGeometry g, LevelZone stop, LevelZone fail)
    {
        float gap = fail.From - stop.To;
        if (gap < LevelGeometry.TriggerLength)
            Fault(g, Zone(fail) + ".from", $"the failing zone begins {U(gap)} after the stop zone {Zone(stop)} ends; a train at rest " +
                                           $"in the stop zone would touch it (needs at least the trigger's length, {U(LevelGeometry.TriggerLength)})");
    }

    /// <summary>Wherever the train's trigger touches the stop zone it may come to rest; there it must touch no failing zone.</summary>
    private static void CheckRestTouchesNoFailingZone(LevelGeometry g, LevelZone stop, HashSet<LevelZone> faulted)
    {
        var stopBox = g.ZoneBounds(stop);
        float half = LevelGeometry.TriggerLength;
        for (float at = stop.From - half; at <= stop.To + half; at += SweepStep)
        {
            var trigger = LevelGeometry.TriggerBounds(g.Main, at);
            if (!trigger.Intersects(stopBox)) continue;
            foreach (var z in g.Data.Zones)
            {
                if (z.Tag != SceneTags.MissionFailed || faulted.Contains(z)) continue;
                if (trigger.Intersects(g.ZoneBounds(z)))
                {
                    Fault(g, Zone(z), $"a train at rest in the stop zone {Zone(stop)} (engine at {U(at)}) touches this failing zone");
                    faulted.Add(z);
                }
            }
        }
    }

    /// <summary>A wrong line fails the level from where it has parted from the main line, with room after.</summary>
    private static void CheckWrongLine(LevelGeometry g, TrackLine line)
    {
        var j = line.Junction;
        string field = $"junctions[{j.Index}].wrongLine";
        LevelZone zone = null;
        foreach (var z in g.Data.Zones)
            if (z.Tag == SceneTags.MissionFailed && z.Line == line.Name && (zone == null || z.From < zone.From)) zone = z;
        if (zone == null) Fault(g, field, $"the wrong line \"{line.Name}\" has no failing zone");
        else
        {
            float parted = PartingPoint(g, line, zone.Length);
            if (zone.From > parted + WrongLineZoneSlack)
                Fault(g, Zone(zone) + ".from", $"the failing zone must begin where the wrong line \"{line.Name}\" parts from the main line " +
                                               $"(at {U(parted)} along it; it begins at {U(zone.From)})");
            if (line.Length - zone.From < WrongLineRunOut)
                Fault(g, field + ".length", $"the wrong line needs at least {U(WrongLineRunOut)} of track after its failing zone begins " +
                                            $"(has {U(line.Length - zone.From)})");
        }

        // Past the parting point the two lines stay apart; the first place they come too close says it.
        float clear = LevelGeometry.TriggerSize.x + 4f;
        float diverged = Math.Min(j.WrongLine.Diverge, line.Length);
        for (int k = line.IndexAt(diverged); k < line.Points.Length; k += 2)
        {
            foreach (var other in g.AllLines())
            {
                if (other == line) continue;
                float nearest = NearestDistance(other, line.Points[k]);
                if (nearest < clear)
                {
                    Fault(g, field, $"the wrong line \"{line.Name}\" comes within {U(nearest)} of line \"{other.Name}\" " +
                                    $"{U(line.Distances[k])} along it (they must stay {U(clear)} apart)");
                    return;
                }
            }
        }
    }

    /// <summary>The first distance along a wrong line from which a failing zone of the given length
    /// is out of reach of a train going the right way.</summary>
    public static float PartingPoint(LevelGeometry g, TrackLine line, float zoneLength)
    {
        float start = g.Main.Distances[g.JunctionSamples[line.Junction.Index]];
        var probe = new LevelZone { Line = line.Name, Tag = SceneTags.MissionFailed };
        for (float s = 0f; s + zoneLength <= line.Length; s += SweepStep)
        {
            probe.From = s;
            probe.To = s + zoneLength;
            var box = g.ZoneBounds(probe);
            bool touched = false;
            for (float at = start - LevelGeometry.TriggerLength; at <= start + s + zoneLength + LevelGeometry.TriggerLength * 2f && !touched; at += SweepStep)
                touched = LevelGeometry.TriggerBounds(g.Main, at).Intersects(box);
            if (!touched) return s;
        }
        return line.Length;
    }

    private static float NearestDistance(TrackLine line, Vector3 p)
    {
        float best = float.MaxValue;
        var pts = line.Points;
        for (int k = 0; k < pts.Length; k += 2)
        {
            float dx = pts[k].x - p.x, dz = pts[k].z - p.z;
            float d2 = dx * dx + dz * dz;
            if (d2 < best) best = d2;
        }
        return MathF.Sqrt(best);
    }

    private static void CheckJunctions(LevelGeometry g)
    {
        var d = g.Data;
        var approaches = new List<LevelZone>();
        foreach (var z in d.Zones)
            if (z.Tag is SceneTags.TrackChangeLeft or SceneTags.TrackChangeRight) approaches.Add(z);
        approaches.Sort((a, b) => a.From.CompareTo(b.From));

        var final = d.StationOf(StationRole.Final);
        for (int k = 0; k < d.Junctions.Count; k++)
        {
            var j = d.Junctions[k];
            string f = $"junctions[{k}].at";
            if (k > 0 && j.At <= d.Junctions[k - 1].At) Fault(g, f, "junctions must be listed in the order the train meets them");
            else if (j.At <= d.TrainStart || j.At >= final.Start) Fault(g, f, "a junction must lie between the train's start and the final station");
            else
            {
                foreach (var s in d.Stations)
                    if (j.At + j.WrongLine.Diverge > s.Start - 10f && j.At < s.End + 10f)
                    {
                        Fault(g, f, $"the points and the parting wrong line would run through the platform of {s.Name}");
                        break;
                    }
            }
        }
        if (approaches.Count != d.Junctions.Count)
        {
            // Which approach belongs to which junction is then unknown: pairing them would only guess.
            Fault(g, "zones", $"has {approaches.Count} junction approach zone(s) for {d.Junctions.Count} junction(s); each junction needs its approach");
            return;
        }
        for (int k = 0; k < approaches.Count; k++)
        {
            var a = approaches[k];
            var j = d.Junctions[k];
            if (k > 0 && a.From <= d.Junctions[k - 1].At)
            {
                Fault(g, Zone(a), $"junction approach {k + 1} comes before junction {k} is passed; approaches and junctions must alternate");
                continue;
            }
            float lead = j.At - a.From;
            if (lead < ApproachLead || a.To >= j.At)
                Fault(g, Zone(a) + ".from", $"the approach to junctions[{k}] begins {U(lead)} before its points; it needs at least {U(ApproachLead)}");
            string wanted = j.RightWaySide == Side.Left ? SceneTags.TrackChangeLeft : SceneTags.TrackChangeRight;
            if (a.Tag != wanted)
                Fault(g, Zone(a) + ".tag", $"the right way at junctions[{k}] lies to the {(j.RightWaySide == Side.Left ? "left" : "right")} " +
                                           $"(its wrong line parts to the other side), so its approach must be \"{wanted}\"");
        }
    }

    private static void CheckCrossings(LevelGeometry g)
    {
        var d = g.Data;
        foreach (var c in d.Crossings)
        {
            string f = $"crossings[{c.Index}].at";
            if (c.At < 20f || c.At > g.Main.Length - 20f)
            {
                Fault(g, f, $"{U(c.At)} is not on the main line (20 to {U(g.Main.Length - 20f)})");
                continue;
            }
            string cut = null;
            foreach (var s in d.Stations)
                if (cut == null && c.At > s.Start - 15f && c.At < s.End + 15f) cut = $"the crossing would cut through the platform of {s.Name}";
            foreach (var j in d.Junctions)
                if (cut == null && c.At > j.At - 30f && c.At < j.At + j.WrongLine.Length + 10f)
                    cut = $"the crossing would cut across the points or the wrong line of junctions[{j.Index}]";
            if (cut != null) Fault(g, f, cut);
        }
    }
}
