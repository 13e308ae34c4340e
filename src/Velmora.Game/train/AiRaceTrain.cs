namespace Velmora.Game.Train;

/// <summary>The opponent of the race levels.</summary>
public class AiRaceTrain : Behaviour
{
    /// <summary>0 waiting, 1 running, 2 stopped.</summary>
    public static int counter;
}
