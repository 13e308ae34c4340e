namespace Velmora.Game.Train;

/// <summary>An AI train on the route. It stands until the player's train rules set its start flag;
/// the run itself comes with the race work.</summary>
public class TrainAiControllerzz : Behaviour
{
    public SplineController[] splineController = Array.Empty<SplineController>();
    /// <summary>Start request, set by the player's train rules.</summary>
    public bool AiTrainStartBool;
    public bool GoBool = true;
    public AudioClip TrainHorn;
    public bool BlowHornBool = true;
}
