namespace Velmora.Game.World;

// The moving world: road traffic, deer, the brake hint and water (see LevelTrafficData.cs). Only
// the format is read here; whether a crossing, a road or a place on the line exists is a layout
// question (LevelTrafficRules).
public static partial class LevelFile
{
    private static void ReadMovingWorld(LevelField root, LevelData data)
    {
        if (root.Optional("traffic") is LevelField traffic) ReadTraffic(traffic, data.Traffic);
        if (root.Optional("deer") is LevelField deer)
        {
            var items = deer.Items();
            for (int k = 0; k < items.Count; k++) data.Deer.Add(ReadDeer(items[k], k));
        }
        if (root.Optional("brakeHint") is LevelField hint)
        {
            hint.OnlyFields(Fields("brakeHint"));
            // The hint exists as soon as its section does: without a readable "at" it is still
            // created, at 0, beside the fault.
            data.BrakeHint = new LevelBrakeHint { At = hint.Get("at").Number(0f, MaxCoordinate) };
        }
        if (root.Optional("ambient") is LevelField ambient)
        {
            ambient.OnlyFields(Fields("ambient"));
            if (ambient.Optional("water") is LevelField water)
            {
                var items = water.Items();
                for (int k = 0; k < items.Count; k++) data.Ambient.Water.Add(ReadWater(items[k], k));
            }
        }
    }

    private static void ReadTraffic(LevelField f, LevelTraffic t)
    {
        f.OnlyFields(Fields("traffic"));
        if (f.Optional("crossings") is LevelField crossings)
        {
            var items = crossings.Items();
            for (int k = 0; k < items.Count; k++)
            {
                var c = items[k];
                // The key carries the parent's name because the file also has a top-level
                // "crossings" list, whose items have other fields.
                c.OnlyFields(Fields("traffic.crossings"));
                // Crossing is a number that refers to a crossing, while Index is this entry's own
                // place in the list. An unreadable number becomes 0, which is also a valid value,
                // so only the fault tells them apart.
                var read = new LevelCrossingTraffic { Index = k, Crossing = c.Get("crossing").Int(0, 100) };
                if (c.Optional("busy") is LevelField busy) read.Busy = busy.Bool();
                if (c.Optional("cars") is LevelField cars) read.Cars = cars.Int(0, MaxCarsPerRoad);
                t.Crossings.Add(read);
            }
        }
        if (f.Optional("roads") is LevelField roads)
        {
            var items = roads.Items();
            for (int k = 0; k < items.Count; k++)
            {
                var r = items[k];
                r.OnlyFields(Fields("traffic.roads"));
                // Unlike on a crossing, the number of cars is required here and starts at 1; a bad
                // count still reads as 0, since Int does not fall back to its minimum.
                t.Roads.Add(new LevelRoadTraffic { Index = k, Road = r.Get("road").Int(0, 100), Cars = r.Get("cars").Int(1, MaxCarsPerRoad) });
            }
        }
        if (f.Optional("paths") is LevelField paths)
        {
            var items = paths.Items();
            for (int k = 0; k < items.Count; k++)
            {
                var p = items[k];
                p.OnlyFields(Fields("traffic.paths"));
                // How many points a loop needs, and that it closes, are layout rules.
                var points = p.Get("points").Points(minimum: 0, int.MaxValue, apart: false);
                t.Paths.Add(new LevelCarPath { Index = k, Points = points, Cars = p.Get("cars").Int(1, MaxCarsPerRoad) });
            }
        }
        if (f.Optional("helicopter") is LevelField helicopter) t.Helicopter = helicopter.Bool();
    }

    private static LevelDeer ReadDeer(LevelField f, int index)
    {
        f.OnlyFields(Fields("deer"));
        var deer = new LevelDeer { Index = index };
        deer.Trigger = f.Get("trigger").Number(0f, MaxCoordinate);
        if (f.Optional("speed") is LevelField speed) deer.Speed = speed.Number(0.5f, 30f);
        var path = f.Get("path");
        var points = path.Points(minimum: 0, int.MaxValue, apart: false);
        // The length is taken from the file's list, not from points, which lacks the bad ones. It
        // is -1 for a missing path or one that is no list; both are reported already, so the count
        // is not questioned again.
        int count = path.ItemCount;
        if (count >= 0 && count != 3) path.Fail($"needs exactly 3 points [along, offset], not {count}");
        // Copies what there is, up to three. With five points the first three are taken; with
        // three of which the second is bad, the third moves up to Path[1] and Path[2] keeps its
        // initial value.
        for (int k = 0; k < Math.Min(3, points.Count); k++) deer.Path[k] = points[k];
        return deer;
    }

    private static LevelWater ReadWater(LevelField f, int index)
    {
        f.OnlyFields(Fields("ambient.water"));
        var water = new LevelWater { Index = index };
        water.At = f.Get("at").Number(0f, MaxCoordinate);
        water.Side = f.Get("side").Choice("left", "right") == 0 ? Side.Left : Side.Right;
        // The optional sizes keep the defaults of LevelWater when left out; an offset of 10 is a
        // fault and reads as 40.
        if (f.Optional("offset") is LevelField offset) water.Offset = offset.Number(40f, 400f);
        if (f.Optional("length") is LevelField length) water.Length = length.Number(20f, 2000f);
        if (f.Optional("width") is LevelField width) water.Width = width.Number(5f, 200f);
        if (f.Optional("fish") is LevelField fish) water.Fish = fish.Int(0, 20);
        return water;
    }
}
