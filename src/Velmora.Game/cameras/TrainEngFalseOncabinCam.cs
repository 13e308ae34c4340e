namespace Velmora.Game.Cameras;

/// <summary>Hides the engine body's parts (the direct children of its object) while the cabin camera
/// is in use, so the cabin view does not look out through the outside of the engine. It runs every
/// frame and so overrides any other activation of those parts.</summary>
public class TrainEngFalseOncabinCam : Behaviour
{
    public const int CabinCamera = 2;

    public override void Update()
    {
        bool show = CameraControllerScript.CamCounter != CabinCamera;
        var t = transform;
        for (int i = 0; i < t.childCount; i++) t.GetChild(i).gameObject.SetActive(show);
    }
}
