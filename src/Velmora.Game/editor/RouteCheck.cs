/*
 * Checks a route under edit by writing it to file text and parsing that text back, then turns each
 * fault the parser reports into words and a map place. Run does the whole round: text, lines for
 * drawing, parse, and on refusal Explain for each fault. Explain finds the thing at fault through
 * ThingName and its position through PlaceOf and Along, which measure on the lines Run has just
 * laid. LinesOnly is the cheap variant that lays the lines but does not parse, so its faults are
 * those of the check it is given.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Velmora.Game.Progress;
using Velmora.Game.Train;
using Velmora.Game.World;

namespace Velmora.Game.Editor;

/// <summary>One fault of the route as the player reads it: what it is about, what is wrong, and
/// where on the map (when it has a place).</summary>
public readonly record struct RouteFault(LevelFault Fault, string Thing, string Words, Vector2? Place);

/// <summary>
/// The check as the editor runs it after every edit: the route written as its file would be and
/// read back through the game's own reader and checker, so the editor shows exactly the faults
/// `--check-level` would print, each placed on the map and put in plain words.
/// </summary>
public sealed class RouteCheck
{
    public readonly List<RouteFault> Faults = new();
    /// <summary>The route as the game would play it; null while it has faults.</summary>
    public LevelGeometry Playable;
    /// <summary>The lines as far as they can be laid (for drawing); null with fewer than two points.</summary>
    public LevelGeometry Lines;
    /// <summary>
    /// The file text the last full check parsed. LinesOnly carries it over unchanged, so during a
    /// drag it can lag behind Lines.
    /// </summary>
    public string Text = "";
    /// <summary>
    /// Length of the main line in level units, not metres; it stays 0 while there are fewer than
    /// two points.
    /// </summary>
    public float LengthUnits;

    /// <summary>
    /// False for a result of LinesOnly too, even with an empty Faults list, because only a full
    /// parse sets Playable.
    /// </summary>
    public bool IsGood => Playable != null;

    /// <summary>
    /// Only a LevelFileException becomes faults here; anything else thrown while writing, laying
    /// the lines or parsing reaches the caller.
    /// </summary>
    public static RouteCheck Run(LevelData data)
    {
        var check = new RouteCheck { Text = LevelFileWriter.Write(data) };
        // A route without a file name still needs one to hand to the parser.
        string name = string.IsNullOrEmpty(data.File) ? "route.json" : data.File;
        if (data.Route.Count >= 2)
        {
            // Laid from the data before the parse and outside its try, so a refused route still
            // has lines to draw and to place its faults on.
            check.Lines = new LevelGeometry(data);
            check.LengthUnits = check.Lines.Main.Length;
        }
        try
        {
            // Parses the written text rather than the data, so Playable holds what a saved file
            // would give back. When this throws, Playable stays null.
            check.Playable = LevelFile.ParseCustom(name, check.Text);
        }
        catch (LevelFileException refused)
        {
            foreach (var f in refused.Faults) check.Faults.Add(Explain(f, data, check.Lines));
        }
        return check;
    }

    /// <summary>The lines laid again for drawing during a drag, the last check's faults kept meanwhile.</summary>
    public static RouteCheck LinesOnly(LevelData data, RouteCheck last)
    {
        var check = new RouteCheck { Text = last.Text };
        if (data.Route.Count >= 2)
        {
            check.Lines = new LevelGeometry(data);
            check.LengthUnits = check.Lines.Main.Length;
        }
        // Copied into the new check's own list. The places are still those of the last check, so
        // they do not move with the drag.
        check.Faults.AddRange(last.Faults);
        return check;
    }

    /// <summary>The checker's sentences an editor meets most, said again through the text catalogue
    /// (so in the player's language); any other stays as the checker says it.</summary>
    private static readonly (Regex Sentence, string Key)[] Sentences =
    {
        (new Regex(@"^needs at least (\d+) points$", RegexOptions.CultureInvariant), "editor.fault.points"),
        (new Regex(@"^needs exactly one first station \(has (\d+)\)$", RegexOptions.CultureInvariant), "editor.fault.first"),
        (new Regex(@"^needs exactly one final station \(has (\d+)\)$", RegexOptions.CultureInvariant), "editor.fault.final"),
        (new Regex(@"^the platform runs to (\S+ m), beyond the end of the main line \((\S+ m)\)$", RegexOptions.CultureInvariant), "editor.fault.platformEnd"),
        (new Regex(@"^the platform would begin before the main line does \((\S+ m)\)$", RegexOptions.CultureInvariant), "editor.fault.platformStart"),
        (new Regex(@"^a junction must lie between the train's start and the final station$", RegexOptions.CultureInvariant), "editor.fault.junctionPlace"),
        (new Regex(@"^the points and the parting wrong line would run through the platform of (.+)$", RegexOptions.CultureInvariant), "editor.fault.junctionPlatform"),
        (new Regex(@"^the approach to (.+) begins (\S+ m) before its points; it needs at least (\S+ m)$", RegexOptions.CultureInvariant), "editor.fault.approachLead"),
        (new Regex(@"^the final station must lie after the first one, without their platforms overlapping$", RegexOptions.CultureInvariant), "editor.fault.finalAfter"),
        (new Regex(@"^the stations must follow each other along the line, first, intermediate, final, without their platforms overlapping$", RegexOptions.CultureInvariant), "editor.fault.order"),
        (new Regex(@"^(\S+ m) lies beyond the end of line \""(.+)\"" \((\S+ m)\)$", RegexOptions.CultureInvariant), "editor.fault.beyond"),
        (new Regex(@"^the crossing would cut through the platform of (.+)$", RegexOptions.CultureInvariant), "editor.fault.crossingPlatform"),
        (new Regex(@"^has (\d+) junction approach zone\(s\) for (\d+) junction\(s\); each junction needs its approach$", RegexOptions.CultureInvariant), "editor.fault.approaches"),
        (new Regex(@"^a train on the right way touches this failing zone with its engine at (\S+ m) on the main line$", RegexOptions.CultureInvariant), "editor.fault.touches"),
        (new Regex(@"^the wrong line would run past the end of the main line \((\S+ m) > (\S+ m)\)$", RegexOptions.CultureInvariant), "editor.fault.pastEnd"),
        (new Regex(@"^(\S+ m) is not on the main line \((\S+) to (\S+ m)\)$", RegexOptions.CultureInvariant), "editor.fault.offLine"),
        (new Regex(@"^needs a \""StopPoint\"" zone at the final station$", RegexOptions.CultureInvariant), "editor.fault.stopMissing"),
        (new Regex(@"^is missing$", RegexOptions.CultureInvariant), "editor.fault.missing"),
    };

    /// <summary>
    /// Anchored only at the start, so a longer path such as "zones[3].from" still yields the list
    /// "zones" and the index 3.
    /// </summary>
    private static readonly Regex Indexed = new(@"^(stations|junctions|zones|crossings|route\.points)\[(\d+)\]", RegexOptions.CultureInvariant);
    private static readonly Regex UnitsText = new(@"(-?\d+(?:\.\d+)?) units", RegexOptions.CultureInvariant);
    private static readonly Regex Reference = new(@"\b(zones|junctions|stations)\[(\d+)\]", RegexOptions.CultureInvariant);

    /// <summary>
    /// Works in a fixed order: thing and place from the field, then units to metres, then
    /// references to names, and last the catalogue sentence. With null lines only a route point can
    /// still get a place.
    /// </summary>
    public static RouteFault Explain(LevelFault fault, LevelData d, LevelGeometry lines)
    {
        // An empty field matches no branch below, so the fault is put down to the route as a whole
        // and has no place.
        string field = fault.Field ?? "";
        string thing = TextCatalogue.Get("editor.thing.route");
        Vector2? place = null;
        var m = Indexed.Match(field);
        if (m.Success)
        {
            int k = int.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture);
            thing = ThingName(m.Groups[1].Value, k, d);
            place = PlaceOf(m.Groups[1].Value, k, d, lines);
        }
        else if (field.StartsWith("train", StringComparison.Ordinal))
        {
            thing = TextCatalogue.Get("editor.thing.train");
            place = Along(lines, d.TrainStart);
        }
        else if (field.StartsWith("route", StringComparison.Ordinal)) thing = TextCatalogue.Get("editor.thing.line");
        else if (field.StartsWith("stations", StringComparison.Ordinal)) thing = TextCatalogue.Get("editor.thing.stations");
        else if (field.StartsWith("race", StringComparison.Ordinal) || field.StartsWith("sideLines", StringComparison.Ordinal)) thing = TextCatalogue.Get("editor.thing.race");

        // Must run before the sentences are matched, as their patterns expect figures ending in "
        // m". The result is rounded to whole metres.
        string words = UnitsText.Replace(fault.Fault, u =>
            (float.Parse(u.Groups[1].Value, CultureInfo.InvariantCulture) * TrainThrottle.MetresPerUnit).ToString("0", CultureInfo.InvariantCulture) + " m");
        // Done before matching too, so a group such as the one after "the platform of" captures
        // the readable name and not "stations[1]".
        words = Reference.Replace(words, r => ThingName(r.Groups[1].Value, int.Parse(r.Groups[2].Value, CultureInfo.InvariantCulture), d));
        foreach (var (sentence, key) in Sentences)
        {
            var said = sentence.Match(words);
            if (!said.Success) continue;
            // Group 0 is the whole match, so it is left out: "needs at least 2 points" has two
            // groups and gives the single part "2".
            var parts = new object[said.Groups.Count - 1];
            for (int k = 1; k < said.Groups.Count; k++) parts[k - 1] = said.Groups[k].Value;
            words = TextCatalogue.Format(key, parts);
            break;
        }
        return new RouteFault(fault, thing, words, place);
    }

    /// <summary>
    /// The index counts from 0 while the player counts from 1, so "junctions[0]" is shown as number
    /// 1. Stations and zones past the end of their list get a general name instead.
    /// </summary>
    private static string ThingName(string list, int k, LevelData d)
    {
        switch (list)
        {
            case "stations":
                return k < d.Stations.Count ? TextCatalogue.Format("editor.thing.station", d.Stations[k].Name) : TextCatalogue.Get("editor.thing.stations");
            case "junctions":
                return TextCatalogue.Format("editor.thing.junction", k + 1);
            case "crossings":
                return TextCatalogue.Format("editor.thing.crossing", k + 1);
            case "route.points":
                return TextCatalogue.Format("editor.thing.point", k + 1);
            default:
                if (k >= d.Zones.Count) return TextCatalogue.Get("editor.thing.zone");
                var z = d.Zones[k];
                return z.Tag switch
                {
                    SceneTags.SpeedLimit => TextCatalogue.Format("editor.thing.limit", z.Limit),
                    SceneTags.StopPoint or SceneTags.StopPointMulti => TextCatalogue.Get("editor.thing.stop"),
                    SceneTags.MissionFailed => TextCatalogue.Get("editor.thing.failing"),
                    SceneTags.TrackChangeLeft or SceneTags.TrackChangeRight => TextCatalogue.Get("editor.thing.approach"),
                    _ => TextCatalogue.Get("editor.thing.zone"),
                };
        }
    }

    private static Vector2? PlaceOf(string list, int k, LevelData d, LevelGeometry lines)
    {
        switch (list)
        {
            case "stations": return k < d.Stations.Count ? Along(lines, d.Stations[k].At) : null;
            case "junctions": return k < d.Junctions.Count ? Along(lines, d.Junctions[k].At) : null;
            case "crossings": return k < d.Crossings.Count ? Along(lines, d.Crossings[k].At) : null;
            // A route point is its own map position, so it can be placed even when no lines could
            // be laid.
            case "route.points": return k < d.Route.Count ? d.Route[k] : null;
            default:
                if (k >= d.Zones.Count || lines == null) return null;
                var z = d.Zones[k];
                var line = lines.LineOf(z);
                if (line == null) return null;
                // Marks the middle of the zone on the line it belongs to: from 100 to 140 gives
                // 120.
                var p = line.PositionAt((z.From + z.To) * 0.5f);
                return new Vector2(p.x, p.z);
        }
    }

    private static Vector2? Along(LevelGeometry lines, float at)
    {
        if (lines == null) return null;
        var p = lines.Main.PositionAt(at);
        // The map is seen from above, so x and z are kept and the height is dropped.
        return new Vector2(p.x, p.z);
    }
}
