/*
 * Holds the tag strings that trigger handlers compare with an object's tag to decide how to react;
 * TrainAssembly also writes Player onto the cars it builds. The comparison is exact and
 * case-sensitive, so a value changed here no longer matches objects tagged with the old spelling,
 * and the compiler does not notice.
 */
namespace Velmora.Game.Train;

/// <summary>The scene tags the train and the level scenes use, spelled exactly as the rules compare
/// them ("TrackChnage1" included).</summary>
public static class SceneTags
{
    public const string Player = "Player";
    public const string StopPoint = "StopPoint";
    public const string StopPointMulti = "StopPointMulti";
    public const string MissionFailed = "MissionFailed";
    public const string SpeedLimit = "SpeedLimit";
    public const string ReduceSpeed = "ReduceSpeed";
    public const string TrackBusy = "TrackBusy";
    public const string TrackChangeRight = "TrackChangeRight";
    public const string TrackChangeLeft = "TrackChangeLeft";
    public const string TrackChange = "TrackChange";
    public const string TrackChnage1 = "TrackChnage1";
    public const string CollScript2 = "CollScript2";
    public const string AiTrain = "AiTrain";
    public const string AiTrainMulti = "AiTrainMulti";
    public const string AiTrainCol = "AiTrainCol";
    public const string AiTrainColMulti = "AiTrainColMulti";
    public const string TrainCol = "trainCol";
    public const string Racewin = "Racewin";
    public const string Points = "points";
    public const string RaceTrainStop = "RaceTrainStop";
    public const string TrafficCar = "trafficCar";
    public const string Traffic = "Traffic";
    public const string StopTraffic = "StopTraffic";
    public const string Increase = "Increase";
    public const string Deer = "Deer";
    /// <summary>
    /// AiWayPointIncrement.BuggyTags takes its second entry from here and spells the other three
    /// buggy tags as literals.
    /// </summary>
    public const string PBuggy2 = "PBuggy2";
    public const string Break = "break";
}
