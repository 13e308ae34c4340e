namespace Velmora.Game.Play;

/// <summary>
/// The level's route as a driver plans it, in distances along the main line: where the engine
/// starts, where it must come to rest, the speed limits and which way each junction must lead.
/// The level builder fills it from the level file; the autopilot drives by it.
/// </summary>
public class LevelRoute : Behaviour
{
    public int Level;
    /// <summary>Where the engine's centre stands at the start.</summary>
    public float TrainStart;
    /// <summary>From the engine's centre to the back of the last coach.</summary>
    public float TrainTail = 70f;
    /// <summary>Centres of the stop zones in the order the train meets them (intermediate first).</summary>
    public float[] StopCentres = Array.Empty<float>();
    /// <summary>For each stop of <see cref="StopCentres"/>: where its zone begins and ends, where the
    /// failing zone past it begins (infinity without one) and its station's name.</summary>
    public float[] StopFrom = Array.Empty<float>();
    public float[] StopTo = Array.Empty<float>();
    public float[] StopFailFrom = Array.Empty<float>();
    public string[] StopStation = Array.Empty<string>();
    public float[] LimitFrom = Array.Empty<float>();
    public float[] LimitTo = Array.Empty<float>();
    /// <summary>km/h, as the sign and the speedometer show it.</summary>
    public int[] LimitKmh = Array.Empty<int>();
    /// <summary>For each junction the branch that is the right way.</summary>
    public int[] RightWayBranch = Array.Empty<int>();
}
