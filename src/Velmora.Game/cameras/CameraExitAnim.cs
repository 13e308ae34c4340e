namespace Velmora.Game.Cameras;

/// <summary>The exit camera's pose: from 2.5 s after the exit camera is shown, its camera object is
/// held at <see cref="CamTarget2"/>'s pose.</summary>
public class CameraExitAnim : Behaviour
{
    public GameObject CamAnimExit;
    public GameObject CamTarget2;

    public const float Delay = 2.5f;

    public override void Update() => Invoke(nameof(CamPos2), Delay);

    public void CamPos2()
    {
        if (CamAnimExit == null || CamTarget2 == null) return;
        CamAnimExit.transform.position = CamTarget2.transform.position;
        CamAnimExit.transform.rotation = CamTarget2.transform.rotation;
    }
}
