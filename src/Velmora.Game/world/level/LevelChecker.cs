using System.Globalization;
using Velmora.Game.Play;
using Velmora.Game.Progress;
using Velmora.Game.Train;

namespace Velmora.Game.World;

/// <summary>
/// Checks every level file: the format and the layout rules (as every load does), the station
/// names against the level's briefing, and the scene built from it: the stop triggers on their
/// markers, the objects the rules look up by name or path, the train's tag, one junction object
/// per approach. The command line's --check-levels and the test suite run it.
/// </summary>
public static class LevelChecker
{
    /// <summary>The Chinese briefing of a level, which names its stations in order (first, then
    /// the targets); null when unknown. Tests may put another in its place.</summary>
    public static Func<int, string> Briefing = DefaultBriefing;

    public static string DefaultBriefing(int level) => LevelCatalogue.IsLevel(level) ? LevelCatalogue.Get(level).Chinese : null;

    /// <summary>The English briefing of a level (its button text), or null. Its first station is
    /// taken too: level 13's Chinese text shortens "Wentworth Falls" to "Wentworth".</summary>
    public static Func<int, string> EnglishBriefing = DefaultEnglishBriefing;

    public static string DefaultEnglishBriefing(int level) => LevelCatalogue.IsLevel(level) ? LevelCatalogue.Get(level).EnglishButton : null;

    /// <summary>The first fault among the level files, or null when every file is good.</summary>
    public static string CheckAll()
    {
        var files = LevelFiles(out string fault);
        if (fault != null) return fault;
        foreach (var (level, file) in files)
        {
            string f = Check(level);
            if (f != null) return f;
        }
        return null;
    }

    /// <summary>Writes one line per level file and returns the exit code: 0 when all are good,
    /// 1 at the first fault.</summary>
    public static int Run(TextWriter output)
    {
        int checkedCount = 0;
        var files = LevelFiles(out string fault);
        if (fault != null)
        {
            output.WriteLine("level check failed: " + fault);
            return 1;
        }
        foreach (var (level, file) in files)
        {
            string f = Check(level);
            if (f != null)
            {
                output.WriteLine("level check failed: " + f);
                return 1;
            }
            output.WriteLine($"{file}: good");
            checkedCount++;
        }
        output.WriteLine($"{checkedCount} level file(s) checked in {LevelFile.Folder}");
        return 0;
    }

    private static List<(int Level, string File)> LevelFiles(out string fault)
    {
        fault = null;
        var list = new List<(int, string)>();
        if (!Directory.Exists(LevelFile.Folder))
        {
            fault = $"there is no level folder at {LevelFile.Folder}";
            return list;
        }
        foreach (var path in Directory.GetFiles(LevelFile.Folder, "*.json"))
        {
            string name = Path.GetFileName(path);
            if (name.Length != 12 || !name.StartsWith("level", StringComparison.Ordinal) ||
                !int.TryParse(name.AsSpan(5, 2), NumberStyles.None, CultureInfo.InvariantCulture, out int level) ||
                level < 1 || level > GameScenes.LevelCount)
            {
                fault ??= $"{name}: a level file is named levelNN.json, NN from 01 to {GameScenes.LevelCount}";
                continue;
            }
            list.Add((level, name));
        }
        list.Sort();
        if (list.Count == 0) fault ??= $"there are no level files in {LevelFile.Folder}";
        return list;
    }

    /// <summary>The first fault of one level, or null.</summary>
    public static string Check(int level)
    {
        LevelGeometry g;
        try
        {
            g = LevelFile.Load(level);
        }
        catch (LevelFileException ex)
        {
            return ex.Message;
        }
        return CheckStationNames(g) ?? CheckScene(g);
    }

    /// <summary>The stations are those the briefing names: the first after "从" (or after "from" in
    /// the English briefing), the targets after "至" (the intermediate station first when there are two).</summary>
    public static string CheckStationNames(LevelGeometry g)
    {
        string briefing = Briefing(g.Data.Level);
        if (briefing == null) return null;
        var (from, targets) = StationsNamedBy(briefing);
        var d = g.Data;
        var first = d.StationOf(StationRole.First);
        var intermediate = d.StationOf(StationRole.Intermediate);
        var final = d.StationOf(StationRole.Final);
        string Wrong(LevelStation s, string wanted) =>
            $"{d.File}: stations[{s.Index}].name: \"{s.Name}\" is not the station the briefing names (\"{wanted}\")";
        if (from != null && first.Name != from && first.Name != EnglishFromStation(EnglishBriefing(d.Level))) return Wrong(first, from);
        if (targets.Count == 2)
        {
            if (intermediate == null) return $"{d.File}: stations: the briefing names an intermediate station, \"{targets[0]}\", that the level lacks";
            if (intermediate.Name != targets[0]) return Wrong(intermediate, targets[0]);
            if (final.Name != targets[1]) return Wrong(final, targets[1]);
        }
        else if (targets.Count == 1 && final.Name != targets[0]) return Wrong(final, targets[0]);
        return null;
    }

    /// <summary>The first station of an English briefing, "Drive Train from A Railway Station to …";
    /// null when it names none.</summary>
    public static string EnglishFromStation(string briefing)
    {
        const string from = " from ", station = " Railway Station";
        if (briefing == null) return null;
        int at = briefing.IndexOf(from, StringComparison.Ordinal);
        if (at < 0) return null;
        int end = briefing.IndexOf(station, at, StringComparison.Ordinal);
        return end < 0 ? null : briefing.Substring(at + from.Length, end - at - from.Length).Trim();
    }

    /// <summary>Station names in a Chinese briefing: "… 从 A 铁路 站 至 B 和 C 铁路 站." or, for a
    /// race, "达到 C 铁路 站 之前 对手".</summary>
    public static (string From, List<string> Targets) StationsNamedBy(string briefing)
    {
        const string station = " 铁路 站";
        var targets = new List<string>();
        string from = null;
        int fromAt = briefing.IndexOf("从 ", StringComparison.Ordinal);
        int toAt = briefing.IndexOf(" 至 ", StringComparison.Ordinal);
        string rest;
        if (fromAt >= 0 && toAt > fromAt)
        {
            from = briefing.Substring(fromAt + 2, toAt - fromAt - 2);
            if (from.EndsWith(station, StringComparison.Ordinal)) from = from.Substring(0, from.Length - station.Length);
            rest = briefing.Substring(toAt + 3);
        }
        else
        {
            int reach = briefing.IndexOf("达到 ", StringComparison.Ordinal);
            rest = reach >= 0 ? briefing.Substring(reach + 3) : briefing;
        }
        int end = rest.IndexOf(station, StringComparison.Ordinal);
        if (end >= 0) rest = rest.Substring(0, end);
        foreach (var name in rest.Split(" 和 ", StringSplitOptions.None)) targets.Add(name.Trim());
        return (from?.Trim(), targets);
    }

    /// <summary>Builds the level's scene, as the game's scene list builds it, in a scratch engine
    /// and checks what the rules rely on in it.</summary>
    public static string CheckScene(LevelGeometry g)
    {
        var previous = Engine.Current;
        try
        {
            using var host = new HeadlessHost(new EngineOptions { Scenes = GameBoot.CreateSceneList(), Store = new MemoryStore() });
            host.Boot(GameScenes.SceneOfLevel(g.Data.Level));
            return SceneFault(g, host, EngineObject.FindObjectOfType<LevelSceneRefs>());
        }
        finally
        {
            previous?.MakeCurrent();
        }
    }

    private static string SceneFault(LevelGeometry g, HeadlessHost host, LevelSceneRefs refs)
    {
        string file = g.Data.File;
        if (refs == null) return $"{file}: the level scene could not be built";
        foreach (var path in new[] { TrainCollisionScript.RightArrowPath, TrainCollisionScript.LeftArrowPath, "Canvas/PanelRaceBtnsPanel/RankShow" })
            if (host.Find(path) == null) return $"{file}: the scene has nothing at \"{path}\"";
        if (GameObject.Find("CameraTarget_Main") == null) return $"{file}: the scene has no \"CameraTarget_Main\"";
        var rules = refs.TrainCollisionScriptScript;
        if (rules == null || rules.gameObject.tag != SceneTags.Player || refs.PassangerTrain.tag != SceneTags.Player)
            return $"{file}: the train and the object carrying its rules must be tagged \"{SceneTags.Player}\"";
        if (rules.GetComponent<Collider>() == null) return $"{file}: the train's rules carry no collider";

        foreach (var collider in host.Engine.Physics.Colliders)
        {
            string tag = collider.gameObject.tag;
            if (tag is not (SceneTags.StopPoint or SceneTags.StopPointMulti)) continue;
            var marker = tag == SceneTags.StopPoint ? refs.StationDistinationPoint : refs.StationDistinationPointMulti;
            if (marker == null || collider.gameObject != marker)
                return $"{file}: the \"{tag}\" trigger does not sit on its stop marker";
            if (marker.GetComponent<MeshRenderer>() == null || marker.GetComponent<TrainStopPoint>() == null)
                return $"{file}: the stop marker \"{marker.name}\" has no mesh to hide when the train arrives";
        }
        int approaches = 0;
        foreach (var z in g.Data.Zones) if (z.Tag is SceneTags.TrackChangeLeft or SceneTags.TrackChangeRight) approaches++;
        if (refs.TrackChangeObject.Length != approaches) return $"{file}: {approaches} junction approach(es) but {refs.TrackChangeObject.Length} junction object(s)";
        foreach (var j in refs.TrackChangeObject)
            if (j.GetComponent<JunctionSwitch>() == null) return $"{file}: junction \"{j.name}\" has no switch";
        if (g.Data.StationOf(StationRole.Intermediate) != null && refs.MissionFailedColliderMulti == null)
            return $"{file}: the failing zone past the intermediate station is missing";
        return null;
    }
}
