using Velmora.Game.Play;

namespace Velmora.Game.Cameras;

/// <summary>The level's cameras and their lights, and the controller that switches them.</summary>
public static class CameraRigBuilder
{
    public const float IntroFlySeconds = 10f;
    private const float CabinLookAhead = 40f;

    /// <summary>Builds the cameras and lights of a level around the engine and its stops, and the
    /// rig controller that switches them (its interface panels are bound by the wiring).</summary>
    public static LevelCameraRig Build(RigPlaces places, LevelHud hud)
    {
        var rig = new LevelCameraRig();
        var engine = places.Engine;

        // Anchors riding on the engine.
        rig.CameraTargetMain = places.CameraTargetMain != null ? places.CameraTargetMain : Anchor(engine, "CameraTarget_Main", new Vector3(0.8f, 2.5f, 4f));
        var staticLook = Anchor(engine, "StaticCameraLook", new Vector3(0f, 2f, 18f));
        // The cabin camera is the driver's eye in the cab, looking down the line.
        var cabinLook = Anchor(engine, "CabinCameraLook", CabinBuilder.Eye + new Vector3(0f, -0.3f, CabinLookAhead));
        var carLook = Anchor(engine, "CarCameraLook", new Vector3(5.5f, 2.4f, 14f));

        rig.MainStaticCamera = new GameObject("MainStaticCamera");
        var m = rig.MainStaticCamera.transform;
        rig.StaticCamera = FollowCamera(m, "StaticCamera", staticLook.transform, distance: 40f, height: 11f, damping: Rigid);
        // The main camera: high above the train, lagging a little in the curves so the train's side shows.
        rig.MainCamera = FollowCamera(m, "MainCamera", rig.CameraTargetMain.transform, distance: 42f, height: 17f, damping: 1.5f);
        AddOrbit(rig.MainCamera, rig.CameraTargetMain.transform);
        rig.DayLight = new GameObject("DayLight", m);
        var sun = rig.DayLight.AddComponent<Light>();
        sun.type = LightType.Directional;
        sun.color = new Color(1f, 0.93f, 0.82f);
        sun.intensity = 1.1f;
        rig.DayLight.transform.rotation = Quaternion.Euler(52f, -35f, 0f);
        rig.CabinCamera = FollowCamera(m, "CabinCamera", cabinLook.transform, distance: CabinLookAhead, height: 0.3f, damping: Rigid, fieldOfView: 70f);
        rig.CarCamera = FollowCamera(m, "CarCamera", carLook.transform, distance: 40f, height: 1.8f, damping: Rigid);

        rig.SecondLight = new GameObject("SecondLight");
        var soft = rig.SecondLight.AddComponent<Light>();
        soft.type = LightType.Directional;
        soft.color = new Color(1f, 0.97f, 0.9f);
        soft.intensity = 0.9f;
        rig.SecondLight.transform.rotation = Quaternion.Euler(40f, 30f, 0f);

        rig.Driver = CabinBuilder.Build(engine, engine.GetComponent<SplineController>(), hud?.Lever).Cab;
        rig.IntroCamera = BuildIntro(places, engine);
        // At the platform edge by the first coach (clear of the lamp and canopy posts further in), looking along the doors the passengers use.
        rig.ExitCamera0 = places.Intermediate is TrackPose stop ? StillCamera("ExitCamera0", stop.At(-2f, 4.5f, 3.6f), stop.At(-40f, 0.6f, 2.2f), 8f) : null;
        rig.CameraExit = BuildExitCamera(places.Final);

        var controller = new GameObject("CameraRig").AddComponent<CameraControllerScript>();
        rig.Controller = controller;
        controller.MainCameraObj = rig.MainCamera;
        controller.StaticCameraObj = rig.StaticCamera;
        controller.CabinCameraObj = rig.CabinCamera;
        controller.CarCameraObj = rig.CarCamera;
        controller.AnimationCameraObj = rig.IntroCamera;
        controller.Driver = rig.Driver;
        controller.CameraExit = rig.CameraExit;
        if (hud != null)
        {
            controller.MainCameraTouchArea = hud.MainTouchArea;
            controller.CabinCameraTouchArea = hud.CabinTouchArea;
            controller.CarCameraTouchArea = hud.CarTouchArea;
            controller.SkipBtn = hud.SkipBtn.gameObject;
        }
        return rig;
    }

    /// <summary>The main camera is the one the player drags around the train: it starts where the
    /// chase pose put it and from then on orbits the target, above the ground.</summary>
    static void AddOrbit(GameObject camera, Transform target)
    {
        camera.GetComponent<SmoothFollowScript>().enabled = false;
        var orbit = camera.AddComponent<CameraOrbit>();
        orbit.target = target;
        orbit.distance = Vector3.Distance(camera.transform.position, target.position);
        orbit.distanceMin = 12f;
        orbit.distanceMax = 90f;
        orbit.yMinLimit = 5f;
        // The drag's inertia multiplies every push about thirtyfold at 60 frames a second: a
        // swipe across half the window turns the view about half way round.
        orbit.xSpeed = 0.17f;
        orbit.ySpeed = 4f;
    }

    /// <summary>Damping that passes 1 in any frame: the camera follows rigidly.</summary>
    const float Rigid = 10000f;

    static GameObject Anchor(Transform parent, string name, Vector3 local)
    {
        var go = new GameObject(name, parent);
        go.transform.localPosition = local;
        return go;
    }

    static GameObject FollowCamera(Transform parent, string name, Transform target, float distance, float height, float damping, float fieldOfView = 60f)
    {
        var go = new GameObject(name, parent);
        var cam = go.AddComponent<Camera>();
        cam.fieldOfView = fieldOfView;
        cam.nearClipPlane = 0.2f;
        cam.farClipPlane = 2000f;
        var follow = go.AddComponent<SmoothFollowScript>();
        follow.target = target;
        follow.distance = distance;
        follow.height = height;
        follow.heightDamping = damping;
        follow.rotationDamping = damping;
        // Start where it would settle, so the first frame it is shown is not a swoop from the origin.
        follow.Snap();
        go.SetActive(false);
        return go;
    }

    static GameObject StillCamera(string name, Vector3 position, Vector3 lookAt, float depth)
    {
        var go = new GameObject(name);
        var cam = go.AddComponent<Camera>();
        cam.depth = depth;
        cam.farClipPlane = 2000f;
        go.transform.position = position;
        go.transform.LookAt(lookAt, Vector3.up);
        go.SetActive(false);
        return go;
    }

    static GameObject BuildIntro(RigPlaces places, Transform engine)
    {
        var first = places.First;
        var go = new GameObject("IntroCamera");
        var cam = go.AddComponent<Camera>();
        cam.depth = 5f;
        cam.farClipPlane = 2000f;
        var fly = go.AddComponent<CameraAnimation>();

        // From high above the line ahead, down to the platform beside the engine's nose.
        var start = first.At(170f, 60f, 34f);
        var target1 = first.At(24f, 11f, 4.5f);
        go.transform.position = start;
        go.transform.LookAt(first.Position, Vector3.up);
        fly.Target1 = new GameObject("IntroTarget1").transform;
        fly.Target1.position = target1;
        fly.speed = Vector3.Distance(start, target1) / IntroFlySeconds;
        fly.TruckLook = engine;
        fly.Target2 = Pose("IntroTarget2", first.At(-16f, 4.5f, 3.4f), first.At(-44f, 0.6f, 2.2f));
        fly.Target3 = Pose("IntroTarget3", first.At(-95f, -22f, 28f), first.At(-10f, 0f, 2f));
        return go;
    }

    static GameObject BuildExitCamera(TrackPose stop)
    {
        var go = StillCamera("CameraExit", stop.At(22f, 6f, 4f), stop.At(-4f, 0f, 2.2f), 10f);
        var anim = go.AddComponent<CameraExitAnim>();
        anim.CamAnimExit = go;
        // 2.5 s after the train has stopped: the platform, where the passengers step out.
        anim.CamTarget2 = Pose("CameraExitTarget2", stop.At(-2f, 4.5f, 3.6f), stop.At(-40f, 0.6f, 2.2f));
        return go;
    }

    static GameObject Pose(string name, Vector3 position, Vector3 lookAt)
    {
        var go = new GameObject(name);
        go.transform.position = position;
        go.transform.LookAt(lookAt, Vector3.up);
        return go;
    }
}
