namespace Velmora.Game.Cameras;

/// <summary>The gameplay camera rig.</summary>
public class CameraControllerScript : Behaviour
{
    /// <summary>0 static, 1 main, 2 cabin, 3 car camera.</summary>
    public static int CamCounter;
}
