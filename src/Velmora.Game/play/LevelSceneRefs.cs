using Velmora.Game.Cameras;
using Velmora.Game.Passengers;
using Velmora.Game.Train;
using Velmora.Game.World;

namespace Velmora.Game.Play;

/// <summary>
/// The parts of a level as its builders made them, handed to the play as one record: the train,
/// the track's junctions, the stations, the zones, the race, the passenger groups, the stops the
/// distance read-out measures to and where the cameras look. The play wiring reads it once; it sits
/// on the root object "Level", so the checker, the run records and the tests find the level's parts.
/// </summary>
internal sealed class LevelSceneRefs : Behaviour
{
    public int levelNum = 1;
    public string fileName = "";
    public TrainAssembly.Result Train;
    /// <summary>The junctions, in the order the train meets them, each with its switch.</summary>
    public LevelTrackBuilder.Result Track;
    public LevelStationBuilder.Result Stations;
    /// <summary>The stop markers, the failing zone past the intermediate station and the message zones.</summary>
    public LevelZoneBuilder.Result Zones;
    /// <summary>The AI trains and, in race levels, the AI race train's marker counter (null without race parts).</summary>
    public LevelRaceBuilder.Result Race;
    /// <summary>The level's passenger groups, filled from its file (empty groups when not set).</summary>
    public PassengerGroups.Result Passengers;
    /// <summary>Where the train stops next: the intermediate station when there is one, else the final one.</summary>
    public Transform TargetObj;
    /// <summary>The final station's stop, once the intermediate stop is done (null without one).</summary>
    public Transform TargetObjMulti;
    /// <summary>Where the level's cameras look.</summary>
    public RigPlaces Places;
    /// <summary>What the builders made (for the bench).</summary>
    public BuildCounts Built;

    /// <summary>The train's trigger and collision rules, under the name the level controller gives them.</summary>
    public TrainCollisionScript TrainCollisionScriptScript => Train?.Rules;
}
