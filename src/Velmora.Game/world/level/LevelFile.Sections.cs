using System.Text.Json;
using Velmora.Game.Train;

namespace Velmora.Game.World;

// The sections of the route itself: the file's own fields, the main line, the train's start,
// stations, junctions, zones, crossings, roads, scenery and fog.
public static partial class LevelFile
{
    /// <summary>
    /// Fills data in place. Required sections go through Get, which reports an absent one; optional
    /// ones go through Optional, which returns null for an absent field or a JSON null and leaves
    /// the defaults of LevelData standing.
    /// </summary>
    private static void ReadRoot(LevelField root, LevelData data, bool custom)
    {
        root.OnlyFields(Fields(""));
        // A player's file may leave the level out and then counts as level 1. The object check
        // sends a root of another kind to the other branch, where the level reads as 0. A level
        // that is given must be 1 to 20 in either case; 25 is a fault and reads as 0.
        if (custom && root.Element.ValueKind == JsonValueKind.Object && root.Optional("level") is null) data.Level = 1;
        else data.Level = root.Get("level").Int(1, 20);
        data.Title = root.Optional("title")?.Name(MaxTextLength) ?? "";
        data.TitleZh = root.Optional("titleZh")?.Name(MaxTextLength) ?? "";
        data.Briefing = root.Optional("briefing")?.Name(MaxTextLength) ?? "";
        data.BriefingZh = root.Optional("briefingZh")?.Name(MaxTextLength) ?? "";

        // If the route is missing, Get reports it once and returns an undefined value; the reads
        // below it then yield an empty list of points without more faults. The train's start works
        // the same way and reads as 0.
        var route = root.Get("route");
        route.OnlyFields(Fields("route"));
        data.Route = route.Get("points").Points(minimum: 2, MaxRoutePoints);

        var train = root.Get("train");
        train.OnlyFields(Fields("train"));
        data.TrainStart = train.Get("start").Number(0f, MaxCoordinate);

        // Items returns an empty list when there are more than the maximum, so an overlong section
        // adds one fault and no stations at all.
        var stations = root.Get("stations").Items(MaxStations);
        for (int k = 0; k < stations.Count; k++) data.Stations.Add(ReadStation(stations[k], k));
        if (root.Optional("junctions") is LevelField junctions)
        {
            var items = junctions.Items(MaxJunctions);
            for (int k = 0; k < items.Count; k++) data.Junctions.Add(ReadJunction(items[k], k));
        }
        var zones = root.Get("zones").Items(MaxZones);
        for (int k = 0; k < zones.Count; k++) data.Zones.Add(ReadZone(zones[k], k));
        if (root.Optional("crossings") is LevelField crossings)
        {
            var items = crossings.Items(MaxCrossings);
            for (int k = 0; k < items.Count; k++) data.Crossings.Add(ReadCrossing(items[k], k));
        }
        if (root.Optional("roads") is LevelField roads)
        {
            var items = roads.Items(MaxRoads);
            for (int k = 0; k < items.Count; k++) data.Roads.Add(ReadRoad(items[k], k));
        }
        if (root.Optional("scenery") is LevelField scenery) ReadScenery(scenery, data.Scenery);
        if (root.Optional("fog") is LevelField fog) ReadFog(fog, data.Fog);
        ReadMovingWorld(root, data);
        ReadTrainsAndLines(root, data);
    }

    private static LevelStation ReadStation(LevelField f, int index)
    {
        f.OnlyFields(Fields("stations"));
        var s = new LevelStation { Index = index };
        s.Name = f.Get("name").Name(MaxNameLength);
        // Null means the name was missing or refused and is already reported, so only a name that
        // did read is tested. Three spaces pass Name but trim to nothing and fail here. The null
        // must therefore stay until after this test.
        if (s.Name != null && s.Name.Trim().Length == 0) f.Get("name").Fail("must not be empty");
        s.Name ??= "";
        // The last arm takes both "final" (2) and an unreadable role (-1).
        s.Role = f.Get("role").Choice("first", "intermediate", "final") switch
        {
            0 => StationRole.First,
            1 => StationRole.Intermediate,
            _ => StationRole.Final,
        };
        s.At = f.Get("at").Number(0f, MaxCoordinate);
        // A platform must outreach the train by at least 10 units; a shorter one is a fault and
        // reads as that minimum, not as the default 110.
        if (f.Optional("length") is LevelField length) s.Length = length.Number(LevelGeometry.TrainLength + 10f, 400f);
        s.Side = f.Get("side").Choice("left", "right") == 0 ? Side.Left : Side.Right;
        if (f.Optional("waiting") is LevelField waiting) s.Waiting = waiting.Int(0, 64);
        if (f.Optional("alighting") is LevelField alighting) s.Alighting = alighting.Int(0, 64);
        if (f.Optional("idle") is LevelField idle) s.Idle = idle.Int(0, 24);
        if (f.Optional("vehicles") is LevelField vehicles)
        {
            var items = vehicles.Items();
            for (int k = 0; k < items.Count; k++) s.Vehicles.Add(ReadVehicle(items[k], k));
        }
        return s;
    }

    private static LevelVehicle ReadVehicle(LevelField f, int index)
    {
        f.OnlyFields(Fields("vehicles"));
        var v = new LevelVehicle { Index = index };
        v.Kind = f.Get("kind").Choice("buggy", "jeep") == 1 ? VehicleKind.Jeep : VehicleKind.Buggy;
        // Both places count from the platform's centre, so 200 either way reaches the ends of the
        // longest platform allowed, 400. Whether they lie on this station's own platform is not
        // checked here.
        v.From = f.Get("from").Number(-200f, 200f);
        v.To = f.Get("to").Number(-200f, 200f);
        return v;
    }

    private static LevelJunction ReadJunction(LevelField f, int index)
    {
        f.OnlyFields(Fields("junctions"));
        var j = new LevelJunction { Index = index };
        j.At = f.Get("at").Number(0f, MaxCoordinate);
        // Left out, the points stay set to the wrong line; an unknown word gives -1 and so reads
        // as "right", beside its fault.
        if (f.Optional("set") is LevelField set) j.SetWrong = set.Choice("wrong", "right") == 0;
        var w = f.Get("wrongLine");
        w.OnlyFields(Fields("wrongLine"));
        j.WrongLine.Name = w.Get("name").Name(MaxNameLength);
        // The main line's name is refused because a zone tells its line by name alone: zones on a
        // wrong line called that would count as OnMain.
        if (j.WrongLine.Name != null && (j.WrongLine.Name == LevelGeometry.MainLine || j.WrongLine.Name.Trim().Length == 0))
            w.Get("name").Fail($"must name the wrong line (not \"{LevelGeometry.MainLine}\", not empty)");
        j.WrongLine.Name ??= "";
        j.WrongLine.Side = w.Get("side").Choice("left", "right") == 0 ? Side.Left : Side.Right;
        j.WrongLine.Length = w.Get("length").Number(LevelLayoutRules.WrongLineRunOut, 2000f);
        if (w.Optional("spread") is LevelField spread) j.WrongLine.Spread = spread.Number(12f, 200f);
        if (w.Optional("diverge") is LevelField diverge) j.WrongLine.Diverge = diverge.Number(40f, 600f);
        return j;
    }

    private static LevelZone ReadZone(LevelField f, int index)
    {
        f.OnlyFields(Fields("zones"));
        var z = new LevelZone { Index = index };
        int tag = f.Get("tag").Choice(ZoneTags);
        z.Tag = tag >= 0 ? ZoneTags[tag] : "";
        // A refused line name leaves the zone on the main line.
        if (f.Optional("line") is LevelField line) z.Line = line.Name(MaxNameLength) ?? z.Line;
        // The fault count before both ends are read shows whether either failed. With "from" 500
        // and "to" missing, "to" reads as 0 and the length would be -500; the unchanged-count test
        // keeps that from adding a misleading second fault.
        int clean = f.FaultCount;
        z.From = f.Get("from").Number(0f, MaxCoordinate);
        z.To = f.Get("to").Number(0f, MaxCoordinate);
        if (f.FaultCount == clean && z.To - z.From < LevelLayoutRules.MinimumZoneLength)
            f.Get("to").Fail($"must lie at least {Units(LevelLayoutRules.MinimumZoneLength)} after \"from\" ({Units(z.From)})");
        // Whether a limit belongs here depends on the tag; an unreadable tag says nothing either way.
        if (z.Tag == SceneTags.SpeedLimit) z.Limit = f.Get("limit").Int(10, 400);
        else if (tag >= 0 && f.Optional("limit") != null) f.Get("limit").Fail("only a speed-limit zone carries a limit");
        return z;
    }

    private static LevelCrossing ReadCrossing(LevelField f, int index)
    {
        f.OnlyFields(Fields("crossings"));
        var c = new LevelCrossing { Index = index };
        c.At = f.Get("at").Number(0f, MaxCoordinate);
        // Left out, the angle stays 90; 20 is a fault and reads as 30, the lower bound.
        if (f.Optional("angle") is LevelField angle) c.Angle = angle.Number(30f, 150f);
        if (f.Optional("length") is LevelField length) c.Length = length.Number(20f, 1500f);
        return c;
    }

    private static LevelRoad ReadRoad(LevelField f, int index)
    {
        f.OnlyFields(Fields("roads"));
        var r = new LevelRoad { Index = index };
        // The minimum is held against the points listed, not those that read well: of three points
        // with two bad ones, one comes back, with a fault for each bad one.
        r.Points = f.Get("points").Points(minimum: 2, MaxRoadPoints);
        if (f.Optional("width") is LevelField width) r.Width = width.Number(3f, 20f);
        return r;
    }

    private static void ReadScenery(LevelField f, LevelScenery s)
    {
        f.OnlyFields(Fields("scenery"));
        // An unknown theme reads as Outback, although a scenery without a theme is Suburb.
        if (f.Optional("theme") is LevelField theme) s.Theme = theme.Choice("suburb", "outback") == 0 ? SceneryTheme.Suburb : SceneryTheme.Outback;
        if (f.Optional("seed") is LevelField seed) s.Seed = seed.Int(int.MinValue, int.MaxValue);
        if (f.Optional("trees") is LevelField trees) s.Trees = trees.Number(0f, 1f);
        if (f.Optional("houses") is LevelField houses) s.Houses = houses.Number(0f, 1f);
        // Colour returns null for a text it refuses, and the default sky then stays.
        if (f.Optional("sky") is LevelField sky) s.Sky = sky.Colour() ?? s.Sky;
    }

    private static void ReadFog(LevelField f, LevelFog fog)
    {
        f.OnlyFields(Fields("fog"));
        if (f.Optional("color") is LevelField colour) fog.Color = colour.Colour() ?? fog.Color;
        if (f.Optional("start") is LevelField start) fog.Start = start.Number(0f, 10000f);
        // Start must be read first, as it sets the lower bound here. With start 500, an end of 400
        // is a fault and reads as 501; with start left out, the bound is 261.
        if (f.Optional("end") is LevelField end) fog.End = end.Number(fog.Start + 1f, 20000f);
    }
}
