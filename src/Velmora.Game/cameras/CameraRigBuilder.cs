using Velmora.Game.Play;

namespace Velmora.Game.Cameras;

/// <summary>The level's cameras and their lights, and the controller that switches them.</summary>
public static class CameraRigBuilder
{
    public const float IntroFlySeconds = 10f;

    /// <summary>Builds the cameras and lights of a level around the engine and its stops, and the
    /// rig controller that switches them (its interface panels are bound by the wiring).</summary>
    public static LevelCameraRig Build(RigPlaces places, LevelHud hud)
    {
        var rig = new LevelCameraRig();
        var engine = places.Engine;

        // Anchors riding on the engine.
        rig.CameraTargetMain = places.CameraTargetMain != null ? places.CameraTargetMain : Anchor(engine, "CameraTarget_Main", new Vector3(0.8f, 2.5f, 4f));
        var staticLook = Anchor(engine, "StaticCameraLook", new Vector3(0f, 2f, 18f));
        var cabinLook = Anchor(engine, "CabinCameraLook", new Vector3(0.6f, 3f, 40f));
        var carLook = Anchor(engine, "CarCameraLook", new Vector3(5.5f, 2.4f, 14f));

        rig.MainStaticCamera = new GameObject("MainStaticCamera");
        var m = rig.MainStaticCamera.transform;
        rig.StaticCamera = FollowCamera(m, "StaticCamera", staticLook.transform, distance: 40f, height: 11f, damping: Rigid);
        // The main camera: high above the train, lagging a little in the curves so the train's side shows.
        rig.MainCamera = FollowCamera(m, "MainCamera", rig.CameraTargetMain.transform, distance: 42f, height: 17f, damping: 1.5f);
        rig.DayLight = new GameObject("DayLight", m);
        var sun = rig.DayLight.AddComponent<Light>();
        sun.type = LightType.Directional;
        sun.color = new Color(1f, 0.93f, 0.82f);
        sun.intensity = 1.1f;
        rig.DayLight.transform.rotation = Quaternion.Euler(52f, -35f, 0f);
        rig.CabinCamera = FollowCamera(m, "CabinCamera", cabinLook.transform, distance: 37f, height: 0.35f, damping: Rigid, fieldOfView: 70f);
        rig.CarCamera = FollowCamera(m, "CarCamera", carLook.transform, distance: 40f, height: 1.8f, damping: Rigid);

        rig.SecondLight = new GameObject("SecondLight");
        var soft = rig.SecondLight.AddComponent<Light>();
        soft.type = LightType.Directional;
        soft.color = new Color(1f, 0.97f, 0.9f);
        soft.intensity = 0.9f;
        rig.SecondLight.transform.rotation = Quaternion.Euler(40f, 30f, 0f);

        rig.Driver = BuildDriver(engine);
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

    /// <summary>The driver at the controls and the cab around him: seen only from the cabin camera,
    /// while the engine's body is hidden.</summary>
    static GameObject BuildDriver(Transform engine)
    {
        var driver = new GameObject("Driver", engine);
        var t = driver.transform;
        var uniform = new Material(new Color(0.14f, 0.22f, 0.42f), "DriverUniform");
        var skin = new Material(new Color(0.86f, 0.68f, 0.55f), "DriverSkin");
        var cap = new Material(new Color(0.1f, 0.12f, 0.18f), "DriverCap");
        var desk = new Material(new Color(0.2f, 0.22f, 0.25f), "CabDesk");
        var frame = new Material(new Color(0.62f, 0.1f, 0.1f), "CabFrame");
        var glow = new Material(new Color(0.3f, 0.95f, 0.5f), "CabGauge") { lit = false };

        // The driver sits left of the cabin camera and ahead of it, so his shoulder and cap frame the view.
        Part(t, "Seat", PrimitiveType.Cube, new Vector3(-0.8f, 1.75f, 4.6f), new Vector3(0.7f, 0.2f, 0.7f), desk);
        Part(t, "Body", PrimitiveType.Capsule, new Vector3(-0.8f, 2.45f, 4.75f), new Vector3(0.62f, 0.55f, 0.45f), uniform);
        Part(t, "Head", PrimitiveType.Sphere, new Vector3(-0.8f, 3.12f, 4.8f), new Vector3(0.36f, 0.4f, 0.36f), skin);
        Part(t, "Cap", PrimitiveType.Cylinder, new Vector3(-0.8f, 3.32f, 4.84f), new Vector3(0.38f, 0.06f, 0.38f), cap);
        Part(t, "ArmLeft", PrimitiveType.Capsule, new Vector3(-1.12f, 2.45f, 5.15f), new Vector3(0.16f, 0.36f, 0.16f), uniform, new Vector3(60f, 0f, 0f));
        Part(t, "ArmRight", PrimitiveType.Capsule, new Vector3(-0.48f, 2.45f, 5.15f), new Vector3(0.16f, 0.36f, 0.16f), uniform, new Vector3(60f, 0f, 0f));
        Part(t, "Desk", PrimitiveType.Cube, new Vector3(0f, 2.2f, 5.8f), new Vector3(2.7f, 0.5f, 0.6f), desk);
        Part(t, "Gauges", PrimitiveType.Cube, new Vector3(-0.7f, 2.47f, 5.65f), new Vector3(0.6f, 0.04f, 0.2f), glow, new Vector3(-20f, 0f, 0f));
        Part(t, "PillarLeft", PrimitiveType.Cube, new Vector3(-1.42f, 3.3f, 6f), new Vector3(0.14f, 1.9f, 0.14f), frame);
        Part(t, "PillarRight", PrimitiveType.Cube, new Vector3(1.42f, 3.3f, 6f), new Vector3(0.14f, 1.9f, 0.14f), frame);
        Part(t, "Roof", PrimitiveType.Cube, new Vector3(0f, 4.2f, 5.6f), new Vector3(3f, 0.16f, 1.2f), frame);
        driver.SetActive(false);
        return driver;
    }

    /// <summary>A primitive shape without a collider, so it never touches the track's zones.</summary>
    static void Part(Transform parent, string name, PrimitiveType shape, Vector3 position, Vector3 scale, Material material, Vector3? euler = null)
    {
        var go = new GameObject(name, parent);
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = Mesh.Primitive(shape);
        r.sharedMaterial = material;
        go.transform.localPosition = position;
        go.transform.localScale = scale;
        if (euler is Vector3 e) go.transform.localEulerAngles = e;
    }
}
