namespace Velmora.Game.Train;

/// <summary>The opponent of the race levels. Its drive comes with the race work; the player's drive
/// already writes <see cref="Speed"/> and releases it through <see cref="counter"/>.</summary>
public class AiRaceTrain : Behaviour
{
    /// <summary>0 waiting, 1 running, 2 stopped. Kept across scene loads.</summary>
    public static int counter;

    public SplineController[] splineController = Array.Empty<SplineController>();
    /// <summary>The player's speed, written every frame by the player's drive.</summary>
    public float Speed;
    public float TrainSlowSpeed;
}
