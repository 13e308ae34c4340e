namespace Velmora.Game.World;

/// <summary>
/// The moving world of a level file: road traffic, deer, the brake hint and water.
/// <code>
/// traffic    { crossings: [{ crossing, busy = false, cars = 0 }]   road cars looping over a crossing
///                                                                  (out, round the turning circle, back);
///                                                                  busy: a crossing car waits to cross
///              roads:     [{ road, cars }]                          road cars on a level road, out and back
///              paths:     [{ points: [[x, z], ...], cars }]         a closed loop of its own, drawn as a road
///              helicopter: true|false = false }                     hovering over the first road car
/// deer       [{ trigger, path: [[along, offset] x 3], speed = 5 }]  along the main line and beside it
///                                                                  (offset: right positive); the train's
///                                                                  "Deer" zone starts at trigger
/// brakeHint  { at }                                                 where the brake hint shows
/// ambient    { water: [{ at, side, offset = 80, length = 300, width = 40, fish = 0 }] }
/// </code>
/// </summary>
public sealed class LevelTraffic
{
    public List<LevelCrossingTraffic> Crossings = new();
    public List<LevelRoadTraffic> Roads = new();
    public List<LevelCarPath> Paths = new();
    /// <summary>A helicopter hovers over the first road car.</summary>
    public bool Helicopter;

    /// <summary>Whether a crossing car waits at the crossing.</summary>
    public bool IsBusy(int crossing)
    {
        foreach (var c in Crossings) if (c.Crossing == crossing && c.Busy) return true;
        return false;
    }
}

/// <summary>Road cars over a level crossing, and whether a crossing car waits there.</summary>
public sealed class LevelCrossingTraffic
{
    /// <summary>The index of the crossing in the level's "crossings".</summary>
    public int Crossing;
    public bool Busy;
    public int Cars;
    public int Index;
}

/// <summary>Road cars out and back along one of the level's roads.</summary>
public sealed class LevelRoadTraffic
{
    /// <summary>The index of the road in the level's "roads".</summary>
    public int Road;
    public int Cars;
    public int Index;
}

/// <summary>A closed loop of road of its own, with cars lapping it.</summary>
public sealed class LevelCarPath
{
    public List<Vector2> Points = new();
    public int Cars;
    public int Index;
}

/// <summary>A deer that walks its three points when the train reaches its trigger.</summary>
public sealed class LevelDeer
{
    /// <summary>Where along the main line the train starts the deer.</summary>
    public float Trigger;
    /// <summary>(along the main line, offset to its right) for each of the three points.</summary>
    public Vector2[] Path = new Vector2[3];
    public float Speed = 5f;
    public int Index;
}

/// <summary>Where the brake hint shows (whether the game also stops for it is the level catalogue's
/// <c>WaitsForThePlayer</c>).</summary>
public sealed class LevelBrakeHint
{
    public float At;
}

public sealed class LevelAmbient
{
    public List<LevelWater> Water = new();
}

/// <summary>A pond or river reach beside the line, with its fish.</summary>
public sealed class LevelWater
{
    /// <summary>Where along the main line its middle lies.</summary>
    public float At;
    public Side Side;
    /// <summary>From the main line to the water's middle.</summary>
    public float Offset = 80f;
    public float Length = 300f;
    public float Width = 40f;
    public int Fish;
    public int Index;
}
