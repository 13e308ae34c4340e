using Velmora.Game.Train;
using Velmora.Game.World;

namespace Velmora.Game.Passengers;

/// <summary>
/// Where passengers can get on and off: the coaches' doors on the platform side, wherever the train
/// can come to rest at a station. Each door takes one passenger of each of the four kinds at a
/// stop, so the waypoints of a kind at one door belong to one passenger only and no walker can
/// step into someone else's volume. The level checker and the passenger assembly both use it.
/// </summary>
public static class PassengerLayout
{
    public const int Kinds = 4;
    public const int DoorCount = TrainModel.CoachCount * 2;
    /// <summary>A door this close to a platform's end is not used: the walk to it needs the room.</summary>
    public const float EndMargin = 2.5f;
    /// <summary>Coach floor and platform top above the rail head, in the coach's own frame.</summary>
    public const float CoachFloor = TrainModel.Floor;
    public const float PlatformTop = 1.05f - LevelGeometry.RailTop;

    public static int CoachOf(int door) => door / 2;
    public static float DoorZ(int door) => TrainModel.CoachDoors[door % 2];

    /// <summary>How far behind the engine's centre a coach door stands along the line.</summary>
    public static float DoorBehindEngine(int door) => TrainModel.CoachOffset(CoachOf(door)) - DoorZ(door);

    /// <summary>Where the engine's centre can rest at a station: exactly at the start for the first
    /// station; anywhere its trigger touches the stop zone for the others. Null when there is no stop.</summary>
    public static (float From, float To)? RestRange(LevelData d, LevelStation s)
    {
        if (s.Role == StationRole.First) return (d.TrainStart, d.TrainStart);
        string tag = s.Role == StationRole.Final ? SceneTags.StopPoint : SceneTags.StopPointMulti;
        float half = LevelGeometry.TriggerLength * 0.5f;
        foreach (var z in d.Zones)
            if (z.Tag == tag && z.OnMain) return (z.From - half, z.To + half);
        return null;
    }

    /// <summary>The doors that stand along the platform wherever the train rests, front coach first.</summary>
    public static List<int> UsableDoors(LevelStation s, (float From, float To) rest)
    {
        var doors = new List<int>(DoorCount);
        for (int door = 0; door < DoorCount; door++)
        {
            float behind = DoorBehindEngine(door);
            if (rest.From - behind >= s.Start + EndMargin && rest.To - behind <= s.End - EndMargin) doors.Add(door);
        }
        return doors;
    }

    /// <summary>Passenger n of a stop: its door and its kind. Doors fill one round at a time, and
    /// the kind turns with the round and the door, so each door sees each kind once.</summary>
    public static (int Door, int Kind) Slot(List<int> doors, int n)
    {
        int round = n / doors.Count, at = n % doors.Count;
        return (doors[at], (round + at) % Kinds + 1);
    }

    /// <summary>Refuses passengers a level cannot seat: nobody to board or alight where the train does
    /// not stop for it, or more of them than the doors along the platform can take.</summary>
    public static void Check(LevelGeometry g)
    {
        var d = g.Data;
        int jeeps = 0;
        foreach (var s in d.Stations)
        {
            string f = $"stations[{s.Index}]";
            if (s.Role == StationRole.Final && s.Waiting > 0) Fault(g, f + ".waiting", "nobody boards at the final station; the level ends there");
            if (s.Role == StationRole.First && s.Alighting > 0) Fault(g, f + ".alighting", "nobody leaves the train at the first station; it starts there");
            if (s.Role != StationRole.First && s.Idle > 0) Fault(g, f + ".idle", "only the first station has passengers who stay on the platform");
            CheckDoors(g, s, f + ".waiting", s.Role == StationRole.Final ? 0 : s.Waiting);
            CheckDoors(g, s, f + ".alighting", s.Role == StationRole.First ? 0 : s.Alighting);
            foreach (var v in s.Vehicles)
            {
                string vf = $"{f}.vehicles[{v.Index}]";
                float half = s.Length * 0.5f - EndMargin;
                if (MathF.Abs(v.From) > half || MathF.Abs(v.To) > half)
                    Fault(g, vf, $"runs from {Units(v.From)} to {Units(v.To)} from the platform's centre, off the platform (it reaches {Units(half)} each way)");
                else if (MathF.Abs(v.To - v.From) < 6f)
                    Fault(g, vf + ".to", $"needs at least 6 units of platform to move on (has {Units(MathF.Abs(v.To - v.From))})");
                if (v.Kind == VehicleKind.Jeep && ++jeeps == 2) Fault(g, vf, "a level has one jeep at most: the train sets one going");
            }
        }
    }

    private static void CheckDoors(LevelGeometry g, LevelStation s, string field, int passengers)
    {
        if (passengers == 0) return;
        if (RestRange(g.Data, s) is not (float, float) rest)
        {
            Fault(g, field, $"{passengers} passengers, but the train never stops at {s.Name}");
            return;
        }
        int doors = UsableDoors(s, rest).Count;
        if (passengers > doors * Kinds)
            Fault(g, field, doors == 0
                ? $"{passengers} passengers cannot reach a door: with the engine at rest anywhere from {Units(rest.From)} to {Units(rest.To)} no coach door stands along the platform ({Units(s.Start)} to {Units(s.End)})"
                : $"{passengers} passengers cannot all reach a door: with the engine at rest anywhere from {Units(rest.From)} to {Units(rest.To)} only {doors} coach doors stand along the platform, which take {doors * Kinds}");
    }

    private static void Fault(LevelGeometry g, string field, string fault) => LevelFault.AddTo(g.Faults, new LevelFault(g.Data.File, field, fault));
    private static string Units(float v) => LevelFile.Units(v);
}
