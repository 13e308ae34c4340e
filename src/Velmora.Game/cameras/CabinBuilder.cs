namespace Velmora.Game.Cameras;

/// <summary>
/// The driver's cab the cabin camera sits in, made in code around the driver's eye: the
/// windscreen with its pillars, header and wiper, the side windows, the roof, and the desk with a
/// speed dial, a speed read-out and the throttle lever under the driver's hands. It rides on the
/// engine and is shown only with the cabin camera (the engine's body is hidden then).
/// </summary>
public static class CabinBuilder
{
    /// <summary>The driver's eye in the engine's space (the engine's origin is on the rail head).</summary>
    public static readonly Vector3 Eye = new(0f, 2.85f, 4.7f);
    private const float Screen = 6.35f;   // the windscreen's plane, along the engine
    private const float HalfWidth = 1.42f;
    private const float Sill = 2.32f;     // lower edge of the windscreen
    private const float Header = 3.78f;   // upper edge
    private const float Roof = 4.0f;

    public sealed class Result
    {
        public GameObject Cab;
        public CabinInstruments Instruments;
    }

    public static Result Build(Transform engine, SplineController speedOf, Scrollbar lever)
    {
        var cab = new GameObject("Driver", engine);
        var t = cab.transform;
        var body = Mat("CabBody", new Color(0.78f, 0.8f, 0.82f));
        var trim = Mat("CabTrim", new Color(0.16f, 0.17f, 0.19f));
        var deskTop = Mat("CabDesk", new Color(0.24f, 0.26f, 0.3f));
        var panel = Mat("CabPanel", new Color(0.1f, 0.11f, 0.13f));
        var dialFace = Mat("CabDial", new Color(0.93f, 0.93f, 0.88f), lit: false);
        var red = Mat("CabNeedle", new Color(0.9f, 0.15f, 0.1f), lit: false);
        var skin = Mat("DriverSkin", new Color(0.86f, 0.68f, 0.55f));
        var sleeve = Mat("DriverUniform", new Color(0.14f, 0.22f, 0.42f));
        var glove = Mat("DriverGlove", new Color(0.12f, 0.12f, 0.13f));

        // Windscreen frame: two corner pillars, header and sill; a thin wiper at rest on the glass.
        for (int s = -1; s <= 1; s += 2)
        {
            Part(t, "Pillar", PrimitiveType.Cube, new Vector3(s * (HalfWidth - 0.08f), (Sill + Header) * 0.5f, Screen), new Vector3(0.2f, Header - Sill + 0.1f, 0.16f), trim,
                new Vector3(0f, -s * 12f, 0f));
            // Side wall under and over the side window, and the window's rear post.
            Part(t, "SideWall", PrimitiveType.Cube, new Vector3(s * HalfWidth, (1.0f + Sill) * 0.5f, Screen - 1.4f), new Vector3(0.08f, Sill - 1.0f, 2.8f), body);
            Part(t, "SideHeader", PrimitiveType.Cube, new Vector3(s * HalfWidth, (Header + Roof) * 0.5f, Screen - 1.4f), new Vector3(0.08f, Roof - Header, 2.8f), body);
            Part(t, "SidePost", PrimitiveType.Cube, new Vector3(s * HalfWidth, (Sill + Header) * 0.5f, Screen - 2.6f), new Vector3(0.1f, Header - Sill, 0.14f), trim);
        }
        Part(t, "Header", PrimitiveType.Cube, new Vector3(0f, (Header + Roof) * 0.5f + 0.02f, Screen), new Vector3(HalfWidth * 2f, Roof - Header + 0.08f, 0.2f), body);
        Part(t, "Sun visor", PrimitiveType.Cube, new Vector3(-0.55f, Header - 0.05f, Screen - 0.25f), new Vector3(0.9f, 0.04f, 0.32f), trim, new Vector3(-12f, 0f, 0f));
        Part(t, "Roof", PrimitiveType.Cube, new Vector3(0f, Roof, Screen - 1.4f), new Vector3(HalfWidth * 2f, 0.06f, 2.9f), body);
        Part(t, "Sill", PrimitiveType.Cube, new Vector3(0f, Sill - 0.02f, Screen + 0.02f), new Vector3(HalfWidth * 2f, 0.12f, 0.18f), trim);
        Part(t, "Wiper", PrimitiveType.Cube, new Vector3(0.55f, Sill + 0.42f, Screen - 0.06f), new Vector3(0.03f, 0.95f, 0.02f), panel, new Vector3(0f, 0f, 58f));

        // The desk: sloping up towards the windscreen, its front panel, and the instruments on it.
        var desk = new GameObject("Desk", t).transform;
        desk.localPosition = new Vector3(0f, Sill - 0.1f, Screen - 0.55f);
        desk.localEulerAngles = new Vector3(-16f, 0f, 0f);
        Part(desk, "DeskTop", PrimitiveType.Cube, Vector3.zero, new Vector3(HalfWidth * 2f - 0.1f, 0.08f, 1.0f), deskTop);
        Part(desk, "DeskFront", PrimitiveType.Cube, new Vector3(0f, -0.45f, -0.5f), new Vector3(HalfWidth * 2f - 0.1f, 0.9f, 0.06f), panel);
        Part(desk, "DialBezel", PrimitiveType.Cylinder, new Vector3(-0.12f, 0.05f, -0.05f), new Vector3(0.46f, 0.02f, 0.46f), trim);
        Part(desk, "DialFace", PrimitiveType.Cylinder, new Vector3(-0.12f, 0.07f, -0.05f), new Vector3(0.4f, 0.01f, 0.4f), dialFace);
        var needlePivot = new GameObject("Needle", desk).transform;
        needlePivot.localPosition = new Vector3(-0.12f, 0.09f, -0.05f);
        Part(needlePivot, "NeedleBar", PrimitiveType.Cube, new Vector3(0f, 0f, 0.09f), new Vector3(0.025f, 0.01f, 0.18f), red);
        for (int k = 0; k <= 6; k++)
        {
            float a = CabinInstruments.DialAngle(k * 30f) * Mathf.Deg2Rad;
            Part(desk, "Tick", PrimitiveType.Cube, new Vector3(-0.12f + MathF.Sin(a) * 0.17f, 0.08f, -0.05f + MathF.Cos(a) * 0.17f), new Vector3(0.015f, 0.01f, 0.04f), panel,
                new Vector3(0f, a * Mathf.Rad2Deg, 0f));
        }
        var readout = new GameObject("SpeedReadout", desk);
        readout.transform.localPosition = new Vector3(-0.12f, 0.1f, 0.3f);
        readout.transform.localEulerAngles = new Vector3(74f, 0f, 0f);
        var text = readout.AddComponent<TextMesh>();
        text.text = CabinInstruments.Readout(0);
        text.fontSize = 48;
        text.characterSize = 0.011f;
        text.color = new Color(0.35f, 1f, 0.5f);
        text.anchor = TextAnchor.MiddleCenter;
        Part(desk, "ReadoutBack", PrimitiveType.Cube, new Vector3(-0.12f, 0.05f, 0.3f), new Vector3(0.34f, 0.02f, 0.12f), panel);
        Part(desk, "Lamps", PrimitiveType.Cube, new Vector3(0.25f, 0.05f, 0.25f), new Vector3(0.28f, 0.02f, 0.08f), Mat("CabLamps", new Color(1f, 0.7f, 0.2f), lit: false));

        // The throttle lever in its quadrant on the right of the desk, under the driver's right hand.
        Part(desk, "Quadrant", PrimitiveType.Cube, new Vector3(0.5f, 0.07f, -0.05f), new Vector3(0.12f, 0.06f, 0.44f), panel);
        var leverPivot = new GameObject("Lever", desk).transform;
        leverPivot.localPosition = new Vector3(0.5f, 0.08f, -0.05f);
        Part(leverPivot, "LeverArm", PrimitiveType.Cube, new Vector3(0f, 0.14f, 0f), new Vector3(0.04f, 0.28f, 0.04f), trim);
        Part(leverPivot, "LeverKnob", PrimitiveType.Sphere, new Vector3(0f, 0.29f, 0f), new Vector3(0.09f, 0.09f, 0.09f), red);
        Part(leverPivot, "RightHand", PrimitiveType.Sphere, new Vector3(0.02f, 0.31f, -0.04f), new Vector3(0.13f, 0.1f, 0.16f), glove);
        Part(leverPivot, "RightCuff", PrimitiveType.Capsule, new Vector3(0.08f, 0.28f, -0.3f), new Vector3(0.11f, 0.22f, 0.11f), sleeve, new Vector3(70f, 0f, -10f));

        // The left hand resting on the desk by the dial, sleeve coming from the driver's side.
        Part(desk, "LeftHand", PrimitiveType.Sphere, new Vector3(-0.9f, 0.1f, -0.25f), new Vector3(0.14f, 0.08f, 0.17f), glove);
        Part(desk, "LeftCuff", PrimitiveType.Capsule, new Vector3(-1.0f, 0.12f, -0.55f), new Vector3(0.11f, 0.24f, 0.11f), sleeve, new Vector3(80f, 12f, 0f));
        Part(desk, "Wrist", PrimitiveType.Sphere, new Vector3(-0.95f, 0.12f, -0.36f), new Vector3(0.08f, 0.07f, 0.08f), skin);

        var instruments = cab.AddComponent<CabinInstruments>();
        instruments.engine = speedOf;
        instruments.lever = lever;
        instruments.needle = needlePivot;
        instruments.leverHandle = leverPivot;
        instruments.readout = text;
        cab.SetActive(false);
        return new Result { Cab = cab, Instruments = instruments };
    }

    private static Material Mat(string name, Color colour, bool lit = true) => new(colour, name) { lit = lit };

    /// <summary>A primitive shape without a collider, so it never touches the track's zones.</summary>
    private static void Part(Transform parent, string name, PrimitiveType shape, Vector3 position, Vector3 scale, Material material, Vector3? euler = null)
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

/// <summary>The cab's instruments follow the train: the dial's needle and the read-out show the
/// speed, the lever stands where the display's throttle lever stands. Texts come from a table made
/// once, so a frame allocates nothing.</summary>
public class CabinInstruments : Behaviour
{
    public const float DialTopKmh = 180f;
    public const float DialSweep = 240f;
    /// <summary>Lever angle from closed to the top notch, degrees of forward tilt.</summary>
    public const float LeverClosed = -35f, LeverOpen = 35f;

    public SplineController engine;
    public Scrollbar lever;
    public Transform needle;
    public Transform leverHandle;
    public TextMesh readout;

    /// <summary>"N km/h", the same text the driving aids show.</summary>
    public const string SpeedKey = "units.kmh";
    private static string[] _readouts;
    private static Progress.LanguageCatalogue _readoutsIn;
    private string[] _texts;
    private int _shownKmh = -1;

    /// <summary>Needle angle for a speed: the sweep centred on straight ahead.</summary>
    public static float DialAngle(float kmh) => Mathf.Clamp(kmh, 0f, DialTopKmh) / DialTopKmh * DialSweep - DialSweep * 0.5f;

    public static float LeverAngle(float leverValue) => Mathf.Lerp(LeverClosed, LeverOpen, Mathf.Clamp01(leverValue));

    public override void Awake() => _texts = Readouts();

    /// <summary>The read-out of a speed in the stored language.</summary>
    public static string Readout(int kmh) => Readouts()[Math.Clamp(kmh, 0, 400)];

    // Every read-out made once per language, so driving allocates nothing.
    private static string[] Readouts()
    {
        var language = Progress.TextCatalogue.Of(Progress.Prefs.Language);
        if (_readoutsIn == language) return _readouts;
        var texts = new string[401];
        for (int k = 0; k < texts.Length; k++)
            texts[k] = language.Format(SpeedKey, k);
        _readoutsIn = language;
        return _readouts = texts;
    }

    public override void LateUpdate()
    {
        float kmh = engine != null ? Train.TrainThrottle.ToKmh(MathF.Max(0f, engine.speed)) : 0f;
        if (needle != null) needle.localEulerAngles = new Vector3(0f, DialAngle(kmh), 0f);
        if (leverHandle != null && lever != null) leverHandle.localEulerAngles = new Vector3(LeverAngle(lever.value), 0f, 0f);
        int shown = Math.Clamp((int)MathF.Round(kmh), 0, _texts.Length - 1);
        if (shown != _shownKmh && readout != null)
        {
            _shownKmh = shown;
            readout.text = _texts[shown];
        }
    }
}
