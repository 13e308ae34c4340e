namespace Velmora.Game.World;

// The second lines and their trains: side lines, the race set-up and the AI trains.
public static partial class LevelFile
{
    /// <summary>Reads the side lines, the race set-up and the AI trains (format only: whether the
    /// lines they name exist is a layout question).</summary>
    private static void ReadTrainsAndLines(LevelField root, LevelData data)
    {
        if (root.Optional("sideLines") is LevelField lines)
        {
            var items = lines.Items();
            for (int k = 0; k < items.Count; k++) data.SideLines.Add(ReadSideLine(items[k], k));
        }
        if (root.Optional("race") is LevelField race) data.Race = ReadRace(race);
        if (root.Optional("aiTrains") is LevelField trains)
        {
            var items = trains.Items();
            for (int k = 0; k < items.Count; k++) data.AiTrains.Add(ReadAiTrain(items[k], k));
        }
    }

    private static LevelSideLine ReadSideLine(LevelField f, int index)
    {
        f.OnlyFields(Fields("sideLines"));
        var s = new LevelSideLine { Index = index };
        s.Name = f.Get("name").Name(MaxNameLength) ?? "";
        // Asked through Optional, so a name that is absent, which Get has just reported, draws no
        // second fault here.
        if (f.Optional("name") is LevelField name && (s.Name == LevelGeometry.MainLine || s.Name.Trim().Length == 0))
            name.Fail($"must name the side line (not \"{LevelGeometry.MainLine}\", not empty)");
        s.Side = f.Get("side").Choice("left", "right") == 0 ? Side.Left : Side.Right;
        // Left out, the offset keeps the default of LevelSideLine; out of range, it is a fault and
        // reads as the lower bound, not the default.
        if (f.Optional("offset") is LevelField offset) s.Offset = offset.Number(LevelGeometry.SideLineMinimumOffset, 60f);
        if (f.Optional("from") is LevelField from) s.From = from.Number(0f, MaxCoordinate);
        if (f.Optional("to") is LevelField to) s.To = to.Number(0f, MaxCoordinate);
        return s;
    }

    private static LevelRace ReadRace(LevelField f)
    {
        f.OnlyFields(Fields("race"));
        var r = new LevelRace();
        r.Line = f.Get("line").Name(MaxNameLength) ?? "";
        r.AiStart = f.Get("aiStart").Number(0f, MaxCoordinate);
        if (f.Optional("slowSpeed") is LevelField slow) r.SlowSpeed = slow.Number(1f, 18f);
        // A bad checkpoint is still added, as 0, so the others keep their places in the list.
        if (f.Optional("checkpoints") is LevelField points)
            foreach (var p in points.Items()) r.Checkpoints.Add(p.Number(0f, MaxCoordinate));
        r.Finish = f.Get("finish").Number(0f, MaxCoordinate);
        r.AiStop = f.Get("aiStop").Number(0f, MaxCoordinate);
        // The upper bound is inclusive, hence one less than the number of looks.
        if (f.Optional("look") is LevelField look) r.Look = look.Int(0, Train.TrainLooks.Count - 1);
        return r;
    }

    private static LevelAiTrain ReadAiTrain(LevelField f, int index)
    {
        f.OnlyFields(Fields("aiTrains"));
        var t = new LevelAiTrain { Index = index };
        t.Line = f.Get("line").Name(MaxNameLength) ?? "";
        t.Start = f.Get("start").Number(0f, MaxCoordinate);
        // An unknown word gives -1 and so reads as Along, beside its fault.
        if (f.Optional("direction") is LevelField direction) t.Direction = direction.Choice("along", "towards") == 1 ? AiDirection.Towards : AiDirection.Along;
        t.StartAt = f.Get("startAt").Number(0f, MaxCoordinate);
        if (f.Optional("stop") is LevelField stop) t.Stop = stop.Number(0f, MaxCoordinate);
        if (f.Optional("look") is LevelField look) t.Look = look.Int(0, Train.TrainLooks.Count - 1);
        return t;
    }
}
