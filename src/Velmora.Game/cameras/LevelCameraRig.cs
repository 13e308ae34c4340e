namespace Velmora.Game.Cameras;

/// <summary>The camera objects of a level, as the rig builder made them.</summary>
public sealed class LevelCameraRig
{
    public CameraControllerScript Controller;
    /// <summary>The driving camera rig: static, main, day light (third child), cabin and car cameras.</summary>
    public GameObject MainStaticCamera;
    public GameObject StaticCamera, MainCamera, DayLight, CabinCamera, CarCamera;
    public GameObject IntroCamera;
    public GameObject ExitCamera0;
    public GameObject CameraExit;
    public GameObject SecondLight;
    public GameObject Driver;
    public GameObject CameraTargetMain;
}
