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
    public float[] LimitFrom = Array.Empty<float>();
    public float[] LimitTo = Array.Empty<float>();
    /// <summary>km/h, as the sign and the speedometer show it.</summary>
    public int[] LimitKmh = Array.Empty<int>();
    /// <summary>For each junction the branch that is the right way.</summary>
    public int[] RightWayBranch = Array.Empty<int>();
}
