using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using Velmora.Game.Play;
using Velmora.Game.Progress;
using Velmora.Game.Train;

namespace Velmora.Game.World;

/// <summary>
/// Checks every level file: the format and the layout rules (as every load does), the station
/// names against the level's briefing, and the scene built from it: the stop triggers on their
/// markers, the objects the rules look up by name or path, the train's tag, one junction object
/// per approach. Every fault of every file is reported, each as file, field and fault. The
/// command line's --check-levels and the test suite run it.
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

    /// <summary>Every fault among the level files; empty when every file is good.</summary>
    public static List<LevelFault> CheckAll()
    {
        var faults = new List<LevelFault>();
        foreach (var (level, _) in LevelFiles(faults)) faults.AddRange(Check(level));
        return faults;
    }

    /// <summary>Writes each fault on a line of its own (and "good" for a file without one); returns
    /// the exit code: 0 when every file is good, 1 when anything is wrong.</summary>
    public static int Run(TextWriter output)
    {
        var faults = new List<LevelFault>();
        var files = LevelFiles(faults);
        foreach (var fault in faults) output.WriteLine(fault);
        foreach (var (level, file) in files)
        {
            var found = Check(level);
            if (found.Count == 0) output.WriteLine($"{file}: good");
            foreach (var fault in found) output.WriteLine(fault);
            faults.AddRange(found);
        }
        output.WriteLine(faults.Count == 0
            ? $"{files.Count} level file(s) checked in {LevelFile.Folder}"
            : $"level check failed: {faults.Count} fault(s) in {files.Count} level file(s) checked in {LevelFile.Folder}");
        return faults.Count == 0 ? 0 : 1;
    }

    private static List<(int Level, string File)> LevelFiles(List<LevelFault> faults)
    {
        var list = new List<(int, string)>();
        if (!Directory.Exists(LevelFile.Folder))
        {
            faults.Add(new LevelFault(null, null, $"there is no level folder at {LevelFile.Folder}"));
            return list;
        }
        foreach (var path in Directory.GetFiles(LevelFile.Folder, "*.json"))
        {
            string name = Path.GetFileName(path);
            if (name.Length != 12 || !name.StartsWith("level", StringComparison.Ordinal) ||
                !int.TryParse(name.AsSpan(5, 2), NumberStyles.None, CultureInfo.InvariantCulture, out int level) ||
                level < 1 || level > LevelCatalogue.Count)
            {
                faults.Add(new LevelFault(name, null, $"a level file is named levelNN.json, NN from 01 to {LevelCatalogue.Count}"));
                continue;
            }
            list.Add((level, name));
        }
        list.Sort();
        MissingFiles(list, faults);
        faults.Sort((a, b) => string.CompareOrdinal(a.File, b.File));
        if (list.Count == 0) faults.Add(new LevelFault(null, null, $"there are no level files in {LevelFile.Folder}"));
        return list;
    }

    /// <summary>A level of the catalogue without a file could be chosen in the menu and would only
    /// send the player back to it.</summary>
    private static void MissingFiles(List<(int Level, string File)> files, List<LevelFault> faults)
    {
        if (files.Count == 0) return;
        for (int level = LevelCatalogue.FirstLevel; level <= LevelCatalogue.LastLevel; level++)
        {
            bool found = false;
            foreach (var (n, _) in files) found |= n == level;
            if (!found) faults.Add(new LevelFault(LevelFile.FileNameOf(level), null, $"level {level} of the catalogue has no level file"));
        }
    }

    /// <summary>Every fault of one level; empty when it is good. The briefing and the scene are
    /// checked only on a file the loader takes.</summary>
    public static List<LevelFault> Check(int level)
    {
        LevelGeometry g;
        try
        {
            g = LevelFile.Load(level);
        }
        catch (LevelFileException ex)
        {
            return new List<LevelFault>(ex.Faults);
        }
        var faults = CheckStationNames(g);
        faults.AddRange(CheckScene(g));
        return faults;
    }

    /// <summary>The stations are those the briefing names: the first, then the targets (the
    /// intermediate station first when there are two), read by the briefing's shape in the catalogue.</summary>
    public static List<LevelFault> CheckStationNames(LevelGeometry g)
    {
        var faults = new List<LevelFault>();
        string briefing = Briefing(g.Data.Level);
        if (briefing == null) return faults;
        var (from, targets) = StationsNamedBy(briefing);
        var d = g.Data;
        var first = d.StationOf(StationRole.First);
        var intermediate = d.StationOf(StationRole.Intermediate);
        var final = d.StationOf(StationRole.Final);
        void Wrong(LevelStation s, string wanted) =>
            faults.Add(new LevelFault(d.File, $"stations[{s.Index}].name", $"\"{s.Name}\" is not the station the briefing names (\"{wanted}\")"));
        if (from != null && first.Name != from && first.Name != EnglishFromStation(EnglishBriefing(d.Level))) Wrong(first, from);
        if (targets.Count == 2)
        {
            if (intermediate == null) faults.Add(new LevelFault(d.File, "stations", $"the briefing names an intermediate station, \"{targets[0]}\", that the level lacks"));
            else if (intermediate.Name != targets[0]) Wrong(intermediate, targets[0]);
            if (final.Name != targets[1]) Wrong(final, targets[1]);
        }
        else if (targets.Count == 1 && final.Name != targets[0]) Wrong(final, targets[0]);
        return faults;
    }

    /// <summary>The first station of an English briefing, "Drive Train from A Railway Station to …";
    /// null when it names none.</summary>
    public static string EnglishFromStation(string briefing) =>
        briefing == null ? null : StationsNamedBy(briefing, Language.English).From;

    /// <summary>
    /// The station names a briefing gives, read by the shapes its language's catalogue gives briefings
    /// ("level.briefing.shape.passenger": from {0} to {1}; ".race": reach {0}; {1} may join two names
    /// with ".and"). A briefing of neither shape names no station.
    /// </summary>
    public static (string From, List<string> Targets) StationsNamedBy(string briefing, Language language = Language.Chinese)
    {
        var targets = new List<string>();
        var passenger = ShapeOf("level.briefing.shape.passenger", language).Match(briefing);
        if (passenger.Success)
        {
            string and = TextCatalogue.Get("level.briefing.shape.and", language);
            foreach (var name in passenger.Groups["p1"].Value.Split(and, StringSplitOptions.None)) targets.Add(name.Trim());
            return (passenger.Groups["p0"].Value.Trim(), targets);
        }
        var race = ShapeOf("level.briefing.shape.race", language).Match(briefing);
        if (race.Success) targets.Add(race.Groups["p0"].Value.Trim());
        return (null, targets);
    }

    private static readonly Regex Placeholder = new(@"\{(\d+)\}", RegexOptions.CultureInvariant);

    /// <summary>A briefing shape as a pattern: its words as they stand, each {n} a name in group "pn"
    /// (so a language may give the names in another order).</summary>
    private static Regex ShapeOf(string key, Language language)
    {
        string shape = TextCatalogue.Get(key, language);
        var pattern = new StringBuilder("^");
        int at = 0;
        foreach (Match m in Placeholder.Matches(shape))
        {
            pattern.Append(Regex.Escape(shape[at..m.Index])).Append("(?<p").Append(m.Groups[1].Value).Append(">.+?)");
            at = m.Index + m.Length;
        }
        pattern.Append(Regex.Escape(shape[at..])).Append(@"\s*$");
        return new Regex(pattern.ToString(), RegexOptions.CultureInvariant);
    }

    /// <summary>Builds the level's scene, as the game's scene list builds it, in a scratch engine
    /// and checks what the rules rely on in it.</summary>
    public static List<LevelFault> CheckScene(LevelGeometry g)
    {
        var previous = Engine.Current;
        try
        {
            using var host = new HeadlessHost(new EngineOptions { Scenes = GameBoot.CreateSceneList(), Store = new MemoryStore() });
            host.Boot(LevelCatalogue.SceneOf(g.Data.Level));
            var faults = new List<LevelFault>();
            SceneFaults(g, host, EngineObject.FindObjectOfType<LevelSceneRefs>(), faults);
            return faults;
        }
        finally
        {
            previous?.MakeCurrent();
        }
    }

    private static void SceneFaults(LevelGeometry g, HeadlessHost host, LevelSceneRefs refs, List<LevelFault> faults)
    {
        string file = g.Data.File;
        void Fault(string fault) => faults.Add(new LevelFault(file, null, fault));
        if (refs == null)
        {
            Fault("the level scene could not be built");
            return;
        }
        foreach (var path in new[] { TrainCollisionScript.RightArrowPath, TrainCollisionScript.LeftArrowPath, "Canvas/PanelRaceBtnsPanel/RankShow" })
            if (host.Find(path) == null) Fault($"the scene has nothing at \"{path}\"");
        if (GameObject.Find("CameraTarget_Main") == null) Fault("the scene has no \"CameraTarget_Main\"");
        var rules = refs.TrainCollisionScriptScript;
        if (rules == null || rules.gameObject.tag != SceneTags.Player || refs.Train.Train == null || refs.Train.Train.tag != SceneTags.Player)
            Fault($"the train and the object carrying its rules must be tagged \"{SceneTags.Player}\"");
        else if (rules.GetComponent<Collider>() == null) Fault("the train's rules carry no collider");

        foreach (var collider in host.Engine.Physics.Colliders)
        {
            string tag = collider.gameObject.tag;
            if (tag is not (SceneTags.StopPoint or SceneTags.StopPointMulti)) continue;
            var marker = tag == SceneTags.StopPoint ? refs.Zones.StopMarker : refs.Zones.StopMarkerMulti;
            if (marker == null || collider.gameObject != marker)
                Fault($"the \"{tag}\" trigger does not sit on its stop marker");
            else if (marker.GetComponent<MeshRenderer>() == null || marker.GetComponent<TrainStopPoint>() == null)
                Fault($"the stop marker \"{marker.name}\" has no mesh to hide when the train arrives");
        }
        int approaches = 0;
        foreach (var z in g.Data.Zones) if (z.Tag is SceneTags.TrackChangeLeft or SceneTags.TrackChangeRight) approaches++;
        if (refs.Track.Junctions.Count != approaches) Fault($"{approaches} junction approach(es) but {refs.Track.Junctions.Count} junction object(s)");
        foreach (var j in refs.Track.Junctions)
            if (j.GetComponent<JunctionSwitch>() == null) Fault($"junction \"{j.name}\" has no switch");
        if (g.Data.StationOf(StationRole.Intermediate) != null && refs.Zones.MissionFailedColliderMulti == null)
            Fault("the failing zone past the intermediate station is missing");
    }
}
