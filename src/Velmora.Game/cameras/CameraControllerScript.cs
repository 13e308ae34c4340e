using System.Collections;
using Velmora.Game.Play;
using Velmora.Game.Progress;

namespace Velmora.Game.Cameras;

/// <summary>
/// The gameplay camera rig: owns the level's camera objects and decides every frame which of them
/// is active. The intro fly-in runs first (up to 27 s or until skipped), then the camera the player
/// picked with the camera-change button, then the exit camera once the train has made its final stop.
/// Cameras are switched only by activating whole objects; the movers on them do the moving.
/// </summary>
public class CameraControllerScript : Behaviour
{
    /// <summary>0 static, 1 main, 2 cabin, 3 car camera.</summary>
    public static int CamCounter;

    public GameObject MainCameraObj;
    public GameObject MainCameraTouchArea;
    public GameObject AnimationCameraObj;
    public GameObject StaticCameraObj;
    public GameObject CabinCameraObj;
    public GameObject CarCameraObj;
    public GameObject Driver;
    public GameObject CabinCameraTouchArea;
    public GameObject CarCameraTouchArea;
    public GameObject TutorialPanel;
    public GameObject DoorBtnsPanel;
    public GameObject RaceBtnPanel;
    public GameObject CameraBtnPanel;
    public GameMaster GameMasterScript;
    public GameObject CameraExit;
    public GameObject SkipBtn;
    public GameObject cameraMainTarget;

    // The cargo set; only a non-zero "TrainDB" would use it, and play always stores 0.
    public GameObject MainCameraObjCargoTrain;
    public GameObject MainCameraTouchArea_Cargo;
    public GameObject AnimationCameraObj_CargoTrain;

    public const float SkipButtonDelay = 1f;
    public const float IntroLength = 27f;
    public const int CameraCount = 4;

    public override void Start()
    {
        StartCoroutine(FindCameraTarget());
        CamCounter = 0;
        Show(AnimationCameraObj, true);
        Show(MainCameraObj, false);
        Show(MainCameraTouchArea, false);
        Show(StaticCameraObj, false);
        Show(CabinCameraObj, false);
        Show(CabinCameraTouchArea, false);
        Show(Driver, false);
        Show(CarCameraObj, false);
        Show(CarCameraTouchArea, false);
        Invoke(nameof(SkiptBtanActive), SkipButtonDelay);
        Invoke(nameof(AnimationCam_False), IntroLength);
    }

    private IEnumerator FindCameraTarget()
    {
        yield return new WaitForSeconds(1f);
        cameraMainTarget = GameObject.Find("CameraTarget_Main");
        if (cameraMainTarget != null)
        {
            var p = cameraMainTarget.transform.localPosition;
            cameraMainTarget.transform.localPosition = new Vector3(0f, p.y, p.z);
        }
    }

    public void SkiptBtanActive() => Show(SkipBtn, true);

    /// <summary>Ends the intro: the skip button and the 27-s call both land here, and the first
    /// one cancels the other, so the panels and the environment effect are applied once.</summary>
    public void AnimationCam_False()
    {
        CancelInvoke(nameof(AnimationCam_False));
        Show(TutorialPanel, true);
        Show(DoorBtnsPanel, true);
        Show(RaceBtnPanel, true);
        Show(CameraBtnPanel, true);
        Show(StaticCameraObj, true);
        Show(AnimationCameraObj, false);
        Show(SkipBtn, false);
        Debug.Log("5");
        if (GameMaster._instance != null) GameMaster._instance.waterEffectOn();
    }

    public override void Update()
    {
        var keys = GameActions.Current;
        if (keys != null)
        {
            if (Input.GetAction(keys.CameraMain)) MainCameraBtn_Click();
            if (Input.GetAction(keys.CameraCabin)) CabinCameraBtn_Click();
            if (Input.GetAction(keys.CameraCar)) CarCameraBtn_Click();
        }

        if (GameMasterScript != null && GameMasterScript.ExitCamBool)
        {
            Show(CameraExit, true);
            Show(MainCameraTouchArea, false);
            Show(MainCameraObj, false);
            Show(CabinCameraObj, false);
            Show(Driver, false);
            Show(CabinCameraTouchArea, false);
            Show(CarCameraObj, false);
            Show(CarCameraTouchArea, false);
            return;
        }

        if (AnimationCameraObj != null && AnimationCameraObj.activeInHierarchy) return;
        // The passenger set; "TrainDB" is read at every decision, as the rig has always done.
        if (PlayerPrefs.GetInt(Keys.TrainDB) != 0) return;

        switch (CamCounter)
        {
            case 0: ShowCameras(true, false, false, false); break;
            case 1: ShowCameras(false, true, false, false); break;
            case 2: ShowCameras(false, false, true, false); break;
            case 3: ShowCameras(false, false, false, true); break;
        }
    }

    private void ShowCameras(bool staticCam, bool main, bool cabin, bool car)
    {
        Show(StaticCameraObj, staticCam);
        Show(MainCameraObj, main);
        Show(MainCameraTouchArea, main);
        Show(CabinCameraObj, cabin);
        Show(CabinCameraTouchArea, cabin);
        Show(Driver, cabin);
        Show(CarCameraObj, car);
        Show(CarCameraTouchArea, car);
    }

    /// <summary>Static, main, cabin, car, static.</summary>
    public void CameraChangeBtn_Click()
    {
        CamCounter++;
        if (CamCounter > CameraCount - 1) CamCounter = 0;
    }

    public void MainCameraBtn_Click()
    {
        Show(MainCameraObj, true);
        Show(MainCameraTouchArea, true);
        Show(CabinCameraObj, false);
        Show(CabinCameraTouchArea, false);
        Show(CarCameraObj, false);
        Show(CarCameraTouchArea, false);
        Show(Driver, false);
    }

    public void CabinCameraBtn_Click()
    {
        Show(MainCameraObj, false);
        Show(MainCameraTouchArea, false);
        Show(CabinCameraObj, true);
        Show(CabinCameraTouchArea, true);
        Show(Driver, true);
        Show(CarCameraObj, false);
        Show(CarCameraTouchArea, false);
    }

    public void CarCameraBtn_Click()
    {
        Show(MainCameraObj, false);
        Show(MainCameraTouchArea, false);
        Show(CabinCameraObj, false);
        Show(CabinCameraTouchArea, false);
        Show(Driver, false);
        Show(CarCameraObj, true);
        Show(CarCameraTouchArea, true);
    }

    private static void Show(GameObject go, bool active)
    {
        if (go != null) go.SetActive(active);
    }
}
