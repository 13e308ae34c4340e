namespace Velmora.Game.World;

/// <summary>
/// One level as its data file describes it (content/levels/levelNN.json, plain JSON).
/// Distances ("at", "from", "to", "start") are scene units along a line: the main line unless a
/// zone names a wrong line. Speed limits are in km/h, as the speedometer and the sign show them.
/// <code>
/// level        1 to 20, the file's own number
/// title        optional text; titleZh, briefing, briefingZh: a route of a player's own names itself
/// route        { points: [[x, z], ...] }   the main line, a smooth curve through the points
/// train        { start }                   where the engine's centre stands
/// stations     [{ name, role: first|intermediate|final, at, length = 110, side: left|right,
///                 waiting = 0, alighting = 0, idle = 0, vehicles: [{ kind: buggy|jeep, from, to }] }]
/// junctions    [{ at, set: wrong|right = wrong,
///                 wrongLine: { name, side, length, spread = 30, diverge = 120 } }]  in route order
/// zones        [{ tag, from, to, line = "main", limit (SpeedLimit only, km/h) }]
///              tags: SpeedLimit ReduceSpeed TrackBusy TrackChangeRight TrackChangeLeft StopPoint
///              StopPointMulti MissionFailed CollScript2 points Racewin AiTrain AiTrainMulti Deer
/// crossings    [{ at, angle = 90, length = 260 }]   level crossings, a road each
/// roads        [{ points: [[x, z], ...], width = 7 }]
/// scenery      { theme: suburb|outback, seed, trees 0..1, houses 0..1, sky "#RRGGBB" }
/// fog          { color "#RRGGBB", start, end }
/// sideLines, race, aiTrains           the second lines and their trains (see <see cref="LevelSideLine"/>)
/// traffic, deer, brakeHint, ambient   the moving world (see <see cref="LevelTraffic"/>)
/// </code>
/// Every section has its field here, read once when the file is loaded; a level's passengers are
/// given on its stations. Unknown fields are refused, so a misspelt one cannot be left out unnoticed.
/// </summary>
public sealed class LevelData
{
    /// <summary>The file name, for messages.</summary>
    public string File = "";
    public int Level;
    public string Title = "";
    public string TitleZh = "";
    /// <summary>A player's route: what its briefing says (English and Chinese).</summary>
    public string Briefing = "";
    public string BriefingZh = "";
    /// <summary>Read from a player's own file, not the game's level folder.</summary>
    public bool IsCustom;
    /// <summary>Control points of the main line, in the ground plane (x, z).</summary>
    public List<Vector2> Route = new();
    /// <summary>Where the engine's centre stands at the start.</summary>
    public float TrainStart;
    public List<LevelStation> Stations = new();
    public List<LevelJunction> Junctions = new();
    public List<LevelZone> Zones = new();
    public List<LevelCrossing> Crossings = new();
    public List<LevelRoad> Roads = new();
    public LevelScenery Scenery = new();
    public LevelFog Fog = new();

    /// <summary>Lines beside the main line, the race set-up and the AI trains (see <see cref="LevelRace"/>).</summary>
    public List<LevelSideLine> SideLines = new();
    /// <summary>Null on a level without a race.</summary>
    public LevelRace Race;
    public List<LevelAiTrain> AiTrains = new();

    /// <summary>Road cars, crossing cars and the helicopter (see <see cref="LevelTraffic"/>).</summary>
    public LevelTraffic Traffic = new();
    public List<LevelDeer> Deer = new();
    /// <summary>Null on a level without the brake hint.</summary>
    public LevelBrakeHint BrakeHint;
    /// <summary>Water and its fish.</summary>
    public LevelAmbient Ambient = new();

    public LevelStation StationOf(StationRole role)
    {
        foreach (var s in Stations) if (s.Role == role) return s;
        return null;
    }
}

public enum StationRole { First, Intermediate, Final }

public enum Side { Left, Right }

public sealed class LevelStation
{
    public string Name = "";
    public StationRole Role;
    /// <summary>Centre of the platform along the main line.</summary>
    public float At;
    public float Length = 110f;
    public Side Side;
    public int Index;
    /// <summary>Passengers who board here (first and intermediate stations).</summary>
    public int Waiting;
    /// <summary>Passengers who leave the train here (intermediate and final stations).</summary>
    public int Alighting;
    /// <summary>Passengers who stay on the platform (the first station).</summary>
    public int Idle;
    /// <summary>Buggies and the jeep on this station's platform.</summary>
    public List<LevelVehicle> Vehicles = new();

    public float Start => At - Length * 0.5f;
    public float End => At + Length * 0.5f;
}

public enum VehicleKind { Buggy, Jeep }

/// <summary>A platform vehicle: it drives (buggy) or is pushed (jeep) between two places along the
/// platform, given from the platform's centre.</summary>
public sealed class LevelVehicle
{
    public VehicleKind Kind;
    public float From;
    public float To;
    public int Index;
}

public sealed class LevelJunction
{
    /// <summary>The points, along the main line.</summary>
    public float At;
    /// <summary>True when the points first lead onto the wrong line, so the player must switch them.</summary>
    public bool SetWrong = true;
    public LevelWrongLine WrongLine = new();
    public int Index;

    /// <summary>The side the right way lies on, as the junction arrows name it.</summary>
    public Side RightWaySide => WrongLine.Side == Side.Left ? Side.Right : Side.Left;
}

public sealed class LevelWrongLine
{
    public string Name = "";
    public Side Side;
    /// <summary>Track length along the main line's direction; it ends at a buffer stop.</summary>
    public float Length = 300f;
    /// <summary>How far beside the main line it runs once it has parted.</summary>
    public float Spread = 30f;
    /// <summary>Over how much distance it parts from the main line.</summary>
    public float Diverge = 120f;
}

public sealed class LevelZone
{
    public string Tag = "";
    /// <summary>"main" or the name of a wrong line.</summary>
    public string Line = LevelGeometry.MainLine;
    public float From;
    public float To;
    /// <summary>Speed limits only: the limit in km/h.</summary>
    public int Limit;
    public int Index;

    public float Length => To - From;
    public bool OnMain => Line == LevelGeometry.MainLine;
}

public sealed class LevelCrossing
{
    public float At;
    /// <summary>Angle between road and track, degrees.</summary>
    public float Angle = 90f;
    /// <summary>How far the road runs out on each side.</summary>
    public float Length = 260f;
    public int Index;
}

public sealed class LevelRoad
{
    public List<Vector2> Points = new();
    public float Width = 7f;
    public int Index;
}

public enum SceneryTheme { Suburb, Outback }

public sealed class LevelScenery
{
    public SceneryTheme Theme = SceneryTheme.Suburb;
    public int Seed = 1;
    /// <summary>0 to 1.</summary>
    public float Trees = 0.5f;
    /// <summary>0 to 1.</summary>
    public float Houses = 0.5f;
    public Color Sky = new(0.55f, 0.74f, 0.92f);
}

public sealed class LevelFog
{
    public Color Color = new(0.74f, 0.82f, 0.9f);
    public float Start = 260f;
    public float End = 1300f;
}
