using Velmora.Game.Progress;
using Velmora.Game.Train;

namespace Velmora.Game.World;

/// <summary>
/// Layout rules of the second lines and their trains: a side line keeps clear of the platforms on
/// its side; a race level has its race set-up on a side line, its checkpoints before the finish and
/// the finish between the start and the final stop, the race train's stop after the finish; an AI
/// train stands on its line and halts clear of the main line.
/// </summary>
internal static class LevelRaceRules
{
    /// <summary>How far before the final stop zone the finish must lie, so the player passes it at speed.</summary>
    public const float FinishBeforeStop = 60f;

    public static void Check(LevelGeometry g)
    {
        var d = g.Data;
        foreach (var s in d.SideLines) CheckSideLine(g, s);
        bool raceLevel = d.Level >= LevelCatalogue.FirstRaceLevel;
        if (raceLevel && d.Race == null) Fault(g, "race", "a race level needs its race set-up (line, aiStart, finish, aiStop)");
        if (!raceLevel && d.Race != null) Fault(g, "race", $"only race levels ({LevelCatalogue.FirstRaceLevel} to {LevelCatalogue.LastLevel}) have a race");
        if (d.Race != null) CheckRace(g, d.Race);
        foreach (var t in d.AiTrains) CheckAiTrain(g, t);
    }

    private static void Fault(LevelGeometry g, string field, string fault) => LevelFault.AddTo(g.Faults, new LevelFault(g.Data.File, field, fault));

    private static string U(float v) => LevelFile.Units(v);

    private static void CheckSideLine(LevelGeometry g, LevelSideLine s)
    {
        if (!g.SideLines.ContainsKey(s.Name)) return;
        float to = s.To > 0f ? s.To : g.Main.Length;
        foreach (var st in g.Data.Stations)
            if (st.Side == s.Side && st.End > s.From && st.Start < to)
                Fault(g, $"sideLines[{s.Index}]", $"runs through the platform of \"{st.Name}\" ({U(st.Start)} to {U(st.End)}) on its side");
    }

    private static void CheckRace(LevelGeometry g, LevelRace r)
    {
        if (!g.SideLines.ContainsKey(r.Line))
        {
            Fault(g, "race.line", $"\"{r.Line}\" is not a side line of the level");
            return;
        }
        void OnLine(string field, float at)
        {
            if (!g.OnLine(r.Line, at)) Fault(g, field, $"{U(at)} is not on the side line \"{r.Line}\"");
        }
        OnLine("race.aiStart", r.AiStart);
        OnLine("race.finish", r.Finish);
        OnLine("race.aiStop", r.AiStop);
        float start = g.Data.TrainStart + LevelGeometry.TriggerLength;
        if (r.Finish <= start) Fault(g, "race.finish", $"{U(r.Finish)} must lie ahead of the train's start ({U(g.Data.TrainStart)})");
        if (r.AiStart + LevelGeometry.TriggerLength >= r.Finish) Fault(g, "race.aiStart", $"the race train must start before the finish ({U(r.Finish)})");
        if (r.AiStop <= r.Finish + LevelGeometry.TriggerLength) Fault(g, "race.aiStop", $"the race train's stop must lie past the finish ({U(r.Finish)})");
        foreach (var z in g.Data.Zones)
            if (z.Tag == SceneTags.StopPoint && r.Finish > z.From - FinishBeforeStop)
                Fault(g, "race.finish", $"{U(r.Finish)} must lie at least {U(FinishBeforeStop)} before the final stop zone ({U(z.From)})");
        float last = float.MinValue;
        for (int k = 0; k < r.Checkpoints.Count; k++)
        {
            float c = r.Checkpoints[k];
            string f = $"race.checkpoints[{k}]";
            if (c <= last) Fault(g, f, "checkpoints must follow one another along the line");
            else if (c >= r.Finish) Fault(g, f, $"{U(c)} must lie before the finish ({U(r.Finish)})");
            else if (c <= start || c <= r.AiStart + LevelGeometry.TriggerLength) Fault(g, f, $"{U(c)} must lie ahead of both trains' starts");
            else OnLine(f, c);
            last = c;
        }
    }

    private static void CheckAiTrain(LevelGeometry g, LevelAiTrain t)
    {
        string f = $"aiTrains[{t.Index}]";
        var line = g.OtherLine(t.Line);
        if (line == null)
        {
            Fault(g, f + ".line", $"\"{t.Line}\" is neither a side line nor a wrong line of the level");
            return;
        }
        if (!g.OnLine(t.Line, t.Start)) Fault(g, f + ".start", $"{U(t.Start)} is not on the line \"{t.Line}\"");
        if (t.StartAt < 0f || t.StartAt > g.Main.Length) Fault(g, f + ".startAt", $"{U(t.StartAt)} is not on the main line");
        if (t.Direction == AiDirection.Towards)
        {
            if (t.Stop <= 0f || t.Stop >= t.Start) Fault(g, f + ".stop", $"a train running towards must halt before its start ({U(t.Start)})");
            else if (!g.SideLines.ContainsKey(t.Line) && Clearance(g, line, t.Stop - LevelGeometry.EngineLength * 0.5f) < LevelGeometry.SideLineMinimumOffset)
                Fault(g, f + ".stop", $"at {U(t.Stop)} the train's nose would stand on the main line (keep {U(LevelGeometry.SideLineMinimumOffset)} clear)");
        }
    }

    /// <summary>How far a place on a wrong line lies from the main line.</summary>
    private static float Clearance(LevelGeometry g, TrackLine line, float at)
    {
        var p = line.PositionAt(at);
        float best = float.MaxValue;
        for (int k = 0; k < g.Main.Points.Length; k += 2) best = MathF.Min(best, (g.Main.Points[k] - p).sqrMagnitude);
        return MathF.Sqrt(best);
    }
}
