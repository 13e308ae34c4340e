/*
 * Builds in one call a fixed scene that puts many drawing features side by side, so a fault in one
 * of them can be seen by eye. Build sets the global render settings, then the cameras, light,
 * meshes, text, projector and sprites, and ends with BuildUi for the screen overlay. Textures and
 * the two larger meshes are computed in code by the private helpers. The small behaviours below
 * are attached during Build and do their work in later frames: some animate from the clock, others
 * answer the O, F and G keys.
 */
namespace Velmora.Desktop.TestScene;

/// <summary>
/// A scene that shows everything the backend draws: primitives and a generated mesh, textures with
/// a moving offset, light and cookie, fog, a projector, sprites in sorting order, world text, a
/// renderer switched off, a camera of lower depth that must not win, and UI with fills and Chinese.
/// </summary>
public static class BackendTestScene
{
    public const string Name = "BackendTest";
    public const string ChineseLine = "中文显示：列车进站，请注意安全。";

    public static void Build()
    {
        RenderSettings.fog = true;
        RenderSettings.fogColor = new Color(0.72f, 0.8f, 0.88f);
        RenderSettings.fogStartDistance = 25f;
        RenderSettings.fogEndDistance = 90f;
        RenderSettings.ambientLight = new Color(0.42f, 0.44f, 0.5f);

        var cam = new GameObject("Main Camera").AddComponent<Camera>();
        cam.depth = 1;
        // Matching the fog colour lets fully fogged objects melt into the background instead of
        // standing out as silhouettes.
        cam.backgroundColor = RenderSettings.fogColor;
        cam.transform.position = new Vector3(0, 6, -14);
        cam.transform.LookAt(new Vector3(0, 1, 4));
        // This toggle looks up the Camera on its own object, so it has to be attached here.
        cam.gameObject.AddComponent<OrthographicToggle>();
        cam.gameObject.AddComponent<FogToggle>();
        // A lower-depth camera looking at the sky: if it were drawn, the picture would be empty.
        var other = new GameObject("Unused Camera").AddComponent<Camera>();
        other.depth = 0;
        other.orthographic = true;
        other.transform.position = new Vector3(0, 100, 0);
        other.backgroundColor = Color.red;

        var sun = new GameObject("Sun").AddComponent<Light>();
        sun.transform.rotation = Quaternion.Euler(50, -30, 0);
        sun.intensity = 0.9f;
        sun.cookie = CloudCookie();
        sun.cookieSize = 12f;

        var checker = Checker(64, 8, new Color(0.95f, 0.95f, 0.95f), new Color(0.25f, 0.45f, 0.8f));
        var ground = GameObject.CreatePrimitive(PrimitiveType.Plane, "Ground");
        ground.transform.localScale = new Vector3(20, 1, 20);
        ground.GetComponent<MeshRenderer>().sharedMaterial = new Material(new Color(0.45f, 0.62f, 0.35f), "Grass")
            { mainTexture = Checker(32, 4, new Color(0.9f, 0.95f, 0.85f), new Color(0.7f, 0.8f, 0.65f)), mainTextureScale = new Vector2(40, 40) };

        // The checker texture is shared with the scrolling cube, but each has its own material, so
        // scrolling that one's offset leaves this box's pattern still.
        Place(PrimitiveType.Cube, "Box", new Vector3(-5, 1, 2), new Color(0.85f, 0.3f, 0.25f), checker).AddComponent<Spin>().degreesPerSecond = new Vector3(0, 40, 0);
        Place(PrimitiveType.Sphere, "Sphere", new Vector3(-2, 1, 3), new Color(0.95f, 0.8f, 0.2f), null).transform.localScale = Vector3.one * 2f;
        Place(PrimitiveType.Cylinder, "Cylinder", new Vector3(1.5f, 1, 3), new Color(0.3f, 0.7f, 0.9f), null);
        Place(PrimitiveType.Capsule, "Capsule", new Vector3(4, 1, 2), new Color(0.7f, 0.4f, 0.85f), null);
        var scroll = Place(PrimitiveType.Cube, "Scrolling", new Vector3(7, 1.5f, 5), Color.white, checker);
        scroll.transform.localScale = new Vector3(2, 3, 2);
        scroll.AddComponent<ScrollTexture>();
        // Bright magenta in the middle of the view, so it shows at once if the backend ignores the
        // enabled flag.
        var hidden = Place(PrimitiveType.Cube, "Switched Off", new Vector3(0, 4, 0), new Color(1, 0, 1), null);
        hidden.GetComponent<MeshRenderer>().enabled = false;

        var hill = new GameObject("Generated Hill").AddComponent<MeshRenderer>();
        hill.mesh = Hill(24, 10f);
        hill.sharedMaterial = new Material(Color.white, "Hill");
        hill.transform.position = new Vector3(0, 0, 14);

        // More vertices than one 16-bit mesh holds: drawn in two parts. G shows it; its 66,000
        // vertices cost software GL about 15 ms a frame, so it starts hidden.
        var gravel = new GameObject("Gravel Bed").AddComponent<MeshRenderer>();
        gravel.mesh = Gravel(22000, new Vector2(12f, 3f));
        gravel.sharedMaterial = new Material(Color.white, "Gravel");
        // Raised 0.02 because each stone's lowest corner is at local height 0 and would otherwise
        // lie in the ground's own plane.
        gravel.transform.position = new Vector3(0, 0.02f, -3.5f);
        gravel.enabled = false;
        // The toggle sits on the camera and gets the renderer handed to it, since GetComponent
        // there would not find the gravel.
        cam.gameObject.AddComponent<GravelToggle>().gravel = gravel;

        // Posts stand at z 30, 42, 54, 66, 78 and 90. Seen from the camera at z -14 that is
        // roughly 44 to 104 units away, so the fog, which runs from 25 to 90, thickens from post
        // to post and the last two lie beyond its end.
        for (int i = 0; i < 6; i++)
            Place(PrimitiveType.Cube, "Far Post " + i, new Vector3(-8 + i * 3.2f, 2, 30 + i * 12), new Color(0.5f, 0.3f, 0.2f), null)
                .transform.localScale = new Vector3(1, 4, 1);

        var board = new GameObject("Station Board");
        board.transform.position = new Vector3(-3.5f, 3.6f, 6);
        var text = board.AddComponent<TextMesh>();
        text.text = "Velmora Central\n中央车站";
        text.fontSize = 32;
        text.characterSize = 0.25f;
        text.color = new Color(0.1f, 0.1f, 0.2f);
        // Centred 0.2 behind the text and 0.2 deep, so its front face is near z 6.1 and the text
        // at z 6 stays in front of it.
        var boardBack = Place(PrimitiveType.Cube, "Board Back", new Vector3(-3.5f, 3.6f, 6.2f), Color.white, null);
        boardBack.transform.localScale = new Vector3(5, 2.1f, 0.2f);

        // The 90 degree pitch points the projector straight down from height 4, between the box
        // and the sphere.
        var shadow = new GameObject("Blob Shadow").AddComponent<Projector>();
        shadow.transform.position = new Vector3(-3.6f, 4, 0f);
        shadow.transform.rotation = Quaternion.Euler(90, 0, 0);
        shadow.orthographicSize = 1.2f;
        shadow.material = new Material(new Color(0, 0, 0, 0.55f), "Shadow") { mainTexture = Blob(32) };

        // The squares are 1.5 wide, step by only 0.5 and share z 0, so they overlap and depth
        // cannot separate them. Sorting order alone decides: blue (2) over green (1) over red (0).
        for (int i = 0; i < 3; i++)
        {
            var sr = new GameObject("Sprite " + i).AddComponent<SpriteRenderer>();
            sr.sprite = Sprite.Solid("Square");
            sr.color = i == 0 ? new Color(1, 0.3f, 0.3f) : i == 1 ? new Color(0.3f, 1, 0.3f) : new Color(0.3f, 0.3f, 1f);
            sr.sortingOrder = i;
            sr.size = new Vector2(1.5f, 1.5f);
            sr.transform.position = new Vector3(5 + i * 0.5f, 3.5f + i * 0.5f, 0);
        }

        BuildUi();
    }

    private static void BuildUi()
    {
        var canvas = Game.Frontend.Ui.Canvas("Canvas", 0);
        var top = Game.Frontend.Ui.Panel(canvas.transform, "Top Bar", new Color(0.06f, 0.09f, 0.14f, 0.8f)).GetComponent<RectTransform>();
        // Anchors from 0 to 1 with a zero width delta stretch the bar across the whole canvas, and
        // the pivot on its top edge makes the 90 units of height hang down from the top of the
        // screen.
        top.anchorMin = new Vector2(0, 1);
        top.anchorMax = new Vector2(1, 1);
        top.pivot = new Vector2(0.5f, 1);
        top.sizeDelta = new Vector2(0, 90);
        Game.Frontend.Ui.Label(top.transform, "Title", "Velmora backend test", 40, new Vector2(0, -28), new Vector2(900, 50), new Vector2(0.5f, 1));
        Game.Frontend.Ui.Label(top.transform, "Chinese", ChineseLine, 30, new Vector2(0, -66), new Vector2(900, 40), new Vector2(0.5f, 1));

        var bar = Game.Frontend.Ui.Image(canvas.transform, "Speed Bar", new Vector2(200, 60), new Vector2(300, 28), new Color(0.2f, 0.85f, 0.3f), new Vector2(0, 0));
        bar.type = ImageType.Filled;
        bar.fillMethod = FillMethod.Horizontal;
        bar.fillAmount = 0.65f;
        bar.cornerRadius = 10f;
        // Same centre as the bar but 8 units larger each way, which leaves a border of 4. It is
        // created after the bar, so it must be moved to first sibling to be drawn behind it.
        Game.Frontend.Ui.Image(canvas.transform, "Speed Frame", new Vector2(200, 60), new Vector2(308, 36), new Color(1, 1, 1, 0.25f), new Vector2(0, 0))
            .transform.SetAsFirstSibling();

        var dial = Game.Frontend.Ui.Image(canvas.transform, "Timer", new Vector2(-90, 90), new Vector2(110, 110), new Color(1f, 0.75f, 0.2f), new Vector2(1, 0));
        dial.sprite = Sprite.Solid("Dial", SpriteShape.Circle);
        dial.type = ImageType.Filled;
        dial.fillMethod = FillMethod.Radial360;
        // No fill amount is set for the dial here; FillCycle writes it every frame, while the
        // square below stays at 0.7, or 252 degrees of its sweep.
        dial.gameObject.AddComponent<FillCycle>();

        var square = Game.Frontend.Ui.Image(canvas.transform, "Radial Square", new Vector2(-230, 90), new Vector2(100, 100), new Color(0.4f, 0.6f, 1f), new Vector2(1, 0));
        square.type = ImageType.Filled;
        square.fillMethod = FillMethod.Radial360;
        square.fillAmount = 0.7f;

        Game.Frontend.Ui.Button(canvas.transform, "Play", "Play 开始", new Vector2(0, 70), new Vector2(260, 70), null, new Vector2(0.5f, 0));
        var star = Game.Frontend.Ui.Image(canvas.transform, "Star", new Vector2(420, 60), new Vector2(60, 60), new Color(1f, 0.85f, 0.1f), new Vector2(0, 0));
        star.sprite = Sprite.Solid("Star", SpriteShape.Star);
        var picture = Game.Frontend.Ui.Image(canvas.transform, "Picture", new Vector2(60, -170), new Vector2(96, 96), Color.white, new Vector2(0, 1));
        picture.sprite = Sprite.Create(Checker(32, 4, Color.white, new Color(0.9f, 0.2f, 0.4f)), "Checker");
    }

    /// <summary>
    /// Makes a new material on each call, so changing one object's material does not touch the
    /// others. A null texture leaves the plain colour. The object is returned so callers can chain
    /// scaling or components.
    /// </summary>
    private static GameObject Place(PrimitiveType type, string name, Vector3 position, Color color, Texture2D texture)
    {
        var go = GameObject.CreatePrimitive(type, name);
        go.transform.position = position;
        go.GetComponent<MeshRenderer>().sharedMaterial = new Material(color, name) { mainTexture = texture };
        return go;
    }

    private static Texture2D Checker(int size, int cells, Color a, Color b)
    {
        var t = new Texture2D(size, size) { name = "Checker" };
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
                t.SetPixel(x, y, (x * cells / size + y * cells / size) % 2 == 0 ? a : b);
        t.Apply();
        return t;
    }

    private static Texture2D CloudCookie()
    {
        var t = new Texture2D(64, 64) { name = "Clouds" };
        for (int y = 0; y < 64; y++)
            for (int x = 0; x < 64; x++)
            {
                // Brightness stays between 0.5 and 1, so the cookie dims the sun but never blacks
                // it out. Both waves repeat every 32 pixels, so the 64 pixel texture holds two
                // whole periods and tiles without a seam.
                float v = 0.75f + 0.25f * MathF.Sin(x * MathF.PI / 16f) * MathF.Cos(y * MathF.PI / 16f);
                t.SetPixel(x, y, new Color(v, v, v));
            }
        t.Apply();
        return t;
    }

    private static Texture2D Blob(int size)
    {
        var t = new Texture2D(size, size) { name = "Blob", Repeat = false };
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // Maps pixel centres to the range -1 to 1; for size 32, x 0 becomes about -0.97
                // and x 15 about -0.03. Alpha is one minus the distance from the middle, and the
                // clamp keeps the corners, which lie further out than 1, at zero.
                float dx = (x + 0.5f) / size * 2 - 1, dy = (y + 0.5f) / size * 2 - 1;
                float a = Mathf.Clamp01(1f - MathF.Sqrt(dx * dx + dy * dy));
                t.SetPixel(x, y, new Color(1, 1, 1, a));
            }
        t.Apply();
        return t;
    }

    /// <summary>Loose stones: separate little triangles, three vertices each, with colours.</summary>
    private static Mesh Gravel(int stones, Vector2 area)
    {
        // The fixed seed gives the same stones on every run. Each stone takes five numbers in a
        // set order (x, z, angle, radius, shade), so adding or moving a draw changes the whole
        // bed.
        var rng = new System.Random(7);
        var v = new Vector3[stones * 3];
        var c = new Color[v.Length];
        var t = new int[v.Length];
        for (int i = 0; i < stones; i++)
        {
            var centre = new Vector3(((float)rng.NextDouble() - 0.5f) * area.x, 0, ((float)rng.NextDouble() - 0.5f) * area.y);
            float a = (float)rng.NextDouble() * MathF.PI * 2f, r = 0.05f + 0.04f * (float)rng.NextDouble();
            var shade = new Color(0.55f, 0.52f, 0.48f) * (0.6f + 0.4f * (float)rng.NextDouble());
            for (int k = 0; k < 3; k++)
            {
                // Decreasing angles: clockwise seen from above.
                float ak = a - k * MathF.PI * 2f / 3f;
                // Corners sit at heights 0, 0.02 and 0.04, which tilts each stone slightly. Stones
                // share no vertices, so the index list simply counts up.
                v[i * 3 + k] = centre + new Vector3(MathF.Cos(ak) * r, 0.02f * k, MathF.Sin(ak) * r);
                c[i * 3 + k] = new Color(shade.r, shade.g, shade.b);
                t[i * 3 + k] = i * 3 + k;
            }
        }
        var m = new Mesh { name = "Gravel", vertices = v, colors = c, triangles = t };
        m.MarkChanged();
        return m;
    }

    /// <summary>A bumpy square of ground with vertex colours, made the way the game makes terrain.</summary>
    private static Mesh Hill(int cells, float size)
    {
        var m = new Mesh { name = "Hill" };
        // A strip of cells needs one more vertex than it has cells: 24 cells give 25 per row and
        // 625 in all. The same z * row + x numbering is used for vertices, colours and triangles
        // and must stay in step.
        int row = cells + 1;
        var v = new Vector3[row * row];
        var c = new Color[v.Length];
        for (int z = 0; z <= cells; z++)
            for (int x = 0; x <= cells; x++)
            {
                float fx = x / (float)cells - 0.5f, fz = z / (float)cells - 0.5f;
                float h = 3f * MathF.Exp(-(fx * fx + fz * fz) * 8f) + 0.3f * MathF.Sin(fx * 20f) * MathF.Cos(fz * 17f);
                // x is doubled, so size 10 covers 20 units across and 10 deep, centred on the
                // object. The height is a smooth mound, 3 at the middle, with small ripples added.
                v[z * row + x] = new Vector3(fx * size * 2, h, fz * size);
                c[z * row + x] = Color.Lerp(new Color(0.35f, 0.55f, 0.25f), new Color(0.6f, 0.5f, 0.35f), h / 3f);
            }
        var tris = new List<int>();
        for (int z = 0; z < cells; z++)
            for (int x = 0; x < cells; x++)
            {
                int i = z * row + x;
                // Clockwise seen from above: the engine's front faces.
                tris.AddRange(new[] { i, i + row, i + row + 1, i, i + row + 1, i + 1 });
            }
        m.vertices = v;
        m.colors = c;
        m.triangles = tris.ToArray();
        m.MarkChanged();
        return m;
    }
}

/// <summary>O switches the camera between perspective and orthographic, to look at both.</summary>
public sealed class OrthographicToggle : Behaviour
{
    public override void Update()
    {
        if (!Input.GetKeyDown(KeyCode.O)) return;
        var cam = GetComponent<Camera>();
        cam.orthographic = !cam.orthographic;
        // Set on every switch, though it only matters while the camera is orthographic.
        cam.orthographicSize = 7f;
    }
}

/// <summary>F turns the fog off and on again, to see both with the same programs.</summary>
public sealed class FogToggle : Behaviour
{
    public override void Update()
    {
        if (Input.GetKeyDown(KeyCode.F)) RenderSettings.fog = !RenderSettings.fog;
    }
}

public sealed class GravelToggle : Behaviour
{
    /// <summary>
    /// Must be assigned before G is pressed; Build does so right after adding the component.
    /// </summary>
    public MeshRenderer gravel;
    public override void Update()
    {
        if (Input.GetKeyDown(KeyCode.G)) gravel.enabled = !gravel.enabled;
    }
}

public sealed class Spin : Behaviour
{
    public Vector3 degreesPerSecond;
    /// <summary>
    /// Scaling by the frame time keeps the speed independent of frame rate: at 40 degrees per
    /// second a turn takes 9 seconds.
    /// </summary>
    public override void Update() => transform.Rotate(degreesPerSecond * Time.deltaTime);
}

public sealed class ScrollTexture : Behaviour
{
    private MeshRenderer _renderer;
    public override void Start() => _renderer = GetComponent<MeshRenderer>();
    /// <summary>
    /// The offset comes from total time rather than being added up, so it does not drift with frame
    /// rate. It moves a quarter of the texture per second and looks the same again every 4 seconds.
    /// </summary>
    public override void Update() => _renderer.material.SetTextureOffset("_MainTex", new Vector2(Time.time * 0.25f, 0f));
}

public sealed class FillCycle : Behaviour
{
    private Image _image;
    public override void Start() => _image = GetComponent<Image>();
    /// <summary>
    /// Rises from 0.25 to just under 1 over 5 seconds, then jumps back. At 2.5 seconds the
    /// remainder is 0.5 and the fill 0.625.
    /// </summary>
    public override void Update() => _image.fillAmount = 0.25f + 0.75f * (Time.time * 0.2f % 1f);
}
